using System.Numerics;
using System.Runtime.InteropServices;

namespace Holdout.Runtime;

// Trigger pairs: found each step for the colliders that move, compared with the last step's pairs, and sent as
// enter, stay and exit. A collider that goes away (disabled, object hidden, destroyed) ends its pairs at once.
public sealed partial class PhysicsWorld
{
    private enum TriggerEventKind : byte { Enter, Stay, Exit }

    private struct TriggerPair
    {
        public Collider a, b;
        public long key;
        public int seen;
        /// <summary>Set once the enter has been sent; only such pairs send an exit.</summary>
        public bool entered;
        /// <summary>Whether a behaviour hears the pair's stays, as of <see cref="heardEpoch"/> (a listener epoch).</summary>
        public bool heard;
        public int heardEpoch;
    }

    private readonly struct TriggerEvent(Collider a, Collider b, int idA, int idB, long key, TriggerEventKind kind)
    {
        public readonly Collider a = a, b = b;
        public readonly int idA = idA, idB = idB;
        public readonly long key = key;
        public readonly TriggerEventKind kind = kind;
    }

    // PERF: a pair keeps its place in the pool while it lasts, so the index by key is written only when a pair
    // comes or goes; the order pairs were made in (which is the order their events go in) is a list of places.
    private TriggerPair[] pairPool = new TriggerPair[512];
    private int pairPoolUsed;
    private readonly Stack<int> freePairs = new();
    private readonly List<int> pairOrder = new(512);
    private readonly Dictionary<long, int> pairIndex = new(512);
    private readonly List<TriggerEvent> events = new(512);
    private bool dispatching;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>How many pairs the mover being searched has touched so far this step.</summary>
    private int touches;

