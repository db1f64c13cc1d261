/*
 * Checks the query for whether a screen point lies over an interface element on given layers, by
 * moving a button between layers and by asking when there is no event system.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class GuiRaycastTests
{
    public GuiRaycastTests() => Log.ToStandardError = false;

    [Fact]
    public void CountsOnlyElementsOnTheGivenLayers()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var button = UiScene.Add<Button>(canvas, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.gameObject.AddComponent<Image>();
        host.Step();
        int ui = 1 << RectTransform.UiLayer;
        var over = new Vector2(540, 960);

        Assert.True(GuiRaycast.PointOverGui(over, ui));
        Assert.False(GuiRaycast.PointOverGui(new Vector2(10, 10), ui));
        Assert.False(GuiRaycast.PointOverGui(over, 1 << 9));

        // No host step follows this change: the query must read the layer as it is now.
        button.gameObject.Layer = 9;
        Assert.False(GuiRaycast.PointOverGui(over, ui));
        Assert.True(GuiRaycast.PointOverGui(over, ui | (1 << 9)));
        // Assert.Same compares references, so this says nothing about contents; -1 has all layer
        // bits set.
        Assert.Same(GuiRaycast.RaycastGui(over, ui), GuiRaycast.RaycastGui(over, -1));
    }

    [Fact]
    public void WithoutAnEventSystemItLogsAndSaysNo()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.AddListener(listen);
        try
        {
            Assert.False(GuiRaycast.PointOverGui(new Vector2(10, 10), -1));
        }
        finally
        {
            // The listener sits on the static Log, so it must come off even when the assertion
            // throws.
            Log.RemoveListener(listen);
        }
        Assert.Contains(lines, l => l.Contains("no interface event system"));
    }
}
