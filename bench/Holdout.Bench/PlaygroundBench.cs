using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>One frame of the playground while the player walks in circles with the joystick held.</summary>
public sealed class PlaygroundWalkBench : IBenchmark
{
    private HeadlessHost host;
    private string folder;
    private int frame;

    public string Name => "player: playground frame, walking with the stick held";

    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "holdout-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.SetOverride(folder);
        host = new HeadlessHost(seed: 3);
        PlatformServices.InstallRecording(host.World.Services);
        // The tutorial is finished, so its guides do not start and stop tweens as the player circles.
        host.World.Services.Get<IPreferenceStore>().SetInt(Holdout.OnboardingManager.ActionIndexKey, 99);
        Playground.Register(host.World);
        host.World.Scenes.LoadScene(Playground.BuildIndex);
        host.PointerDown(new Vector2(270f, 480f));
        host.Step(30);
    }

    public void Run()
    {
        // Steer around a small circle near the start, clear of zones and pick-ups, so the player keeps turning.
        float a = frame++ * 0.02f;
        host.PointerMove(new Vector2(270f + MathF.Cos(a) * 30f, 480f + MathF.Sin(a) * 30f));
        host.Step();
    }

    public void Cleanup()
    {
        host.Dispose();
        DataFolder.SetOverride(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
