/*
 * Measures the tutorial hint in the playground scene after it has laid out a given text. Each test
 * waits up to 120 frames for a current step with a visible panel, renames that step's object, and
 * steps two more frames before reading any rectangle. The first test compares sizes within the
 * panel and its parent; the second compares world rectangles at several screen sizes.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Onboarding;

/// <summary>The line under the arrow that names the tutorial's step, and the dark panel behind it.</summary>
public class TutorialHintTests
{
    [Theory]
    [InlineData("Rescue a survivor")]
    [InlineData("Bring the survivor to the ammo station")]
    [InlineData("Bring the survivor to the ammo station, then the ammunition to the tower, then the money to the tile at the end of the road")]
    public void TheStepsLineStaysInsideItsPanelAndThePanelOnTheScreen(string name)
    {
        using var d = new Holdout.Tests.Player.PlaygroundDriver();
        var tutorial = d.World.FindFirst<OnboardingManager>();
        var hint = d.World.FindFirst<TutorialHint>();
        Assert.True(d.Host.StepUntil(() => tutorial.CurrentAction != null && hint.panel.ActiveInHierarchy, 120), "no step shows its line");
        // The label shows the name of the current step's object, so renaming that object is how a
        // test chooses the text.
        tutorial.CurrentAction.gameObject.name = name;
        d.Host.Step(2);

        var panel = RectTransform.Of(hint.panel).rect;
        var line = hint.label.rectTransform.rect;
        var screen = RectTransform.Of(hint.panel).parentRect.rect;
        Assert.Equal(name, hint.label.text);
        Assert.True(panel.width <= screen.width, $"the panel is {panel.width} wide on a screen of {screen.width}");
        // The line's own box sits inside the panel, and the lines the text wraps to fit that box's height.
        Assert.True(line.width < panel.width && line.height < panel.height, $"line {line.width}x{line.height} in panel {panel.width}x{panel.height}");
        // Half a unit of slack keeps rounding in the text measurement from failing a line that
        // fits.
        Assert.True(hint.label.preferredHeight <= line.height + 0.5f, $"the text needs {hint.label.preferredHeight} of height, its box has {line.height}");
    }

    [Theory]
    [InlineData(400, 700, false)]
    [InlineData(540, 960, false)]
    [InlineData(1920, 1080, true)]
    public void ThePanelKeepsClearOfTheUpgradeButtonsAndSitsLowWhereItFitsBetweenThem(int width, int height, bool low)
    {
        using var d = new Holdout.Tests.Player.PlaygroundDriver();
        // The size is set before the first frame is stepped, so the panel is first shown at this
        // size.
        d.World.Screen.width = width;
        d.World.Screen.height = height;
        var tutorial = d.World.FindFirst<OnboardingManager>();
        var hint = d.World.FindFirst<TutorialHint>();
        Assert.True(d.Host.StepUntil(() => tutorial.CurrentAction != null && hint.panel.ActiveInHierarchy, 120), "no step shows its line");
        tutorial.CurrentAction.gameObject.name = "Bring the survivor to the ammo station";
        d.Host.Step(2);

        var panel = RectTransform.Of(hint.panel).WorldRect;
        foreach (var title in new[] { "CAPACITY Upgrade", "SPEED Upgrade" })
        {
            var button = d.Level.canvas.transform.Find(title).GetComponent<RectTransform>().WorldRect;
            Assert.False(panel.Overlaps(button), $"at {width}x{height} the panel {panel} covers the {title} button {button}");
        }
        // World y grows downwards, so yMax is the panel's lower edge. The comparison is evaluated
        // before the equality: at 1920x1080 the edge must lie below 972, while at 540x960 it must
        // not pass 864.
        Assert.True(panel.yMax > height * 0.9f == low, $"at {width}x{height} the panel's bottom is at {panel.yMax}");
    }
}
