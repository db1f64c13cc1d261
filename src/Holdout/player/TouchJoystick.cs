using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The floating touch joystick: a press outside the interface places it under the finger, the drag gives a
/// direction and strength, and a smoothed value is published every frame to <see cref="onInput"/>.
/// </summary>
public class TouchJoystick : Behaviour
{
    /// <summary>The running world's joystick, or nothing.</summary>
    public static TouchJoystick Instance => WorldSlot<TouchJoystick>.Held;

    public float radius = 500f;
    public float smoothing = 0.9f;
    /// <summary>Smoothing time while the arrow keys steer: keys answer at once, a glide would feel like lag.</summary>
    public float keySmoothing = 0.15f;
    /// <summary>Maps the raw input's length to the largest length allowed.</summary>
    public AnimationCurve curve;
    public Camera camera;
    public RectTransform joystick;
    public RectTransform ring;
    public RectTransform thumbstick;
    public event Action<Vector2> onInput;

    [RuntimeState] public bool down;
    [RuntimeState] public Vector2 downPos;
    [RuntimeState] public Vector2 delta;
    [RuntimeState] public Vector2 rawInput;
    [RuntimeState] public Vector2 movement;
    [RuntimeState] public Vector2 velocity;
    [RuntimeState] public int guiLayers;
    [RuntimeState] public Canvas canvas;

    public Vector2 RawInput => rawInput;
    public float Horizontal => movement.X;
    public float Vertical => movement.Y;

    public Camera Camera
    {
        get
        {
            // A camera destroyed with its level is no camera: the next main camera takes over.
            if (!camera.IsAlive()) camera = Camera.main;
            return camera;
        }
    }

    public Vector2 GetMovement() => movement;

    private bool steeredByKeys;

    private float CanvasScale => canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;

    protected override void Awake()
    {
        if (!WorldSlot<TouchJoystick>.Claim(this)) return;
        if (joystick != null) canvas = joystick.GetComponentInParent<Canvas>(true);
        guiLayers = LayerMask.GetMask("UI");
    }

    protected override void OnDestroy()
    {
        WorldSlot<TouchJoystick>.Release(this);
    }

    protected override void OnEnable()
    {
        down = false;
        steeredByKeys = false;
        delta = rawInput = movement = velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        var pointer = Input.mousePosition;
        if (!down)
        {
            if (Input.GetMouseButtonDown(0) && !GuiRaycast.PointOverGui(pointer, guiLayers))
            {
                down = true;
                downPos = pointer;
                delta = Vector2.Zero;
            }
        }
        else if (Input.GetMouseButtonUp(0))
        {
            down = false;
            delta = Vector2.Zero;
        }
        else if (Input.GetMouseButton(0))
        {
            // Screen pixels grow downwards; the stick's y is "forward", so it grows upwards. The travel is
            // measured in canvas units before it is limited, so the radius means the same on any window size.
            var travel = (pointer - downPos) / CanvasScale;
            delta = ClampLength(new Vector2(travel.X, -travel.Y), radius);
        }

        rawInput = radius > 0f ? delta / radius : Vector2.Zero;
        if (down) steeredByKeys = false;
        else
        {
            rawInput = KeyboardStick();
            // Keys answer at once, and once they let go the stick settles just as fast; a drag's glide keeps its own.
            if (rawInput != Vector2.Zero) steeredByKeys = true;
            else if (movement.LengthSquared() < 1e-6f) steeredByKeys = false;
        }
        if (curve != null) rawInput = ClampLength(rawInput, curve.Evaluate(rawInput.Length()));

        var target = Orient(rawInput);
        movement = Smoothing.SmoothDamp(movement, target, ref velocity, steeredByKeys ? keySmoothing : smoothing, Time.deltaTime);
        onInput?.Invoke(movement);

        if (down) PlaceGraphics();
        if (joystick != null && joystick.gameObject.ActiveSelf != down) joystick.gameObject.SetActive(down);
    }

    /// <summary>On the desktop the arrow keys push the stick all the way while no press is under way.</summary>
    private static Vector2 KeyboardStick()
    {
        var keys = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        return keys == Vector2.Zero ? keys : Vector2.Normalize(keys);
    }

    /// <summary>
    /// Screen "up" is the direction the camera looks across the ground: the stick is turned by the camera's
    /// heading only. Turning it by the full look direction would shorten every forward push by the camera's tilt,
    /// so a diagonal drag would walk off at a skewed angle and forward would be slower than sideways.
    /// </summary>
    private Vector2 Orient(Vector2 raw)
    {
        var cam = Camera;
        if (cam == null) return raw;
        var forward = cam.transform.forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return raw;
        var heading = MathUtil.LookRotation(flat, Vector3.UnitY);
        var v = Vector3.Transform(new Vector3(raw.X, 0f, raw.Y), heading);
        return new Vector2(v.X, v.Z);
    }

    private void PlaceGraphics()
    {
        if (joystick != null && joystick.ScreenToAnchoredPosition(downPos, out var at)) joystick.anchoredPosition = at;
        if (ring != null) ring.sizeDelta = new Vector2(radius * 2f, radius * 2f);
        if (thumbstick != null) thumbstick.anchoredPosition = ClampLength(delta, radius);
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }
}
