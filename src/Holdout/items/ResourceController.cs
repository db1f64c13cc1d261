using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>An item the game moves around: a box, a survivor, a bundle of money, a product, an ingredient.</summary>
public class ResourceController : Behaviour
{
    public ResourceType resourceType;

    /// <summary>What the item is worth: bullets in a box, money added to the currency when cashed in.</summary>
    public Amount value = new();

    /// <summary>The item's extent; stacks use the height (y), with the item's pivot at its bottom.</summary>
    public Vector3 size = Vector3.One;

    public bool Is(ResourceType flag) => resourceType.Has(flag);
}
