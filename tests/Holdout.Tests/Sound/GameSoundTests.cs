/*
 * Plays the playground level through simulated input and checks which sounds it asks for, from
 * walking and dying to pressing buttons and changing the sound settings. PlaygroundDriver moves
 * the player and owns the host, while its recording sound keeps requested cues, played cues and
 * started music apart. Most checks wait for an event, step a little longer and then compare an
 * exact count, so both a missing and a repeated sound fail. The mute and volume tests pass in a
 * preference store, which outlives the driver and carries the settings over.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Player;

namespace Holdout.Tests.Sound;

public class GameSoundTests
{
    public GameSoundTests() => Log.ToStandardError = false;

    [Fact]
    public void ThePlaygroundSoundsAsItIsPlayed()
    {
        using var d = new PlaygroundDriver();
        var sound = d.Sound;
        // Music is recorded in its own list, which is why Requested can still be empty on the next
        // line.
        Assert.Equal(new[] { SoundCues.Music }, sound.MusicStarted);
        Assert.Empty(sound.Requested);
        Assert.Same(d.Player.gameObject, SoundListener.Current?.gameObject); // the level is heard from the player

        // The coin pile: one ping for the pile as it lands, not one per coin of it.
        Assert.True(d.WalkTo(d.Level.PilePosition, within: 0.9f), "could not reach the coin pile");
        Assert.True(d.Host.StepUntil(() => sound.Count(SoundCues.Coin) > 0, 240), "collecting the pile made no sound");
        // The wait above stops at the first ping. Another second of play lets further coins land,
        // so a ping per coin would push the count past 1.
        d.Host.StepSeconds(1f);
        Assert.Equal(1, sound.Count(SoundCues.Coin));

        // The jump onto the roof.
        var beside = d.Level.BuildingAPosition + new Vector3(0f, 0f, -3.3f);
        // The walk ends early once the jump begins, because from then on the player is on the way
        // to the roof and may never come within 0.5 of this spot.
        Assert.True(d.WalkTo(beside, within: 0.5f, until: () => d.Player.jumping), "could not reach building A");
        Assert.True(d.Host.StepUntil(() => d.Player.onBuilding && !d.Player.jumping, 300));
        Assert.Equal(1, sound.Count(SoundCues.Jump));

        // Boxes from the crate: one handover per box that lands on the player's stack.
        Assert.True(d.StopAt(d.Level.CrateZonePosition, 0.8f, until: () => d.Player.stackAmmo.Count >= 3), "could not reach the crate");
        Assert.True(d.Host.StepUntil(() => d.Player.stackAmmo.Count >= 3, 400));
        d.Release();
        d.Host.StepSeconds(0.5f);
        // Compared with the actual stack rather than with 3, since another box can land before the
        // player has left the crate: 4 boxes on the stack need 4 handovers.
        Assert.Equal(d.Player.stackAmmo.Count, sound.Count(SoundCues.Handover));
        Assert.DoesNotContain(SoundCues.Button, sound.Requested);
    }

    [Fact]
    public void DyingStingsOnceAndComingBackIsQuiet()
    {
        using var d = new PlaygroundDriver();
        var sound = d.Sound;
        Assert.True(d.WalkTo(d.Level.HazardPosition, within: 0.3f, maxFrames: 600, until: () => !d.Player.alive), "could not reach the spill");
        Assert.True(d.Host.StepUntil(() => !d.Player.alive, 120), "the spill did not kill the player");
        d.Release();
        Assert.True(d.Host.StepUntil(() => d.Player.alive, 60 * 6), "the player did not come back");
        // Covers the moment after the return, so a sting repeated on revival would make the count
        // 2.
        d.Host.StepSeconds(1f);
        Assert.Equal(1, sound.Count(SoundCues.PlayerDeath));
    }

    [Fact]
    public void ButtonsTickWhenPressedAndAnUpgradeChimesWhenItBuys()
    {
        using var d = new PlaygroundDriver();
        var sound = d.Sound;
        // The same upgrade can have buttons elsewhere, so the parent canvas narrows the search;
        // Single throws unless exactly one button is left.
        var button = d.World.FindAll<UpgradeButton>().Single(b => b.upgrade == d.Level.capacityUpgrade && b.GetComponentInParent<Canvas>() == d.Level.canvas);
        // Presses and releases at the centre of the button's rectangle, with a frame after each so
        // that the interface sees them as separate events. Without a target it clicks the upgrade
        // button found above.
        void Click(Button target = null)
        {
            var at = (target ?? button.button).GetComponent<RectTransform>().WorldRect.center;
            d.Host.PointerDown(at);
            d.Host.Step();
            d.Host.PointerUp();
            d.Host.Step();
        }

        Click(); // out of reach: the button is grey and does nothing
        Assert.Empty(sound.Requested);

        d.Level.money.AddAmount(100f);
        // One frame for the button to take notice of the new money before it is clicked.
        d.Host.Step();
        Click();
        Assert.Equal(1, d.Level.capacityUpgrade.CurrentLevel);
        // Sorting makes the comparison independent of which cue was requested first. Both must
        // appear exactly once, and the earlier click on the grey button must have added none.
        Assert.Equal(new[] { SoundCues.Button, SoundCues.Unlock }, sound.Requested.Order());

        // Any button of the interface, not only the game's own actions: the pause button.
        sound.Requested.Clear();
        Click(PausePopup.Instance.pauseButton);
        Assert.True(PausePopup.Instance.Paused);
        Assert.Equal(new[] { SoundCues.Button }, sound.Requested);
    }

    [Fact]
    public void MutedTheGameStillAsksForItsSoundsButNoneIsHeard()
    {
        var prefs = new MemoryPreferenceStore();
        // The preference has to be stored before the driver is built, since the game is expected
        // to start muted.
        prefs.SetInt(SoundManager.MutedKey, 1);
        using var d = new PlaygroundDriver(prefs);
        Assert.True(d.Sound.Muted);
        Assert.True(d.WalkTo(d.Level.PilePosition, within: 0.9f), "could not reach the coin pile");
        Assert.True(d.Host.StepUntil(() => d.Sound.Requested.Count > 0, 240));
        // Requested fills up even when muted; Played holds only what would be heard.
        Assert.Empty(d.Sound.Played);
    }

    [Fact]
    public void TheSettingsPopupMutesTheGameAndSetsItsVolumeAndALaterLaunchKeepsBoth()
    {
        var prefs = new MemoryPreferenceStore();
        // The block disposes the first game before the second one starts, leaving the preference
        // store as the link between them.
        using (var d = new PlaygroundDriver(prefs))
        {
            var toggle = d.World.FindFirst<SoundToggleButton>(includeInactive: true);
            var volume = d.World.FindFirst<SoundVolumeSlider>(includeInactive: true);
            PausePopup.Instance.Show();
            SettingsPopup.Instance.Show();
            d.Host.StepSeconds(0.7f); // the popups fade in on real time
            var track = volume.slider.handleRect.parentRect.WorldRect;
            // Pressing at 40% of the track's width should set the volume to 0.4: on a track from
            // 100 to 300 that is x = 180.
            d.Host.PointerDown(new Vector2(track.xMin + track.width * 0.4f, track.center.Y));
            d.Host.Step();
            d.Host.PointerUp();
            d.Host.Step();
            Assert.Equal(0.4f, d.Sound.Volume, 0.001f);
            var at = toggle.button.GetComponent<RectTransform>().WorldRect.center;
            d.Host.PointerDown(at);
            d.Host.Step();
            d.Host.PointerUp();
            d.Host.Step();
            Assert.True(d.Sound.Muted);
            Assert.True(toggle.toggleOff.gameObject.ActiveSelf);
        }
        using var again = new PlaygroundDriver(prefs);
        Assert.True(again.Sound.Muted);
        Assert.Equal(0.4f, again.Sound.Volume, 0.001f);
        PausePopup.Instance.Show();
        SettingsPopup.Instance.Show();
        again.Host.StepSeconds(0.7f);
        // Inactive objects are not asked for this time, so the toggle has to be found in the
        // opened popup.
        var shown = again.World.FindFirst<SoundToggleButton>();
        Assert.True(shown.toggleOff.gameObject.ActiveInHierarchy);
        Assert.False(shown.toggleOn.gameObject.ActiveInHierarchy);
        Assert.Equal(0.4f, again.World.FindFirst<SoundVolumeSlider>().slider.normalizedValue, 0.001f);
    }
}
