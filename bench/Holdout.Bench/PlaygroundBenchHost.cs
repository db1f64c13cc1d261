using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>The playground running headless in a throwaway data folder, shared by the player benchmarks.</summary>
internal sealed class PlaygroundBenchHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Playground.Handles Level;
    private readonly string folder;

    /// <param name="tutorialDone">Start with the tutorial finished, so its guides do not start and stop tweens.</param>
    public PlaygroundBenchHost(bool tutorialDone)
    {
        folder = Path.Combine(Path.GetTempPath(), "holdout-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.SetOverride(folder);
        Host = new HeadlessHost(seed: 3);
        PlatformServices.InstallRecording(Host.World.Services);
        if (tutorialDone) Host.World.Services.Get<IPreferenceStore>().SetInt(OnboardingManager.ActionIndexKey, 99);
        GameScenes.Open(Host.World, Playground.BuildIndex);
        Level = Playground.HandlesOf(Host.World);
    }

    public void Dispose()
    {
        Host.Dispose();
        DataFolder.SetOverride(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
