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
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now (permissions, a locked file) is not the same as broken: leave it where it is.
            Log.Error($"[Prefs] cannot read {FilePath}: {e.Message}; using defaults");
            return;
        }
        if (table.TryLoad(text)) return;
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Warning($"[Prefs] {FilePath} is not a preferences file; moved it to {aside} and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] {FilePath} is not a preferences file and could not be moved aside ({e.Message}); using defaults");
        }
    }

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
