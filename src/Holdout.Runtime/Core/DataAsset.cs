namespace Holdout.Runtime;

/// <summary>
/// A shared settings object of the level content (a currency, the game settings, tuning tables). Copies of
/// templates keep references to data assets instead of copying them.
/// </summary>
public abstract class DataAsset : EngineObject
{
    internal override void DestroyNow() => destroyed = true;
}

/// <summary>
/// The running world's data assets by name, registered by the content as it builds. Each world has its own
/// registry and its own loaded copies, so an asset that carries a cache of its world (a currency's controller)
/// or that a test replaced never reaches another world.
/// </summary>
public static class DataAssets
{
    private sealed class Catalog
    {
        public readonly Dictionary<string, Func<DataAsset>> factories = new();
        public readonly Dictionary<string, DataAsset> loaded = new();
    }

    private static Catalog Current(bool make)
    {
        var world = World.Current;
        if (world == null)
            return make ? throw new InvalidOperationException("data assets belong to a running world; make one first") : null;
        return make ? world.Locals.Get<Catalog>() : world.Locals.Peek<Catalog>();
    }

    public static void Register(string name, Func<DataAsset> factory)
    {
        var c = Current(make: true);
        lock (c) { c.factories[name] = factory; c.loaded.Remove(name); }
    }

    public static void Register(string name, DataAsset asset)
    {
        var c = Current(make: true);
        lock (c) { c.factories[name] = () => asset; c.loaded[name] = asset; }
    }

    /// <summary>Loads (once per world) the data asset with this name, or nothing when the content has none of that type.</summary>
    public static T Load<T>(string name) where T : DataAsset
    {
        var c = Current(make: false);
        if (c == null) return null;
        lock (c)
        {
            if (c.loaded.TryGetValue(name, out var a)) return a as T;
            if (!c.factories.TryGetValue(name, out var f)) return null;
            var asset = f();
            if (asset != null) asset.name = name;
            c.loaded[name] = asset;
            return asset as T;
        }
    }

    /// <summary>Forgets every registration of the running world.</summary>
    public static void Clear()
    {
        var c = Current(make: false);
        if (c == null) return;
        lock (c) { c.factories.Clear(); c.loaded.Clear(); }
    }
}
