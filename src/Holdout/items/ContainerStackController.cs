using Holdout.Runtime;

namespace Holdout;

/// <summary>A stack with a set capacity whose items are held under a container while they are in it.</summary>
public abstract class ContainerStackController : BaseStackController<ResourceController>
{
    /// <summary>The capacity; -1 is unlimited.</summary>
    public int size = -1;

    /// <summary>Parent of the items in the stack; the stack's own object when unset.</summary>
    public Transform stackContainer;

    public override int Size => size;

    public void SetSize(int size) => this.size = size;

    protected Transform Container => stackContainer != null ? stackContainer : transform;

    protected override void OnAddItem(ResourceController item)
    {
        if (item.IsAlive()) item.transform.SetParent(Container, true);
    }

    protected override void OnRemoveItem(ResourceController item)
    {
        // Only from this stack: removing an item this stack does not hold must not pull it out of another one.
        if (item.IsAlive() && item.transform.parent == Container) item.transform.SetParent(null, true);
    }
}
