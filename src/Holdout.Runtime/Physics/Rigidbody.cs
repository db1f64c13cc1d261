using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// A simple rigid body: gravity, forces and impulses, drag, and collisions with colliders that have no body
/// (the ground, walls, static boxes), with bounce and friction; it falls asleep when at rest. A kinematic body
/// moves only when code moves it. Bodies do not collide with each other.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsMover
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Share of the speed into a surface that comes back out (0 dead, 1 perfect bounce).</summary>
    public float bounciness = 0.1f;
    /// <summary>Coulomb friction against surfaces.</summary>
    public float friction = 0.6f;
    /// <summary>Highest speed, in metres per second; keeps a hard kick from throwing pieces across the map.</summary>
    public float maxSpeed = 100f;

    internal Vector3 linear, angular;
    internal Vector3 pendingAcceleration, pendingVelocityChange, pendingAngularAcceleration, pendingAngularChange;
    internal bool sleeping;
    internal int stillSteps;
    internal PhysicsWorld physics;
    internal Vector3 simPosition;
    internal Quaternion simRotation = Quaternion.Identity;
    internal int writtenVersion = int.MinValue;
    internal readonly List<Collider> ownColliders = new(2);
    internal int collidersEpoch = -1;
    internal int depth;

    public Vector3 velocity
    {
        get => linear;
        set { linear = value; WakeUp(); }
    }

    /// <summary>Spin in radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => angular;
        set { angular = value; WakeUp(); }
    }

    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; WakeUp(); }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; WakeUp(); }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        Push(force, MathF.Max(mass, 1e-6f), mode, ref pendingAcceleration, ref pendingVelocityChange);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A spin push about a world axis; the body's inertia is taken as that of a solid ball of its size.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        float inertia = physics?.InertiaOf(this) ?? MathF.Max(mass, 1e-6f) * 0.1f;
        Push(torque, inertia, mode, ref pendingAngularAcceleration, ref pendingAngularChange);
    }

    /// <summary>
    /// Adds a push of a mode to what the next step applies: a force or an acceleration goes on for the step, an
    /// impulse or a velocity change comes at once; a force and an impulse are divided by what resists them.
    /// </summary>
    private void Push(Vector3 push, float resistance, ForceMode mode, ref Vector3 acceleration, ref Vector3 change)
    {
        switch (mode)
        {
            case ForceMode.Force: acceleration += push / resistance; break;
            case ForceMode.Acceleration: acceleration += push; break;
            case ForceMode.Impulse: change += push / resistance; break;
            default: change += push; break;
        }
        WakeUp();
    }

    /// <summary>Moves the body to a point (a kinematic body is moved this way).</summary>
    public void MovePosition(Vector3 p) => position = p;

    public void MoveRotation(Quaternion q) => rotation = q;

    public bool IsSleeping() => sleeping;

    public void Sleep()
    {
        if (sleeping) return;
        sleeping = true;
        linear = angular = Vector3.Zero;
        if (physics != null) physics.sleepingBodies++;
    }

    public void WakeUp()
    {
        stillSteps = 0;
        if (!sleeping) return;
        sleeping = false;
        if (physics != null) physics.sleepingBodies--;
    }

    internal override void AttachTo(SceneObject o)
    {
        base.AttachTo(o);
        physics = o.world.Physics;
        physics.AddBody(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
