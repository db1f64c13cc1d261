using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bot;

/// <summary>
/// The bot's only way into the game: the pointer. A walk is a press in the middle of the screen held and dragged
/// toward where the player should go (the joystick turns a drag by the camera's heading, so the drag is turned the
/// same way back); a button is pressed and let go over its rectangle.
/// </summary>
public sealed class Hands
{
    /// <summary>The longest drag, in screen pixels: past the stick's radius, so the player runs.</summary>
    public const float FullDrag = 150f;

    private readonly HeadlessHost host;
    private bool pressed, moved;
    private int releasedAtFrame = -1, pressedAtFrame = -1;

    public Hands(HeadlessHost host) => this.host = host;

    public bool Pressed => pressed;

    public Vector2 Centre => new(host.World.Screen.width * 0.5f, host.World.Screen.height * 0.5f);

    /// <summary>Holds the stick toward a direction across the ground (world x, z) with a drag of this many pixels.</summary>
    public void Steer(Vector2 worldDirection, float drag)
    {
        if (!pressed)
        {
            // A press in the frame of the last let-go is no press: the pointer reads as held all along.
            if (host.World.Time.frameCount == releasedAtFrame) return;
            host.PointerDown(Centre);
            pressed = true;
            moved = false;
            pressedAtFrame = host.World.Time.frameCount;
            return;
        }
        // A press the joystick never saw (it was switched off and on again under the held pointer, as on the way
        // into another level) moves nothing: let go, and the next steer presses afresh.
        if (TouchJoystick.Instance is { down: false } && host.World.Time.frameCount - pressedAtFrame > 2)
        {
            Release();
            return;
        }
        moved = true;
        var forward = new Vector2(0f, 1f);
        var camera = Camera.main;
        if (camera != null)
        {
            var f = camera.transform.forward;
            var flat = new Vector2(f.X, f.Z);
            if (flat.LengthSquared() > 1e-6f) forward = Vector2.Normalize(flat);
        }
        var right = new Vector2(forward.Y, -forward.X);
        var dir = worldDirection.LengthSquared() > 1e-8f ? Vector2.Normalize(worldDirection) : Vector2.Zero;
        // Up the screen is along the camera's heading; pixels grow downwards.
        var screen = new Vector2(Vector2.Dot(dir, right), -Vector2.Dot(dir, forward));
        host.PointerMove(Centre + screen * Math.Clamp(drag, 0f, FullDrag));
    }

    /// <summary>Lets go of the stick (the player glides to a stop).</summary>
    public void Release()
    {
        if (!pressed) return;
        // A press let go where it began is a tap on the world (which runs the game fast): off the spot first.
        if (!moved) host.PointerMove(Centre + new Vector2(2f, 0f));
        host.PointerUp();
        pressed = false;
        releasedAtFrame = host.World.Time.frameCount;
    }

    /// <summary>
    /// Presses a point of the screen and lets go there, over three frames (down, held, up), as a tap does. The
    /// frames are stepped here; the caller counts them.
    /// </summary>
    public int Tap(Vector2 at)
    {
        Release();
        host.Step();
        host.PointerDown(at);
        host.Step();
        host.PointerMove(at);
        host.Step();
        host.PointerUp();
        host.Step();
        return 4;
    }
}
