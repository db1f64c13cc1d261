using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Where a dying zombie's money comes from: a coin from the object pool at the drop point, unturned. A coin that was
/// collected before goes back to the pool and comes out fresh (untouchable for a second, settling).
/// </summary>
public static class LootPool
{
    public static CollectibleController Spawn(CollectibleController template, Vector3 position)
    {
        if (template == null) return null;
        var coin = ObjectPool.Spawn(template, position, Quaternion.Identity);
        if (coin != null && coin.collected) coin.Refresh();
        return coin;
    }
}
