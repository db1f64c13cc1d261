namespace Holdout.Runtime;

/// <summary>Names of the 32 layers and masks built from them.</summary>
public static class LayerMask
{
    private static readonly string[] names = new string[32];

    static LayerMask() => ResetNames();

    /// <summary>Restores the default names (a test may have renamed some).</summary>
    public static void ResetNames()
    {
        lock (names)
        {
            Array.Clear(names);
            names[0] = "Default";
            names[1] = "TransparentFX";
            names[2] = "Ignore Raycast";
            names[4] = "Water";
            names[5] = "UI";
            names[8] = "HideWalls";
            names[9] = "Tile";
            names[10] = "AlwaysVisible";
            names[12] = "FoundBodies";
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (names)
            for (int i = 0; i < names.Length; i++)
                if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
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

    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
        lock (names) names[layer] = string.IsNullOrEmpty(layerName) ? null : layerName;
    }
}
