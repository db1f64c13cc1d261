using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>What a figure is doing, read from its animator's current state name.</summary>
public enum PoseAction { None, Shoot, Eat, Dead, Rise, Run, Scratch, Work }

/// <summary>
/// Procedural poses for the figures, from the animator's state: a walking bob and sway that grow with
/// "WalkingSpeed", a recoil while shooting, a forward hunch while eating, lying on the ground when dead.
/// </summary>
public static class CharacterPose
{
    /// <summary>
    /// Reads a state name by its words: "dead", "death", "die" · "out-of-ground", "rise" · "shoot", "fire", "attack" ·
    /// "eat" · "scratch" · "work" · "run", "chase".
    /// </summary>
    public static PoseAction ActionOf(string stateName)
    {
        if (string.IsNullOrEmpty(stateName)) return PoseAction.None;
        if (Has(stateName, "dead") || Has(stateName, "death") || Has(stateName, "die")) return PoseAction.Dead;
        if (Has(stateName, "out-of-ground") || Has(stateName, "rise")) return PoseAction.Rise;
        if (Has(stateName, "shoot") || Has(stateName, "fire") || Has(stateName, "attack")) return PoseAction.Shoot;
        if (Has(stateName, "eat")) return PoseAction.Eat;
        if (Has(stateName, "scratch")) return PoseAction.Scratch;
        if (Has(stateName, "work")) return PoseAction.Work;
        if (Has(stateName, "run") || Has(stateName, "chase")) return PoseAction.Run;
        return PoseAction.None;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The pose as a matrix in the figure's object space, applied before the object's world matrix. The figure
    /// stands in a box of <paramref name="size"/> around <paramref name="offset"/>, feet at the bottom.
    /// </summary>
    public static Matrix4x4 Pose(PoseAction action, float walkingSpeed, float time, float phase, Vector3 size, Vector3 offset)
        => Pose(action, walkingSpeed, time, phase, size, offset, 1f, false);

    /// <param name="progress">How far the current state has played (0..1): a rising figure climbs out of the ground with it.</param>
    /// <param name="lurch">A dragging, swaying gait (zombies) instead of a brisk walk.</param>
    public static Matrix4x4 Pose(PoseAction action, float walkingSpeed, float time, float phase, Vector3 size, Vector3 offset,
        float progress, bool lurch)
    {
        float h = MathF.Abs(size.Y);
        var feet = new Vector3(offset.X, offset.Y - h * 0.5f, offset.Z);
        float pitch = 0f, roll = 0f, lift = 0f;
        switch (action)
        {
            case PoseAction.Rise:
            {
                // Still half in the earth at the start, bent forward, straightening as it climbs out.
                float left = 1f - Math.Clamp(progress, 0f, 1f);
                return About(feet, MathUtil.Euler(25f * left, 0f, 8f * MathF.Sin(time * 9f + phase) * left))
                    * Matrix4x4.CreateTranslation(0f, -0.85f * h * left, 0f);
            }
            case PoseAction.Run:
                pitch = 12f;
                break;
            case PoseAction.Scratch:
                pitch = -6f + 5f * MathF.Sin(time * 16f + phase);
                roll = 4f * MathF.Sin(time * 8f + phase);
                break;
            case PoseAction.Work:
                pitch = 12f + 10f * MathF.Max(0f, MathF.Sin(time * 6f + phase));
                break;
            case PoseAction.Dead:
                // Fallen on its back; raised by half its thickness so it lies on the ground, not in it.
                return About(feet, MathUtil.Euler(-90f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, MathF.Abs(size.Z) * 0.35f, 0f);
            case PoseAction.Shoot:
                pitch = -6f * MathF.Max(0f, MathF.Sin(time * 14f + phase));
                break;
            case PoseAction.Eat:
                pitch = 28f + 6f * MathF.Sin(time * 9f + phase);
                break;
        }
        float walk = Math.Clamp(walkingSpeed, 0f, 1.5f);
        if (walk > 0.05f)
        {
            if (lurch)
            {
                // Slow heavy steps, a wide sway from side to side and a stoop.
                float step = time * (4.5f + 2f * walk) + phase;
                lift = MathF.Abs(MathF.Sin(step)) * 0.03f * h * MathF.Min(walk, 1f);
                roll += MathF.Sin(step) * 11f * MathF.Min(walk, 1f);
                pitch += 10f * MathF.Min(walk, 1f);
            }
            else
            {
                float step = time * (7f + 3f * walk) + phase;
                lift = MathF.Abs(MathF.Sin(step)) * 0.05f * h * MathF.Min(walk, 1f);
                roll += MathF.Sin(step) * 5f * MathF.Min(walk, 1f);
                pitch += 5f * MathF.Min(walk, 1f);
            }
        }
        if (pitch == 0f && roll == 0f && lift == 0f) return Matrix4x4.Identity;
        return About(feet, MathUtil.Euler(pitch, 0f, roll)) * Matrix4x4.CreateTranslation(0f, lift, 0f);
    }

    private static Matrix4x4 About(Vector3 pivot, Quaternion q)
        => Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(pivot);
}
