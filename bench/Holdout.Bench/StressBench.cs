using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>The stress scene (the game's crowd of 300 walkers in one yard): its world frame and the window's frame plan, apart.</summary>
public abstract class StressBenchBase : IBenchmark
{
    protected HeadlessHost host;
    protected readonly FramePlan plan = new();

    public abstract string Name { get; }

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
        GameScenes.Open(host.World, StressScene.BuildIndex);
        // Everyone under way.
        host.Step(180);
    }

    public abstract void Run();

    public void Cleanup() => host.Dispose();
}

public sealed class StressFrameBench : StressBenchBase
{
    public override string Name => "stress: world frame, 300 walkers";
    public override void Run() => host.Step();
}

public sealed class StressPlanBench : StressBenchBase
{
    public override string Name => "stress: frame plan, 300 walkers (world still)";
    public override void Run() => plan.Build(host.World);
}
