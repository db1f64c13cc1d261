namespace Holdout;

/// <summary>Who may use a zone: the flags a zone or trigger asks for, and the flags an actor holds.</summary>
[Flags]
public enum InteractionType
{
    None = 0,
    Default = 2,
    Customer = 4,
    Worker = 8,
}
