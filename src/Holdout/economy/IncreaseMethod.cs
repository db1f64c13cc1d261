namespace Holdout;

/// <summary>How a value grows per level: by a fixed step or by a factor.</summary>
public enum IncreaseMethod
{
    Value = 0,
    Percent = 1,
}
