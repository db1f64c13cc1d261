using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>One frame of the test ground: its wanderers pick points of the mesh and walk, the worker stands in its zone.</summary>
public sealed class TestGroundFrameBench : IBenchmark
{
    private HeadlessHost host;

    public string Name => "scenes: test ground frame, walkers and the transfer zone";

    public void Setup()
    {
        host = new HeadlessHost(seed: 5);
        GameScenes.Open(host.World, TestGround.BuildIndex);
        host.Step(30);
    }

    public void Run() => host.Step();

    public void Cleanup() => host.Dispose();
}

/// <summary>
/// One frame of the playground with the player standing in the ammo crate's zone: boxes fly onto the player's
/// back one after another. A full load is handed back to the crate, so the loading never stops.
/// </summary>
public sealed class PlaygroundAmmoBench : IBenchmark
{
    private PlaygroundBenchHost game;
    private HeadlessHost host;
    private Playground.Handles level;

    public string Name => "player: playground frame, loading ammo at the crate";

    public void Setup()
    {
        game = new PlaygroundBenchHost(tutorialDone: true);
        host = game.Host;
        level = game.Level;
        host.Step(2);
        level.player.Move(level.CrateZonePosition);
        host.Step(2);
    }

    public void Run()
    {
        var ammo = level.player.stackAmmo;
        if (level.crate.IsEmpty() && ammo.HasMaxItems())
            while (!ammo.IsEmpty()) level.crate.Push(ammo.Pop());
        host.Step();
    }

    public void Cleanup() => game.Dispose();
}

/// <summary>
/// One frame of the playground at the first launch: the tutorial's arrow and compass point at the coin pile while
/// the player walks in circles near the start.
/// </summary>
public sealed class PlaygroundTutorialBench : IBenchmark
{
    private PlaygroundBenchHost game;
    private HeadlessHost host;
    private int frame;

    public string Name => "player: playground frame, tutorial guiding, walking";

    public void Setup()
    {
        game = new PlaygroundBenchHost(tutorialDone: false);
        host = game.Host;
        host.PointerDown(new Vector2(270f, 480f));
        host.Step(30);
    }

    public void Run()
    {
        float a = frame++ * 0.02f;
        host.PointerMove(new Vector2(270f + MathF.Cos(a) * 30f, 480f + MathF.Sin(a) * 30f));
        host.Step();
    }

    public void Cleanup() => game.Dispose();
}

/// <summary>
/// One frame of the playground with the stick pushed to its edge: the turbo builds and holds, so the camera widens
/// and the jetpack's flame shows every physics step, while the player runs a wide circle.
/// </summary>
public sealed class PlaygroundTurboBench : IBenchmark
{
    private PlaygroundBenchHost game;
    private HeadlessHost host;
    private int frame;

    public string Name => "player: playground frame, running with the turbo on";

    public void Setup()
    {
        game = new PlaygroundBenchHost(tutorialDone: true);
        host = game.Host;
        host.PointerDown(new Vector2(270f, 480f));
        host.Step(2);
    }

    public void Run()
    {
        // A slow turn with the stick at full reach, so the run stays on the open ground near the start.
        float a = frame++ * 0.01f;
        host.PointerMove(new Vector2(270f + MathF.Cos(a) * 250f, 480f + MathF.Sin(a) * 250f));
        host.Step();
    }

    public void Cleanup() => game.Dispose();
}
