using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class RectLayoutTests
{
    public RectLayoutTests() => Log.ToStandardError = false;

    // A badge pinned 20 × 40 units in from the upper-right corner, 200 × 100 units big, and a panel over the
    // lower half, on a canvas made for 1080 × 1920.
    [Theory]
    [InlineData(540, 960, 0f, 430, 20, 100, 50, 480)]
    [InlineData(1080, 1920, 0f, 860, 40, 200, 100, 960)]
    [InlineData(1080, 960, 1f, 970, 20, 100, 50, 480)]   // follows the height: scale 0.5
    [InlineData(1080, 960, 0f, 860, 40, 200, 100, 480)]  // follows the width: scale 1
    public void AnchorsAndScalerKeepProportions(int width, int height, float match, float x, float y, float w, float h, float halfTop)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var canvas = UiScene.Overlay(match: match);
        var badge = UiScene.Rect(canvas, "badge", Vector2.One, new Vector2(-20, -40), new Vector2(200, 100));
        var panel = UiScene.Rect(canvas, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1f, 0.5f);
        host.Step();

        Assert.Equal(w / 200f, canvas.scaleFactor, 4);
        UiScene.AssertRect(new Rect(x, y, w, h), badge.WorldRect);
        UiScene.AssertRect(new Rect(0, halfTop, width, height - halfTop), panel.WorldRect);
    }

    [Fact]
    public void ChildSitsInItsParentWithPivotScaleAndOffset()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var parent = UiScene.Rect(canvas, "parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiScene.Rect(parent, "child", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        host.Step();
        // The parent covers 200 px around the screen centre; the child sits in its lower-left corner.
        UiScene.AssertRect(new Rect(440, 860, 200, 200), parent.WorldRect);
        UiScene.AssertRect(new Rect(440, 1010, 50, 50), child.WorldRect);

        // A Transform offset moves the laid-out element (as a punch or move tween would), and is picked up at once.
        child.transform.localPosition = new Vector3(100, 0, 0);
        UiScene.AssertRect(new Rect(490, 1010, 50, 50), child.WorldRect);

        // Rotating the parent a quarter turn counter-clockwise swings the child to its lower-right corner.
        child.transform.localPosition = Vector3.Zero;
        parent.transform.localRotation = MathUtil.Euler(new Vector3(0, 0, 90));
        host.Step();
        var r = child.WorldRect;
        Assert.True(MathF.Abs(r.xMax - 640) < 0.5f && MathF.Abs(r.yMax - 1060) < 0.5f && MathF.Abs(r.width - 50) < 0.5f, $"rotated child at {r}");
    }

    [Fact]
    public void ResizingTheWindowRelaysOutWithoutTouchingElements()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var canvas = UiScene.Overlay();
        var bar = UiScene.Rect(canvas, "bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 100));
        host.Step();
        UiScene.AssertRect(new Rect(0, 0, 540, 50), bar.WorldRect);
        host.World.Screen.width = 1080;
        host.World.Screen.height = 1920;
        host.Step();
        UiScene.AssertRect(new Rect(0, 0, 1080, 100), bar.WorldRect);
    }

    [Fact]
    public void ScreenPointsMapIntoRectanglesBothWays()
    {
        using var host = new HeadlessHost(width: 540, height: 960); // scale 0.5
        var canvas = UiScene.Overlay();
        var area = UiScene.Rect(canvas, "area", new Vector2(0, 0), new Vector2(100, 100), new Vector2(600, 600));
        var knob = UiScene.Rect(area, "knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        knob.transform.localPosition = new Vector3(10, 0, 0); // an offset from a tween must not shift where it lands
        host.Step();

        // The area spans x 50..350 and y 610..910 on screen; its pivot (the lower-left corner) is at (50, 910).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(area, new Vector2(250, 710), null, out var local));
        Assert.Equal(new Vector2(400, 400), local); // canvas units, y up
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(area, new Vector2(60, 900)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(area, new Vector2(40, 900)));

        Assert.True(knob.ScreenToAnchoredPosition(new Vector2(300, 800), out var anchored));
        knob.anchoredPosition = anchored;
        var c = knob.WorldRect.center;
        Assert.True(Vector2.Distance(new Vector2(300, 800), c) < 0.01f, $"knob centre at {c}");
    }
}
