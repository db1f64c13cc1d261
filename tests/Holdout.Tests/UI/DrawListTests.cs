/*
 * Checks the draw list that the interface hands to the front end: the polygons of partly filled
 * images, and the order, scale and rotation of ordinary items. Each test lays out a small canvas,
 * steps one frame and compares the resulting items with coordinates worked out by hand. Screen y
 * grows downwards throughout.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class DrawListTests
{
    public DrawListTests() => Log.ToStandardError = false;

    // A 100 × 100 image at the centre of a 1080 × 1920 screen at scale 1: it spans x 490..590 and y 910..1010.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, true, 0.5f, "490,910 540,910 540,1010 490,1010")]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, true, 0.25f, "490,985 590,985 590,1010 490,1010")]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.25f, "540,960 540,910 590,910 590,960")]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, false, 0.25f, "540,960 540,910 490,910 490,960")]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.75f, "540,960 540,1010 490,1010 490,910 590,910 590,960")]
    [InlineData(Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, "540,1010 490,1010 490,910 540,910")]
    [InlineData(Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, "490,1010 490,910 590,910")]
    public void FillPolygonCoversTheVisiblePart(Image.FillMethod method, int origin, bool clockwise, float amount, string expected)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var img = UiScene.Add<Image>(canvas, "gauge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        // The origin is a plain number because each fill method has its own enum for it.
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        host.Step();
        var item = host.World.Interface.GetDrawList()[0][0];
        Assert.True(item.filled);
        var pts = new List<string>();
        // Only the first fillPointCount entries belong to the shape, and rounding to whole pixels
        // hides float error. For a clockwise quarter from the top, the points are the centre
        // 540,960, the top middle 540,910, the corner 590,910 and the right middle 590,960.
        for (int i = 0; i < item.fillPointCount; i++) pts.Add($"{item.fillPolygon[i].X:0},{item.fillPolygon[i].Y:0}");
        Assert.Equal(expected, string.Join(" ", pts));
    }

    [Fact]
    public void ItemsCarryWhatTheFrontEndDraws()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        // The canvas with the higher sorting order is created first, so the expected order, bottom
        // then top, cannot come from creation order.
        var top = UiScene.Overlay("top", sortingOrder: 3);
        var bottom = UiScene.Overlay("bottom", sortingOrder: -1);
        var label = UiScene.Add<Text>(top, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        label.text = "Wave 3";
        label.fontSize = 60;
        label.bold = true;
        label.alignment = TextAnchor.MiddleCenter;
        label.transform.localRotation = MathUtil.Euler(new Vector3(0, 0, -90)); // a quarter turn clockwise on screen
        var icon = UiScene.Add<Image>(bottom, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        icon.sprite = "coin";
        host.Step();

        var lists = host.World.Interface.GetDrawList();
        Assert.Equal(new[] { "bottom", "top" }, lists.Select(l => l.canvas.name));
        var img = lists[0][0];
        Assert.Equal(InterfaceDrawKind.Image, img.kind);
        Assert.Equal("coin", img.sprite);
        Assert.False(img.filled);
        var text = lists[1][0];
        Assert.Equal(InterfaceDrawKind.Text, text.kind);
        Assert.Equal("Wave 3", text.text);
        Assert.Equal(30f, text.fontSize, 3); // canvas units times the scale of 0.5
        // The local turn of -90 comes out as +90, so the item's angle counts clockwise on screen.
        Assert.Equal(90f, text.rotation, 2);
        Assert.Equal(new Vector2(270, 480), text.center);
        Assert.Equal(new Vector2(200, 50), text.size);
        // The size above is the unrotated 400 by 100 at half scale. The quarter turn swaps it to
        // 50 by 200 around 270,480, which gives a left edge of 270 - 25 = 245 and a top of 480 -
        // 100 = 380.
        UiScene.AssertRect(new Rect(245, 380, 50, 200), text.bounds, 0.01f);
    }
}
