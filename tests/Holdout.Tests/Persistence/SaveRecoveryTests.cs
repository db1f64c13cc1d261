/*
 * Checks what a session makes of stored text that is cut short, garbled, missing or wrongly typed,
 * and of listeners that throw. PlayAndSave runs a whole session to lay down a good document and
 * its backup; a test then damages or deletes the main file and opens another session on the same
 * folder. Damaged text is kept under the next free save_data_corrupt number, the backup is loaded
 * in its place, and without a whole copy the values that are still usable are taken. Recovered
 * state reaches the main file with the next 2-second cycle, so tests step 2.1 seconds and finish
 * the save before they read it.
 */
using System.Text;
using Holdout.Runtime;
using Holdout.Tests.Economy;

namespace Holdout.Tests.Persistence;

/// <summary>Damaged stored text never costs more progress than the last save cycle.</summary>
public class SaveRecoveryTests
{
    /// <summary>
    /// Has to match the id of the fixture's entity, or the documents written by hand below would
    /// describe an entity that is not in the session.
    /// </summary>
    private const string Id = "3f1c2a9e-0000-4000-8000-000000000001";

    public SaveRecoveryTests() => Log.ToStandardError = false;

    private static EconomyFixture Session()
    {
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        f.AddUpgrade("speed", 10f);
        return f.Activate();
    }

    /// <summary>
    /// Leaves a main file and a matching backup behind, then disposes the session without a quit,
    /// so a later session finds just what FinishSave let land. SetAmount marks the manager by
    /// itself; the plain assignment to Level needs SetDirty.
    /// </summary>
    private static void PlayAndSave(float money, int level)
    {
        using var f = Session();
        f.Money.SetAmount(money);
        f.Idle.upgrades[0].Level = level;
        SaveManager<SaveData>.SetDirty(f.Idle.upgrades[0], false);
        f.Save.SaveData();
        f.FinishSave();
    }

    [Fact]
    public void ACorruptFileIsSetAsideAndTheBackupIsLoadedAndWrittenBack()
    {
        using var dir = new TempDataFolder();
        PlayAndSave(75f, 3);
        // Holds the same 75 as the good save but no level, so the money alone could come from a
        // partial read of this text, while level 3 can only come from the backup.
        var garbage = Encoding.UTF8.GetBytes("{\"entities\":{\"" + Id + "\":{\"data\":{\"money_amount\":75.0,,,");
        File.WriteAllBytes(dir.File("save_data.json"), garbage);
        File.WriteAllBytes(dir.File("save_data_corrupt0000.json"), new byte[] { 1 }); // an older one is never overwritten
        using var logs = new LogCapture();

        using var f = Session();
        Assert.Equal((75f, 3), (f.Money.Amount, f.Idle.upgrades[0].Level));
        Assert.Equal(garbage, File.ReadAllBytes(dir.File("save_data_corrupt0001.json")));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(dir.File("save_data_corrupt0000.json")));
        Assert.Contains(logs.Lines, l => l.Contains("save_data.json is damaged") && l.Contains("save_data_corrupt0001.json"));
        Assert.Contains(logs.Lines, l => l.Contains("restored from its backup"));

