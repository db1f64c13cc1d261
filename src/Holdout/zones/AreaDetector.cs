using Holdout.Runtime;

namespace Holdout;

/// <summary>A trigger volume that tells the player which area of the level it has walked into (1: the safe area).</summary>
public class AreaDetector : Behaviour
{
    public int areaId;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponent<PlayerController>();
        if (player != null) player.currentArea = areaId;
    }
}
