/*
 * Checks that a short press on free ground switches on IdleManager.fastForward for 0.3 s, while a
 * drag or a press on a button does not. Scene builds a small economy with one button, and
 * FastFrames plays a press and counts the frames with the flag on. The last test repeats the check
 * in the full playground scene. Times are counted in frames at 60 a second, so the steps between
 * pointer events matter.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Economy;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class TapToFastForwardTests
{
    /// <summary>
    /// The button is 400 by 300 at the bottom centre and y grows downward here, so 300 lies on free
    /// ground above it and 860 lies on it.
    /// </summary>
    private static readonly Vector2 World = new(270, 300);
    private static readonly Vector2 OnButton = new(270, 860);

    private static EconomyFixture Scene()
    {
        var f = new EconomyFixture();
        f.Add<TapToFastForward>();
        var canvas = UiScene.Overlay();
        var button = UiScene.Add<Button>(canvas, "Button", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(400, 300));
        button.targetGraphic = button.gameObject.AddComponent<Image>();
        f.Activate(2);
        return f;
    }

    /// <summary>Frames with fast-forward on, counted after the release until it has been off for a while.</summary>
    private static int FastFrames(EconomyFixture f, Vector2 down, Vector2 up)
    {
        f.Host.PointerDown(down);
        f.Host.Step();
        if (up != down)
        {
            // The move gets a frame of its own, so the pointer is seen away from its starting
            // point before it is released.
            f.Host.PointerMove(up);
            f.Host.Step();
        }
        f.Host.PointerUp();
        f.Host.Step();
        int fast = 0;
        // Sixty frames are one second, well past the 0.3 s window, so the flag is off again before
        // the next call.
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            if (f.Idle.fastForward) fast++;
        }
        return fast;
    }

    [Fact]
    public void ATapGivesThreeTenthsOfASecondOfFastForwardAndADragOrAPressOnAButtonNone()
    {
        using var f = Scene();
        // 0.3 s at 60 frames a second: 18 frames, give or take the frame the countdown crosses zero in.
        Assert.InRange(FastFrames(f, World, World), 18, 19);
        Assert.Equal(0, FastFrames(f, World, World + new Vector2(80, 0)));
        Assert.Equal(0, FastFrames(f, OnButton, OnButton));
    }

    [Fact]
    public void TwoTapsAFifthOfASecondApartKeepFastForwardOnWithoutAGap()
    {
        using var f = Scene();
        f.Host.PointerDown(World); f.Host.Step();
        f.Host.PointerUp(); f.Host.Step();
        f.Host.Step();
        var on = new List<bool>();
        // Twelve frames are 0.2 s, so the second press comes while the first tap's 0.3 s is still
        // running. With the two frames of the second tap and ten more, 24 frames are sampled, more
        // than the 18 or 19 that one tap gives.
        for (int i = 0; i < 12; i++) { f.Host.Step(); on.Add(f.Idle.fastForward); }
        f.Host.PointerDown(World); f.Host.Step(); on.Add(f.Idle.fastForward);
        f.Host.PointerUp(); f.Host.Step(); on.Add(f.Idle.fastForward);
        for (int i = 0; i < 10; i++) { f.Host.Step(); on.Add(f.Idle.fastForward); }
        Assert.All(on, Assert.True);
    }

    [Fact]
    public void InTheGameATapOnTheGroundSpeedsTheGameUpButPressingTheUpgradeButtonDoesNot()
    {
        using var d = new Holdout.Tests.Player.PlaygroundDriver();
        var idle = IdleManager.Instance;
        var ground = Holdout.Tests.Player.PlaygroundDriver.ScreenCentre;
        d.Host.PointerDown(ground); d.Host.Step();
        d.Host.PointerUp(); d.Host.Step();
        d.Host.Step();
        Assert.True(idle.fastForward);
        // The first tap has to run out here, or the final check could not tell its effect from
        // that of the button press.
        d.Host.StepSeconds(0.5f);
        Assert.False(idle.fastForward);

        // Buttons may sit on several canvases, so the one wanted is picked by its parent canvas
        // being the level's own.
        var button = d.World.FindAll<UpgradeButton>().First(b => b.GetComponentInParent<Canvas>() == d.Level.canvas);
        var at = button.button.GetComponent<RectTransform>().WorldRect.center;
        d.Host.PointerDown(at); d.Host.Step();
        d.Host.PointerUp(); d.Host.Step();
        d.Host.Step();
        Assert.False(idle.fastForward);
    }
}
