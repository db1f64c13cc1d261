using System.Numerics;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

/// <summary>
/// A world's labels laid out as the window lays them out in a frame: the head-up display's panels (the tutorial
/// arrow floating; <see cref="panels"/> holds the others), each drawn label at its letter height over the ground under it (measured about as the window's font does: 0.6 of the
/// height a letter, 1.2 a line).
/// </summary>
public sealed class LabelsOnScreen
{
    public readonly LabelLayout layout = new();
    public readonly List<Rect> panels = new();
    public readonly EnabledView<WorldLabel> labels;
    public readonly int width, height;

    public LabelsOnScreen(World world)
    {
        width = world.Screen.width;
        height = world.Screen.height;
        var keepOut = world.Enabled<LabelKeepOut>();
        for (int i = 0; i < keepOut.Count; i++)
            if (keepOut[i] != null)
            {
                layout.AddPanel(keepOut[i].ScreenRect, keepOut[i].floating);
                if (!keepOut[i].floating) panels.Add(keepOut[i].ScreenRect);
            }
        var camera = Camera.main;
        var view = ViewSetup.From(camera);
        labels = world.Enabled<WorldLabel>();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l == null || !l.IsDrawn || l.DisplayText.Length == 0) continue;
            if (l.material != null && l.material.color.a < 0.05f) continue;
            float depth = view.Depth(l.transform.position);
            if (depth <= view.near) continue;
            float px = LabelLayout.LetterHeight(l.size * view.PixelsPerUnit(depth, height), height);
            if (px <= 0f) continue;
            var p = l.transform.position;
            var s = camera.WorldToScreenPoint(p);
            var ground = new Vector3(p.X, 0f, p.Z);
            float foot = p.Y > 0.5f && view.Depth(ground) > view.near ? camera.WorldToScreenPoint(ground).Y : s.Y;
            layout.Add(i, new Vector2(s.X, s.Y), new Vector2(0.6f * px * l.DisplayText.Length, 1.2f * px), px, foot);
        }
    }

    public string Text(in LabelLayout.Entry e) => labels[e.label].DisplayText;

    public bool PointOnScreen(in LabelLayout.Entry e) => e.anchor.X >= 0f && e.anchor.X <= width && e.anchor.Y >= 0f && e.anchor.Y <= height;

    /// <summary>Two labels whose points are on screen and whose boxes cross, as "A at … covers B at …"; null when none.</summary>
    public string FirstCover()
    {
        var entries = layout.Entries;
        for (int a = 0; a < entries.Length; a++)
            for (int b = a + 1; b < entries.Length; b++)
            {
                if (!PointOnScreen(entries[a]) || !PointOnScreen(entries[b])) continue;
                var ra = new Rect(entries[a].topLeft, entries[a].size);
                var rb = new Rect(entries[b].topLeft, entries[b].size);
                if (ra.Overlaps(rb)) return $"\"{Text(entries[a])}\" at {ra} covers \"{Text(entries[b])}\" at {rb}";
            }
        return null;
    }
}
