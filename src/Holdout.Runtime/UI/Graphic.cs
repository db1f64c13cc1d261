namespace Holdout.Runtime;

/// <summary>Something an interface canvas draws: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : UIBehaviour, IFadeTarget
{
    [Authored] private Color colorValue = Color.White;
    /// <summary>False lets the pointer pass through this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable's tint; multiplies the colour when drawn.</summary>
    internal Color tint = Color.White;
    /// <summary>Set by widgets that show and hide a part (a toggle's check mark) without touching its colour.</summary>
    internal float rendererAlpha = 1f;

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            owner?.world?.Interface.MarkRedraw();
        }
    }

    /// <summary>The colour's alpha, for fade tweens.</summary>
    public float Alpha
    {
        get => colorValue.a;
        set => color = colorValue.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The canvas this graphic was last laid out on.</summary>
    public Canvas canvas => rectTransform?.canvas;

    /// <summary>The colour drawn: own colour times tint, alpha times the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = colorValue;
        return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * rendererAlpha * groupAlpha);
    }

    protected internal override void OnEnable() => World.Interface.MarkDirty();
    protected internal override void OnDisable() => World.Interface.MarkDirty();
}
