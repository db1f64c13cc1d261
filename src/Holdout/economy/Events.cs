namespace Holdout;

/// <summary>Raised after an idle entity recomputed its values.</summary>
public sealed class InvalidateEvent : GameEvent { }

/// <summary>Raised when the player completes an experience level.</summary>
public sealed class LevelUpEvent : GameEvent { }

/// <summary>Raised with the upgrade after each purchase.</summary>
public sealed class UpgradeEvent : GameEvent<UpgradeController> { }

/// <summary>Raised with the product after each sale.</summary>
public sealed class SaleEvent : GameEvent<ProductController> { }
