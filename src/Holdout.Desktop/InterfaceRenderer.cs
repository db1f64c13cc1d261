using System.Numerics;
using Holdout.Runtime;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Draws the interface's draw list over the scene: world-space canvases, then the overlays, each item in order.
/// Images are shapes picked by sprite name (see <see cref="SpriteShapes"/>) fitted to the item's four screen corners,
/// so turned, scaled and world-space items come out right; filled images show only their fill. Texts are laid out
/// in their box (alignment, wrap, line spacing), with an outline and a caret when asked.
/// </summary>
public sealed class InterfaceRenderer
{
    private readonly TextRenderer text;
    private readonly List<TextLine> lines = new(16);
    private readonly Dictionary<string, SpriteShape> shapes = new();
    // Canvases the scene pass drew moved with their label this frame: their texts move as far in the overlay pass.
    private readonly List<CanvasShift> frameShifts = new();

    public InterfaceRenderer(TextRenderer text) => this.text = text;

    public int DrawnCount { get; private set; }

    public void Draw(World world)
    {
        Rlgl.DrawRenderBatchActive();
        // Items may be mirrored by a negative scale; both windings must show.
        Rlgl.DisableBackfaceCulling();
        try { DrawLists(world); }
        catch (Exception e) { DrawErrors.Report("interface", e); }
        frameShifts.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLists(World world)
    {
        var lists = world.Interface.GetDrawList();
        int drawn = 0;
        for (int l = 0; l < lists.Count; l++)
        {
            var list = lists[l];
            var items = list.Items;
            var follow = list.renderMode == RenderMode.WorldSpace ? ShiftOf(list.canvas) : default;
            var shift = follow.shift;
            bool clipped = shift != Vector2.Zero && follow.BeginClip(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.color.a <= 0.003f) continue;
                // Images of world-space panels were drawn in the scene, behind what stands in front of them.
                if (item.kind == InterfaceDrawKind.Image) { if (!item.inWorld) DrawImage(in item, list.scaleFactor); }
                else if (shift == Vector2.Zero) DrawText(in item);
                else
                {
                    var moved = item;
                    moved.center += shift;
                    DrawText(in moved);
                }
                drawn++;
            }
            if (clipped) Raylib.EndScissorMode();
        }
        DrawnCount = drawn;
    }

    private CanvasShift ShiftOf(Canvas canvas)
    {
        foreach (var cs in frameShifts)
            if (cs.canvas == canvas) return cs;
        return default;
    }

    private SpriteShape ShapeOf(string sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return SpriteShape.Rect;
        if (!shapes.TryGetValue(sprite, out var shape)) shapes[sprite] = shape = SpriteShapes.Classify(sprite);
        return shape;
    }

    private unsafe void DrawImage(in InterfaceDrawItem item, float scaleFactor)
    {
        var color = ColorConvert.ToRaylib(item.color);
        float w = Vector2.Distance(item.topLeft, item.topRight);
        float h = Vector2.Distance(item.topLeft, item.bottomLeft);
        if (w < 0.01f || h < 0.01f) return;
        var shape = ShapeOf(item.sprite);
        float corner = MathF.Min(MathF.Min(w, h) * 0.3f, 24f * MathF.Max(scaleFactor, 0.25f));

        Span<Vector2> points = stackalloc Vector2[SpriteShapes.MaxPoints];
        Span<int> ends = stackalloc int[SpriteShapes.MaxPieces];
        int pieces = SpriteShapes.Pieces(shape, corner / w, corner / h, points, ends);
        int total = ends[pieces - 1];
        for (int i = 0; i < total; i++)
            points[i] = SpriteShapes.OnQuad(points[i], item.topLeft, item.topRight, item.bottomRight, item.bottomLeft);

        if (!item.filled)
        {
            int start = 0;
            for (int p = 0; p < pieces; p++)
            {
                Fan(points[start..ends[p]], color);
                start = ends[p];
            }
            return;
        }

        // A filled image shows the part of its shape inside the fill's fan.
        int fillCount = item.fillPointCount;
        if (fillCount < 3) return;
        var fill = item.fillPolygon;
        Span<Vector2> clipped = stackalloc Vector2[SpriteShapes.MaxPoints + 8];
        Span<Vector2> scratch = stackalloc Vector2[SpriteShapes.MaxPoints + 8];
        for (int t = 1; t + 1 < fillCount; t++)
        {
            int start = 0;
            for (int p = 0; p < pieces; p++)
            {
                int n = PolygonClip.ClipToTriangle(points[start..ends[p]], fill[0], fill[t], fill[t + 1], clipped, scratch);
                if (n >= 3) Fan(clipped[..n], color);
                start = ends[p];
            }
        }
    }

