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

    /// <summary>One stored copy (the document or its backup) as found at load.</summary>
    private sealed class StoredCopy
    {
        public string key, label;
        public bool present;
        /// <summary>Could not be read where it is (permissions): it is neither loaded nor written over.</summary>
        public string inaccessible;
        /// <summary>Why it is no document at all (not a regular file, too large, not the document's text).</summary>
        public string unusable;
        public byte[] bytes;
        public T document;
        public SaveDamage damage;
        public readonly List<SaveFinding> findings = new();
        public DateTime written;
        public bool Whole => document != null && damage == SaveDamage.None;
    }

    /// <summary>
    /// Reads, judges, repairs and hands out the document. Both stored copies are read and judged whole; the
    /// newest whole one is loaded. A copy that is damaged in any way is moved aside under a numbered name (never
    /// overwritten, never copied, so a full disk does not stop it); when no copy is whole, the newest that still
    /// parses is loaded with its out-of-range values held at their bounds and its broken values dropped.
    /// A copy that cannot be moved aside is never written over: the session then plays on without saving.
    /// </summary>
    public void LoadData()
    {
        // Entities created after this manager are found too, whatever the order of creation.
        OnInit();
        var key = SaveKey;
        Log.Info("[SaveManager::LoadData] " + key);
        if (saveLocation == SaveLocation.PersistentDataPath) RemoveStrayTemps(key);
        var main = ReadCopy(key, StoredName(key));
        var backup = ReadCopy(BackupKey, StoredName(BackupKey));

        StoredCopy chosen;
        if (main.Whole && backup.Whole)
        {
            // Both whole and different: the save was cut between the two writes, or the backup could not be
            // replaced for a while. The one written last holds the newer progress.
            chosen = main.bytes.AsSpan().SequenceEqual(backup.bytes) || main.written >= backup.written ? main : backup;
        }
        else if (main.Whole || backup.Whole) chosen = main.Whole ? main : backup;
        else
        {
            var parsed = new[] { main, backup }.Where(c => c.document != null).ToList();
            chosen = parsed.Count == 0 ? null : parsed.Count == 1 ? parsed[0] : (main.written >= backup.written ? main : backup);
        }

        foreach (var copy in new[] { main, backup })
        {
            if (copy.inaccessible != null)
            {
                StopSaving($"{copy.label} cannot be read ({copy.inaccessible})", "its save file cannot be read");
                continue;
            }
            if (!copy.present || copy.Whole) continue;
            var why = copy.unusable ?? Summarise(copy.findings);
            var asideAs = SetAside(copy);
            if (asideAs != null) Log.Error($"[SaveManager::LoadData] {copy.label} is damaged ({why}); it was kept as \"{asideAs}\"");
            else
            {
                Log.Error($"[SaveManager::LoadData] {copy.label} is damaged ({why}) and could not be set aside");
                StopSaving($"{copy.label} is damaged and could not be set aside", "its damaged save could not be set aside");
            }
        }

        T document = null;
        bool recovered = chosen != main || !main.Whole || (backup.present && !backup.Whole) || (!backup.present && main.present);
        if (chosen != null)
        {
            document = chosen.document;
            if (!chosen.Whole)
            {
                // No whole copy: keep all that can be kept of the newest.
                var repairs = new List<SaveFinding>(document.ReadFindings);
                OnJudge(document, repairs, repair: true);
                foreach (var f in repairs)
                    Log.Warning($"[SaveManager::LoadData] {chosen.label}: \"{f.EntityId}\"{(f.Key != null ? " / \"" + f.Key + "\"" : "")} {f.What}");
                Log.Warning($"[SaveManager::LoadData] {key} has no whole copy; loaded what could be kept of {chosen.label}");
            }
            else if (chosen == backup)
            {
                Log.Warning(main.present && main.Whole
                    ? $"[SaveManager::LoadData] {key}: its backup \"{BackupKey}\" was written after it; loaded the backup"
                    : main.present
                        ? $"[SaveManager::LoadData] {key} restored from its backup \"{BackupKey}\""
                        : $"[SaveManager::LoadData] {key} is missing; restored from its backup \"{BackupKey}\"");
            }
        }
        else if (main.present || backup.present)
            Log.Error($"[SaveManager::LoadData] {key} has no readable copy; starting from an empty document");

        FixData(ref document);
        // The document is in place before the records go out: a listener that makes new saved content while it
        // takes its values (the level manager building the stored level) refreshes against this document.
        savedData = document;
        OnLoadData(ref document);
        savedData = document;
        loaded = true;
        // A first launch has nothing stored and nothing to recover.
        if (recovered && (main.present || backup.present))
        {
            OnRecovered();
            isDirty = true;
        }
        if (saveSoonRequested) StartRequestedSave();
    }

    private static string Summarise(List<SaveFinding> findings)
    {
        var parts = findings.Take(3).Select(f => $"\"{f.EntityId}\"{(f.Key != null ? " / \"" + f.Key + "\"" : "")} {f.What}");
        var text = string.Join("; ", parts);
        return findings.Count > 3 ? $"{text}; and {findings.Count - 3} more" : text;
    }

    /// <summary>
    /// Judges a parsed document beyond its shape: the records of the entities present are checked against what
    /// their listeners declare (<see cref="ISavedValueRules"/>). With <paramref name="repair"/> the values are
    /// held at their bounds or dropped. Returns the worst finding.
    /// </summary>
    protected virtual SaveDamage OnJudge(T document, List<SaveFinding> findings, bool repair) => SaveDamage.None;

    private StoredCopy ReadCopy(string key, string label)
    {
        var copy = new StoredCopy { key = key, label = label };
        try
        {
            copy.present = TryReadStored(key, out copy.bytes, out copy.written);
        }
        catch (NotARegularFileException e) { copy.present = true; copy.unusable = $"it is {DataFile.Describe(e.Kind)}, not a regular file"; return copy; }
        catch (FileTooLargeException e) { copy.present = true; copy.unusable = $"it is {DataFile.Megabytes(e.Length)}, above the {DataFile.Megabytes(e.Limit)} a save may be"; return copy; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy.present = true;
            copy.inaccessible = e.Message;
            return copy;
        }
        if (!copy.present) return copy;
        if (!TryParse(copy.bytes, out copy.document, out var why)) { copy.unusable = why; return copy; }
        copy.findings.AddRange(copy.document.ReadFindings);
        copy.damage = copy.findings.Count > 0 ? copy.findings.Max(f => f.Damage) : SaveDamage.None;
        var judged = OnJudge(copy.document, copy.findings, repair: false);
        if (judged > copy.damage) copy.damage = judged;
        return copy;
    }

    private string StoredName(string key) => saveLocation == SaveLocation.PersistentDataPath ? key + ".json" : key;

    /// <summary>Finds the saved entities again and hands every one its record (after new content was created).</summary>
    public void Refresh()
    {
        // Listeners take their values from the records again; a change not yet saved (a save was in flight, or
        // the cycle has not come round) would be undone, so the live values go into the records first.
        if (loaded) OnKeepUnsavedChanges(ref savedData);
        OnInit();
        OnFixData(ref savedData);
        // Also while the load hands out its records: the level manager builds the stored level then and refreshes.
        JudgeNewcomers();
        OnLoadData(ref savedData);
    }

    /// <summary>
    /// The records of entities that were not in the scene at load (a level's content, built later) are judged when
    /// they are first handed out. No other copy can be chosen any more, so what is wrong is repaired (held at its
    /// bound or dropped), and the stored document that held it is moved aside first, as at load, so the damaged
    /// text is kept; what cannot be moved aside stops the saving.
    /// </summary>
    private void JudgeNewcomers()
    {
        var findings = new List<SaveFinding>();
        if (OnJudge(savedData, findings, repair: true) == SaveDamage.None) return;
        var key = SaveKey;
        foreach (var f in findings)
            Log.Warning($"[SaveManager::LoadData] {StoredName(key)}: \"{f.EntityId}\"{(f.Key != null ? " / \"" + f.Key + "\"" : "")} {f.What}");
        var copy = new StoredCopy { key = key, label = StoredName(key) };
        try { copy.present = TryReadStored(key, out copy.bytes, out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { copy.present = true; }
        if (copy.present && notSaving == null)
        {
            var asideAs = SetAside(copy);
            if (asideAs != null) Log.Error($"[SaveManager::LoadData] {copy.label} held damaged records ({Summarise(findings)}); it was kept as \"{asideAs}\"");
            else StopSaving($"{copy.label} held damaged records and could not be set aside", "its damaged save could not be set aside");
        }
        OnRecovered();
        isDirty = true;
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

    // Set when a stored copy could not be read or set aside: writing would destroy it, so nothing is written.
    private string notSaving, notSavingShort;
    // The problem of the last failed write while writes keep failing (a full disk), for the screen; null once one lands.
    private volatile string writeProblem;
    // One error line per run of failures, not one per cycle.
    private bool writeFailing, backupFailing;

    /// <summary>Why this session writes nothing (a stored copy that must not be written over), or null.</summary>
    public string NotSavingReason => notSaving;

    /// <summary>A line for the player while progress is not reaching the disk, or null while saving works.</summary>
    public string SaveProblem => notSavingShort != null
        ? "Progress is not being saved: " + notSavingShort + " (see holdout.log)"
        : writeProblem != null ? "Progress is not being saved right now: " + writeProblem : null;

    private void StopSaving(string reason, string forPlayer)
    {
        if (notSaving != null) return;
        notSaving = reason;
        notSavingShort = forPlayer;
        Log.Error($"[SaveManager::LoadData] {SaveKey}: {reason}; this session plays on without saving, so nothing stored is written over");
        SaveProblemLine.Show(this);
    }

    // ---- a save as soon as the document is loaded, with word when it is on disk -----------------------

    private bool saveSoonRequested;
    private int lastLanded;
    private readonly List<(int after, Action action)> whenWritten = new();

    /// <summary>
    /// Saves as soon as the document is loaded (or at once when it is), without waiting for the 2-second cycle,
    /// and calls <paramref name="written"/> on the main thread once a document holding every change made before
    /// this call is on disk. A session that does not save never calls it.
    /// </summary>
    public void SaveSoon(Action written)
    {
        isDirty = true;
        int after;
        lock (writeLock) after = saveCounter + 1;
        if (written != null) whenWritten.Add((after, written));
        saveSoonRequested = true;
        if (loaded) StartRequestedSave();
    }

    private void StartRequestedSave()
    {
        // A save in flight was collected before the request; the next one starts when it is done.
        if (saving) return;
        saveSoonRequested = false;
        SaveData();
    }

    private void Landed(int number)
    {
        if (number > lastLanded) lastLanded = number;
        for (int i = 0; i < whenWritten.Count; i++)
        {
            if (whenWritten[i].after > lastLanded) continue;
            var action = whenWritten[i].action;
            whenWritten.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Log.Error($"[SaveManager::SaveData] {SaveKey}: a task waiting for the save failed: {e.Message}"); }
        }
    }

    private void Finished()
    {
        saving = false;
        if (saveSoonRequested && loaded) StartRequestedSave();
    }

    /// <summary>Starts a save: collects the dirty records here, serialises on a worker, writes next frame.</summary>
    public void SaveData()
    {
        if (saving || !loaded || notSaving != null) return;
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
                CheckSize(bytes);
                if (location == SaveLocation.PersistentDataPath) WriteFiles(paths, bytes, number);
            }
            catch (Exception e)
            {
                WriteFailed(e);
                tasks.RunOnMainThread(() => { isDirty = true; Finished(); });
                return;
            }
            bool logged = false;
            tasks.RunOnMainThread(() =>
            {
                if (!logged) { Log.Info("[SaveManager::SaveData] " + key); logged = true; }
                // The preferences belong to the main thread; their write is this task's own.
                if (location == SaveLocation.PreferenceStore && !WritePreferences(key, bytes, number)) isDirty = true;
                else Landed(number);
                Finished();
            }, 0);
        }
    }

    private void CheckSize(byte[] bytes)
    {
        // A document the next start would refuse to read is not written over the last good one.
        if (bytes.Length > DataFile.MaxDocumentBytes)
            throw new FileTooLargeException(StoredName(SaveKey), bytes.Length, DataFile.MaxDocumentBytes);
    }

    private void WriteFailed(Exception e)
    {
        lock (writeLock)
        {
            writeProblem = e is FileTooLargeException ? $"the save has grown above {DataFile.Megabytes(DataFile.MaxDocumentBytes)}" : e.Message;
            if (writeFailing) return;
            writeFailing = true;
        }
        Log.Error($"[SaveManager::SaveData] {SaveKey} could not be written: {e.Message}; trying again at every cycle (logged once)");
        taskController.RunOnMainThread(() => SaveProblemLine.Show(this));
    }

    private void WriteLanded()
    {
        bool was;
        lock (writeLock)
        {
            was = writeFailing;
            writeFailing = false;
            writeProblem = null;
        }
        if (was) Log.Info($"[SaveManager::SaveData] {SaveKey} is written again");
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
        if (!loaded || notSaving != null) return;
        isDirty = false;
        var bytes = SaveJson.ToUtf8(CollectForSave());
        Log.Info("[SaveManager::SaveData] " + SaveKey);
        try
        {
            CheckSize(bytes);
            int number = WriteStored(SaveKey, saveLocation, bytes);
            if (number > 0) Landed(number);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            isDirty = true;
            WriteFailed(e);
        }
    }

    void IApplicationQuitHandler.OnApplicationQuit()
    {
        if (isDirty || saving) SaveNow();
    }

    /// <summary>
    /// Deletes the stored document and its backup (a reset of the game). This manager writes nothing afterwards,
    /// neither a save already on its way nor the save on quit, so the deleted progress never comes back; the next
    /// scene's manager starts from nothing.
    /// </summary>
    public void DeleteStored()
    {
        isDirty = false;
        lock (writeLock) lastWritten = int.MaxValue;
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

    /// <summary>
    /// The stored bytes under a key and when they were written. Only a regular file of the data folder is read:
    /// anything else in its place throws <see cref="NotARegularFileException"/>, a file above the size limit
    /// <see cref="FileTooLargeException"/>, both before a byte is read.
    /// </summary>
    private bool TryReadStored(string key, out byte[] bytes, out DateTime written)
    {
        bytes = null;
        written = DateTime.MinValue;
        switch (saveLocation)
        {
            case SaveLocation.PersistentDataPath:
                var path = FileUtils.GetLocalFilePath(key + ".json");
                if (DataFile.Inspect(path) == DataFileKind.Missing) return false;
                try { bytes = DataFile.ReadAll(path, DataFile.MaxDocumentBytes); }
                catch (FileNotFoundException) { return false; }
                written = File.GetLastWriteTimeUtc(path);
                return true;
            case SaveLocation.PreferenceStore:
                if (!Prefs.HasKey(key)) return false;
                var text = Prefs.GetString(key, "");
                if (text.Length > DataFile.MaxDocumentBytes) throw new FileTooLargeException(key, text.Length, DataFile.MaxDocumentBytes);
                bytes = Encoding.UTF8.GetBytes(text);
                // The document is written before its backup here, so when both are whole the document is the newer.
                written = key == SaveKey ? DateTime.MaxValue : DateTime.MinValue;
                return true;
            default:
                return false;
        }
    }

    private readonly object writeLock = new();

    /// <summary>Writes the document and its backup at once (the quit path and the benchmark); the save's number, 0 when nothing landed.</summary>
    internal int WriteStored(string key, SaveLocation location, byte[] bytes)
    {
        int number;
        lock (writeLock) number = ++saveCounter;
        if (location == SaveLocation.PersistentDataPath) WriteFiles(FilePaths(key), bytes, number);
        else if (location == SaveLocation.PreferenceStore && !WritePreferences(key, bytes, number)) return 0;
        return number;
    }

    /// <summary>
    /// Replaces the backup and then the document, each in one step (temporary file, flush, rename), so a crash
    /// at any moment leaves both whole: at worst the old document beside the new backup, which the next load
    /// tells by its time. A backup that cannot be replaced (a directory in its place, a file that may not be
    /// changed) is logged once and the document is still written. A save numbered lower than one already written
    /// (an in-flight save overtaken by the save on quit) writes nothing.
    /// </summary>
    private void WriteFiles((string document, string backup) paths, byte[] bytes, int number)
    {
        lock (writeLock)
        {
            if (number <= lastWritten) return;
            try
            {
                AtomicFile.WriteAllBytes(paths.backup, bytes);
                if (backupFailing) Log.Info($"[SaveManager::SaveData] {Path.GetFileName(paths.backup)} is written again");
                backupFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!backupFailing) Log.Error($"[SaveManager::SaveData] the backup {Path.GetFileName(paths.backup)} could not be written ({e.Message}); the document is still saved (logged once)");
                backupFailing = true;
            }
            AtomicFile.WriteAllBytes(paths.document, bytes);
            lastWritten = number;
        }
        WriteLanded();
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

    /// <summary>The document first, then its backup: the document is then never older than a whole backup.</summary>
    private bool WritePreferences(string key, byte[] bytes, int number)
    {
        lock (writeLock)
        {
            if (number <= lastWritten) return true;
            var text = Encoding.UTF8.GetString(bytes);
            Prefs.SetString(key, text);
            Prefs.SetString(key + "_backup", text);
            Prefs.Save();
            if (Prefs.WriteFailed)
            {
                if (!writeFailing) Log.Error($"[SaveManager::SaveData] {key} could not be written to the preferences; trying again at every cycle (logged once)");
                writeFailing = true;
                writeProblem = "the preferences cannot be written";
                return false;
            }
            lastWritten = number;
            writeFailing = false;
            writeProblem = null;
            return true;
        }
    }

    /// <summary>
    /// Moves a damaged copy out of the way under a new numbered name (for files by renaming, which needs no room
    /// on the disk and never follows a link). The name it was kept as, or null when it could not be kept.
    /// </summary>
    private string SetAside(StoredCopy copy)
    {
        try
        {
            switch (saveLocation)
            {
                case SaveLocation.PersistentDataPath:
                    var path = FileUtils.GetLocalFilePath(copy.key + ".json");
                    var aside = DataFile.MoveAside(path, n => CorruptKey + n.ToString("0000", System.Globalization.CultureInfo.InvariantCulture) + ".json", out var problem);
                    if (aside == null) Log.Error($"[SaveManager::LoadData] {copy.label} could not be moved aside: {problem}");
                    return aside;
                case SaveLocation.PreferenceStore:
                    string name;
                    for (int i = 0; ; i++)
                    {
                        name = CorruptKey + "_" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
                        if (!Prefs.HasKey(name)) break;
                    }
                    // Bytes that are not UTF-8 are kept as Base64 so nothing of them is lost.
                    string text;
                    try { text = strictUtf8.GetString(copy.bytes ?? Array.Empty<byte>()); }
                    catch (DecoderFallbackException) { text = "base64:" + Convert.ToBase64String(copy.bytes); }
                    Prefs.SetString(name, text);
                    Prefs.DeleteKey(copy.key);
                    Prefs.Save();
                    return Prefs.WriteFailed ? null : name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveManager::LoadData] {copy.label} could not be set aside: {e.Message}");
        }
        return null;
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
