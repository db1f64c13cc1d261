/*
 * Checks the row, column and grid layout groups and the content size fitter by comparing final
 * screen rectangles with values worked out by hand. Group builds a container with equal children,
 * a test sets the options, a host step runs the layout, and Rects turns the result into text.
 * Later steps in the same test check that added children, hidden children and changed text are
 * picked up.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class LayoutGroupTests
{
    public LayoutGroupTests() => Log.ToStandardError = false;

    // A group pinned to the upper-left corner of a 1080 × 1920 screen at scale 1, so screen pixels equal
    // distances from the group's corner. Children report a preferred size of 100 × 50 and are 80 × 40 themselves.
    private static (RectTransform group, List<RectTransform> children) Group<T>(Vector2 size, int count) where T : LayoutGroup, new()
    {
        var canvas = UiScene.Overlay();
        // Anchor and pivot are both the upper left corner, so the group keeps that corner at (0,
        // 0) when a fitter changes its size.
        var rt = UiScene.Rect(canvas, "group", new Vector2(0, 1), Vector2.Zero, size);
        rt.gameObject.AddComponent<T>();
        var children = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            // The child's own size differs from its preferred size on purpose: the result then
            // shows whether the group resized the child or only moved it.
            var c = UiScene.Rect(rt, "c" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 40));
            var le = c.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = 100;
            le.preferredHeight = 50;
            children.Add(c);
        }
        return (rt, children);
    }

    /// <summary>
    /// Gives x, y, width and height per rectangle, in list order and not in screen order, with y
    /// counted down from the top. Inactive children are left out. The invariant culture keeps the
    /// decimal point the same on any machine.
    /// </summary>
    private static string Rects(IEnumerable<RectTransform> rects)
        => string.Join(" ", rects.Where(r => r.gameObject.ActiveInHierarchy).Select(r =>
        {
            var w = r.WorldRect;
            return string.Create(CultureInfo.InvariantCulture, $"{w.x:0.#},{w.y:0.#},{w.width:0.#},{w.height:0.#}");
        }));

    /// <summary>
    /// Padding leaves 480 × 90 inside the group. Packed, each child starts 100 + 20 after the last.
    /// Sharing the rest, each gets (480 - 2 × 20) / 3 = 146.7 wide and the full 90 high. Moved
    /// only, the row is 3 × 80 + 2 × 20 = 280 wide, so it starts at 10 + (480 - 280) / 2 = 110 and
    /// sits at y 5 + (90 - 40) / 2 = 30.
    /// </summary>
    [Theory]
    [InlineData("sized, packed left", "10,5,100,50 130,5,100,50 250,5,100,50")]
    [InlineData("sized, sharing the rest", "10,5,146.7,90 176.7,5,146.7,90 343.3,5,146.7,90")]
    [InlineData("moved only, centred", "110,30,80,40 210,30,80,40 310,30,80,40")]
    [InlineData("a hidden child takes no room", "10,5,100,50 130,5,100,50")]
    [InlineData("reversed", "250,5,100,50 130,5,100,50 10,5,100,50")]
    public void HorizontalGroupPlacesChildrenInARow(string how, string expected)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var (rt, children) = Group<HorizontalLayoutGroup>(new Vector2(500, 100), 3);
        var g = rt.GetComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        // Expansion is turned off first so that the cases start from preferred sizes; only the
        // sharing case turns it back on.
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        switch (how)
        {
            case "sized, sharing the rest": g.childForceExpandWidth = g.childForceExpandHeight = true; break;
            case "moved only, centred": g.childControlWidth = g.childControlHeight = false; g.childAlignment = TextAnchor.MiddleCenter; break;
            case "a hidden child takes no room": children[1].gameObject.SetActive(false); break;
            // Rects still lists the children from first to last, so the first child now shows the
            // rightmost position.
            case "reversed": g.reverseArrangement = true; break;
        }
        host.Step();
        Assert.Equal(expected, Rects(children));
    }

    [Fact]
    public void VerticalGroupStacksAndFitterSizesToContent()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var (rt, children) = Group<VerticalLayoutGroup>(new Vector2(200, 500), 3);
        var g = rt.GetComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.childForceExpandHeight = false;
        var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Step();
        // The children take the full width of 200 and their preferred height of 50, each 50 + 10
        // below the last. The fitter shrinks the group from 500 to 3 × 50 + 2 × 10 = 170.
        Assert.Equal("0,0,200,50 0,60,200,50 0,120,200,50", Rects(children));
        UiScene.AssertRect(new Rect(0, 0, 200, 170), rt.WorldRect);

        // A child added later joins the column and the group grows, in the same frame's layout.
        var extra = UiScene.Rect(rt, "extra", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        extra.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        host.Step();
        // The new child starts at 170 + 10 = 180, and the group grows to 180 + 30 = 210.
        UiScene.AssertRect(new Rect(0, 180, 200, 30), extra.WorldRect);
        UiScene.AssertRect(new Rect(0, 0, 200, 210), rt.WorldRect);

        // Hiding a child (which changes no layout value) closes the gap on the next pass.
        children[0].gameObject.SetActive(false);
        host.Step();
        Assert.Equal("0,0,200,50 0,60,200,50", Rects(children));
        // Two children of 50 with their gaps now come before it: 2 × 60 = 120.
        UiScene.AssertRect(new Rect(0, 120, 200, 30), extra.WorldRect);
    }

    /// <summary>
    /// Cells of 100 with a gap of 10 repeat every 110. A horizontal axis fills a row before going
    /// down, a vertical one fills a column before going right. Starting at the upper right only
    /// mirrors the columns, so the fifth child lands at x 110 in the third row.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "0,0 110,0 0,110 110,110 0,220")]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, "110,0 0,0 110,110 0,110 110,220")]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, "0,0 0,110 0,220 110,0 110,110")]
    public void GridFillsCellsInOrder(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, string expected)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var (rt, children) = Group<GridLayoutGroup>(new Vector2(210, 400), 5);
        var g = rt.GetComponent<GridLayoutGroup>();
        g.spacing = new Vector2(10, 10);
        g.startCorner = corner;
        g.startAxis = axis;
        // The constraint fixes the count along the start axis: two columns when filling rows,
        // three rows when filling columns.
        if (axis == GridLayoutGroup.Axis.Horizontal) { g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 2; }
        else { g.constraint = GridLayoutGroup.Constraint.FixedRowCount; g.constraintCount = 3; }
        host.Step();
        Assert.Equal(expected, string.Join(" ", children.Select(c => $"{c.WorldRect.x:0},{c.WorldRect.y:0}")));
        // The cell size wins over both the children's preferred 100 × 50 and their own 80 × 40.
        Assert.All(children, c => Assert.Equal(new Vector2(100, 100), c.WorldRect.size));
    }

    [Fact]
    public void LabelWithFitterTakesItsTextsWidth()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        // A made-up measurer replaces real font metrics, so widths are exact: "Hello" is 5 × 20 ×
        // 0.5 = 50 and "Hello there" is 11 × 20 × 0.5 = 110.
        host.World.Interface.TextMeasurer = (s, size, bold) => new Vector2(s.Length * size * 0.5f, size);
        var label = UiScene.Add<Text>(canvas, "label", new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10));
        label.fontSize = 20;
        label.text = "Hello";
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Step();
        Assert.Equal(50f, label.rectTransform.WorldRect.width, 3);
        // Only the text changes here; that alone must make the next step fit the width again.
        label.text = "Hello there";
        host.Step();
        Assert.Equal(110f, label.rectTransform.WorldRect.width, 3);
    }
}
