using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A tap on the world (a press and a release at the same point, not over the interface) runs the game fast for
/// <see cref="tapTimeout"/> seconds; a drag gives nothing, nor does a press on a button. Holding S does it too (a
/// desktop aid).
/// </summary>
public class TapToFastForward : Behaviour
{
    public int guiLayers = -1;
    public float tapTimeout = 0.3f;
    [RuntimeState] public float tapTime;
    /// <summary>Where the current press began; zero when none.</summary>
    [RuntimeState] public Vector2 downPosition;

    protected override void Awake()
    {
        if (guiLayers == -1) guiLayers = LayerMask.GetMask("UI");
    }

    protected override void Update()
    {
        bool held = Input.GetKey(Key.S);
        var pointer = Input.mousePosition;
        if (tapTimeout > 0f && !GuiRaycast.PointOverGui(pointer, guiLayers))
        {
            held = held || tapTime > 0f;
            if (Input.GetMouseButtonUp(0) && pointer == downPosition)
            {
                downPosition = Vector2.Zero;
                tapTime = tapTimeout;
            }
            else if (Input.GetMouseButtonDown(0)) downPosition = pointer;
            else if (tapTime > 0f) tapTime -= Time.deltaTime;
        }
        var idle = IdleManager.Instance;
        if (idle != null) idle.fastForward = held;
    }
}
