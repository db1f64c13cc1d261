/*
 * Runs the layout components of one canvas, one axis at a time, with axis 0 for widths and 1 for
 * heights. Build calls RunLayout before BuildCanvas, and again when the walk finds a changed set
 * of elements, so the walk reads what the controllers set here. Heights follow both width walks,
 * so they can depend on final widths.
 */
namespace Holdout.Runtime;

public sealed partial class InterfaceSystem
{
    // The layout pass of one canvas: every element reports its widths (children first), controllers set widths
    // (parents first, a self-sizing controller before the groups on its object), then the same for heights.
    private void RunLayout(Canvas canvas)
    {
        var root = canvas.gameObject;
        InputPass(root, 0);
        SetPass(root, 0);
        InputPass(root, 1);
        SetPass(root, 1);
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state, so it runs until destroyed.
    /// </summary>
    private static bool Runs(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void InputPass(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) InputPass(ch[i].owner, axis);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !Runs(comps[i])) continue;
            // A failure is logged and the walk goes on, so one broken element does not stop the
            // rest.
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Error($"[Layout] {comps[i].GetType().Name} on '{o.name}' failed: {ex}"); }
        }
    }

    private static void SetPass(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.components;
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController lc || !Runs(comps[i])) continue;
                bool self = lc is ILayoutSelfController;
                // Round 0 takes only self-sizing controllers and round 1 the others, whatever
                // their component order.
                if (self != (round == 0)) continue;
                try
                {
                    if (axis == 0) lc.SetLayoutHorizontal();
                    else lc.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Error($"[Layout] {comps[i].GetType().Name} on '{o.name}' failed: {ex}"); }
            }
        }
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) SetPass(ch[i].owner, axis);
    }
}
