using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class GameSettingsTests
{
    [Fact]
    public void SettingsComeFromTheNamedDataAssetAndCanBeReplaced()
    {
        var before = DataAssets.Load<GameSettings>("GameSettings");
        try
        {
            var authored = new GameSettings { enableCheats = true };
            GameSettings.Instance = null;
            DataAssets.Register("GameSettings", authored);
            Assert.Same(authored, GameSettings.Instance);
            var other = new GameSettings();
            GameSettings.Instance = other;
            Assert.Same(other, GameSettings.Instance);
        }
        finally
        {
            // Other tests read the registry: leave it as it was.
            if (before != null) DataAssets.Register("GameSettings", before);
            else DataAssets.Register("GameSettings", () => null);
            GameSettings.Instance = null;
        }
    }
}
