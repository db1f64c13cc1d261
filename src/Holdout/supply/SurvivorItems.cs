namespace Holdout;

/// <summary>
/// Survivors carried on the player's back, told apart from the shop's goods that share that back (dough, cakes and
/// the like carry the Basic flag; a survivor never does): towers and stations take survivors, never a cake.
/// </summary>
public static class SurvivorItems
{
    /// <summary>An ordinary survivor: a product of the road.</summary>
    public static bool IsOrdinary(ResourceController item)
        => item != null && item.Is(ResourceType.Product) && !item.Is(ResourceType.Basic);

    /// <summary>A special survivor, who becomes a tower's special soldier.</summary>
    public static bool IsSpecial(ResourceController item)
        => item != null && item.Is(ResourceType.Complex) && !item.Is(ResourceType.Basic);

    /// <summary>The first ordinary survivor from the top of the stack.</summary>
    public static bool TryFindOrdinary(ResourceStackController stack, out ResourceController found)
        => stack.TryFindFromTop(ResourceType.Product, out found, excluded: ResourceType.Basic);
}
