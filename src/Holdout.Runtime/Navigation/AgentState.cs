using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// What a frame's navigation step reads and writes of one agent: its settings, its place on the mesh, its
/// velocities, the corner it walks toward and the region it stands in. The navigation world keeps these side by
/// side for every enabled agent, so its passes over a big crowd read one array from start to end and visit an
/// agent object only when it must (a new corner, a new region, a path to find); an agent that is off keeps its own.
/// </summary>
internal struct AgentState
{
    public NavMeshAgent owner;
    public Transform tf;
    public NavMeshData data;

    // The agent's settings, copied here by their setters.
    public float speed, acceleration, angularSpeed, stoppingDistance, radius, height, baseOffset;
    public int areaMask, avoidancePriority;
    public bool autoBraking, updateRotation, updatePosition, avoidOthers;

    // Where it stands.
    public int region, dataVersion, placedMeshVersion;
    /// <summary>The transform's version after the agent's own writes: anything newer means someone else moved it.</summary>
    public int seenVersion;
    public Vector3 simPosition, lastWritten, lastFacing, frameStart;
    public Vector3 steerVelocity, desired, actualVelocity;
    /// <summary>A turn waiting to be written with the move.</summary>
    public Quaternion nextRotation;
    public bool hasNextRotation;

    // Its path, as far as a frame's steering needs it.
    public bool hasPath, stopped, stale, searchDue;
    public int cornerCount, cornerIndex;
    /// <summary>The corner walked toward, the one after it, and the length of the path from the first to the end.</summary>
    public Vector3 cornerTarget, cornerAfter;
    public float tailLength;

    // The cells and plane of the region the agent last moved in, so a move that stays in it reads nothing of the
    // mesh. Taken again for another region or another build of the mesh.
    public NavMeshData shapeData;
    public int shapeRegion, shapeVersion, shapeX0, shapeZ0, shapeX1, shapeZ1;
    public float shapeA, shapeB, shapeC;

    public static AgentState Fresh() => new()
    {
        region = -1, placedMeshVersion = -1, seenVersion = -1, shapeRegion = -1,
    };
}
