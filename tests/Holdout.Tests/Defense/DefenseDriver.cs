using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Defense;

/// <summary>
/// Plays the defense ground headless through the pointer only: pressed in the middle of the screen and dragged
/// toward where the player should go, so every step goes through the real joystick.
/// </summary>
public sealed class DefenseDriver : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly DefenseGround.Handles Level;
    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    public DefenseDriver(TempDataFolder folder, IPreferenceStore prefs)
    {
        Log.ToStandardError = false;
        DataFolder.SetOverride(folder.Path);
        Host = new HeadlessHost(seed: 11);
        PlatformServices.InstallRecording(Host.World.Services);
        Host.World.Services.Set(prefs);
        GameScenes.Open(Host.World, DefenseGround.BuildIndex);
        Level = DefenseGround.HandlesOf(Host.World);
        Host.Step(2);
    }

    public World World => Host.World;
    public PlayerController Player => Level.player;
    public Vector3 PlayerPosition => Level.player.transform.position;
    public float Money => Level.money.Amount;

    /// <summary>Walks to a point and comes to rest on it (or stops early once <paramref name="until"/> holds).</summary>
    /// <param name="release">False keeps the finger down, so the next walk goes on without the stick dying away.</param>
    public bool StopAt(Vector3 target, float tolerance = 0.5f, Func<bool> until = null, int maxFrames = 60 * 30, bool release = true)
    {
        if (!pressed)
        {
            Host.PointerDown(ScreenCentre);
            Host.Step();
            pressed = true;
        }
        bool done = false;
        for (int i = 0; i < maxFrames; i++)
        {
            if (until != null && until()) { done = true; break; }
            var d = target - PlayerPosition;
            var flat = new Vector2(d.X, d.Z);
            float speed = Player.controller.velocity.Length();
            if (until == null && flat.Length() <= tolerance && speed < 0.3f) { done = true; break; }
            var dir = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
            float reach = Math.Clamp(flat.Length() * 18f, 0f, 150f);
            // The camera looks along +Z: world x is screen right, world z is screen up (pixels grow down).
            Host.PointerMove(ScreenCentre + new Vector2(dir.X, -dir.Y) * reach);
            Host.Step();
        }
        if (release)
        {
            Host.PointerUp();
            Host.Step();
            pressed = false;
        }
        return done;
    }

    private bool pressed;

    /// <summary>Walks through a few points on the way, without stopping at them.</summary>
    public void Via(params Vector3[] points)
    {
        foreach (var p in points) StopAt(p, 1.2f, () => Flat(PlayerPosition - p) < 1.2f, 60 * 20, release: false);
    }

    public static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    public void Dispose()
    {
        // A save still being written would land in the next test's folder (or a deleted one).
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        Host.Dispose();
    }
}
