using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Store;

/// <summary>
/// Plays the mall headless as a person would: the pointer is pressed in the middle of the screen and dragged
/// toward where the player should go, so every step goes through the real joystick.
/// </summary>
public sealed class MallDriver : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Mall.Handles Shop;
    public readonly RecordingHaptics Haptics;
    private readonly TempDataFolder folder;
    private readonly bool ownsFolder;
    public readonly List<string> Problems = new();
    public readonly List<string> Trace = new();
    private readonly Action<string> listen;

    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    /// <summary>Opens the mall; with <paramref name="shared"/> it plays on that data folder (a restart), else on a fresh one.</summary>
    public MallDriver(int seed = 7, TempDataFolder shared = null)
    {
        ownsFolder = shared == null;
        folder = shared ?? new TempDataFolder();
        DataFolder.SetOverride(folder.Path);
        Log.ToStandardError = false;
        listen = line => { if (line.Contains("rror") || line.Contains("xception")) lock (Problems) Problems.Add(line); };
        Log.AddListener(listen);
        Host = new HeadlessHost(seed);
        (Haptics, _) = PlatformServices.InstallRecording(Host.World.Services);
        Host.World.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        GameScenes.Open(Host.World, Mall.BuildIndex);
        Shop = Mall.Last;
        Host.Step(2);
    }

    public PlayerController Player => Shop.player;
    public Vector3 PlayerPosition => Shop.player.transform.position;
    public float Money => Shop.money.Amount;
    public ResourceStackController Carried => Shop.player.stackSurvivors;

    /// <summary>Drags through each point in turn and comes to rest on the last; false when a leg overruns its frame bound.</summary>
    public bool WalkVia(params Vector3[] points)
    {
        for (int i = 0; i < points.Length - 1; i++)
            if (!WalkTo(points[i])) return false;
        return StopAt(points[^1], 0.35f);
    }

    /// <summary>
    /// Comes to rest on a point: the drag shortens as the player closes in (the stick's smoothing makes it glide),
    /// and the pointer is let go only once the player stands still within the tolerance.
    /// </summary>
    public bool StopAt(Vector3 target, float tolerance, Func<bool> until = null, int maxFrames = 1200)
    {
        Host.PointerDown(ScreenCentre);
        Host.Step();
        bool done = false;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - PlayerPosition;
            var flat = new Vector2(d.X, d.Z);
            float speed = Player.controller.velocity.Length();
            if ((flat.Length() <= tolerance && speed < 0.3f) || (until != null && until())) { done = true; break; }
            if (i % 60 == 0) Trace.Add($"{PlayerPosition} => {target} v={speed:0.00}");
            var dir = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
            float reach = Math.Clamp(flat.Length() * 18f, 0f, 150f);
            Host.PointerMove(ScreenCentre + new Vector2(dir.X, -dir.Y) * reach);
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
        return done;
    }

    public bool WalkTo(Vector3 target, float within = 0.8f, int maxFrames = 900)
    {
        Host.PointerDown(ScreenCentre);
        Host.Step();
        bool reached = false;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - PlayerPosition;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within) { reached = true; break; }
            if (i % 60 == 0) Trace.Add($"{PlayerPosition} -> {target} v={Player.controller.velocity.Length():0.00}");
            var dir = Vector2.Normalize(flat);
            float reach = MathF.Min(150f, 40f + flat.Length() * 25f);
            // The camera looks along +Z: world x is screen right, world z is screen up (pixels grow down).
            Host.PointerMove(ScreenCentre + new Vector2(dir.X, -dir.Y) * reach);
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
        return reached;
    }

    /// <summary>Stands still (the pointer up) until the condition holds, at most <paramref name="seconds"/>.</summary>
    public bool Wait(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds * 60f) + 1);

    public void Dispose()
    {
        Log.RemoveListener(listen);
        Host.Dispose();
        // A save still being written must not find its folder gone (and fail inside another test).
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        if (ownsFolder) folder.Dispose();
    }
}
