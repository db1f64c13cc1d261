using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The look of the interface's panels, labels and buttons, shared by the menus and popups.</summary>
public static class UiKit
{
    public static readonly Color Card = Color.FromHex("#27303B");
    public static readonly Color CardEdge = Color.FromHex("#3A4654");
    public static readonly Color Dim = new(0.04f, 0.05f, 0.08f, 0.62f);
    public static readonly Color Green = Color.FromHex("#2F9E5B");
    public static readonly Color Blue = Color.FromHex("#3E7CB1");
    public static readonly Color Red = Color.FromHex("#C2453D");
    public static readonly Color Grey = Color.FromHex("#5F6A75");
    public static readonly Color HintText = Color.FromHex("#FFB3A8");

    /// <summary>A rectangle anchored at a point of its parent (y up), with its pivot there.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(SceneObject.Create(name, parent));
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string sprite = "panel")
    {
        var image = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = SceneObject.Create(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.color = Color.White;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.GetComponent<RectTransform>().Stretch();
        return label;
    }

    /// <summary>A button face in a colour, lighter under the pointer, darker while pressed, grey when it cannot be pressed.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 54f)
    {
        var face = Panel(parent, name, anchor, position, size, Color.White);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = Colors(color);
        if (!string.IsNullOrEmpty(caption)) Label(face.transform, "Caption", caption, fontSize);
        return button;
    }

    public static ColorBlock Colors(Color color) => new()
    {
        normalColor = color,
        highlightedColor = Color.Lerp(color, Color.White, 0.15f),
        pressedColor = Color.Lerp(color, Color.Black, 0.3f),
        selectedColor = color,
        disabledColor = new Color(0.45f, 0.48f, 0.5f, 0.9f),
        colorMultiplier = 1f,
    };

    /// <summary>
    /// A popup's frame: a full-window dimmer that takes every press (its overlay group) and a card in the middle with
    /// a title and a close cross in its corner. Returns the group, the card and the close button.
    /// </summary>
    public static (CanvasGroup overlay, RectTransform card, Button close) PopupFrame(Transform parent, string name, string title, Vector2 cardSize)
    {
        var frame = SceneObject.Create(name, parent);
        RectTransform.Of(frame).Stretch();
        var overlay = frame.AddComponent<CanvasGroup>();
        var dim = SceneObject.Create("Dim", frame.transform).AddComponent<Image>();
        dim.color = Dim;
        dim.GetComponent<RectTransform>().Stretch();
        var edge = Panel(frame.transform, "Card Edge", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize + new Vector2(12f, 12f), CardEdge);
        edge.raycastTarget = false;
        var card = Panel(frame.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize, Card).GetComponent<RectTransform>();
        var heading = Rect(card.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(cardSize.X - 200f, 110f));
        Label(heading.transform, "Text", title, 72f);
        var close = Button(card.transform, "Close", "", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(110f, 110f), Grey);
        var cross = Panel(close.transform, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f), Color.White, "close");
        cross.raycastTarget = false;
        // A card taller than a wide, low window shrinks to fit it.
        var fit = frame.AddComponent<PopupFit>();
        fit.area = RectTransform.Of(frame);
        fit.size = cardSize + new Vector2(12f, 12f);
        fit.parts.Add(card);
        fit.parts.Add(edge.GetComponent<RectTransform>());
        return (overlay, card, close);
    }
}
