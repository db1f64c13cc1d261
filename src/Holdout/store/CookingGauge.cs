/*
 * Builds two boxes under its own transform in Awake, then polls the oven in LateUpdate to show or
 * hide both and stretch the fill.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The bar over an oven that fills while a product cooks; hidden while nothing is queued.</summary>
public class CookingGauge : Behaviour
{
    public const float Width = 0.9f;

    public OvenController oven;
    [RuntimeState] public MeshRenderer back;
    [RuntimeState] public MeshRenderer fill;

    protected override void Awake()
    {
        back = MeshRenderer.Add(SceneObject.Create("Gauge Back", transform), PrimitiveShape.Box, Color.FromHex("#2B2F36"), new Vector3(Width + 0.08f, 0.2f, 0.06f));
        back.castShadow = false;
        back.kind = "gauge";
        // Shifted to z -0.04, its face lies at -0.065, ahead of the back's at -0.03, so the back
        // doesn't cover it.
        fill = MeshRenderer.Add(SceneObject.Create("Gauge Fill", transform, new Vector3(0f, 0f, -0.04f)), PrimitiveShape.Box, Color.FromHex("#7CF29A"), new Vector3(0f, 0.14f, 0.05f));
        fill.castShadow = false;
        fill.kind = "gauge";
    }

    protected override void LateUpdate()
    {
        if (oven == null) return;
        bool shown = oven.IsCooking;
        back.visible = shown;
        fill.visible = shown;
        if (!shown) return;
        float w = Width * oven.Progress;
        fill.size = new Vector3(w, 0.14f, 0.05f);
        // The box grows about its centre, so this shift pins the left end: at progress 0.5, w is
        // 0.45 and the offset -0.225, spanning -0.45 to 0.
        fill.offset = new Vector3((w - Width) * 0.5f, 0f, 0f);
    }
}
