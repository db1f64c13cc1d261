using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// What a test scene made of one level file is tuned by, read from the <c>"scene"</c> block of that file: the money a
/// first launch grants, the experience levels, the player's two upgrades, the camera's framing and the sky. The
/// levels of the map take the same figures from <c>content/tuning.json</c> instead.
/// </summary>
public sealed class SceneSettings
{
    public const string Key = "scene";

    public float startingMoney;
    public float experienceBase;
    public float experienceIncrease;
    public float levelReward;
    public UpgradeTuning capacity;
    public UpgradeTuning speed;
    /// <summary>Where the camera stands from the player.</summary>
    public Vector3 cameraOffset;
    /// <summary>How far ahead of the player (along the level's forward) the camera frames; 0 frames the player.</summary>
    public float lookAhead;
    public Color sky = Palette.Sky;

    /// <summary>The block's node, so a later check can point at it.</summary>
    public LevelNode node;

    /// <summary>Reads a <c>"scene"</c> block; a mistake names the file, the line and the path.</summary>
    public static SceneSettings Read(LevelNode node, string file)
    {
        TuningFile.Keys(node, file, "startingMoney", "experience", "upgrades", "camera", "sky");
        var s = new SceneSettings { node = node };
        var money = TuningFile.Required(node, "startingMoney", file);
        s.startingMoney = (float)FieldOverrides.Convert(money, typeof(float), file, null);
        if (s.startingMoney < 0f) throw new LevelFileException(file, money, $"money cannot be below 0, found {s.startingMoney}");

        var xp = TuningFile.Required(node, "experience", file);
        TuningFile.Keys(xp, file, "base", "increase", "reward");
        s.experienceBase = TuningFile.Positive(TuningFile.Required(xp, "base", file), file);
        s.experienceIncrease = TuningFile.Positive(TuningFile.Required(xp, "increase", file), file);
        s.levelReward = TuningFile.Reward(xp, file);

        var upgrades = TuningFile.Required(node, "upgrades", file);
        TuningFile.Keys(upgrades, file, "capacity", "speed");
        s.capacity = TuningFile.ReadUpgrade(TuningFile.Required(upgrades, "capacity", file), file);
        s.speed = TuningFile.ReadUpgrade(TuningFile.Required(upgrades, "speed", file), file);
        if (s.capacity.id == s.speed.id)
            throw new LevelFileException(file, upgrades.Get("speed").Get("id"), $"the upgrade '{s.speed.id}' is described twice");

        var camera = TuningFile.Required(node, "camera", file);
        TuningFile.Keys(camera, file, "offset", "lookAhead");
        s.cameraOffset = (Vector3)FieldOverrides.Convert(TuningFile.Required(camera, "offset", file), typeof(Vector3), file, null);
        if (camera.Get("lookAhead") is { } ahead) s.lookAhead = (float)FieldOverrides.Convert(ahead, typeof(float), file, null);
        if (node.Get("sky") is { } sky) s.sky = (Color)FieldOverrides.Convert(sky, typeof(Color), file, null);
        return s;
    }
}
