using System.Collections;

namespace Holdout.Runtime;

/// <summary>Something a routine can wait on; asked once per frame in the routine stage.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits seconds of scaled time. One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits seconds of real (unscaled) time. One instance may be yielded again and again.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>A running timed routine; also something another routine can wait on.</summary>
public sealed class Routine : IYieldInstruction
{
    internal Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IYieldInstruction waiting;
    internal double waitUntil = double.NaN;
    internal bool waitReal;
    internal bool started;
    internal int startFrame = -1;
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;
}

/// <summary>Runs the routines of behaviours: each resumes once per frame after the per-frame steps.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool resuming;

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count + added.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (body == null) return null;
        var r = new Routine { owner = owner, startFrame = world.inFrame ? world.FrameCount : -1 };
        r.stack.Push(body);
        // A routine runs at once up to its first wait, as a call would.
        Step(r);
        if (r.IsRunning)
        {
            if (resuming) added.Add(r);
            else running.Add(r);
        }
        return r;
    }

    public Routine Start(Behaviour owner, IEnumerator<object> body) => Start(owner, (IEnumerator)body);

    /// <summary>Calls an action after a delay in scaled or real time, tied to the owner's life.</summary>
    public Routine Delay(Behaviour owner, float seconds, Action action, bool realTime = false)
        => Start(owner, DelayBody(seconds, action, realTime));

    private static IEnumerator DelayBody(float seconds, Action action, bool realTime)
    {
        if (realTime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        action();
    }

    public void Stop(Routine r)
    {
        if (r == null) return;
        r.IsRunning = false;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].IsRunning = false;
        for (int i = 0; i < added.Count; i++) if (added[i].owner == owner) added[i].IsRunning = false;
    }

    internal void Resume()
    {
        resuming = true;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            // Started earlier in this frame (in a Start or Update): it already ran to its first wait, and
            // "wait one frame" must mean the next frame.
            if (r.startFrame == world.FrameCount) continue;
            if (!double.IsNaN(r.waitUntil))
            {
                double now = r.waitReal ? world.Time.unscaledTime : world.Time.timeAsDouble;
                if (now + 1e-6 < r.waitUntil) continue;
                r.waitUntil = double.NaN;
            }
            if (r.waiting != null && r.waiting.KeepWaiting) continue;
            r.waiting = null;
            Step(r);
        }
        resuming = false;
        running.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0)
        {
            for (int i = 0; i < added.Count; i++) if (added[i].IsRunning) running.Add(added[i]);
            added.Clear();
        }
    }

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.owner != null && (r.owner.destroyed || r.owner.owner == null || !r.owner.owner.ActiveInHierarchy))
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                if (r.owner != null) World.Report(r.owner, "routine", e);
                else Log.Error($"[Routine] failed: {e}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // one frame
                case WaitForSeconds w:
                    r.waitUntil = world.Time.timeAsDouble + w.seconds;
                    r.waitReal = false;
                    return;
                case WaitForSecondsRealtime w:
                    r.waitUntil = world.Time.unscaledTime + (double)w.seconds;
                    r.waitReal = true;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case IYieldInstruction wait:
                    if (!wait.KeepWaiting) continue;
                    r.waiting = wait;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