    /// <summary>
    /// The images of world-space panels, drawn in the 3D pass (depth tested, not written) on the panel's own plane:
    /// a walker passes in front of a price tag on the floor and a wall hides the tag behind it. Their texts follow
    /// in the overlay pass.
    /// </summary>
    /// <param name="shifts">Canvases moved on screen with their label, and by how many pixels.</param>
    public void DrawWorldImages(World world, in ViewSetup view, int screenHeight, ReadOnlySpan<CanvasShift> shifts = default)
    {
        try
        {
            frameShifts.Clear();
            foreach (ref readonly var cs in shifts) frameShifts.Add(cs);
            var lists = world.Interface.GetDrawList();
            var frustum = shifts.IsEmpty ? default : view.Frustum(1f);
            for (int l = 0; l < lists.Count; l++)
            {
                var list = lists[l];
                if (list.renderMode != RenderMode.WorldSpace) continue;
                var shift = Vector2.Zero;
                var follow = default(CanvasShift);
                foreach (ref readonly var cs in shifts)
                    if (cs.canvas == list.canvas) { shift = cs.shift; follow = cs; }
                bool clipped = shift != Vector2.Zero && follow.BeginClip(Raylib.GetScreenWidth(), screenHeight);
                var items = list.Items;
                for (int i = 0; i < items.Length; i++)
                {
                    ref readonly var item = ref items[i];
                    if (item.kind != InterfaceDrawKind.Image || !item.inWorld || item.color.a <= 0.003f) continue;
                    if (shift == Vector2.Zero) { DrawWorldImage(in item, view); continue; }
                    // The same pixels on screen are this much of the world in the plane facing the eye at the image's depth.
                    var moved = item;
                    float perPixel = 1f / view.PixelsPerUnit(view.Depth((item.worldTopLeft + item.worldBottomRight) * 0.5f), screenHeight);
                    var offset = (frustum.right * shift.X - frustum.up * shift.Y) * perPixel;
                    moved.worldTopLeft += offset;
                    moved.worldTopRight += offset;
                    moved.worldBottomRight += offset;
                    moved.worldBottomLeft += offset;
                    DrawWorldImage(in moved, view);
                }
                if (clipped) Raylib.EndScissorMode();
            }
        }
        catch (Exception e) { DrawErrors.Report("world-space interface", e); }
    }

    private void DrawWorldImage(in InterfaceDrawItem item, in ViewSetup view)
    {
        float w = Vector2.Distance(item.topLeft, item.topRight);
        float h = Vector2.Distance(item.topLeft, item.bottomLeft);
        if (w < 0.01f || h < 0.01f) return;
        var shape = ShapeOf(item.sprite);
        // Corners as on screen (a rounded box keeps its look at the distance it is seen from).
        float corner = MathF.Min(w, h) * 0.2f;
        Span<Vector2> points = stackalloc Vector2[SpriteShapes.MaxPoints];
        Span<int> ends = stackalloc int[SpriteShapes.MaxPieces];
        int pieces = SpriteShapes.Pieces(shape, corner / w, corner / h, points, ends);

        // A hair towards the eye, so a panel lying on the floor does not flicker with it.
        var centre = (item.worldTopLeft + item.worldBottomRight) * 0.5f;
        var lift = Vector3.Normalize(view.position - centre) * 0.01f;
        var corners = new WorldQuad(item.worldTopLeft + lift, item.worldTopRight + lift, item.worldBottomRight + lift, item.worldBottomLeft + lift);
        var color = ColorConvert.ToRaylib(item.color);

        if (!item.filled)
        {
            int start = 0;
            for (int p = 0; p < pieces; p++)
            {
                FanInWorld(points[start..ends[p]], corners, color);
                start = ends[p];
            }
            return;
        }
        int fillCount = item.fillPointCount;
        if (fillCount < 3) return;
        // The fill comes in screen points: take it back to the panel's square.
        var map = new QuadMap(item.topLeft, item.topRight, item.bottomRight, item.bottomLeft);
        if (!map.IsValid) return;
        Span<Vector2> fill = stackalloc Vector2[8];
        for (int i = 0; i < fillCount; i++) fill[i] = map.ToUnit(item.fillPolygon[i]);
        Span<Vector2> clipped = stackalloc Vector2[SpriteShapes.MaxPoints + 8];
        Span<Vector2> scratch = stackalloc Vector2[SpriteShapes.MaxPoints + 8];
        for (int t = 1; t + 1 < fillCount; t++)
        {
            int start = 0;
            for (int p = 0; p < pieces; p++)
            {
                int n = PolygonClip.ClipToTriangle(points[start..ends[p]], fill[0], fill[t], fill[t + 1], clipped, scratch);
                if (n >= 3) FanInWorld(clipped[..n], corners, color);
                start = ends[p];
            }
        }
    }

