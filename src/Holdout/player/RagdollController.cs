using Holdout.Runtime;

namespace Holdout;

/// <summary>On a carried survivor: makes a ragdoll copy posed like the survivor.</summary>
public class RagdollController : Behaviour
{
    public const string HipsPath = "People-Rescue/People/mixamorig:Hips";

    public SceneObject ragdollTemplate;
    [RuntimeState] public SceneObject ragdoll;

    public SceneObject InstatiateRagdoll()
    {
        if (ragdollTemplate == null) return null;
        // PERF: bodies come from the pool; one that is done (see PooledLifetime) goes back for the next death.
        ragdoll = ObjectPool.Spawn(ragdollTemplate.transform, transform.position, transform.rotation).gameObject;
        var reference = transform.Find(HipsPath);
        var part = ragdoll.transform.Find(HipsPath);
        if (reference != null && part != null) Pose(reference, part);
        return ragdoll;
    }

    private static void Pose(Transform reference, Transform part)
    {
        part.SetPositionAndRotation(reference.position, reference.rotation);
        int n = Math.Min(reference.childCount, part.childCount);
        for (int i = 0; i < n; i++) Pose(reference.GetChild(i), part.GetChild(i));
    }
}
