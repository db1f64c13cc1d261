namespace Holdout;

/// <summary>What kind of item a resource is; zones pick items by testing one flag.</summary>
[Flags]
public enum ResourceType
{
    None = 0,
    Ingredient = 2,
    Product = 4,
    Basic = 256,
    Complex = 65536,
}

public static class ResourceTypeExtensions
{
    /// <summary>True when every bit of <paramref name="flag"/> is set; no boxing, unlike Enum.HasFlag.</summary>
    public static bool Has(this ResourceType type, ResourceType flag) => (type & flag) == flag;
}
