using System.Numerics;

namespace Holdout.Runtime;

// Character controller moves: collide and slide in short sub-steps, first across the ground (with a step-up
// retry when blocked), then up or down. Walls and slopes steeper than the limit push back horizontally only,
// so pressing into them never climbs.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> controllerCandidates = new(32);

    private enum SlideKind : byte { Across, Up, Down }

    private struct SlideState
    {
        public Vector3 offset, half;   // capsule centre relative to the position, and half its core segment
        public float radius;           // capsule radius plus skin
        public float cosLimit;
        public bool blocked;           // met a wall or a too-steep slope while moving across
        public float bestLandingY;     // highest normal y met while moving down (-2 when none)
        public Collider landingCollider;
        public Vector3 landingPoint;
    }

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        if (!IsFinite(motion)) return cc.collisionFlags;
        var t = cc.transform;
        var start = t.position;
        float dt = world.Time.deltaTime;
        if (motion.LengthSquared() < cc.minMoveDistance * cc.minMoveDistance)
        {
            cc.velocity = Vector3.Zero;
            return cc.collisionFlags;
        }
        Refresh(cc);
        var shape = cc.shape;
        float skin = MathF.Max(0f, cc.skinWidth);
        var st = new SlideState
        {
            offset = shape.center - start,
            half = (shape.p1 - shape.p0) * 0.5f,
            radius = shape.radius + skin,
            cosLimit = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathUtil.Deg2Rad),
            bestLandingY = -2f,
        };
        GatherControllerCandidates(cc, shape, motion, skin);
        cc.contacts.Clear();
        bool wasGrounded = cc.isGrounded;
        var pos = start;

        var across = new Vector3(motion.X, 0f, motion.Z);
        if (across.LengthSquared() > 1e-12f)
        {
            var before = pos;
            st.blocked = false;
            Slide(cc, ref st, ref pos, across, SlideKind.Across);
            if (st.blocked && wasGrounded && cc.stepOffset > 0f && motion.Y <= 1e-4f)
                TryStepUp(cc, ref st, before, ref pos, across);
        }
        if (MathF.Abs(motion.Y) > 1e-12f)
            Slide(cc, ref st, ref pos, new Vector3(0f, motion.Y, 0f), motion.Y > 0f ? SlideKind.Up : SlideKind.Down);

        var flags = CollisionFlags.None;
        for (int i = 0; i < cc.contacts.Count; i++)
        {
            float ny = cc.contacts[i].normal.Y;
            flags |= ny > 0.05f ? CollisionFlags.Below : ny < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;
        }
        cc.collisionFlags = flags;
        cc.velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        t.position = pos;
        Refresh(cc);
        if (cc.contacts.Count > 0) SendControllerHits(cc, motion);
        return flags;
    }

    private void GatherControllerCandidates(CharacterController cc, in WorldShape shape, Vector3 motion, float skin)
    {
        var reach = Vector3.Abs(motion) + new Vector3(skin + 0.05f + MathF.Max(0f, cc.stepOffset));
        var min = shape.min - reach;
        var max = shape.max + reach;
        controllerCandidates.Clear();
        scratch.Clear();
        grid.Gather(min, max, NextStamp(), scratch);
        var self = cc.transform;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c == cc || c.isTrigger || !c.registered) continue;
            if (c.transform.IsChildOf(self)) continue;
            RefreshOwners(c);
            // Loose pieces (coins, ragdoll parts) do not stop a character.
            if (c.body != null && !c.body.isKinematic) continue;
            Refresh(c);
            if (!WorldShape.BoundsOverlap(c.shape, min, max)) continue;
            controllerCandidates.Add(c);
        }
        scratch.Clear();
    }

    private void TryStepUp(CharacterController cc, ref SlideState st, Vector3 before, ref Vector3 pos, Vector3 across)
    {
        int mark = cc.contacts.Count;
        var p = before;
        Slide(cc, ref st, ref p, new Vector3(0f, cc.stepOffset, 0f), SlideKind.Up);
        float lifted = p.Y - before.Y;
        if (lifted <= 1e-4f) { cc.contacts.RemoveRange(mark, cc.contacts.Count - mark); return; }
        Slide(cc, ref st, ref p, across, SlideKind.Across);
        st.bestLandingY = -2f;
        st.landingCollider = null;
        Slide(cc, ref st, ref p, new Vector3(0f, -lifted, 0f), SlideKind.Down);
        float flat = Horizontal(pos - before), stepped = Horizontal(p - before);
        bool landingOk = st.bestLandingY < -1f || st.bestLandingY >= st.cosLimit - 1e-3f || OnLedgeTop(cc, st, across);
        if (landingOk && stepped > flat + 1e-4f)
        {
            pos = p;
            return;
        }
        cc.contacts.RemoveRange(mark, cc.contacts.Count - mark);
    }

    /// <summary>
    /// The rounded bottom of the capsule meets the edge of a ledge at a steep angle even when the ledge top is
    /// flat: look straight down just past the touching point to tell a ledge from a steep slope.
    /// </summary>
    private static bool OnLedgeTop(CharacterController cc, in SlideState st, Vector3 across)
    {
        if (st.landingCollider == null) return false;
        var ahead = Vector3.Normalize(across) * 0.02f;
        var from = st.landingPoint + ahead + new Vector3(0f, MathF.Max(cc.stepOffset, 0.05f) + 0.05f, 0f);
        if (!Geometry.Raycast(st.landingCollider.shape, from, -Vector3.UnitY, cc.stepOffset + 0.2f, out _, out var n)) return false;
        return n.Y >= st.cosLimit - 1e-3f;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void Slide(CharacterController cc, ref SlideState st, ref Vector3 pos, Vector3 motion, SlideKind kind)
    {
        float total = motion.Length();
        if (total < 1e-7f) return;
        // Short sub-steps: no sub-step crosses more than half the capsule, so thin walls cannot be skipped.
        float maxStep = MathF.Max(0.02f, st.radius * 0.5f);
        int n = Math.Clamp((int)MathF.Ceiling(total / maxStep), 1, 64);
        var step = motion / n;
        var cands = controllerCandidates;
        for (int s = 0; s < n; s++)
        {
            pos += step;
            for (int pass = 0; pass < 4; pass++)
            {
                bool pushed = false;
                for (int i = 0; i < cands.Count; i++)
                {
                    var c = cands[i];
                    var ctr = pos + st.offset;
                    var capsule = WorldShape.Round(ctr - st.half, ctr + st.half, st.radius);
                    if (!Geometry.Penetration(capsule, c.shape, out var normal, out float depth, out var point)) continue;
                    if (depth < 1e-6f) continue;
                    bool walkable = normal.Y >= st.cosLimit - 1e-4f;
                    Vector3 dir = normal;
                    float dist = depth;
                    if (kind == SlideKind.Across && !walkable && normal.Y > -0.05f)
                    {
                        // A wall or a too-steep slope: push back across the ground only, never up it.
                        var flat = new Vector3(normal.X, 0f, normal.Z);
                        float len = flat.Length();
                        if (len > 1e-4f)
                        {
                            dir = flat / len;
                            dist = depth / MathF.Max(len, 0.2f);
                        }
                        st.blocked = true;
                    }
                    else if (kind == SlideKind.Down && walkable)
                    {
                        // Standing on walkable ground: straight up, so a character does not creep down a slope.
                        dir = Vector3.UnitY;
                        dist = depth / MathF.Max(normal.Y, 0.2f);
                    }
                    if (kind == SlideKind.Down && normal.Y > st.bestLandingY)
                    {
                        st.bestLandingY = normal.Y;
                        st.landingCollider = c;
                        st.landingPoint = point;
                    }
                    pos += dir * dist;
                    pushed = true;
                    float into = Vector3.Dot(step, dir);
                    if (into < 0f) step -= dir * into;
                    AddContact(cc, c, point, normal);
                }
                if (!pushed) break;
            }
        }
    }

    private static void AddContact(CharacterController cc, Collider c, Vector3 point, Vector3 normal)
    {
        var list = cc.contacts;
        for (int i = 0; i < list.Count; i++)
            if (list[i].collider == c) return;
        list.Add(new ControllerContact { collider = c, point = point, normal = normal });
    }

    private static void SendControllerHits(CharacterController cc, Vector3 motion)
    {
        var comps = cc.owner.components;
        float len = motion.Length();
        var dir = len > 1e-9f ? motion / len : Vector3.Zero;
        // PERF: one hit object per controller, filled for each call; handlers read it during the call.
        var hit = cc.hit;
        int count = cc.contacts.Count;
        for (int k = 0; k < count && k < cc.contacts.Count; k++)
        {
            var contact = cc.contacts[k];
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IControllerColliderHitHandler handler || comps[i].destroyed) continue;
                hit.controller = cc;
                hit.collider = contact.collider;
                hit.point = contact.point;
                hit.normal = contact.normal;
                hit.moveDirection = dir;
                hit.moveLength = len;
                try { handler.OnControllerColliderHit(hit); }
                catch (Exception e) { World.Report(comps[i], "OnControllerColliderHit", e); }
            }
        }
    }
}
