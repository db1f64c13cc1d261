using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The economy's shared assets: the game settings and the money's look.</summary>
public static class EconomyContent
{
    public const string MoneyAssetName = "Money";

    /// <summary>Registers the assets once in the running world; later calls keep the first ones.</summary>
    public static void RegisterAssets()
    {
        // Factories, not instances: every world gets its own copies.
        if (DataAssets.Load<GameSettings>(GameSettings.AssetName) == null)
            DataAssets.Register(GameSettings.AssetName, static () => new GameSettings { enableCheats = false });
        if (DataAssets.Load<CurrencyData>(MoneyAssetName) == null)
            DataAssets.Register(MoneyAssetName, static () => new CurrencyData { id = "money", title = "Money", icon = "coin" });
    }

    /// <summary>Game settings with the cheats panel kept (a developer's run of the window).</summary>
    public static void EnableCheats()
    {
        var settings = new GameSettings { enableCheats = true };
        DataAssets.Register(GameSettings.AssetName, settings);
        GameSettings.Instance = settings;
    }

    public static CurrencyData Money
    {
        get
        {
            RegisterAssets();
            return DataAssets.Load<CurrencyData>(MoneyAssetName);
        }
    }
}
