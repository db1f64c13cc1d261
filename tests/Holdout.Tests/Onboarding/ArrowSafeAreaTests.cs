using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;

namespace Holdout.Tests.Onboarding;

public class ArrowSafeAreaTests
{
    [Theory]
    [InlineData(400, 700)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheWholeArrowStaysInsideItsSafeAreaWhereverTheTargetIs(int width, int height)
    {
        using var d = new PlaygroundDriver();
        d.World.Screen.width = width;
        d.World.Screen.height = height;
        var tutorial = d.Level.onboarding;
        var step = tutorial.CurrentAction;
        var marker = new SceneObject("Marker");
        step.target = marker.transform;
        var look = tutorial.arrow.GetChild(0).GetComponent<RectTransform>();
        var corners = new Vector2[4];
        var player = d.PlayerPosition;
        // Off every edge, behind the camera, and on screen right under the money counter and over the buttons.
        var places = new[]
        {
            new Vector3(-80f, 0f, 0f), new Vector3(80f, 0f, 0f), new Vector3(0f, 0f, 90f), new Vector3(0f, 0f, -60f),
            new Vector3(30f, 0f, 60f), new Vector3(0f, 0f, 9.5f), new Vector3(-3f, 0f, -7f),
        };
        foreach (var offset in places)
        {
            marker.transform.position = player + offset;
            d.Host.Step(2);
            Assert.True(tutorial.arrow.gameObject.ActiveInHierarchy);
            var area = tutorial.arrowSafeArea.WorldRect;
            look.GetScreenCorners(corners);
            foreach (var c in corners)
            {
                // The arrow's bob moves it a little along its length; a few pixels of it are allowed.
                const float slack = 4f;
                Assert.True(c.X >= area.xMin - slack && c.X <= area.xMax + slack && c.Y >= area.yMin - slack && c.Y <= area.yMax + slack,
                    $"{width}x{height}, target at {offset}: an arrow corner at {c} is outside the safe area {area}");
                Assert.True(c.X >= 0f && c.X <= width && c.Y >= 0f && c.Y <= height, $"{width}x{height}: a corner at {c} is off the window");
            }
        }
    }

    /// <summary>
    /// The game's head-up display in windows from small portrait to wide: none of its panels (the buttons and
    /// read-outs that world labels keep off) reaches into the arrow's safe area, so an arrow kept inside it never
    /// lies over a button. (The map button once stood under the pause button, inside the area's top-left corner.)
    /// </summary>
    [Theory]
    [InlineData(400, 700)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void NoPanelOfTheHudReachesIntoTheArrowsSafeArea(int width, int height)
    {
        using var folder = new TempDataFolder();
        using var d = new PlaygroundDriver(new MemoryPreferenceStore(), folder, beforeOpen: w =>
        {
            w.Screen.width = width;
            w.Screen.height = height;
        }, scene: GameScene.BuildIndex);
        d.Host.Step(2);
        var area = d.Level.onboarding.arrowSafeArea.WorldRect;
        var panels = d.World.Enabled<LabelKeepOut>();
        int seen = 0;
        for (int i = 0; i < panels.Count; i++)
        {
            // The arrow keeps labels off itself, inside its own area.
            if (panels[i] == null || panels[i].gameObject.name == "Arrow Keep Out") continue;
            seen++;
            var r = panels[i].ScreenRect;
            Assert.False(r.Overlaps(area), $"{width}x{height}: {panels[i].gameObject.name} at {r} reaches into the arrow's area {area}");
        }
        Assert.True(seen >= 8, $"only {seen} panels of the head-up display found");
    }
}
