using System.Numerics;
using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// The window's placing of world labels for one frame of level 1's camp at 540 × 960: every drawn label projected,
/// sized (a fixed advance stands in for the font) and kept off the head-up display's panels, as the window does after
/// each frame (the world is not stepped here: this is the layout's own cost).
/// </summary>
public sealed class LabelLayoutBenchmark : IBenchmark
{
    private HeadlessHost host;
    private readonly LabelLayout layout = new();

    public string Name => "desktop: world labels placed, level 1 camp 540x960";

    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Screen.width = 540;
        host.World.Screen.height = 960;
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadScene(GameScenes.DefaultIndex);
        // Past the intro, so the player's camera frames the camp with the tower under the money counter.
        host.Step(60 * 14);
    }

    public void Run()
    {
        var world = host.World;
        var camera = Camera.main;
        var view = ViewSetup.From(camera);
        int height = world.Screen.height;
        layout.Clear();
        var panels = world.Enabled<LabelKeepOut>();
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] != null) layout.AddPanel(panels[i].ScreenRect, panels[i].floating);
        var labels = world.Enabled<WorldLabel>();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l == null || !l.IsDrawn) continue;
            float depth = view.Depth(l.transform.position);
            if (depth <= view.near) continue;
            float px = LabelLayout.LetterHeight(l.size * view.PixelsPerUnit(depth, height), height);
            if (px <= 0f) continue;
            var s = camera.WorldToScreenPoint(l.transform.position);
            int letters = l.showNumber ? 3 : l.text.Length;
            layout.Add(i, new Vector2(s.X, s.Y), new Vector2(0.6f * px * letters, 1.2f * px), px);
        }
        layout.Place(world.Screen.width, height);
    }

    public void Cleanup() => host.Dispose();
}
