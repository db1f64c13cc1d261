/*
 * Trigger callbacks write what they touch straight into the parent SurvivorController, found once
 * in Awake; only a frontD detector also sets and clears the wall flag.
 */
using Holdout.Runtime;

namespace Holdout;

/// <summary>On a survivor's child trigger: tells the survivor about zombies near it and, in front, about walls.</summary>
public class SurvivorZombieDetector : Behaviour
{
    public DetectorType detectorType;

    private SurvivorController survivor;

    protected override void Awake() => survivor = GetComponentInParent<SurvivorController>();

    protected override void OnTriggerStay(Collider other)
    {
        if (survivor == null) return;
        var zombie = other.gameObject.GetComponent<ZombieController>();
        // With several living zombies inside, the last one reported wins, not the nearest.
        if (zombie != null && zombie.alive) survivor.currentRunningFromZombie = zombie;
        if (detectorType == DetectorType.frontD && other.CompareTag("Wall"))
        {
            survivor.wallOnFrontTransform = other.transform;
            survivor.wallOnFront = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Clears the flag only, so wallOnFrontTransform keeps the last wall; another wall still
        // inside sets the flag again at its next stay callback.
        if (survivor != null && detectorType == DetectorType.frontD && other.CompareTag("Wall")) survivor.wallOnFront = false;
    }
}
