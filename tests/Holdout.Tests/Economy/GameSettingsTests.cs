/*
 * Checks that GameSettings.Instance reads the data asset registered as "GameSettings", that an
 * assigned value takes its place, and that both are forgotten when their world ends.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class GameSettingsTests
{
    [Fact]
    public void SettingsComeFromTheNamedDataAssetAndCanBeReplacedForOneWorldOnly()
    {
        using (new HeadlessHost())
        {
            Assert.Null(GameSettings.Instance); // this world's content registered none
            var authored = new GameSettings { enableCheats = true };
            DataAssets.Register("GameSettings", authored);
            Assert.Same(authored, GameSettings.Instance);
            var other = new GameSettings();
            GameSettings.Instance = other;
            Assert.Same(other, GameSettings.Instance);
        }
        using (new HeadlessHost())
        {
            Assert.Null(GameSettings.Instance);
            Assert.Null(DataAssets.Load<GameSettings>("GameSettings"));
        }
        // Both hosts are disposed by now; the read has to answer null, not throw.
        Assert.Null(GameSettings.Instance);
    }
}
