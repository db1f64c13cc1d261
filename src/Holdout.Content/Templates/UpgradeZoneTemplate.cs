using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A zone on the floor that opens the upgrade popup after the player has stood in it for a second; its ring grows
/// while the player is inside.
/// </summary>
public static class UpgradeZoneTemplate
{
    public const float Radius = 1.4f;

    public static SceneObject Build(Transform parent, string name = "Upgrade Zone")
    {
        var o = TemplateObjects.Begin(name, parent);
        var volume = SceneObject.Create("Zone", o.transform, new Vector3(0f, 1f, 0f));
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = Radius;
        var zone = volume.AddComponent<UpgradesController>();
        zone.openPopupTimeout = 1f;
        volume.AddComponent<InteractionTrigger>().controller = zone;
        // A mat under the zone that swells while the player stands on it.
        var mat = SceneObject.Create("Mat", o.transform, new Vector3(0f, 0.02f, 0f));
        MeshRenderer.Add(SceneObject.Create("Mat Look", mat.transform), PrimitiveShape.Cylinder, Color.FromHex("#3E7CB1"),
            new Vector3(Radius * 1.6f, 0.04f, Radius * 1.6f)).castShadow = false;
        var ring = volume.AddComponent<TriggerRingController>();
        ring.ring = mat.transform;
        ring.minScale = 0.8f;
        ring.maxScale = 1.05f;
        LabelTemplate.Add(o.transform, "UPGRADES", new Vector3(0f, 1.4f, 0f), 0.5f);
        return o;
    }
}
