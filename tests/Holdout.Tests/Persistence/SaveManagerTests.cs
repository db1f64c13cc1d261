/*
 * Exercises the saving of entity state end to end: a session changes money, experience and upgrade
 * levels, the save manager turns them into a JSON document, and the tests read the stored file or
 * preference text back. Tests that use files redirect the data folder with TempDataFolder before
 * they open a session, so the session is disposed first and the folder after it. A plain
 * assignment to an amount or a level needs SetDirty after it, while AddMoney marks the manager by
 * itself. SaveData only starts a save, so FinishSave has to run before the stored text is checked.
 */
using System.Text;
using System.Text.Json;
using Holdout.Runtime;
using Holdout.Tests.Economy;

namespace Holdout.Tests.Persistence;

public class SaveManagerTests
{
    /// <summary>
    /// Key of the fixture's entity under "entities" in the stored document. It has to equal the id
    /// that EconomyFixture gives the entity, or the lookups and exact texts below fail.
    /// </summary>
    private const string Id = "3f1c2a9e-0000-4000-8000-000000000001";

    /// <summary>
    /// xUnit builds a new instance for each test, so this static switch is set again before every
    /// one of them.
    /// </summary>
    public SaveManagerTests() => Log.ToStandardError = false;

    /// <summary>A game session on the file location: money and one upgrade on the fixture's entity.</summary>
    private static EconomyFixture Session(Action<EconomyFixture> before = null)
    {
        // The upgrade and whatever the callback adds go in before Activate, because stored state
        // has been loaded by the time Activate returns. The caller owns the session and disposes
        // it.
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        f.AddUpgrade("speed", 10f, IncreaseMethod.Value, 10f);
        before?.Invoke(f);
        return f.Activate();
    }

    private static UpgradeController Upgrade(EconomyFixture f) => f.Idle.upgrades[0];

    [Fact]
    public void ProgressSurvivesAKillAndReloadThroughTheRealFile()
    {
        using var dir = new TempDataFolder();
        using (var f = Session())
        {
            // 123.5 and 7.25 have exact binary forms, so the doubles read back from the JSON can
            // be compared without a tolerance.
            f.Idle.AddMoney(123.5f);
            Upgrade(f).Level = 2;
            SaveManager<SaveData>.SetDirty(Upgrade(f), false);
            f.Idle.AddXp(7.25f);
            f.Host.StepSeconds(2.1f); // the 2-second cycle starts the save
            // The write runs in the background, so by now it may be under way or already done.
            // Either one proves that the tick started it, and FinishSave then waits for the rest.
            Assert.True(f.Save.saving || File.Exists(dir.File("save_data.json")));
            f.FinishSave();
        } // no quit: the process is gone

        var text = File.ReadAllText(dir.File("save_data.json"));
        using (var json = JsonDocument.Parse(text))
        {
            var data = json.RootElement.GetProperty("entities").GetProperty(Id).GetProperty("data");
            Assert.Equal(123.5, data.GetProperty("money_amount").GetDouble());
            Assert.Equal(2, data.GetProperty("speed_level").GetInt32());
            Assert.Equal(7.25, data.GetProperty("xp").GetDouble());
            Assert.Equal(0, data.GetProperty("level").GetInt32());
        }
        Assert.Equal(text, File.ReadAllText(dir.File("save_data_backup.json")));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        // Replaced in place: no numbered copies beside it.
        Assert.Equal(new[] { "save_data.json", "save_data_backup.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());

        // A write cut short by a crash leaves a temporary file; the next start clears it away.
        File.WriteAllText(dir.File(".save_data.json.0123abcd.tmp"), "{\"entit");
        using var again = Session();
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal((123.5f, 2, 7.25f), (again.Money.Amount, Upgrade(again).Level, again.Idle.CurrentXp));
        Assert.Equal(30f, Upgrade(again).CurrentPrice, 3); // recomputed from the restored level: 10 + 10 × 2
    }

    [Fact]
    public void AutoSaveRunsEveryTwoSecondsOfGameTimeOnlyWhenSomethingChanged()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        using var logs = new LogCapture();
        // Three seconds span a whole 2-second cycle, so a tick has passed with nothing changed and
        // must not have logged a save.
        f.Host.StepSeconds(3f);
        Assert.DoesNotContain(logs.Lines, l => l.StartsWith("[SaveManager::SaveData]"));

        f.Idle.AddMoney(1f);
        Time.timeScale = 2f; // game time runs twice as fast: a tick comes within one real second
        // 1.05 × 2 = 2.1 game seconds, longer than one cycle, so a tick falls inside wherever the
        // last cycle stood.
        f.Host.StepSeconds(1.05f);
        f.FinishSave();
        Assert.Contains("[SaveManager::SaveData] save_data", logs.Lines);
        Assert.Contains("\"money_amount\":1.0", File.ReadAllText(dir.File("save_data.json")));
    }

    [Fact]
    public void ASaveRequestedWhileOneIsInFlightChangesNothingAndTheNextTickSaves()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        f.Idle.AddMoney(5f);
        f.Save.SaveData();
        Assert.True(f.Save.saving);
        f.Idle.AddMoney(5f); // 10 now; marks the manager dirty again
        // The refused call must leave the dirty mark standing. The first save still lands with 5,
        // and the mark is what makes the next tick write 10.
        f.Save.SaveData(); // refused while the first is in flight
        Assert.True(f.Save.IsDirty);
        f.FinishSave();
        Assert.Contains("\"money_amount\":5.0", File.ReadAllText(dir.File("save_data.json")));
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        Assert.Contains("\"money_amount\":10.0", File.ReadAllText(dir.File("save_data.json")));
    }

