using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Local space is in canvas units with
/// y up: anchor (0, 0) is the parent's lower-left corner and (1, 1) its upper-right. The object's
/// <see cref="Transform"/> adds its local scale and its rotation about z, and its local position (x, y) as an
/// offset from the laid-out place, which lets position tweens and punches move a widget without fighting layout.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [Authored] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [Authored] private Vector2 pivotValue = new(0.5f, 0.5f);
    [Authored] private Vector2 anchoredPositionValue;
    [Authored] private Vector2 sizeDeltaValue = new(100f, 100f);

    /// <summary>Bumped on every change of this rectangle's own values.</summary>
    internal int version;

    // ---- cached by the interface walk ----
    internal int seenVersion = -1, seenTransformVersion = -1;
    internal RectTransform seenParent;
    internal Canvas canvas;
    internal Rect cachedRect;
    internal Matrix3x2 toCanvas = Matrix3x2.Identity;
    internal Matrix3x2 fromCanvas = Matrix3x2.Identity;
    internal bool invertible = true;
    internal Rect screenRect;
    internal Vector2 c0, c1, c2, c3; // screen corners: top-left, top-right, bottom-right, bottom-left as drawn
    internal bool onScreen;
    internal int builtStamp = -1;

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }
    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }
    /// <summary>The pivot's offset from the anchor reference point, in the parent's units (y up).</summary>
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }
    /// <summary>The size beyond the distance between the anchors: the plain size when both anchors meet.</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var d = value - offsetMin;
            sizeDelta = sizeDeltaValue - d;
            anchoredPosition = anchoredPositionValue + d * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var d = value - offsetMax;
            sizeDelta = sizeDeltaValue + d;
            anchoredPosition = anchoredPositionValue + d * pivotValue;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Touch();
    }

    internal void Touch()
    {
        version++;
        owner?.world?.Interface.MarkDirty();
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    internal override void AttachTo(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
            if (o.components[i] is RectTransform && !o.components[i].destroyed)
                throw new InvalidOperationException($"'{o.name}' already has a RectTransform (widgets add one themselves)");
        base.AttachTo(o);
        // Interface elements live on the "UI" layer unless the content put them elsewhere.
        if (o.Layer == 0) o.Layer = UiLayer;
    }

    /// <summary>The layer interface objects are put on when they are still on the default layer.</summary>
    public const int UiLayer = 5;

    /// <summary>The rectangle of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        return rt ?? o.AddComponent<RectTransform>();
    }

    // ---- geometry ----------------------------------------------------------------------------------

    /// <summary>The parent's rectangle, or nothing at a root or under an object without one.</summary>
    public RectTransform parentRect
    {
        get
        {
            var p = owner?.transform.parentTransform;
            return p?.owner.GetComponent<RectTransform>();
        }
    }

    internal Canvas OwnRootCanvas()
    {
        var c = owner.GetComponent<Canvas>();
        if (c == null) return null;
        return c.isRootCanvas ? c : null;
    }

    /// <summary>The size of the space the anchors refer to.</summary>
    internal Vector2 ParentSize()
    {
        var own = OwnRootCanvas();
        if (own != null) return Vector2.Zero;
        var p = parentRect;
        return p == null ? Vector2.Zero : p.rect.size;
    }

    /// <summary>The rectangle in its own local space (pivot at the origin, y up), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentSize());
            return new Rect(-pivotValue * size, size);
        }
    }

    internal Vector2 SizeIn(Vector2 parentSize)
    {
        var own = OwnRootCanvas();
        if (own != null) return own.RootSize(this);
        return parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    /// <summary>The pivot's position in the parent's local space, before the Transform's offset.</summary>
    internal Vector2 PivotInParent(Rect parent)
        => parent.min + parent.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue) + anchoredPositionValue;

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        var sd = sizeDeltaValue;
        int i = (int)axis;
        float span = i == 0 ? ps.X * (anchorMaxValue.X - anchorMinValue.X) : ps.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Pins the rectangle to one edge of the parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = anchorMinValue; var amax = anchorMaxValue; var sd = sizeDeltaValue; var ap = anchoredPositionValue;
        float pv = axis == 0 ? pivotValue.X : pivotValue.Y;
        float pos = end ? -inset - size * (1f - pv) : inset + size * pv;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = pos; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = pos; }
        anchorMin = amin; anchorMax = amax; sizeDelta = sd; anchoredPosition = ap;
    }

    // ---- on screen ----------------------------------------------------------------------------------

    /// <summary>The screen pixels covered after layout (origin top left, y down); the bounds of the corners when rotated.</summary>
    public Rect WorldRect
    {
        get { Fresh(); return screenRect; }
    }

    /// <summary>Lays out again when this rectangle, one above it, or its Transform changed since the last pass.</summary>
    internal void Fresh()
    {
        var ui = owner?.world?.Interface;
        if (ui == null) return;
        if (Stale()) ui.Refresh();
        else ui.EnsureFresh();
    }

    private bool Stale()
    {
        if (builtStamp < 0) return true;
        // A Transform's version also moves when an ancestor's Transform changes, so only this one is checked.
        if (seenTransformVersion != owner.transform.Version) return true;
        for (var r = this; r != null; r = r.parentRect)
            if (r.seenVersion != r.version) return true;
        return false;
    }

    /// <summary>The four corners on screen in pixels: top-left, top-right, bottom-right, bottom-left of the rectangle as drawn.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Fresh();
        corners[0] = c0; corners[1] = c1; corners[2] = c2; corners[3] = c3;
    }

    /// <summary>The corners (lower-left, upper-left, upper-right, lower-right) in the world; on a screen overlay, screen pixels with z 0.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Fresh();
        var r = cachedRect;
        Span<Vector2> local = stackalloc Vector2[4];
        local[0] = new Vector2(r.xMin, r.yMin); local[1] = new Vector2(r.xMin, r.yMax);
        local[2] = new Vector2(r.xMax, r.yMax); local[3] = new Vector2(r.xMax, r.yMin);
        for (int i = 0; i < 4; i++)
        {
            var cp = Vector2.Transform(local[i], toCanvas);
            corners[i] = canvas == null ? new Vector3(cp, 0f) : canvas.CanvasToWorld(cp);
        }
    }

    /// <summary>The anchored position that puts this rectangle's pivot at a screen point (pixels, top left origin).</summary>
    public bool ScreenToAnchoredPosition(Vector2 screen, out Vector2 anchored)
    {
        anchored = anchoredPositionValue;
        var p = parentRect;
        if (p == null) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(p, screen, null, out var local)) return false;
        var pr = p.rect;
        var offset = owner.transform.localPosition;
        anchored = local - (pr.min + pr.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue)) - new Vector2(offset.X, offset.Y);
        return true;
    }
}
