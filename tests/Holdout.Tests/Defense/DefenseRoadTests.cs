/*
 * Plays one long session through the joystick and then restarts the game to see that its results
 * were stored. In the first run DefenseDriver walks the player from the survivors' camp to the
 * ammo station, the tower and the dropped coins, and waits for an auto-save. The second run opens
 * the same data folder and preference store and compares the level with the numbers kept from the
 * first. The stages build on each other: workers make boxes, boxes become bullets, bullets clear
 * the pack, and the pack leaves the money.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Defense;

public class DefenseRoadTests
{
    [Fact]
    public void TheAmmunitionRoadFromTheFirstSurvivorsToTheMoneyAndBackAfterARestart()
    {
        // The folder and the preferences are declared outside both runs, because they are what
        // carries the state from one driver to the next.
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        int towerLevel, towerBullets, towerSurvivors, stationWorkers;
        float money;
        // This driver must be disposed before the second one opens the folder; its Dispose waits
        // for a save still being written.
        using (var d = new DefenseDriver(folder, prefs))
        {
            var L = d.Level;
            Assert.Equal(10f, d.Money);
            Assert.Equal(L.ZombiePack, L.zombies.currentUnitsCount);
            Assert.Equal(L.SurvivorPack, L.survivors.currentUnitsCount);

            // Up the west side to the camp; stand by survivors until three are on the player's back.
            d.Via(new Vector3(-10f, 0f, 6f), new Vector3(-10f, 0f, 15f));
            // Six tries for three survivors leave room for some that die before the player gets to
            // them. The search runs anew on each try, so one already rescued or dead is not chosen
            // again.
            for (int tries = 0; tries < 6 && d.Player.stackSurvivors.Count < 3; tries++)
            {
                var next = L.survivors.GetComponentsInChildren<SurvivorController>().FirstOrDefault(s => s.alive && !s.rescued);
                Assert.NotNull(next);
                // Walking ends within 0.9 units, or sooner if the survivor is rescued or gone. The
                // wait after it gives the pick-up up to 120 steps to happen.
                d.StopAt(next.transform.position, until: () => next.rescued || !next.IsAlive() || Near(d, next.transform, 0.9f));
                d.Host.StepUntil(() => next.rescued || !next.IsAlive(), 120);
            }
            // A queue of zero means no survivor is still on the way to the player's back, so the
            // count below is final.
            Assert.True(d.Host.StepUntil(() => SurvivorPickController.queue == 0, 60));
            Assert.Equal(3, d.Player.stackSurvivors.Count);
            Assert.True(d.Player.alive, "the player was caught on the way");

            // Back into the yard: two survivors to the ammo station (all that a new station has room for), the
            // third to the tower.
            d.Via(new Vector3(-10f, 0f, 6f));
            var tower = L.tower;
            var station = L.station;
            var workerZone = station.transform.position + AmmoStationTemplate.WorkerZoneOffset;
            // With a condition given, StopAt does not end on arrival but keeps steering to the
            // zone until the condition holds or its frames run out.
            Assert.True(d.StopAt(workerZone, until: () => station.currentWorkerPos == 2), "the station did not take two workers");
            // Two more seconds beside the full station show that the third survivor is not taken.
            d.Host.StepSeconds(2f);
            Assert.Equal(2, station.currentWorkerPos);
            Assert.Equal(1, d.Player.stackSurvivors.Count);
            var towerZone = tower.transform.position + TowerTemplate.SurvivorZoneOffset;
            Assert.True(d.StopAt(towerZone, until: () => tower.totalWorkers == 1), "no survivor went to the tower");
            Assert.Single(tower.workers);
            Assert.Equal(0, d.Player.stackSurvivors.Count);

            // The station makes boxes; pick three.
            var pickZone = station.transform.position + AmmoStationTemplate.PickZoneOffset;
            // The boxes may still have to be made, one every 2 seconds with two workers, so the
            // player waits in the zone for them.
            Assert.True(d.StopAt(pickZone, until: () => d.Player.stackAmmo.Count >= 3), "no boxes were picked");

            // To the tower's ammunition zone: every box becomes ten bullets.
            var ammoZone = tower.transform.position + TowerTemplate.AmmoZoneOffset;
            Assert.True(d.StopAt(ammoZone, until: () => d.Player.stackAmmo.Count == 0), "the boxes stayed on the player's back");
            // An empty back only means that the boxes have left the player. The queue reaches zero
            // once the tower has received them, and the bullets are read after that.
            Assert.True(d.Host.StepUntil(() => tower.Restock.queue == 0, 120));
            Assert.True(tower.bulletsAmount > 0);
            int delivered = tower.bulletsAmount;

            // The tower clears the pack.
            Assert.True(d.Host.StepUntil(() => L.zombies.currentUnitsCount == 0, 60 * 60), $"{L.zombies.currentUnitsCount} zombies still standing");
            Assert.True(tower.bulletsAmount < delivered, $"bullets {tower.bulletsAmount} of {delivered}");
            d.Host.StepSeconds(1.5f);

            // The money they dropped: walk over every coin.
            float before = d.Money;
            // Copied into a list because coins vanish as they are collected. For the same reason
            // the loop below checks each coin again, as one may be picked up on the way to
            // another.
            var coins = d.World.FindAll<CollectibleController>().Where(c => c.collectableType == CollectableType.receive && !c.collected).ToList();
            Assert.Equal(L.ZombiePack * 2, coins.Count);
            // Round the tower's east side first: its platform stands between the yard and the pack's ground.
            d.Via(new Vector3(9.5f, 0f, 8.5f), new Vector3(9.5f, 0f, 13f));
            foreach (var c in coins)
                if (c.IsAlive() && !c.collected) d.StopAt(c.transform.position, until: () => !c.IsAlive() || c.collected, maxFrames: 60 * 10);
            // The money can arrive some time after the coin is touched, so the total is polled for
            // up to 240 steps.
            Assert.True(d.Host.StepUntil(() => d.Money >= before + coins.Count * L.LootCoinValue, 240), $"money {d.Money}, player {d.PlayerPosition}, coins {string.Join(" ", coins.Select(c => c.IsAlive() ? $"{c.transform.position}/{c.collectCollider.enabled}/{c.collected}" : "gone"))}");

            // Back in the yard, close enough to the pack's ground that no new pack comes (so the tower rests); the
            // next auto-save writes it all.
            d.Via(new Vector3(9.5f, 0f, 13f), new Vector3(9.5f, 0f, 7f));
            d.StopAt(new Vector3(2f, 0f, 5f), 1f);
            // Nearer than RefillMinDistance the spawner brings no new pack. Without one the tower
            // does not fire, and its bullet count holds still while the save is awaited.
            Assert.True(Vector3.Distance(d.PlayerPosition, L.zombies.transform.position) < Spawner.RefillMinDistance);
            Assert.Equal(0, L.zombies.currentUnitsCount);
            var file = Path.Combine(folder.Path, "save_data.json");
            // Matches the text of the file, in which 10 would stand as 10.0, whatever the
            // machine's number format.
            string moneyKey = "\"money_amount\":" + d.Money.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(d.Host.StepUntil(() =>
            {
                // Waiting for the background work first avoids reading a half-written file. An
                // earlier auto-save may hold older values, so the check repeats until money and
                // bullets both match.
                TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
                return File.Exists(file) && File.ReadAllText(file).Contains(moneyKey)
                    && File.ReadAllText(file).Contains("\"tower_a_bullets\":" + tower.bulletsAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }, 60 * 6), "the road was not saved: " + (File.Exists(file) ? File.ReadAllText(file) : "no file") + $" bullets {tower.bulletsAmount}");
            // Copied out now, since the objects go away with the first driver.
            towerLevel = tower.currentLevel;
            towerBullets = tower.bulletsAmount;
            towerSurvivors = tower.totalWorkers;
            stationWorkers = station.currentWorkerPos;
            money = d.Money;
        }

        using (var again = new DefenseDriver(folder, prefs))
        {
            var L = again.Level;
            Assert.Equal(money, again.Money);
            Assert.Equal(towerLevel, L.tower.currentLevel);
            Assert.Equal(towerBullets, L.tower.bulletsAmount);
            Assert.Equal(towerSurvivors, L.tower.totalWorkers);
            Assert.Equal(towerSurvivors, L.tower.workers.Count);
            Assert.Equal(stationWorkers, L.station.currentWorkerPos);
            Assert.Equal(stationWorkers, L.station.workers.Count);
            // Whole division: with ten bullets to a box, 27 bullets would show as two boxes on the
            // tower.
            Assert.Equal(towerBullets / TowerController.BulletsPerBox, L.tower.Restock.ammoStacks.Sum(s => s.Count));
            Assert.Equal(towerBullets.ToString(System.Globalization.CultureInfo.InvariantCulture), L.tower.bulletsUi.DisplayText);
        }
    }

    /// <summary>
    /// IsAlive is tested first so that the position of a destroyed survivor is not read.
    /// </summary>
    private static bool Near(DefenseDriver d, Transform t, float within) => t.IsAlive() && DefenseDriver.Flat(t.position - d.PlayerPosition) < within;
}
