namespace Holdout.Runtime;

/// <summary>
/// Runs the tweens of a world, once per frame after the routines. Scaled tweens move by the frame's scaled time
/// times <see cref="timeScale"/>; real-time ones by the frame's real time. Tweens run in the order they were made,
/// so of two tweens on one value the later one wins.
/// </summary>
public sealed partial class TweenEngine
{
    /// <summary>The ease of a new tween unless it sets one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly World world;
    private readonly List<Tween> active = new(256);
    private int ended;
    private readonly Stack<TransformTween> transformPool = new();
    private const int PoolLimit = 1024;

    /// <summary>Speeds up or slows down every scaled tween (the game sets it to its game speed).</summary>
    public float timeScale = 1f;

    internal TweenEngine(World world) => this.world = world;

    /// <summary>Tweens made and not yet ended (parts of sequences count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (active[i].IsActive && active[i].parent == null) n++;
            return n;
        }
    }

    internal T Add<T>(T t) where T : Tween
    {
        t.engine = this;
        active.Add(t);
        return t;
    }

    internal void NoteEnded() => ended++;

    internal TransformTween RentTransformTween() => transformPool.Count > 0 ? transformPool.Pop() : new TransformTween();

    /// <summary>Advances every running tween; scaled ones by <paramref name="scaledDelta"/> times the tween time scale.</summary>
    internal void Advance(float scaledDelta)
    {
        float scale = timeScale > 0f ? timeScale : 0f;
        float scaled = scaledDelta * scale;
        float real = world.Time.unscaledDeltaTime;
        // Tweens made by callbacks during this pass start next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.parent != null || !t.IsActive) continue;
            if (t.targetObject != null && t.targetObject.destroyed)
            {
                // The object went away under the tween (a coin collected mid-flight): stop without a fuss.
                t.StopForLostTarget();
                continue;
            }
            try
            {
                t.Tick(t.realTime ? real : scaled);
            }
            catch (Exception e)
            {
                Log.Error($"[Tween] tween on {t.target ?? "(no target)"} failed and was stopped: {e}");
                t.Kill();
            }
        }
        if (ended > 0) Compact();
    }

    private void Compact()
    {
        // PERF: one stable pass instead of RemoveAt per ended tween; order decides which tween wins.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t.parent != null || !t.IsActive)
            {
                if (t.parent == null && t.recyclable && t is TransformTween tt && transformPool.Count < PoolLimit)
                {
                    tt.Release();
                    transformPool.Push(tt);
                }
                continue;
            }
            active[w++] = t;
        }
        active.RemoveRange(w, active.Count - w);
        ended = 0;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.parent != null || !t.IsActive || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of the world.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.parent != null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween with this target runs.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.parent == null && t.IsActive && ReferenceEquals(t.target, target)) return true;
        }
        return false;
    }
}
