using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Position, rotation and scale of a scene object relative to its parent; world values are cached and refreshed on change.</summary>
public sealed class Transform : Component
{
    internal Transform parentTransform;
    internal readonly List<Transform> children = new();

    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Vector3 worldScl = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice a move cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Registered colliders on this object; while there are any, a move is reported to the physics.</summary>
    internal int colliderCount;
    /// <summary>The registered colliders on this object (the first <see cref="colliderCount"/>), in the order they came.</summary>
    internal Collider[] ownColliders;
    /// <summary>The physics' slot of the first of <see cref="ownColliders"/>, so a moved object's collider is found without reading it.</summary>
    internal int firstColliderSlot = -1;
    /// <summary>The object's layer, kept here so a move is queued by layer without reading the object.</summary>
    internal int layer;
    /// <summary>The layer on whose list of moved objects the physics keeps this one until a step or query takes it, or -1.</summary>
    internal int movedLayer = -1;
    /// <summary>The physics of the world, set when a collider of this object registers.</summary>
    internal PhysicsWorld physics;

    public Transform parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentTransform == null ? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (parentTransform == null) localPos = value;
            else localPos = parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRot = parentTransform == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>The scale in the world, ignoring shear from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return worldScl; }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var q = Quaternion.Normalize(rot);
        if (parentTransform == null)
        {
            localPos = pos;
            localRot = q;
        }
        else
        {
            localPos = parentTransform.InverseTransformPoint(pos);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>The world pose at once, brought up to date once (for the physics, which needs all of it for a shape).</summary>
    internal void GetWorldPose(out Matrix4x4 matrix, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        matrix = localToWorld;
        position = worldPos;
        rotation = worldRot;
        scale = worldScl;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = Vector3.Transform(world - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(Div(d.X, worldScl.X), Div(d.Y, worldScl.Y), Div(d.Z, worldScl.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * lossyScale, rotation);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var t = newParent; t != null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        owner?.world?.OnParentChanged(owner);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                if (part.SequenceEqual(t.children[i].owner.name)) { next = t.children[i]; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    private void MarkDirty()
    {
        Changed();
        if (children.Count != 0) MarkChildren(children);
    }

    // PERF: the physics learns which colliders moved, so a step or query refreshes those and nothing else. An
    // object already on its list is not told again, and the physics it tells is held here, not looked up.
    private void Changed()
    {
        Version++;
        worldDirty = true;
        if (colliderCount != 0 && movedLayer < 0) physics.ColliderMoved(this);
    }

    private static void MarkChildren(List<Transform> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Changed();
            if (c.children.Count != 0) MarkChildren(c.children);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (ownColliders == null) ownColliders = new Collider[2];
        else if (colliderCount == ownColliders.Length) Array.Resize(ref ownColliders, colliderCount * 2);
        ownColliders[colliderCount++] = c;
        ColliderSlotsChanged();
    }

    internal void RemoveCollider(Collider c)
    {
        int i = Array.IndexOf(ownColliders, c, 0, colliderCount);
        if (i < 0) return;
        Array.Copy(ownColliders, i + 1, ownColliders, i, colliderCount - i - 1);
        ownColliders[--colliderCount] = null;
        ColliderSlotsChanged();
    }

    /// <summary>Called when a collider of this object came, went or took another slot in the physics.</summary>
    internal void ColliderSlotsChanged() => firstColliderSlot = colliderCount == 0 ? -1 : ownColliders[0].slot;

    private void Refresh()
    {
        if (!worldDirty) return;
        if (parentTransform == null)
        {
            worldPos = localPos; worldRot = localRot; worldScl = localScl;
        }
        else
        {
            parentTransform.Refresh();
            worldPos = Vector3.Transform(localPos, parentTransform.localToWorld);
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
            worldScl = parentTransform.worldScl * localScl;
        }
        localToWorld = Matrix4x4.CreateScale(parentTransform == null ? localScl : localScl)
                       * Matrix4x4.CreateFromQuaternion(localRot)
                       * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform != null) localToWorld *= parentTransform.localToWorld;
        worldDirty = false;
    }
}
