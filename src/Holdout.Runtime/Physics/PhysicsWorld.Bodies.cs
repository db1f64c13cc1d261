using System.Numerics;

namespace Holdout.Runtime;

// Rigid bodies: integrate, then push out of the static colliders around them with a bounce and friction impulse
// at the contact point. Fast bodies take several sub-steps so that a small piece does not pass through the ground.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = new(64);
    internal int sleepingBodies;
    private readonly List<Collider> bodyCandidates = new(32);

    private const float SleepLinear = 0.08f, SleepAngular = 0.15f;
    private const int StepsToSleep = 25;
    private const int MaxSubsteps = 16;

    internal void AddBody(Rigidbody b) => bodies.Add(b);

    /// <summary>The number of live bodies, asleep or awake.</summary>
    public int BodyCount => bodies.Count;

    private void StepBodies(float dt)
    {
        if (bodies.Count == 0) return;
        // Drop destroyed bodies; parents before children, so a child's world pose is written after its parent's.
        int w = 0;
        for (int r = 0; r < bodies.Count; r++)
        {
            var b = bodies[r];
            if (b.destroyed) { if (b.sleeping) sleepingBodies--; b.sleeping = false; continue; }
            b.depth = Depth(b.transform);
            bodies[w++] = b;
        }
        bodies.RemoveRange(w, bodies.Count - w);
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > b.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = b;
        }

        // Take the poses that code set since the last step, before any body writes: a parent body's move
        // shifts its children's transforms, and that must not read as a move by code.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.owner.activeInHierarchy) continue;
            var t = b.transform;
            if (t.Version == b.writtenVersion) continue;
            b.simPosition = t.position;
            b.simRotation = t.rotation;
            if (b.sleeping && b.writtenVersion != int.MinValue) b.WakeUp();
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || b.sleeping || !b.owner.activeInHierarchy) continue;
            GatherBodyColliders(b);
            StepBody(b, dt);
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].writtenVersion = bodies[i].transform.Version;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parentTransform; p != null; p = p.parentTransform) d++;
        return d;
    }

    private void GatherBodyColliders(Rigidbody b)
    {
        if (b.collidersEpoch == colliderEpoch) return;
        b.collidersEpoch = colliderEpoch;
        b.ownColliders.Clear();
        Collect(b, b.owner);

        static void Collect(Rigidbody body, SceneObject o)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody other && other != body && !other.destroyed) return; // a body of its own
            }
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider c && c.registered && !c.isTrigger) body.ownColliders.Add(c);
            var ch = o.transform.children;
            for (int i = 0; i < ch.Count; i++) Collect(body, ch[i].owner);
        }
    }

    internal float InertiaOf(Rigidbody b)
    {
        GatherBodyColliders(b);
        float r = 0.25f;
        if (b.ownColliders.Count > 0)
        {
            var ext = Vector3.Zero;
            for (int i = 0; i < b.ownColliders.Count; i++)
            {
                Refresh(b.ownColliders[i]);
                ext = Vector3.Max(ext, b.ownColliders[i].shape.max - b.ownColliders[i].shape.min);
            }
            r = MathF.Max(0.02f, (ext.X + ext.Y + ext.Z) / 6f);
        }
        return MathF.Max(b.mass, 1e-6f) * 0.4f * r * r;
    }

    private void StepBody(Rigidbody b, float dt)
    {
        var g = b.useGravity ? gravity : Vector3.Zero;
        b.linear += (g + b.pendingAcceleration) * dt + b.pendingVelocityChange;
        b.angular += b.pendingAngularAcceleration * dt + b.pendingAngularChange;
        b.pendingAcceleration = b.pendingVelocityChange = b.pendingAngularAcceleration = b.pendingAngularChange = Vector3.Zero;
        b.linear *= MathUtil.Clamp01(1f - b.drag * dt);
        b.angular *= MathUtil.Clamp01(1f - b.angularDrag * dt);
        float speed = b.linear.Length();
        if (speed > b.maxSpeed) { b.linear *= b.maxSpeed / speed; speed = b.maxSpeed; }
        if (!IsFinite(b.linear) || !IsFinite(b.angular)) { b.linear = b.angular = Vector3.Zero; speed = 0f; }

        var list = b.ownColliders;
        if (list.Count == 0)
        {
            // Nothing to collide with: plain flight.
            b.simPosition += b.linear * dt;
            b.simRotation = Integrate(b.simRotation, b.angular, dt);
            b.transform.SetPositionAndRotation(b.simPosition, b.simRotation);
            return;
        }


        // Candidates: the static solids around the path of this step.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float smallest = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Refresh(c);
            min = Vector3.Min(min, c.shape.min);
            max = Vector3.Max(max, c.shape.max);
            var size = c.shape.max - c.shape.min;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        var travel = b.linear * dt;
        var margin = new Vector3(0.05f);
        var qMin = Vector3.Min(min, min + travel) - margin;
        var qMax = Vector3.Max(max, max + travel) + margin;
        bodyCandidates.Clear();
        scratch.Clear();
        grid.Gather(qMin, qMax, NextStamp(), scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.isTrigger || !c.registered) continue;
            RefreshOwners(c);
            if (c.body != null) continue; // bodies do not collide with bodies
            Refresh(c);
            if (!WorldShape.BoundsOverlap(c.shape, qMin, qMax)) continue;
            bodyCandidates.Add(c);
        }
        scratch.Clear();

        float inertia = InertiaOf(b);
        float invMass = 1f / MathF.Max(b.mass, 1e-6f), invInertia = 1f / inertia;
        int steps = Math.Clamp((int)MathF.Ceiling(speed * dt / MathF.Max(0.4f * smallest, 1e-3f)), 1, MaxSubsteps);
        float h = dt / steps;
        bool touching = false;
        Span<Vector3> points = stackalloc Vector3[8];
        // PERF: sub-steps move the collider shapes directly; the transform is written once at the end.
        for (int s = 0; s < steps; s++)
        {
            var fromPos = b.simPosition;
            var fromRot = b.simRotation;
            b.simPosition += b.linear * h;
            b.simRotation = Integrate(b.simRotation, b.angular, h);
            var turn = Quaternion.Normalize(b.simRotation * Quaternion.Inverse(fromRot));
            for (int j = 0; j < list.Count; j++) MoveShape(ref list[j].shape, fromPos, b.simPosition, turn);
            if (bodyCandidates.Count == 0) continue;
            // Two passes settle a piece wedged between two surfaces.
            for (int pass = 0; pass < 2; pass++)
            {
                bool moved = false;
                for (int i = 0; i < list.Count; i++)
                {
                    var own = list[i];
                    for (int k = 0; k < bodyCandidates.Count; k++)
                    {
                        if (!Geometry.Penetration(own.shape, bodyCandidates[k].shape, out var n, out float depth, out _)) continue;
                        int count = ContactPoints(own.shape, n, depth, points);
                        touching |= n.Y > 0.5f;
                        var shift = n * depth;
                        b.simPosition += shift;
                        moved = true;
                        for (int j = 0; j < list.Count; j++) Translate(ref list[j].shape, shift);
                        // A few rounds over the touching corners let a piece lying flat settle without rocking.
                        for (int iter = 0; iter < 4; iter++)
                            for (int q = 0; q < count; q++)
                                ApplyContactImpulse(b, n, points[q] - b.simPosition, invMass, invInertia, iter == 0);
                    }
                }
                if (!moved) break;
            }
        }
        WriteBodyPose(b);

        if (touching) b.angular *= 0.96f; // rolling resistance, so balls and coins settle
        if (touching && b.linear.LengthSquared() < SleepLinear * SleepLinear && b.angular.LengthSquared() < SleepAngular * SleepAngular)
        {
            if (++b.stillSteps >= StepsToSleep) b.Sleep();
        }
        else if (b.useGravity || b.linear.LengthSquared() > SleepLinear * SleepLinear) b.stillSteps = 0;
        else if (++b.stillSteps >= StepsToSleep) b.Sleep();
    }

    private static void ApplyContactImpulse(Rigidbody b, Vector3 n, Vector3 r, float invMass, float invInertia, bool first)
    {
        var vc = b.linear + Vector3.Cross(b.angular, r);
        float vn = Vector3.Dot(vc, n);
        if (vn >= 0f) return;
        // Slow contacts do not bounce: that is what lets a piece come to rest instead of buzzing on the ground.
        float e = first && -vn > 1f ? MathUtil.Clamp01(b.bounciness) : 0f;
        var rn = Vector3.Cross(r, n);
        float jn = -(1f + e) * vn / (invMass + rn.LengthSquared() * invInertia);
        b.linear += n * (jn * invMass);
        b.angular += rn * (jn * invInertia);

        vc = b.linear + Vector3.Cross(b.angular, r);
        var vt = vc - n * Vector3.Dot(vc, n);
        float vtLen = vt.Length();
        if (vtLen < 1e-6f) return;
        var tDir = vt / vtLen;
        var rt = Vector3.Cross(r, tDir);
        float jt = vtLen / (invMass + rt.LengthSquared() * invInertia);
        jt = MathF.Min(jt, MathF.Max(0f, b.friction) * jn);
        b.linear -= tDir * (jt * invMass);
        b.angular -= rt * (jt * invInertia);
    }

    /// <summary>
    /// Where a body touches: its box corners (or capsule ends) that reach into the surface, so a piece lying flat
    /// is held at several points and a tilted one turns onto its face.
    /// </summary>
    private static int ContactPoints(in WorldShape s, Vector3 n, float depth, Span<Vector3> points)
    {
        var into = -n;
        float tol = MathF.Max(depth, 1e-3f) + 1e-3f;
        if (s.kind == ShapeKind.Box)
        {
            float deepest = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var c = s.center
                        + s.axisX * ((i & 1) != 0 ? s.half.X : -s.half.X)
                        + s.axisY * ((i & 2) != 0 ? s.half.Y : -s.half.Y)
                        + s.axisZ * ((i & 4) != 0 ? s.half.Z : -s.half.Z);
                points[i] = c;
                deepest = MathF.Max(deepest, Vector3.Dot(c, into));
            }
            int count = 0;
            for (int i = 0; i < 8; i++)
                if (Vector3.Dot(points[i], into) >= deepest - tol) points[count++] = points[i];
            return count;
        }
        float d0 = Vector3.Dot(s.p0, into), d1 = Vector3.Dot(s.p1, into);
        var lift = into * s.radius;
        if (MathF.Abs(d0 - d1) <= tol && s.p0 != s.p1)
        {
            points[0] = s.p0 + lift;
            points[1] = s.p1 + lift;
            return 2;
        }
        points[0] = (d0 >= d1 ? s.p0 : s.p1) + lift;
        return 1;
    }

    private void WriteBodyPose(Rigidbody b)
    {
        b.transform.SetPositionAndRotation(b.simPosition, b.simRotation);
        var list = b.ownColliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            RefreshMoved(c);
        }
    }

    /// <summary>Carries a shape along with its body: turned about the body's old position, then moved to the new one.</summary>
    private static void MoveShape(ref WorldShape s, Vector3 from, Vector3 to, Quaternion turn)
    {
        s.center = to + Vector3.Transform(s.center - from, turn);
        s.p0 = to + Vector3.Transform(s.p0 - from, turn);
        s.p1 = to + Vector3.Transform(s.p1 - from, turn);
        if (s.kind == ShapeKind.Box)
        {
            s.rotation = Quaternion.Normalize(turn * s.rotation);
            s.axisX = Vector3.Transform(Vector3.UnitX, s.rotation);
            s.axisY = Vector3.Transform(Vector3.UnitY, s.rotation);
            s.axisZ = Vector3.Transform(Vector3.UnitZ, s.rotation);
        }
        s.ComputeBounds();
    }

    private static void Translate(ref WorldShape s, Vector3 d)
    {
        s.center += d; s.p0 += d; s.p1 += d; s.min += d; s.max += d;
    }

    private static Quaternion Integrate(Quaternion q, Vector3 w, float dt)
    {
        float angle = w.Length() * dt;
        if (angle < 1e-9f) return q;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * q);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Wakes sleeping bodies whose colliders meet a box: the ground under them changed.</summary>
    internal void WakeBodiesNear(Vector3 min, Vector3 max)
    {
        if (sleepingBodies <= 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.sleeping || b.destroyed) continue;
            var list = b.ownColliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.registered && WorldShape.BoundsOverlap(c.shape, min - new Vector3(0.05f), max + new Vector3(0.05f))) { b.WakeUp(); break; }
            }
        }
    }
}
