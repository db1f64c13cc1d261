using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Runtime;

public enum InterfaceDrawKind { Image, Text }

/// <summary>Up to eight points of a filled image's visible part, as a fan around the first point.</summary>
[InlineArray(8)]
public struct FillPolygon
{
    private Vector2 point;
}

/// <summary>
/// One graphic ready to draw: where it is on screen (pixels, top left origin, y down), its colour with the canvas
/// groups' alpha applied, and what it shows. The front end needs no layout rules to draw it.
/// </summary>
public struct InterfaceDrawItem
{
    public InterfaceDrawKind kind;
    public Graphic graphic;

    /// <summary>Corners on screen as drawn (after rotation and scale).</summary>
    public Vector2 topLeft, topRight, bottomRight, bottomLeft;
    /// <summary>The unrotated box: centre and size in pixels, and the clockwise rotation on screen in degrees.</summary>
    public Vector2 center, size;
    public float rotation;
    /// <summary>The axis-aligned bounds of the corners.</summary>
    public Rect bounds;
    /// <summary>Colour after tint and the canvas groups' alpha.</summary>
    public Color color;

    /// <summary>On a world-space canvas: the corners in the world, and the distance from the camera.</summary>
    public bool inWorld;
    public Vector3 worldTopLeft, worldTopRight, worldBottomRight, worldBottomLeft;
    public float cameraDistance;

    // ---- images ----
    /// <summary>The sprite name, or null for a plain rectangle.</summary>
    public string sprite;
    public Image.Type imageType;
    /// <summary>True when only part of the image shows: draw <see cref="fillPolygon"/> instead of the whole box.</summary>
    public bool filled;
    public Image.FillMethod fillMethod;
    public float fillAmount;
    /// <summary>The visible part on screen; a fan around point 0 with <see cref="fillPointCount"/> points (0 when nothing shows).</summary>
    public FillPolygon fillPolygon;
    public int fillPointCount;

    // ---- text ----
    public string text;
    /// <summary>Font size in screen pixels.</summary>
    public float fontSize;
    public TextAnchor alignment;
    public bool bold, outline, wrap;
    public Color outlineColor;
    public float lineSpacing;
    /// <summary>Draw a text caret after the last character (a focused input field, blinking).</summary>
    public bool caret;
}

/// <summary>The graphics of one canvas in drawing order (first drawn first, under the later ones).</summary>
public sealed class CanvasDrawList
{
    internal readonly List<InterfaceDrawItem> items = new(64);
    internal readonly List<HitEntry> hits = new(32);
    internal bool hasLayout;
    internal int lastStamp = -1;
    internal int structureHash, layoutHash;

    public Canvas canvas { get; internal set; }
    public RenderMode renderMode { get; internal set; }
    public int sortingOrder { get; internal set; }
    /// <summary>Screen pixels per canvas unit (1 for world space).</summary>
    public float scaleFactor { get; internal set; }

    public int Count => items.Count;
    public ReadOnlySpan<InterfaceDrawItem> Items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
    public InterfaceDrawItem this[int index] => items[index];
}

internal struct HitEntry
{
    public Graphic graphic;
    public RectTransform rect;
    public int depth;
}
