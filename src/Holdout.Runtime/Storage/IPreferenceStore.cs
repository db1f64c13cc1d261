namespace Holdout.Runtime;

/// <summary>
/// A small key-value store for settings and flags that outlive the game (first launch, haptics on/off,
/// tutorial step). A key holds one int, float or string; reading it as another type gives the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int v);
    float GetFloat(string key, float defaultValue = 0);
    void SetFloat(string key, float v);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string v);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes sure every change so far is on disk (file stores already write on each change).</summary>
    void Save();
    /// <summary>True while the store's changes are not reaching its storage (a full disk, a file it must not replace).</summary>
    bool WriteFailed => false;
}
