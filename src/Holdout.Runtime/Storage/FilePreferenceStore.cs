namespace Holdout.Runtime;

/// <summary>
/// Preferences kept in one JSON file (by default <c>prefs.json</c> in the data folder). Every change is written
/// at once with <see cref="AtomicFile"/>, so a crash keeps either the old or the new file whole. A file that
/// cannot be read is moved aside (<c>prefs.json.unreadable-…</c>) and logged, and the store starts empty,
/// so the player's broken file is still there to look at.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly PreferenceTable table = new();
    private readonly object gate = new();
    private bool unsaved;

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string SetAsidePath { get; private set; }

    /// <summary>The error of the last failed write, or null after a good one. The values stay in memory either way.</summary>
    public Exception LastWriteError { get; private set; }

    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        Load();
    }

    /// <summary>The store in the data folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(DataFolder.GetFilePath(DefaultFileName));

    private void Load()
    {
        AtomicFile.RemoveStrayTemps(FilePath);
        var kind = DataFile.Inspect(FilePath);
        if (kind == DataFileKind.Missing) return;
        string text = null;
        string why = null;
        if (kind != DataFileKind.Regular) why = "is " + DataFile.Describe(kind);
        else
        {
            try
            {
                text = new System.Text.UTF8Encoding(false).GetString(DataFile.ReadAll(FilePath, DataFile.MaxDocumentBytes));
            }
            catch (FileTooLargeException e) { why = $"is {DataFile.Megabytes(e.Length)}, above the {DataFile.Megabytes(e.Limit)} a preferences file may be"; }
            catch (NotARegularFileException e) { why = "is " + DataFile.Describe(e.Kind); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable now (permissions, a locked file) is not the same as broken: leave it where it is,
                // and do not write over what could not be read.
                readOnly = true;
                Log.Error($"[Prefs] cannot read {FilePath}: {e.Message}; using defaults, and the preferences of this session are not written");
                return;
            }
        }
        if (why == null)
        {
            if (table.TryLoad(text)) return;
            why = "is not a preferences file";
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = Path.GetFileName(FilePath);
        // Moved, never copied: nothing is followed or read, and it works on a full disk.
        var aside = DataFile.MoveAside(FilePath, n => n == 0 ? $"{name}.unreadable-{stamp}" : $"{name}.unreadable-{stamp}-{n}", out var problem);
        if (aside != null)
        {
            SetAsidePath = Path.Combine(Path.GetDirectoryName(FilePath)!, aside);
            Log.Warning($"[Prefs] {FilePath} {why}; moved it to {SetAsidePath} and started with defaults");
        }
        else
        {
            // What cannot be moved aside is never written over: this store keeps its values in memory only.
            readOnly = true;
            Log.Error($"[Prefs] {FilePath} {why} and could not be moved aside ({problem}); using defaults, and the preferences of this session are not written");
        }
    }

    // Set when the file in the way could not be kept: writing would destroy it.
    private bool readOnly;

    /// <summary>True after a failed write, or when the store keeps its values in memory only.</summary>
    public bool WriteFailed => readOnly || LastWriteError != null;

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return table.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0) { lock (gate) return table.GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue = "") { lock (gate) return table.GetString(key, defaultValue); }
    public bool HasKey(string key) { lock (gate) return table.HasKey(key); }

    public void SetInt(string key, int v) { lock (gate) if (table.SetInt(key, v)) Write(); }
    public void SetFloat(string key, float v) { lock (gate) if (table.SetFloat(key, v)) Write(); }
    public void SetString(string key, string v) { lock (gate) if (table.SetString(key, v)) Write(); }
    public void DeleteKey(string key) { lock (gate) if (table.Delete(key)) Write(); }
    public void DeleteAll() { lock (gate) if (table.Clear() || File.Exists(FilePath)) Write(); }

    /// <summary>Retries a write that failed earlier; nothing to do otherwise.</summary>
    public void Save() { lock (gate) if (unsaved || !File.Exists(FilePath)) Write(); }

    private void Write()
    {
        if (readOnly) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, table.ToJson());
            unsaved = false;
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down; the values are kept and the next change tries again.
            unsaved = true;
            if (LastWriteError == null) Log.Error($"[Prefs] could not write {FilePath}: {e.Message}");
            LastWriteError = e;
        }
    }
}
