namespace Holdout.Runtime;

/// <summary>
/// Marks a non-public field as authored: copies of a template take its value. On a property, marks the setting that
/// stands for such a field, so a level file may set it by the property's name (its setter runs).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Marks a public field as runtime state: copies of a template do not take its value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>Runs this component's lifecycle steps before (negative) or after (positive) the default order 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