    [Fact]
    public void SaveNowFromAComponentStartsASaveAtOnce()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        f.Money.amount = 9f;
        // The field was set directly, so nothing else reports the change. Passing true starts the
        // save within this call; with false, as in the other tests, the change waits for the next
        // tick or for SaveData.
        SaveManager<SaveData>.SetDirty(f.Money, true);
        Assert.True(f.Save.saving);
        f.FinishSave();
        Assert.Contains("\"money_amount\":9.0", File.ReadAllText(dir.File("save_data.json")));
    }

    [Fact]
    public void RefreshOrLoadWhileASaveIsInFlightWritesTheSnapshotTakenAtTheStart()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        f.Idle.AddMoney(42f);
        f.Save.SaveData();
        // The live document changes under the worker: records rewritten, handed out again, replaced.
        for (int i = 0; i < 200; i++)
        {
            // Runs through 1000 to 1199 and adds a new key each round, so a worker that read the
            // live record instead of its snapshot would be likely to write one of these values.
            f.Entity.savedData.SetValue("money_amount", 1000f + i);
            f.Entity.savedData.SetValue("noise" + i, i);
            f.Save.Refresh();
        }
        f.Save.LoadData();
        f.FinishSave();
        var text = File.ReadAllText(dir.File("save_data.json"));
        Assert.Contains("\"money_amount\":42.0", text);
        Assert.DoesNotContain("noise", text);
    }

    [Fact]
    public void ARefreshKeepsChangesThatAreNotSavedYet()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        f.Idle.AddMoney(10f);
        f.Save.SaveData(); // in flight with 10
        f.Idle.AddMoney(5f);
        Upgrade(f).Level = 3;
        SaveManager<SaveData>.SetDirty(Upgrade(f), false);
        // Money 15 and level 3 are newer than the text in flight. Refresh has to keep them and
        // leave the manager dirty, since only the tick after the older 10 has landed writes them.
        f.Save.Refresh(); // new content arrives while the save is in flight
        Assert.Equal((15f, 3), (f.Money.Amount, Upgrade(f).Level));
        f.FinishSave();
        Assert.Contains("\"money_amount\":10.0", File.ReadAllText(dir.File("save_data.json")));
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        var text = File.ReadAllText(dir.File("save_data.json"));
        Assert.Contains("\"money_amount\":15.0", text);
        Assert.Contains("\"speed_level\":3", text);
    }

    [Fact]
    public void IgnoredEntitiesGetNoRecordAndRecordsOfAbsentEntitiesSurviveSaves()
    {
        using var dir = new TempDataFolder();
        // No object in this session has the id "gone", so its record reaches the new file only if
        // the manager carries records without an entity along unchanged.
        File.WriteAllText(dir.File("save_data.json"), "{\"entities\":{\"gone\":{\"data\":{\"unlocked\":true,\"n\":3}}}}");
        using var f = Session(f =>
        {
            // Two ways to be left out: this entity is assigned no id, and the next has one but
            // sets ignore. The currency controller gives this one a value that could have been
            // saved.
            var noId = f.Add<SavedEntityImplementation>("noId");
            noId.gameObject.AddComponent<CurrencyController>().prefix = "x";
            var flagged = f.Add<SavedEntityImplementation>("flagged");
            flagged.id = "flagged";
            flagged.ignore = true;
        });
        f.Idle.AddMoney(1f);
        f.Save.SaveData();
        f.FinishSave();
        using var json = JsonDocument.Parse(File.ReadAllText(dir.File("save_data.json")));
        var entities = json.RootElement.GetProperty("entities");
        // The loaded record stays ahead of the one added in this session, so the order of the keys
        // is checked together with their names.
        Assert.Equal(new[] { "gone", Id }, entities.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("{\"unlocked\":true,\"n\":3}", entities.GetProperty("gone").GetProperty("data").GetRawText());
    }

    [Fact]
    public void TwoListenersOnOneEntityShareTheRecord()
    {
        using var dir = new TempDataFolder();
        using var f = Session();
        // Taken before anything changes: the values read through this reference later show that
        // both listeners wrote into this very record and not into a replacement.
        var doc = f.Save.SavedData.entities[Id];
        Assert.Same(doc, f.Entity.savedData);
        f.Idle.AddMoney(3f);
        Upgrade(f).Level = 4;
        SaveManager<SaveData>.SetDirty(Upgrade(f), false);
        f.Save.SaveData();
        // Both values are here before FinishSave, so SaveData collects the state within the call
        // and only the writing is left for later.
        Assert.Equal(3f, doc.GetValue("money_amount", 0f));
        Assert.Equal(4, doc.GetValue("speed_level", 0));
        f.FinishSave();
    }

    [Fact]
    public void PreferenceLocationStoresTheTextUnderTheSaveKey()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new EconomyFixture(SaveLocation.PreferenceStore, prefs).Activate())
        {
            f.Idle.AddMoney(2.5f);
            f.Save.SaveData();
            f.FinishSave();
        }
        // This fixture has no upgrade, hence no speed_level. The exact match also pins the order
        // of the keys and the ".0" on whole floats.
        Assert.Equal($"{{\"entities\":{{\"{Id}\":{{\"data\":{{\"xp\":0.0,\"level\":0,\"level_locked\":false,\"money_amount\":2.5}}}}}}}}", prefs.GetString("save_data"));
        Assert.Equal(prefs.GetString("save_data"), prefs.GetString("save_data_backup"));
        using var again = new EconomyFixture(SaveLocation.PreferenceStore, prefs).Activate();
        Assert.Equal(2.5f, again.Money.Amount);
    }

    [Fact]
    public void ALeavingGameWritesWhatChangedSinceTheLastSave()
    {
        using var dir = new TempDataFolder();
        using (var f = Session())
        {
            f.Idle.AddMoney(8f);
            f.Save.SaveData(); // in flight when the player quits
            f.Idle.AddMoney(1f);
            // The save in flight holds 8 and the last 1 exists only in memory, so the quit has to
            // write 9 itself. Waiting for the worker and then stepping twice gives the older save
            // every chance to land late, which would show as 8 after the reload.
            GameApplication.NotifyQuit(f.Host.World);
            TaskController.WaitForBackground(TimeSpan.FromSeconds(10));
            f.Host.Step(2); // the older in-flight text must not land over the newer one
        }
        using var again = Session();
        Assert.Equal(9f, again.Money.Amount);
    }

    [Fact]
    public void TheCheatsDocumentHasItsOwnKeyAndShape()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("cheats_save_data", "{\"valid\":true}");
        using var host = new HeadlessHost();
        // The store has to be registered before LoadData, which reads the cheats text from it.
        host.World.Services.Set<IPreferenceStore>(prefs);
        var cheats = new SceneObject("cheats").AddComponent<CheatsSaveImplementation>();
        cheats.LoadData();
        Assert.True(cheats.SavedData.valid);
        cheats.SavedData.valid = false;
        cheats.SaveNow();
        // Checked without any wait: this document is in the store as soon as SaveNow returns.
        Assert.Equal("{\"valid\":false}", prefs.GetString("cheats_save_data"));
        Assert.Equal("{}", cheats.ToJson(null));
        Assert.Null(cheats.FromJson(""));
    }
}
