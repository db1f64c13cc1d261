/*
 * Walking is decided in FixedUpdate, which turns the stored stick input into a velocity, adds
 * gravity, hands it to the character controller and keeps the resulting ground contact for the
 * next step. On the ground it either slides or walks with the turbo multiplier from
 * AccelerationControl; in the air it notes where the fall began and steers only if air control is
 * on. PlayerController feeds this class through SetInput and WalkSpeed, and its jumping flag stops
 * the move so that a scripted jump can place the character. Start must run first, because it
 * fetches the controller and the ray length.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Moves the player's character controller every physics step: walk speed from the player controller, the
/// turbo that builds while the stick is pushed far (and widens the camera), gravity, slides and the fall check.
/// </summary>
public class CharacterMovement : Behaviour, IControllerColliderHitHandler
{
    public float m_WalkSpeed = 6f;
    public float m_RunSpeed = 11f;
    public bool m_LimitDiagonalSpeed = true;
    public bool m_ToggleRun;
    public float m_JumpSpeed = 8f;
    public float m_Gravity = 20f;
    public float m_FallingThreshold = 10f;
    public bool m_SlideWhenOverSlopeLimit;
    public bool m_SlideOnTaggedObjects;
    public float m_SlideSpeed = 12f;
    public bool m_AirControl;
    /// <summary>
    /// Downward part of the walking direction, scaled by speed as well: at walk speed 6 and
    /// multiplier 1 it gives -4.5 units per second, which holds the character on the ground over
    /// bumps and down slopes.
    /// </summary>
    public float m_AntiBumpFactor = 0.75f;
    public int m_AntiBunnyHopFactor = 1;
    public Transform character;

    [RuntimeState] public Vector2 m_Input;
    [RuntimeState] public Vector3 m_MoveDirection;
    [RuntimeState] public bool m_Grounded;
    [RuntimeState] public CharacterController m_Controller;
    [RuntimeState] public Transform m_Transform;
    [RuntimeState] public float m_Speed;
    [RuntimeState] public RaycastHit m_Hit;
    [RuntimeState] public float m_FallStartLevel;
    [RuntimeState] public bool m_Falling;
    [RuntimeState] public float m_SlideLimit;
    [RuntimeState] public float m_RayDistance;
    [RuntimeState] public Vector3 m_ContactPoint;
    /// <summary>
    /// True only if the last grounded step was a walk, so a character that leaves the ground from a
    /// slide gets no air control.
    /// </summary>
    [RuntimeState] public bool m_PlayerControl;
    [RuntimeState] public int m_JumpTimer;

    /// <summary>The current speed multiplier of the turbo.</summary>
    public float acceleration = 1f;
    /// <summary>The object with the virtual camera whose field of view widens during the turbo.</summary>
    public SceneObject accelarationCam;
    public float maxAccelaration = 1.5f;
    [RuntimeState] public float currentFieldOfView;

    private PlayerController player;

    /// <summary>
    /// PlayerController writes a smoothed value here every frame, so the field's own number is just
    /// the starting point.
    /// </summary>
    public float WalkSpeed
    {
        get => m_WalkSpeed;
        set => m_WalkSpeed = value;
    }

    public void SetInput(Vector2 input) => m_Input = input;

    protected override void Start()
    {
        m_Transform = transform;
        m_Controller = GetComponent<CharacterController>();
        player = GetComponent<PlayerController>();
        m_Speed = m_WalkSpeed;
        if (m_Controller != null)
        {
            m_RayDistance = m_Controller.height * 0.5f + m_Controller.radius;
            m_SlideLimit = m_Controller.slopeLimit - 0.1f;
        }
        // Starting at the limit lets the very first jump through without a wait.
        m_JumpTimer = m_AntiBunnyHopFactor;
        acceleration = 1f;
    }

    protected override void Update()
    {
        if (m_ToggleRun && m_Grounded && Input.GetButtonDown("Run"))
            m_Speed = m_Speed == m_WalkSpeed ? m_RunSpeed : m_WalkSpeed;
    }

    protected override void FixedUpdate()
    {
        if (m_Controller == null) return;
        float dt = Time.deltaTime;
        float x = MathUtil.Clamp(m_Input.X, -1f, 1f);
        float y = MathUtil.Clamp(m_Input.Y, -1f, 1f);
        // With both axes in use, (1, 1) becomes about (0.71, 0.71), whose length is 1, so a full
        // diagonal is no faster than straight ahead.
        float f = x != 0f && y != 0f && m_LimitDiagonalSpeed ? 0.7071f : 1f;

        if (m_Grounded)
        {
            var pos = m_Transform.position;
            // The short ray from the middle can miss at a ledge or on a steep slope; the second
            // one then starts one unit above the last point the controller touched. With no hit at
            // all the angle counts as 0, which is flat.
            if (!Physics.Raycast(pos, -Vector3.UnitY, out m_Hit, m_RayDistance))
                Physics.Raycast(m_ContactPoint + Vector3.UnitY, -Vector3.UnitY, out m_Hit);
            bool sliding = false;
            float angle = m_Hit.collider != null ? MathUtil.Angle(m_Hit.normal, Vector3.UnitY) : 0f;
            if (m_Falling)
            {
                m_Falling = false;
                // With a threshold of 10, a fall from height 15 to 4 counts (4 is below 5) and
                // reports 11, while one that ends at 6 does not.
                if (pos.Y < m_FallStartLevel - m_FallingThreshold) OnFell(m_FallStartLevel - pos.Y);
            }
            if (!m_ToggleRun) m_Speed = Input.GetKey(Key.LeftShift) ? m_RunSpeed : m_WalkSpeed;
            if ((angle > m_SlideLimit && m_SlideWhenOverSlopeLimit)
                || (m_SlideOnTaggedObjects && m_Hit.collider != null && m_Hit.collider.CompareTag("Slide")))
                sliding = true;
            if (sliding)
            {
                var n = m_Hit.normal;
                var down = new Vector3(n.X, -n.Y, n.Z);
                // Keep the slide direction in the ground plane: remove the part along the normal.
                down = MathUtil.Normalized(down - n * Vector3.Dot(down, n));
                // For a normal of (0.6, 0.8, 0) the direction comes out as (0.8, -0.6, 0),
                // straight downhill along the slope, and at speed 12 the velocity is (9.6, -7.2,
                // 0). The stick and the turbo have no part in it.
                m_MoveDirection = down * m_SlideSpeed;
                m_PlayerControl = false;
            }
            else
            {
                AccelerationControl();
                m_MoveDirection = m_Transform.TransformDirection(new Vector3(x * f, -m_AntiBumpFactor, y * f)) * m_Speed * acceleration;
                m_PlayerControl = true;
            }
            // The timer counts grounded steps with the button up, so holding Jump does not bounce
            // the character again on landing. This comes after the slide or walk because both
            // overwrite the vertical speed.
            if (!Input.GetButton("Jump")) m_JumpTimer++;
            else if (m_JumpTimer >= m_AntiBunnyHopFactor)
            {
                m_MoveDirection.Y = m_JumpSpeed;
                m_JumpTimer = 0;
            }
        }
        else
        {
            if (!m_Falling)
            {
                m_Falling = true;
                m_FallStartLevel = m_Transform.position.Y;
            }
            if (m_AirControl && m_PlayerControl)
                m_MoveDirection = m_Transform.TransformDirection(new Vector3(x * m_Speed * f, m_MoveDirection.Y, y * m_Speed * f));
        }

        m_MoveDirection.Y -= m_Gravity * dt;
        // The jump coroutine sets the position itself, and Move would pull against it. Grounded
        // keeps its last value meanwhile.
        if (player != null && player.jumping) return;
        var flags = m_Controller.Move(m_MoveDirection * dt);
        m_Grounded = (flags & CollisionFlags.Below) != 0;
    }

    /// <summary>The turbo: past half-way on the stick the multiplier grows by 0.3 per second and shows from 1.2 on.</summary>
    public void AccelerationControl()
    {
        float dt = Time.deltaTime;
        // Growth happens after this clamp, so the value may pass the maximum for one step before
        // it is pulled back. From 1 it takes about 0.67 seconds to reach 1.2 and 1.67 seconds to
        // reach 1.5.
        acceleration = MathUtil.Clamp(acceleration, 1f, MathF.Max(1f, maxAccelaration));
        var stick = TouchJoystick.Instance;
        var m = stick != null ? stick.movement : Vector2.Zero;
        if (MathF.Abs(m.X) >= 0.5f || MathF.Abs(m.Y) >= 0.5f)
        {
            acceleration += dt * 0.3f;
            if (acceleration >= 1.2f)
            {
                PlayAccelerationCamera(true, acceleration - 1.2f);
                player?.ActivateJetPackTurbo(true);
            }
        }
        else if (acceleration > 1f)
        {
            acceleration -= dt;
            PlayAccelerationCamera(false, acceleration);
            player?.ActivateJetPackTurbo(false);
        }
    }

    public void PlayAccelerationCamera(bool active, float value)
    {
        var vcam = accelarationCam != null ? accelarationCam.GetComponent<VirtualCamera>() : null;
        if (vcam == null) return;
        currentFieldOfView = vcam.fieldOfView;
        // The caller passes the multiplier less 1.2, so a maximum of 1.5 widens the view to about
        // 63.
        if (active) vcam.fieldOfView = 60f + value * 10f;
        // Narrowing stops at 60: the last step would otherwise leave the view a little too narrow for good.
        else vcam.fieldOfView = currentFieldOfView > 60f ? MathF.Max(60f, currentFieldOfView - 0.25f * value) : 60f;
    }

    /// <summary>A fall longer than the threshold has ended; the game does nothing with it.</summary>
    public void OnFell(float fallDistance) { }

    public void OnControllerColliderHit(ControllerColliderHit hit) => m_ContactPoint = hit.point;
}
