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
    public void ANewcomerWhoOnlyFollowsTheArrowFinishesThePlaygroundsTutorial()
    {
        using var d = new PlaygroundDriver();
        FollowToTheEnd(d, d.Level.onboarding, 60 * 240);
    }

    [Fact]
    public void ANewcomerWhoOnlyFollowsTheArrowLearnsTheAmmunitionRoadOfLevelOne()
    {
        using var d = new PlaygroundDriver(scene: Holdout.Content.GameScene.BuildIndex);
        var tutorial = d.World.FindFirst<OnboardingManager>(includeInactive: true);
        // The road itself: a survivor to the station, its boxes, survivors and boxes to the tower; then the money the
        // zombies drop, the arrow leading to the tower while none lies around, and to the coins once they fall.
        int moneyStep = tutorial.actions.FindIndex(a => a is GetMoneyOnboardingAction);
        Assert.True(moneyStep > 0);
        var hint = d.World.FindFirst<TutorialHint>(includeInactive: true);
        var lines = new HashSet<string>();
        FollowToTheEnd(d, tutorial, 60 * 600, until: () => tutorial.GetActionIndex() > moneyStep,
            onFrame: () => { if (tutorial.GetActionIndex() == moneyStep) lines.Add(hint.label.text); });
        // While no coin lay around, the line said what brings them.
        var step = (GetMoneyOnboardingAction)tutorial.actions[moneyStep];
        Assert.Contains(step.waitHint, lines);
        Assert.Contains(step.gameObject.name, lines);
    }

    /// <summary>
    /// The arrow is drawn over the world's labels: all along level 1's tutorial, followed as a newcomer follows it,
    /// no label whose point is on screen is left under the arrow or under another label.
    /// </summary>
    [Fact]
    public void AllAlongLevelOnesTutorialNoLabelIsUnderTheArrowOrAnotherLabel()
    {
        using var d = new PlaygroundDriver(scene: Holdout.Content.GameScene.BuildIndex);
        var tutorial = d.World.FindFirst<OnboardingManager>(includeInactive: true);
        int frame = 0, looked = 0;
        FollowToTheEnd(d, tutorial, 60 * 600, onFrame: () =>
        {
            if (frame++ % 20 != 0) return;
            var labels = new Holdout.Tests.Desktop.LabelsOnScreen(d.World);
            labels.layout.Place(labels.width, labels.height);
            Assert.Null(labels.FirstCover());
            var arrow = tutorial.arrow.GetComponentsInChildren<LabelKeepOut>().Single(k => k.floating).ScreenRect;
            foreach (var e in labels.layout.Entries)
                Assert.False(labels.PointOnScreen(e) && new Rect(e.topLeft, e.size).Overlaps(arrow),
                    $"step {tutorial.GetActionIndex()}: the arrow at {arrow} covers \"{labels.Text(e)}\" at {new Rect(e.topLeft, e.size)}");
            looked++;
        });
        Assert.True(looked > 100, $"looked at the labels only {looked} times");
    }

    private static void FollowToTheEnd(PlaygroundDriver d, OnboardingManager tutorial, int maxFrames, Func<bool> until = null, Action onFrame = null)
    {
        Assert.True(d.Host.StepUntil(() => tutorial.arrow.gameObject.ActiveInHierarchy, 60 * 20), "the arrow never showed");
        var reached = new List<int>();
        bool held = false;
        // A person walks round what stands in the way: stalled for half a second, they step aside for a moment.
        var lastPosition = d.PlayerPosition;
        int detour = 0, side = 1;
        bool Done() => until != null ? until() : tutorial.onBoardingComplete;
        for (int frame = 0; frame < maxFrames && !Done(); frame++)
        {
            if (!reached.Contains(tutorial.GetActionIndex())) reached.Add(tutorial.GetActionIndex());
            onFrame?.Invoke();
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
            var heading = Heading(d, tutorial);
            if (frame % 30 == 0)
            {
                var moved = d.PlayerPosition - lastPosition;
                lastPosition = d.PlayerPosition;
                if (detour == 0 && heading != Vector2.Zero && new Vector2(moved.X, moved.Z).Length() < 0.3f)
                {
                    detour = 45;
                    side = -side;
                }
            }
            if (detour > 0)
            {
                detour--;
                heading = new Vector2(-heading.Y, heading.X) * side + heading * 0.3f;
            }
            d.Host.PointerMove(PlaygroundDriver.ScreenCentre + heading);
            d.Host.Step();
        }
        if (held) d.Release();
        Assert.True(Done(), $"stuck at step {tutorial.GetActionIndex()} ({tutorial.CurrentAction?.Name}) with the player at {d.PlayerPosition}"
            + $", money {d.Money}, coins {d.World.FindAllWithTag("coin").Count}, bullets {string.Join(",", d.World.FindAll<TowerController>().Select(t => t.bulletsAmount))}"
            + $", zombies {d.World.FindAll<ZombieController>().Count}, arrow {tutorial.arrow.gameObject.ActiveInHierarchy}, target {tutorial.CurrentAction?.Target?.gameObject.name}");
        if (until == null) Assert.Equal(Enumerable.Range(0, tutorial.actions.Count), reached);
        else Assert.Equal(Enumerable.Range(0, tutorial.GetActionIndex()), reached);
    }
}
