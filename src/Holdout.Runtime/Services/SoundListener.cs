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
    /// <summary>How far to the side (metres, along the camera's right) an effect is heard fully to that side.</summary>
    public float panWidth = 15f;
    /// <summary>How far to one side an effect can be heard, 0..1: never entirely in one ear.</summary>
    public float maxPan = 0.6f;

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

    /// <summary>
    /// The side an effect at that place is heard from, -1 (left) … 1 (right): its offset from here along the main
    /// camera's right (the world's +X without a camera), so left and right are the screen's.
    /// </summary>
    public float PanAt(Vector3 position)
    {
        var camera = Camera.main;
        var right = camera != null ? camera.transform.right : Vector3.UnitX;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f) right = Vector3.UnitX;
        float side = Vector3.Dot(position - transform.position, Vector3.Normalize(right));
        if (!float.IsFinite(side) || !(panWidth > 0f)) return 0f;
        return Math.Clamp(side / panWidth, -1f, 1f) * Math.Clamp(maxPan, 0f, 1f);
    }
}
