namespace Holdout.Runtime;

/// <summary>
/// The preference store of the current world (<c>world.Services.Get&lt;IPreferenceStore&gt;()</c>). A world
/// without one gets its own memory store on first use, so tests never touch the player's files.
/// </summary>
public static class Prefs
{
    public static IPreferenceStore Store
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("preferences need a running world");
            var store = world.Services.Get<IPreferenceStore>();
            if (store == null)
            {
                store = new MemoryPreferenceStore();
                world.Services.Set(store);
            }
            return store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float v) => Store.SetFloat(key, v);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string v) => Store.SetString(key, v);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    /// <summary>True while changes are not reaching the store's storage.</summary>
    public static bool WriteFailed => Store.WriteFailed;
}
