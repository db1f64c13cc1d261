using System.Numerics;

namespace Holdout.Runtime;

public enum RenderMode
{
    /// <summary>Drawn over the scene, sized to the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>A flat panel placed in the world by its Transform; its size is in world units at scale 1.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of interface elements. A screen overlay covers the window; its units are screen pixels
/// divided by <see cref="scaleFactor"/> (set by a <see cref="CanvasScaler"/> beside it). A canvas under another
/// canvas is only a rectangle of its parent: it keeps the parent's drawing order.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Authored] private RenderMode mode = RenderMode.ScreenSpaceOverlay;
    [Authored] private int sorting;
    [Authored] private float ownScale = 1f;
    /// <summary>The camera that sees a world-space canvas; the main camera when unset.</summary>
    public Camera worldCamera;

    internal int registrationIndex;
    internal CanvasDrawList drawList;

    public RenderMode renderMode
    {
        get => mode;
        set { if (mode != value) { mode = value; Changed(); } }
    }

    /// <summary>Higher draws on top and is hit first.</summary>
    public int sortingOrder
    {
        get => sorting;
        set { if (sorting != value) { sorting = value; Changed(); } }
    }

    /// <summary>Screen pixels per canvas unit of a screen overlay: the scaler's result when one is enabled beside it.</summary>
    public float scaleFactor
    {
        get
        {
            // A canvas inside another draws at its root's scale.
            if (!isRootCanvas) return rootCanvas.scaleFactor;
            if (mode == RenderMode.WorldSpace) return 1f;
            var scaler = owner?.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.enabled && owner.world != null) return scaler.ComputeScale(owner.world.Screen);
            return ownScale;
        }
        set
        {
            float v = value > 1e-4f ? value : 1e-4f;
            if (ownScale != v) { ownScale = v; Changed(); }
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = owner?.transform.parentTransform; t != null; t = t.parentTransform)
                if (t.owner.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The topmost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var found = this;
            for (var t = owner?.transform.parentTransform; t != null; t = t.parentTransform)
            {
                var c = t.owner.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Lays out every canvas now, for code that reads rectangles right after changing them.</summary>
    public static void ForceUpdateCanvases() => World.Current?.Interface.Refresh();

    private void Changed() => owner?.world?.Interface.MarkDirty();

    internal override void AttachTo(SceneObject o)
    {
        base.AttachTo(o);
        RectTransform.Of(o);
    }

    protected internal override void OnEnable() => World.Interface.RegisterCanvas(this);
    protected internal override void OnDisable() => World.Interface.UnregisterCanvas(this);

    internal Camera ViewCamera => worldCamera.IsAlive() && worldCamera.enabled ? worldCamera : owner.world.Cameras.Main;

    /// <summary>The size of a root canvas's own rectangle.</summary>
    internal Vector2 RootSize(RectTransform rt)
    {
        if (mode == RenderMode.WorldSpace) return rt.sizeDelta;
        var s = owner.world.Screen;
        float k = scaleFactor;
        return new Vector2(s.width / k, s.height / k);
    }

    // ---- mapping between canvas space (the root's local space, y up) and the screen or the world ----

    internal Rect rootRect;
    internal float pixelScale = 1f;
    internal Matrix4x4 rootToWorld = Matrix4x4.Identity;

    internal Vector2 CanvasToScreen(Vector2 p, out bool visible)
    {
        if (mode != RenderMode.WorldSpace)
        {
            visible = true;
            return new Vector2((p.X - rootRect.xMin) * pixelScale, (rootRect.yMax - p.Y) * pixelScale);
        }
        var cam = ViewCamera;
        if (cam == null) { visible = false; return default; }
        var sp = cam.WorldToScreenPoint(CanvasToWorld(p));
        visible = sp.Z > 0f;
        return new Vector2(sp.X, sp.Y);
    }

    internal Vector3 CanvasToWorld(Vector2 p)
    {
        if (mode != RenderMode.WorldSpace)
            return new Vector3((p.X - rootRect.xMin) * pixelScale, (rootRect.yMax - p.Y) * pixelScale, 0f);
        return Vector3.Transform(new Vector3(p, 0f), rootToWorld);
    }

    /// <summary>The canvas-space point under a screen point; false when the ray misses a world-space canvas.</summary>
    internal bool ScreenToCanvas(Vector2 screen, out Vector2 p, out float distance)
    {
        distance = 0f;
        if (mode != RenderMode.WorldSpace)
        {
            p = new Vector2(screen.X / pixelScale + rootRect.xMin, rootRect.yMax - screen.Y / pixelScale);
            return true;
        }
        p = default;
        var cam = ViewCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var origin = Vector3.Transform(Vector3.Zero, rootToWorld);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, rootToWorld);
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.origin, normal) / denom;
        if (t < 0f) return false;
        if (!Matrix4x4.Invert(rootToWorld, out var inv)) return false;
        var local = Vector3.Transform(ray.GetPoint(t), inv);
        p = new Vector2(local.X, local.Y);
        distance = t;
        return true;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a screen-overlay canvas so that a layout made for one resolution fits any window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The resolution the layout was made for.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, values between blend them (on a log scale).</summary>
    public float matchWidthOrHeight;
    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    internal float ComputeScale(ScreenInfo screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 1e-4f ? scaleFactor : 1e-4f;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1f;
        float kw = Math.Max(screen.width, 1) / rw, kh = Math.Max(screen.height, 1) / rh;
        float k = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(kw, kh),
            ScreenMatchMode.Shrink => MathF.Max(kw, kh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(kw), MathF.Log2(kh), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
        return k > 1e-4f ? k : 1e-4f;
    }
}
