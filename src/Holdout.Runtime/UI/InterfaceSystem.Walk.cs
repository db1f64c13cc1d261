/*
 * Walks a canvas's tree depth first and refills its draw list with draw items and hit entries.
 * BuildCanvas prepares the root, then Visit places each element in its parent and VisitContent
 * applies groups, emits graphics and recurses into the children. Build must raise stamp before
 * each walk, because an element trusts its cached geometry only if the previous walk also reached
 * it. Raycast later reads the hit entries backwards, so what was drawn last is found first.
 */
using System.Numerics;

namespace Holdout.Runtime;

public sealed partial class InterfaceSystem
{
    // PERF: every active element is visited each pass, but its rectangle and matrices are recomputed only when its
    // own values, its Transform, its parent or the canvas changed; the draw items are plain structs in reused lists.
    private void BuildCanvas(Canvas canvas, CanvasDrawList dl)
    {
        var rt = canvas.gameObject.GetComponent<RectTransform>();
        dl.items.Clear();
        dl.hits.Clear();
        dl.canvas = canvas;
        dl.renderMode = canvas.renderMode;
        dl.sortingOrder = canvas.sortingOrder;
        // A negative lastStamp means no walk has run yet: everything is recomputed and no resize
        // is reported.
        bool firstTime = dl.lastStamp < 0;
        dl.hasLayout = false;
        // The walk gathers the hash and hasLayout afresh; Build compares the hash with layoutHash
        // to decide on a second layout.
        dl.structureHash = 17;
        // A canvas without a rectangle gives an empty list, and is stamped so that it no longer
        // counts as new.
        if (rt == null) { dl.lastStamp = stamp; return; }

        var size = canvas.RootSize(rt);
        // The pivot is the origin: 800 by 600 with a pivot of 0.5 spans -400 to 400 and -300 to
        // 300.
        var rootRect = new Rect(-rt.pivot * size, size);
        float scale = canvas.scaleFactor;
        var rootToWorld = canvas.transform.localToWorldMatrix;
        // Compared before the stored values are overwritten below. A missed walk also counts as a
        // change, since nothing followed the element meanwhile.
        bool changed = firstTime || rootRect != canvas.rootRect || scale != canvas.pixelScale
                       || (canvas.renderMode == RenderMode.WorldSpace && rootToWorld != canvas.rootToWorld)
                       || rt.builtStamp != stamp - 1 || rt.seenVersion != rt.version || rt.canvas != canvas;
        canvas.rootRect = rootRect;
        canvas.pixelScale = scale;
        canvas.rootToWorld = rootToWorld;
        dl.scaleFactor = canvas.renderMode == RenderMode.WorldSpace ? 1f : scale;
        // Only collected here, before cachedRect is replaced; Build notifies once all canvases are
        // built.
        if (changed && rt.cachedRect.size != rootRect.size && !firstTime) resized.Add(rt);
        rt.cachedRect = rootRect;
        rt.toCanvas = Matrix3x2.Identity;
        rt.fromCanvas = Matrix3x2.Identity;
        rt.invertible = true;
        rt.seenVersion = rt.version;
        rt.seenTransformVersion = canvas.transform.Version;
        rt.seenParent = null;
        rt.canvas = canvas;
        rt.builtStamp = stamp;
        UpdateScreen(rt, canvas, changed);
        // Including the root size makes a resized canvas lay out again even when nothing marked
        // the layout dirty.
        dl.structureHash = HashCode.Combine(dl.structureHash, rootRect.width, rootRect.height);
        VisitContent(canvas.gameObject, rt, canvas, dl, rootRect, Matrix3x2.Identity, changed, 1f, true, true);
        dl.lastStamp = stamp;
    }

