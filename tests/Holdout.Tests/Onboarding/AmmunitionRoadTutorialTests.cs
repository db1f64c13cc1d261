/*
 * Runs the ammunition road tutorial in small levels written here as JSON. One test loads a level
 * and checks which objects the script's steps were bound to. The playing tests run a
 * PlaygroundDriver, with progress kept in a preference store under
 * OnboardingManager.ActionIndexKey, and finish steps by setting stacks, money and levels directly.
 * The last two feed mistaken files to the loader and check the message and the line it gives.
 * Steps are addressed by index throughout, so adding or moving one in the script shifts the
 * numbers in many places here.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Onboarding;

/// <summary>
/// The tutorial of the ammunition road and the first tile (content/tutorials/ammunition-road.json) in a level that
/// has what it names: steps that take the level's tower, ammo station, survivors, the player's stacks and a tile.
/// </summary>
public class AmmunitionRoadTutorialTests
{
    /// <summary>
    /// The object and tile names are the ones the script's steps look up, so renaming one here
    /// makes the load fail. The comma after the last object is part of the text, so the loader has
    /// to accept it.
    /// </summary>
    private const string Level = """
        { "name": "Road", "id": "level.road", "stages": [ { "name": "Camp", "start": [0, 0, 0],
            "grid": { "cell": 8, "columns": 3, "rows": 1, "origin": [0, 0, 0], "open": [[0, 0]], "price": 60,
                      "tiles": [ { "cell": [1, 0], "price": 60, "name": "First Tile" }, { "cell": [2, 0], "price": 60, "name": "Second Tile" } ] },
            "objects": [
              { "template": "survivor-spawner", "name": "Survivors", "at": [-2, 0, 2], "pack": 2 },
              { "template": "ammo-station", "name": "Ammo Station", "at": [2, 0, 2] },
              { "template": "tower", "name": "Tower", "at": [0, 0, 3] },
              { "template": "upgrade-place", "name": "Capacity Place", "at": [-2, 0, -2] },
              { "template": "coin-pile", "name": "West Money", "id": "t_west_money", "at": [8, 0, 0], "amount": 50 },
            ] } ],
          "tutorial": "ammunition-road" }
        """;

    [Fact]
    public void TheScriptsStepsTakeTheLevelsObjectsByName()
    {
        using var d = new Holdout.Tests.Player.PlaygroundDriver();
        // The steps that watch the player's stacks get them through this context, which is why the
        // driver's player is handed in instead of being looked up in the file.
        var context = new LevelContext { money = d.Level.moneyData, player = d.Player };
        var definition = LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(Level), "road.json", context);
        var template = definition.template;
        var manager = template.GetComponentInChildren<OnboardingManager>(true);
        var steps = manager.actions;
        Assert.Equal(12, steps.Count);
        var tower = template.GetComponentInChildren<TowerController>(true);
        var station = template.GetComponentInChildren<AmmoCreatorController>(true);
        // A tile's object is named after its cell, "Tile 1,0", while the script knows it by the
        // file's name, "First Tile". Single also fails if two objects share the name.
        var tile = template.GetComponentsInChildren<UnlockableController>(true).Single(u => u.gameObject.name == "Tile 1,0");
        Assert.Same(d.Player.stackSurvivors, ((GetSurvivorOnboardingAction)steps[0]).stack);
        Assert.Equal("Survivors", ((GetSurvivorOnboardingAction)steps[0]).survivorsSpawners.name);
        Assert.Same(station, ((AddToStationSurvivorOnboardingAction)steps[1]).station);
        // The station step holds the rescue step itself, whose line is shown when the player comes
        // empty-handed.
        Assert.Same(steps[0], ((AddToStationSurvivorOnboardingAction)steps[1]).action);
        Assert.Same(d.Player.stackAmmo, ((CheckStackOnboardingAction)steps[2]).stack);
        Assert.Same(tower, ((GetNextLevelTowerOnboardingAction)steps[3]).station);
        Assert.Same(tower, ((CheckStationAmmoOnboardingAction)steps[4]).station);
        // This money step asks for a fixed 100, while the one at index 10 is tied to the second
        // tile and follows that tile's price.
        Assert.Equal(100f, ((GetMoneyOnboardingAction)steps[5]).amount.amount);
        Assert.Same(tile, ((CheckUnlockedOnboardingAction)steps[6]).unlockable);
        Assert.Same(tile.transform, steps[6].target);
        Assert.Equal("West Money", steps[7].target.gameObject.name);
        Assert.Equal("Capacity Place", ((CheckUpgradeLevelOnboardingAction)steps[8]).place.gameObject.name);
        // The step at index 3 has the same type, so this one needs level 2; otherwise the tower's
        // first level would already satisfy it.
        Assert.Equal(2, ((GetNextLevelTowerOnboardingAction)steps[9]).level);
        var second = template.GetComponentsInChildren<UnlockableController>(true).Single(u => u.gameObject.name == "Tile 2,0");
        Assert.Same(second, ((GetMoneyOnboardingAction)steps[10]).unlockable);
        Assert.Same(second, ((CheckUnlockedOnboardingAction)steps[11]).unlockable);
        // Each tile step falls back on the money step before it.
        Assert.Same(steps[5], ((CheckUnlockedOnboardingAction)steps[6]).whileShort);
        Assert.Same(steps[10], ((CheckUnlockedOnboardingAction)steps[11]).whileShort);
    }

    /// <summary>
    /// Makes a bare item that serves for the survivor stack and the ammunition stack alike, since
    /// pushing it is enough to move the steps that watch either one.
    /// </summary>
    private static ResourceController Item()
    {
        var r = new SceneObject("Item").AddComponent<ResourceController>();
        r.resourceType = ResourceType.Product;
        return r;
    }

    [Fact]
    public void TheRoadIsTaughtStepByStepPointingAtEachPlaceAndResumesWhereThePlayerLeftIt()
    {
        using var files = new Holdout.Tests.Levels.LevelFiles(("01-road.json", Level));
        // The store and the data folder live outside both drivers, so the second driver finds what
        // the first one left behind.
        var prefs = new MemoryPreferenceStore();
        using var folder = new Holdout.Tests.Persistence.TempDataFolder();
        OnboardingManager tutorial;
        using (var d = new Holdout.Tests.Player.PlaygroundDriver(prefs, folder, levelFolder: files.Path))
        {
            tutorial = d.World.FindFirst<OnboardingManager>();
            var tower = d.World.FindFirst<TowerController>();
            var station = d.World.FindFirst<AmmoCreatorController>();
            // The first target is a survivor, which may not be there yet at the start, so the test
            // waits up to 120 steps for one.
            Assert.True(d.Host.StepUntil(() => tutorial.CurrentAction?.Target != null, 120), "the first step has no target");
            Assert.Equal("Rescue a survivor", tutorial.CurrentAction.gameObject.name);
            Assert.True(tutorial.CurrentAction.Target.GetComponent<SurvivorController>() != null, $"the first step points at {tutorial.CurrentAction.Target.gameObject.name}");

            d.Player.stackSurvivors.Push(Item());
            d.Host.Step(2);
            Assert.Equal(1, tutorial.GetActionIndex());
            // At the zone that takes the survivor, not the middle of the station.
            Assert.Equal("Worker Zone", tutorial.CurrentAction.Target.gameObject.name);
            Assert.True(tutorial.CurrentAction.Target.IsChildOf(station.transform));
            // Putting a worker straight into the station's list ends the step without walking the
            // player there.
            station.workers.Add(new SceneObject("Worker").AddComponent<WorkerBase>());
            d.Host.Step(2);
            Assert.Equal(2, tutorial.GetActionIndex());
            // The index is already stored while the first driver is running, so resuming does not
            // depend on a save at shutdown.
            Assert.Equal(2, prefs.GetInt(OnboardingManager.ActionIndexKey));
        }

        // A restart resumes at the stored step, started afresh.
        using var again = new Holdout.Tests.Player.PlaygroundDriver(prefs, folder, levelFolder: files.Path);
        tutorial = again.World.FindFirst<OnboardingManager>();
        var t = again.World.FindFirst<TowerController>();
        var tile = again.World.FindAll<UnlockableController>().Single(u => u.gameObject.name == "Tile 1,0");
        again.Host.Step(2);
        Assert.Equal(2, tutorial.GetActionIndex());
        Assert.Equal("Pick up the ammunition", tutorial.CurrentAction.gameObject.name);
        again.Player.stackAmmo.Push(Item());
        again.Host.Step(2);
        Assert.Equal(3, tutorial.GetActionIndex());
        // Survivors first, then the tower once one is on the player's back.
        Assert.False(tutorial.CurrentAction.Target.IsChildOf(t.transform));
        // The survivor pushed before the restart is not on the new player's back, so the tower
        // step pointed away from the tower until this push.
        again.Player.stackSurvivors.Push(Item());
        again.Host.Step(2);
        Assert.Equal("Survivor Zone", tutorial.CurrentAction.Target.gameObject.name);
        Assert.True(tutorial.CurrentAction.Target.IsChildOf(t.transform));
        t.currentLevel = 1;
        again.Host.Step(2);
        Assert.Equal(4, tutorial.GetActionIndex());
        t.bulletsAmount = 10;
        again.Host.Step(2);
        Assert.Equal(5, tutorial.GetActionIndex());
        // Exactly the 100 the step asks for, which shows that reaching the amount is enough.
        again.Level.money.AddAmount(100f);
        again.Host.Step(2);
        Assert.Equal(6, tutorial.GetActionIndex());
        Assert.Same(tile.transform, tutorial.CurrentAction.Target);
        tile.Unlock();
        // The index goes from 6 to 8 here: the unlock ends one step and the money step after it is
        // already met.
        again.Host.Step(2);
        // The first tile opened without spending: the money on hand already holds the new ground's 50.
        Assert.Equal(8, tutorial.GetActionIndex());
        Assert.Equal("Capacity Place", tutorial.CurrentAction.Target.gameObject.name);
        var capacity = again.World.FindFirst<UpgradeInteractionController>().upgrade;
        Assert.NotNull(capacity);
        // Thirty idle steps show that the step waits for the upgrade and does not run out by
        // itself.
        again.Host.Step(30);
        Assert.Equal(8, tutorial.GetActionIndex());
        capacity.currentLevel = 1;
        again.Host.Step(2);
        Assert.Equal(9, tutorial.GetActionIndex());
        // A second soldier: the tower's first level does not finish this step.
        again.Host.Step(30);
        Assert.Equal(9, tutorial.GetActionIndex());
        // The money is taken away before the tower reaches level 2; with the 100 still in hand,
        // the next step would be met at once and its arrow could not be checked.
        again.Level.money.SetAmount(0f);
        t.currentLevel = 2;
        again.Host.Step(2);
        // Short of the second tile's 60, the arrow leads along the road, not to a sign that cannot be paid.
        Assert.Equal(10, tutorial.GetActionIndex());
        var second = again.World.FindAll<UnlockableController>().Single(u => u.gameObject.name == "Tile 2,0");
        Assert.NotSame(second.transform, tutorial.CurrentAction.Target);
        // 59 stays one short of the price of 60, and the single coin added afterwards reaches it,
        // so both sides of the limit are checked.
        again.Level.money.AddAmount(59f);
        again.Host.Step(2);
        Assert.Equal(10, tutorial.GetActionIndex());
        again.Level.money.AddAmount(1f);
        again.Host.Step(2);
        Assert.Equal(11, tutorial.GetActionIndex());
        Assert.Same(second.transform, tutorial.CurrentAction.Target);
        second.Unlock();
        again.Host.Step(2);
        Assert.True(tutorial.onBoardingComplete);
        // The stored index ends at 12, one past the last step's index of 11, and that value means
        // the tutorial is done.
        Assert.Equal(12, prefs.GetInt(OnboardingManager.ActionIndexKey));
    }

    // The open yard between two locked tiles: "Second Tile" to the west, "First Tile" to the east.
    private const string YardBetweenTiles = """
        { "name": "Yard", "id": "level.yard", "stages": [ { "name": "Camp", "start": [8, 0, 0],
            "grid": { "cell": 8, "columns": 3, "rows": 1, "origin": [0, 0, 0], "open": [[1, 0]], "price": 60,
                      "tiles": [ { "cell": [0, 0], "price": 60, "name": "Second Tile" }, { "cell": [2, 0], "price": 60, "name": "First Tile" } ] },
            "objects": [
              { "template": "survivor-spawner", "name": "Survivors", "at": [8, 0, 3], "pack": 1 },
              { "template": "ammo-station", "name": "Ammo Station", "at": [10, 0, -2] },
              { "template": "tower", "name": "Tower", "at": [6, 0, -2] },
              { "template": "upgrade-place", "name": "Capacity Place", "at": [8, 0, 3.5] },
              { "template": "coin-pile", "name": "West Money", "id": "t_west_money", "at": [16, 0, 2], "amount": 50 },
            ] } ],
          "tutorial": "ammunition-road" }
        """;

    /// <summary>
    /// The player starts at x = 8 and stands 3 m to either side: x = 5 is beside the western
    /// "Second Tile", x = 11 beside the eastern "First Tile". Each case pairs a step with one of
    /// these places and the money that should be gone afterwards.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0f)]    // the first step: the price zone beside the path keeps the newcomer's money
    [InlineData(6, 5f, 0f)]    // the step that opens the first tile: another tile still takes nothing
    [InlineData(6, 11f, 40f)]  // ... and the first tile takes what the player holds
    [InlineData(10, 5f, 0f)]   // the money step before the second tile: no tile takes the money being saved
    [InlineData(11, 11f, 0f)]  // the step that opens the second tile: the first takes nothing then
    [InlineData(11, 5f, 40f)]  // ... and the second takes the money
    public void WhileTheTutorialRunsOnlyTheTileItAsksForTakesMoney(int step, float standAtX, float expectedPaid)
    {
        using var files = new Holdout.Tests.Levels.LevelFiles(("01-yard.json", YardBetweenTiles));
        var prefs = new MemoryPreferenceStore();
        // The index has to be in the store before the driver is created, so that the tutorial
        // resumes at this step.
        prefs.SetInt(OnboardingManager.ActionIndexKey, step);
        using var d = new Holdout.Tests.Player.PlaygroundDriver(prefs, levelFolder: files.Path);
        var tutorial = d.World.FindFirst<OnboardingManager>();
        // 40 is below the price of 60, so a tile can take all of it and stay locked. That keeps
        // the tutorial on the step under test, which the index check below relies on.
        d.Level.money.SetAmount(40f);
        Assert.True(d.StopAt(new Vector3(standAtX, 0f, 0f), 0.3f), $"stopped at {d.PlayerPosition}");
        // The wait must be long enough for a tile to take the whole 40, as two cases expect;
        // otherwise a zero in the others would prove little.
        d.Host.Step(60 * 4);
        Assert.Equal(step, tutorial.GetActionIndex());
        Assert.Equal(40f - expectedPaid, d.Money);
    }

    [Theory]
    [InlineData(5, false)]   // collecting the first tile's money: crossing the place keeps it
    [InlineData(6, false)]   // opening the first tile: the same
    [InlineData(8, true)]    // the step that teaches it: it sells
    [InlineData(11, true)]   // past that step
    [InlineData(12, true)]   // the tutorial done
    public void WhileTheTutorialRunsTheCapacityPlaceSellsOnlyFromTheStepThatTeachesIt(int step, bool sells)
    {
        using var files = new Holdout.Tests.Levels.LevelFiles(("01-yard.json", YardBetweenTiles));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, step);
        using var d = new Holdout.Tests.Player.PlaygroundDriver(prefs, levelFolder: files.Path);
        var place = d.World.FindFirst<UpgradeInteractionController>();
        d.Host.Step(2);
        var upgrade = place.upgrade;
        Assert.NotNull(upgrade);
        // With 1000 in hand the money step at index 5 is already met, but the step after it needs
        // the tile opened, so the tutorial still stands before the step that teaches this place.
        d.Level.money.SetAmount(1000f);
        Assert.True(d.StopAt(place.transform.position, 0.3f), $"stopped at {d.PlayerPosition}");
        d.Host.Step(60 * 3);
        // Exactly one level is expected after the whole wait, not just at least one.
        Assert.Equal(sells ? 1 : 0, upgrade.currentLevel);
        // Checked apart from the level, so that money taken without an upgrade, or an upgrade
        // given for nothing, fails as well.
        Assert.Equal(sells, d.Money < 1000f);
    }

    // Resumed at "Bring the survivor to the ammo station" with no survivor on the back (the one carried was not kept
    // over the restart): the guides lead to the survivors, with the rescue step's line, until one is picked up.
    [Fact]
    public void EmptyHandedTheStationStepLeadsBackToTheSurvivors()
    {
        using var files = new Holdout.Tests.Levels.LevelFiles(("01-road.json", Level));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 1);
        using var d = new Holdout.Tests.Player.PlaygroundDriver(prefs, levelFolder: files.Path);
        var tutorial = d.World.FindFirst<OnboardingManager>();
        // The hint is looked up with inactive objects included, so it is found even while it is
        // hidden.
        var hint = d.World.FindFirst<TutorialHint>(includeInactive: true);
        d.Host.Step(2);
        // Just after resuming, the step still points at its own zone; the turn to a survivor is
        // allowed up to 120 steps.
        Assert.Equal("Worker Zone", tutorial.CurrentAction.Target.gameObject.name);
        Assert.True(d.Host.StepUntil(() => tutorial.CurrentAction.Target.GetComponent<SurvivorController>() != null, 120),
            $"empty-handed, the step still points at {tutorial.CurrentAction.Target.gameObject.name}");
        // One more step lets the label catch up with the new target.
        d.Host.Step();
        Assert.Equal("Rescue a survivor", hint.label.text);
        // Leading back changes only the target and the line; the tutorial itself stays on the
        // station step.
        Assert.Equal(1, tutorial.GetActionIndex());

        d.Player.stackSurvivors.Push(Item());
        d.Host.Step(2);
        Assert.Equal("Worker Zone", tutorial.CurrentAction.Target.gameObject.name);
        Assert.Equal("Bring the survivor to the ammo station", hint.label.text);
    }

    [Fact]
    public void ShortOfTheTilesPriceTheTileStepLeadsToTheMoneyAndBackToTheTileOnceItIsThere()
    {
        using var files = new Holdout.Tests.Levels.LevelFiles(("01-yard.json", YardBetweenTiles));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(OnboardingManager.ActionIndexKey, 6);
        using var d = new Holdout.Tests.Player.PlaygroundDriver(prefs, levelFolder: files.Path);
        var tutorial = d.World.FindFirst<OnboardingManager>();
        var hint = d.World.FindFirst<TutorialHint>(includeInactive: true);
        // In this yard "Tile 2,0" is the "First Tile": the script goes by the names in the file,
        // not by the order of the cells.
        var tile = d.World.FindAll<UnlockableController>().Single(u => u.gameObject.name == "Tile 2,0");
        // The coin is found by its tag and lies in the open cell, while the level's own West Money
        // lies on the tile that is still locked.
        var coin = new SceneObject("Dropped Coin") { tag = "coin" };
        coin.transform.position = new Vector3(8f, 0f, 2f);
        // Exactly the tile's price, so the step has no reason to send the player for money yet.
        d.Level.money.SetAmount(60f);
        d.Host.Step(2);
        Assert.Same(tile.transform, tutorial.CurrentAction.Target);
        Assert.Equal("Open the next tile", hint.label.text);

        // The money went elsewhere on the way: the coins, and the money step's line.
        d.Level.money.SetAmount(20f);
        d.Host.Step(2);
        Assert.Equal(6, tutorial.GetActionIndex());
        Assert.Same(coin.transform, tutorial.CurrentAction.Target);
        Assert.Equal("Collect the money", hint.label.text);
        Assert.True(tutorial.arrow.gameObject.ActiveInHierarchy);

        // With the price in hand again the target returns to the tile, so the detour is decided by
        // the current money and not remembered.
        d.Level.money.SetAmount(60f);
        d.Host.Step(2);
        Assert.Same(tile.transform, tutorial.CurrentAction.Target);
        Assert.Equal("Open the next tile", hint.label.text);
    }

    /// <summary>
    /// The cases are an object that does not exist, an object without the component the step needs,
    /// and a step that is not among the earlier ones; a lone step has none before it.
    /// </summary>
    [Theory]
    [InlineData("{ \"step\": \"CheckStationAmmoOnboardingAction\", \"set\": { \"station\": \"Nowhere\" } }", "there is no object named 'Nowhere'")]
    [InlineData("{ \"step\": \"CheckStationAmmoOnboardingAction\", \"set\": { \"station\": \"Survivors\" } }", "'Survivors' has no TowerController")]
    [InlineData("{ \"step\": \"AddToStationSurvivorOnboardingAction\", \"set\": { \"action\": \"Later\" } }", "there is no earlier tutorial step named 'Later'")]
    public void AStepThatNamesWhatTheLevelDoesNotHaveIsAMistakeInTheFile(string step, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        // The line break before "tutorial" puts the mistaken step on the second line, which is
        // what the "t.json:2:" check below counts on. The steps are written in place here instead
        // of naming a tutorial file.
        string text = "{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0], \"objects\": [ { \"template\": \"survivor-spawner\", \"name\": \"Survivors\", \"at\": [0, 0, 0] } ] } ],\n \"tutorial\": [ " + step + " ] }";
        // The mistake must surface while loading, not when the player reaches the step.
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("t.json:2:", e.Message);
    }

    /// <summary>
    /// A name with path characters is refused for its form, while a well-formed name without a file
    /// gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("\"../levels/01-playground\"", "a tutorial is named by letters, digits")]
    [InlineData("\"no-such-tutorial\"", "there is no tutorial 'no-such-tutorial'")]
    public void ATutorialFileIsNamedPlainlyAndMustExist(string name, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        // The tutorial's name again stands on the second line, so the reported position can be
        // told from a default of line one.
        string text = "{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0] } ],\n \"tutorial\": " + name + " }";
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context));
        Assert.StartsWith("t.json:2:", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
