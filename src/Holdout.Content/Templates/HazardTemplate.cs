/*
 * Lays a flat green disc under a warning label, with a trigger box on the root; no script is
 * added, so the root's tag alone marks the touch as deadly.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A toxic spill that kills whoever walks into it, as a zombie's bite would.</summary>
public static class HazardTemplate
{
    public static SceneObject Build(Transform parent)
    {
        var o = TemplateObjects.Begin("Toxic Spill", parent);
        o.tag = "ZombieCollision";
        MeshRenderer.Add(SceneObject.Create("Spill Look", o.transform, new Vector3(0f, 0.02f, 0f)), PrimitiveShape.Cylinder,
            Color.FromHex("#8BD346"), new Vector3(2.9f, 0.04f, 2.9f)).castShadow = false;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The box stays inside the disc: its corners are 1.41 from the centre and the disc's edge
        // 1.45.
        trigger.size = new Vector3(2f, 1.5f, 2f);
        trigger.center = new Vector3(0f, 0.75f, 0f);
        LabelTemplate.Add(o.transform, "DANGER", new Vector3(0f, 1.1f, 0f), 0.55f);
        return o;
    }
}
