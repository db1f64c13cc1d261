using System.Diagnostics;
using System.Text;
using Holdout.Runtime;
using Holdout.Tests.Economy;

namespace Holdout.Tests.Persistence;

/// <summary>A stored document is judged whole before anything of it is handed out or written over.</summary>
public class SaveJudgementTests
{
    private const string Id = "3f1c2a9e-0000-4000-8000-000000000001";

    public SaveJudgementTests() => Log.ToStandardError = false;

    private static EconomyFixture Session()
    {
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        f.AddUpgrade("speed", 10f).maxLevel = 10;
        return f.Activate();
    }

    private static string Document(string data) => $"{{\"entities\":{{\"{Id}\":{data}}}}}";
    private static string Values(string values) => Document($"{{\"data\":{{{values}}}}}");
    private const string Good = "\"xp\":0.0,\"level\":0,\"money_amount\":90.0,\"speed_level\":3";

    private static (float money, int speed, int level) Loaded(EconomyFixture f) => (f.Money.Amount, f.Idle.upgrades[0].Level, f.Idle.CurrentLevel);

    // What a bad record holds, and what is kept of it when there is no better copy to load.
    [Theory]
    [InlineData("{\"data\":\"money\"}", 0f, 0, 0)]                                                      // a record of the wrong shape
    [InlineData("{\"data\":{\"money_amount\":{\"x\":1},\"speed_level\":3}}", 0f, 3, 0)]                   // a value of the wrong shape
    [InlineData("{\"data\":{\"money_amount\":\"NaN\",\"speed_level\":3}}", 0f, 3, 0)]                     // text where a number belongs
    [InlineData("{\"data\":{\"money_amount\":1e400,\"speed_level\":3}}", 0f, 3, 0)]                       // not finite
    [InlineData("{\"data\":{\"money_amount\":90.0,\"speed_level\":true}}", 90f, 0, 0)]                    // a flag where a level belongs
    [InlineData("{\"data\":{\"money_amount\":90.0,\"speed_level\":100000000000000000000}}", 90f, 10, 0)]  // beyond the last level
    [InlineData("{\"data\":{\"money_amount\":-3e38,\"speed_level\":3}}", 0f, 3, 0)]                       // money below zero
    [InlineData("{\"data\":{\"money_amount\":90.0,\"speed_level\":3,\"level\":-5}}", 90f, 3, 0)]          // a level below zero
    public void ABadRecordMarksTheDocumentDamagedAndTheBackupIsLoadedAndNeverOverwrittenByAPoorerCopy(string record, float money, int speed, int level)
    {
        using var dir = new TempDataFolder();
        var bad = Document(record);
        File.WriteAllText(dir.File("save_data_backup.json"), Values("\"xp\":0.0,\"level\":2,\"money_amount\":77.0,\"speed_level\":2"));
        File.WriteAllText(dir.File("save_data.json"), bad);
        using (var f = Session())
        {
            Assert.Equal((77f, 2, 2), Loaded(f));
            Assert.Equal(bad, File.ReadAllText(dir.File("save_data_corrupt0000.json")));
            f.Money.AddAmount(1f);
            f.Host.StepSeconds(2.1f);
            f.FinishSave();
        }
        Assert.Contains("\"money_amount\":78.0", File.ReadAllText(dir.File("save_data_backup.json")));
        Assert.Contains("\"money_amount\":78.0", File.ReadAllText(dir.File("save_data.json")));

        // Alone, the document gives what can be kept: out-of-range values held at their bounds, broken ones dropped.
        foreach (var name in Directory.GetFiles(dir.Path)) File.Delete(name);
        File.WriteAllText(dir.File("save_data.json"), bad);
        using var logs = new LogCapture();
        using (var alone = Session())
            Assert.Equal((money, speed, level), Loaded(alone));
        Assert.Equal(bad, File.ReadAllText(dir.File("save_data_corrupt0000.json")));
        Assert.Contains(logs.Lines, l => l.Contains("has no whole copy"));
    }

    /// <summary>A saved component of any kind, judged by what it declares.</summary>
    private sealed class Gate : Behaviour, ISavedEntityListener, ISavedValueRules
    {
        public bool open;
        public void SaveState(ref SavedEntityData d) => d.SetValue("open", open);
        public void LoadSavedState(ref SavedEntityData d) => open = d.GetValue("open", open);
        public void DeclareSavedValues(SavedRecordRules rules)
        {
            rules.Bool("open");
            // Declared twice with two kinds (two listeners sharing a key by mistake): judged by neither.
            rules.Int("shared", 0, 5);
            rules.String("shared");
        }
        protected internal override void Awake() => SaveManager<SaveData>.AddListener(this);
    }

