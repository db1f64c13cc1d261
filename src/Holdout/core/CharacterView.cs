using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The player's view as the characters' see-through check needs it, worked out once a frame for the whole crowd:
/// where it looks from, and the picture's sides for telling whether a character can be in it.
/// </summary>
internal sealed class CharacterView
{
    /// <summary>How far round a character its picture may reach (its height and a margin for the next frames' moves).</summary>
    public const float Margin = 3f;

    public bool found;
    public Vector3 position;
    private Vector3 forward, right, up;
    private float tanX, tanY, reachX, reachY;
    private int frame = -1;

    /// <summary>The current world's view for this frame (found at the first ask of the frame); nothing outside a world.</summary>
    public static CharacterView OfThisFrame()
    {
        var v = PerWorld<CharacterView>.Value;
        if (v == null) return null;
        int now = Time.frameCount;
        if (v.frame != now)
        {
            v.frame = now;
            v.Take(GameManager.TryGetView(out var view), view);
        }
        return v;
    }

    private void Take(bool has, in CameraState view)
    {
        found = has;
        if (!has) return;
        position = view.position;
        forward = view.forward;
        right = Vector3.Transform(Vector3.UnitX, view.rotation);
        up = Vector3.Transform(Vector3.UnitY, view.rotation);
        tanY = MathF.Tan(Math.Clamp(view.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        int w = Screen.width, h = Screen.height;
        tanX = tanY * (w > 0 && h > 0 ? w / (float)h : 1f);
        // The sphere meets a side plane when its centre is within margin / cos of the side's angle outside it.
        reachX = Margin * MathF.Sqrt(1f + tanX * tanX);
        reachY = Margin * MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>Whether a sphere of <see cref="Margin"/> round <paramref name="point"/> meets the picture (its near and far ends aside).</summary>
    public bool Sees(Vector3 point)
    {
        var v = point - position;
        float z = Vector3.Dot(v, forward);
        if (z < -Margin) return false;
        return MathF.Abs(Vector3.Dot(v, right)) <= z * tanX + reachX
            && MathF.Abs(Vector3.Dot(v, up)) <= z * tanY + reachY;
    }
}
