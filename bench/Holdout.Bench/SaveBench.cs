using System.Diagnostics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>A save document of 500 entities, each with a listener of three values; a tenth of them changed per save.</summary>
internal sealed class SaveScene : IDisposable
{
    public const int Entities = 500;
    public const int DirtyPerSave = 50;

    public readonly HeadlessHost Host;
    public readonly SaveImplementation Save;
    public readonly List<Counter> Counters = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "holdout-bench-" + Guid.NewGuid().ToString("N"));
    private int next;

    public sealed class Counter : Behaviour, ISavedEntityListener
    {
        public int count;
        public float amount;
        public bool unlocked;
        protected internal override void Awake() => SaveManager<SaveData>.AddListener(this);
        public void SaveState(ref SavedEntityData d)
        {
            d.SetValue("count", count);
            d.SetValue("amount", amount);
            d.SetValue("unlocked", unlocked);
        }
        public void LoadSavedState(ref SavedEntityData d)
        {
            count = d.GetValue("count", count);
            amount = d.GetValue("amount", amount);
            unlocked = d.GetValue("unlocked", unlocked);
        }
    }

    public SaveScene(SaveLocation location)
    {
        Log.ToStandardError = false;
        Directory.CreateDirectory(Folder);
        DataFolder.SetOverride(Folder);
        Host = new HeadlessHost();
        Host.World.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        var root = new SceneObject("saves");
        root.SetActive(false);
        Save = root.AddComponent<SaveImplementation>();
        Save.saveLocation = location;
        var idle = root.AddComponent<IdleManager>();
        idle.saveImplementation = Save;
        var rng = new Random(3);
        for (int i = 0; i < Entities; i++)
        {
            var o = SceneObject.Create("entity " + i, root.transform);
            var e = o.AddComponent<SavedEntityImplementation>();
            e.id = new Guid(rng.Next(), (short)i, (short)7, 1, 2, 3, 4, 5, 6, 7, 8).ToString();
            e.saveManager = Save;
            var c = o.AddComponent<Counter>();
            c.count = i;
            c.amount = i * 1.25f;
            Counters.Add(c);
        }
        root.SetActive(true);
        Host.Step();
        // One full save first, so every record holds its values as in a long session.
        foreach (var c in Counters) SaveManager<SaveData>.SetDirty(c, false);
        Save.SaveNow();
    }

    /// <summary>What play does between two saves: a tenth of the entities change.</summary>
    public void Play()
    {
        for (int k = 0; k < DirtyPerSave; k++)
        {
            var c = Counters[next];
            next = (next + 7) % Entities;
            c.count++;
            c.amount += 0.5f;
            SaveManager<SaveData>.SetDirty(c, false);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        DataFolder.SetOverride(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>The main thread's collecting step of a save: dirty records written, snapshot taken.</summary>
public sealed class SaveCollectBench : IBenchmark
{
    private SaveScene scene;
    public string Name => "save: main-thread collect, 500 entities (50 dirty)";
    public void Setup() => scene = new SaveScene(SaveLocation.PersistentDataPath);
    public void Run()
    {
        scene.Play();
        scene.Save.CollectForSave();
    }
    public void Cleanup() => scene.Dispose();
}

/// <summary>The worker's step: the whole document to UTF-8 JSON.</summary>
public sealed class SaveSerialiseBench : IBenchmark
{
    private SaveScene scene;
    private SaveSnapshot snapshot;
    public string Name => "save: worker serialise, 500 entities";
    public void Setup()
    {
        scene = new SaveScene(SaveLocation.PersistentDataPath);
        snapshot = scene.Save.CollectForSave();
    }
    public void Run() => SaveJson.ToUtf8(snapshot);
    public void Cleanup() => scene.Dispose();
}

/// <summary>
/// The disk write on each location: for files the worker replaces the backup and the document (each flushed
/// and renamed); the preferences are written by the main-thread task.
/// </summary>
public abstract class SaveWriteBench : IBenchmark
{
    private SaveScene scene;
    private byte[] bytes;
    protected abstract SaveLocation Location { get; }
    public abstract string Name { get; }
    public void Setup()
    {
        scene = new SaveScene(Location);
        bytes = SaveJson.ToUtf8(scene.Save.CollectForSave());
    }
    public void Run() => scene.Save.WriteStored(scene.Save.SaveKey, Location, bytes);
    public void Cleanup() => scene.Dispose();
}

public sealed class SaveWriteFileBench : SaveWriteBench
{
    protected override SaveLocation Location => SaveLocation.PersistentDataPath;
    public override string Name => "save: worker file write, backup + document";
}

public sealed class SaveWritePrefsBench : SaveWriteBench
{
    protected override SaveLocation Location => SaveLocation.PreferenceStore;
    public override string Name => "save: main-thread write task, preference store";
}

/// <summary>
/// A whole save as the game runs it: the save call (collect and wake the worker), the wait for the worker
/// (text and files), then the queued completion in the next frame's task pass. The iteration time includes the waits; the main
/// thread's own share is timed apart and printed at the end.
/// </summary>
public sealed class SaveCycleBench : IBenchmark
{
    private SaveScene scene;
    private TaskController tasks;
    private readonly List<double> mainMs = new(), startMs = new(), writeMs = new();
    public string Name => "save: full cycle, 500 entities (50 dirty), file";

    public void Setup()
    {
        scene = new SaveScene(SaveLocation.PersistentDataPath);
        tasks = scene.Save.GetComponent<TaskController>();
    }

    public void Run()
    {
        scene.Play();
        // Saves come 2 seconds apart in play: let the previous one's disk work settle (not timed below).
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        Thread.Sleep(15);
        long t0 = Stopwatch.GetTimestamp();
        scene.Save.SaveData();
        double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        long t1 = Stopwatch.GetTimestamp();
        tasks.RunActions();
        double write = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        if (scene.Save.saving) throw new InvalidOperationException("the save did not finish");
        startMs.Add(start);
        writeMs.Add(write);
        mainMs.Add(start + write);
    }

    public void Cleanup()
    {
        static string Stat(List<double> v) { var s = v.OrderBy(x => x).ToList(); return $"mean {s.Average():0.000} ms, p95 {s[(int)(s.Count * 0.95)]:0.000} ms"; }
        Console.WriteLine($"    main thread per save: {Stat(mainMs)} (save call {Stat(startMs)}; write task {Stat(writeMs)})");
        scene.Dispose();
    }
}
