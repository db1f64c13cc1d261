namespace Holdout.Runtime;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back.</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>
/// One animated change over time. Setters return the tween so they chain; set everything before the first frame
/// runs it. Start values are read when the tween starts (after its delay), so a tween made now moves from wherever
/// its target is then. A tween ends by completing or being killed, and its handle is never reused for another.
/// </summary>
public class Tween
{
    // Frame times summed in floats miss exact ends by a hair (ten 0.1 s frames make 0.99999994 s).
    private const float Epsilon = 1e-5f;

    internal TweenEngine engine;
    internal Sequence parent;

    internal float duration;
    internal float delay;
    internal float delayLeft;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal Func<float, float> curve;
    internal bool realTime;
    internal bool relative;
    internal object target;
    internal EngineObject targetObject;
    internal bool paused;

    internal bool started, completed, killed;
    internal int loopIndex, completedLoops;
    internal float loopTime;

    private Action onStart, onUpdate, onStepComplete, onComplete, onKill;
    private TweenCompletion completion;

    internal bool recyclable;

    internal Tween(float duration)
    {
        this.duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        ease = TweenEngine.DefaultEase;
    }

    /// <summary>Back to a new tween's state, for reuse from the engine's pool.</summary>
    internal void ResetForReuse(float newDuration)
    {
        parent = null;
        duration = newDuration > 0f && !float.IsNaN(newDuration) ? newDuration : 0f;
        delay = delayLeft = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = TweenEngine.DefaultEase;
        overshoot = Easing.DefaultOvershoot;
        curve = null;
        realTime = relative = paused = recyclable = false;
        target = null;
        targetObject = null;
        started = completed = killed = false;
        loopIndex = completedLoops = 0;
        loopTime = 0f;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    // ---- settings ------------------------------------------------------------------------------------

    public Tween SetEase(Ease e) { ease = e; curve = null; return this; }

    /// <summary>An ease with its overshoot (for the Back curves).</summary>
    public Tween SetEase(Ease e, float overshoot) { ease = e; this.overshoot = overshoot; curve = null; return this; }

    /// <summary>Any curve from 0..1 to the eased share (an authored animation curve's Evaluate, for one).</summary>
    public Tween SetEase(Func<float, float> customCurve) { curve = customCurve; return this; }

    /// <summary>An authored curve over 0..1.</summary>
    public Tween SetEase(AnimationCurve authoredCurve) => SetEase(authoredCurve == null ? null : authoredCurve.Evaluate);

    /// <summary>
    /// Lets the engine reuse this tween object for a later tween once it has ended. Only for fire-and-forget
    /// tweens made every frame (a character turning toward the stick): after the end, the handle may belong to
    /// another tween, so it must not be kept. Only transform tweens are pooled.
    /// </summary>
    public Tween SetRecyclable(bool on = true) { recyclable = on; return this; }

    /// <summary>Plays <paramref name="count"/> times in all (-1 forever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : count == 0 ? 1 : count;
        loopType = type;
        return this;
    }

