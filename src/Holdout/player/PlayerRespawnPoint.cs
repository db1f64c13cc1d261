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
    public float fadeDuration = 0.5f;

    public Vector3 GetCurrentInitPos() => transform.position;

    public IEnumerator FadeImage(int direction)
    {
        var fade = Singleton<CameraFade>.Instance;
        if (fade == null) yield break;
        yield return direction == 1 ? fade.FadeOut(fadeDuration) : fade.FadeIn(fadeDuration);
        // After covering the screen, uncover it again once the player has been moved.
        if (direction == 1)
        {
            yield return new WaitForSeconds(1f);
            yield return fade.FadeIn(fadeDuration);
        }
    }
}
