/*
 * Checks how the "scene" block of a level file is read, refused and applied. The first tests feed
 * JSON text straight to the loader and compare the parsed figures or the error message. The later
 * ones write an edited copy of a shipped file to a temporary folder, register a scene built from
 * it, load it and step the host before looking at the handles. A scene with a bad file still
 * loads: its errors are gathered in the handles instead of being thrown.
 */
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Levels;

/// <summary>A test scene's own tuning and framing: the "scene" block of its level file.</summary>
public class SceneSettingsTests
{
    private const string Block = """
        { "name": "A", "id": "a",
          "scene": {
            "startingMoney": 10,
            "experience": { "base": 10, "increase": 1.5 },
            "upgrades": {
              "capacity": { "id": "cap", "price": 50, "priceIncrease": 1, "maxLevel": 10, "modifier": { "id": "cap_m", "base": 3, "step": 1 } },
              "speed": { "id": "spd", "price": 100, "priceIncrease": 1, "maxLevel": 10, "modifier": { "id": "spd_m", "base": 6, "step": 0.5 } }
            },
            "camera": { "offset": [0, 20, -12.5], "lookAhead": 3 },
            "sky": "#A7C4D9"
          },
          "stages": [ { "start": [0, 0, 0] } ] }
        """;

    [Fact]
    public void TheBlockIsReadWithItsFigures()
    {
        using var host = new HeadlessHost(seed: 1);
        var level = LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(Block), "t.json", new LevelContext { money = new CurrencyData { id = "money" } });
        var s = level.scene;
        Assert.Equal(10f, s.startingMoney);
        Assert.Equal((10f, 1.5f), (s.experienceBase, s.experienceIncrease));
        Assert.Equal(new UpgradeTuning("cap", 50f, 1f, 10, "cap_m", 3f, 1f), s.capacity);
        Assert.Equal(new UpgradeTuning("spd", 100f, 1f, 10, "spd_m", 6f, 0.5f), s.speed);
        Assert.Equal(new System.Numerics.Vector3(0f, 20f, -12.5f), s.cameraOffset);
        Assert.Equal(3f, s.lookAhead);
        Assert.Equal(Color.FromHex("#A7C4D9"), s.sky);
        // Prices are also listed with the place they were read from; the speed upgrade sits on the
        // seventh line of the block.
        Assert.Contains(level.prices, p => p.what == "the speed upgrade" && p.price == 100f && p.at.line == 7);
    }

    [Theory]
    [InlineData("\"startingMoney\": 10,", "\"startMoney\": 10,", "t.json:3: scene.startMoney: unknown field 'startMoney'")]
    [InlineData("\"startingMoney\": 10,", "\"startingMoney\": -5,", "t.json:3: scene.startingMoney: money cannot be below 0, found -5")]
    [InlineData("\"startingMoney\": 10,", "\"startingMoney\": \"ten\",", "t.json:3: scene.startingMoney: expected a number, found a text")]
    [InlineData("\"price\": 50,", "\"price\": 0,", "t.json:6: scene.upgrades.capacity.price: must be above 0, found 0")]
    [InlineData("\"price\": 100,", "\"prize\": 100,", "t.json:7: scene.upgrades.speed.prize: unknown field 'prize'")]
    [InlineData("\"maxLevel\": 10, \"modifier\": { \"id\": \"cap_m\"", "\"maxLevel\": 0, \"modifier\": { \"id\": \"cap_m\"", "t.json:6: scene.upgrades.capacity.maxLevel: an upgrade needs at least one level")]
    [InlineData("\"id\": \"spd\",", "\"id\": \"cap\",", "t.json:7: scene.upgrades.speed.id: the upgrade 'cap' is described twice")]
    [InlineData("\"offset\": [0, 20, -12.5]", "\"offset\": [0, 20]", "t.json:9: scene.camera.offset: expected [x, y, z], found a list")]
    [InlineData("\"camera\": { \"offset\": [0, 20, -12.5], \"lookAhead\": 3 },", "", "t.json:2: scene: 'camera' is missing")]
    [InlineData("\"sky\": \"#A7C4D9\"", "\"sky\": \"blue\"", "t.json:10: scene.sky: expected a colour such as \"#A1B2C3\"")]
    public void AMistakeInTheBlockNamesTheFileTheLineAndThePath(string from, string to, string expected)
    {
        using var host = new HeadlessHost(seed: 1);
        // Replace leaves the text unchanged when it finds no match, so a row that no longer fits
        // the block is caught here rather than as a missing exception.
        Assert.Contains(from, Block);
        var text = Block.Replace(from, to);
        var e = Assert.Throws<LevelFileException>(() => LevelFileLoader.Load(System.Text.Encoding.UTF8.GetBytes(text), "t.json", new LevelContext { money = new CurrencyData { id = "money" } }));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void TheDefenseGroundStartsWithWhatItsFileSays()
    {
        using var folder = new TempDataFolder();
        var file = folder.File("defense.json");
        // Each figure is changed to one that differs from the shipped file, so the assertions
        // below can only pass if the values come from this copy. A replacement that no longer
        // matches the shipped text does nothing and shows up as a failed assertion.
        File.WriteAllText(file, File.ReadAllText(DefenseGround.File)
            .Replace("\"startingMoney\": 10,", "\"startingMoney\": 77,")
            .Replace("\"id\": \"player_capacity\", \"price\": 50,", "\"id\": \"player_capacity\", \"price\": 70,")
            .Replace("\"offset\": [0, 20, -12.5]", "\"offset\": [0, 18, -9]")
            .Replace("\"sky\": \"#A7C4D9\"", "\"sky\": \"#102030\""));
        using var host = new HeadlessHost(seed: 1);
        PlatformServices.InstallRecording(host.World.Services);
        host.World.Scenes.Register(DefenseGround.BuildIndex, DefenseGround.Name, w => DefenseGround.Build(w, file));
        host.World.Scenes.LoadScene(DefenseGround.BuildIndex);
        // The handles are read after the scene has been loaded and has run two frames.
        host.Step(2);
        var h = DefenseGround.HandlesOf(host.World);
        Assert.Empty(h.errors);
        Assert.Equal(77f, h.money.Amount);
        Assert.Equal(70f, h.capacityUpgrade.CurrentPrice);
        var vcam = h.gameManager.playerCamera;
        Assert.Equal(new System.Numerics.Vector3(0f, 18f, -9f), vcam.followOffset);
        // The camera frames a point ahead of the player, as the file's look-ahead says.
        Assert.Same(h.player.transform, vcam.Follow.parent);
        // The look-ahead is not among the replaced figures, so the 3 is the shipped file's own.
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 3f), vcam.Follow.localPosition);
        Assert.Equal(Color.FromHex("#102030"), host.World.Cameras.Main.backgroundColor);
    }

    [Fact]
    public void ASceneFileWithoutTheBlockShowsWhereAndWritesNoSave()
    {
        using var folder = new TempDataFolder();
        var file = folder.File("defense.json");
        var text = File.ReadAllText(DefenseGround.File);
        int start = text.IndexOf("\"scene\": {", StringComparison.Ordinal);
        int end = text.IndexOf("\"stages\"", StringComparison.Ordinal);
        // Cutting from "scene" up to "stages" takes the comma after the block along, so the rest
        // is still well-formed JSON and the missing block is the only mistake. This needs "stages"
        // to come after "scene" in the shipped file.
        File.WriteAllText(file, text[..start] + text[end..]);
        using var host = new HeadlessHost(seed: 1);
        PlatformServices.InstallRecording(host.World.Services);
        Log.ToStandardError = false;
        host.World.Scenes.Register(DefenseGround.BuildIndex, DefenseGround.Name, w => DefenseGround.Build(w, file));
        host.World.Scenes.LoadScene(DefenseGround.BuildIndex);
        // Three simulated seconds give the scene time to run on, so the check for an absent save
        // file at the end means more than it would right after loading.
        host.StepSeconds(3f);
        var h = DefenseGround.HandlesOf(host.World);
        var error = Assert.Single(h.errors);
        // The line number is left open because it depends on the shipped file's layout.
        Assert.Matches(@"^defense\.json:\d+: 'scene' is missing", error);
        Assert.Null(h.player);
        Assert.False(File.Exists(folder.File("save_data.json")));
    }

    [Fact]
    public void ALevelOfTheMapWithABlockIsRefused()
    {
        using var folder = new TempDataFolder();
        var levels = Directory.CreateDirectory(folder.File("levels")).FullName;
        var source = LevelLibrary.Files(LevelLibrary.PlaygroundFolder)[0];
        var text = File.ReadAllText(source);
        // A whole, well-formed block, taken from a test scene's file.
        var scene = File.ReadAllText(DefenseGround.File);
        scene = scene[scene.IndexOf("\"scene\": {", StringComparison.Ordinal)..scene.IndexOf("\"stages\"", StringComparison.Ordinal)];
        int brace = text.IndexOf('{');
        // The newlines before the opening brace, plus one, give the brace's line; the block goes
        // on the line after it, hence plus two. With the brace on the first line that is 0 + 2 =
        // 2.
        int line = text[..brace].Count(c => c == '\n') + 2;
        // The cut block still ends in its comma, so it joins onto the level's first own field and
        // the file stays well-formed.
        File.WriteAllText(Path.Combine(levels, "01.json"), text[..(brace + 1)] + "\n  " + scene + text[(brace + 1)..]);
        using var host = new HeadlessHost(seed: 1);
        PlatformServices.InstallRecording(host.World.Services);
        Log.ToStandardError = false;
        host.World.Scenes.Register(Playground.BuildIndex, Playground.Name, w => Playground.Build(w, levels));
        host.World.Scenes.LoadScene(Playground.BuildIndex);
        host.Step(2);
        var error = Assert.Single(Playground.HandlesOf(host.World).errors);
        Assert.StartsWith($"01.json:{line}: scene: a level of the map is tuned by tuning.json", error);
    }
}
