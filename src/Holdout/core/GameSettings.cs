using Holdout.Runtime;

namespace Holdout;

/// <summary>Game-wide settings built into the app, loaded as the data asset "GameSettings".</summary>
public class GameSettings : DataAsset
{
    public const string AssetName = "GameSettings";

    private static GameSettings m_Instance;

    /// <summary>Keeps the cheats panel in the scene.</summary>
    public bool enableCheats;

    /// <summary>The loaded settings; nothing when the content has no "GameSettings" asset.</summary>
    public static GameSettings Instance
    {
        get => m_Instance ??= DataAssets.Load<GameSettings>(AssetName);
        set => m_Instance = value;
    }
}