    private readonly struct WorldQuad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft)
    {
        /// <summary>A point of the panel's unit square in GL space.</summary>
        public Vector3 At(Vector2 uv)
        {
            var top = Vector3.Lerp(topLeft, topRight, uv.X);
            var bottom = Vector3.Lerp(bottomLeft, bottomRight, uv.X);
            return GlSpace.Point(Vector3.Lerp(top, bottom, uv.Y));
        }
    }

    private static void FanInWorld(ReadOnlySpan<Vector2> polygon, in WorldQuad quad, Raylib_cs.Color color)
    {
        if (polygon.Length < 3) return;
        Rlgl.CheckRenderBatchLimit(polygon.Length * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var p0 = quad.At(polygon[0]);
        var prev = quad.At(polygon[1]);
        for (int i = 2; i < polygon.Length; i++)
        {
            var cur = quad.At(polygon[i]);
            Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.Vertex3f(prev.X, prev.Y, prev.Z);
            Rlgl.Vertex3f(cur.X, cur.Y, cur.Z);
            prev = cur;
        }
        Rlgl.End();
    }

    private static unsafe void Fan(Span<Vector2> polygon, Raylib_cs.Color color)
    {
        fixed (Vector2* p = polygon) Raylib.DrawTriangleFan(p, polygon.Length, color);
    }

    private void DrawText(in InterfaceDrawItem item)
    {
        if (string.IsNullOrEmpty(item.text) && !item.caret) return;
        float size = item.fontSize;
        if (size < 1f) return;
        var box = item.size;
        string s = item.text ?? "";
        TextLayout.Break(s, size, item.bold, item.wrap, box.X, text, lines);
        if (lines.Count == 0) lines.Add(new TextLine());
        float advance = TextLayout.LineAdvance(size, item.lineSpacing);
        var (ax, ay) = Align(item.alignment);
        var color = ColorConvert.ToRaylib(item.color);
        var outline = ColorConvert.ToRaylib(item.outlineColor);
        float d = MathF.Max(1f, size / 18f);
        var half = box * 0.5f;

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var o = TextLayout.LineOrigin(box, line.width, i, lines.Count, advance, ax, ay);
            o.Y += (advance - size) * 0.5f;
            // The text turns with its box about the box's centre.
            var origin = half - o;
            var run = s.AsSpan(line.start, line.length);
            if (item.outline)
            {
                text.DrawSpan(run, item.center, origin + new Vector2(d, 0f), item.rotation, size, item.bold, outline);
                text.DrawSpan(run, item.center, origin - new Vector2(d, 0f), item.rotation, size, item.bold, outline);
                text.DrawSpan(run, item.center, origin + new Vector2(0f, d), item.rotation, size, item.bold, outline);
                text.DrawSpan(run, item.center, origin - new Vector2(0f, d), item.rotation, size, item.bold, outline);
            }
            text.DrawSpan(run, item.center, origin, item.rotation, size, item.bold, color);

            if (item.caret && i == lines.Count - 1)
            {
                var at = item.center - half + o + new Vector2(line.width + size * 0.06f, 0f);
                Raylib.DrawRectangleV(at, new Vector2(MathF.Max(1.5f, size * 0.07f), size), color);
            }
        }
    }

    private static (float x, float y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}

/// <summary>A world-space canvas drawn moved on screen with the label it belongs to (<see cref="FollowsLabel"/>).</summary>
public struct CanvasShift
{
    public Canvas canvas;
    /// <summary>The label's entry in the frame's layout.</summary>
    public int entry;
    /// <summary>Pixels on screen, y down.</summary>
    public Vector2 shift;
    /// <summary>The rows it is drawn between, as its label is (cut where it slides out behind a panel).</summary>
    public float clipTop, clipBottom;

    /// <summary>Starts cutting what is drawn to the rows, when they cut anything; true when the caller must end it.</summary>
    public readonly bool BeginClip(int screenWidth, int screenHeight)
    {
        if (!(clipTop > 0f) && !(clipBottom < screenHeight)) return false;
        int top = (int)MathF.Ceiling(Math.Clamp(clipTop, 0f, screenHeight));
        int bottom = (int)MathF.Floor(Math.Clamp(clipBottom, 0f, screenHeight));
        Raylib.BeginScissorMode(0, top, screenWidth, Math.Max(0, bottom - top));
        return true;
    }
}
