using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// What the separation pass needs of one agent, taken when the agent steers: kept side by side for the whole
/// crowd (about one cache line an agent), so finding and pushing neighbours reads no agent objects.
/// </summary>
internal struct CrowdSlot
{
    /// <summary>On the mesh, at the start of the frame's move.</summary>
    public Vector3 position;
    public Vector3 desired;
    /// <summary>The separation's push for this frame (ground plane).</summary>
    public Vector2 push;
    public float radius;
    public float height;
    public int priority;
    /// <summary>Pushes and is pushed: avoids others and stands on the mesh.</summary>
    public bool avoids;
}
