using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// An upright capsule moved by game code: <see cref="Move"/> collides with solid colliders and slides along them,
/// climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and keeps
/// <see cref="skinWidth"/> clear of what it touches. It is also a collider for triggers (and counts as moving).
/// </summary>
public sealed class CharacterController : RoundCollider, IPhysicsMover
{
    [Authored] private float heightValue = 2f;

    /// <summary>Full height of the capsule, both caps included.</summary>
    [Authored]
    public float height
    {
        get => heightValue;
        set => SetShapeSetting(ref heightValue, value);
    }

    /// <summary>Steepest slope, in degrees, that the character can walk up.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest ledge, in metres, that the character steps onto while walking.</summary>
    public float stepOffset = 0.3f;
    /// <summary>The gap kept between the capsule and what it touches; contacts within it count as touching.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are skipped (the flags of the last move stay).</summary>
    public float minMoveDistance = 0.001f;

    /// <summary>Which sides touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; internal set; }
    /// <summary>True when the last move touched something below.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;
    /// <summary>The speed of the last move: distance actually travelled over the frame time.</summary>
    public Vector3 velocity { get; internal set; }

    internal readonly List<ControllerContact> contacts = new(8);
    internal readonly ControllerColliderHit hit = new();
    internal float fallSpeed;

    /// <summary>Moves by <paramref name="motion"/> (metres, world space), sliding along what blocks it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!registered || physics == null) return CollisionFlags.None;
        return physics.MoveController(this, motion);
    }

    /// <summary>Moves at a horizontal speed (metres per second) for one frame, falling with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!registered || physics == null) return false;
        float dt = World.Time.deltaTime;
        fallSpeed = isGrounded ? 0f : fallSpeed + physics.gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed - 0.5f, speed.Z) * dt);
        return isGrounded;
    }

    internal override void DescribeShape(ref ShapeSettings s)
    {
        base.DescribeShape(ref s);
        s.form = ShapeForm.Upright;
        s.height = heightValue;
    }
}

internal struct ControllerContact
{
    public Collider collider;
    public Vector3 point, normal;
}
