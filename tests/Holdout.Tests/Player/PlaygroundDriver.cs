using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Player;

/// <summary>
/// Plays the playground headless as a person would: the pointer is pressed in the middle of the screen and
/// dragged toward where the player should go, so every step goes through the real joystick.
/// </summary>
public sealed class PlaygroundDriver : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Playground.Handles Level;
    public readonly RecordingHaptics Haptics;
    public readonly RecordingAnalytics Analytics;
    public readonly IPreferenceStore Prefs;
    private readonly TempDataFolder ownedFolder;

    public static readonly Vector2 ScreenCentre = new(270f, 480f);

    /// <param name="beforeOpen">Runs in the new world before the playground is built (settings a launch would bring).</param>
    /// <param name="watchIntro">Leave the first start's intro running instead of playing on once it has handed over.</param>
    /// <param name="levelFolder">Plays the level files of this folder instead of the shipped ones.</param>
    /// <param name="scene">Opens another scene of the table built like the playground (the game).</param>
    public PlaygroundDriver(IPreferenceStore prefs = null, TempDataFolder folder = null, Action<World> beforeOpen = null,
        bool watchIntro = false, string levelFolder = null, int scene = Playground.BuildIndex)
    {
        Log.ToStandardError = false;
        if (folder == null) ownedFolder = folder = new TempDataFolder();
        else DataFolder.SetOverride(folder.Path);
        Host = new HeadlessHost(seed: 7);
        (Haptics, Analytics) = PlatformServices.InstallRecording(Host.World.Services);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host.World.Services.Set(Prefs);
        beforeOpen?.Invoke(Host.World);
        if (levelFolder == null) GameScenes.Open(Host.World, scene);
        else
        {
            Host.World.Scenes.Register(Playground.BuildIndex, Playground.Name, w => Playground.Build(w, levelFolder));
            Host.World.Scenes.LoadScene(Playground.BuildIndex);
        }
        Level = Playground.HandlesOf(Host.World);
        Host.Step(2);
        if (!watchIntro) PlayOnAfterTheIntro();
    }

    /// <summary>Steps through a running intro until the tutorial is back (the player's camera has taken over).</summary>
    public void PlayOnAfterTheIntro()
    {
        var intro = World.FindFirst<IntroManager>();
        if (intro == null || intro.introCamera == null || !intro.introCamera.ActiveSelf) return;
        Assert.True(Host.StepUntil(() => Level.onboarding != null && Level.onboarding.gameObject.ActiveSelf, 60 * 12), "the intro never handed over");
        Host.Step(2);
    }

    public World World => Host.World;
    public RecordingSound Sound => (RecordingSound)Host.World.Services.Get<ISoundService>();
    public PlayerController Player => Level.player;
    public Vector3 PlayerPosition => Level.player.transform.position;
    public float Money => Level.money.Amount;

    /// <summary>Holds the pointer and drags it toward the target until the player is within reach; then lets go.</summary>
    public bool WalkTo(Vector3 target, float within = 0.8f, int maxFrames = 900, bool release = true, Func<bool> until = null)
    {
        Host.PointerDown(ScreenCentre);
        Host.Step();
        bool reached = false;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - PlayerPosition;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within || (until != null && until())) { reached = true; break; }
            var dir = Vector2.Normalize(flat);
            // Near the goal the drag shortens, so the glide after letting go stays short.
            float reach = MathF.Min(150f, 40f + flat.Length() * 25f);
            // The camera looks along +Z: world x is screen right, world z is screen up (pixels grow down).
            Host.PointerMove(ScreenCentre + new Vector2(dir.X, -dir.Y) * reach);
            Host.Step();
        }
        if (release) Release();
        return reached;
    }

    /// <summary>
    /// Walks to a point and comes to rest on it: the drag shortens as the player closes in (the stick's smoothing
    /// makes it glide), and the pointer is let go only once the player stands still within the tolerance.
    /// </summary>
    public bool StopAt(Vector3 target, float tolerance, Func<bool> until = null, int maxFrames = 1200)
    {
        Host.PointerDown(ScreenCentre);
        Host.Step();
        bool done = false;
        for (int i = 0; i < maxFrames; i++)
        {
            if (until != null && until()) { done = true; break; }
            var d = target - PlayerPosition;
            var flat = new Vector2(d.X, d.Z);
            float speed = Player.controller.velocity.Length();
            if (flat.Length() <= tolerance && speed < 0.3f) { done = true; break; }
            var dir = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
            float reach = Math.Clamp(flat.Length() * 18f, 0f, 150f);
            Host.PointerMove(ScreenCentre + new Vector2(dir.X, -dir.Y) * reach);
            Host.Step();
        }
        Release();
        return done;
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Lets the stick's smoothing decay to rest.</summary>
    public void Settle(float seconds = 2.5f) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        ownedFolder?.Dispose();
    }
}
