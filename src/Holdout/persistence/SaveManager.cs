using System.Collections;
using System.Text;
using System.Text.Json;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// Owns one save document: loads it once at start, hands each saved entity its record, collects the records
/// of entities that changed, and writes the document back every 2 seconds of game time when something is
/// dirty. The text is produced on a worker thread from a snapshot taken on the main thread, and the write is
/// queued back to the main thread through the task controller.
/// </summary>
/// <remarks>
/// Progress is never given up silently: the stored text is replaced in one step, every write also refreshes
/// a backup copy, and stored text that does not parse is set aside under a new name before the game falls
/// back to the backup (or an empty document that is then written).
/// </remarks>
public abstract class SaveManager<T> : Behaviour, IApplicationQuitHandler where T : SaveDocument, new()
{
    public SaveLocation saveLocation;
    /// <summary>Kept for the content; the save cycle runs whether it is set or not.</summary>
    public bool autoSave;

    [RuntimeState] public T savedData = new();
    [RuntimeState] public bool isDirty;
    [RuntimeState] public bool saving;

    protected TaskController taskController;

    // No save may start before the stored document is in memory, or it would write empty records over it.
    private bool loaded;
    // Every save takes a number; a write only lands if no later one has landed before it.
    private int saveCounter, lastWritten;
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public const float AutoSaveInterval = 2f;

    public virtual string SaveKey => "save_data";
    /// <summary>Where the last written document is copied as well.</summary>
    public string BackupKey => SaveKey + "_backup";
    /// <summary>The name under which unreadable stored text is set aside (numbered, never overwritten).</summary>
    public string CorruptKey => SaveKey + "_corrupt";

    public T SavedData => savedData;
    public bool IsDirty => isDirty;
    public bool Saving => saving;
    public bool Loaded => loaded;

    protected abstract void OnInit();
    protected abstract void OnSaveData(ref T document);
    protected abstract void OnLoadData(ref T document);
    protected abstract void OnFixData(ref T document);
    /// <summary>Before a refresh: entities with unsaved changes write them into their records and stay dirty.</summary>
    protected virtual void OnKeepUnsavedChanges(ref T document) { }
    /// <summary>After a recovery, so the whole recovered state is written at the next save.</summary>
    protected virtual void OnRecovered() { }

    protected override void Awake()
    {
        taskController = GetComponent<TaskController>() ?? gameObject.AddComponent<TaskController>();
        OnInit();
    }

    private bool cycleStarted;
    private Routine cycle;

    protected override void Start()
    {
        cycleStarted = true;
        cycle = StartCoroutine(AutoSaveCycle());
    }

    // Hiding the object stops its routines; the cycle comes back with it.
    protected override void OnEnable()
    {
        if (cycleStarted && (cycle == null || !cycle.IsRunning)) cycle = StartCoroutine(AutoSaveCycle());
    }

    private IEnumerator AutoSaveCycle()
    {
        var wait = new WaitForSeconds(AutoSaveInterval);
        while (true)
        {
            if (!saving && isDirty) SaveData();
            yield return wait;
        }
    }

    // ---- loading -------------------------------------------------------------------------------------

