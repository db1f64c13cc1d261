/*
 * Tests world shapes against each other and against rays, keeping no state. Round shapes are a
 * core segment p0 to p1 grown by a radius, so their tests compare a squared distance from
 * SegmentSegment or SegmentBox with a squared radius; two boxes go through the separating axes of
 * BoxBox. Overlap gives a yes or no, Penetration adds the push-out that PhysicsWorld.StepBody
 * applies to bodies, and Raycast picks a ray test by shape kind. Box axes and ray directions must
 * have unit length, since projections on them are read as distances.
 */
using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Distance, overlap, contact and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 3e-5 counts as a point and
    /// its length is not divided by.
    /// </summary>
    private const float Eps = 1e-9f;

    /// <summary>Squared distance between two segments, with the closest points on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The points sought are p1 + d1 * s and p2 + d2 * t, with s and t in 0..1. For
        // (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), a = e = 4, b = 0 and c = f = -2, so s = 0.5 and t =
        // -0.5; t is clamped to 0, s stays 0.5 and the squared distance is 1.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = 0f; t = 0f; }
        else if (a <= Eps) { s = 0f; t = Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Zero for parallel segments, which have no single closest pair; s then starts at
                // 0 and the steps below find the t that fits it.
                float denom = a * e - b * b;
                s = denom > Eps ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s is solved again for that
                // end; the old s could overstate the distance.
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Eps) return a;
        return a + ab * Clamp01(Vector3.Dot(p - a, ab) / len2);
    }

    /// <summary>
    /// Squared distance between a segment and a solid box, exact: the distance along the segment is a piecewise
    /// quadratic whose pieces change where the segment crosses a face plane, so each piece is minimised directly.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        // In the box's frame the faces are planes at -h and h. Callers compare the result with
        // world radii, so ToLocal must keep lengths.
        var la = box.ToLocal(a);
        var d = box.ToLocal(b) - la;
        var h = box.half;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = Get(la, i), hi = Get(h, i);
            float t0 = (-hi - ai) / di, t1 = (hi - ai) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        // Insertion sort: at most eight values.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float bestT = 0f, best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            if (t1 - t0 < 1e-9f && n > 2) continue;
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which axes are outside the box and on which side.
            float tm = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float ai = Get(la, i), di = Get(d, i), hi = Get(h, i);
                float x = ai + di * tm;
                float c;
                if (x < -hi) c = ai + hi;
                else if (x > hi) c = ai - hi;
                else continue;
                qa += di * di;
                qb += di * c;
            }
            // The squared gap is least at -qb / qa, held within the piece. With half size 1 and a
            // local segment from (-3,2,0) to (3,2,0), the first piece is 0 to 1/3, qa = 36 and qb
            // = -12, so t = 1/3 and the squared distance is 1. With qa near zero the distance is
            // constant and the start serves.
            float t = qa > 1e-12f ? Math.Clamp(-qb / qa, t0, t1) : t0;
            float f = DistToBox2(la + d * t, h);
            // Strictly less keeps the earliest of equal pieces, so a segment running through the
            // box reports about where it enters.
            if (f < best) { best = f; bestT = t; }
        }
        if (n == 2 && best == float.MaxValue) { bestT = 0f; best = DistToBox2(la, h); }
        var lp = la + d * bestT;
        onSegment = a + (b - a) * bestT;
        onBox = box.ToWorld(Vector3.Clamp(lp, -h, h));
        return best;
    }

    private static float DistToBox2(Vector3 p, Vector3 h)
    {
        var q = Vector3.Clamp(p, -h, h);
        return Vector3.DistanceSquared(p, q);
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    // ---- overlap -------------------------------------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Past this cheap rejection, shapes that just touch count as overlapping, unlike the round
        // cases of Penetration, which need real depth.
        if (!WorldShape.BoundsOverlap(a, b)) return false;
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box) return BoxBox(a, b, out _, out _);
        if (a.kind == ShapeKind.Box) return SegmentBox(a, b.p0, b.p1, out _, out _) <= b.radius * b.radius;
        if (b.kind == ShapeKind.Box) return SegmentBox(b, a.p0, a.p1, out _, out _) <= a.radius * a.radius;
        float r = a.radius + b.radius;
        return SegmentSegment(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
    }

    /// <summary>Separating-axis test of two boxes; on overlap, the axis of least penetration pointing from b to a.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        var t = b.center - a.center;
        // One axis with a gap proves the boxes apart and ends the test. Normal and depth may then
        // hold values from earlier axes, so read them only on true.
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, a.Axis(i), t, 1f, ref normal, ref depth)) return false;
            if (!TestAxis(a, b, b.Axis(i), t, 1f, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // The length of this product is the sine of the angle between the edges, so edges
                // within about 0.001 radians of parallel are skipped. The rest are scaled to unit
                // length so that TestAxis measures distances.
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len2 = axis.LengthSquared();
                if (len2 < 1e-6f) continue; // parallel edges: the face axes already cover it
                // Edge axes win only when clearly shallower, which keeps resting boxes on their faces.
                if (!TestAxis(a, b, axis / MathF.Sqrt(len2), t, 1.05f, ref normal, ref depth)) return false;
            }
        return true;
    }

    private static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t, float bias, ref Vector3 normal, ref float depth)
    {
        float ra = a.half.X * MathF.Abs(Vector3.Dot(a.axisX, axis)) + a.half.Y * MathF.Abs(Vector3.Dot(a.axisY, axis)) + a.half.Z * MathF.Abs(Vector3.Dot(a.axisZ, axis));
        float rb = b.half.X * MathF.Abs(Vector3.Dot(b.axisX, axis)) + b.half.Y * MathF.Abs(Vector3.Dot(b.axisY, axis)) + b.half.Z * MathF.Abs(Vector3.Dot(b.axisZ, axis));
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < 0f) return false;
        // The bias weights the comparison only; the stored depth is the true overlap. Against a
        // depth of 0.10, an edge overlap of 0.097 counts as 0.102 and loses, while 0.09 counts as
        // 0.0945 and wins.
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist > 0f ? -axis : axis;
        }
        return true;
    }

    // ---- contacts ------------------------------------------------------------------------------------

    /// <summary>
    /// Whether shape a penetrates shape b; if so the unit normal that pushes a out of b, the depth, and a point
    /// on b's surface near the contact.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY; depth = 0f; point = b.center;
        if (!WorldShape.BoundsOverlap(a, b)) return false;
        if (a.IsRound && b.IsRound)
        {
            float r = a.radius + b.radius;
            float d2 = SegmentSegment(a.p0, a.p1, b.p0, b.p1, out var ca, out var cb);
            if (d2 >= r * r) return false;
            float d = MathF.Sqrt(d2);
            // Crossing cores give no direction, so the push goes straight up by the whole radius
            // sum.
            normal = d > 1e-6f ? (ca - cb) / d : Vector3.UnitY;
            depth = r - d;
            point = cb + normal * b.radius;
            return true;
        }
        if (a.IsRound)
        {
            if (!RoundBox(a, b, out normal, out depth, out _, out point)) return false;
            return true;
        }
        if (b.IsRound)
        {
            if (!RoundBox(b, a, out var n, out depth, out var onSeg, out _)) return false;
            // RoundBox pushes the round shape, here b, out of the box, so a has to go the other
            // way.
            normal = -n;
            point = onSeg + normal * b.radius;
            return true;
        }
        if (!BoxBox(a, b, out normal, out depth)) return false;
        // The corner of a that reaches deepest into b, moved back by the depth: a corner at -0.1
        // under a floor top at 0 ends at 0.
        point = Support(a, -normal) + normal * depth;
        return true;
    }

    /// <summary>A round shape against a box: the normal pushes the round shape out.</summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth, out Vector3 onSegment, out Vector3 onBox)
    {
        float d2 = SegmentBox(box, round.p0, round.p1, out onSegment, out onBox);
        float r = round.radius;
        normal = Vector3.UnitY; depth = 0f;
        // Touching is no penetration, so a zero radius never penetrates.
        if (d2 >= r * r) return false;
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            normal = (onSegment - onBox) / d;
            depth = r - d;
            return true;
        }
        // The core segment reaches inside the box: push out along the face needing the least travel.
        var la = box.ToLocal(round.p0);
        var lb = box.ToLocal(round.p1);
        depth = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // lo and hi bound the whole round shape on this axis, so up and down are the travel
            // that clears it past either face. With half size 1, core at 0.8 and radius 0.5, lo =
            // 0.3, hi = 1.3, up = 0.7 and down = 2.3: the push is 0.7 along the positive axis.
            float lo = MathF.Min(Get(la, i), Get(lb, i)) - r, hi = MathF.Max(Get(la, i), Get(lb, i)) + r, hb = Get(box.half, i);
            float up = hb - lo, down = hi + hb;
            if (up < depth) { depth = up; normal = box.Axis(i); }
            if (down < depth) { depth = down; normal = -box.Axis(i); }
        }
        onBox = onSegment;
        return true;
    }

    /// <summary>The point of a box furthest along a direction.</summary>
    public static Vector3 Support(in WorldShape box, Vector3 dir)
    {
        return box.center
               + box.axisX * (Vector3.Dot(box.axisX, dir) >= 0f ? box.half.X : -box.half.X)
               + box.axisY * (Vector3.Dot(box.axisY, dir) >= 0f ? box.half.Y : -box.half.Y)
               + box.axisZ * (Vector3.Dot(box.axisZ, dir) >= 0f ? box.half.Z : -box.half.Z);
    }

    /// <summary>
    /// A point already inside comes back as it is; for a round shape that also keeps a zero length
    /// from being divided by.
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box) return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.half, s.half));
        var c = ClosestOnSegment(s.p0, s.p1, p);
        var d = p - c;
        float len = d.Length();
        return len <= s.radius ? p : c + d * (s.radius / len);
    }

    // ---- rays ----------------------------------------------------------------------------------------

    /// <summary>
    /// First hit of a ray (unit direction) within maxDistance. A ray that starts inside a shape does not hit it,
    /// so a query from within a trigger volume still finds what lies beyond.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        // A kind not named here is cast as a capsule.
        return s.kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : s.kind == ShapeKind.Sphere
                ? RaySphere(s.p0, s.radius, origin, dir, maxDistance, out distance, out normal)
                : RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Lets a ray that starts on a surface, or a rounding error inside it, still hit at distance 0.
    /// </summary>
    private const float SurfaceTolerance = 1e-5f;

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.axisX), Vector3.Dot(dir, s.axisY), Vector3.Dot(dir, s.axisZ));
        // The ray is inside the box from its last slab entry to its first slab exit, so tEnter
        // keeps the largest near crossing and tExit the smallest far one.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(s.half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            // From local x = 5 along -x with half size 1, t0 = 6 and t1 = 4; they swap, entry is
            // at 4, and the sign becomes +1 because the ray comes in through the positive face.
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float sign = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter) { tEnter = t0; enterAxis = i; enterSign = sign; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        // No entry axis means a direction without length; an entry behind the origin means the ray
        // starts inside or has the box behind it.
        if (enterAxis < 0 || tEnter < -SurfaceTolerance || tEnter > maxDistance) return false;
        distance = MathF.Max(0f, tEnter);
        normal = s.Axis(enterAxis) * enterSign;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc < -SurfaceTolerance) return false; // starts inside
        // With a unit dir the hit solves t*t + 2*b*t + cc = 0, and the smaller root is the way in.
        // From (0,0,-3) along +z at a unit sphere at the origin, b = -3, cc = 8, h = 1 and t = 2.
        float h = b * b - cc;
        if (h < 0f) return false;
        float t = -b - MathF.Sqrt(h);
        if (t < -SurfaceTolerance || t > maxDistance) return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(origin + dir * distance - c);
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.Zero;
        var a = s.p0;
        var ba = s.p1 - a;
        var oa = origin - a;
        float r = s.radius;
        var core = ClosestOnSegment(s.p0, s.p1, origin);
        // The cap tests cannot catch this, as a point between the ends can be outside both end
        // spheres. With a core from 0 to 4 and radius 1, a ray from 2 towards 4 would hit the far
        // sphere from within at distance 1.
        if (Vector3.DistanceSquared(core, origin) < r * r - SurfaceTolerance) return false; // starts inside
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
        // Near zero for a ray along the core or a core without length; from outside, such a ray
        // can only come in through a cap.
        float qa = baba - bard * bard;
        float best = float.MaxValue;
        if (qa > 1e-9f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                // y is the place along the core, with baba as the far end; beyond that range the
                // ray met the endless cylinder, not the wall. A wall hit needs no cap test, since
                // that cylinder encloses both caps and is entered first.
                if (y > 0f && y < baba && t >= -SurfaceTolerance) best = t;
            }
        }
        if (best == float.MaxValue)
        {
            // The caps: the nearer of the two end spheres.
            if (RaySphere(s.p0, r, origin, dir, float.MaxValue, out var t0, out _)) best = t0;
            if (RaySphere(s.p1, r, origin, dir, float.MaxValue, out var t1, out _) && t1 < best) best = t1;
        }
        // The range is checked once here, which is why the cap tests are given no real limit.
        if (best == float.MaxValue || best > maxDistance) return false;
        distance = MathF.Max(0f, best);
        var p = origin + dir * distance;
        normal = Vector3.Normalize(p - ClosestOnSegment(s.p0, s.p1, p));
        return true;
    }
}
