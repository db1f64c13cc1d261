using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// A tower of items that bends toward a pole end: each item rests on the one below, and the horizontal offset
/// grows with the square of the height, so a carried stack leans most near its top. A stack may show only its
/// lowest <see cref="shownItems"/> items: the ones above wait, hidden, on top of the last one shown (a tower's box
/// piles hold any number of boxes but stand no taller than a few). The layout is computed in the container's space.
/// </summary>
public class ResourceStackController : ContainerStackController
{
    /// <summary>The top of the stack: moved to the tower's height, and where flights of new items aim.</summary>
    public Transform poleEnd;

    /// <summary>How many items, from the bottom, the stack shows and lays out; -1 shows all of them.</summary>
    public int shownItems = -1;

    public Transform GetNextPositionTransform() => poleEnd;

    protected override void OnRemoveItem(ResourceController item)
    {
        base.OnRemoveItem(item);
        // An item that waited hidden above the shown ones is seen again wherever it goes.
        if (shownItems >= 0 && item.IsAlive() && !item.gameObject.ActiveSelf) item.gameObject.SetActive(true);
    }

    protected override void FixedUpdate() => UpdateStack();

    public override void UpdateStack()
    {
        // PERF: runs every physics step on every stack; two walks over the list and no allocation.
        float height = 0f;
        int shown = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsAlive()) continue;
            if (shownItems >= 0 && shown >= shownItems) break;
            height += item.size.Y;
            shown++;
        }

        var container = Container;
        Vector3 end = Vector3.Zero;
        if (poleEnd != null)
        {
            poleEnd.localPosition = new Vector3(0f, 0f, height);
            end = container.InverseTransformPoint(poleEnd.position);
        }

        var rotation = transform.localRotation;
        float y = 0f;
        Vector3 point = Vector3.Zero;
        int placed = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsAlive()) continue;
            bool show = placed < shown;
            if (shownItems >= 0 && item.gameObject.ActiveSelf != show)
            {
                // Hidden on the top of the shown ones, where it landed; one shown again is laid out below.
                if (!show) item.transform.SetLocalPositionAndRotation(point, rotation);
                item.gameObject.SetActive(show);
            }
            if (!show) continue;
            placed++;
            y += item.size.Y;
            // Items of no height would divide by zero; such a tower stands straight.
            float t = height > 0f ? y / height : 0f;
            item.transform.SetLocalPositionAndRotation(point, rotation);
            float bend = t * t;
            point = new Vector3(end.X * bend, y, end.Z * bend);
        }
    }
}
