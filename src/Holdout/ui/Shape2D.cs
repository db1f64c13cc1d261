using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A flat shape for zone rings and gauges: a ring with an inner cutout (the share of the radius left open) and a
/// disc drawn from its end angle round to 360 degrees, so a smaller end angle shows more of it. An image beside it
/// shows that share as its radial fill.
/// </summary>
public class Shape2D : Behaviour
{
    /// <summary>Inner cutout on x and y, 0 (a full disc) to 1 (nothing left).</summary>
    public System.Numerics.Vector2 innerCutout;
    /// <summary>Degrees, 0..360: 0 draws the whole disc, 360 nothing.</summary>
    public float endAngle;

    private Image image;

    public System.Numerics.Vector2 InnerCutout
    {
        get => innerCutout;
        set => innerCutout = value;
    }

    public float EndAngle
    {
        get => endAngle;
        set
        {
            endAngle = value;
            Apply();
        }
    }

    protected override void Awake()
    {
        image = GetComponent<Image>();
        Apply();
    }

    private void Apply()
    {
        if (image == null) return;
        if (image.type != Image.Type.Filled) image.type = Image.Type.Filled;
        image.fillAmount = MathUtil.Clamp(1f - endAngle / 360f, 0f, 1f);
    }
}