    private void Visit(SceneObject o, RectTransform parentRt, Canvas canvas, CanvasDrawList dl, Rect parentRect, Matrix3x2 parentToCanvas,
        bool parentChanged, float alpha, bool interactable, bool blocks)
    {
        // Inactive branches stay out of the hash, so showing or hiding one changes it.
        if (!o.ActiveInHierarchy) return;
        // The multiplication makes order count: from 0, ids 2 then 3 give 65, but 3 then 2 give
        // 95.
        dl.structureHash = dl.structureHash * 31 + o.InstanceId;
        RectTransform rt = null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is Canvas nested && !nested.enabled) return; // switching a canvas off hides what it holds
        }

        if (rt == null)
        {
            // An object without a rectangle passes its parent's through to its children.
            VisitContent(o, parentRt, canvas, dl, parentRect, parentToCanvas, parentChanged, alpha, interactable, blocks);
            return;
        }

        var t = o.transform;
        // A parent's change is passed down because toCanvas contains the parent's matrix.
        bool changed = parentChanged || rt.seenVersion != rt.version || rt.seenTransformVersion != t.Version
                       || rt.seenParent != parentRt || rt.canvas != canvas || rt.builtStamp != stamp - 1;
        if (changed)
        {
            // Anchors take a share of the parent and sizeDelta adds to it: anchors 0 to 1 in a 400
            // wide parent with -20 give 380. Equal anchors leave sizeDelta alone.
            var size = parentRect.size * (rt.anchorMax - rt.anchorMin) + rt.sizeDelta;
            var rect = new Rect(-rt.pivot * size, size);
            if (rt.builtStamp >= 0 && rt.cachedRect.size != rect.size) resized.Add(rt);
            var lp = t.localPosition;
            var pos = rt.PivotInParent(parentRect) + new Vector2(lp.X, lp.Y);
            var ls = t.localScale;
            var xAxis = Vector3.Transform(Vector3.UnitX, t.localRotation);
            // Only the turn within the canvas plane is kept, read from where the rotated x axis
            // points; tilt out of the plane is flattened.
            float angle = MathF.Atan2(xAxis.Y, xAxis.X);
            // Row vectors apply the leftmost matrix first, so the order is scale, rotate, move,
            // then the parent. Another order would scale or turn the offset too.
            var local = Matrix3x2.CreateScale(ls.X, ls.Y);
            if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
            local *= Matrix3x2.CreateTranslation(pos);
            rt.toCanvas = local * parentToCanvas;
            // A zero scale cannot be inverted; Raycast skips such elements.
            rt.invertible = Matrix3x2.Invert(rt.toCanvas, out rt.fromCanvas);
            rt.cachedRect = rect;
            rt.seenVersion = rt.version;
            rt.seenTransformVersion = t.Version;
            rt.seenParent = parentRt;
        }
        rt.canvas = canvas;
        // Stamped even when nothing changed, or the next walk would take the element as missed and
        // recompute it.
        rt.builtStamp = stamp;
        UpdateScreen(rt, canvas, changed);
        VisitContent(o, rt, canvas, dl, rt.cachedRect, rt.toCanvas, changed, alpha, interactable, blocks);
    }

    private void VisitContent(SceneObject o, RectTransform rt, Canvas canvas, CanvasDrawList dl, Rect rect, Matrix3x2 toCanvas,
        bool changed, float alpha, bool interactable, bool blocks)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is CanvasGroup g && g.enabled)
            {
                // The parameters are copies, so a group affects its own object and descendants but
                // not its siblings. Alpha 0.5 inside 0.5 gives 0.25, unless parent groups are
                // ignored.
                if (g.ignoreParentGroups) { alpha = g.alpha; interactable = g.interactable; blocks = g.blocksRaycasts; }
                else { alpha *= g.alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts; }
            }
            else if (c is ILayoutController && (c is not Behaviour b || b.enabled)) dl.hasLayout = true;
        }
        // A separate loop, so that a group listed after the widget still counts.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && !s.destroyed && s.enabled) s.RefreshGroups(interactable);
        // On an object without its own rectangle, rt is the parent's, and its graphics are neither
        // drawn nor hit.
        if (rt != null && rt.gameObject == o)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || gr.destroyed || !gr.enabled) continue;
                var color = gr.DrawColor(alpha);
                if (color.a > 0f) AddDrawItem(dl, gr, rt, canvas, color);
                // A fully transparent graphic still catches the pointer. Depth is the item count
                // after its own item was added.
                if (gr.raycastTarget && blocks) dl.hits.Add(new HitEntry { graphic = gr, rect = rt, depth = dl.items.Count });
            }
        }
        var ch = o.transform.children;
        // Children come after their parent's graphics and so lie over them.
        for (int i = 0; i < ch.Count; i++)
            Visit(ch[i].owner, rt, canvas, dl, rect, toCanvas, changed, alpha, interactable, blocks);
    }

    private static void UpdateScreen(RectTransform rt, Canvas canvas, bool changed)
    {
        // A world-space canvas moves on screen whenever the camera moves.
        if (!changed && canvas.renderMode != RenderMode.WorldSpace) return;
        var r = rt.cachedRect;
        bool v0, v1, v2, v3;
        rt.c0 = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMin, r.yMax), rt.toCanvas), out v0);
        rt.c1 = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMax, r.yMax), rt.toCanvas), out v1);
        rt.c2 = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMax, r.yMin), rt.toCanvas), out v2);
        rt.c3 = canvas.CanvasToScreen(Vector2.Transform(new Vector2(r.xMin, r.yMin), rt.toCanvas), out v3);
        // One corner that fails to project marks the whole element as off screen.
        rt.onScreen = v0 && v1 && v2 && v3;
        var min = Vector2.Min(Vector2.Min(rt.c0, rt.c1), Vector2.Min(rt.c2, rt.c3));
        var max = Vector2.Max(Vector2.Max(rt.c0, rt.c1), Vector2.Max(rt.c2, rt.c3));
        rt.screenRect = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    // ---- hit test ---------------------------------------------------------------------------------

    /// <summary>Adds every element under the screen point, topmost first: overlays before world space, higher sorting order first, later drawn first.</summary>
    internal void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        // During a build this returns at once, and the search uses the lists as they stand.
        EnsureFresh();
        for (int ci = drawLists.Count - 1; ci >= 0; ci--)
        {
            var dl = drawLists[ci];
            var canvas = dl.canvas;
            if (!canvas.IsAlive() || !canvas.IsActiveAndEnabled) continue;
            // A canvas on which the screen point has no position is skipped whole.
            if (!canvas.ScreenToCanvas(screen, out var cp, out float distance)) continue;
            var hits = dl.hits;
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                var h = hits[i];
                var g = h.graphic;
                // Things hidden or switched off since the last pass no longer catch the pointer.
                if (g.destroyed || !g.IsActiveAndEnabled || !g.raycastTarget || !h.rect.invertible) continue;
                // The point is taken into the element's own space, so rotated and scaled elements
                // are tested exactly. The whole rectangle counts, including parts that an aspect
                // fit or a fill leaves empty.
                var local = Vector2.Transform(cp, h.rect.fromCanvas);
                if (!h.rect.cachedRect.Contains(local)) continue;
                // Results are appended without clearing the caller's list, and index continues
                // from what it already holds.
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject,
                    graphic = g,
                    canvas = canvas,
                    depth = h.depth,
                    sortingOrder = canvas.sortingOrder,
                    distance = distance,
                    index = results.Count,
                    screenPosition = screen,
                });
            }
        }
    }
}
