using System.Collections;
using System.Numerics;

namespace Holdout;

/// <summary>What the player needs of the level it plays in: where to respawn and the fade around it.</summary>
public interface IPlayerLevel
{
    Vector3 GetCurrentInitPos();
    /// <summary>A timed routine fading the screen out (direction 1) or in (direction 0).</summary>
    IEnumerator FadeImage(int direction);
}

/// <summary>A character that hunts the player: told when it has caught the player and when its bite is in reach.</summary>
public interface IPlayerHunter
{
    void ForgetChase();
    void SetAttack(bool value);
}
