/*
 * Builds canvases and elements for the interface tests, simulates clicks and compares rectangles.
 * Rect is the base that Add and Fill extend: it creates the object with its RectTransform, and
 * they put the wanted component on top.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

/// <summary>Small builders for interface test scenes.</summary>
internal static class UiScene
{
    public static Canvas Overlay(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        // With match 0 the scale follows the width, so a 1080 wide screen gives scale 1 and canvas
        // units equal pixels.
        canvas.sortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An element anchored at a point of its parent (y up), with its pivot there.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = SceneObject.Create(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors at one point, sizeDelta is the element's actual size and the position
        // is the offset of its pivot from that point.
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The RectTransform must come first: a component such as Image brings its own, and adding
    /// another afterwards throws.
    /// </summary>
    public static T Add<T>(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
        => Rect(parent, name, anchor, position, size).gameObject.AddComponent<T>();

    /// <summary>An image that fills its parent.</summary>
    public static Image Fill(Component parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Press, move and release each get their own step, so the event system sees them as separate
    /// states. Without an up point the release happens where the press did.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 down, Vector2? up = null)
    {
        host.PointerDown(down);
        host.Step();
        host.PointerMove(up ?? down);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The tolerance is inclusive and applies to each value separately; a NaN fails the
        // comparison.
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
                    && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
