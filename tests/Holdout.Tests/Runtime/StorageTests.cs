/*
 * Checks what reaches the disk and what is read back: the preference store, atomic file writes,
 * the Prefs facade, the log file and the data folder. A restart is imitated by opening a second
 * store on the same path, which has to rely on the file alone. xUnit builds a new instance of the
 * class for each test, so each gets its own temporary folder and its own list of log lines.
 * Dispose then undoes the static log listener and folder override that the tests share.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class StorageTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly List<string> logLines = new();
    /// <summary>
    /// Kept in a field so that Dispose can take off the same delegate that the constructor added.
    /// </summary>
    private readonly Action<string> listener;

    public StorageTests()
    {
        Log.ToStandardError = false;
        listener = logLines.Add;
        Log.AddListener(listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(listener);
        // The override is dropped before the folder is deleted, so DataFolder does not go on
        // pointing at a folder that is gone.
        DataFolder.SetOverride(null);
        dir.Dispose();
    }

    [Fact]
    public void PreferencesSurviveARestartWithTheirTypes()
    {
        var path = dir.File("prefs.json");
        var store = new FilePreferenceStore(path);
        // Stored as 0 and later read with a default of 1, so a lost key cannot pass for a saved
        // zero.
        store.SetInt("first_launch", 0);
        store.SetFloat("totalPlaytime", 61.25f);
        store.SetFloat("tiny", 0.1f);
        // JSON has no number literal for NaN, so the store needs a form of its own to bring this
        // value back.
        store.SetFloat("broken", float.NaN);
        store.SetString("lastSessionDate", "2026-01-01 \"quoted\" ünïcode");
        store.SetInt("retyped", 3);
        // Setting a key under a new type replaces the old entry; the integer 3 must not reappear
        // when the key is read as an int.
        store.SetString("retyped", "now a string");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var reopened = new FilePreferenceStore(path);
        Assert.Equal(0, reopened.GetInt("first_launch", 1));
        Assert.Equal(61.25f, reopened.GetFloat("totalPlaytime"));
        Assert.Equal(0.1f, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("broken")));
        Assert.Equal("2026-01-01 \"quoted\" ünïcode", reopened.GetString("lastSessionDate"));
        Assert.Equal("now a string", reopened.GetString("retyped"));
        Assert.Equal(7, reopened.GetInt("retyped", 7)); // read as another type: the default
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(1, reopened.GetInt("onboarding", 1));

        reopened.DeleteAll();
        // A third store shows that DeleteAll reached the file and did not merely empty the memory
        // of the second.
        var cleared = new FilePreferenceStore(path);
        Assert.False(cleared.HasKey("first_launch"));
        Assert.False(cleared.HasKey("lastSessionDate"));
    }

    [Fact]
    public void AStrayTempFileFromACrashedWriteLeavesTheOldFileInPlace()
    {
        var path = dir.File("prefs.json");
        new FilePreferenceStore(path).SetInt("onboarding", 0);
        // A crash between writing the temporary file and the rename leaves both behind.
        var stray = dir.File(".prefs.json.0123456789abcdef" + AtomicFile.TempSuffix);
        // The stray holds half a document. Opening the store must neither read it in place of the
        // real file nor leave it lying there.
        File.WriteAllText(stray, "{\"ints\":{\"onboar");

        var store = new FilePreferenceStore(path);
        Assert.Equal(0, store.GetInt("onboarding", 1));
        Assert.False(File.Exists(stray));
        Assert.Null(store.SetAsidePath);
    }

    /// <summary>
    /// The cases cover truncated JSON, an empty file, a root that is not an object, text where an
    /// int belongs, and 99999999999, which is above the int limit of 2147483647. Valid JSON of the
    /// wrong shape is thus treated like a damaged file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"onboarding\":0")] // cut off mid-write by something else
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"onboarding\":\"zero\"}}")]
    [InlineData("{\"ints\":{\"big\":99999999999}}")]
    public void AnUnreadableFileIsSetAsideAndLoggedNotLost(string broken)
    {
        var path = dir.File("prefs.json");
        File.WriteAllText(path, broken);

        var store = new FilePreferenceStore(path);
        Assert.False(store.HasKey("onboarding"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(broken, File.ReadAllText(store.SetAsidePath));
        // The log line has to name the new path, since that is how a user finds the old data
        // again.
        Assert.Contains(logLines, l => l.Contains(store.SetAsidePath));

        // Saving after the damage must work at the normal path and leave the set-aside copy
        // untouched.
        store.SetInt("onboarding", 0);
        Assert.Equal(0, new FilePreferenceStore(path).GetInt("onboarding", 1));
        Assert.Equal(broken, File.ReadAllText(store.SetAsidePath)); // the broken file stays for a look
    }

    [Fact]
    public void AtomicWriteReplacesTheWholeFileAndLeavesNoTemporaries()
    {
        // The sub folder does not exist yet, as dir.File just joins names, so the first write has
        // to create it.
        var path = dir.File("sub/save_data.json");
        AtomicFile.WriteAllText(path, new string('x', 10_000));
        // Shorter than the 10,000 characters before it: writing over the old bytes in place would
        // leave a tail of x behind.
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void PrefsFacadeUsesOneMemoryStorePerWorld()
    {
        using (var host = new HeadlessHost())
        {
            Prefs.SetInt("haptics_enabled", 0);
            Assert.Equal(0, Prefs.GetInt("haptics_enabled", 1));
            Assert.IsType<MemoryPreferenceStore>(host.World.Services.Get<IPreferenceStore>());
        }
        // The value 0 set in the first world is gone and the default 1 comes back, so preferences
        // do not leak between hosts.
        using (new HeadlessHost())
            Assert.Equal(1, Prefs.GetInt("haptics_enabled", 1));

        var file = new FilePreferenceStore(dir.File("prefs.json"));
        var services = new Services();
        services.Set<IPreferenceStore>(file);
        // A store supplied through the services takes the place of the memory one, so the facade's
        // write lands in the file.
        using (new HeadlessHost(services: services))
            Prefs.SetString("console_enabled", "yes");
        Assert.Equal("yes", new FilePreferenceStore(dir.File("prefs.json")).GetString("console_enabled"));
    }

    [Fact]
    public void TheLogFileGoesToTheDataFolderAndAnOversizedOneIsKeptAsOld()
    {
        DataFolder.SetOverride(dir.Path);
        // Each x takes one byte, so the file is exactly one byte over the rotation limit.
        File.WriteAllText(dir.File("holdout.log"), new string('x', (int)DataFolder.LogRotateBytes + 1));
        try
        {
            DataFolder.StartLogFile();
            Log.Info("fresh line");
        }
        finally
        {
            // Closes the log so that its content can be read below, and detaches it if starting
            // the log failed.
            Log.SetFile(null);
        }
        Assert.Equal("fresh line" + Environment.NewLine, File.ReadAllText(dir.File("holdout.log")));
        Assert.Equal(DataFolder.LogRotateBytes + 1, new FileInfo(dir.File("holdout.log.old")).Length);
    }

    [Fact]
    public void DataFolderDefaultsOverridesAndRefusesPathsOutsideIt()
    {
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/holdout", DataFolder.DefaultPath());
            // A relative XDG_DATA_HOME is ignored in favour of the folder under the user's home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/xdg");
            Assert.EndsWith("/.local/share/holdout", DataFolder.DefaultPath());
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value is restored for
            // the other tests.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }

        var target = dir.File("data");
        DataFolder.SetOverride(target);
        Assert.Equal(target, DataFolder.Path);
        Assert.True(Directory.Exists(target));
        DataFolder.WriteAllText("save_data.json", "{}");
        Assert.True(DataFolder.Exists("save_data.json"));
        Assert.Equal("{}", DataFolder.ReadAllText("save_data.json"));
        DataFolder.Delete("save_data.json");
        Assert.Null(DataFolder.ReadAllBytes("save_data.json"));

        // Just a plain file name is accepted: a subfolder such as a/b.json is refused like a climb
        // upwards, an absolute path or an empty name.
        foreach (var bad in new[] { "../escape.json", "/etc/passwd", "a/b.json", "..", "" })
            Assert.Throws<ArgumentException>(() => DataFolder.GetFilePath(bad));
    }
}
