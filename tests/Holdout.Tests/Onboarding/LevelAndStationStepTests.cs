/*
 * Checks tutorial steps one at a time by setting the game state each step watches and then
 * stepping the host, so that its per-frame check can react. Each test first asserts that the step
 * is unfinished while its condition is unmet, then changes the state and asserts the result on the
 * next frame. The level wait and the condition checks run in an EconomyFixture, built up first and
 * then activated; the money step needs real coins and a player position, so it runs in a
 * PlaygroundDriver.
 */
using System.Numerics;
using Holdout.Runtime;
using Holdout.Tests.Economy;
using Holdout.Tests.Player;

namespace Holdout.Tests.Onboarding;

public class LevelAndStationStepTests
{
    private static T Standalone<T>(Transform parent = null) where T : OnboardingAction, new()
    {
        var o = SceneObject.Create(typeof(T).Name, parent);
        return o.AddComponent<T>();
    }

    [Fact]
    public void WaitingForALevelShowsNoGuidesUntilItOpensAndFinishesOnceThePlayerIsThere()
    {
        using var f = new EconomyFixture();
        var levels = f.Add<LevelManager>();
        levels.currentLevelIndex = 0;
        var steps = SceneObject.Create("Tutorial", f.Root.transform);
        var manager = steps.AddComponent<OnboardingManager>();
        var wait = SceneObject.Create("Wait", steps.transform).AddComponent<WaitForLevelOnboardingAction>();
        wait.levelIndex = 2;
        wait.target = f.Root.transform;
        manager.actions.Add(wait);
        f.Activate(2);
        Assert.False(wait.ShowArrow);
        Assert.False(wait.ShowCompass);

        // Opening level 2 while the current index is still 0 separates the two conditions: the
        // guides appear, but the step is not done until the index reaches 2.
        levels.GetLevelData(2).unlocked = true;
        f.Host.Step();
        Assert.True(wait.ShowArrow);
        Assert.True(wait.ShowCompass);
        Assert.False(wait.IsDone);

        levels.currentLevelIndex = 2;
        f.Host.Step();
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void TheMoneyStepPointsAtTheNearestCoinHidesTheArrowWithoutCoinsAndFinishesWhenTheNextLevelIsAffordable()
    {
        using var d = new PlaygroundDriver();
        var o = new SceneObject("Money Step");
        // Kept inactive until the zone, its cost and the step's link to it are set, so the
        // components do not go live half configured.
        o.SetActive(false);
        var zone = SceneObject.Create("Next Level", o.transform).AddComponent<NextLevelInteractionController>();
        zone.cost = new Amount(d.Level.moneyData, 1000f);
        var step = o.AddComponent<GetMoneyOnboardingAction>();
        step.nextLevelInteraction = zone;
        o.SetActive(true);
        bool done = false;
        step.onActionDone.AddListener(() => done = true);
        step.IsCurrent = true;
        step.Execute();
        d.Host.Step();
        var coins = d.World.FindAllWithTag("coin");
        Assert.NotEmpty(coins);
        var nearest = coins.OrderBy(c => Vector3.Distance(c.transform.position, d.PlayerPosition)).First();
        Assert.Same(nearest.transform, step.Target);
        Assert.True(step.ShowArrow);

        // With no coin left there is nothing to point at, so the arrow must go, yet running out of
        // coins must not count as finishing.
        foreach (var c in coins) EngineObject.Destroy(c);
        d.Host.Step(2);
        Assert.False(step.ShowArrow);
        Assert.False(done);

        // The grant equals the zone's full cost of 1000, so it is enough even from a balance of
        // zero.
        d.Level.money.AddAmount(1000f);
        d.Host.Step();
        Assert.True(done);
    }

    [Fact]
    public void UnlockAmmoAndWorkerChecksFinishOnTheirConditions()
    {
        using var f = new EconomyFixture();
        var tile = f.Add<UnlockableController>();
        var unlocked = Standalone<CheckUnlockedOnboardingAction>(f.Root.transform);
        unlocked.unlockable = tile;
        var next = f.Add<NextLevelInteractionController>();
        var paid = Standalone<CheckUnlockedNextLevel>(f.Root.transform);
        paid.unlockable = next;
        var tower = f.Add<TowerController>();
        var ammo = Standalone<CheckStationAmmoOnboardingAction>(f.Root.transform);
        ammo.station = tower;
        var worker = Standalone<AddToStationSurvivorOnboardingAction>(f.Root.transform);
        worker.station = tower;
        f.Activate(2);
        var steps = new OnboardingAction[] { unlocked, paid, ammo, worker };
        // A set counts a step once even if its event fires on several frames, so a count of four
        // at the end means that all four steps finished.
        var done = new HashSet<OnboardingAction>();
        foreach (var s in steps)
        {
            var step = s;
            step.onActionDone.AddListener(() => done.Add(step));
            step.Execute();
        }
        Assert.Same(tower.transform, worker.Target);
        // Three frames with no condition met would expose a step that finishes merely because it
        // was executed.
        f.Host.Step(3);
        Assert.Empty(done);

        tile.unlocked = true;
        next.completed = true;
        tower.bulletsAmount = 4;
        tower.workers.Add(new SceneObject("Worker").AddComponent<WorkerBase>());
        f.Host.Step();
        Assert.Equal(steps.Length, done.Count);
    }
}
