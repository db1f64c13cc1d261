using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Base of box, sphere and capsule colliders; a trigger reports contacts instead of blocking. The shape follows
/// the object's transform (position, rotation and scale) and is rebuilt only when the transform or the collider's
/// settings change.
/// </summary>
[ListEnabled]
public abstract class Collider : Behaviour
{
    [Authored] private bool isTriggerValue;
    [Authored] private int triggerMaskValue = -1;

    /// <summary>A trigger reports contacts with what comes in and goes out instead of blocking.</summary>
    [Authored]
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            if (registered) physics.TriggerChanged(this);
        }
    }

    /// <summary>
    /// The layers whose colliders this one makes trigger pairs with (all by default). A wide sensor that only listens
    /// for a few kinds of thing leaves the rest out, and a crowd of such sensors does not pair with itself.
    /// </summary>
    [Authored]
    public int triggerMask
    {
        get => triggerMaskValue;
        set
        {
            if (triggerMaskValue == value) return;
            triggerMaskValue = value;
            if (registered) physics.SettingsChanged(this);
        }
    }

    internal PhysicsWorld physics;
    /// <summary>The shape while the collider is not registered (built when asked for, and the last one on leaving).</summary>
    private WorldShape ownShape;
    /// <summary>A fresh id per registration, so trigger pairs of a re-enabled collider start over.</summary>
    internal int id;
    internal int slot = -1;
    internal bool registered;
    /// <summary>A shape setting changed since the physics last took the settings.</summary>
    internal bool settingsDirty;
    /// <summary>Waiting on the physics' list of colliders whose settings changed.</summary>
    internal bool queuedChange;
    /// <summary>The transform's version the physics last found the shape up to date at, through this collider:
    /// a query that meets the collider again before it moves reads nothing else to know.</summary>
    internal int seenVersion = int.MinValue;
    /// <summary>The object's transform, kept while registered so the physics need not read the object for it.</summary>
    internal Transform ownTransform;

    /// <summary>The world shape: the physics' copy by slot while registered, else the collider's own.</summary>
    // PERF: the shapes of registered colliders lie in one array of the physics, so the step and the trigger
    // search read them in slot order instead of from each collider.
    internal ref WorldShape shape => ref registered ? ref physics.shapes[slot] : ref ownShape;

    /// <summary>Called by the physics as the collider leaves it: the shape it had stays readable.</summary>
    internal void KeepShape(in WorldShape s) => ownShape = s;

    // Spatial grid bookkeeping.
    /// <summary>The trigger mask and the layer's bit as the grids hold them; a change puts the collider in again.</summary>
    internal int indexedMask = -1, indexedLayerBit;
    internal int queryStamp;

    // The nearest moving owner (body, controller or agent) and the nearest body above, found again when the hierarchy changes.
    internal Component mover;
    internal Rigidbody body;
    internal bool ownersKnown;
    internal int pairCount;
    /// <summary>Whether a behaviour hears this collider's trigger events, as of the physics' listener epoch.</summary>
    internal bool listens;
    internal int listenersSeen;

    /// <summary>The world-aligned box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (registered) physics.Refresh(this);
            else BuildShape(out ownShape);
            return Bounds.FromMinMax(shape.min, shape.max);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody attachedRigidbody
    {
        get
        {
            if (registered) { physics.RefreshOwners(this); return body; }
            return PhysicsWorld.FindBody(transform);
        }
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (registered) physics.Refresh(this);
        else BuildShape(out ownShape);
        return Geometry.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (registered) physics.Refresh(this);
        else BuildShape(out ownShape);
        var dir = MathUtil.Normalized(ray.direction);
        if (dir == Vector3.Zero || !Geometry.Raycast(shape, ray.origin, dir, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(ray.origin + dir * d, n, d, this);
        return true;
    }

    /// <summary>Builds the world shape from the transform and the collider's settings.</summary>
    internal void BuildShape(out WorldShape s)
    {
        var settings = default(ShapeSettings);
        DescribeShape(ref settings);
        settings.Build(transform, out s);
    }

    /// <summary>Writes the shape's settings; a collider of no known shape is a point.</summary>
    internal virtual void DescribeShape(ref ShapeSettings s) => s.form = ShapeForm.Point;

    /// <summary>
    /// Called by the setters of the shape's settings: the shape is built again when next needed, and the physics
    /// brings the collider up to date at the next step or query.
    /// </summary>
    // PERF: the settings tell the physics when they change, so a step never reads a collider that did not move.
    protected void ShapeSettingChanged()
    {
        settingsDirty = true;
        if (registered) physics.SettingsChanged(this);
    }

    /// <summary>Sets one of the shape's settings, telling the physics only when the value changes.</summary>
    protected void SetShapeSetting<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeSettingChanged();
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => physics?.Unregister(this);
}
