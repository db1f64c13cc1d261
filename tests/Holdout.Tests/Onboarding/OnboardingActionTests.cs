/*
 * Runs tutorial steps in a headless scene and checks when each one starts, finishes and hands over
 * to the next. Most tests build a Tutorial, add steps in the order they should run, fill in the
 * steps' fields, and only then call Start, which activates the economy fixture. From there time
 * moves only when a test steps F.Host, so a condition can be changed between two frames and its
 * effect checked in the next. The camera shot and survivor tests need a player, so they use a
 * PlaygroundDriver and run one step without a manager, calling Execute themselves and listening to
 * onActionDone.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Economy;
using Holdout.Tests.Player;

namespace Holdout.Tests.Onboarding;

public class OnboardingActionTests
{
    /// <summary>A tutorial of the given steps under a manager in a small economy scene.</summary>
    private sealed class Tutorial : IDisposable
    {
        /// <summary>
        /// The balance starts at zero, so a currency step stays unmet until the test itself adds
        /// money.
        /// </summary>
        public readonly EconomyFixture F = new(money: 0f);
        public readonly OnboardingManager Manager;
        public readonly SceneObject Steps;

        public Tutorial()
        {
            Steps = SceneObject.Create("Tutorial", F.Root.transform);
            Manager = Steps.AddComponent<OnboardingManager>();
        }

        /// <summary>
        /// Appends to Manager.actions, so the order of calls is the order of the steps and the
        /// index that GetActionIndex reports. The step comes back with its fields unset; the caller
        /// fills them before Start.
        /// </summary>
        public T Step<T>(string name = null) where T : OnboardingAction, new()
        {
            var step = SceneObject.Create(name ?? typeof(T).Name, Steps.transform).AddComponent<T>();
            Manager.actions.Add(step);
            return step;
        }

        public Tutorial Start()
        {
            F.Activate();
            return this;
        }

        public void Dispose() => F.Dispose();
    }

    private static ResourceController Item(ResourceType type)
    {
        var r = new SceneObject(type.ToString()).AddComponent<ResourceController>();
        r.resourceType = type;
        return r;
    }

    public enum Check { Currency, Stack, UpgradeLevel }

    /// <summary>Sets up a check step of a kind; returns what makes its condition hold.</summary>
    private static Action Arrange(Tutorial t, Check kind)
    {
        switch (kind)
        {
            case Check.Currency:
                var money = t.Step<CheckCurrencyOnboardingAction>();
                // The step asks for 100 and the returned action adds 150 to a balance of zero, so
                // the condition holds with 50 to spare.
                money.amount = new Amount(t.F.MoneyData, 100f);
                return () => t.F.Money.AddAmount(150f);
            case Check.Stack:
                var stack = SceneObject.Create("Stack", t.F.Root.transform).AddComponent<ResourceStackController>();
                var check = t.Step<CheckStackOnboardingAction>();
                check.stack = stack;
                // The matching item pushed below is Product combined with Basic, so the check
                // passes only if it tests for the flag and not for equality.
                check.resourceType = ResourceType.Product;
                // A product at the bottom under an ingredient at the top counts: the whole stack is searched.
                return () => { stack.Push(Item(ResourceType.Product | ResourceType.Basic)); stack.Push(Item(ResourceType.Ingredient)); };
            default:
                var upgrade = t.F.AddUpgrade("power", basePrice: 0f);
                var level = t.Step<CheckUpgradeLevelOnboardingAction>();
                level.upgrade = upgrade;
                level.level = 2;
                level.arrow = SceneObject.Create("Level Arrow", t.F.Root.transform);
                // Raises the level to exactly the 2 the step asks for, so reaching the level is
                // enough and it need not be passed.
                return () => { upgrade.Level = 2; };
        }
    }

    [Theory]
    [InlineData(Check.Currency)]
    [InlineData(Check.Stack)]
    [InlineData(Check.UpgradeLevel)]
    public void ACheckMetBeforeItsStepStartsFinishesAtOnceAndTheNextStepStartsInTheSameFrame(Check kind)
    {
        using var t = new Tutorial();
        var meet = Arrange(t, kind);
        // This step gets no target and so stays current, which keeps the index at 1 once the check
        // before it is done.
        var next = t.Step<ReachTargetOnboardingAction>("Next");
        // The condition is met before Start, and the test steps no frame afterwards: finishing the
        // check and starting the next step must both happen during activation.
        meet();
        t.Start();
        Assert.True(t.Manager.actions[0].IsDone);
        Assert.True(next.IsCurrent);
        Assert.Equal(1, t.Manager.GetActionIndex());
    }

    [Theory]
    [InlineData(Check.Currency)]
    [InlineData(Check.Stack)]
    [InlineData(Check.UpgradeLevel)]
    public void ACheckMetLaterFinishesInTheFrameItHolds(Check kind)
    {
        using var t = new Tutorial();
        var meet = Arrange(t, kind);
        t.Step<ReachTargetOnboardingAction>("Next");
        t.Start();
        // Five frames with the condition unmet show that the step waits; the upgrade kind also
        // keeps its arrow visible for that time.
        t.F.Host.Step(5);
        var step = t.Manager.actions[0];
        Assert.True(step.IsCurrent);
        if (step is CheckUpgradeLevelOnboardingAction level) Assert.True(level.arrow.ActiveSelf);
        meet();
        // One frame has to cover both the finish and the move to index 1. A step that finished now
        // but handed over a frame later would fail here.
        t.F.Host.Step();
        Assert.True(step.IsDone);
        Assert.Equal(1, t.Manager.GetActionIndex());
        if (step is CheckUpgradeLevelOnboardingAction done) Assert.False(done.arrow.ActiveSelf);
    }

    [Fact]
    public void AnObjectSetActiveAfterAStepStaysHiddenUntilThatStepIsDoneThenStaysShown()
    {
        using var t = new Tutorial();
        var first = t.Step<CheckCurrencyOnboardingAction>();
        first.amount = new Amount(t.F.MoneyData, 10f);
        var revealed = SceneObject.Create("Store Door", t.F.Root.transform);
        var after = t.Step<SetActiveAfterOnboardingAction>();
        after.action = first;
        after.targetObject = revealed;
        t.Step<ReachTargetOnboardingAction>("Last");
        t.Start();
        t.F.Host.Step();
        // The test never hides this object itself, so it is the set-active step that keeps it
        // hidden, even while that step is not yet current.
        Assert.False(revealed.ActiveSelf);
        // Brings the balance to exactly the 10 asked for, so the threshold is inclusive.
        t.F.Money.AddAmount(10f);
        // Two frames leave room for the first step to finish and for the set-active step to become
        // current and finish in its turn.
        t.F.Host.Step(2);
        Assert.True(revealed.ActiveSelf);
        Assert.True(after.IsDone, "set-active-after finishes as soon as it is current");
        first.IsDone = false; // once shown it is never tested again
        t.F.Host.Step();
        Assert.True(revealed.ActiveSelf);
    }

    [Fact]
    public void TheSpeedUpgradeUnlocksWithThePowerLevelAndFollowsItBack()
    {
        using var t = new Tutorial();
        var power = t.F.AddUpgrade("power", basePrice: 0f);
        var speed = t.F.AddUpgrade("speed", basePrice: 0f);
        var icon = SceneObject.Create("Lock Icon", t.F.Root.transform);
        var unlock = t.Step<UnlockUpgradeOnLevelOnboardingAction>();
        unlock.powerUpgrade = power;
        unlock.speedUpgrade = speed;
        unlock.lockIcon = icon;
        unlock.level = 3;
        // One level short of the 3 that unlocks, so the first check sees the locked state.
        power.level = 2;
        t.Start();
        t.F.Host.Step();
        Assert.False(speed.UnlockedSelf);
        Assert.False(icon.ActiveSelf);
        power.Level = 3;
        t.F.Host.Step();
        Assert.True(speed.UnlockedSelf);
        Assert.True(icon.ActiveSelf);
        // Going back from 3 to 2 must lock speed again, so the step compares the level anew in
        // later frames and does not latch its first result. The icon is active exactly when speed
        // is unlocked: hidden at 2, shown at 3, hidden at 2.
        power.Level = 2;
        t.F.Host.Step();
        Assert.False(speed.UnlockedSelf);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void TheStoreRevealShowsTheStoreAndFinishesFourRealSecondsLaterAtDoubleSpeed()
    {
        using var t = new Tutorial();
        var store = SceneObject.Create("Store", t.F.Root.transform);
        store.SetActive(false);
        var camera = SceneObject.Create("Store Camera", t.F.Root.transform);
        var reveal = t.Step<EnableStoreOnboardingAction>();
        reveal.store = store;
        reveal.camera = camera;
        t.Step<ReachTargetOnboardingAction>("Next");
        // At double speed a wait counted in game time would be over after 2 real seconds, and the
        // check at 3.8 seconds would then find the step done.
        t.F.Host.World.Time.timeScale = 2f;
        t.Start();
        t.F.Host.Step();
        Assert.True(store.ActiveSelf);
        Assert.True(camera.ActiveSelf);
        t.F.Host.StepSeconds(3.8f);
        Assert.False(reveal.IsDone);
        // Together with the 3.8 seconds before, this makes 4.1, so the two checks enclose the
        // 4-second end from both sides. The camera must go off with the finish.
        t.F.Host.StepSeconds(0.3f);
        Assert.True(reveal.IsDone);
        Assert.False(camera.ActiveSelf);
    }

    [Fact]
    public void UpgradeLocksAndHidingTheTargetAreDoneAtOnce()
    {
        using var t = new Tutorial();
        var upgrade = t.F.AddUpgrade("cook", basePrice: 0f);
        var toggle = t.Step<ToggleUpgradeLockedOnboardingAction>();
        toggle.upgrade = upgrade;
        toggle.unlocked = false;
        var hidden = SceneObject.Create("Old Store", t.F.Root.transform);
        var disable = t.Step<DisableStoreOnboardingAction>();
        disable.target = hidden.transform;
        t.Step<ReachTargetOnboardingAction>("Next");
        t.Start();
        Assert.False(upgrade.UnlockedSelf);
        Assert.False(hidden.ActiveSelf);
        // Both steps finish during activation without a stepped frame, which leaves the third
        // step, index 2, as the current one.
        Assert.Equal(2, t.Manager.GetActionIndex());
        Assert.Equal($"Set {upgrade.gameObject.name} unlocked: False", toggle.Name);
        Assert.Equal("Disable Old Store", disable.Name);
    }

    [Fact]
    public void TheCameraShotHoldsThePlayerForFourSecondsAndFinishesAtSix()
    {
        using var d = new PlaygroundDriver();
        var o = new SceneObject("Shot");
        // The object stays inactive until its camera is assigned, so the component is activated
        // with the field in place. The camera is then already hidden before Execute.
        o.SetActive(false);
        var camera = SceneObject.Create("Shot Camera", o.transform);
        var shot = o.AddComponent<CameraTransitionOnboardingAction>();
        shot.camera = camera;
        o.SetActive(true);
        bool done = false;
        shot.onActionDone.AddListener(() => done = true);
        Assert.False(camera.ActiveSelf);
        shot.Execute();
        d.Host.Step();
        Assert.False(d.Player.Controllable);
        Assert.True(camera.ActiveSelf);
        // Just past 4 seconds the player has control again and the camera is off, yet the step is
        // not done. The next 2 seconds bring the total past 6, where onActionDone fires.
        d.Host.StepSeconds(4.1f);
        Assert.True(d.Player.Controllable);
        Assert.False(camera.ActiveSelf);
        Assert.False(done);
        d.Host.StepSeconds(2f);
        Assert.True(done);
    }

    [Fact]
    public void TheSurvivorStepPointsAtTheNearestSurvivorDropsTheGoneAndFinishesWithASurvivorOnTheBack()
    {
        using var d = new PlaygroundDriver();
        var spawners = new SceneObject("Survivor Spawners");
        var near = d.PlayerPosition + new Vector3(3f, 0f, 0f);
        var far = d.PlayerPosition + new Vector3(9f, 0f, 0f);
        var spawnerA = SceneObject.Create("Spawner A", spawners.transform);
        // The far survivor, 9 units away, comes first in the hierarchy and the near one, at 3
        // units, second. Taking the first one found would give the wrong target.
        var farSurvivor = SceneObject.Create("Far", spawnerA.transform, far);
        farSurvivor.AddComponent<SurvivorController>();
        // Only 1 unit away and so nearer than both survivors, but without a SurvivorController: it
        // must be neither the target nor counted among the two survivors.
        SceneObject.Create("Camp Fire", spawnerA.transform, d.PlayerPosition + new Vector3(1f, 0f, 0f));
        var spawnerB = SceneObject.Create("Spawner B", spawners.transform);
        var nearSurvivor = SceneObject.Create("Near", spawnerB.transform, near);
        nearSurvivor.AddComponent<SurvivorController>();
        var o = new SceneObject("Get Survivor");
        o.SetActive(false);
        var step = o.AddComponent<GetSurvivorOnboardingAction>();
        step.survivorsSpawners = spawners;
        step.stack = d.Player.stackSurvivors;
        o.SetActive(true);
        bool done = false;
        step.onActionDone.AddListener(() => done = true);
        step.Execute();
        d.Host.Step();
        Assert.Same(nearSurvivor.transform, step.Target);
        Assert.Equal(2, step.survivors.Count);

        // The destroyed survivor has to leave the list as well as lose the arrow: the count falls
        // from 2 to 1 and the target moves to the far one, while the step goes on.
        EngineObject.Destroy(nearSurvivor);
        d.Host.Step(2);
        Assert.Same(farSurvivor.transform, step.Target);
        Assert.Single(step.survivors);
        Assert.False(done);

        // The pushed item is a plain product, and the step still finishes, so it does not ask for
        // a particular resource type on this stack.
        d.Player.stackSurvivors.Push(Item(ResourceType.Product));
        d.Host.Step();
        Assert.True(done);
    }
}
