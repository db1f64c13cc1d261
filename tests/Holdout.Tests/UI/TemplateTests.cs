/*
 * Checks that widgets copied from a template work on their own, and that an object holds a single
 * RectTransform. The first test builds a button with image and label as a template, instantiates
 * it twice under a canvas, and clicks each copy to see which listeners run. The second tries to
 * add a second rectangle and expects an exception.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class TemplateTests
{
    public TemplateTests() => Log.ToStandardError = false;

    [Fact]
    public void CopiedWidgetsKeepTheirRectanglesAndWiringButNotListeners()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var template = SceneObject.CreateTemplate("Slot");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        var image = template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.targetGraphic = image;
        var label = UiScene.Add<Text>(template.transform.GetComponent<RectTransform>(), "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        label.text = "Buy";
        int templateClicks = 0;
        // This listener is added before copying, so a copy that carried it along would raise the
        // template's count when clicked.
        button.onClick.AddListener(() => templateClicks++);
        host.Step();
        Assert.Empty(host.World.Interface.GetDrawList()[0].Items.ToArray()); // a template is never drawn

        // Instantiating the Button copies its whole object, children included, and returns the
        // Button of the copy.
        var left = EngineObject.Instantiate(button, canvas.transform);
        var right = EngineObject.Instantiate(button, canvas.transform);
        right.rectTransform.anchoredPosition = new Vector2(300, 0);
        int leftClicks = 0, rightClicks = 0;
        left.onClick.AddListener(() => leftClicks++);
        right.onClick.AddListener(() => rightClicks++);
        host.Step();

        Assert.Single(left.GetComponents<RectTransform>());
        // The reference must point at the copy's own image, not at the template's.
        Assert.Same(left.GetComponent<Image>(), left.targetGraphic);
        Assert.Equal("Buy", left.GetComponentInChildren<Text>().text);
        // Shifted 300 from the centre, the right copy covers x 740..940, clear of the left one at
        // 440..640.
        UiScene.AssertRect(new Rect(740, 910, 200, 100), right.rectTransform.WorldRect);

        UiScene.Click(host, new Vector2(840, 960));
        Assert.Equal((0, 1, 0), (leftClicks, rightClicks, templateClicks));
        UiScene.Click(host, new Vector2(540, 960));
        Assert.Equal((1, 1, 0), (leftClicks, rightClicks, templateClicks));
    }

    [Fact]
    public void SecondRectangleOnAnObjectIsRefused()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        // Adding an Image already brings a RectTransform, so the explicit one below would be the
        // second.
        o.AddComponent<Image>();
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<RectTransform>());
        Assert.Single(o.GetComponents<RectTransform>());
    }
}
