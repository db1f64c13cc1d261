namespace Holdout;

/// <summary>Where an upgrade's price at level 0 comes from when it builds on another.</summary>
public enum InheritPriceMethod
{
    None = 0,
    CurrentPrice = 1,
    BasePrice = 2,
}

/// <summary>When a base upgrade unlocks the upgrade built on it.</summary>
public enum UnlockMethod
{
    Level = 0,
    MaxLevel = 1,
}
