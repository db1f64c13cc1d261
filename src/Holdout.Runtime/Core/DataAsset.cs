namespace Holdout.Runtime;

/// <summary>
/// A shared settings object of the level content (a currency, the game settings, tuning tables). Copies of
/// templates keep references to data assets instead of copying them.
/// </summary>
public abstract class DataAsset : EngineObject
{
    internal override void DestroyNow() => destroyed = true;
}

/// <summary>Registry of data assets by name, filled by the content at start-up.</summary>
public static class DataAssets
{
    private static readonly Dictionary<string, Func<DataAsset>> factories = new();
    private static readonly Dictionary<string, DataAsset> loaded = new();
    private static readonly object gate = new();

    public static void Register(string name, Func<DataAsset> factory)
    {
        lock (gate) { factories[name] = factory; loaded.Remove(name); }
    }

    public static void Register(string name, DataAsset asset)
    {
        lock (gate) { factories[name] = () => asset; loaded[name] = asset; }
    }

    /// <summary>Loads (once) the data asset with this name, or nothing when the content has none of that type.</summary>
    public static T Load<T>(string name) where T : DataAsset
    {
        lock (gate)
        {
            if (loaded.TryGetValue(name, out var a)) return a as T;
            if (!factories.TryGetValue(name, out var f)) return null;
            var asset = f();
            if (asset != null) asset.name = name;
            loaded[name] = asset;
            return asset as T;
        }
    }

    /// <summary>Forgets every registration (tests start from nothing).</summary>
    public static void Clear()
    {
        lock (gate) { factories.Clear(); loaded.Clear(); }
    }
}
