using System.Numerics;

namespace Holdout.Runtime;

/// <summary>Conversions between screen pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a rectangle's local space (canvas units, y up, pivot at the origin) under a screen point
    /// (pixels, top left origin). The camera is taken from the canvas; the argument is accepted for familiarity.
    /// False when a world-space canvas is not under the point.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null || rect.gameObject == null) return false;
        rect.Fresh();
        var canvas = rect.canvas;
        if (canvas == null || !rect.invertible) return false;
        if (!canvas.ScreenToCanvas(screenPoint, out var cp, out _)) return false;
        localPoint = Vector2.Transform(cp, rect.fromCanvas);
        return true;
    }

    /// <summary>True when a screen point lies inside the rectangle as laid out.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.cachedRect.Contains(local);
}
