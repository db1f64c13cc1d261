using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

public partial class GameManager
{
    /// <summary>The player character; many parts of the game read its position and state through it.</summary>
    public PlayerController player;

    public PlayerController Player => player;

    /// <summary>
    /// Where the player looks at the world from: the player camera's computed place (a virtual camera does not move
    /// its own object), else the main camera's. False when the scene has neither.
    /// </summary>
    public static bool TryGetViewPoint(out Vector3 position)
    {
        var gm = Instance;
        if (gm != null && gm.playerCamera != null && gm.playerCamera.IsAlive())
        {
            position = gm.playerCamera.State.position;
            return true;
        }
        var main = Camera.main;
        position = main != null ? main.transform.position : default;
        return main != null;
    }
}