    [Theory]
    [InlineData("\"open\":true,\"shared\":\"any\"", true, false)]
    [InlineData("\"open\":1,\"shared\":99", false, true)]
    public void ANewSavedComponentIsJudgedByTheValuesItDeclares(string values, bool open, bool damaged)
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("save_data.json"), Values(values));
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        var gate = f.Root.AddComponent<Gate>();
        using (f.Activate())
        {
            Assert.Equal(open, gate.open);
            Assert.Equal(damaged, File.Exists(dir.File("save_data_corrupt0000.json")));
        }
    }

    /// <summary>Builds saved content while it takes its own values, as the level manager builds the stored level.</summary>
    private sealed class Builder : Behaviour, ISavedEntityListener
    {
        public Gate built;
        public void SaveState(ref SavedEntityData d) { }
        public void LoadSavedState(ref SavedEntityData d)
        {
            if (built != null) return; // the refresh hands this record out again
            var o = new SceneObject("built gate");
            o.SetActive(false);
            var entity = o.AddComponent<SavedEntityImplementation>();
            entity.id = LaterId;
            var gate = o.AddComponent<Gate>();
            gate.open = true;
            built = gate;
            o.SetActive(true);
            SaveManager<SaveData>.Refresh(this);
        }
        protected internal override void Awake() => SaveManager<SaveData>.AddListener(this);
    }

    private const string LaterId = "3f1c2a9e-0000-4000-8000-0000000000aa";

    [Fact]
    public void ContentBuiltWhileTheLoadHandsOutItsRecordsIsJudgedToo()
    {
        using var dir = new TempDataFolder();
        var stored = $"{{\"entities\":{{\"{Id}\":{{\"data\":{{\"money_amount\":12.0}}}},\"{LaterId}\":{{\"data\":{{\"open\":7}}}}}}}}";
        File.WriteAllText(dir.File("save_data.json"), stored);
        var f = new EconomyFixture(SaveLocation.PersistentDataPath);
        var builder = f.Root.AddComponent<Builder>();
        using (f.Activate())
        {
            Assert.True(builder.built.open);
            Assert.Equal(12f, f.Money.Amount);
            Assert.Equal(stored, File.ReadAllText(dir.File("save_data_corrupt0000.json")));
        }
    }

    [Fact]
    public void TheRecordOfContentBuiltAfterTheLoadIsJudgedWhenItIsHandedOut()
    {
        using var dir = new TempDataFolder();
        var stored = $"{{\"entities\":{{\"{Id}\":{{\"data\":{{\"money_amount\":12.0}}}},\"{LaterId}\":{{\"data\":{{\"open\":\"yes\"}}}}}}}}";
        File.WriteAllText(dir.File("save_data.json"), stored);
        using var f = Session();
        Assert.Equal(12f, f.Money.Amount); // its owner is not there yet: the record is only checked for its shape
        Assert.False(File.Exists(dir.File("save_data_corrupt0000.json")));

        // A level's content arrives and asks for its records.
        var later = new SceneObject("gate");
        later.SetActive(false);
        var entity = later.AddComponent<SavedEntityImplementation>();
        entity.id = LaterId;
        entity.saveManager = f.Save;
        var gate = later.AddComponent<Gate>();
        gate.open = true;
        later.SetActive(true);
        using var logs = new LogCapture();
        f.Save.Refresh();
        Assert.True(gate.open); // the text was dropped, so the gate keeps its own value
        Assert.Equal(stored, File.ReadAllText(dir.File("save_data_corrupt0000.json")));
        Assert.Contains(logs.Lines, l => l.Contains("\"open\" holds the text \"yes\" where a flag belongs"));
        f.Host.StepSeconds(2.1f);
        f.FinishSave();
        Assert.Contains("\"open\":true", File.ReadAllText(dir.File("save_data.json")));
        Assert.Contains("\"money_amount\":12.0", File.ReadAllText(dir.File("save_data.json")));
    }

    [Theory]
    [InlineData("{\"valid\":true}", true, false)]
    [InlineData("{\"valid\":\"yes\"}", false, true)]
    public void TheCheatsDocumentIsJudgedByTheSameRules(string stored, bool valid, bool damaged)
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("cheats_save_data.json"), stored);
        using var host = new HeadlessHost();
        var o = new SceneObject("cheats");
        o.SetActive(false);
        var cheats = o.AddComponent<CheatsSaveImplementation>();
        cheats.saveLocation = SaveLocation.PersistentDataPath;
        o.SetActive(true);
        cheats.LoadData();
        Assert.Equal(valid, cheats.SavedData.valid);
        Assert.Equal(damaged, File.Exists(dir.File("cheats_save_data_corrupt0000.json")));
    }

    [Theory]
    [InlineData(true, 20f)]  // cut between the backup's rename and the document's: the backup is the newer
    [InlineData(false, 10f)] // a backup that could not be replaced for a while: the document is the newer
    public void OfTwoWholeCopiesTheOneWrittenLastIsLoaded(bool backupWrittenLast, float expected)
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("save_data.json"), Values("\"money_amount\":10.0"));
        File.WriteAllText(dir.File("save_data_backup.json"), Values("\"money_amount\":20.0"));
        var earlier = DateTime.UtcNow.AddSeconds(-2);
        File.SetLastWriteTimeUtc(dir.File(backupWrittenLast ? "save_data.json" : "save_data_backup.json"), earlier);
        using var f = Session();
        Assert.Equal(expected, f.Money.Amount);
        Assert.Empty(Directory.GetFiles(dir.Path, "save_data_corrupt*")); // neither is damage
    }

    [Fact]
    public void ADocumentAboveTheSizeLimitIsNeitherReadNorWritten()
    {
        using var dir = new TempDataFolder();
        File.WriteAllText(dir.File("save_data_backup.json"), Values("\"money_amount\":64.0"));
        using (var s = new FileStream(dir.File("save_data.json"), FileMode.CreateNew)) s.SetLength(200L * 1024 * 1024);
        using var logs = new LogCapture();
        using var f = Session();
        Assert.Equal(64f, f.Money.Amount);
        Assert.Contains(logs.Lines, l => l.Contains("save_data.json is damaged") && l.Contains("200 MB, above the 16 MB"));

        f.Host.StepSeconds(2.1f);
        f.FinishSave(); // the recovered state is written back

        // A record grown past the limit is not written over the last good copy: the next start could not read it.
        var before = File.ReadAllText(dir.File("save_data.json"));
        f.Entity.savedData.SetValue("notes", new string('x', 17 * 1024 * 1024));
        f.Money.SetAmount(65f);
        f.Save.SaveData();
        f.FinishSave();
        Assert.Equal(before, File.ReadAllText(dir.File("save_data.json")));
        Assert.Contains("above 16 MB", f.Save.SaveProblem);
        Assert.Single(logs.Lines, l => l.Contains("could not be written"));
    }

    [Theory]
    [InlineData(false)] // a directory takes the backup's place while the game runs
    [InlineData(true)]  // the backup may not be changed (immutable)
    public void ABackupThatCannotBeReplacedDoesNotStopTheDocument(bool immutable)
    {
        using var dir = new TempDataFolder();
        var backup = dir.File("save_data_backup.json");
        using var logs = new LogCapture();
        using var f = Session();
        if (!immutable) Directory.CreateDirectory(backup);
        else
        {
            File.WriteAllText(backup, "{}");
            if (!Chattr("+i", backup)) return;
        }
        try
        {
            for (int i = 1; i <= 3; i++)
            {
                f.Money.SetAmount(i);
                f.Host.StepSeconds(2.1f);
                f.FinishSave();
                Assert.Contains($"\"money_amount\":{i}.0", File.ReadAllText(dir.File("save_data.json")));
            }
        }
        finally
        {
            if (immutable) Chattr("-i", backup);
        }
        Assert.Single(logs.Lines, l => l.Contains("save_data_backup.json could not be written"));
        Assert.Null(f.Save.SaveProblem);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AFileThatCannotBeSetAsideIsNeverWrittenOverAndTheScreenSaysSo()
    {
        using var dir = new TempDataFolder();
        var damaged = Values("\"money_amount\":\"lots\",\"speed_level\":4");
        File.WriteAllText(dir.File("save_data.json"), damaged);
        // The folder takes no new names (a full disk's directory, a read-only mount): nothing can be moved aside.
        if (!Chattr("+i", dir.Path)) return;
        try
        {
            using var f = Session();
            Assert.Equal(4, f.Idle.upgrades[0].Level);
            Assert.NotNull(f.Save.NotSavingReason);
            var line = f.Host.World.FindAll<SaveProblemLine>(includeInactive: true).Single();
            Assert.Contains("not being saved", line.Shown);
            Chattr("-i", dir.Path);
            f.Money.SetAmount(5f);
            f.Host.StepSeconds(4.2f);
            f.Save.SaveNow();
            f.FinishSave();
            Assert.Equal(damaged, File.ReadAllText(dir.File("save_data.json")));
            Assert.False(File.Exists(dir.File("save_data_backup.json")));
        }
        finally
        {
            Chattr("-i", dir.Path);
        }
    }

    /// <summary>Sets or clears a file's immutable flag; false where that cannot be done (not root, another file system).</summary>
    internal static bool Chattr(string flag, string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", $"{flag} \"{path}\"") { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit(5000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
