using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Desktop;

/// <summary>
/// Places one frame's world labels on screen: each centred on its point, pulled inside the window's sides
/// (<see cref="LabelPlacement.KeepInside"/>), and kept off the head-up display's panels. A label behind a panel at the
/// window's top goes just below it, one behind a panel at the bottom just above it, one behind a panel with room on
/// both sides (the hint line) to the side its point is on; a label that one above it would cover (moved or not) goes
/// just below that one, so labels never cover each other and the labels of one thing ("NO AMMO" over "LEVEL 1") keep
/// their order. Panels stacked with no room for the label
/// between them (an upgrade button under its level), and the strip between a panel and the window's edge when the
/// label would not fit there or the strip is narrower than the panels are tall, count as one. A label whose point is on screen is read whole; once the point leaves
/// past the window's edge the label slides out after it (twice as fast), cut where it goes behind the panel, and
/// nothing jumps. A box drawn with a label
/// (a tower's level bar under its LEVEL label, <see cref="Attach"/>) is laid out as one with it and moved with it.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Pixels kept between a moved label and the panel or label it was moved off.</summary>
    public const float Gap = 4f;
    /// <summary>How much faster than its point a label slides out once the point has left past the window's edge.</summary>
    public const float SlideOut = 2f;
    /// <summary>
    /// The smallest letters a label is drawn with, in pixels: a zone's name seen on a low landscape window (9 pixels
    /// at 1280 x 720) is read at this size rather than its true one.
    /// </summary>
    public const float MinLetterHeight = 16f;
    /// <summary>A label whose true letters would be smaller than this (far off) is not drawn at all.</summary>
    public const float SmallestShown = 6f;

    /// <summary>
    /// The letter height a label is drawn with, from its true height on screen: 0 (not drawn) when far off, at least
    /// <see cref="MinLetterHeight"/>, at most a quarter of the window.
    /// </summary>
    public static float LetterHeight(float truePixels, float windowHeight)
    {
        if (!(truePixels >= SmallestShown)) return 0f;
        return MathF.Min(MathF.Max(truePixels, MinLetterHeight), MathF.Max(MinLetterHeight, windowHeight * 0.25f));
    }

    public struct Entry
    {
        /// <summary>The caller's handle of the label (its index in the frame's list).</summary>
        public int label;
        public Vector2 anchor;
        /// <summary>
        /// The screen height of the ground right under the label's point. A label floating over something (a tower's
        /// LEVEL) leaves the window's top before the thing does; while the ground under it is on screen it reads
        /// whole below a panel there, and only then slides out.
        /// </summary>
        public float footY;
        public Vector2 topLeft;
        public Vector2 size;
        /// <summary>The letters' height in pixels, for the caller's drawing.</summary>
        public float fontSize;
        public bool moved;
        /// <summary>Where the label's text sits inside the box (not at its corner once a box is attached below it).</summary>
        public Vector2 textOffset;
        /// <summary>The box's top left before placing.</summary>
        public Vector2 home;
        /// <summary>
        /// Screen rows the label is drawn between: a label sliding out after its point behind a panel at the window's
        /// edge is cut at the panel's inner edge, as if it went behind it (the panel may not hide all of it: the level
        /// over an upgrade button is a text with no face). Minus and plus infinity when nothing cuts it.
        /// </summary>
        public float clipTop, clipBottom;
        /// <summary>
        /// Drawn where it belongs, never moved off a panel or another label (a sign's price beside its coin): the other
        /// labels keep off it as off a panel, and behind a panel it goes out of sight with its sign. It is still pulled
        /// in from the window's side, and the tutorial arrow still sends it aside.
        /// </summary>
        public bool pinned;
        /// <summary>
        /// Not drawn: a pinned label whose point is past the window's side. Shown in part it would misread ("50" for
        /// "250"); whole at the edge while its point is on screen, it goes at once when the point leaves.
        /// </summary>
        public bool hidden;
        /// <summary>
        /// The top of the label's text before a box was attached: labels are stacked in this order, so the LEVEL that
        /// sits on its bar (seen from high above) stays under the NO AMMO over it.
        /// </summary>
        public float textTop;

        public readonly float Bottom => topLeft.Y + size.Y;
        /// <summary>How far placing moved the box, and whatever is attached to it.</summary>
        public readonly Vector2 Shift => topLeft - home;
        /// <summary>Where the label's text is drawn.</summary>
        public readonly Vector2 TextTopLeft => topLeft + textOffset;
    }

    private Entry[] entries = new Entry[64];
    private int[] order = new int[64];
    private Rect[] panels = new Rect[16];
    private Rect[] floaters = new Rect[2];
    private int count, panelCount, floatingCount;
    private int[] moved = new int[64];
    private int movedCount;
    private readonly Comparison<int> byTop;

    public LabelLayout() => byTop = (a, b) =>
    {
        int c = entries[a].textTop.CompareTo(entries[b].textTop);
        return c != 0 ? c : a.CompareTo(b);
    };

    public int Count => count;
    public ReadOnlySpan<Entry> Entries => entries.AsSpan(0, count);

    public void Clear()
    {
        count = 0;
        panelCount = 0;
        floatingCount = 0;
    }

    /// <summary>
    /// A panel labels keep off. A <paramref name="floating"/> one (the tutorial arrow, about the middle of the view)
    /// sends a label it would cover aside the shortest way instead: left, right, up or down, whichever is least.
    /// </summary>
    public void AddPanel(Rect screenRect, bool floating = false)
    {
        if (screenRect.width <= 0f || screenRect.height <= 0f) return;
        if (floating)
        {
            if (floatingCount == floaters.Length) Array.Resize(ref floaters, floatingCount * 2);
            floaters[floatingCount++] = screenRect;
            return;
        }
        if (panelCount == panels.Length) Array.Resize(ref panels, panelCount * 2);
        panels[panelCount++] = screenRect;
    }

    /// <summary>
    /// A label of <paramref name="size"/> pixels whose middle belongs on <paramref name="anchor"/>, over the ground at
    /// screen height <paramref name="footY"/> (its own point when not given); returns its entry. A
    /// <paramref name="pinned"/> one keeps its place (<see cref="Entry.pinned"/>).
    /// </summary>
    public int Add(int label, Vector2 anchor, Vector2 size, float fontSize = 0f, float footY = float.NaN, bool pinned = false)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref order, count * 2);
            Array.Resize(ref moved, count * 2);
        }
        var topLeft = anchor - size * 0.5f;
        entries[count] = new Entry
        {
            label = label, anchor = anchor, footY = float.IsNaN(footY) ? anchor.Y : footY, size = size, fontSize = fontSize,
            topLeft = topLeft, home = topLeft, textTop = topLeft.Y, pinned = pinned,
            clipTop = float.NegativeInfinity, clipBottom = float.PositiveInfinity,
        };
        return count++;
    }

    /// <summary>
    /// A box on screen drawn with the label of <paramref name="entry"/> (a bar under it): the two are placed as one
    /// box around both, so the pair is kept off the panels together, and the caller moves the box by the entry's
    /// <see cref="Entry.Shift"/>.
    /// </summary>
    public void Attach(int entry, Rect box)
    {
        if ((uint)entry >= (uint)count || box.width <= 0f || box.height <= 0f) return;
        ref var e = ref entries[entry];
        var text = e.topLeft;
        // Seen from high above (a tower near the window's foot) the label's point and the box under it come closer
        // than the text is tall: the text sits on the box rather than over it.
        if (text.Y + e.size.Y > box.yMin && text.Y + e.size.Y * 0.5f < box.center.Y) text.Y = box.yMin - e.size.Y;
        var min = Vector2.Min(text, new Vector2(box.xMin, box.yMin));
        var max = Vector2.Max(text + e.size, new Vector2(box.xMax, box.yMax));
        e.textOffset += text - min;
        e.topLeft = e.home = min;
        e.size = max - min;
        e.anchor = (min + max) * 0.5f;
    }

    public void Place(float width, float height)
    {
        int hudPanels = panelCount;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.topLeft.X = LabelPlacement.KeepInside(e.anchor.X, e.topLeft.X, e.size.X, width);
            if (e.pinned)
            {
                e.hidden = e.anchor.X < 0f || e.anchor.X > width;
                if (e.size.X + 2f * LabelPlacement.Margin <= width)
                    e.topLeft.X = Math.Clamp(e.topLeft.X, LabelPlacement.Margin, width - LabelPlacement.Margin - e.size.X);
            }
            for (int f = 0; f < floatingCount; f++) StepAside(ref e, floaters[f], width, height);
            order[i] = i;
        }
        if (count == 0) return;
        // A pinned label is a panel to the others for this frame. Behind a panel with room on both sides (the hint
        // line) it moves to the nearer side as any label does: a short way, still by its sign.
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!e.pinned || e.hidden) continue;
            for (int p = 0; p < hudPanels && e.pinned; p++)
            {
                var r = panels[p];
                if (!Across(e, r.xMin, r.xMax) || e.topLeft.Y >= r.yMax + Gap || e.Bottom <= r.yMin - Gap) continue;
                int edge = Edge(r, e, height);
                if (edge == 0) e.pinned = false;
                // Behind it, the label is cut at its inner edge, as if it went behind it (a level over an upgrade
                // button is a text with no face).
                else if (e.topLeft.X < r.xMax && e.topLeft.X + e.size.X > r.xMin)
                {
                    if (edge < 0) e.clipTop = MathF.Max(e.clipTop, r.yMax);
                    else e.clipBottom = MathF.Min(e.clipBottom, r.yMin);
                }
            }
            if (!e.pinned)
            {
                e.clipTop = float.NegativeInfinity;
                e.clipBottom = float.PositiveInfinity;
            }
            if (!e.pinned) continue;
            if (panelCount == panels.Length) Array.Resize(ref panels, panelCount * 2);
            panels[panelCount++] = new Rect(e.topLeft, e.size);
        }
        // PERF: a span sort with a cached comparison allocates nothing (an IComparer is wrapped in a new delegate).
        order.AsSpan(0, count).Sort(byTop);
        movedCount = 0;
        for (int k = 0; k < count; k++) PushDown(order[k], k, height);
        movedCount = 0;
        for (int k = count - 1; k >= 0; k--) PushUp(order[k], height);
        // The passes above move labels up and down only, and may bring one back under the arrow (one it sent below
        // itself, then the hint line sent up again): that one steps aside once more, the least way that leaves it
        // clear of every panel and label, or stays where it is when there is none.
        for (int f = 0; f < floatingCount; f++)
            for (int i = 0; i < count; i++) Settle(i, floaters[f], width, height);
        panelCount = hudPanels;
    }

    private void Settle(int i, Rect r, float width, float height)
    {
        ref var e = ref entries[i];
        if (e.pinned || !Covers(r, e.topLeft, e.size)) return;
        Span<Vector2> ways = stackalloc Vector2[4];
        ways[0] = new Vector2(r.xMin - Gap - (e.topLeft.X + e.size.X), 0f);
        ways[1] = new Vector2(r.xMax + Gap - e.topLeft.X, 0f);
        ways[2] = new Vector2(0f, r.yMin - Gap - e.Bottom);
        ways[3] = new Vector2(0f, r.yMax + Gap - e.topLeft.Y);
        var best = Vector2.Zero;
        float least = float.PositiveInfinity;
        for (int w = 0; w < 4; w++)
        {
            var at = e.topLeft + ways[w];
            float d = ways[w].Length();
            if (d >= least || at.X < 0f || at.Y < 0f || at.X + e.size.X > width || at.Y + e.size.Y > height) continue;
            bool clear = true;
            for (int p = 0; p < panelCount && clear; p++) clear = !Covers(panels[p], at, e.size);
            for (int f = 0; f < floatingCount && clear; f++) clear = !Covers(floaters[f], at, e.size);
            for (int k = 0; k < count && clear; k++)
                if (k != i && !entries[k].hidden) clear = !Covers(new Rect(entries[k].topLeft, entries[k].size), at, e.size);
            if (!clear) continue;
            least = d;
            best = ways[w];
        }
        if (float.IsPositiveInfinity(least)) return;
        e.topLeft += best;
        e.moved = true;
    }

    /// <summary>Whether a box at <paramref name="at"/> comes within <see cref="Gap"/> of <paramref name="r"/>.</summary>
    private static bool Covers(Rect r, Vector2 at, Vector2 size)
        => at.X < r.xMax + Gap && at.X + size.X > r.xMin - Gap && at.Y < r.yMax + Gap && at.Y + size.Y > r.yMin - Gap;

    /// <summary>
    /// Moves a label that <paramref name="r"/> would cover just clear of it, by the least of the four ways that keep
    /// it in the window. The arrow and the labels about its target move together with the camera, so the way chosen
    /// seldom changes while they are on screen.
    /// </summary>
    private static void StepAside(ref Entry e, Rect r, float width, float height)
    {
        if (e.topLeft.X >= r.xMax + Gap || e.topLeft.X + e.size.X <= r.xMin - Gap
            || e.topLeft.Y >= r.yMax + Gap || e.Bottom <= r.yMin - Gap) return;
        float left = r.xMin - Gap - (e.topLeft.X + e.size.X), right = r.xMax + Gap - e.topLeft.X;
        float up = r.yMin - Gap - e.Bottom, down = r.yMax + Gap - e.topLeft.Y;
        var best = Vector2.Zero;
        float least = float.PositiveInfinity;
        void Try(Vector2 by, bool fits)
        {
            float d = by.Length();
            if (fits && d < least) { least = d; best = by; }
        }
        Try(new Vector2(left, 0f), e.topLeft.X + left >= 0f);
        Try(new Vector2(right, 0f), e.topLeft.X + e.size.X + right <= width);
        Try(new Vector2(0f, up), e.topLeft.Y + up >= 0f);
        Try(new Vector2(0f, down), e.Bottom + down <= height);
        if (float.IsPositiveInfinity(least)) return;
        e.topLeft += best;
        e.moved = true;
    }

    /// <summary>Keeps label <paramref name="i"/> off the panels and off the <paramref name="placed"/> labels placed before it.</summary>
    private void PushDown(int i, int placed, float height)
    {
        ref var e = ref entries[i];
        if (e.pinned) return;
        bool listed = false;
        // A label moved below one panel may land behind another under it (the map button under the pause button).
        for (int pass = 0; pass < 3; pass++)
        {
            float top = e.topLeft.Y;
            for (int p = 0; p < panelCount; p++)
            {
                var r = panels[p];
                if (!Across(e, r.xMin, r.xMax)) continue;
                float wanted = Wanted(e, r, height, out bool sliding);
                if (wanted > e.anchor.Y - e.size.Y * 0.5f)
                {
                    e.topLeft.Y = MathF.Max(e.topLeft.Y, wanted);
                    if (sliding) e.clipTop = MathF.Max(e.clipTop, r.yMax);
                }
            }
            // Every label placed before this one was above it before placing, so it stays above: one that would
            // cover this one sends it just below (STAFF over a shelf's 0/4), and a label sent further down by a panel
            // of its own (NO AMMO under the CHEATS button) takes those under it along (LEVEL 1).
            for (int n = 0; n < placed; n++)
            {
                int k = order[n];
                ref var o = ref entries[k];
                if (k == i || o.hidden || !Across(e, o.topLeft.X, o.topLeft.X + o.size.X)) continue;
                if (e.topLeft.Y >= o.Bottom + Gap) continue;
                e.topLeft.Y = o.Bottom + Gap;
            }
            if (e.topLeft.Y == top) break;
            if (!listed) moved[movedCount++] = i;
            e.moved = listed = true;
        }
    }

    private void PushUp(int i, float height)
    {
        ref var e = ref entries[i];
        if (e.pinned) return;
        bool listed = false;
        for (int pass = 0; pass < 3; pass++)
        {
            float top = e.topLeft.Y;
            for (int p = 0; p < panelCount; p++)
            {
                var r = panels[p];
                if (!Across(e, r.xMin, r.xMax)) continue;
                float wanted = Wanted(e, r, height, out bool sliding);
                if (wanted < e.anchor.Y - e.size.Y * 0.5f)
                {
                    e.topLeft.Y = MathF.Min(e.topLeft.Y, wanted);
                    if (sliding) e.clipBottom = MathF.Min(e.clipBottom, r.yMin);
                }
            }
            for (int n = 0; n < movedCount; n++)
            {
                int k = moved[n];
                ref var o = ref entries[k];
                // Every one listed was below this one before placing, so it stays below, also when it came up level with
                // this one ("WORKERS" moved above the hint line beside "UPGRADE" already there).
                if (k == i || !Across(e, o.topLeft.X, o.topLeft.X + o.size.X)) continue;
                if (e.Bottom <= o.topLeft.Y - Gap || o.Bottom + Gap <= e.topLeft.Y) continue;
                e.topLeft.Y = o.topLeft.Y - Gap - e.size.Y;
            }
            if (e.topLeft.Y == top) break;
            if (!listed) moved[movedCount++] = i;
            e.moved = listed = true;
        }
    }

    /// <summary>
    /// Where one panel alone would put the label's top. A panel against the window's top edge (with those stacked on
    /// it) sends it below, one against the bottom edge above, each sliding out after a point past the window's edge;
    /// a panel with room on both sides (the hint line) sends it to the side its point is on, and as the point
    /// crosses the panel the label passes from one side to the other with it. <paramref name="sliding"/> says the
    /// label is on its way out behind the panel.
    /// </summary>
    private float Wanted(in Entry e, Rect r, float height, out bool sliding)
    {
        sliding = false;
        float a = e.anchor.Y, natural = a - e.size.Y * 0.5f;
        float above = r.yMin - Gap - e.size.Y, below = r.yMax + Gap;
        float outerTop = OuterTop(r, e, height), outerBottom = OuterBottom(r, e, height);
        bool atTop = outerTop <= 0f, atBottom = outerBottom >= height;
        if (atTop && atBottom)
        {
            atTop = r.center.Y <= height * 0.5f;
            atBottom = !atTop;
        }
        if (atTop)
        {
            // Past the top it slides out after its point, or after the ground under it while that is still on screen.
            float past = a < 0f ? MathF.Min(0f, MathF.Max(a, e.footY)) : a;
            sliding = past < 0f;
            return MathF.Max(natural, past < 0f ? below + past * SlideOut : below);
        }
        if (atBottom)
        {
            sliding = a > height;
            return MathF.Min(natural, a > height ? above + (a - height) * SlideOut : above);
        }
        if (a <= r.yMin) return MathF.Min(natural, above);
        if (a >= r.yMax) return MathF.Max(natural, below);
        return above + (below - above) * (a - r.yMin) / r.height;
    }

    /// <summary>
    /// Where <paramref name="r"/> (with the panels stacked on it) stands for this label: against the window's top (-1),
    /// its foot (1), or with room on both sides (0).
    /// </summary>
    private int Edge(Rect r, in Entry e, float height)
    {
        bool atTop = OuterTop(r, e, height) <= 0f, atBottom = OuterBottom(r, e, height) >= height;
        if (atTop && atBottom) return r.center.Y <= height * 0.5f ? -1 : 1;
        return atTop ? -1 : atBottom ? 1 : 0;
    }

    /// <summary>
    /// The upper edge of a panel in the upper half together with the panels stacked above it with no room for the
    /// label between them (the pause button over the map button): a point behind any of them is behind the stack.
    /// </summary>
    private float OuterTop(Rect r, in Entry e, float height)
    {
        float edge = r.yMin;
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int p = 0; p < panelCount; p++)
            {
                var o = panels[p];
                if (o.center.Y > height * 0.5f || !Across(e, o.xMin, o.xMax) || o.yMin >= edge || o.yMax < edge - e.size.Y) continue;
                edge = o.yMin;
                grew = true;
            }
        }
        // With no room for the label above the stack, the window's edge is the stack's; so it is when the strip is
        // narrower than the stack is tall (the margin above the top row of buttons, not a place to read a label in).
        return edge <= e.size.Y || edge < r.yMax - edge ? 0f : edge;
    }

    /// <summary>The lower edge of a panel in the lower half and those stacked below it (an upgrade button under its level).</summary>
    private float OuterBottom(Rect r, in Entry e, float height)
    {
        float edge = r.yMax;
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int p = 0; p < panelCount; p++)
            {
                var o = panels[p];
                if (o.center.Y <= height * 0.5f || !Across(e, o.xMin, o.xMax) || o.yMax <= edge || o.yMin > edge + e.size.Y) continue;
                edge = o.yMax;
                grew = true;
            }
        }
        return height - edge <= e.size.Y || height - edge < edge - r.yMin ? height : edge;
    }

    // Side by side counts too, closer than half the label's height (about a space and a half): "50" ending where
    // "LV 1" begins reads as one word, and "STAFF", "0/4" and "COFFEE" on one row as one line.
    private static bool Across(in Entry e, float xMin, float xMax)
    {
        float gap = MathF.Max(Gap, e.size.Y * 0.5f);
        return e.topLeft.X < xMax + gap && e.topLeft.X + e.size.X > xMin - gap;
    }
}
