/*
 * Compares the results of Geometry with slow sampling or with each other, over boxes, capsules and
 * spheres drawn from fixed seeds, so a failing case number can be run again. The helpers draw from
 * the Random they are given, so adding or reordering a draw changes the cases after it.
 * ClosestPoint serves as the yardstick for the segment and ray tests, so an error there can upset
 * both.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Physics;

/// <summary>The shape math checked against brute force on seeded random cases.</summary>
public class GeometryTests
{
    private static Vector3 V(Random r, float s) => new(((float)r.NextDouble() * 2 - 1) * s, ((float)r.NextDouble() * 2 - 1) * s, ((float)r.NextDouble() * 2 - 1) * s);

    private static Quaternion Q(Random r) => MathUtil.Euler((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360);

    private static WorldShape RandomBox(Random r) => WorldShape.Box(V(r, 1), Q(r), new Vector3(0.2f) + Vector3.Abs(V(r, 1.5f)));

    /// <summary>
    /// A sphere is a capsule whose two ends coincide. The radius runs from 0.1 to 1.1.
    /// </summary>
    private static WorldShape RandomRound(Random r, bool capsule)
    {
        var a = V(r, 2.5f);
        return WorldShape.Round(a, capsule ? a + V(r, 1.5f) : a, 0.1f + (float)r.NextDouble());
    }

    private static float PointBox(in WorldShape box, Vector3 p) => Vector3.Distance(p, Geometry.ClosestPoint(box, p));

    [Fact]
    public void SegmentToBoxDistanceIsExact()
    {
        var r = new Random(11);
        for (int n = 0; n < 300; n++)
        {
            var box = RandomBox(r);
            // Every fifth segment has no length, which covers the case of a single point.
            Vector3 a = V(r, 4), b = n % 5 == 0 ? a : V(r, 4);
            float exact = MathF.Sqrt(Geometry.SegmentBox(box, a, b, out var onSeg, out var onBox));
            float sampled = float.MaxValue;
            for (int i = 0; i <= 2000; i++) sampled = MathF.Min(sampled, PointBox(box, Vector3.Lerp(a, b, i / 2000f)));
            // A sample can't be nearer than the true minimum. The longest segment is about 13.9,
            // so samples lie at most 0.007 apart and the best is within about 0.0035 of that
            // minimum, inside the 0.01 allowed below.
            Assert.True(exact <= sampled + 1e-4f, $"case {n}: {exact} > sampled {sampled}");
            Assert.True(sampled - exact < 0.01f, $"case {n}: {exact} far below sampled {sampled}");
            Assert.Equal(exact, Vector3.Distance(onSeg, onBox), 3);
        }
    }

    [Fact]
    public void OverlapAgreesWithPenetrationAndIsSymmetric()
    {
        var r = new Random(5);
        int overlaps = 0;
        for (int n = 0; n < 600; n++)
        {
            var a = (n % 3) switch { 0 => RandomBox(r), 1 => RandomRound(r, true), _ => RandomRound(r, false) };
            // Dividing by 3 first changes b's kind once per full round of a's, so nine cases cover
            // each pairing: n = 5 gives a sphere against a capsule.
            var b = (n / 3 % 3) switch { 0 => RandomBox(r), 1 => RandomRound(r, true), _ => RandomRound(r, false) };
            bool o = Geometry.Overlap(a, b);
            Assert.Equal(o, Geometry.Overlap(b, a));
            bool p = Geometry.Penetration(a, b, out var normal, out float depth, out _);
            if (o) overlaps++;
            // Touching exactly may be called either way; anything deeper must agree.
            if (p && depth > 1e-3f) Assert.True(o, $"case {n}");
            if (!p) continue;
            Assert.Equal(1f, normal.Length(), 3);
            // Pushing a out along the normal by the depth (plus a hair) separates the two.
            var moved = a;
            var d = normal * (depth + 2e-3f);
            // The shape holds world positions, so centre, segment ends and bounds must shift
            // together.
            moved.center += d; moved.p0 += d; moved.p1 += d; moved.min += d; moved.max += d;
            Assert.False(Geometry.Penetration(moved, b, out _, out float after, out _) && after > 5e-3f, $"case {n}: still {after} deep");
        }
        Assert.InRange(overlaps, 100, 550); // the random cases cover both outcomes
    }

    [Fact]
    public void RayHitsLandOnTheSurfaceAndNothingIsSkipped()
    {
        var r = new Random(3);
        int hits = 0;
        for (int n = 0; n < 600; n++)
        {
            var s = (n % 3) switch { 0 => RandomBox(r), 1 => RandomRound(r, true), _ => RandomRound(r, false) };
            var origin = V(r, 6);
            var dir = Vector3.Normalize(s.center - origin + V(r, 1.5f) + new Vector3(1e-3f)); // mostly toward it
            if (Vector3.Distance(Geometry.ClosestPoint(s, origin), origin) < 1e-3f) continue; // starts inside
            bool hit = Geometry.Raycast(s, origin, dir, 20f, out float t, out var normal);
            // March the ray: the first sample inside the shape must agree with the cast.
            float firstInside = -1f;
            // 4000 steps of 0.005 reach 20, the cast's own range, so hit and miss mean the same in
            // both.
            for (int i = 0; i <= 4000; i++)
            {
                var p = origin + dir * (i * 0.005f);
                if (Vector3.Distance(Geometry.ClosestPoint(s, p), p) < 1e-6f) { firstInside = i * 0.005f; break; }
            }
            Assert.Equal(firstInside >= 0f, hit);
            if (!hit) continue;
            hits++;
            // The first inside sample trails the surface by up to one step: a surface at 3.002 is
            // first seen at 3.005, so t may be smaller by 0.005 plus rounding.
            Assert.InRange(t, firstInside - 0.006f, firstInside + 1e-3f);
            Assert.Equal(1f, normal.Length(), 3);
            Assert.True(Vector3.Dot(normal, dir) <= 1e-3f, $"case {n}: normal faces away");
        }
        Assert.True(hits > 150, $"only {hits} hits");
    }
}
