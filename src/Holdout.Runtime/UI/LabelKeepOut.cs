namespace Holdout.Runtime;

/// <summary>
/// Marks an interface rectangle (a panel of the head-up display) that world labels are kept off: the front end
/// moves a label that would be drawn behind it to just beside it (below a panel at the top of the screen, above one
/// at the bottom), so a label is read whole instead of peeking out around a counter. Pure data; a hidden panel (its
/// object or canvas switched off) keeps nothing out.
/// </summary>
[ListEnabled]
public sealed class LabelKeepOut : Behaviour
{
    private RectTransform rect;
    /// <summary>
    /// A rectangle that moves about the middle of the view (the tutorial arrow) rather than a panel at an edge: a
    /// label it would cover steps aside from it the shortest way, to either side or above or below.
    /// </summary>
    public bool floating;

    protected internal override void Awake() => rect = GetComponent<RectTransform>();

    /// <summary>The rectangle on screen in pixels (origin top left, y down); empty without a rectangle.</summary>
    public Rect ScreenRect => rect != null ? rect.WorldRect : default;

    /// <summary>Marks a rectangle's object and returns the marker.</summary>
    public static LabelKeepOut Mark(Component rect) => rect.gameObject.GetComponent<LabelKeepOut>() ?? rect.gameObject.AddComponent<LabelKeepOut>();
}
