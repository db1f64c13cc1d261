/*
 * Builds a template whose "Model" child carries the Animator and the blue capsule, and returns the
 * controller that sits on the template's root.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>A worker at an ammo station, busy at the machine.</summary>
public static class AmmoWorkerTemplate
{
    public static AmmoWorkerController Create()
    {
        var t = SceneObject.CreateTemplate("Ammo Worker");
        var model = SceneObject.Create("Model", t.transform);
        var animator = model.AddComponent<Animator>();
        var g = new AnimatorGraph { name = "Ammo Worker" };
        g.AddTrigger("Work");
        var layer = g.AddLayer("Base");
        var idle = layer.AddState("Idle", 1f, true);
        layer.AddState("Work", 0.8f, true);
        // The way out of Idle is the only transition added, so this graph has no route back from
        // Work.
        idle.AddTransition("Work").WhenTrigger("Work");
        animator.controller = g;
        // The offset of 0.8 is half the height of 1.6, so the feet rest at the model's origin.
        MeshRenderer.Add(model, PrimitiveShape.Capsule, DefenseParts.WorkerBlue, new Vector3(0.6f, 1.6f, 0.6f), new Vector3(0f, 0.8f, 0f)).kind = "cashier";
        return t.AddComponent<AmmoWorkerController>();
    }
}
