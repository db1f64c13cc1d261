using Holdout.Runtime;

namespace Holdout;

/// <summary>Raised when a saved entity must write its state.</summary>
public sealed class GetSaveStateEvent<T> : GameEvent<SavedEntity<T>> where T : SaveDocument, new() { }

/// <summary>Raised when a saved entity has been handed its record.</summary>
public sealed class SetSaveStateEvent<T> : GameEvent<SavedEntity<T>> where T : SaveDocument, new() { }

/// <summary>
/// A scene object whose state survives a restart: it holds the id of its record in the save document and
/// relays the save manager's requests to the components registered with it (its listeners).
/// </summary>
public abstract class SavedEntity<T> : Behaviour where T : SaveDocument, new()
{
    /// <summary>The key of the record; unique and stable within a level.</summary>
    public string id;
    /// <summary>Takes no part in saving.</summary>
    public bool ignore;

    public readonly GetSaveStateEvent<T> onSaveState = new();
    public readonly SetSaveStateEvent<T> onLoadSaveState = new();

    /// <summary>The record handed at the last load or refresh; nothing before the first.</summary>
    [RuntimeState] public SavedEntityData savedData;
    [RuntimeState] public bool isDirty;

    public string Id => id;
    public bool IsDirty => isDirty;
    /// <summary>True when flagged to be ignored or without an id.</summary>
    public bool Ignore => ignore || string.IsNullOrEmpty(id);

    public abstract SaveManager<T> SaveManager { get; }

    // The listeners in the order added, for the rules they declare about the record.
    private readonly List<ISavedEntityListener> listeners = new();

    /// <summary>Collects what the listeners that declare their values (<see cref="ISavedValueRules"/>) say about the record.</summary>
    public void DeclareRules(SavedRecordRules rules)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i] is not ISavedValueRules declares) continue;
            try { declares.DeclareSavedValues(rules); }
            catch (Exception ex) { Log.Error($"[SavedEntity] \"{id}\": {listeners[i].GetType().Name} could not declare its values: {ex.Message}"); }
        }
    }

    /// <summary>Binds a listener to both requests. A listener added twice is called twice.</summary>
    public void AddListener(ISavedEntityListener listener)
    {
        if (listener == null) return;
        listeners.Add(listener);
        onSaveState.AddListener(e =>
        {
            if (e.savedData == null) return;
            try
            {
                listener.SaveState(ref e.savedData);
            }
            catch (Exception ex)
            {
                // The record keeps what it held; the other listeners and entities are still written.
                Log.Error($"[SavedEntity] \"{e.id}\": {listener.GetType().Name} could not write its values: {ex.Message}");
            }
        });
        onLoadSaveState.AddListener(e =>
        {
            if (e.savedData == null) return;
            try
            {
                listener.LoadSavedState(ref e.savedData);
            }
            catch (Exception ex)
            {
                // One listener that cannot take its values must not keep the others on this entity from theirs.
                Log.Error($"[SavedEntity] \"{e.id}\": {listener.GetType().Name} could not load its values: {ex.Message}");
            }
        });
    }

    public void SetSaveState(ref SavedEntityData record)
    {
        savedData = record;
        onLoadSaveState.Invoke(this);
    }

    public void GetSaveState(ref SavedEntityData record) => onSaveState.Invoke(this);

    public void SetDirty(bool dirty) => isDirty = dirty;
}

/// <summary>A saved entity of the game's document.</summary>
public class SavedEntityImplementation : SavedEntity<SaveData>
{
    private static readonly byte[] idNamespace = Guid.Parse("5b0c3c7e-2f4a-4e57-9d0b-8a61f0c2d9a4").ToByteArray();

    /// <summary>
    /// A stable id for content built in code: the same name gives the same GUID (36 characters, lower case)
    /// in every build, so a record is found again after a restart or an update.
    /// </summary>
    public static string IdFromName(string name)
    {
        var input = new byte[idNamespace.Length + System.Text.Encoding.UTF8.GetByteCount(name ?? "")];
        idNamespace.CopyTo(input, 0);
        System.Text.Encoding.UTF8.GetBytes(name ?? "", 0, (name ?? "").Length, input, idNamespace.Length);
        var hash = System.Security.Cryptography.SHA1.HashData(input);
        var bytes = new byte[16];
        Array.Copy(hash, bytes, 16);
        // Marked as a name-based (version 5) id of the standard variant.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x50);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }

    /// <summary>The manager; the idle manager's when left empty.</summary>
    public SaveManager<SaveData> saveManager;

    public override SaveManager<SaveData> SaveManager
    {
        get
        {
            if (saveManager.IsAlive()) return saveManager;
            var idle = IdleManager.Instance;
            if (idle != null && idle.SaveManager.IsAlive()) saveManager = idle.SaveManager;
            return saveManager.IsAlive() ? saveManager : null;
        }
    }
}
