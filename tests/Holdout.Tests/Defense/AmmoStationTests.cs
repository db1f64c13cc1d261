/*
 * Checks the ammo station's rules by stepping a headless world and reading the station's counters,
 * stacks and labels. Ground puts one station at the origin of a DefenseFixture world, and a test
 * then acts on it through worker calls, zone entries or saved records. Simulated time moves as the
 * test steps the host, so an assertion belongs to a certain number of seconds. The expected
 * figures come from the fixture's tuning: a 3 second base interval, 0.5 seconds off per worker, 20
 * money per level and a top level of 3.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class AmmoStationTests
{
    /// <summary>
    /// The station lives in the fixture's world, so it is built after the fixture and goes away
    /// with it.
    /// </summary>
    private sealed class Ground : IDisposable
    {
        public readonly DefenseFixture f;
        public readonly AmmoCreatorController station;

        public Ground(int ammoStack = 10, int stackCount = 3, int stackSize = 4)
        {
            f = new DefenseFixture(ammoStack: ammoStack);
            // The id "s" becomes the prefix of the save keys, as in s_level and s_workers. The
            // default 3 stacks of 4 give room for 12 boxes.
            station = EngineObject.Instantiate(AmmoStationTemplate.Create("s", AmmoWorkerTemplate.Create(), AmmoBoxTemplate.Create(10), stackCount, stackSize),
                new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<AmmoCreatorController>();
            f.Host.Step();
        }

        public T Zone<T>() where T : InteractionController => station.GetComponent<T>();

        /// <summary>
        /// Counts boxes that have settled. currentAmmoCount also includes boxes still rolling out,
        /// so the two differ while one is on its way.
        /// </summary>
        public int BoxesOnStacks => station.ammoStacks.Sum(s => s.Count);

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void WithoutWorkersNothingIsMadeAndEachWorkerShortensTheInterval()
    {
        using var g = new Ground();
        // Eight seconds would be enough for two boxes at the 3 second base interval, so a zero
        // shows that workers are required.
        g.f.Host.StepSeconds(8f);
        Assert.Equal(0, g.station.currentAmmoCount);

        g.station.InstantiateWorker();
        Assert.Equal(2.5f, g.station.productionTime, 3);
        g.station.InstantiateWorker();
        Assert.Equal(2f, g.station.productionTime, 3);
        // The first box comes at once, the next ones every 2 seconds; they roll out and settle on the stacks,
        // empty stacks first.
        g.f.Host.Step();
        Assert.Equal(1, g.station.currentAmmoCount);
        g.f.Host.StepSeconds(1.9f);
        Assert.Equal(1, g.station.currentAmmoCount);
        g.f.Host.StepSeconds(0.2f);
        Assert.Equal(2, g.station.currentAmmoCount);
        // About 4.45 seconds have now passed since the first box. The second, made at 2 seconds,
        // has settled; the third, due at about 4, has not reached a stack yet.
        g.f.Host.StepSeconds(1.65f + 0.7f);
        Assert.Equal(new[] { 1, 1, 0 }, g.station.ammoStacks.Select(s => s.Count));
    }

    [Fact]
    public void ProductionStopsWhenTheStacksAreFullCountingBoxesOnTheWay()
    {
        using var g = new Ground(stackCount: 2, stackSize: 2);
        // Calling InstantiateWorker directly goes past the zone's limit of two workers at level 0.
        // Room is 2 stacks x 2 boxes = 4, and 20 seconds give production ample time to overrun it.
        for (int i = 0; i < 6; i++) g.station.InstantiateWorker();
        g.f.Host.StepSeconds(20f);
        Assert.Equal(4, g.BoxesOnStacks);
        Assert.Equal(4, g.station.currentAmmoCount);
        Assert.Equal(4, g.f.World.FindAll<ResourceController>().Count(r => r.gameObject.name.StartsWith("Ammo Box")));
    }

    [Fact]
    public void TheWorkerZoneTakesTwoWorkersPerLevelCountingThoseOnTheirWay()
    {
        using var g = new Ground();
        g.f.GiveSurvivors(4);
        g.f.GiveSurvivors(1, special: true);
        var zone = g.Zone<AmmoWorkersRestockInteractionController>();
        g.f.Enter(zone);
        g.f.Host.StepSeconds(6f);
        // The limit is 2 x (level + 1), so level 0 takes two and 5 - 2 = 3 survivors stay on the
        // player's back.
        Assert.Equal(2, g.station.currentWorkerPos);
        Assert.Equal(3, g.f.Player.stackSurvivors.Count);
        Assert.Equal(2, g.station.workers.Count);

        // The player is still in the zone, so the raised limit of 4 has to take effect without a
        // new entry.
        g.station.currentLevel = 1;
        g.f.Host.StepSeconds(6f);
        Assert.Equal(4, g.station.currentWorkerPos);
        // The special survivor is kept for a tower.
        Assert.Single(g.f.Player.stackSurvivors.items, i => i.Is(ResourceType.Complex));
        Assert.Equal(0, zone.queue);
    }

    [Fact]
    public void ThePickZoneAlternatesStacksAndStopsOnceTheAmmoStackIsFull()
    {
        using var g = new Ground(ammoStack: 3);
        var box = AmmoBoxTemplate.Create(10);
        // Pushing by hand bypasses production, so currentAmmoCount must be set to the same 2 + 2 +
        // 1 = 5 afterwards.
        foreach (var (stack, n) in g.station.ammoStacks.Zip(new[] { 2, 2, 1 }))
            for (int i = 0; i < n; i++) stack.Push(EngineObject.Instantiate(box));
        g.station.currentAmmoCount = 5;
        var zone = g.Zone<AmmoPickInteractionController>();
        g.f.Enter(zone);
        // The zone has to fall back to None with the player still inside. The extra second after
        // it gives boxes in flight time to land before they are counted.
        Assert.True(g.f.Host.StepUntil(() => zone.interactionState == InteractionState.None, 60 * 6), "the pick zone kept going with a full stack");
        g.f.Host.StepSeconds(1f);
        Assert.Equal(3, g.f.Player.stackAmmo.Count);
        // One box came from each stack, turning 2, 2, 1 into 1, 1, 0; taking three from the first
        // stacks in turn would leave another pattern.
        Assert.Equal(new[] { 1, 1, 0 }, g.station.ammoStacks.Select(s => s.Count));
        Assert.Equal(2, g.station.currentAmmoCount);
        Assert.Equal(0, zone.queue);
    }

    [Fact]
    public void AnEmptyStackAtThePickIndexIsSkippedForOneThatHoldsBoxes()
    {
        using var g = new Ground();
        // Stacks 0 and 1 stay empty, so the pick succeeds only by passing over them to index 2.
        g.station.ammoStacks[2].Push(EngineObject.Instantiate(AmmoBoxTemplate.Create(10)));
        g.station.currentAmmoCount = 1;
        g.f.Enter(g.Zone<AmmoPickInteractionController>());
        g.f.Host.StepSeconds(2f);
        Assert.Equal(1, g.f.Player.stackAmmo.Count);
    }

    [Fact]
    public void TheUpgradeZoneBuysLevelsWhileTheMoneyLastsUpToTheHighest()
    {
        using var g = new Ground();
        var zone = g.Zone<AmmoUpgradeInteractionController>();
        g.f.Enter(zone);
        g.f.Host.StepSeconds(2f);
        Assert.Equal(0, g.station.currentLevel); // no money: the zone does not open
        Assert.Equal(InteractionState.Begin, zone.interactionState);

        g.f.Money.SetAmount(50f);
        // 50 buys two levels at 20 and leaves 10, too little for a third.
        g.f.Host.StepSeconds(3.5f);
        Assert.Equal(2, g.station.currentLevel);
        Assert.Equal(10f, g.f.Money.Amount);
        Assert.True(g.station.visualUpgrades[1].ActiveSelf);

        g.f.Money.SetAmount(100f);
        // Level 3 is the cap, so one more level is paid and 80 stays although the player remains
        // inside.
        g.f.Host.StepSeconds(3f);
        Assert.Equal(3, g.station.currentLevel);
        Assert.Equal(80f, g.f.Money.Amount);
        Assert.True(g.station.maxLabel.gameObject.ActiveSelf);
        Assert.False(g.station.costLabel.gameObject.ActiveSelf);
    }

    [Fact]
    public void TheStoredLevelAndWorkersComeBackWithTheirPlacesAndInterval()
    {
        using var g = new Ground();
        // Read before loading, because the stored level moves this point along X.
        var before = g.station.finalPositions.position;
        var record = new SavedEntityData();
        record.SetValue("s_level", 2);
        record.SetValue("s_workers", 3);
        g.station.LoadSavedState(ref record);
        // A second load must change nothing: 3 workers and not 6, a shift of 2 offsets and not 4.
        g.station.LoadSavedState(ref record);
        Assert.Equal(3, g.station.workers.Count);
        Assert.Equal(3f - 3 * 0.5f, g.station.productionTime, 3);
        Assert.False(g.station.emptySpacesUi[0].ActiveSelf);
        Assert.False(g.station.emptySpacesUi[1].ActiveSelf);
        Assert.True(g.station.emptySpacesUi[2].ActiveSelf);
        Assert.Equal(before.X + 2 * g.station.AmmoFinalPositionOffsetValue, g.station.finalPositions.position.X, 3);
        var back = new SavedEntityData();
        g.station.SaveState(ref back);
        // -1 differs from both stored values, so a key that SaveState left out makes the test
        // fail.
        Assert.Equal(2, back.GetValue("s_level", -1));
        Assert.Equal(3, back.GetValue("s_workers", -1));
    }
}
