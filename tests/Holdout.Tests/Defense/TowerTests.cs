/*
 * Follows a tower's bullets, boxes, soldiers, levels and saved state. Ground builds the fixture, a
 * tower at the origin and a distant zombie, and its soldiers only count their orders. A test
 * stocks the tower, calls InRange to give it a target, and then steps the host. The tower's
 * bullets, the count of its current box and the boxes on the Restock stacks are separate numbers,
 * so the tests check each of them.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class TowerTests
{
    /// <summary>A soldier that only counts the orders it gets.</summary>
    public sealed class CountingSoldier : WorkerBase
    {
        /// <summary>
        /// Counts orders and not bullets: a tower can give more orders than it had bullets, as the
        /// test with two boxes of fifteen shows.
        /// </summary>
        public int shots;
        public override void Shoot() => shots++;
    }

    /// <summary>
    /// Owns the fixture, so disposing of a Ground ends its world as well.
    /// </summary>
    private sealed class Ground : IDisposable
    {
        public readonly DefenseFixture f = new();
        public readonly TowerController tower;
        public readonly ZombieController zombie;
        public readonly ResourceController box;

        public Ground(int soldiers = 0)
        {
            var soldier = SceneObject.CreateTemplate("Counting Soldier").AddComponent<CountingSoldier>();
            // Serves both as the tower's own box of 10 bullets and as the template that Box
            // copies.
            box = AmmoBoxTemplate.Create(10);
            tower = EngineObject.Instantiate(TowerTemplate.Create("t", soldier, soldier, box), new Vector3(0f, 0f, 0f), Quaternion.Identity)
                .GetComponent<TowerController>();
            // About 42 units from the tower, so that InRange decides when there is a target.
            zombie = f.Zombie(new Vector3(30f, 0f, 30f), hp: 1000f);
            f.Host.Step();
            // Each call also counts towards the next level, and three are enough to reach it, so a
            // test about shooting should ask for fewer.
            for (int i = 0; i < soldiers; i++) tower.InstantiateShooter();
        }

        /// <summary>
        /// The cast holds because the tower was given CountingSoldier for both of its soldier
        /// templates; any other worker would make it throw.
        /// </summary>
        public int Shots => tower.workers.Sum(w => ((CountingSoldier)w).shots);

        public void InRange() => tower.zombiesInRange.Add(zombie);

        /// <summary>
        /// Copies the template and then replaces its 10 bullets, so a test can have a box of any
        /// size.
        /// </summary>
        public ResourceController Box(int bullets)
        {
            var b = EngineObject.Instantiate(box);
            b.value.amount = bullets;
            return b;
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void ATowerWithoutSoldiersNeverFiresNorUsesAmmunition()
    {
        using var g = new Ground();
        g.tower.AddAmmo(g.Box(10));
        g.InRange();
        g.f.Host.StepSeconds(3f);
        Assert.Equal(10, g.tower.bulletsAmount);
        Assert.Empty(g.tower.workers);
    }

    [Fact]
    public void TwoBoxesOfFifteenGiveThirtyTwoShotsAndTheBoxCountKeepsFive()
    {
        using var g = new Ground(soldiers: 1);
        g.tower.AddAmmo(g.Box(15));
        g.tower.AddAmmo(g.Box(15));
        Assert.Equal(30, g.tower.bulletsAmount);
        // Still 15 with two boxes in: this is the count of one box, not a sum like bulletsAmount.
        Assert.Equal(15, g.tower.bulletBoxCount);
        g.InRange();
        int before = g.Shots;
        Assert.True(g.f.Host.StepUntil(() => g.tower.bulletsAmount == 0, 60 * 60));
        Assert.Equal(5, g.tower.bulletBoxCount);
        // Two more seconds with the target still in range would show up any further order; the
        // total stays at 32, two above the 30 bullets.
        g.f.Host.StepSeconds(2f);
        Assert.Equal(32, g.Shots - before);
        Assert.Equal(0, g.tower.bulletsAmount);
        Assert.True(g.tower.noAmmoHint.ActiveSelf);
    }

    [Fact]
    public void OutOfBulletsTheTowerShowsItsHintCountsItsBoxDownAndClearsTheBoxesLeft()
    {
        using var g = new Ground(soldiers: 1);
        var stacks = g.tower.Restock.ammoStacks;
        // A box on every stack and a second on the first, the tower's bullets already gone, 2 left in the current
        // box's count.
        for (int i = 0; i <= stacks.Count; i++) stacks[i % stacks.Count].Push(g.Box(10));
        // The same index that a real delivery of one box more than there are stacks leaves behind.
        g.tower.Restock.stackIndex = 1;
        // The boxes were pushed straight onto the stacks and not through AddAmmo, so the bullets
        // are set separately.
        g.tower.bulletsAmount = 0;
        g.tower.bulletBoxCount = 2;
        g.InRange();
        g.f.Host.Step();
        Assert.True(g.tower.noAmmoHint.ActiveSelf);
        // Without bullets the count still goes down by one a frame: 2, 1, 0. Only after that do
        // the boxes go.
        Assert.Equal(1, g.tower.bulletBoxCount);
        g.f.Host.Step();
        Assert.Equal(0, g.tower.bulletBoxCount);
        // One box a frame, and one frame to go round from the first stack to the last.
        g.f.Host.Step(stacks.Count + 3);
        Assert.True(stacks.All(s => s.IsEmpty()), $"left: {string.Join(",", stacks.Select(s => s.Count))}");
        Assert.Equal(0, g.tower.bulletsAmount);
        Assert.Equal(0, g.Shots);
    }

    /// <summary>
    /// Each full ten bullets make a box: 25 gives 2, 9 gives none and 30 gives 3. The rest is kept
    /// in bulletsAmount alone.
    /// </summary>
    [Theory]
    [InlineData(25, 2)]
    [InlineData(9, 0)]
    [InlineData(30, 3)]
    public void BulletsRestoredFromTheSaveRebuildTheirBoxes(int bullets, int boxes)
    {
        using var g = new Ground();
        var record = new SavedEntityData();
        // The keys begin with the id "t" that Ground gave the tower.
        record.SetValue("t_bullets", bullets);
        record.SetValue("t_level", 1);
        // Everyone ever delivered, not the soldiers standing: at level 1 only 2 of the 3 are seen.
        record.SetValue("t_total_workers", 3);
        g.tower.LoadSavedState(ref record);
        Assert.Equal(boxes, g.tower.Restock.ammoStacks.Sum(s => s.Count));
        Assert.Equal(bullets, g.tower.bulletsAmount);
        Assert.Equal(bullets.ToString(), g.tower.bulletsUi.DisplayText);
        // Levels count from 0 in the record and from 1 on the label.
        Assert.Equal("LEVEL 2", g.tower.levelLabel.text);
        Assert.Equal(2, g.tower.workers.Count); // slots 0 and 1 at level 1
        Assert.Equal(0.4f, g.tower.productionTime, 3);
        // Holds for 9 bullets too, where no box is left: the hint goes by bullets, not boxes.
        Assert.False(g.tower.noAmmoHint.ActiveSelf);

        // A new record, read with defaults that differ from the expected values, so a key that was
        // not written fails the test.
        var back = new SavedEntityData();
        g.tower.SaveState(ref back);
        Assert.Equal(bullets, back.GetValue("t_bullets", -1));
        Assert.Equal(1, back.GetValue("t_level", -1));
        Assert.Equal(3, back.GetValue("t_total_workers", -1));
        Assert.False(back.GetValue("t_super_soldier", true));
    }

    [Fact]
    public void AWellStockedTowerKeepsEveryBoxButItsPilesStandLowerThanItsPlatform()
    {
        using var g = new Ground();
        var record = new SavedEntityData();
        record.SetValue("t_bullets", 1591);
        record.SetValue("t_total_workers", 1);
        g.tower.LoadSavedState(ref record);
        var piles = g.tower.Restock.ammoStacks;
        // 1591 / 10 gives 159 boxes, with one bullet over.
        Assert.Equal(159, piles.Sum(s => s.Count));

        // A few boxes a pile in sight, and the flights of more aim at a full pile's top, not up in the sky.
        var shown = piles.SelectMany(s => s.items).Where(b => b.gameObject.ActiveInHierarchy).ToList();
        Assert.Equal(piles.Count * TowerTemplate.PileHeight, shown.Count);
        foreach (var pile in piles)
            Assert.InRange(pile.GetNextPositionTransform().position.Y, 0.5f, TowerTemplate.PlatformHeight - 0.5f);
        Assert.All(shown, b => Assert.InRange(b.transform.position.Y, 0f, TowerTemplate.PlatformHeight - 0.8f));

        // Shooting uses the boxes waiting out of sight first: the piles stay full until the last few.
        g.tower.bulletBoxCount = 0;
        g.tower.RemoveAmmo();
        g.f.Host.Step();
        Assert.Equal(158, piles.Sum(s => s.Count));
        Assert.Equal(shown.Count, piles.SelectMany(s => s.items).Count(b => b.gameObject.ActiveInHierarchy));
    }

    [Fact]
    public void SurvivorsFillTheBarAndTheTowerLevelsUpWithANewSoldier()
    {
        using var g = new Ground();
        var bar = new List<float>();
        // Three shooters meet the first level's need, but the bar trails behind: after three
        // frames it is at 3/60 at most, so the level comes only during the wait below.
        for (int i = 0; i < 3; i++)
        {
            g.tower.InstantiateShooter();
            g.f.Host.Step();
            bar.Add(g.tower.barFillCurrentValue);
            Assert.True(bar[^1] <= (i + 1) / 60f + 1e-4f, "the bar moves at most one unit a second");
        }
        Assert.True(g.f.Host.StepUntil(() => g.tower.currentLevel == 1, 120));
        // Three were added but two stand: one soldier for each level reached.
        Assert.Equal(2, g.tower.workers.Count);
        Assert.NotNull(g.tower.workersPositions.GetChild(1).GetComponentInChildren<WorkerBase>());
        // The next level asks for 5 in all, previousAmountWorkers keeps the 3 already met, and the
        // bar starts again from 0.
        Assert.Equal(3 + 2, g.tower.workersAmountToLevelUp);
        Assert.Equal(3, g.tower.previousAmountWorkers);
        Assert.Equal(0f, g.tower.barFillCurrentValue);
        Assert.Equal("LEVEL 2", g.tower.levelLabel.text);
        Assert.True(g.tower.visualUpgrades[0].ActiveSelf);
    }

    [Fact]
    public void DeliveredSurvivorsBecomeSoldiersAndOneSpecialSurvivorTheSpecialSoldier()
    {
        using var g = new Ground();
        var zone = g.tower.GetComponent<TowerInteractionController>();
        // Two special survivors with an ordinary one between them, so that the second special one
        // meets a tower that already has its special soldier.
        g.f.GiveSurvivors(1, special: true);
        g.f.GiveSurvivors(1);
        g.f.GiveSurvivors(1, special: true);
        g.f.Enter(zone);
        Assert.True(g.f.Host.StepUntil(() => g.tower.totalWorkers == 3, 60 * 6));
        g.f.Host.StepSeconds(1f);
        Assert.True(g.tower.hasSpecialSoldier);
        Assert.Equal(0, g.f.Player.stackSurvivors.Count);
        Assert.Equal(0, zone.queue);
        // One special soldier; the second special survivor became an ordinary one.
        Assert.Single(g.tower.workers, w => w.gameObject.name == "Special Soldier");
    }

    /// <summary>Cakes and dough from the shop ride on the same back as survivors; they never become soldiers or workers.</summary>
    [Fact]
    public void TheShopsGoodsOnThePlayersBackStayThereAtTowersAndStations()
    {
        using var g = new Ground();
        g.f.GiveSurvivors(1);
        // The goods lie on top of the survivor, so the tower has to reach past them to take it.
        g.f.Player.stackSurvivors.Push(EngineObject.Instantiate(StoreItemTemplates.Product()));
        g.f.Player.stackSurvivors.Push(EngineObject.Instantiate(StoreItemTemplates.Ingredient()));
        g.f.Enter(g.tower.GetComponent<TowerInteractionController>());
        g.f.Host.StepSeconds(6f);
        Assert.Equal(1, g.tower.totalWorkers);
        Assert.Equal(2, g.f.Player.stackSurvivors.Count);
        Assert.All(g.f.Player.stackSurvivors.items, i => Assert.True(i.Is(ResourceType.Basic)));

        var station = EngineObject.Instantiate(AmmoStationTemplate.Create("s", AmmoWorkerTemplate.Create(), AmmoBoxTemplate.Create(10), 3, 4),
            new Vector3(0f, 0f, -30f), Quaternion.Identity).GetComponent<AmmoCreatorController>();
        g.f.Host.Step();
        g.f.Enter(station.GetComponent<AmmoWorkersRestockInteractionController>());
        g.f.Host.StepSeconds(4f);
        // The only survivor has already gone to the tower, so the station finds nothing but goods
        // and must take none.
        Assert.Empty(station.workers);
        Assert.Equal(2, g.f.Player.stackSurvivors.Count);
    }

    [Fact]
    public void BoxesDeliveredToTheTowerLandOnItsStacksAndAddTheirBullets()
    {
        using var g = new Ground();
        var zone = g.tower.Restock;
        // One box more than the tower has stacks: the last goes round onto the first stack again.
        int boxes = zone.ammoStacks.Count + 1;
        g.f.GiveBoxes(boxes, bullets: 10);
        g.f.Enter(zone);
        Assert.True(g.f.Host.StepUntil(() => g.tower.bulletsAmount == 10 * boxes && zone.queue == 0, 60 * (boxes + 3)));
        // With 4 stacks, for example, 5 boxes would give 2, 1, 1, 1.
        Assert.Equal(new[] { 2 }.Concat(Enumerable.Repeat(1, boxes - 2)), zone.ammoStacks.Select(s => s.Count));
        Assert.Equal(1, zone.stackIndex);
        Assert.Equal(0, g.f.Player.stackAmmo.Count);
        Assert.False(g.tower.noAmmoHint.ActiveSelf);
    }
}
