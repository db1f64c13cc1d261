using System.Collections;
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Where the player comes back after dying in a level that has no stages of its own: this object's position,
/// with the camera fade around the move.
/// </summary>
public class PlayerRespawnPoint : Behaviour, IPlayerLevel
{
    /// <summary>Seconds of each half of the fade: to covered, then back to clear.</summary>
    public float fadeDuration = 1f;

    public Vector3 GetCurrentInitPos() => transform.position;

    /// <summary>Covers the screen (direction 1) and then uncovers it, or only uncovers it (direction 0).</summary>
    public IEnumerator FadeImage(int direction)
    {
        var fade = Singleton<CameraFade>.Instance;
        if (fade == null) yield break;
        if (direction == 1)
        {
            yield return fade.FadeOut(fadeDuration);
            yield return fade.FadeIn(fadeDuration);
        }
        else
        {
            yield return fade.FadeIn(fadeDuration);
        }
    }
}
