/*
 * Checks the level files and the tuning file, and the loader that reads them. The first test loads
 * each content folder as a whole and verifies saved ids, prices, templates, stage exits and, by a
 * walk over the tiles, that the ground is connected. The others feed small texts to the loader:
 * faulty ones must fail with file, line, path and reason, and good ones must set the named fields.
 * Level loading goes through a LevelContext whose money is the currency given to the loaded
 * objects.
 */
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Levels;

/// <summary>Every shipped level file: it loads, and its ground, prices, exits, ids and templates hold together.</summary>
public class ContentCheckTests
{
    /// <summary>
    /// Makes a fresh context for each folder and returns the levels that loaded. Faults are
    /// collected in the errors list, so the caller must check it as well as the levels.
    /// </summary>
    private static List<LevelDefinition> LoadShipped(string folder, out List<string> errors)
    {
        errors = new List<string>();
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        return LevelLibrary.LoadAll(context, errors, folder);
    }

    /// <summary>
    /// The folders of level files under content/, with how many files each ships at least, and whether they are test
    /// scenes' files (which say what the scene starts with in a "scene" block; the map's levels take it from tuning.json).
    /// </summary>
    public static IEnumerable<object[]> Folders() => new[]
    {
        new object[] { "levels", 2, false }, new object[] { "playground", 2, false }, new object[] { "scenes", 1, true }, new object[] { "store", 1, true },
    };

