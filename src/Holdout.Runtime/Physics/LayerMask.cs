namespace Holdout.Runtime;

/// <summary>Names of the 32 layers and masks built from them. A world may rename layers for itself; without one
/// the game's default names answer.</summary>
public static class LayerMask
{
    private sealed class Names
    {
        public readonly string[] names = Defaults();
    }

    private static readonly string[] defaults = Defaults();

    private static string[] Defaults()
    {
        var names = new string[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "HideWalls";
        names[9] = "Tile";
        names[10] = "AlwaysVisible";
        names[12] = "FoundBodies";
        return names;
    }

    // The running world's names once it renamed one, else the defaults (never written).
    private static string[] Current => World.Current?.Locals.Peek<Names>()?.names ?? defaults;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var names = Current;
        lock (names)
            for (int i = 0; i < names.Length; i++)
                if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        var names = Current;
        lock (names) return names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer in the running world.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        var world = World.Current ?? throw new InvalidOperationException("layer names belong to a running world");
        var names = world.Locals.Get<Names>().names;
        lock (names) names[layer] = string.IsNullOrEmpty(layerName) ? null : layerName;
    }
}
