using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Runs a world without a window: a fixed frame time, a seeded random source and injected input. Tests and
/// benchmarks drive the real game through it; nothing waits on the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    /// <summary>Seconds of real time per frame.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, int width = 540, int height = 960, Services services = null)
    {
        World = new World(seed, services);
        World.Screen.width = width;
        World.Screen.height = height;
        FrameTime = frameTime;
        World.Time.SetNow(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Steps seconds of real time, rounded up to whole frames.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Frame(FrameTime);
        }
        return condition();
    }

    public void PointerDown(Vector2 screen)
    {
        World.Input.SetPointerPosition(screen);
        World.Input.SetPointer(true);
    }

    public void PointerMove(Vector2 screen) => World.Input.SetPointerPosition(screen);

    public void PointerUp() => World.Input.SetPointer(false);

    /// <summary>Presses at one point and drags to another over some frames, holding at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void KeyDown(Key k) => World.Input.SetKey(k, true);
    public void KeyUp(Key k) => World.Input.SetKey(k, false);

    public void Dispose() => World.Dispose();
}
