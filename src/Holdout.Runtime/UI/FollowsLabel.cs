namespace Holdout.Runtime;

/// <summary>
/// Ties a world-space canvas (a tower's level bar) to the world label it is drawn with: the front end lays the two
/// out as one group, so when the label is moved off a panel of the head-up display the canvas's images move with it
/// and the pair still reads as one. Pure data; without a label, or while the label is not drawn, the canvas stays
/// where the world puts it.
/// </summary>
[ListEnabled]
public sealed class FollowsLabel : Behaviour
{
    public WorldLabel label;

    private Canvas canvas;

    /// <summary>The canvas whose images go with the label (the one on this object).</summary>
    public Canvas Canvas => canvas != null ? canvas : canvas = GetComponent<Canvas>();
}
