namespace Holdout.Content;

/// <summary>The authored content of the game: scenes, templates and tuning.</summary>
public static class ContentInfo
{
    public const string Title = "Holdout";
}
