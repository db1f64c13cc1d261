using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Colliders, trigger events, queries, character controllers and bodies of a world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    /// <summary>Every enabled collider on an active object; its <see cref="Collider.slot"/> is its index.</summary>
    internal readonly List<Collider> colliders = new(1024);
    /// <summary>
    /// What the trigger search reads of each collider, by slot: its bounds, id, layer, trigger mask and mover. A
    /// collider is read by the search only when its bounds meet the mover's.
    /// </summary>
    // PERF: at thousands of walkers the colliders do not stay in the processor's caches; the moving ones lie in
    // slot order here, so the search reads one array from start to end instead of chasing each collider.
    internal ColliderData[] data = new ColliderData[1024];
    /// <summary>
    /// The slots of the colliders that move with a body, controller or agent, in order; gathered
    /// again when colliders come or go or their owners change (<see cref="colliderEpoch"/>).
    /// </summary>
    private readonly List<int> moving = new(256);
    private int movingEpoch = -1;
    /// <summary>Colliders whose settings (shape, trigger, trigger mask) changed since the last step or query.</summary>
    private readonly List<Collider> changed = new(64);
    /// <summary>
    /// The objects with colliders whose transform changed since the last step or query brought them up to date, by
    /// their layer, so a query by layer brings only its own layers up to date.
    /// </summary>
    private readonly List<Transform>[] movedByLayer = new List<Transform>[32];
    /// <summary>Bits of the layers whose list of moved colliders is not empty.</summary>
    private int movedLayers;
    internal readonly SpatialGrid grid = new(4f);
    /// <summary>The trigger volumes alone: a solid mover only looks here for its contacts, so a dense crowd of
    /// solid bodies does not test every neighbour.</summary>
    internal readonly SpatialGrid triggerGrid = new(4f, triggers: true);
    /// <summary>Bumped when colliders come or go or the hierarchy changes, so bodies gather their colliders again.</summary>
    internal int colliderEpoch;
    private int nextColliderId;
    private int stamp;
    internal int stepCount;
    private readonly List<Collider> scratch = new(256);

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Whether queries see trigger volumes when they ask for the global setting.</summary>
    public bool queriesHitTriggers = true;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>The number of enabled colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The number of trigger pairs currently overlapping.</summary>
    public int TriggerPairCount => pairOrder.Count;

    /// <summary>One physics step of <paramref name="dt"/> seconds: bodies move, then trigger events are sent.</summary>
    internal void Step(float dt)
    {
        stepCount++;
        SyncColliders();
        StepBodies(dt);
        FindTriggerContacts();
        SendTriggerEvents();
    }

    // ---- registration --------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.physics = this;
        c.registered = true;
        c.id = ++nextColliderId;
        c.slot = colliders.Count;
        colliders.Add(c);
        if (c.slot == data.Length) Array.Resize(ref data, data.Length * 2);
        ref var d = ref data[c.slot];
        d = default;
        d.id = c.id;
        d.isTrigger = c.isTrigger;
        c.ownersKnown = false;
        c.ForgetShape();
        c.UpdateShape();
        grid.Insert(c);
        if (c.isTrigger) triggerGrid.Insert(c);
        var t = c.transform;
        t.physics = this;
        t.AddCollider(c);
        // An object that went on a list while it had colliders, and took another layer while it had none, waits on its layer's list.
        if (t.movedLayer >= 0 && t.movedLayer != t.layer) QueueMoved(t);
        colliderEpoch++;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        grid.Remove(c);
        triggerGrid.Remove(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        data[c.slot] = data[last];
        data[last] = default;
        if (moved != c)
        {
            moved.slot = c.slot;
            grid.Reslot(moved);
            triggerGrid.Reslot(moved);
        }
        colliders.RemoveAt(last);
        c.registered = false;
        c.slot = -1;
        c.transform.RemoveCollider(c);
        colliderEpoch++;
        // Bodies resting on it fall again.
        if (c.body == null) WakeBodiesNear(c.shape.min, c.shape.max);
        ExitPairsOf(c);
    }

    /// <summary>Called by the world when a component is added: a new mover changes which colliders below it move.</summary>
    internal void OnComponentAdded(Component c)
    {
        listenerEpoch++;
        if (c is not IPhysicsMover) return;
        ForgetOwners(c.owner);
        colliderEpoch++;
    }

    /// <summary>Called by the world when a component is destroyed on its own: a mover or body gone leaves the colliders below it to another.</summary>
    internal void OnComponentDestroyed(Component c)
    {
        if (c is not IPhysicsMover && c is not Rigidbody) return;
        ForgetOwners(c.owner);
        colliderEpoch++;
    }

    /// <summary>Called by the world when an object changes parent: its colliders may move with something else now.</summary>
    internal void OnHierarchyChanged(SceneObject o)
    {
        listenerEpoch++;
        ForgetOwners(o);
        colliderEpoch++;
    }

    private static void ForgetOwners(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.ownersKnown = false;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) ForgetOwners(ch[i].owner);
    }

    // ---- freshness -----------------------------------------------------------------------------------

    /// <summary>Finds the collider's mover and body again when the hierarchy or the movers changed.</summary>
    internal void RefreshOwners(Collider c)
    {
        // PERF: a destroyed mover or body makes the colliders below it forget their owners (an object destroyed
        // whole takes its colliders with it), so the owners need not be read to be checked on every step.
        if (c.ownersKnown) return;
        c.ownersKnown = true;
        c.mover = FindMover(c.transform);
        c.body = FindBody(c.transform);
        if (!c.registered) return;
        ref var d = ref data[c.slot];
        d.isMover = c.mover != null;
        d.moverHash = c.mover == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.mover);
        // A collider that starts or stops moving goes to the other part of its cells.
        if (c.cells.inGrid && c.cells.moving != d.isMover) Reindex(c);
    }

    /// <summary>Called by the grids when they put a collider in: the layer and trigger mask as they hold them.</summary>
    internal void Indexed(Collider c)
    {
        if (!c.registered) return;
        ref var d = ref data[c.slot];
        d.layerBit = c.indexedLayerBit;
        d.mask = c.indexedMask;
    }

    /// <summary>Called by a registered collider whose shape was built.</summary>
    internal void ShapeBuilt(Collider c)
    {
        ref var d = ref data[c.slot];
        d.min = c.shape.min;
        d.max = c.shape.max;
    }

    /// <summary>Rebuilds the collider's shape and grid cells if its transform or settings changed.</summary>
    internal void Refresh(Collider c)
    {
        Vector3 oldMin = c.shape.min, oldMax = c.shape.max;
        if (!c.UpdateShape()) return;
        UpdateCells(c);
        RefreshOwners(c);
        if (c.mover == null && sleepingBodies > 0) WakeBodiesNear(Vector3.Min(oldMin, c.shape.min), Vector3.Max(oldMax, c.shape.max));
    }

    /// <summary>Called when an object with colliders takes another layer, so queries by layer find it in its cells.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var t = o.transform;
        for (int i = 0; i < t.colliderCount; i++) Reindex(t.ownColliders[i]);
        // An object waiting on its old layer's list waits on the new one's (the old entry is passed over).
        if (t.movedLayer >= 0) QueueMoved(t);
    }

    /// <summary>Called by a transform with colliders when it (or a parent) changed and it is on no list of moved objects.</summary>
    // PERF: the object goes on its layer's list once until it is taken; the transform itself passes over the moves
    // and turns after the first, and the object's components are read only when a step or query takes it.
    internal void ColliderMoved(Transform t) => QueueMoved(t);

    private void QueueMoved(Transform t)
    {
        int layer = t.layer;
        t.movedLayer = layer;
        (movedByLayer[layer] ??= new List<Transform>(64)).Add(t);
        movedLayers |= 1 << layer;
    }

    /// <summary>Called by a collider's setters when a setting changed: the next step or query brings it up to date.</summary>
    internal void SettingsChanged(Collider c)
    {
        if (c.queuedChange) return;
        c.queuedChange = true;
        changed.Add(c);
    }

    /// <summary>
    /// Brings the colliders of the moved objects on the layers in <paramref name="layerMask"/> up to date (shapes
    /// and cells), and every collider whose settings changed, and takes them off their lists.
    /// </summary>
    private void TakeMoved(int layerMask)
    {
        int pending = movedLayers & layerMask;
        while (pending != 0)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(pending);
            pending &= pending - 1;
            var list = movedByLayer[layer];
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                // PERF: the transforms and colliders of a big crowd come from memory; asked for a few objects
                // ahead (the transform, then its list of colliders, then the colliders), their loads overlap.
                if (i + 8 < count) Prefetch.Object(list[i + 8], 4);
                if (i + 4 < count) Prefetch.Object(list[i + 4].ownColliders, 1);
                if (i + 2 < count)
                {
                    var ahead = list[i + 2];
                    for (int k = 0; k < ahead.colliderCount; k++) Prefetch.Object(ahead.ownColliders[k], 4);
                }
                var t = list[i];
                if (t.movedLayer != layer) continue; // queued again on another layer, or already taken
                t.movedLayer = -1;
                // PERF: the transform holds its colliders, so the object's other components are not read.
                var own = t.ownColliders;
                for (int k = 0; k < t.colliderCount; k++) Refresh(own[k]);
            }
            list.Clear();
            movedLayers &= ~(1 << layer);
        }
        if (changed.Count > 0) TakeChanged();
    }

    /// <summary>Called when a collider becomes a trigger or stops being one: it goes to or leaves the trigger grid at the next step or query, and bodies gather their solid colliders again.</summary>
    internal void TriggerChanged(Collider c)
    {
        SettingsChanged(c);
        colliderEpoch++;
    }

    private void TakeChanged()
    {
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            c.queuedChange = false;
            if (!c.registered) continue;
            data[c.slot].isTrigger = c.isTrigger;
            Refresh(c);
            if (c.isTrigger != triggerGrid.Holds(c)) UpdateCells(c);
            if (c.triggerMask != c.indexedMask) Reindex(c);
        }
        changed.Clear();
    }

    private void SyncColliders()
    {
        TakeMoved(-1);
        if (movingEpoch == colliderEpoch) return;
        // PERF: colliders that do not move are read only when colliders come or go or their owners change.
        movingEpoch = colliderEpoch;
        moving.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            RefreshOwners(c);
            if (c.mover != null) moving.Add(i);
        }
    }

    /// <summary>Moves a collider whose shape changed to its cells, in the trigger grid too while it is a trigger.</summary>
    internal void UpdateCells(Collider c)
    {
        grid.Update(c);
        if (c.isTrigger) triggerGrid.Update(c);
        else triggerGrid.Remove(c);
    }

    /// <summary>Puts a collider in its cells again, so they hold its current layer and trigger mask.</summary>
    private void Reindex(Collider c)
    {
        grid.Remove(c);
        grid.Insert(c);
        triggerGrid.Remove(c);
        if (c.isTrigger) triggerGrid.Insert(c);
    }

    internal static Component FindMover(Transform t)
    {
        for (; t != null; t = t.parentTransform)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPhysicsMover && !comps[i].destroyed) return comps[i];
        }
        return null;
    }

    internal static Rigidbody FindBody(Transform t)
    {
        for (; t != null; t = t.parentTransform)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    private int NextStamp() => ++stamp;
}

/// <summary>What the trigger search reads of a registered collider, kept by the physics in slot order.</summary>
internal struct ColliderData
{
    /// <summary>The world-aligned bounds of the collider's shape.</summary>
    public Vector3 min, max;
    public int id;
    /// <summary>The layer's bit and the trigger mask as the grids hold them.</summary>
    public int layerBit, mask;
    public int stamp;
    /// <summary>The identity hash of the collider's mover: equal for colliders of one moving thing (and, rarely, others).</summary>
    public int moverHash;
    public bool isTrigger, isMover;
    /// <summary>Where in the pool a mover's first two pairs of the last step lie (a guess, checked by key).</summary>
    public int pairHint0, pairHint1;
}
