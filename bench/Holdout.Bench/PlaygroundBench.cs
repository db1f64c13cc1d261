using System.Numerics;

namespace Holdout.Bench;

/// <summary>One frame of the playground while the player walks in circles with the joystick held.</summary>
public sealed class PlaygroundWalkBench : IBenchmark
{
    private PlaygroundBenchHost game;
    private int frame;

    public string Name => "player: playground frame, walking with the stick held";

    public void Setup()
    {
        game = new PlaygroundBenchHost(tutorialDone: true);
        game.Host.PointerDown(new Vector2(270f, 480f));
        game.Host.Step(30);
    }

    public void Run()
    {
        // Steer around a small circle near the start, clear of zones and pick-ups, so the player keeps turning.
        float a = frame++ * 0.02f;
        game.Host.PointerMove(new Vector2(270f + MathF.Cos(a) * 30f, 480f + MathF.Sin(a) * 30f));
        game.Host.Step();
    }

    public void Cleanup() => game.Dispose();
}
