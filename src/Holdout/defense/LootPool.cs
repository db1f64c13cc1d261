using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>Where a dying zombie's money comes from: a copy of the loot template at the drop point, unturned.</summary>
public static class LootPool
{
    public static CollectibleController Spawn(CollectibleController template, Vector3 position)
        => template != null ? EngineObject.Instantiate(template, position, Quaternion.Identity) : null;
}
