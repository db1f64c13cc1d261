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
        bool found = TryGetView(out var view);
        position = view.position;
        return found;
    }

    /// <summary>The player's view (place, turn and field of view) as <see cref="TryGetViewPoint"/> finds it.</summary>
    public static bool TryGetView(out CameraState view)
    {
        var gm = Instance;
        if (gm != null && gm.playerCamera != null && gm.playerCamera.IsAlive())
        {
            view = gm.playerCamera.State;
            return true;
        }
        var main = Camera.main;
        view = main != null ? new CameraState(main.transform.position, main.transform.rotation, main.fieldOfView) : default;
        return main != null;
    }
}
