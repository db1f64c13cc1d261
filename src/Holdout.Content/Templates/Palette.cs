using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The colours the templates share, so a kind of thing looks the same in every level.</summary>
public static class Palette
{
    public static readonly Color Ground = Color.FromHex("#86AE6B");
    public static readonly Color Field = Color.FromHex("#6E9A58");
    public static readonly Color Path = Color.FromHex("#CDB88E");
    public static readonly Color Wall = Color.FromHex("#B9A58A");
    public static readonly Color Roof = Color.FromHex("#9A6B4F");
    public static readonly Color Coin = Color.FromHex("#F4C430");
    public static readonly Color Gate = Color.FromHex("#3E7CB1");
    public static readonly Color LabelText = Color.FromHex("#FFF6D8");
    public static readonly Color Station = Color.FromHex("#6B5B4B");
    public static readonly Color Sky = Color.FromHex("#9CC3E0");
}