    /// <param name="name">The game's levels, the playground's, the defense ground's or the mall's.</param>
    [Theory]
    [MemberData(nameof(Folders))]
    public void EveryLevelFileLoadsAndHoldsTogether(string name, int shipped, bool scenes)
    {
        using var host = new HeadlessHost(seed: 1);
        // The files are read from beside the test binaries, so the build has to copy the content
        // folder there.
        string folder = Path.Combine(AppContext.BaseDirectory, "content", name);
        var files = LevelLibrary.Files(folder);
        // Without a minimum, a missing or empty folder would pass, since the loops below would
        // have nothing to check.
        Assert.True(files.Length >= shipped, $"expected the shipped level files next to the tests in {folder}");
        var levels = LoadShipped(folder, out var errors);
        Assert.Empty(errors);
        // Catches a file that is dropped without an error being recorded.
        Assert.Equal(files.Length, levels.Count);

        // Shared by the levels of one folder, because saved ids must be unique across files and
        // not only within one. The value remembers the file that used an id first, for the failure
        // message.
        var ids = new Dictionary<string, string>();
        foreach (var level in levels)
        {
            Assert.True(scenes == (level.scene != null),
                $"{level.file}: {(scenes ? "a test scene's file needs a 'scene' block" : "a level of the map has no 'scene' block")}");
            foreach (var (id, _) in level.savedIds)
                Assert.True(ids.TryAdd(id, level.file), $"{level.file}: the saved id '{id}' is also used by {ids.GetValueOrDefault(id)}");
            // A price may come without a position in the file, hence the null check on it; the
            // message then shows no line.
            foreach (var (what, price, at) in level.prices)
                Assert.True(price > 0f, $"{level.file}:{at?.line}: {what} costs {price}");
            foreach (var (template, at) in level.templates)
                Assert.True(TemplateRegistry.TryGet(template, out _), $"{level.file}:{at.line}: unknown template {template}");
            for (int s = 0; s < level.stages.Count; s++)
            {
                var stage = level.stages[s];
                bool last = s == level.stages.Count - 1;
                // Stages form a chain: with three stages the exit counts must be 1, 1 and 0.
                Assert.True(stage.exits == (last ? 0 : 1), $"{level.file}: stage {s} has {stage.exits} exits");
                // A stage without tiles has no ground to check, so the start and reachability
                // checks are skipped.
                if (stage.tiles.Count == 0) continue;
                // The start must be set, lie on a known tile and have that tile's value true,
                // which means open. This has to come before the Unreachable call, which reads the
                // start cell without a null check.
                Assert.True(stage.startCell is { } start && stage.tiles.TryGetValue(start, out bool open) && open,
                    $"{level.file}: the start of stage {s} is not on an open tile");
                var unreached = Unreachable(stage);
                Assert.True(unreached.Count == 0, $"{level.file}: stage {s}: tiles {string.Join(", ", unreached)} cannot be reached from the start");
            }
        }
    }

    /// <summary>Tiles not reached from the start tile by walking through neighbouring tiles (every tile can be opened).</summary>
    private static List<(int, int)> Unreachable(StageDefinition stage)
    {
        // A breadth-first walk. The start tile is marked as seen before the loop, and the queue is
        // filled from that same set. The start cell must not be null, or reading its value throws.
        var seen = new HashSet<(int c, int r)> { stage.startCell.Value };
        var queue = new Queue<(int c, int r)>(seen);
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            // Steps go to the four side neighbours, not diagonally. Closed tiles count too, since
            // only the key is looked up. Adding to the seen set returns false for a known tile, so
            // a tile is queued once and the loop ends. With tiles (0, 0), (1, 0), (1, 1) and (3,
            // 0) and a start at (0, 0), the result is (3, 0).
            foreach (var n in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
                if (stage.tiles.ContainsKey(n) && seen.Add(n)) queue.Enqueue(n);
        }
        return stage.tiles.Keys.Where(k => !seen.Contains(k)).ToList();
    }

    /// <summary>
    /// Each text holds one mistake, and line breaks inside the text put it on a known line. Lines
    /// count from 1, but indexes in the path count from 0. In the case of the id used twice, the
    /// object's id clashes with the level's own id. In the last case the closing brace is missing,
    /// and the comment before it shows that comments are not what fails.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"towr\", \"at\": [0, 0, 0] } ] } ] }",
        "t.json:2: stages[0].objects[0].template: unknown template 'towr'")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"coin\", \"at\": [0, 0, 0], \"amout\": 5 } ] } ] }",
        "t.json:2: stages[0].objects[0].amout: unknown field 'amout'")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"coin\", \"at\": [0, 0, 0], \"amount\": \"five\" } ] } ] }",
        "t.json:2: stages[0].objects[0].amount: expected a number, found a text")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0],\n \"objects\": [] } ] }",
        "t.json:1: stages[0].start: expected [x, y, z], found a list")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"grid\": { \"cell\": 8, \"columns\": 2, \"rows\": 2, \"open\": [[0, 0], [2, 0]] } } ] }",
        "t.json:2: stages[0].grid.open[1]: the tile [2, 0] is outside the grid of 2 × 2")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"lookout\", \"at\": [0, 0, 0], \"id\": \"a\" } ] } ] }",
        "t.json:2: stages[0].objects[0].id: the saved id 'a' is used twice")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"lookout\", \"at\": [0, 0, 0] } ] } ] }",
        "t.json:2: stages[0].objects[0]: a 'lookout' keeps saved state and needs a stable 'id'")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"firstTowers\": [\"Nowhere\"] } ] }",
        "t.json:2: stages[0].firstTowers[0]: there is no object named 'Nowhere' in this level")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"coin\", \"at\": [0, 0, 0], \"set\": { \"CollectibleController.amountt\": 3 } } ] } ] }",
        "t.json:2: stages[0].objects[0].set.CollectibleController.amountt: 'CollectibleController' has no authored field 'amountt'")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"store\", \"id\": \"s\", \"at\": [0, 0, 0], \"set\": { \"vip_cash/UpgradeController.basePrice\": 3 } } ] } ] }",
        "t.json:2: stages[0].objects[0].set.vip_cash/UpgradeController.basePrice: 'Customers' has no child 'vip_cash'")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\", \"stages\": [ { \"start\": [0, 0, 0],\n \"objects\": [ { \"template\": \"wall\", \"at\": [0, 0, 0], \"color\": \"brown\" } ] } ] }",
        "t.json:2: stages[0].objects[0].color: expected a colour such as \"#A1B2C3\"")]
    [InlineData("{ \"name\": \"A\", \"id\": \"a\",\n // a comment is fine\n \"stages\": [ { \"start\": [0, 0, 0] } ] ",
        "t.json:3: not valid JSON")]
    public void AMistakeInALevelFileNamesTheFileTheLineThePathAndWhatIsWrong(string text, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context));
        // Only the beginning is compared, so the message may go on with further detail, such as
        // what the JSON parser reports.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void OverridesSetAuthoredFieldsByNameWithCommentsAndTrailingCommasAllowed()
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        // The comment line and the commas before closing brackets are deliberate: they are part of
        // what is tested, so tidying this text would weaken the test.
        const string text = """
            // A level of one coin.
            { "name": "A", "id": "a", "stages": [ { "start": [0, 0, 0],
              "objects": [ { "template": "coin", "name": "Big Coin", "at": [1, 0, 2], "turn": 90,
                             "set": { "CollectibleController.amount": 12, "CollectibleController.collectableType": "chest", }, }, ],
            } ] }
            """;
        var level = LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context);
        // The path uses the stage's object name, which counts from 1, while error paths call the
        // same stage stages[0].
        var coin = level.template.transform.Find("Stage 1/Big Coin").GetComponent<CollectibleController>();
        Assert.Equal(12f, coin.amount.amount);
        // The file gives only a number. The currency comes from the context, and it must be the
        // same instance, not an equal one, so that collecting the coin pays into the shared money.
        Assert.Same(context.money, coin.amount.currencyData);
        Assert.Equal(CollectableType.chest, coin.collectableType);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), coin.transform.localPosition);
    }

    [Fact]
    public void AnOverrideNamesWhichOfSeveralPiecesItSets()
    {
        using var host = new HeadlessHost(seed: 1);
        var context = new LevelContext { money = new CurrencyData { id = "money" } };
        // An override key is an optional path of child names, then the component and its field.
        // The first key names a direct piece, the second goes down through 'Customer Upgrades' to
        // 'vip_rate'.
        const string text = """
            { "name": "A", "id": "a", "stages": [ { "start": [0, 0, 0],
              "objects": [ { "template": "store", "name": "Shop", "id": "a.shop", "at": [0, 0, 0],
                             "set": { "customer_money/UpgradeController.basePrice": 130, "Customer Upgrades/vip_rate/UpgradeModifierController.modifierIncrease": 0.75 } } ] } ] }
            """;
        var level = LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", context);
        // Passing true includes inactive objects, so pieces that are switched off are found as
        // well. Building the dictionary throws on a repeated id, so the store's upgrades must have
        // distinct ids.
        var upgrades = level.template.GetComponentsInChildren<UpgradeController>(true).ToDictionary(u => u.id);
        Assert.Equal(130f, upgrades["customer_money"].basePrice);
        Assert.Equal(0.75f, upgrades["vip_rate"].GetComponent<UpgradeModifierController>().modifierIncrease);
        // The others keep the template's own figures.
        Assert.NotEqual(130f, upgrades["customer_capacity"].basePrice);
        Assert.NotEqual(0.75f, upgrades["vip_money"].GetComponent<UpgradeModifierController>().modifierIncrease);
    }

    [Fact]
    public void TheTuningFileHasThePlayersUpgradesAndItsMistakesNameTheirLine()
    {
        var tuning = TuningFile.Load();
        Assert.True(tuning.startingMoney > 0f);
        // Upgrades are looked up by id, so renaming either one in the tuning file breaks this
        // test.
        Assert.NotNull(tuning.Require("player_capacity"));
        Assert.NotNull(tuning.Require("player_speed"));
        Assert.True(tuning.cameraOffset.Y > 0f, $"the camera stands at {tuning.cameraOffset} from the player");

        const string bad = "{ \"startingMoney\": 10, \"experience\": { \"base\": 10, \"increase\": 1.5 },\n \"upgrades\": [ { \"id\": \"a\", \"price\": -4, \"priceIncrease\": 1.6, \"maxLevel\": 3, \"modifier\": { \"id\": \"m\", \"base\": 1, \"step\": 1 } } ] }";
        var e = Assert.Throws<LevelFileException>(() => TuningFile.Parse(System.Text.Encoding.UTF8.GetBytes(bad), "tuning.json"));
        Assert.StartsWith("tuning.json:2: upgrades[0].price: must be above 0", e.Message);
    }
}
