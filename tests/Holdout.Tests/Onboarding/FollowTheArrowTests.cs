using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Onboarding;

public class FollowTheArrowTests
{
    /// <summary>
    /// Where the arrow sends a newcomer, read off the screen only: toward the point it hovers over (seen from the
    /// player's head, which the arrow's point is level with), or, when it stands on the edge of its area, the way
    /// it points.
    /// </summary>
    internal static Vector2 Heading(PlaygroundDriver d, OnboardingManager tutorial)
    {
        var arrow = tutorial.arrow.GetComponent<RectTransform>();
        var tip = arrow.WorldRect.center;
        float angle = MathUtil.ToEuler(tutorial.arrow.localRotation).Z * MathF.PI / 180f;
        var pointing = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var head = Camera.main.WorldToScreenPoint(d.PlayerPosition + new Vector3(0f, 1.5f, 0f));
        var toTip = tip - new Vector2(head.X, head.Y);
        // An arrow that points straight down or up hovers at its target: head for it. One that points elsewhere has
        // been pulled in to the edge of its area: follow its direction.
        bool hovering = MathF.Abs(pointing.X) < 0.05f;
        var way = hovering ? toTip : pointing;
        return way.LengthSquared() > 1e-4f ? Vector2.Normalize(way) * MathF.Min(150f, 30f + way.Length()) : Vector2.Zero;
    }

    [Fact]
    public void ANewcomerWhoOnlyFollowsTheArrowFinishesTheTutorial()
    {
        using var d = new PlaygroundDriver();
        var tutorial = d.Level.onboarding;
        Assert.True(d.Host.StepUntil(() => tutorial.arrow.gameObject.ActiveInHierarchy, 60 * 20), "the arrow never showed");
        var reached = new List<int>();
        bool held = false;
        for (int frame = 0; frame < 60 * 240 && !tutorial.onBoardingComplete; frame++)
        {
            if (!reached.Contains(tutorial.GetActionIndex())) reached.Add(tutorial.GetActionIndex());
            bool canSteer = d.Player.alive && !d.Player.jumping && tutorial.arrow.gameObject.ActiveInHierarchy;
            if (!canSteer)
            {
                if (held) { d.Host.PointerUp(); held = false; }
                d.Host.Step();
                continue;
            }
            if (!held)
            {
                d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
                d.Host.Step();
                held = true;
            }
            d.Host.PointerMove(PlaygroundDriver.ScreenCentre + Heading(d, tutorial));
            d.Host.Step();
        }
        if (held) d.Release();
        Assert.True(tutorial.onBoardingComplete, $"stuck at step {tutorial.GetActionIndex()} ({tutorial.CurrentAction?.Name}) with the player at {d.PlayerPosition}");
        Assert.Equal(Enumerable.Range(0, tutorial.actions.Count), reached);
    }
}
