using Holdout.Runtime;

namespace Holdout;

/// <summary>A landing marker on the way into the mall: the last one the player walked through decides where the jump lands.</summary>
public class MallCollidersController : Behaviour
{
    public Transform landingPos;
    /// <summary>Set once the player has touched this marker.</summary>
    public bool collided;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var jump = GetComponentInParent<BuildingMallJumpInteractionController>(true);
        if (jump != null) jump.landingPos = landingPos;
        collided = true;
    }
}
