using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Where each item a zone has in the air is going: the zone records the item and its stack when the flight starts
/// and takes the pair back when it lands. A reused list, so flying costs nothing once warm.
/// </summary>
public sealed class PendingLandings
{
    private readonly List<(Transform item, ResourceStackController to)> flying = new(8);

    public int Count => flying.Count;

    public void Add(Transform item, ResourceStackController to) => flying.Add((item, to));

    /// <summary>The stack the item was flying to; false for an item this zone did not send.</summary>
    public bool TryTake(Transform item, out ResourceStackController to)
    {
        for (int i = 0; i < flying.Count; i++)
        {
            if (!ReferenceEquals(flying[i].item, item)) continue;
            to = flying[i].to;
            flying[i] = flying[^1];
            flying.RemoveAt(flying.Count - 1);
            return true;
        }
        to = null;
        return false;
    }
}

/// <summary>Landings that need no state of their own: an item that is used up where it lands, or money cashed in.</summary>
public sealed class StoreLandings : IFlightLanding
{
    /// <summary>The item is used up where it lands (dough into an oven, the loose bodies of a bundle of money).</summary>
    public const int Consume = 0;
    /// <summary>The item's value goes to its currency, then it is used up.</summary>
    public const int CashIn = 1;

    /// <summary>Stateless, so one serves every zone of every world.</summary>
    public static readonly StoreLandings Shared = new();

    public void OnFlightLanded(Transform instance, int tag)
    {
        if (!instance.IsAlive()) return;
        if (tag == CashIn)
        {
            var money = instance.GetComponent<ResourceController>();
            money?.value?.AddToCurrency();
        }
        StoreItems.Release(instance.gameObject);
    }
}