    private void FindTriggerContacts()
    {
        var data = this.data;
        int count = moving.Count;
        for (int m = 0; m < count; m++)
        {
            // PERF: in a big crowd the movers' cells and colliders come from memory; asked for a few movers ahead
            // (the cell its bounds start in and the collider, then the cell's entries), their loads overlap.
            if (m + 4 < count)
            {
                int ahead = moving[m + 4];
                (data[ahead].isTrigger ? grid : triggerGrid).PrefetchCell(data[ahead].min, false);
            }
            if (m + 2 < count)
            {
                int ahead = moving[m + 2];
                (data[ahead].isTrigger ? grid : triggerGrid).PrefetchCell(data[ahead].min, true);
            }
            int cs = moving[m];
            ref var cd = ref data[cs];
            touches = 0;
            int s = NextStamp();
            cd.stamp = s;
            // PERF: a solid mover can only pair with a trigger, so it looks among the triggers alone.
            var g = cd.isTrigger ? grid : triggerGrid;
            var large = g.large;
            for (int i = 0; i < large.Count; i++) TryPair(cs, large[i].slot, s);
            Vector3 min = cd.min, max = cd.max;
            int x0 = Math.Max(g.Cell(min.X), g.minX), x1 = Math.Min(g.Cell(max.X), g.maxX);
            int z0 = Math.Max(g.Cell(min.Z), g.minZ), z1 = Math.Min(g.Cell(max.Z), g.maxZ);
            if (x0 > x1 || z0 > z1) continue;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > g.CellCount)
            {
                // Wider than the populated grid (a huge moving volume): the grid walks the cells that exist.
                scratch.Clear();
                g.Gather(min, max, s, scratch);
                for (int i = 0; i < scratch.Count; i++) TestPair(cs, scratch[i].slot);
                scratch.Clear();
                continue;
            }
            // PERF: the cells are read in place (nothing moves during this pass), each candidate once by its stamp.
            // Cells and colliders whose layers and masks rule out a pair are passed over by the bits the cells
            // keep, so a crowd whose sensors ignore each other costs no more per sensor than a lone one; the rest
            // are judged on their data by slot, and a collider is read only when it pairs.
            int bit = cd.layerBit, mask = cd.mask;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!g.TryGetCell(x, z, out var cell)) continue;
                    TryPairs(cs, cell.still, bit, mask, s);
                    TryPairs(cs, cell.moving, bit, mask, s);
                }
        }
    }

    private void TryPairs(int cs, in CellPart part, int bit, int mask, int stamp)
    {
        if ((part.layers & mask) == 0 || (part.listens & bit) == 0) return;
        var items = part.items;
        for (int i = 0, n = part.count; i < n; i++)
        {
            long t = items[i].tag;
            if (((int)t & mask) == 0 || ((int)(t >> 32) & bit) == 0) continue;
            TryPair(cs, items[i].slot, stamp);
        }
    }

    private void TryPair(int cs, int os, int stamp)
    {
        ref var od = ref data[os];
        if (od.stamp == stamp) return;
        od.stamp = stamp;
        TestPair(cs, os);
    }

    private void TestPair(int cs, int os)
    {
        ref readonly var cd = ref data[cs];
        ref readonly var od = ref data[os];
        if (!cd.isTrigger && !od.isTrigger) return;
        // Both sides listen for each other's layer (as the grids hold them: a layer change puts a collider in again at once).
        if ((cd.mask & od.layerBit) == 0 || (od.mask & cd.layerBit) == 0) return;
        if (od.isMover)
        {
            if (od.id < cd.id) return; // two moving colliders: the pair is found from the lower id
            // Parts of one moving thing do not trigger each other.
            if (od.moverId == cd.moverId) return;
        }
        if (cd.min.X > od.max.X || cd.max.X < od.min.X || cd.min.Y > od.max.Y || cd.max.Y < od.min.Y
            || cd.min.Z > od.max.Z || cd.max.Z < od.min.Z) return;
        // PERF: the shapes by slot, so a pair that lasts reads no collider.
        if (!Geometry.Overlap(shapes[cs], shapes[os])) return;
        Touch(cs, os, PairKey(cd.id, od.id));
    }

    /// <summary>Marks the pair of a mover (in slot <paramref name="cs"/>) and another collider (in <paramref name="os"/>) as seen this step, making it if it is new.</summary>
    private void Touch(int cs, int os, long key)
    {
        // PERF: a mover meets its pairs in the same order step after step (the same cells, read the same way), so
        // its first two pairs are looked for where they were last step before the index by key is asked.
        ref var d = ref data[cs];
        int n = touches++;
        if (n < 2)
        {
            int hint = n == 0 ? d.pairHint0 : d.pairHint1;
            if (hint < pairPoolUsed && pairPool[hint].key == key)
            {
                pairPool[hint].seen = stepCount;
                return;
            }
        }
        ref int place = ref CollectionsMarshal.GetValueRefOrAddDefault(pairIndex, key, out bool known);
        if (known)
        {
            pairPool[place].seen = stepCount;
            if (n == 0) d.pairHint0 = place;
            else if (n == 1) d.pairHint1 = place;
            return;
        }
        int idx;
        if (freePairs.Count > 0) idx = freePairs.Pop();
        else
        {
            if (pairPoolUsed == pairPool.Length) Array.Resize(ref pairPool, pairPool.Length * 2);
            idx = pairPoolUsed++;
        }
        place = idx;
        if (n == 0) d.pairHint0 = idx;
        else if (n == 1) d.pairHint1 = idx;
        Collider a = colliders[cs], b = colliders[os];
        pairPool[idx] = new TriggerPair { a = a, b = b, key = key, seen = stepCount };
        pairOrder.Add(idx);
        a.pairCount++;
        b.pairCount++;
    }

    /// <summary>Takes a pair that ended out of the index and the pool, queuing its exit if it had entered.</summary>
    private void EndPair(int idx)
    {
        ref var p = ref pairPool[idx];
        if (p.entered) events.Add(new TriggerEvent(p.a, p.b, p.a.id, p.b.id, p.key, TriggerEventKind.Exit));
        p.a.pairCount--;
        p.b.pairCount--;
        pairIndex.Remove(p.key);
        p = default;
        freePairs.Push(idx);
    }

    private void SendTriggerEvents()
    {
        // Exits first, so that an actor crossing from one volume into the next leaves before it enters.
        var order = CollectionsMarshal.AsSpan(pairOrder);
        var pool = pairPool;
        int w = 0;
        for (int r = 0; r < order.Length; r++)
        {
            int idx = order[r];
            if (pool[idx].seen != stepCount)
            {
                EndPair(idx);
                continue;
            }
            order[w++] = idx;
        }
        pairOrder.RemoveRange(w, pairOrder.Count - w);
        order = CollectionsMarshal.AsSpan(pairOrder);
        for (int i = 0; i < order.Length; i++)
        {
            ref var p = ref pool[order[i]];
            if (p.entered)
            {
                // PERF: a stay that nobody hears is not sent (a crowd's sensors resting on the ground are most
                // pairs), and whether it is heard is kept on the pair, so a pair left unheard reads no collider.
                if (p.heardEpoch != listenerEpoch)
                {
                    p.heardEpoch = listenerEpoch;
                    p.heard = Listens(p.a) || Listens(p.b);
                }
                if (!p.heard) continue;
            }
            events.Add(new TriggerEvent(p.a, p.b, p.a.id, p.b.id, p.key, p.entered ? TriggerEventKind.Stay : TriggerEventKind.Enter));
        }
        Dispatch();
    }

    /// <summary>Bumped when components come or the hierarchy changes, so colliders look for their listeners again.</summary>
    private int listenerEpoch = 1;

    /// <summary>Whether a behaviour on the collider's object, or on its body's object, has a trigger hook.</summary>
    private bool Listens(Collider c)
    {
        if (c.listenersSeen == listenerEpoch) return c.listens;
        c.listenersSeen = listenerEpoch;
        bool heard = HasTriggerHook(c.owner);
        var body = c.body;
        if (!heard && body != null && !body.destroyed && body.owner != c.owner) heard = HasTriggerHook(body.owner);
        return c.listens = heard;
    }

    private static bool HasTriggerHook(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && b.hooks != null && b.hooks.Triggers) return true;
        return false;
    }

    /// <summary>Ends every pair of a collider that is going away, sending exits to what remains.</summary>
    private void ExitPairsOf(Collider c)
    {
        if (c.pairCount > 0)
        {
            var order = CollectionsMarshal.AsSpan(pairOrder);
            int w = 0;
            for (int r = 0; r < order.Length; r++)
            {
                int idx = order[r];
                ref var p = ref pairPool[idx];
                if (p.a == c || p.b == c)
                {
                    EndPair(idx);
                    continue;
                }
                order[w++] = idx;
            }
            pairOrder.RemoveRange(w, pairOrder.Count - w);
        }
        if (!dispatching) Dispatch();
    }

    /// <summary>
    /// Sends the queued events. Handlers may disable or destroy colliders; the exits that causes are queued
    /// behind and sent in the same pass, and events of colliders already gone are skipped.
    /// </summary>
    private void Dispatch()
    {
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.kind != TriggerEventKind.Exit)
                {
                    // Still the same live registrations, and the pair still stands.
                    if (!e.a.registered || !e.b.registered || e.a.id != e.idA || e.b.id != e.idB) continue;
                    if (!pairIndex.TryGetValue(e.key, out int idx)) continue;
                    if (e.kind == TriggerEventKind.Enter) pairPool[idx].entered = true;
                }
                Deliver(e.a, e.b, e.kind);
                Deliver(e.b, e.a, e.kind);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private static void Deliver(Collider self, Collider other, TriggerEventKind kind)
    {
        var obj = self.owner;
        DeliverTo(obj, other, kind);
        var body = self.body;
        if (body != null && !body.destroyed && body.owner != obj) DeliverTo(body.owner, other, kind);
    }

    private static void DeliverTo(SceneObject obj, Collider other, TriggerEventKind kind)
    {
        if (obj == null || obj.destroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || b.hooks == null || !b.hooks.Triggers) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                World.Report(b, "OnTrigger" + kind, ex);
            }
        }
    }
}
