/*
 * Turns one graphic of a walked canvas into a draw item in screen pixels. VisitContent calls
 * AddDrawItem once UpdateScreen has projected the element, since the corners, toCanvas and
 * onScreen read here come from that pass. AddDrawItem fits the rectangle, SetBox places it on
 * screen, and then the image or text values are filled in. A partly filled image goes on through
 * BuildFill, where Quad or Radial makes a polygon in the element's own space and ToScreen projects
 * it. Items are appended in walk order, which Raycast's depth values count on.
 */
using System.Numerics;

namespace Holdout.Runtime;

public sealed partial class InterfaceSystem
{
    private void AddDrawItem(CanvasDrawList dl, Graphic g, RectTransform rt, Canvas canvas, Color color)
    {
        // UpdateScreen sets onScreen only if all four corners project, so one failing corner drops
        // the whole graphic.
        if (!rt.onScreen) return; // behind the camera
        var item = new InterfaceDrawItem
        {
            graphic = g,
            color = color,
            inWorld = canvas.renderMode == RenderMode.WorldSpace,
        };
        var r = rt.cachedRect;
        // A sprite whose size was not registered through SetSpriteSize, or has a zero side, keeps
        // the full stretched rectangle.
        if (g is Image img && img.preserveAspect && TryGetSpriteSize(img.sprite, out var native) && native.X > 0f && native.Y > 0f)
            r = FitAspect(r, native.X / native.Y);
        // Must come before the branches below: the text branch measures its scale from the corners
        // set here.
        SetBox(ref item, r, rt, canvas);

        if (g is Image image)
        {
            item.kind = InterfaceDrawKind.Image;
            item.sprite = image.sprite;
            item.imageType = image.type;
            item.fillMethod = image.fillMethod;
            item.fillAmount = image.fillAmount;
            // A fill of 1 or more draws as a whole image without a polygon; a fill of 0 or less
            // stays filled with no points.
            item.filled = image.type == Image.Type.Filled && image.fillAmount < 1f;
            if (item.filled) BuildFill(ref item, image, r, rt, canvas);
        }
        else if (g is Text text)
        {
            item.kind = InterfaceDrawKind.Text;
            item.text = text.text;
            // Pixels per unit are measured along the projected left edge, so the element's own
            // scale and the camera's view count too. A rectangle 50 units high that covers 100
            // pixels gives 2, and a font size of 14 becomes 28. Zero height would divide by zero,
            // so the canvas scale stands in.
            float unitsToPixels = r.height > 0f ? (item.topLeft - item.bottomLeft).Length() / r.height : canvas.pixelScale;
            item.fontSize = text.fontSize * unitsToPixels;
            item.alignment = text.alignment;
            item.bold = text.bold;
            item.outline = text.outline;
            // The outline fades with the text: an outline alpha of 0.5 under a colour alpha of 0.5
            // gives 0.25.
            item.outlineColor = text.outlineColor.WithAlpha(text.outlineColor.a * color.a);
            item.wrap = text.wrap;
            item.lineSpacing = text.lineSpacing;
            // The caret shows during the first half of each second of unscaled time, so it blinks
            // on whatever the game's time scale is.
            item.caret = text.caret && (world.Time.unscaledTime % 1f) < 0.5f;
        }
        dl.items.Add(item);
    }

    /// <summary>
    /// Shrinks one side and centres the result, so the rectangle never grows. With aspect 1, a 200
    /// by 100 rectangle is too wide: w is 100 and x moves right by 50. A 100 by 200 one keeps its
    /// width and y moves up by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0f || r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>
    /// The visibility result is dropped because AddDrawItem has already returned unless all four
    /// corners of the element passed it.
    /// </summary>
    private static Vector2 ToScreen(Vector2 local, RectTransform rt, Canvas canvas)
        => canvas.CanvasToScreen(Vector2.Transform(local, rt.toCanvas), out _);

