using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// A coloured shape or icon. <see cref="sprite"/> names it; the front end maps names to what it draws (a plain
/// rectangle when unset or unknown). With <see cref="type"/> Filled only the <see cref="fillAmount"/> part shows.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    [Authored] private string spriteValue;
    [Authored] private float fillValue = 1f;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>The edge or corner the fill grows from; the meaning follows <see cref="fillMethod"/> (the Origin enums).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keep the sprite's aspect ratio inside the rectangle (when the front end told its size).</summary>
    public bool preserveAspect;

    public string sprite
    {
        get => spriteValue;
        set { if (spriteValue != value) { spriteValue = value; owner?.world?.Interface.MarkDirty(); } }
    }

    /// <summary>0..1; shown only with type Filled.</summary>
    public float fillAmount
    {
        get => fillValue;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != fillValue) { fillValue = v; owner?.world?.Interface.MarkRedraw(); }
        }
    }

    /// <summary>Makes the rectangle the size the front end registered for the sprite.</summary>
    public void SetNativeSize()
    {
        if (World != null && World.Interface.TryGetSpriteSize(spriteValue, out var s)) rectTransform.sizeDelta = s;
    }

    // An image reports its sprite's size to layout; unknown sprites report nothing.
    private Vector2 NativeSize => World != null && World.Interface.TryGetSpriteSize(spriteValue, out var s) ? s : Vector2.Zero;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float preferredWidth => NativeSize.X;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => NativeSize.Y;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
