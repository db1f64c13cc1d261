namespace Holdout.Runtime;

public enum CollectObjects { Children, All }

/// <summary>
/// A navigation mesh built from walkable sources: those on this object and below it, or all in the scene.
/// The first build happens on its own before the first query; rebuild with <see cref="BuildNavMesh"/> when the
/// ground changes. A build whose inputs did not change since the last one is skipped.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public CollectObjects collectObjects = CollectObjects.Children;
    /// <summary>Layers whose sources are collected.</summary>
    public int layerMask = -1;
    /// <summary>Walkable cells nearer than this to a wall or a ledge are left out, so agent bodies stay clear of walls.</summary>
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>The highest step an agent walks up.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Size of the build grid's cells across; smaller follows outlines closer but builds slower.</summary>
    public float cellSize = 0.2f;

    internal NavMeshData data;
    internal bool dirty = true;
    internal ulong signature;
    internal bool registered;

    /// <summary>Number of convex regions of the built mesh (0 before the first build).</summary>
    public int regionCount => data?.regionCount ?? 0;

    public bool HasData => data != null && !data.IsEmpty;

    protected internal override void OnEnable() => World?.Navigation.AddSurface(this);
    protected internal override void OnDisable() => World?.Navigation.RemoveSurface(this);

    /// <summary>Builds the mesh now from the current sources, obstacles and modifiers.</summary>
    public void BuildNavMesh() => (World ?? World.Current)?.Navigation.BuildSurface(this);

    /// <summary>Same as <see cref="BuildNavMesh"/>: the rebuild is fast enough to run at once.</summary>
    public void UpdateNavMesh() => BuildNavMesh();

    /// <summary>Drops the built mesh; agents on it go off the mesh.</summary>
    public void RemoveData()
    {
        if (data == null) return;
        data.regionCount = 0;
        data.portalCount = 0;
        data.width = data.depth = 0;
        data.hasLayers = false;
        data.version++;
        signature = 0;
        dirty = false;
        World?.Navigation.MeshChanged();
    }
}
