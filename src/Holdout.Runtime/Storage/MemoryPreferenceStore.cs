/*
 * Forwards each call to one PreferenceTable while holding a single lock, since one table operation
 * can touch three dictionaries and must not interleave with another thread's.
 */
namespace Holdout.Runtime;

/// <summary>A preference store that lives as long as the process; the default for worlds without a file store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable table = new();
    private readonly object gate = new();

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return table.GetInt(key, defaultValue); }
    /// <summary>
    /// The table's report of whether anything changed is dropped here, because no write depends on
    /// it.
    /// </summary>
    public void SetInt(string key, int v) { lock (gate) table.SetInt(key, v); }
    public float GetFloat(string key, float defaultValue = 0) { lock (gate) return table.GetFloat(key, defaultValue); }
    public void SetFloat(string key, float v) { lock (gate) table.SetFloat(key, v); }
    public string GetString(string key, string defaultValue = "") { lock (gate) return table.GetString(key, defaultValue); }
    public void SetString(string key, string v) { lock (gate) table.SetString(key, v); }
    public bool HasKey(string key) { lock (gate) return table.HasKey(key); }
    public void DeleteKey(string key) { lock (gate) table.Delete(key); }
    public void DeleteAll() { lock (gate) table.Clear(); }
    /// <summary>
    /// Nothing to flush: the values exist only in the table and go when this store does.
    /// </summary>
    public void Save() { }
}
