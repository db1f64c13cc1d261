using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The gate where a level ends: walking through it unlocks the next level of the map.</summary>
public static class LevelEndTemplate
{
    public static SceneObject Build(Transform parent, LevelUnlockedPopup banner, string text, string name)
    {
        var o = GateTemplate.Build(parent, text, name);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(3f, 2.5f, 1.6f);
        trigger.center = new Vector3(0f, 1.25f, 0f);
        o.AddComponent<LevelCompleteTrigger>().banner = banner;
        return o;
    }

    /// <summary>Unseen: reaching the stage it stands in unlocks the next level of the map.</summary>
    public static SceneObject Reached(Transform parent, LevelUnlockedPopup banner, string name)
    {
        var o = TemplateObjects.Begin(name, parent);
        o.AddComponent<LevelReachedUnlock>().banner = banner;
        return o;
    }
}
