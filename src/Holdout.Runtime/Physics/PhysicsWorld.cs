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
    /// <summary>The world shapes of the registered colliders, by slot.</summary>
    internal WorldShape[] shapes = new WorldShape[1024];
    /// <summary>The shape settings of the registered colliders, by slot, and the transform version each shape was built at.</summary>
    internal ShapeSettings[] shapeSettings = new ShapeSettings[1024];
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
    internal readonly SpatialGrid grid;
    /// <summary>The trigger volumes alone: a solid mover only looks here for its contacts, so a dense crowd of
    /// solid bodies does not test every neighbour.</summary>
    internal readonly SpatialGrid triggerGrid;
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

    internal PhysicsWorld(World world)
    {
        this.world = world;
        grid = new SpatialGrid(this, 4f);
        triggerGrid = new SpatialGrid(this, 4f, triggers: true);
    }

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
        int slot = c.slot = colliders.Count;
        colliders.Add(c);
        if (slot == data.Length)
        {
            Array.Resize(ref data, slot * 2);
            Array.Resize(ref shapes, slot * 2);
            Array.Resize(ref shapeSettings, slot * 2);
        }
        ref var d = ref data[slot];
        d = default;
        d.id = c.id;
        d.isTrigger = c.isTrigger;
        c.ownersKnown = false;
        c.seenVersion = int.MinValue;
        c.ownTransform = c.transform;
        ref var st = ref shapeSettings[slot];
        st = default;
        c.DescribeShape(ref st);
        c.settingsDirty = false;
        var t = c.transform;
        BuildShape(slot, t);
        grid.Insert(c);
        if (c.isTrigger) triggerGrid.Insert(c);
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
        c.KeepShape(shapes[c.slot]);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        data[c.slot] = data[last];
        data[last] = default;
        shapes[c.slot] = shapes[last];
        shapeSettings[c.slot] = shapeSettings[last];
        grid.MoveSlot(last, c.slot);
        triggerGrid.MoveSlot(last, c.slot);
        c.registered = false;
        if (moved != c)
        {
            moved.slot = c.slot;
            grid.Reslot(moved);
            triggerGrid.Reslot(moved);
            moved.transform.ColliderSlotsChanged();
        }
        colliders.RemoveAt(last);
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

    private void ForgetOwners(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c)
            {
                c.ownersKnown = false;
                if (c.registered) data[c.slot].ownersKnown = false;
            }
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
        d.ownersKnown = true;
        d.isMover = c.mover != null;
        d.moverId = c.mover == null ? 0 : c.mover.InstanceId;
        // A collider that starts or stops moving goes to the other part of its cells.
        var cells = grid.SlotOf(c.slot);
        if (cells.inGrid && cells.moving != d.isMover) Reindex(c);
    }

    /// <summary>Called by the grids when they put a collider in: the layer and trigger mask as they hold them.</summary>
    internal void Indexed(Collider c)
    {
        if (!c.registered) return;
        ref var d = ref data[c.slot];
        d.layerBit = c.indexedLayerBit;
        d.mask = c.indexedMask;
    }

    /// <summary>Builds the world shape of the collider in a slot on its transform, and the bounds the search reads.</summary>
    private void BuildShape(int slot, Transform t)
    {
        ref var st = ref shapeSettings[slot];
        st.version = t.Version;
        st.changed = false;
        ref var s = ref shapes[slot];
        st.Build(t, out s);
        ref var d = ref data[slot];
        d.min = s.min;
        d.max = s.max;
    }

    /// <summary>Takes a registered collider's settings again after a setter changed one.</summary>
    private void TakeSettings(Collider c)
    {
        ref var st = ref shapeSettings[c.slot];
        int version = st.version;
        st = default;
        c.DescribeShape(ref st);
        st.version = version;
        st.changed = true;
        c.settingsDirty = false;
        data[c.slot].isTrigger = c.isTrigger;
    }

    /// <summary>Rebuilds the collider's shape and grid cells if its transform or settings changed.</summary>
    internal void Refresh(Collider c)
    {
        // PERF: a query meets the same still colliders again and again; one that was up to date at the transform's
        // version still is, known from the collider and its transform alone.
        if (!c.registered) return;
        var t = c.ownTransform;
        int v = t.Version;
        if (v == c.seenVersion && !c.settingsDirty) return;
        if (c.settingsDirty) TakeSettings(c);
        Refresh(c.slot, t);
        c.seenVersion = v;
    }

    /// <summary>
    /// Rebuilds the shape and grid cells of the collider in a slot, on its transform, if the transform or the
    /// settings changed; true when it did.
    /// </summary>
    // PERF: reads the transform and the physics' own arrays by slot, not the collider.
    private bool Refresh(int slot, Transform t)
    {
        ref var st = ref shapeSettings[slot];
        if (st.version == t.Version && !st.changed) return false;
        ref readonly var s = ref shapes[slot];
        Vector3 oldMin = s.min, oldMax = s.max;
        BuildShape(slot, t);
        UpdateCells(slot);
        if (!data[slot].ownersKnown) RefreshOwners(colliders[slot]);
        if (!data[slot].isMover && sleepingBodies > 0) WakeBodiesNear(Vector3.Min(oldMin, s.min), Vector3.Max(oldMax, s.max));
        return true;
    }

    /// <summary>Rebuilds a registered collider's shape and cells after its body wrote the transform.</summary>
    internal void RefreshMoved(Collider c)
    {
        if (c.settingsDirty) TakeSettings(c);
        ref var st = ref shapeSettings[c.slot];
        var t = c.transform;
        if (st.version == t.Version && !st.changed) return;
        BuildShape(c.slot, t);
        UpdateCells(c.slot);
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
                // PERF: the transforms of a big crowd come from memory; asked for a few ahead, their loads overlap.
                if (i + 8 < count) Prefetch.Object(list[i + 8], 4);
                var t = list[i];
                if (t.movedLayer != layer) continue; // queued again on another layer, or already taken
                t.movedLayer = -1;
                if (t.colliderCount == 0) continue; // its colliders went away since it moved
                // PERF: the transform holds its colliders' slots, so no collider is read, only the physics' arrays.
                Refresh(t.firstColliderSlot, t);
                if (t.colliderCount > 1)
                {
                    var own = t.ownColliders;
                    for (int k = 1; k < t.colliderCount; k++) Refresh(own[k].slot, t);
                }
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
    internal void UpdateCells(Collider c) => UpdateCells(c.slot);

    private void UpdateCells(int slot)
    {
        grid.Update(slot);
        if (data[slot].isTrigger) triggerGrid.Update(slot);
        else triggerGrid.Remove(slot);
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
    /// <summary>The instance id of the collider's mover: equal for colliders of one moving thing.</summary>
    public int moverId;
    public bool isTrigger, isMover;
    /// <summary>The collider's mover and body are known (a hierarchy change makes it look for them again).</summary>
    public bool ownersKnown;
    /// <summary>Where in the pool a mover's first two pairs of the last step lie (a guess, checked by key).</summary>
    public int pairHint0, pairHint1;
}
