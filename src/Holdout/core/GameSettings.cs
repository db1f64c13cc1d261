using Holdout.Runtime;

namespace Holdout;

/// <summary>Game-wide settings built into the app, loaded as the data asset "GameSettings".</summary>
public class GameSettings : DataAsset
{
    public const string AssetName = "GameSettings";

    private sealed class Chosen
    {
        public GameSettings value;
    }

    /// <summary>Keeps the cheats panel in the scene.</summary>
    public bool enableCheats;

    /// <summary>The running world's settings (the loaded asset unless set); nothing when the content has no "GameSettings" asset.</summary>
    public static GameSettings Instance
    {
        get
        {
            var chosen = World.Current?.Locals.Get<Chosen>();
            if (chosen == null) return null;
            return chosen.value ??= DataAssets.Load<GameSettings>(AssetName);
        }
        set => (World.Current ?? throw new InvalidOperationException("the game settings belong to a running world")).Locals.Get<Chosen>().value = value;
    }
}
