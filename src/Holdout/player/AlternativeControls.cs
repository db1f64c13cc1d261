/*
 * Turns a mouse or touch press into a direction and moves characters by it, beside a separate
 * keyboard mover. The joystick polls input in Update, shifts its knob and publishes a vector of
 * length 0 to 1 to the listeners kept in its world. CharacterControllerMover subscribes while
 * enabled, stores the last direction received and applies it each frame until another arrives, so
 * the zero published on release is what stops the walk. BasicMovement shares nothing with them and
 * reads the keys itself.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// An on-screen joystick with a fixed background that follows the first press: an older control set kept beside
/// the touch joystick. It publishes its direction through <see cref="GetJoystick"/>.
/// </summary>
public class JoystickControler : Behaviour, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Kept in the world's Locals rather than in a static field, so joysticks in one world do not
    /// reach listeners of another.
    /// </summary>
    private sealed class Listeners
    {
        public Action<Vector2, bool> value;
    }

    /// <summary>The direction of the running world's joystick (and whether this is a first touch).</summary>
    public static event Action<Vector2, bool> GetJoystick
    {
        // Subscribing without a running world throws, while unsubscribing without one does
        // nothing, so teardown may come after the world has gone.
        add => AddListener(World.Current ?? throw new InvalidOperationException("the joystick needs a running world"), value);
        remove => RemoveListener(World.Current, value);
    }

    /// <summary>Listens to the joysticks of <paramref name="world"/> (a component passes its own world).</summary>
    public static void AddListener(World world, Action<Vector2, bool> listener) => world.Locals.Get<Listeners>().value += listener;

    public static void RemoveListener(World world, Action<Vector2, bool> listener)
    {
        var listeners = world?.Locals.Peek<Listeners>();
        if (listeners != null) listeners.value -= listener;
    }

    private void Publish(Vector2 direction, bool firstTouch) => World.Locals.Peek<Listeners>()?.value?.Invoke(direction, firstTouch);

    public Canvas canvas;
    public Image joystickBAckground;
    public Image joystick;
    [RuntimeState] public Vector2 direction;
    [RuntimeState] public Vector2 normalizedDirection;
    public float radius = 300f;
    [RuntimeState] public Vector2 parentPosition;
    [RuntimeState] public bool started;
    [RuntimeState] public bool drag;
    public bool isEnabled = true;

    protected override void Update()
    {
        if (!isEnabled) return;
        // Release is tested first and ends the pass, so the zero vector is the last thing
        // listeners hear from this press.
        if (Input.GetMouseButtonUp(0))
        {
            ResetJoystick();
            Publish(Vector2.Zero, false);
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            // Measured before the background moves to the press. The same frame goes on to place
            // the knob again below, so listeners get two calls: one with the first-touch flag,
            // then one without.
            PlaceKnob(Input.mousePosition);
            Publish(normalizedDirection, true);
        }
        // The drag flag lets this run once per press: the background jumps to the pointer and then
        // stays, giving the knob a fixed centre until ResetJoystick clears the flag.
        if (Input.GetMouseButton(0) && !drag && joystickBAckground != null)
        {
            if (joystickBAckground.rectTransform.ScreenToAnchoredPosition(Input.mousePosition, out var at)) joystickBAckground.rectTransform.anchoredPosition = at;
            joystickBAckground.gameObject.ToggleActive(true);
            drag = true;
            started = true;
        }
        if (Input.GetMouseButton(0) || drag)
        {
            PlaceKnob(Input.mousePosition);
            Publish(normalizedDirection, false);
        }
    }

    private void PlaceKnob(Vector2 screen)
    {
        if (joystickBAckground == null || joystick == null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(joystickBAckground.rectTransform, screen, null, out var local);
        // The knob covers half the remaining distance per call, which smooths it. With radius 300
        // and the pointer held 400 to the right, it goes from 0 to 200 (published as 0.67), then
        // to 300 (published as 1), where the clamp holds it.
        var halfway = (joystick.rectTransform.anchoredPosition + local) * 0.5f;
        float len = halfway.Length();
        direction = len > radius ? halfway / len * radius : halfway;
        joystick.rectTransform.anchoredPosition = direction;
        normalizedDirection = radius > 0f ? direction / radius : Vector2.Zero;
    }

    /// <summary>
    /// Only moves the knob; listeners hear the result from the next publish in Update.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => PlaceKnob(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => ResetJoystick();

    public void ResetJoystick()
    {
        started = false;
        drag = false;
        direction = normalizedDirection = Vector2.Zero;
        // The next press averages from the knob's current position, so it has to start at the
        // centre.
        if (joystick != null) joystick.rectTransform.anchoredPosition = Vector2.Zero;
        if (joystickBAckground != null)
        {
            joystickBAckground.rectTransform.anchoredPosition = Vector2.Zero;
            joystickBAckground.gameObject.ToggleActive(false);
        }
    }
}

/// <summary>A plain mover for <see cref="JoystickControler"/>: walks, turns toward the move and jumps.</summary>
public class CharacterControllerMover : Behaviour
{
    /// <summary>The animator's speed, eased every frame, by id.</summary>
    private static readonly int SpeedParameter = Animator.StringToHash("speed");
    [RuntimeState] public Vector3 playerVelocity;
    [RuntimeState] public Vector3 direction;
    [RuntimeState] public bool groundedPlayer;
    public float playerSpeed = 2f;
    public float jumpHeight = 1f;
    public float gravityValue = -9.81f;
    [RuntimeState] public Vector3 move;
    [RuntimeState] public float magnitude;
    public CharacterController controller;
    public bool jump;
    public SceneObject lookObject;
    public float speedSmoothing = 0.25f;
    public Animator animator;
    public bool movementActive = true;

    protected override void OnEnable() => JoystickControler.AddListener(World, OnJoystick);
    protected override void OnDisable() => JoystickControler.RemoveListener(World, OnJoystick);

    private void OnJoystick(Vector2 dir, bool firstTouch)
    {
        if (movementActive) direction = new Vector3(dir.X, 0f, dir.Y);
    }

    protected override void Update()
    {
        if (!movementActive || controller == null) return;
        float dt = Time.deltaTime;
        groundedPlayer = controller.isGrounded;
        // Drops the fall speed gathered by gravity once on the ground, while an upward speed is
        // left alone.
        if (groundedPlayer && playerVelocity.Y < 0f) playerVelocity.Y = 0f;
        move = direction;
        controller.Move(move * dt * playerSpeed);
        // A zero vector has no direction to normalize, so the object keeps its last facing while
        // standing still.
        if (lookObject != null && move.LengthSquared() > 1e-8f)
        {
            var want = Vector3.Normalize(move);
            lookObject.transform.forward = Vector3.Lerp(lookObject.transform.forward, want, 0.75f);
        }
        // A jump asked for in the air stays pending until the controller is grounded. With the
        // defaults the launch speed is sqrt(1 * -3 * -9.81), about 5.42; gravityValue must be
        // negative for a positive jumpHeight, or the root is not a number.
        if (jump && groundedPlayer)
        {
            jump = false;
            playerVelocity.Y += MathF.Sqrt(jumpHeight * -3f * gravityValue);
        }
        playerVelocity.Y += gravityValue * dt;
        controller.Move(playerVelocity * dt);
        magnitude = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        if (animator != null)
        {
            float current = animator.GetFloat(SpeedParameter);
            // Closes a quarter of the gap per frame by default: from 0 toward 1 it gives 0.25,
            // then 0.44.
            animator.SetFloat(SpeedParameter, current + (magnitude - current) * speedSmoothing);
        }
    }
}

/// <summary>Keyboard steering: W and S walk, A and D turn.</summary>
public class BasicMovement : Behaviour
{
    private static readonly int WalkingSpeedFloat = Animator.StringToHash("WalkingSpeed");
    public int fowardSpeed = 10;
    public int sideSpeed = 10;
    public Animator animator;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.GetKey(Key.W))
        {
            transform.position += transform.forward * fowardSpeed * dt;
            animator?.SetFloat(WalkingSpeedFloat, 1f);
        }
        if (Input.GetKey(Key.S))
        {
            transform.position -= transform.forward * fowardSpeed * dt;
            animator?.SetFloat(WalkingSpeedFloat, 1f);
        }
        // Comes after the walking checks, so releasing one key while the other is held sets 0 for
        // this frame and the next frame sets 1 again.
        if (Input.GetKeyUp(Key.W) || Input.GetKeyUp(Key.S)) animator?.SetFloat(WalkingSpeedFloat, 0f);
        if (Input.GetKey(Key.A)) transform.Rotate(new Vector3(0f, -sideSpeed, 0f));
        if (Input.GetKey(Key.D)) transform.Rotate(new Vector3(0f, sideSpeed, 0f));
    }

    /// <summary>
    /// Moves along the world's X and Z axes, unlike the W and S keys, which follow the object's own
    /// facing.
    /// </summary>
    public void Move()
    {
        var axes = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        transform.position += axes * fowardSpeed * Time.deltaTime;
        animator?.SetFloat(WalkingSpeedFloat, 1f);
    }
}