        // The recovered state goes back to the main file at the next cycle, whole.
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        var text = File.ReadAllText(dir.File("save_data.json"));
        Assert.Contains("\"money_amount\":75.0", text);
        Assert.Contains("\"speed_level\":3", text);
    }

    [Fact]
    public void WithoutAReadableBackupTheGameStartsEmptyAndThatDocumentIsSaved()
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("save_data.json"), "not json at all");
        File.WriteAllText(dir.File("save_data_backup.json"), "{\"entities\":");
        using var f = Session();
        Assert.Equal(0f, f.Money.Amount);
        // Starting empty counts as a change, which is why the cycle below writes a file although
        // nothing was played.
        Assert.True(f.Save.IsDirty);
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        Assert.Equal($"{{\"entities\":{{\"{Id}\":{{\"data\":{{\"xp\":0.0,\"level\":0,\"level_locked\":false,\"money_amount\":0.0,\"speed_level\":0}}}}}}}}",
            File.ReadAllText(dir.File("save_data.json")));
        // The numbers follow the order of reading: the main file is set aside first as 0000, then
        // the backup as 0001.
        Assert.Equal("not json at all", File.ReadAllText(dir.File("save_data_corrupt0000.json")));
        Assert.Equal("{\"entities\":", File.ReadAllText(dir.File("save_data_corrupt0001.json"))); // the backup is kept too
    }

    [Fact]
    public void AMissingDocumentIsRestoredFromItsBackup()
    {
        // A cut between writing the backup and the document leaves only the backup.
        using var dir = new TempDataFolder();
        PlayAndSave(64f, 2);
        File.Delete(dir.File("save_data.json"));
        // Opened before the session, because the message is logged while the stored state is
        // loaded.
        using var logs = new LogCapture();
        using var f = Session();
        Assert.Equal((64f, 2), (f.Money.Amount, f.Idle.upgrades[0].Level));
        Assert.Contains(logs.Lines, l => l.Contains("save_data is missing; restored from its backup"));
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        Assert.Contains("\"money_amount\":64.0", File.ReadAllText(dir.File("save_data.json")));
    }

    [Fact]
    public void AFileCutOffAtAnyByteLosesNothingOfTheLastSave()
    {
        using var dir = new TempDataFolder();
        PlayAndSave(10f, 1);
        // The earlier save of 10 makes a stale backup visible: if the backup lagged one save
        // behind, a cut file would load as 10 and level 1 instead of 20.5 and level 2.
        PlayAndSave(20.5f, 2); // the backup is refreshed with every save
        var whole = File.ReadAllBytes(dir.File("save_data.json"));
        // Tries each prefix, from an empty file at 0 up to one byte short of the whole.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(dir.File("save_data.json"), whole[..cut]);
            // Removes the copies set aside in earlier rounds, which would otherwise pile up by as
            // much as one for each byte.
            foreach (var aside in Directory.GetFiles(dir.Path, "save_data_corrupt*")) File.Delete(aside);
            // Declared inside the loop, so the session is disposed at the end of each round,
            // before the next one overwrites the file.
            using var f = Session();
            Assert.True((20.5f, 2) == (f.Money.Amount, f.Idle.upgrades[0].Level), $"cut at byte {cut} of {whole.Length}");
        }
    }

    [Fact]
    public void WithoutAWholeCopyTheBadValuesAreDroppedTheRestLoadsAndTheOriginalIsKept()
    {
        using var dir = new TempDataFolder();
        // This is well-formed JSON with two wrong types: "lots" and "four" stand where numbers
        // belong, so money and level fall back to 0, while speed_level 3 and xp 2.5 still load.
        // The folder has no backup to turn to.
        var stored = $"{{\"entities\":{{\"{Id}\":{{\"data\":{{\"money_amount\":\"lots\",\"speed_level\":3,\"xp\":2.5,\"level\":\"four\"}}}}}}}}";
        File.WriteAllText(dir.File("save_data.json"), stored);
        using var logs = new LogCapture();
        using var f = Session();
        Assert.Equal(0f, f.Money.Amount);
        Assert.Equal(3, f.Idle.upgrades[0].Level);
        Assert.Equal((0, 2.5f), (f.Idle.CurrentLevel, f.Idle.CurrentXp));
        Assert.Contains(logs.Lines, l => l.Contains("\"money_amount\"") && l.Contains("where a number belongs"));
        Assert.Contains(logs.Lines, l => l.Contains("\"level\"") && l.Contains("where a number belongs"));
        // Nothing is lost that could be kept: the stored text is set aside whole before anything is written.
        Assert.Equal(stored, File.ReadAllText(dir.File("save_data_corrupt0000.json")));
    }

    /// <summary>
    /// Joins the listeners in Awake and throws whenever loaded state is handed to it, so the
    /// components behind it get theirs only if the manager catches the failure for each listener.
    /// </summary>
    private sealed class Throwing : Behaviour, ISavedEntityListener
    {
        public void SaveState(ref SavedEntityData saveData) { }
        public void LoadSavedState(ref SavedEntityData saveData) => throw new InvalidOperationException("broken listener");
        protected internal override void Awake() => SaveManager<SaveData>.AddListener(this);
    }

    [Fact]
    public void AListenerThatFailsDoesNotStopTheOthersFromLoading()
    {
        using var dir = new TempDataFolder();
        PlayAndSave(33f, 1);
        // Built by hand because Session adds the upgrade and activates at once, leaving no point
        // at which to put the throwing component in first.
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        f.Root.AddComponent<Throwing>(); // registered first on the shared entity
        f.AddUpgrade("speed", 10f);
        f.Activate();
        using (f)
        {
            Assert.Equal((33f, 1), (f.Money.Amount, f.Idle.upgrades[0].Level));
        }
    }

    /// <summary>
    /// The counterpart for writing: it throws on each SaveState call, so the later save in the test
    /// meets the failure again, not only the first.
    /// </summary>
    private sealed class FailingWriter : Behaviour, ISavedEntityListener
    {
        public void SaveState(ref SavedEntityData saveData) => throw new InvalidOperationException("broken writer");
        public void LoadSavedState(ref SavedEntityData saveData) { }
        protected internal override void Awake() => SaveManager<SaveData>.AddListener(this);
    }

    [Fact]
    public void AListenerThatFailsToWriteDoesNotStopTheSaveOrLaterSaves()
    {
        using var dir = new TempDataFolder();
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        f.Root.AddComponent<FailingWriter>();
        f.Activate();
        using (f)
        {
            f.Money.SetAmount(12f);
            f.Save.SaveData();
            f.FinishSave();
            Assert.Contains("\"money_amount\":12.0", File.ReadAllText(dir.File("save_data.json")));
            // Hidden and shown again, the manager keeps its 2-second cycle.
            f.Root.SetActive(false);
            f.Root.SetActive(true);
            f.Money.SetAmount(13f);
            // SaveData is not called for the 13, so only a cycle that still runs after the hiding
            // can put it into the file.
            f.Host.StepSeconds(2.1f);
            f.FinishSave();
            Assert.Contains("\"money_amount\":13.0", File.ReadAllText(dir.File("save_data.json")));
        }
    }
}
