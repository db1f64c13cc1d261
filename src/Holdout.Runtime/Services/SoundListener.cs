using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Where the world is heard from (the player, usually): effects played with <see cref="Sound.PlayAt"/> keep their
/// full volume within <see cref="near"/> metres and fade to <see cref="farVolume"/> at <see cref="far"/> and beyond,
/// so a battle across the level is heard as a distant one. The most recently enabled listener of a world counts.
/// </summary>
public sealed class SoundListener : Behaviour
{
    public float near = 12f;
    public float far = 45f;
    /// <summary>The volume of an effect at <see cref="far"/> or further; 0 silences what is that far.</summary>
    public float farVolume = 0.15f;

    private sealed class Slot
    {
        public readonly List<SoundListener> enabled = new();
    }

    /// <summary>The current world's listener, or nothing.</summary>
    public static SoundListener Current
    {
        get
        {
            var list = PerWorld<Slot>.Value?.enabled;
            return list != null && list.Count > 0 ? list[^1] : null;
        }
    }

    protected internal override void OnEnable() => World?.Locals.Get<Slot>().enabled.Add(this);

    protected internal override void OnDisable() => World?.Locals.Get<Slot>().enabled.Remove(this);

    /// <summary>The volume of an effect at that place, heard from here.</summary>
    public float GainAt(Vector3 position)
    {
        float d = Vector3.Distance(transform.position, position);
        if (!(d > near)) return 1f; // NaN positions too: better heard than lost
        if (far <= near || d >= far) return Math.Clamp(farVolume, 0f, 1f);
        float t = (d - near) / (far - near);
        return 1f + (Math.Clamp(farVolume, 0f, 1f) - 1f) * t;
    }
}