    /// <summary>Reads, parses, repairs and hands out the document.</summary>
    public void LoadData()
    {
        // Entities created after this manager are found too, whatever the order of creation.
        OnInit();
        var key = SaveKey;
        bool present;
        byte[] bytes;
        try
        {
            present = TryReadStored(key, out bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be read cannot be set aside either: the game runs, but never writes over it.
            Log.Error($"[SaveManager::LoadData] {key} could not be read: {e.Message}; this session will not save over it");
            T empty = null;
            FixData(ref empty);
            OnLoadData(ref empty);
            savedData = empty;
            return;
        }
        Log.Info("[SaveManager::LoadData] " + key);
        if (saveLocation == SaveLocation.PersistentDataPath) RemoveStrayTemps(key);
        T document = null;
        bool recovered = false;
        if (!present)
        {
            // The backup is written just before the document, so a cut between the two (the very first save)
            // or a document lost on its own leaves the backup as the newest progress there is.
            if (TryLoadBackup(out document))
            {
                recovered = true;
                Log.Warning($"[SaveManager::LoadData] {key} is missing; restored from its backup \"{BackupKey}\"");
            }
        }
        else if (!TryParse(bytes, out document, out var why))
        {
            recovered = true;
            var asideAs = SetAside(bytes);
            Log.Error($"[SaveManager::LoadData] {key} could not be read ({why}); the stored text was kept as \"{asideAs}\"");
            if (TryLoadBackup(out document))
                Log.Warning($"[SaveManager::LoadData] {key} restored from its backup \"{BackupKey}\"");
            else
            {
                document = null;
                Log.Error($"[SaveManager::LoadData] {key} has no readable backup; starting from an empty document");
            }
        }
        FixData(ref document);
        // The document is in place before the records go out: a listener that makes new saved content while it
        // takes its values (the level manager building the stored level) refreshes against this document.
        savedData = document;
        OnLoadData(ref document);
        savedData = document;
        loaded = true;
        if (recovered)
        {
            OnRecovered();
            isDirty = true;
        }
    }

    /// <summary>Finds the saved entities again and hands every one its record (after new content was created).</summary>
    public void Refresh()
    {
        // Listeners take their values from the records again; a change not yet saved (a save was in flight, or
        // the cycle has not come round) would be undone, so the live values go into the records first.
        if (loaded) OnKeepUnsavedChanges(ref savedData);
        OnInit();
        OnFixData(ref savedData);
        OnLoadData(ref savedData);
    }

    public void SetDirty() => isDirty = true;

    /// <summary>A missing document becomes a new empty one; then the hook adds what is missing.</summary>
    public void FixData(ref T document)
    {
        document ??= new T();
        OnFixData(ref document);
    }

    public string ToJson(T document) => Encoding.UTF8.GetString(SaveJson.ToUtf8(document?.TakeSnapshot()));

    /// <summary>Nothing for empty text; otherwise the parsed document (throws on malformed text).</summary>
    public T FromJson(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        using var json = JsonDocument.Parse(text, SaveJson.ReaderOptions);
        var doc = new T();
        doc.ReadFrom(json.RootElement);
        return doc;
    }

    private static bool TryParse(byte[] bytes, out T document, out string why)
    {
        document = null;
        why = null;
        if (bytes == null || bytes.Length == 0) { why = "it is empty"; return false; }
        try
        {
            // Decoding strictly first: a cut in the middle of a character is damage, not text.
            var text = strictUtf8.GetString(bytes);
            using var json = JsonDocument.Parse(text, SaveJson.ReaderOptions);
            var doc = new T();
            doc.ReadFrom(json.RootElement);
            document = doc;
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException or FormatException or InvalidOperationException)
        {
            why = e.Message;
            return false;
        }
    }

    // ---- saving --------------------------------------------------------------------------------------

    /// <summary>Starts a save: collects the dirty records here, serialises on a worker, writes next frame.</summary>
    public void SaveData()
    {
        if (saving || !loaded) return;
        isDirty = false;
        saving = true;
        SaveSnapshot snapshot;
        try
        {
            snapshot = CollectForSave();
        }
        catch (Exception e)
        {
            // A save that never started must not leave the cycle waiting for it forever.
            saving = false;
            isDirty = true;
            Log.Error($"[SaveManager::SaveData] {SaveKey} could not collect its records: {e.Message}");
            return;
        }
        int number;
        lock (writeLock) number = ++saveCounter;
        var key = SaveKey;
        var location = saveLocation;
        var tasks = taskController;
        // The data folder is read here, on the main thread; the worker gets plain paths.
        var paths = location == SaveLocation.PersistentDataPath ? FilePaths(key) : default;
        if (paths.document != null) FileWriteStarted(paths.document);
        tasks.RunOnBackground(() =>
        {
            try { SaveOnWorker(); }
            finally { if (paths.document != null) FileWriteEnded(paths.document); }
        });

        void SaveOnWorker()
        {
            // PERF: the worker does everything slow: the text, and for files the flushed, renamed copies
            // (a rename alone took 0.1-2 ms here), so the main thread only collects and completes.
            byte[] bytes;
            try
            {
                bytes = SaveJson.ToUtf8(snapshot);
                if (location == SaveLocation.PersistentDataPath) WriteFiles(paths, bytes, number);
            }
            catch (Exception e)
            {
                Log.Error($"[SaveManager::SaveData] {key} could not be written: {e.Message}; trying again at the next cycle");
                tasks.RunOnMainThread(() => { saving = false; isDirty = true; });
                return;
            }
            bool logged = false;
            tasks.RunOnMainThread(() =>
            {
                if (!logged) { Log.Info("[SaveManager::SaveData] " + key); logged = true; }
                // The preferences belong to the main thread; their write is this task's own.
                if (location == SaveLocation.PreferenceStore) WritePreferences(key, bytes, number);
                saving = false;
            }, 0);
        }
    }

    // Document paths with a write queued or under way, over all managers: their temporary files are not stray.
    private static readonly Dictionary<string, int> filesBeingWritten = new();

    private static void FileWriteStarted(string path)
    {
        lock (filesBeingWritten) filesBeingWritten[path] = filesBeingWritten.GetValueOrDefault(path) + 1;
    }

    private static void FileWriteEnded(string path)
    {
        lock (filesBeingWritten)
        {
            if (filesBeingWritten.GetValueOrDefault(path) <= 1) filesBeingWritten.Remove(path);
            else filesBeingWritten[path]--;
        }
    }

    /// <summary>The main thread's part of a save: dirty entities write their records, then the snapshot is taken.</summary>
    internal SaveSnapshot CollectForSave()
    {
        FixData(ref savedData);
        OnSaveData(ref savedData);
        return savedData.TakeSnapshot();
    }

    /// <summary>Collects, serialises and writes at once on the main thread; for leaving the game.</summary>
    public void SaveNow()
    {
        if (!loaded) return;
        isDirty = false;
        var bytes = SaveJson.ToUtf8(CollectForSave());
        Log.Info("[SaveManager::SaveData] " + SaveKey);
        WriteStored(SaveKey, saveLocation, bytes);
    }

    void IApplicationQuitHandler.OnApplicationQuit()
    {
        if (isDirty || saving) SaveNow();
    }

    /// <summary>Deletes the stored document and its backup (a reset of the game).</summary>
    public void DeleteStored()
    {
        switch (saveLocation)
        {
            case SaveLocation.PersistentDataPath:
                FileUtils.DeleteFile(SaveKey + ".json");
                FileUtils.DeleteFile(BackupKey + ".json");
                break;
            case SaveLocation.PreferenceStore:
                Prefs.DeleteKey(SaveKey);
                Prefs.DeleteKey(BackupKey);
                Prefs.Save();
                break;
        }
    }

    // ---- storage -------------------------------------------------------------------------------------

    private bool TryReadBackup(out byte[] bytes)
    {
        try { return TryReadStored(BackupKey, out bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = null; return false; }
    }

    /// <summary>The backup's document; a backup that is there but does not parse is set aside like the document.</summary>
    private bool TryLoadBackup(out T document)
    {
        document = null;
        if (!TryReadBackup(out var bytes)) return false;
        if (TryParse(bytes, out document, out var why)) return true;
        var asideAs = SetAside(bytes);
        Log.Error($"[SaveManager::LoadData] {BackupKey} could not be read either ({why}); it was kept as \"{asideAs}\"");
        return false;
    }

    private bool TryReadStored(string key, out byte[] bytes)
    {
        bytes = null;
        switch (saveLocation)
        {
            case SaveLocation.PersistentDataPath:
                var name = key + ".json";
                if (!FileUtils.FileExists(name)) return false;
                bytes = FileUtils.OpenFile(name);
                return true;
            case SaveLocation.PreferenceStore:
                if (!Prefs.HasKey(key)) return false;
                bytes = Encoding.UTF8.GetBytes(Prefs.GetString(key, ""));
                return true;
            default:
                return false;
        }
    }

    private readonly object writeLock = new();

    /// <summary>Writes the document and its backup at once (the quit path and the benchmark).</summary>
    internal void WriteStored(string key, SaveLocation location, byte[] bytes)
    {
        int number;
        lock (writeLock) number = ++saveCounter;
        if (location == SaveLocation.PersistentDataPath) WriteFiles(FilePaths(key), bytes, number);
        else if (location == SaveLocation.PreferenceStore) WritePreferences(key, bytes, number);
    }

    /// <summary>
    /// Replaces the backup and then the document, each in one step (temporary file, flush, rename), so a crash
    /// at any moment leaves both whole: at worst the old document beside the new backup. A save numbered
    /// lower than one already written (an in-flight save overtaken by the save on quit) writes nothing.
    /// </summary>
    private void WriteFiles((string document, string backup) paths, byte[] bytes, int number)
    {
        lock (writeLock)
        {
            if (number <= lastWritten) return;
            AtomicFile.WriteAllBytes(paths.backup, bytes);
            AtomicFile.WriteAllBytes(paths.document, bytes);
            lastWritten = number;
        }
    }

    /// <summary>Temporary files left beside the document and its backup by a write that a crash cut short.</summary>
    private static void RemoveStrayTemps(string key)
    {
        var (document, backup) = FilePaths(key);
        // A write still under way (a manager of the scene before) has live temporary files.
        lock (filesBeingWritten) if (filesBeingWritten.ContainsKey(document)) return;
        try
        {
            AtomicFile.RemoveStrayTemps(document);
            AtomicFile.RemoveStrayTemps(backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static (string document, string backup) FilePaths(string key)
        => (FileUtils.GetLocalFilePath(key + ".json"), FileUtils.GetLocalFilePath(key + "_backup.json"));

    private void WritePreferences(string key, byte[] bytes, int number)
    {
        lock (writeLock)
        {
            if (number <= lastWritten) return;
            var text = Encoding.UTF8.GetString(bytes);
            Prefs.SetString(key + "_backup", text);
            Prefs.SetString(key, text);
            Prefs.Save();
            lastWritten = number;
        }
    }

    private string SetAside(byte[] bytes)
    {
        try
        {
            switch (saveLocation)
            {
                case SaveLocation.PersistentDataPath:
                    return FileUtils.SaveToFile(CorruptKey + ".json", bytes ?? Array.Empty<byte>(), progressiveFilename: true);
                case SaveLocation.PreferenceStore:
                    string name;
                    for (int i = 0; ; i++)
                    {
                        name = CorruptKey + "_" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
                        if (!Prefs.HasKey(name)) break;
                    }
                    // Bytes that are not UTF-8 are kept as Base64 so nothing of them is lost.
                    string text;
                    try { text = strictUtf8.GetString(bytes ?? Array.Empty<byte>()); }
                    catch (DecoderFallbackException) { text = "base64:" + Convert.ToBase64String(bytes); }
                    Prefs.SetString(name, text);
                    Prefs.Save();
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveManager::LoadData] the unreadable text of {SaveKey} could not be set aside: {e.Message}");
        }
        return "(not kept)";
    }

    // ---- the save contract for components ------------------------------------------------------------

    private static SavedEntity<T> FindEntity(Component component)
        => component.IsAlive() ? component.gameObject.GetComponentInParent<SavedEntity<T>>(includeInactive: true) : null;

    /// <summary>Registers a component with the saved entity on its object or nearest ancestor that has one.</summary>
    public static void AddListener(Component component)
    {
        if (component is not ISavedEntityListener listener) return;
        FindEntity(component)?.AddListener(listener);
    }

    /// <summary>Marks the component's entity and its manager dirty; with <paramref name="saveNow"/> a save starts at once.</summary>
    public static void SetDirty(Component component, bool saveNow)
    {
        if (component is not ISavedEntityListener) return;
        var entity = FindEntity(component);
        if (entity == null) return;
        entity.SetDirty(true);
        var manager = entity.SaveManager;
        if (manager == null) return;
        manager.SetDirty();
        if (saveNow) manager.SaveData();
    }

    /// <summary>Hands every entity of the component's manager its record again.</summary>
    public static void Refresh(Component component)
    {
        if (component is not ISavedEntityListener) return;
        FindEntity(component)?.SaveManager?.Refresh();
    }
}
