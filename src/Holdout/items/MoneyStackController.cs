using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>A pile of money at one point (a checkout, a counter): items stay where their flight left them.</summary>
public class MoneyStackController : BaseStackController<ResourceController>
{
    /// <summary>The capacity; -1 is unlimited.</summary>
    public int size = -1;

    /// <summary>Where the money gathers, and the parent of the items in the pile.</summary>
    public Transform stackContainer;

    // Grid settings kept for content that lays money out in rows; the pile itself does not use them.
    public int maxRows;
    public int maxCols;
    public Vector3 spacing = Vector3.One;
    public ResourceController template;

    public override int Size => size;

    public void SetSize(int size) => this.size = size;

    public Transform GetNextPositionTransform() => stackContainer;

    private Transform Container => stackContainer != null ? stackContainer : transform;

    protected override void OnAddItem(ResourceController item)
    {
        if (item.IsAlive()) item.transform.SetParent(Container, true);
    }

    protected override void OnRemoveItem(ResourceController item)
    {
        // Only from this pile: removing an item this stack does not hold must not pull it out of another one.
        if (item.IsAlive() && item.transform.parent == Container) item.transform.SetParent(null, true);
    }
}
