using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// The store's items (dough, cakes, notes, cups) come from the object pool and go back to it when they are used up,
/// sold or cashed in: a busy shop makes none new once warm.
/// </summary>
public static class StoreItems
{
    /// <summary>A copy of <paramref name="template"/> at the position, reused when one rests in the pool, worth what the template is worth.</summary>
    public static ResourceController Make(ResourceController template, Vector3 at, Quaternion rotation, Transform parent = null)
    {
        if (template == null) return null;
        var item = ObjectPool.Spawn(template, at, rotation, parent);
        if (item == null) return null;
        // A reused item may have been scaled by a stack's pop or had its worth raised by an upgrade.
        item.transform.localScale = template.transform.localScale;
        if (item.value != null && template.value != null) item.value.amount = template.value.amount;
        return item;
    }

    /// <summary>An item done with: hidden and kept for the next <see cref="Make"/> (destroyed when the pool did not make it).</summary>
    public static void Release(SceneObject item)
    {
        if (!item.IsAlive()) return;
        // Its tweens (a stack's landing hop) stop, and it leaves the stack or hand it lay in.
        item.transform.KillTweens();
        item.transform.SetParent(null, true);
        ObjectPool.Despawn(item);
    }
}
