/*
 * Covers the game manager's grant of starting money, its frame rate setting and its camera target.
 * Launch plays one start of the game: an economy fixture saving to the persistent data path plus a
 * GameManager that grants 250. Calling it again with the same preference store and data folder
 * plays the next start. The "onboarding" preference reads 1 while the grant is still owed and 0
 * once it has been saved.
 */
using Holdout.Runtime;
using Holdout.Tests.Persistence;

namespace Holdout.Tests.Economy;

public class GameManagerTests
{
    public GameManagerTests() => Log.ToStandardError = false;

    /// <summary>
    /// The fixture's own money starts at 0, so an amount seen after a launch comes from the grant
    /// or from a save. The manager is added before Activate and so wakes with its fields filled in.
    /// </summary>
    private static EconomyFixture Launch(IPreferenceStore prefs, int targetFps = -1)
    {
        var f = new EconomyFixture(SaveLocation.PersistentDataPath, prefs);
        var gm = f.Root.AddComponent<GameManager>();
        gm.targetFps = targetFps;
        gm.currencyController = f.Money;
        gm.startingCurrencies.Add(new Amount(f.MoneyData, 250f));
        return f.Activate();
    }

    [Fact]
    public void TheFirstLaunchGrantsTheStartingMoneyOnceAndItIsSavedWithoutAnotherChange()
    {
        using var dir = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var first = Launch(prefs))
        {
            Assert.Equal(250f, first.Money.Amount);
            // The grant is noted as made only once the document holding it is on disk, without the 2-second wait.
            Assert.Equal(1, prefs.GetInt("onboarding", 1));
            first.FinishSave();
            Assert.Equal(0, prefs.GetInt("onboarding", 1));
            Assert.Contains("\"money_amount\":250.0", File.ReadAllText(dir.File("save_data.json")));
        }
        using (var second = Launch(prefs))
        {
            Assert.Equal(250f, second.Money.Amount); // restored from the save, not granted again
            // 40 differs from both 0 and 250, so the third launch can tell a restored save from a
            // lost one or a new grant.
            second.Money.SetAmount(40f);
            second.Save.SaveNow();
        }
        using var third = Launch(prefs);
        Assert.Equal(40f, third.Money.Amount);
        Assert.Same(third.Root.GetComponent<GameManager>(), GameManager.Instance);
    }

    [Fact]
    public void AGameEndedBeforeTheGrantReachedDiskGrantsItAgain()
    {
        using var dir = new TempDataFolder();
        var prefs = new MemoryPreferenceStore();
        using (var first = Launch(prefs))
        {
            // 260, not 250: a save that survived would show up below as 260 instead of a fresh
            // grant.
            first.Money.SetAmount(260f);
            // Ended before the first save landed: nothing on disk, and the grant is not noted as made.
        }
        // The worker may still be writing after the world has ended; deleting earlier could let a
        // file reappear. File.Delete accepts a file that does not exist.
        TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
        File.Delete(dir.File("save_data.json"));
        File.Delete(dir.File("save_data_backup.json"));
        Assert.Equal(1, prefs.GetInt("onboarding", 1));
        using var second = Launch(prefs);
        Assert.Equal(250f, second.Money.Amount);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(30, 30)]
    public void TargetFrameRateIsHandedOverUnlessUnset(int authored, int expected)
    {
        using var f = Launch(new MemoryPreferenceStore(), authored);
        Assert.Equal(expected, Time.targetFrameRate);
    }

    [Fact]
    public void CameraTargetGoesToTheGivenTransformOrBackToThePlayer()
    {
        using var f = new EconomyFixture();
        var gm = f.Root.AddComponent<GameManager>();
        gm.playerCamera = new SceneObject("cam").AddComponent<VirtualCamera>();
        // This manager has no currency controller and no starting currencies, and has to start
        // without them.
        f.Activate();
        var target = new SceneObject("target").transform;
        gm.SetCameraTarget(target);
        Assert.Same(target, gm.playerCamera.Follow);
        Assert.Same(target, gm.playerCamera.LookAt);

        var body = new SceneObject("player");
        body.SetActive(false); // only its transform is needed here
        gm.player = body.AddComponent<PlayerController>();
        // Null selects the player's transform; Follow and LookAt change together in both cases.
        gm.SetCameraTarget(null);
        Assert.Same(body.transform, gm.playerCamera.Follow);
        Assert.Same(body.transform, gm.playerCamera.LookAt);
        // Nothing above adds a CameraFade, so reading Instance has to find or create one.
        Assert.NotNull(Singleton<CameraFade>.Instance);
    }
}
