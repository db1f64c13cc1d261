using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A shelf with a fixed set of slots, one item per slot. A flight reserves its slot before it starts, and the
/// item is put in that slot when it lands, so items in the air never end up sharing a slot.
/// </summary>
public class DisplayStackController : BaseStackController<ResourceController>
{
    /// <summary>The slots, in order.</summary>
    public List<Transform> positions = new();

    /// <summary>Per slot: the item that holds or has reserved it, or null when free.</summary>
    [RuntimeState] public List<ResourceController> available = new();

    public override int Size => positions.Count;

    protected override void Awake() => EnsureSlots();

    /// <summary>The first free slot, reserved for <paramref name="resource"/>; null when every slot is taken.</summary>
    public Transform GetNextPositionTransform(ResourceController resource)
    {
        // Asking twice for one item keeps its first slot instead of taking a second.
        int held = resource != null ? SlotOf(resource) : -1;
        if (held >= 0) return positions[held];
        int index = GetAvailablePositionIndex();
        if (index >= positions.Count) return null;
        available[index] = resource;
        return positions[index];
    }

    /// <summary>The first free slot's index, or the number of slots when none is free.</summary>
    public int GetAvailablePositionIndex()
    {
        EnsureSlots();
        for (int i = 0; i < positions.Count; i++)
            if (IsFree(available[i])) return i;
        return positions.Count;
    }

    /// <summary>Refuses an item that has no reserved slot when every slot is held or reserved by others.</summary>
    public override bool Push(ResourceController item)
    {
        if (item == null) return false;
        if (SlotOf(item) < 0 && GetAvailablePositionIndex() >= positions.Count) return false;
        return base.Push(item);
    }

    protected override void OnAddItem(ResourceController item)
    {
        int slot = SlotOf(item);
        if (slot < 0)
        {
            // Pushed without a reservation: it takes the first free slot.
            slot = GetAvailablePositionIndex();
            if (slot >= positions.Count) return;
            available[slot] = item;
        }
        var target = positions[slot];
        if (!item.IsAlive() || target == null) return;
        item.transform.SetParent(target, false);
        item.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnRemoveItem(ResourceController item)
    {
        int slot = SlotOf(item);
        if (slot >= 0) available[slot] = null;
        // Only from this shelf: removing an item this display does not hold must not pull it out of another stack.
        if (item.IsAlive() && item.transform.parent != null && positions.Contains(item.transform.parent))
            item.transform.SetParent(null, true);
    }

    private int SlotOf(ResourceController item)
    {
        EnsureSlots();
        for (int i = 0; i < positions.Count; i++)
            if (ReferenceEquals(available[i], item)) return i;
        return -1;
    }

    // A reservation whose item was destroyed on the way will never land; the slot is free again.
    private static bool IsFree(ResourceController holder) => holder == null || holder.IsDestroyed;

    private void EnsureSlots()
    {
        // Content may add slots after creation; keep one entry per slot.
        while (available.Count < positions.Count) available.Add(null);
    }
}
