namespace Holdout.Runtime;

/// <summary>Advances the enabled animators of a world once per frame, after tweens and before the late steps.</summary>
public sealed partial class AnimationSystem
{
    private readonly World world;
    // PERF: a flat list with each animator's index, so enabling and disabling are O(1) and a frame walks with for.
    private readonly List<Animator> animators = new(256);

    internal AnimationSystem(World world) => this.world = world;

    /// <summary>Number of animators that play.</summary>
    public int Count => animators.Count;

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a.systemIndex;
        if (i < 0) return;
        int last = animators.Count - 1;
        if (i != last)
        {
            animators[i] = animators[last];
            animators[i].systemIndex = i;
        }
        animators.RemoveAt(last);
        a.systemIndex = -1;
    }

    internal void Step(float dt)
    {
        float unscaled = world.Time.unscaledDeltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            // PERF: the animators a few places on start loading while this one plays (a crowd's are scattered).
            if (i + 8 < animators.Count) Prefetch.Object(animators[i + 8]);
            var a = animators[i];
            try { a.Advance(dt, unscaled); }
            catch (Exception e) { World.Report(a, "animation", e); }
        }
    }
}
