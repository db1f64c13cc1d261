using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// One start of the game as the desktop makes it, without a window: the desktop's services over the data folder
/// (preferences, analytics, the save), the default scene, frames of 1/60 s. It ends either as a clean quit (what the
/// window does on the way out) or as a kill (the world is dropped and nothing is written).
/// </summary>
public sealed class GameSession : IDisposable
{
    public const int Width = 540, Height = 960;

    public readonly HeadlessHost Host;
    public readonly Playground.Handles Game;
    private readonly Services services;
    private bool ended;

    public GameSession(int seed)
    {
        services = new Services();
        PlatformServices.InstallDesktop(services);
        Host = new HeadlessHost(seed, 1f / 60f, Width, Height, services);
        GameScenes.RegisterAll(Host.World);
        Host.World.Scenes.LoadScene(GameScenes.DefaultIndex);
        Game = Playground.HandlesOf(Host.World);
    }

    public World World => Host.World;

    /// <summary>The window's way out: the save and the session's end are written, then the files are closed.</summary>
    public void Quit()
    {
        if (ended) return;
        ended = true;
        GameApplication.NotifyQuit(Host.World);
        TaskController.WaitForBackground(TimeSpan.FromSeconds(20));
        try { services.Get<IPreferenceStore>()?.Save(); }
        catch (Exception e) { Log.Error($"[Bot] could not save the preferences: {e.Message}"); }
        Close();
    }

    /// <summary>
    /// A kill: nothing of the way out runs. A save already being written finishes first (a killed process would
    /// leave the old file or the new one, never half), so the next start never reads a file still being replaced.
    /// </summary>
    public void Kill()
    {
        if (ended) return;
        ended = true;
        TaskController.WaitForBackground(TimeSpan.FromSeconds(20));
        Close();
    }

    private void Close()
    {
        try { (services.Get<IPublisherAnalytics>() as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Error($"[Bot] could not close the analytics file: {e.Message}"); }
        Host.Dispose();
    }

    public void Dispose() => Quit();
}
