/*
 * Drives a button with simulated pointer input and checks when it clicks and how it is tinted.
 * Each test builds a 1080 by 1920 canvas with a button at its centre, steps a frame so the layout
 * exists, then moves or presses the pointer and steps again. Clicks are counted by a listener, and
 * colours are read from the draw list.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class ButtonTests
{
    public ButtonTests() => Log.ToStandardError = false;

    /// <summary>
    /// The button spans x 440 to 640 and y 910 to 1010, so the first point is its centre and the
    /// second lies well outside.
    /// </summary>
    private static readonly Vector2 Over = new(540, 960), Away = new(100, 100);

    [Theory]
    [InlineData("press and release over", 1)]
    [InlineData("release elsewhere", 0)]
    [InlineData("press elsewhere, release over", 0)]
    [InlineData("tap within one frame", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    public void ClickNeedsPressAndReleaseOverTheButton(string how, int clicks)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var panel = UiScene.Fill(canvas, "panel");
        // The group sits on the button's parent, so one case can block the button without touching
        // its own flag.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = UiScene.Add<Button>(panel, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.gameObject.AddComponent<Image>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        host.Step();

        switch (how)
        {
            case "press and release over": UiScene.Click(host, Over); break;
            case "release elsewhere": UiScene.Click(host, Over, Away); break;
            case "press elsewhere, release over": UiScene.Click(host, Away, Over); break;
            case "tap within one frame":
                // Both events arrive before the single step, so the click must not depend on
                // seeing the button held for a frame.
                host.PointerDown(Over); host.PointerUp(); host.Step();
                break;
            case "not interactable": button.interactable = false; UiScene.Click(host, Over); break;
            case "group not interactable": group.interactable = false; UiScene.Click(host, Over); break;
        }
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void HandlersAreFoundUpTheParentsAndTintFollowsThePointer()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var button = UiScene.Add<Button>(canvas, "button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var image = button.gameObject.AddComponent<Image>();
        button.targetGraphic = image;
        // The icon covers the button's centre, so the pointer meets the child first.
        var icon = UiScene.Add<Image>(button, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        int count = 0;
        button.onClick.AddListener(() => count++);
        host.PointerMove(Away);
        host.Step();
        Assert.Equal(Color.White, DrawnColor(host, image));

        host.PointerMove(Over);
        host.Step();
        Assert.Equal(button.colors.highlightedColor, DrawnColor(host, image));
        host.PointerDown(Over);
        host.Step();
        Assert.Equal(button.colors.pressedColor, DrawnColor(host, image));
        host.PointerUp();
        host.Step();
        Assert.Equal(1, count); // the icon on top took the hit; the click reached the button above it

        // The pointer is still over the button, so the disabled colour must win over the
        // highlight. The icon stays white because only the target graphic is tinted.
        button.interactable = false;
        host.Step();
        Assert.Equal(button.colors.disabledColor, DrawnColor(host, image));
        Assert.Equal(Color.White, DrawnColor(host, icon));
    }

    /// <summary>
    /// Reads the colour that would be drawn, and throws if the graphic is in no list, so a hidden
    /// graphic cannot pass unnoticed.
    /// </summary>
    private static Color DrawnColor(HeadlessHost host, Graphic g)
    {
        foreach (var list in host.World.Interface.GetDrawList())
            foreach (ref readonly var item in list.Items)
                if (item.graphic == g) return item.color;
        throw new InvalidOperationException($"{g.name} is not drawn");
    }
}
