/*
 * Checks what a raycast through overlapping canvases returns: which elements, and in which order.
 * Build makes one fixed scene of two canvases, and each case of the theory changes a single thing
 * in it before casting at the screen centre. The last test strips the scene down to the button and
 * probes just inside and outside its edges.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class HitTestTests
{
    public HitTestTests() => Log.ToStandardError = false;

    private sealed class Scene
    {
        public Canvas lower, upper;
        public Image lowerImage, panel;
        public Button button;
        public CanvasGroup group;
    }

    // Screen 1080 × 1920 at scale 1: a full-screen image on canvas 0; on canvas 5 (made first, so order must come
    // from the sorting order) a panel with a group, and a button in its centre.
    private static Scene Build()
    {
        var s = new Scene();
        s.upper = UiScene.Overlay("upper", sortingOrder: 5);
        s.lower = UiScene.Overlay("lower", sortingOrder: 0);
        s.lowerImage = UiScene.Fill(s.lower, "Lower");
        s.panel = UiScene.Fill(s.upper, "Panel");
        s.group = s.panel.gameObject.AddComponent<CanvasGroup>();
        s.button = UiScene.Add<Button>(s.panel, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        s.button.gameObject.AddComponent<Image>();
        return s;
    }

    /// <summary>
    /// The expected names run from topmost down: the canvas with the higher sorting order first,
    /// and within a canvas a child before the parent it covers.
    /// </summary>
    [Theory]
    [InlineData("nothing", "Button,Panel,Lower")]
    [InlineData("group lets through", "Lower")]
    [InlineData("button hidden", "Panel,Lower")]
    [InlineData("button image no target", "Panel,Lower")]
    [InlineData("upper canvas off", "Lower")]
    [InlineData("canvas inside switched off", "Panel,Lower")]
    [InlineData("lower canvas on top", "Lower,Button,Panel")]
    public void TopmostFirstAndBlocking(string change, string expected)
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var s = Build();
        // The only layout pass comes before the change, so the raycast must honour the new state
        // without another step.
        host.Step();
        switch (change)
        {
            // The button is a child of the panel, so the panel's group takes both out of the
            // raycast.
            case "group lets through": s.group.blocksRaycasts = false; break;
            case "button hidden": s.button.gameObject.SetActive(false); break; // same frame: no layout pass in between
            case "button image no target": s.button.GetComponent<Image>().raycastTarget = false; break;
            case "upper canvas off": s.upper.enabled = false; break;
            // The nested canvas sits on the button itself, so switching it off removes the button
            // but not the panel around it.
            case "canvas inside switched off": s.button.gameObject.AddComponent<Canvas>().enabled = false; break;
            case "lower canvas on top": s.lower.sortingOrder = 10; break;
        }
        var results = new List<RaycastResult>();
        host.World.Interface.EventSystem.RaycastAll(new Vector2(540, 960), results);
        Assert.Equal(expected, string.Join(",", results.Select(r => r.gameObject.name)));
        Assert.All(results, r => Assert.Equal(RectTransform.UiLayer, r.layer));
    }

    [Fact]
    public void OnlyPointsInsideTheRectangleHit()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var s = Build();
        s.panel.gameObject.SetActive(false);
        s.lower.enabled = false;
        var b = s.button.gameObject;
        // Under the inactive panel the button would be inactive too, so it moves to the canvas.
        // Passing false keeps its local values, which centre it again at x 440..640 and y
        // 910..1010.
        b.transform.SetParent(s.upper.transform, false);
        host.Step();
        var results = new List<RaycastResult>();
        var es = EventSystem.current;
        // One pixel inside the upper left corner hits; one pixel past the left or the bottom edge
        // misses.
        es.RaycastAll(new Vector2(441, 911), results);
        Assert.Single(results);
        es.RaycastAll(new Vector2(439, 960), results);
        Assert.Empty(results);
        es.RaycastAll(new Vector2(540, 1011), results);
        Assert.Empty(results);
    }
}