    private static void SetBox(ref InterfaceDrawItem item, Rect r, RectTransform rt, Canvas canvas)
    {
        // An unfitted rectangle reuses the corners UpdateScreen projected; only one changed by
        // FitAspect needs projecting again.
        if (r == rt.cachedRect)
        {
            item.topLeft = rt.c0; item.topRight = rt.c1; item.bottomRight = rt.c2; item.bottomLeft = rt.c3;
            item.bounds = rt.screenRect;
        }
        else
        {
            item.topLeft = ToScreen(new Vector2(r.xMin, r.yMax), rt, canvas);
            item.topRight = ToScreen(new Vector2(r.xMax, r.yMax), rt, canvas);
            item.bottomRight = ToScreen(new Vector2(r.xMax, r.yMin), rt, canvas);
            item.bottomLeft = ToScreen(new Vector2(r.xMin, r.yMin), rt, canvas);
            // A rotated box has no fixed leftmost or topmost corner, so the bounds take the
            // extremes of all four.
            var min = Vector2.Min(Vector2.Min(item.topLeft, item.topRight), Vector2.Min(item.bottomRight, item.bottomLeft));
            var max = Vector2.Max(Vector2.Max(item.topLeft, item.topRight), Vector2.Max(item.bottomRight, item.bottomLeft));
            item.bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
        item.center = (item.topLeft + item.bottomRight) * 0.5f;
        // Size and angle are read from the top and left edges alone. Under perspective the
        // opposite edges can differ in length, and the four corners remain the exact shape.
        var top = item.topRight - item.topLeft;
        item.size = new Vector2(top.Length(), (item.bottomLeft - item.topLeft).Length());
        item.rotation = MathF.Atan2(top.Y, top.X) * (180f / MathF.PI);
        if (item.inWorld)
        {
            item.worldTopLeft = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMin, r.yMax), rt.toCanvas));
            item.worldTopRight = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMax, r.yMax), rt.toCanvas));
            item.worldBottomRight = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMax, r.yMin), rt.toCanvas));
            item.worldBottomLeft = canvas.CanvasToWorld(Vector2.Transform(new Vector2(r.xMin, r.yMin), rt.toCanvas));
            var cam = canvas.ViewCamera;
            // Measured to the middle of the fitted box. Without a view camera the distance keeps
            // its default of 0.
            if (cam != null) item.cameraDistance = Vector3.Distance(cam.transform.position, (item.worldTopLeft + item.worldBottomRight) * 0.5f);
        }
    }

    // ---- fills --------------------------------------------------------------------------------------

    private static void BuildFill(ref InterfaceDrawItem item, Image image, Rect r, RectTransform rt, Canvas canvas)
    {
        float f = image.fillAmount;
        // The count goes to zero first, so an empty fill leaves a polygon with no points.
        item.fillPointCount = 0;
        if (f <= 0f) return;
        // Radial needs at most seven points: the pivot, two ray ends and four corners.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                float w = r.width * f;
                // Any origin other than Right fills from the left. At a fill of 0.25, a 200 wide
                // rectangle gives w = 50, starting at xMin or at xMax - 50.
                float x0 = image.fillOrigin == (int)Image.OriginHorizontal.Right ? r.xMax - w : r.xMin;
                n = Quad(pts, new Rect(x0, r.y, w, r.height));
                break;
            }
            case Image.FillMethod.Vertical:
            {
                float h = r.height * f;
                float y0 = image.fillOrigin == (int)Image.OriginVertical.Top ? r.yMax - h : r.yMin;
                n = Quad(pts, new Rect(r.x, y0, r.width, h));
                break;
            }
            default:
                n = Radial(pts, r, image.fillMethod, image.fillOrigin, image.fillClockwise, f);
                break;
        }
        // Points are projected one by one, so the polygon follows the element's rotation and
        // scale.
        for (int i = 0; i < n; i++) item.fillPolygon[i] = ToScreen(pts[i], rt, canvas);
        item.fillPointCount = n;
    }

    /// <summary>
    /// Writes the corners clockwise from the top left, with y up. A counter-clockwise Radial fill
    /// winds the other way, so users of fillPolygon cannot rely on one winding.
    /// </summary>
    private static int Quad(Span<Vector2> pts, Rect q)
    {
        pts[0] = new Vector2(q.xMin, q.yMax);
        pts[1] = new Vector2(q.xMax, q.yMax);
        pts[2] = new Vector2(q.xMax, q.yMin);
        pts[3] = new Vector2(q.xMin, q.yMin);
        return 4;
    }

    /// <summary>
    /// The part of the rectangle swept by a ray turning about the fill's pivot (the centre for a full circle, the
    /// origin edge's middle for a half, the origin corner for a quarter), as a fan around the pivot. Angles are in
    /// the rectangle's own space (y up, counter-clockwise positive); a clockwise fill sweeps negative angles.
    /// </summary>
    private static int Radial(Span<Vector2> pts, Rect r, Image.FillMethod method, int origin, bool clockwise, float f)
    {
        Vector2 pivot;
        float start, span;
        const float Pi = MathF.PI;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                // Each start angle lies along a side of the rectangle so that the quarter turn
                // stays inside it. From the top left corner the inside spans 0 to -90 degrees:
                // clockwise starts at 0 and counter-clockwise at -90.
                span = Pi / 2f;
                switch ((Image.Origin90)origin)
                {
                    case Image.Origin90.TopLeft: pivot = new Vector2(r.xMin, r.yMax); start = clockwise ? 0f : -Pi / 2f; break;
                    case Image.Origin90.TopRight: pivot = new Vector2(r.xMax, r.yMax); start = clockwise ? -Pi / 2f : Pi; break;
                    case Image.Origin90.BottomRight: pivot = new Vector2(r.xMax, r.yMin); start = clockwise ? Pi : Pi / 2f; break;
                    default: pivot = new Vector2(r.xMin, r.yMin); start = clockwise ? Pi / 2f : 0f; break;
                }
                break;
            case Image.FillMethod.Radial180:
                // The pivot sits on an edge, and both directions cover the same inner half from
                // opposite ends. For Left, clockwise runs from 90 down to -90 degrees.
                span = Pi;
                switch ((Image.Origin180)origin)
                {
                    case Image.Origin180.Left: pivot = new Vector2(r.xMin, r.center.Y); start = clockwise ? Pi / 2f : -Pi / 2f; break;
                    case Image.Origin180.Top: pivot = new Vector2(r.center.X, r.yMax); start = clockwise ? 0f : Pi; break;
                    case Image.Origin180.Right: pivot = new Vector2(r.xMax, r.center.Y); start = clockwise ? -Pi / 2f : Pi / 2f; break;
                    default: pivot = new Vector2(r.center.X, r.yMin); start = clockwise ? Pi : 0f; break;
                }
                break;
            default:
                span = 2f * Pi;
                pivot = r.center;
                // A full circle starts at the same angle in either direction; an unlisted origin
                // starts at the bottom.
                start = (Image.Origin360)origin switch
                {
                    Image.Origin360.Right => 0f,
                    Image.Origin360.Top => Pi / 2f,
                    Image.Origin360.Left => Pi,
                    _ => -Pi / 2f,
                };
                break;
        }
        float sweep = span * f;
        float dir = clockwise ? -1f : 1f;
        int n = 0;
        pts[n++] = pivot;
        pts[n++] = RayToEdge(r, pivot, start);

        // Corners strictly inside the sweep, in sweep order.
        Span<float> at = stackalloc float[4];
        Span<Vector2> corner = stackalloc Vector2[4];
        int m = 0;
        for (int k = 0; k < 4; k++)
        {
            // The low bit of k picks the side and the next bit picks bottom or top, giving bottom
            // left, bottom right, top left, top right.
            var c = new Vector2((k & 1) == 0 ? r.xMin : r.xMax, (k & 2) == 0 ? r.yMin : r.yMax);
            var d = c - pivot;
            // A corner that is the pivot itself has no direction and is already in the fan.
            if (d.LengthSquared() < 1e-10f) continue;
            // The angle from start, measured along the sweep and wrapped to 0 up to a full turn.
            // For a square filled clockwise from Top by 0.25, start is 90 and sweep 90 degrees:
            // the top right corner at 45 gives 45 and is kept, the bottom right at -45 gives 135
            // and is dropped.
            float off = (MathF.Atan2(d.Y, d.X) - start) * dir;
            off %= 2f * Pi;
            if (off < 0f) off += 2f * Pi;
            // Corners at either end of the sweep are left out, since RayToEdge already adds those
            // points.
            if (off <= 1e-4f || off >= sweep - 1e-4f) continue;
            int p = m++;
            // Insertion sort by angle; out of order, the outline would cross itself.
            while (p > 0 && at[p - 1] > off) { at[p] = at[p - 1]; corner[p] = corner[p - 1]; p--; }
            at[p] = off; corner[p] = c;
        }
        for (int k = 0; k < m; k++) pts[n++] = corner[k];
        pts[n++] = RayToEdge(r, pivot, start + dir * sweep);
        return n;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 RayToEdge(Rect r, Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The smallest distance that counts as leaving, scaled to the rectangle so that rounding
        // on large ones stays below it.
        float eps = 1e-5f * MathF.Max(1f, MathF.Max(r.width, r.height));
        float t = float.MaxValue;
        if (MathF.Abs(d.X) > 1e-6f)
        {
            float tx = ((d.X > 0f ? r.xMax : r.xMin) - from.X) / d.X;
            // A pivot on an edge meets that edge at distance 0; without this test the ray would
            // end where it began. The nearer of the remaining sides wins.
            if (tx > eps) t = MathF.Min(t, tx);
        }
        if (MathF.Abs(d.Y) > 1e-6f)
        {
            float ty = ((d.Y > 0f ? r.yMax : r.yMin) - from.Y) / d.Y;
            if (ty > eps) t = MathF.Min(t, ty);
        }
        // With no side ahead, as in a rectangle of zero size, the point collapses onto the start.
        return t == float.MaxValue ? from : from + d * t;
    }
}