    /// <summary>Seconds to wait before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        delay = seconds > 0f ? seconds : 0f;
        if (!started) delayLeft = delay;
        return this;
    }

    /// <summary>Runs on real time (not slowed by the game's time scale or the tween time scale) when true.</summary>
    public Tween SetUpdate(bool realTime) { this.realTime = realTime; return this; }

    /// <summary>The object this tween belongs to: killed with <see cref="Tweens.Kill"/>, and stopped when it is destroyed.</summary>
    public Tween SetTarget(object t)
    {
        target = t;
        targetObject = t as EngineObject;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool isRelative = true) { relative = isRelative; return this; }

    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    /// <summary>After each loop but the last.</summary>
    public Tween OnStepComplete(Action a) { onStepComplete = a; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    /// <summary>When the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public Tween OnKill(Action a) { onKill = a; return this; }

    // ---- state ---------------------------------------------------------------------------------------

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsPlaying => IsActive && !paused;
    public bool IsComplete => completed;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;
    /// <summary>Loops in all; -1 forever.</summary>
    public int Loops => loops;
    /// <summary>Seconds played so far over all loops, not counting the delay.</summary>
    public float Elapsed => completedLoops * duration + loopTime;
    public float Delay => delay;
    public object Target => target;
    public bool IsRealTime => realTime;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Something a routine can yield to wait until the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => completion ??= new TweenCompletion(this);

    /// <summary>Jumps to the end (firing the completion callbacks when <paramref name="complete"/>), or just stops, then ends.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        killed = true;
        engine?.NoteEnded();
        OnEnded();
        Fire(onKill);
    }

    /// <summary>Jumps to the end value and completes (the end of the current loop for endless ones).</summary>
    public void Complete()
    {
        if (!IsActive || parent != null) return;
        EnsureStarted();
        delayLeft = 0f;
        if (killed) return;
        if (loops < 0)
        {
            loopTime = duration;
            Render();
            if (!IsActive) return;
            Fire(onUpdate);
            Finish();
            return;
        }
        for (int guard = 0; guard <= loops && IsActive; guard++)
            if (EndLoop()) return;
    }

    // ---- running ---------------------------------------------------------------------------------------

    /// <summary>Reads start values; called once when the tween starts.</summary>
    protected internal virtual void Startup() { }

    /// <summary>Sets the animated value: <paramref name="eased"/> share of the change plus <paramref name="increments"/> whole changes.</summary>
    protected internal virtual void Apply(float eased, float linear, int increments) { }

    /// <summary>A new loop starts.</summary>
    internal virtual void OnLoopRestart() { }

    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Startup();
        Fire(onStart);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true once the tween has ended.</summary>
    internal bool Tick(float dt)
    {
        if (paused) return false;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > Epsilon) return false;
            dt = delayLeft < 0f ? -delayLeft : 0f;
            delayLeft = 0f;
        }
        EnsureStarted();
        if (!IsActive) return true;
        for (int guard = 0; ; guard++)
        {
            float remaining = duration - loopTime;
            if (dt < remaining - Epsilon)
            {
                loopTime += dt;
                Render();
                Fire(onUpdate);
                return !IsActive;
            }
            dt = dt > remaining ? dt - remaining : 0f;
            if (EndLoop()) return true;
            // An endless zero-length tween would spin here forever: one loop per frame is plenty.
            if (duration <= 0f || guard >= 1000)
            {
                Render();
                Fire(onUpdate);
                return !IsActive;
            }
        }
    }

    /// <summary>Plays to the end of the current loop; true when that was the last loop (or the tween was killed meanwhile).</summary>
    private bool EndLoop()
    {
        loopTime = duration;
        Render();
        if (!IsActive) return true;
        completedLoops++;
        Fire(onUpdate);
        if (!IsActive) return true;
        if (loops >= 0 && completedLoops >= loops)
        {
            Finish();
            return true;
        }
        Fire(onStepComplete);
        if (!IsActive) return true;
        loopIndex = completedLoops;
        loopTime = 0f;
        OnLoopRestart();
        return !IsActive;
    }

    private void Finish()
    {
        completed = true;
        engine?.NoteEnded();
        Fire(onComplete);
        OnEnded();
        Fire(onKill);
    }

    /// <summary>Shows the value at the current loop and time.</summary>
    internal virtual void Render()
    {
        if (targetObject != null && targetObject.destroyed) return;
        float t = duration > 0f ? loopTime / duration : 1f;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        float e = curve != null ? curve(t) : Easing.Evaluate(ease, t, overshoot);
        Apply(e, t, loopType == LoopType.Incremental ? loopIndex : 0);
    }

    // ---- inside a sequence ------------------------------------------------------------------------------

    /// <summary>The seconds this tween takes inside a sequence: delay plus every loop (an endless one counts once).</summary>
    internal float TimelineLength => delay + duration * (loops < 0 ? 1 : loops);

    /// <summary>Places the tween at <paramref name="position"/> seconds of its own timeline (after its delay) and shows it.</summary>
    internal virtual void Seek(float position)
    {
        EnsureStarted();
        int count = loops < 0 ? 1 : loops;
        float full = duration * count;
        if (position < 0f) position = 0f;
        if (position > full) position = full;
        if (duration <= 0f) { loopIndex = count - 1; loopTime = 0f; }
        else
        {
            int index = (int)(position / duration);
            if (index >= count) index = count - 1;
            loopIndex = index;
            loopTime = position - index * duration;
        }
        completedLoops = loopIndex;
        if (killed) return;
        Render();
        Fire(onUpdate);
    }

    /// <summary>A sequence played past this tween's end.</summary>
    internal void PassedEnd()
    {
        if (killed || completed) return;
        completed = true;
        Fire(onComplete);
    }

    /// <summary>A sequence went back before this tween's end (a new loop).</summary>
    internal void Rewound() => completed = false;

    internal static void Fire(Action a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"[Tween] callback failed: {e}"); }
    }

    // The engine's stopping of a tween whose target is gone; the owner is told through OnKill.
    internal void StopForLostTarget()
    {
        if (!IsActive) return;
        killed = true;
        engine?.NoteEnded();
        OnEnded();
        Fire(onKill);
    }

    /// <summary>The tween has ended (a sequence ends its parts here).</summary>
    internal virtual void OnEnded() { }

    /// <summary>Ends a part of a sequence that ended.</summary>
    internal void EndAsPart()
    {
        if (killed) return;
        killed = true;
        Fire(onKill);
    }
}

/// <summary>Waits in a routine until its tween completes or is killed.</summary>
internal sealed class TweenCompletion(Tween tween) : IYieldInstruction
{
    public bool KeepWaiting => tween.IsActive;
}
