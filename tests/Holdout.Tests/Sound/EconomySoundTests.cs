using Holdout.Runtime;
using Holdout.Tests.Economy;

namespace Holdout.Tests.Sound;

public class EconomySoundTests
{
    [Fact]
    public void TheFanfarePlaysWhenTheNextLevelStartsAndOnlyThen()
    {
        using var f = new EconomyFixture().Activate();
        var sound = new RecordingSound();
        f.Host.World.Services.Set<ISoundService>(sound);
        f.Idle.AddXp(25f); // the level is complete and waits for the player
        Assert.Empty(sound.Requested);
        f.Idle.LevelUp();
        f.Idle.LevelUp(); // nothing waits any more
        Assert.Equal(new[] { SoundCues.Stage }, sound.Requested);
    }
}
