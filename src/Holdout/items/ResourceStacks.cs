namespace Holdout;

/// <summary>Searches of a stack of resources.</summary>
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
}
