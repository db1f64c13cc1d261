namespace Holdout;

/// <summary>Searches of a stack of resources, and of a row of stacks.</summary>
public static class ResourceStacks
{
    /// <summary>
    /// The first item from the top down whose type holds every flag of <paramref name="wanted"/> and none of
    /// <paramref name="excluded"/>: the one a zone takes next. False, with nothing found, for no stack or no match.
    /// </summary>
    public static bool TryFindFromTop(this BaseStackController<ResourceController> stack, ResourceType wanted, out ResourceController found,
        ResourceType excluded = ResourceType.None)
    {
        found = null;
        if (stack == null) return false;
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var item = stack.items[i];
            if (item != null && item.Is(wanted) && (item.resourceType & excluded) == 0)
            {
                found = item;
                return true;
            }
        }
        return false;
    }

    /// <summary>How many items the stacks hold together when full.</summary>
    public static int TotalSize(this List<ResourceStackController> stacks)
    {
        int total = 0;
        for (int i = 0; i < stacks.Count; i++) total += stacks[i].Size;
        return total;
    }

    /// <summary>The index of the first empty stack, or -1 when none is empty.</summary>
    public static int FirstEmpty(this List<ResourceStackController> stacks)
    {
        for (int i = 0; i < stacks.Count; i++)
            if (stacks[i].IsEmpty()) return i;
        return -1;
    }
}
