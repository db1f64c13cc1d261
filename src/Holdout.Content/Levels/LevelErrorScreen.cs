/*
 * Builds a small scene of its own: a camera that supplies the background colour, and an overlay
 * canvas whose single text holds the title and the messages. Build returns that text.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>What the window shows instead of the game when a level file has a mistake: the messages, in plain words.</summary>
public static class LevelErrorScreen
{
    public const string Title = "The game cannot start: a level file has a mistake";

    public static Text Build(IReadOnlyList<string> errors)
    {
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#2B2F36");

        var o = SceneObject.Create("Level Errors");
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var text = SceneObject.Create("Message", o.transform).AddComponent<Text>();
        // Blank lines set the title and the messages apart; an empty list leaves the title alone.
        text.text = Title + "\n\n" + string.Join("\n\n", errors);
        text.fontSize = 40f;
        text.color = Color.FromHex("#FFE3B3");
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = false;
        var r = text.GetComponent<RectTransform>();
        r.Stretch();
        r.offsetMin = new Vector2(60f, 60f);
        // Negative values pull the top right corner inwards. On the 1080 by 1920 reference the
        // text area becomes 960 by 1740.
        r.offsetMax = new Vector2(-60f, -120f);
        return text;
    }
}
