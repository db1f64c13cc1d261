using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A level's tutorial: the manager (its steps are added by the level file), the screen arrow and the line that
/// names the current step, on a canvas of their own above the interface. The compass rides with the player and is
/// made once with the player (<see cref="Compass"/>).
/// </summary>
public static class TutorialTemplate
{
    public static SceneObject Build(Transform parent, Transform compass, Transform compassArrow, RectTransform arrowSafeArea)
    {
        var o = SceneObject.Create("Tutorial", parent);
        var canvasObject = SceneObject.Create("Tutorial Canvas", o.transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        // The current step in words, at the bottom above the buttons, where the arrow seldom goes; made before the
        // arrow, so the arrow stays on top when they meet.
        var hintObject = SceneObject.Create("Tutorial Hint", canvasObject.transform);
        RectTransform.Of(hintObject).Stretch();
        var panel = SceneObject.Create("Hint Panel", hintObject.transform);
        var back = panel.AddComponent<Image>();
        back.sprite = "panel";
        back.color = new Color(0.09f, 0.1f, 0.13f, 1f);
        back.raycastTarget = false;
        var pr = back.GetComponent<RectTransform>();
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        pr.pivot = new Vector2(0.5f, 0f);
        // Above the upgrade buttons (190 tall, 40 up), which a narrow window brings under the line's ends.
        pr.anchoredPosition = new Vector2(0f, 295f);
        pr.sizeDelta = new Vector2(640f, 90f);
        LabelKeepOut.Mark(pr);
        var line = SceneObject.Create("Hint Text", panel.transform).AddComponent<Text>();
        line.fontSize = 48f;
        line.bold = true;
        line.color = Color.White;
        line.alignment = TextAnchor.MiddleCenter;
        line.raycastTarget = false;
        line.GetComponent<RectTransform>().Stretch();

        // The screen arrow: a root that is placed and turned, and a child that bobs.
        var arrow = SceneObject.Create("Tutorial Arrow", canvasObject.transform);
        var ar = RectTransform.Of(arrow);
        ar.anchorMin = ar.anchorMax = new Vector2(0f, 0f);
        ar.sizeDelta = new Vector2(10f, 10f);
        var arrowLook = SceneObject.Create("Arrow Look", arrow.transform).AddComponent<Image>();
        arrowLook.sprite = "arrow";
        arrowLook.color = Color.FromHex("#FFD23F");
        arrowLook.raycastTarget = false;
        var look = arrowLook.GetComponent<RectTransform>();
        // The arrow sprite points up; turned a quarter clockwise it points along the root's +x, tip on the root.
        look.sizeDelta = new Vector2(110f, 150f);
        look.pivot = new Vector2(0.5f, 1f);
        arrowLook.transform.localRotation = MathUtil.Euler(0f, 0f, -90f);
        // World labels keep off the arrow (it is drawn over them): the box it covers over its whole bob, 40 back from
        // the tip, turned with the root but not bobbing, so the labels beside it stay still.
        var keepOut = RectTransform.Of(SceneObject.Create("Arrow Keep Out", arrow.transform));
        keepOut.anchorMin = keepOut.anchorMax = new Vector2(0.5f, 0.5f);
        keepOut.pivot = new Vector2(1f, 0.5f);
        keepOut.sizeDelta = new Vector2(150f + 40f, 110f);
        LabelKeepOut.Mark(keepOut).floating = true;

        var manager = o.AddComponent<OnboardingManager>();
        manager.arrow = arrow.transform;
        manager.compass = compass;
        manager.compassArrow = compassArrow;
        manager.minCompassDistance = 8f;
        // Clear of the money counter, the buttons and the hint line; the whole arrow (150 long, 110 wide) fits inside.
        manager.arrowSafeArea = arrowSafeArea;
        manager.arrowMargin = 60f;
        manager.arrowLength = 150f;

        var hint = hintObject.AddComponent<TutorialHint>();
        hint.manager = manager;
        hint.panel = panel;
        hint.label = line;
        return o;
    }

    /// <summary>
    /// The compass at the player's feet, under the model, so it hides with the figure when the player dies (it
    /// turns in world space, whatever way the model faces). Returns the compass and its arrow.
    /// </summary>
    public static (Transform compass, Transform arrow) Compass(PlayerController player)
    {
        var compass = SceneObject.Create("Compass", player.character, new Vector3(0f, 0.05f, 0f));
        var pointer = SceneObject.Create("Compass Arrow", compass.transform, new Vector3(0f, 0f, 1.1f));
        var tip = SceneObject.Create("Compass Tip", pointer.transform);
        tip.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        MeshRenderer.Add(tip, PrimitiveShape.Cone, Color.FromHex("#FFD23F"), new Vector3(0.45f, 0.6f, 0.2f)).castShadow = false;
        compass.transform.localScale = Vector3.Zero;
        return (compass.transform, pointer.transform);
    }
}
