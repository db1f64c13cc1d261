namespace Holdout.Runtime;

/// <summary>
/// How strongly an object glows and whether it shows through walls. Pure data: game code sets it, the front end
/// draws it (characters hidden behind a wall glow through it).
/// </summary>
[ListEnabled]
public sealed class HighlightEffect : Behaviour
{
    /// <summary>The outline is drawn.</summary>
    public bool highlighted;
    /// <summary>Glow strength inside the silhouette; 0 is none.</summary>
    public float innerGlow;
    public Color glowColor = new(1f, 0.85f, 0.2f);
    /// <summary>The glow is drawn over geometry that hides the object.</summary>
    public bool seeThrough = true;

    /// <summary>Anything of the effect is visible.</summary>
    public bool IsVisible => IsActiveAndEnabled && (highlighted || innerGlow > 0f);
}
