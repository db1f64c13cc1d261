using System.Globalization;
using System.Numerics;
using System.Text;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>A generated level file: a grid of 10 × 10 tiles of 8 m with 200 things placed on them.</summary>
internal static class BigLevelFile
{
    public static string Text()
    {
        var b = new StringBuilder();
        b.Append("// 100 tiles, 200 objects\n{ \"name\": \"Big\", \"id\": \"bench.big\", \"stages\": [ { \"start\": [0, 0, 0],\n");
        b.Append("\"grid\": { \"cell\": 8, \"columns\": 10, \"rows\": 10, \"open\": [[0, 0], [1, 0], [0, 1]], \"price\": 100 },\n\"objects\": [\n");
        string[] kinds = { "coin", "coin-pile", "wall", "building", "chest", "sign", "patch", "hazard" };
        for (int i = 0; i < 200; i++)
        {
            int tile = i % 100;
            float x = (tile % 10) * 8f + ((i / 100) * 3f - 1.5f), z = (tile / 10) * 8f + 1.5f;
            string kind = kinds[i % kinds.Length];
            string extra = kind switch
            {
                "wall" => ", \"size\": [2, 2, 0.5]",
                "building" => ", \"size\": [2, 2, 2]",
                "sign" => ", \"text\": \"HERE\"",
                // Piles and chests are collected once for good: each keeps a saved id.
                "coin-pile" or "chest" => $", \"id\": \"bench_{kind}_{i}\"",
                _ => "",
            };
            b.Append(CultureInfo.InvariantCulture, $"  {{ \"template\": \"{kind}\", \"name\": \"Thing {i}\", \"at\": [{x.ToString(CultureInfo.InvariantCulture)}, 0, {z.ToString(CultureInfo.InvariantCulture)}]{extra} }}");
            b.Append(i < 199 ? ",\n" : "\n");
        }
        b.Append("] } ] }\n");
        return b.ToString();
    }
}

/// <summary>
/// Loading a level: the file read into a level template (100 tiles, 200 objects), the level made from it with its
/// walls computed, and both taken away again. Goal: under 100 ms.
/// </summary>
public sealed class LevelLoadBench : IBenchmark
{
    private HeadlessHost host;
    private byte[] file;
    private LevelContext context;
    private Transform container;

    public string Name => "levels: load a level file of 100 tiles and 200 objects";

    public void Setup()
    {
        host = new HeadlessHost(seed: 2);
        file = Encoding.UTF8.GetBytes(BigLevelFile.Text());
        context = new LevelContext { money = new CurrencyData { id = "money" } };
        container = new SceneObject("Container").transform;
    }

    public void Run()
    {
        var level = LevelFileLoader.Load(file, "big.json", context);
        var copy = EngineObject.Instantiate(level.template, container);
        TileCollisionController.UpdateStateAll();
        EngineObject.DestroyImmediate(copy.gameObject);
        EngineObject.DestroyImmediate(level.template.gameObject);
    }

    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The frame a tile opens in the game scene of the 100-tile level: its walls and its neighbours' are recomputed and
/// the navigation mesh is rebuilt before the frame's first path query. A tile beside the open ground is opened and
/// closed again in turn, so every iteration is an unlock or a lock. Goal: under 8 ms.
/// </summary>
public sealed class TileUnlockFrameBench : IBenchmark
{
    private HeadlessHost host;
    private string folder;
    private TileController tile;
    private readonly NavMeshPath path = new();

    public string Name => "levels: frame of a tile unlock with its navigation rebuild";

    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "holdout-bench-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "big.json"), BigLevelFile.Text());
        DataFolder.SetOverride(folder);
        host = new HeadlessHost(seed: 4);
        PlatformServices.InstallRecording(host.World.Services);
        host.World.Services.Get<IPreferenceStore>().SetInt(OnboardingManager.ActionIndexKey, 99);
        host.World.Scenes.Register(Playground.BuildIndex, Playground.Name, w => Playground.Build(w, folder));
        host.World.Scenes.LoadScene(Playground.BuildIndex);
        host.Step(3);
        tile = Playground.HandlesOf(host.World).Find("Tile 2,0").GetComponent<TileController>();
    }

    public void Run()
    {
        tile.Unlocked = !tile.Unlocked;
        tile.GetComponent<TileCollisionController>().UpdateState();
        foreach (var n in tile.neighbors)
            n?.GetComponent<TileCollisionController>().UpdateState();
        host.Step();
        NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(16f, 0f, 0f), NavMesh.AllAreas, path);
    }

    public void Cleanup()
    {
        host.Dispose();
        DataFolder.SetOverride(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
