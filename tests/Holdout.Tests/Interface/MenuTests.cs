/*
 * Drives the pause menu, settings, level-up popup and cheats panel headless, and checks what they
 * show along with the clock, money, preferences and save files behind them. A test opens a scene
 * through a driver, feeds it keys and clicks, steps the host so the game can react, then asserts.
 * Popups and managers are reached through static Instance properties, so they are read after the
 * driver of that launch is made. The restart tests hand one preference store and data folder to a
 * second driver once the first is disposed.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using Holdout.Tests.Persistence;
using Holdout.Tests.Player;
using Holdout.Tests.UI;

namespace Holdout.Tests.Interface;

public class MenuTests
{
    /// <summary>
    /// Only a screen point is passed on, not the button itself, so the button must be shown and
    /// laid out where the pointer can reach it before this is called.
    /// </summary>
    private static void Press(HeadlessHost host, Button button)
        => UiScene.Click(host, button.GetComponent<RectTransform>().WorldRect.center);

    /// <summary>A launch with cheats enabled in its game settings (the settings belong to that world only).</summary>
    private static void WithCheats(World world) => EconomyContent.EnableCheats();

    [Fact]
    public void EscapeAndThePauseButtonStopTheGameAndResumeGivesItBackWhereItWas()
    {
        using var d = new PlaygroundDriver();
        var pause = PausePopup.Instance;
        Assert.NotNull(pause);
        d.Host.PointerDown(PlaygroundDriver.ScreenCentre);
        d.Host.PointerMove(PlaygroundDriver.ScreenCentre + new Vector2(0f, -150f));
        d.Host.StepSeconds(0.5f);
        d.Host.PointerUp();
        d.Host.Step();

        // The frame stepped between key down and key up is the one in which the game sees the
        // press; the clock has to be stopped by the end of it.
        d.Host.KeyDown(Key.Escape); d.Host.Step(); d.Host.KeyUp(Key.Escape);
        Assert.Equal(0f, d.World.Time.timeScale);
        var at = d.PlayerPosition;
        float money = d.Money;
        // Two seconds are stepped at timeScale 0: the player must not move, yet the overlay must
        // end fully opaque, so the popup cannot depend on scaled time to appear.
        d.Host.StepSeconds(2f);
        Assert.Equal(at, d.PlayerPosition);
        Assert.Equal(1f, pause.overlay.alpha);

        // Steering while paused goes to the popup, not the player; Resume gives the game back.
        Press(d.Host, pause.resumeButton);
        Assert.Equal(1f, d.World.Time.timeScale);
        d.Host.StepSeconds(1f);
        // An overlay that went on blocking raycasts after Resume would keep taking the pointer
        // input meant for steering.
        Assert.False(pause.overlay.blocksRaycasts);
        Assert.Equal(money, d.Money);

        Press(d.Host, pause.pauseButton);
        Assert.Equal(0f, d.World.Time.timeScale);
        d.Host.StepSeconds(0.7f);
        Press(d.Host, pause.settingsButton);
        d.Host.StepSeconds(0.7f);
        Assert.True(SettingsPopup.Instance.IsShown);
        // Esc closes the settings first, then the pause menu.
        d.Host.KeyDown(Key.Escape); d.Host.Step(); d.Host.KeyUp(Key.Escape);
        Assert.False(SettingsPopup.Instance.IsShown);
        Assert.True(pause.IsShown);
        // A frame with the key up separates the two presses, so the second counts as a new one and
        // closes the pause menu.
        d.Host.Step();
        d.Host.KeyDown(Key.Escape); d.Host.Step(); d.Host.KeyUp(Key.Escape);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, d.World.Time.timeScale);
    }

    [Fact]
    public void TheCakeShopPausesOnEscapeAndOnItsButtonAsTheGameDoes()
    {
        // The shop runs under its own driver but is paused by the same PausePopup. Here Escape
        // both opens and closes it, without the Resume button.
        using var d = new Holdout.Tests.Store.MallDriver();
        var pause = PausePopup.Instance;
        Assert.NotNull(pause);
        d.Host.KeyDown(Key.Escape); d.Host.Step(); d.Host.KeyUp(Key.Escape);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, d.Host.World.Time.timeScale);
        d.Host.StepSeconds(0.7f);
        d.Host.KeyDown(Key.Escape); d.Host.Step(); d.Host.KeyUp(Key.Escape);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, d.Host.World.Time.timeScale);
        d.Host.StepSeconds(0.7f);
        Press(d.Host, pause.pauseButton);
        Assert.True(pause.IsShown);
    }

    [Fact]
    public void ACompletedLevelBringsOutTheLevelUpButtonWhosePopupAppliesTheLevelAndPaysItsRewardOnceWhenItCloses()
    {
        using var d = new PlaygroundDriver();
        var idle = IdleManager.Instance;
        var manager = d.World.FindFirst<InterfaceManager>();
        // The label shows the level counted from 1 while CurrentLevel counts from 0: "1" here goes
        // with 0, and "2" after the claim with 1.
        Assert.Equal("1", manager.levelText.text);
        Assert.False(manager.levelUpButton.gameObject.ActiveSelf);
        Assert.True(manager.levelInfo.ActiveSelf);

        idle.AddXp(idle.CurrentLevelXp / 2f);
        d.Host.Step();
        Assert.Equal(0.5f, manager.levelProgress.fillAmount, 3);
        // With the half already there, this makes 1.5 times the need. The level counts as
        // completed, and the surplus half is not carried over: after the claim the bar reads 0.
        idle.AddXp(idle.CurrentLevelXp);
        d.Host.Step();
        Assert.True(manager.levelUpButton.gameObject.ActiveSelf);
        Assert.False(manager.levelInfo.ActiveSelf);

        Press(d.Host, manager.levelUpButton);
        var popup = LevelUpPopup.Instance;
        Assert.True(popup.IsShown);
        Assert.Equal("Level 2", popup.levelLabel.text);
        float reward = TuningFile.Load().levelReward;
        // A reward of zero would let the payment checks below pass without anything being paid.
        Assert.True(reward > 0f, "the game's tuning gives no level reward");
        Assert.Equal("+" + Extensions.FormatCoins(reward), popup.rewardLabel.text);
        Assert.True(popup.rewardLabel.gameObject.ActiveInHierarchy);
        // Both are read with the popup open but not yet confirmed. Had opening it already paid or
        // raised the level, the later checks for money + reward and need * 1.5 would fail.
        float money = idle.CurrentMoney, need = idle.CurrentLevelXp;
        d.Host.StepSeconds(0.7f);
        Press(d.Host, popup.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Continue"));
        Assert.Equal(1, idle.CurrentLevel);
        d.Host.StepSeconds(0.7f);
        Assert.Equal("2", manager.levelText.text);
        Assert.False(manager.levelUpButton.gameObject.ActiveSelf);
        Assert.True(manager.levelInfo.ActiveSelf);
        // Paid once, and the bar starts over against the next level's need.
        Assert.Equal(money + reward, idle.CurrentMoney);
        Assert.Equal(need * 1.5f, idle.CurrentLevelXp);
        Assert.Equal("0/" + Extensions.FormatCoins(need * 1.5f), manager.levelProgressText.text);
        Assert.Equal(0f, manager.levelProgress.fillAmount);
        // Opened and closed again with nothing to claim, it pays nothing more.
        popup.Show();
        d.Host.StepSeconds(0.7f);
        popup.Hide();
        d.Host.StepSeconds(0.7f);
        Assert.Equal(money + reward, idle.CurrentMoney);
        Assert.Equal(1, idle.CurrentLevel);
    }

    [Fact]
    public void ALevelCompletedButNotClaimedComesBackWithItsLevelUpButtonAfterARestart()
    {
        using var folder = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        float reward = TuningFile.Load().levelReward;
        using (var d = new PlaygroundDriver(prefs, folder))
        {
            // The first level claimed, the second completed.
            var first = IdleManager.Instance;
            first.AddXp(first.CurrentLevelXp);
            first.LevelUp();
            first.Validate();
            // CurrentLevelXp is read again after LevelUp, so this is the second level's need, 1.5
            // times the first.
            first.AddXp(first.CurrentLevelXp);
            d.Host.Step();
            GameApplication.NotifyQuit(d.World);
            // The save may still be being written in the background; the second launch reads the
            // same folder, so it must be finished before this driver goes.
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        }
        using var again = new PlaygroundDriver(prefs, folder);
        again.Host.Step(2);
        var idle = IdleManager.Instance;
        // Level index 1 with LevelLocked set means completed but not claimed. LevelUp moves the
        // index to 2 and clears the lock.
        Assert.Equal((1, true), (idle.CurrentLevel, idle.LevelLocked));
        Assert.True(again.World.FindFirst<InterfaceManager>().levelUpButton.gameObject.ActiveSelf);
        // The second level asks half as much again as the first and pays as much more.
        Assert.Equal(reward * 1.5f, idle.CurrentLevelReward);
        idle.LevelUp();
        Assert.Equal((2, false), (idle.CurrentLevel, idle.LevelLocked));
    }

    [Fact]
    public void QuitSavesFirstAndThenAsksTheWindowToClose()
    {
        using var d = new PlaygroundDriver();
        var lifetime = new AppLifetime();
        // Stands in the world's services so that the quit request can be read back as a flag.
        d.World.Services.Set(lifetime);
        d.Level.money.AddAmount(123f);
        d.Host.Step();
        PausePopup.Instance.Show();
        d.Host.StepSeconds(0.7f);
        Press(d.Host, PausePopup.Instance.quitButton);
        Assert.True(lifetime.QuitRequested);
        Assert.False(d.Level.save.IsDirty);
        // A first launch starts with 10 coins, so 10 + 123 gives 133. The file is read with no
        // wait for background work, so quitting must already have put the save on disk.
        Assert.Contains("133", File.ReadAllText(FileUtils.GetLocalFilePath("save_data.json")));
    }

    [Fact]
    public void TheVibrationSwitchStoresItsSettingAndShowsItAfterARestart()
    {
        var prefs = new MemoryPreferenceStore();
        using var folder = new TempDataFolder();
        using (var d = new PlaygroundDriver(prefs, folder))
        {
            // Looked up before any popup is shown, so inactive objects have to be included in the
            // search.
            var toggle = d.World.FindFirst<HapticsToggleButton>(includeInactive: true);
            Assert.True(toggle.isOn);
            PausePopup.Instance.Show();
            SettingsPopup.Instance.Show();
            d.Host.StepSeconds(0.7f);
            Press(d.Host, toggle.button);
            // The fallback is 1, so reading 0 proves the key was really written.
            Assert.Equal(0, prefs.GetInt(HapticsManager.PrefKey, 1));
            Assert.False(toggle.toggleOn.gameObject.ActiveSelf);
            Assert.True(toggle.toggleOff.gameObject.ActiveSelf);
        }
        using var again = new PlaygroundDriver(prefs, folder);
        var shown = again.World.FindFirst<HapticsToggleButton>(includeInactive: true);
        Assert.False(shown.isOn);
        Assert.True(shown.toggleOff.gameObject.ActiveSelf);
        // The stored setting must do more than move the switch: feedback asked for after the
        // restart may not reach the device, whose record stays empty.
        HapticsManager.DefaultFeedback();
        Assert.Empty(again.Haptics.Played);
    }

    [Fact]
    public void WithoutCheatsInTheGameSettingsThereIsNoCheatsPanel()
    {
        using var d = new PlaygroundDriver();
        Assert.Null(d.World.FindFirst<CheatsManager>(includeInactive: true));
        Assert.Null(d.World.FindByName("Cheats Panel"));
        // The fallback is an empty string, so "0" shows that the console key is written explicitly
        // rather than left out.
        Assert.Equal("0", d.Prefs.GetString(CheatsManager.ConsoleKey, ""));
    }

    /// <summary>
    /// Surrounding spaces are accepted, so " 2.5 " adds 2.5. 1e40 is past the largest float, about
    /// 3.4e38, and has its own hint, while NaN is refused with the same words as "abc". A refused
    /// text leaves the money as it was.
    /// </summary>
    [Theory]
    [InlineData("1000", true, "")]
    [InlineData(" 2.5 ", true, "")]
    [InlineData("abc", false, "\"abc\" is not a number")]
    [InlineData("", false, "Type an amount first")]
    [InlineData("-5", false, "The amount cannot be negative")]
    [InlineData("1e40", false, "That amount is too large")]
    [InlineData("NaN", false, "\"NaN\" is not a number")]
    public void TheCheatsMoneyFieldAddsOnlyAnAmountAndSaysWhyItRefusesOtherText(string typed, bool added, string hint)
    {
        {
            using var d = new PlaygroundDriver(beforeOpen: WithCheats);
            var cheats = d.World.FindFirst<CheatsManager>();
            // A second currency listed: both grow.
            var gems = new CurrencyData { id = "gems", title = "Gems" };
            var gemCounter = d.Level.money.gameObject.AddComponent<CurrencyController>();
            gemCounter.id = gemCounter.prefix = "gems";
            gemCounter.currencyData = gems;
            // The counter goes into the manager's list and its data into the panel's, so the one
            // typed amount must reach both currencies.
            IdleManager.Instance.currencies.Add(gemCounter);
            cheats.currencies.Add(gems);
            d.Host.Step();
            float money = d.Money;
            Press(d.Host, cheats.openButton);
            Assert.True(cheats.canvas.ActiveSelf);

            cheats.moneyToAddField.text = typed;
            Press(d.Host, cheats.addMoneyButton);
            // Parsed only for accepted rows, since "abc" or an empty text would throw here.
            float expected = added ? float.Parse(typed, System.Globalization.CultureInfo.InvariantCulture) : 0f;
            Assert.Equal(money + expected, d.Money);
            Assert.Equal(expected, gemCounter.Amount);
            Assert.Equal(hint, cheats.moneyHint.text);
            Assert.Equal(hint.Length > 0, cheats.moneyHint.gameObject.ActiveInHierarchy);
            Assert.True(float.IsFinite(d.Money));
        }
    }

    [Fact]
    public void ResetReturnsToATrueFirstStart()
    {
        {
            var prefs = new MemoryPreferenceStore();
            using var folder = new TempDataFolder();
            using var d = new PlaygroundDriver(prefs, folder, WithCheats);
            // Money is now 10 + 500 = 510, which the quit below saves. The extra coin added later
            // makes 511, so that number in a file marks the late save.
            d.Level.money.AddAmount(500f);
            // Moves the tutorial off its first step, so that finding actionIndex 0 after the reset
            // means something.
            d.Level.onboarding.NextAction();
            HapticsManager.HapticsEnabled = false;
            GameApplication.NotifyQuit(d.World);
            Assert.True(File.Exists(FileUtils.GetLocalFilePath("save_data.json")));
            Assert.True(File.Exists(FileUtils.GetLocalFilePath("save_data_backup.json")));
            // A save on its way when the reset comes must not bring the progress back.
            d.Level.money.AddAmount(1f);
            d.Level.save.SaveData();

            var cheats = d.World.FindFirst<CheatsManager>();
            Press(d.Host, cheats.openButton);
            Press(d.Host, cheats.resetButton);
            // Lets the pending save and the reset's own file work end before the files are judged;
            // the frames after it let the new level open.
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            d.Host.Step(3);

            // The reset builds a new level in the same world, so the handles are fetched again;
            // d.Level still refers to the old one.
            var level = Playground.HandlesOf(d.World);
            Assert.NotSame(d.Level, level);
            Assert.Equal(10f, level.money.Amount); // the starting money of a first launch
            Assert.Equal(0, level.onboarding.actionIndex);
            Assert.True(HapticsManager.HapticsEnabled);
            Assert.False(prefs.HasKey(HapticsManager.PrefKey));
            var stored = FileUtils.GetLocalFilePath("save_data.json");
            // A save file may exist again by now, written by the new start, so only the old
            // progress in it counts as a failure.
            Assert.True(!File.Exists(stored) || !File.ReadAllText(stored).Contains("511"), "the reset progress came back");
            Assert.False(File.Exists(FileUtils.GetLocalFilePath("save_data_backup.json")) && File.ReadAllText(FileUtils.GetLocalFilePath("save_data_backup.json")).Contains("511"));
        }
    }
}
