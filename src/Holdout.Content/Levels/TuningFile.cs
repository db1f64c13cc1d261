using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>One upgrade of the tuning file and the modifier it drives.</summary>
public sealed record UpgradeTuning(string id, float price, float priceIncrease, int maxLevel, string modifierId, float modifierBase, float modifierStep);

/// <summary>
/// The game's tuning, read from <c>content/tuning.json</c> next to the executable: the first launch's money, the
/// experience levels, the upgrades and where the player's camera stands. Mistakes are reported as in level files (file, line, path, what is wrong).
/// </summary>
public sealed class TuningFile
{
    public const string FileName = "tuning.json";

    public float startingMoney;
    public float experienceBase;
    public float experienceIncrease;
    /// <summary>The money granted for each completed experience level (0: none).</summary>
    public float levelReward;
    public readonly List<UpgradeTuning> upgrades = new();
    /// <summary>Where the player's camera stands from the player.</summary>
    public Vector3 cameraOffset;
    /// <summary>
    /// A wide (landscape) window's framing, from the optional <c>"landscape"</c> block: how much farther back the camera
    /// stands at 16:9 and wider (a share of its offset) and how many metres further ahead it frames. Null: the
    /// camera's own defaults.
    /// </summary>
    public float? landscapeZoom, landscapeLead;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public UpgradeTuning Upgrade(string id) => upgrades.Find(u => u.id == id);

    public static TuningFile Load(string path = null)
    {
        path ??= DefaultPath;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(FileName, 1, "", "cannot be read: " + e.Message);
        }
        return Parse(bytes, Path.GetFileName(path));
    }

    public static TuningFile Parse(byte[] utf8, string file)
    {
        var root = LevelNode.Parse(utf8, file);
        var t = new TuningFile();
        Keys(root, file, "startingMoney", "experience", "upgrades", "camera");
        t.startingMoney = Positive(Required(root, "startingMoney", file), file);
        var xp = Required(root, "experience", file);
        Keys(xp, file, "base", "increase", "reward");
        t.experienceBase = Positive(Required(xp, "base", file), file);
        t.experienceIncrease = Positive(Required(xp, "increase", file), file);
        t.levelReward = Reward(xp, file);
        var list = Required(root, "upgrades", file);
        if (list.kind != LevelNodeKind.Array) throw new LevelFileException(file, list, $"expected a list, found {list.KindName}");
        foreach (var u in list.items)
        {
            var upgrade = ReadUpgrade(u, file);
            if (t.Upgrade(upgrade.id) != null) throw new LevelFileException(file, u.Get("id"), $"the upgrade '{upgrade.id}' is described twice");
            t.upgrades.Add(upgrade);
        }
        var camera = Required(root, "camera", file);
        Keys(camera, file, "offset", "landscape");
        t.cameraOffset = (Vector3)FieldOverrides.Convert(Required(camera, "offset", file), typeof(Vector3), file, null);
        if (camera.Get("landscape") is { } wide)
        {
            Keys(wide, file, "zoom", "lead");
            t.landscapeZoom = NotBelowZero(Required(wide, "zoom", file), file);
            t.landscapeLead = NotBelowZero(Required(wide, "lead", file), file);
        }
        return t;
    }

    /// <summary>
    /// One upgrade as the tuning file and a test scene's file write it: its id, first price, growth per level, last
    /// level, and the modifier it drives (id, value at level 0, what a level adds).
    /// </summary>
    internal static UpgradeTuning ReadUpgrade(LevelNode u, string file)
    {
        Keys(u, file, "id", "price", "priceIncrease", "maxLevel", "modifier");
        var m = Required(u, "modifier", file);
        Keys(m, file, "id", "base", "step");
        var maxLevel = Required(u, "maxLevel", file);
        int last = (int)FieldOverrides.Convert(maxLevel, typeof(int), file, null);
        if (last < 1) throw new LevelFileException(file, maxLevel, $"an upgrade needs at least one level, found {last}");
        return new UpgradeTuning(
            (string)FieldOverrides.Convert(Required(u, "id", file), typeof(string), file, null),
            Positive(Required(u, "price", file), file),
            Positive(Required(u, "priceIncrease", file), file),
            last,
            (string)FieldOverrides.Convert(Required(m, "id", file), typeof(string), file, null),
            (float)FieldOverrides.Convert(Required(m, "base", file), typeof(float), file, null),
            (float)FieldOverrides.Convert(Required(m, "step", file), typeof(float), file, null));
    }

    /// <summary>An upgrade the game needs by its id; a tuning file without it is a mistake in that file.</summary>
    public UpgradeTuning Require(string id)
        => Upgrade(id) ?? throw new LevelFileException(FileName, 1, "upgrades", $"the upgrade '{id}' is missing");

    internal static void Keys(LevelNode node, string file, params string[] allowed)
    {
        if (node.kind != LevelNodeKind.Object) throw new LevelFileException(file, node, $"expected an object, found {node.KindName}");
        foreach (var m in node.members)
            if (Array.IndexOf(allowed, m.Key) < 0)
                throw new LevelFileException(file, m.Value, $"unknown field '{m.Key}' (expected one of {string.Join(", ", allowed)})");
    }

    internal static LevelNode Required(LevelNode parent, string key, string file)
        => parent.Get(key) ?? throw new LevelFileException(file, parent, $"'{key}' is missing");

    /// <summary>The experience block's optional <c>"reward"</c>: the money a completed level grants, 0 or more (0 without it).</summary>
    internal static float Reward(LevelNode experience, string file)
    {
        if (experience.Get("reward") is not { } n) return 0f;
        float v = (float)FieldOverrides.Convert(n, typeof(float), file, null);
        return v >= 0f ? v : throw new LevelFileException(file, n, $"must be 0 or more, found {v}");
    }

    private static float NotBelowZero(LevelNode n, string file)
    {
        float v = (float)FieldOverrides.Convert(n, typeof(float), file, null);
        return v >= 0f ? v : throw new LevelFileException(file, n, $"must be 0 or more, found {v}");
    }

    internal static float Positive(LevelNode n, string file)
    {
        float v = (float)FieldOverrides.Convert(n, typeof(float), file, null);
        return v > 0f ? v : throw new LevelFileException(file, n, $"must be above 0, found {v}");
    }
}
