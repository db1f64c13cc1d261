namespace Holdout.Runtime;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> beside the last appended one, <see cref="Insert"/> at a time. A tween put in a sequence is
/// played only by it. Parts read their start values when the playhead first reaches them. The sequence's own
/// ease is not used: each part keeps its own.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Part
    {
        public float at;
        public float length;
        public Tween tween;
        public Action callback;
    }

    private readonly List<Part> parts = new(4);
    private float lastAppendAt;
    // Where the playhead was last shown; below zero before the first showing (so parts at 0 play).
    private float cursor = -1f;

    internal Sequence() : base(0f) => ease = Ease.Linear;

    public int PartCount => parts.Count;

    // The common settings again, returning the sequence so that building one chains to the end.
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetUpdate(bool realTime) { base.SetUpdate(realTime); return this; }
    public new Sequence SetTarget(object t) { base.SetTarget(t); return this; }
    public new Sequence OnStart(Action a) { base.OnStart(a); return this; }
    public new Sequence OnUpdate(Action a) { base.OnUpdate(a); return this; }
    public new Sequence OnStepComplete(Action a) { base.OnStepComplete(a); return this; }
    public new Sequence OnComplete(Action a) { base.OnComplete(a); return this; }
    public new Sequence OnKill(Action a) { base.OnKill(a); return this; }

    public Sequence Append(Tween t)
    {
        lastAppendAt = duration;
        return Insert(duration, t);
    }

    public Sequence Join(Tween t) => Insert(lastAppendAt, t);

    public Sequence Insert(float at, Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t == this || t.parent != null) throw new ArgumentException("a tween can be in one sequence only", nameof(t));
        if (started) Log.Warning("[Tween] adding to a sequence that is already playing");
        if (at < 0f) at = 0f;
        t.parent = this;
        if (t.engine != null) t.engine.NoteEnded(); // leaves the engine's list at its next pass
        var part = new Part { at = at, length = t.TimelineLength, tween = t };
        parts.Add(part);
        if (at + part.length > duration) duration = at + part.length;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendAt = duration;
        if (seconds > 0f) duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (seconds <= 0f) return this;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            p.at += seconds;
            parts[i] = p;
        }
        duration += seconds;
        lastAppendAt += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (at < 0f) at = 0f;
        parts.Add(new Part { at = at, callback = callback });
        if (at > duration) duration = at;
        return this;
    }

    protected internal override void Startup()
    {
        // Parts may have been given loops or delays after they were added: measure them again now.
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.tween == null) continue;
            p.length = p.tween.TimelineLength;
            parts[i] = p;
            if (p.at + p.length > duration) duration = p.at + p.length;
        }
    }

    internal override void Render()
    {
        if (targetObject != null && targetObject.destroyed) return;
        float t = loopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? duration - loopTime : loopTime;
        MoveTo(t, true);
    }

    internal override void OnLoopRestart()
    {
        // Yoyo turns around where it is; the other kinds go back to the start without firing anything.
        if (loopType == LoopType.Yoyo) return;
        MoveTo(0f, false);
        cursor = -1f;
        for (int i = 0; i < parts.Count; i++) parts[i].tween?.Rewound();
    }

    internal override void Seek(float position)
    {
        int before = loopIndex;
        EnsureStarted();
        int count = loops < 0 ? 1 : loops;
        if (position < 0f) position = 0f;
        if (position > duration * count) position = duration * count;
        int index = duration > 0f ? Math.Min((int)(position / duration), count - 1) : count - 1;
        if (index != before && loopType != LoopType.Yoyo)
        {
            MoveTo(index > before ? duration : 0f, true);
            MoveTo(0f, false);
            cursor = -1f;
        }
        loopIndex = completedLoops = index;
        loopTime = position - index * duration;
        Render();
    }

    /// <summary>Moves the playhead, showing every part it crosses; parts later on the timeline win when going forward.</summary>
    private void MoveTo(float to, bool fire)
    {
        float from = cursor;
        cursor = to;
        if (to >= from)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                if (p.tween == null)
                {
                    if (fire && from < p.at && p.at <= to) Fire(p.callback);
                }
                else
                {
                    float end = p.at + p.length;
                    if (from >= end && from >= 0f || p.at > to) continue;
                    var tw = p.tween;
                    if (tw.killed) continue;
                    if (tw.targetObject != null && tw.targetObject.destroyed) continue;
                    float local = (to < end ? to : end) - p.at - tw.delay;
                    if (local < 0f && !tw.started) continue; // still in its own delay
                    tw.Seek(local);
                    if (fire && to >= end) tw.PassedEnd();
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (int i = parts.Count - 1; i >= 0; i--)
            {
                var p = parts[i];
                if (p.tween == null)
                {
                    if (fire && to <= p.at && p.at < from) Fire(p.callback);
                }
                else
                {
                    float end = p.at + p.length;
                    if (p.at >= from || to >= end) continue;
                    var tw = p.tween;
                    if (tw.killed || !tw.started) continue;
                    if (tw.targetObject != null && tw.targetObject.destroyed) continue;
                    tw.Rewound();
                    tw.Seek((to > p.at ? to : p.at) - p.at - tw.delay);
                }
                if (!IsActive) return;
            }
        }
    }

    internal override void OnEnded()
    {
        for (int i = 0; i < parts.Count; i++) parts[i].tween?.EndAsPart();
    }
}
