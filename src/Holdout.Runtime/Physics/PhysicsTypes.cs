using System.Numerics;

namespace Holdout.Runtime;

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public readonly Vector3 point = point;
    public readonly Vector3 normal = normal;
    public readonly float distance = distance;
    public readonly Collider collider = collider;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the physics step, divided by mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, ignoring mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum, divided by mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange = 2,
}

/// <summary>Which sides of a character controller touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Marks a component that moves its object (a navigation agent, for instance). Triggers only report pairs
/// where one side moves: a collider counts as moving when its object or a parent carries such a component.
/// Rigid bodies and character controllers are movers too.
/// </summary>
public interface IPhysicsMover
{
}

/// <summary>A contact of a character controller during <see cref="CharacterController.Move"/>.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller { get; internal set; }
    public Collider collider { get; internal set; }
    /// <summary>The touched point on the other collider's surface.</summary>
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    /// <summary>The direction of the move that made the contact (unit length).</summary>
    public Vector3 moveDirection { get; internal set; }
    public float moveLength { get; internal set; }
    public SceneObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}

/// <summary>Receives the contacts of a character controller on the same object.</summary>
public interface IControllerColliderHitHandler
{
    void OnControllerColliderHit(ControllerColliderHit hit);
}
