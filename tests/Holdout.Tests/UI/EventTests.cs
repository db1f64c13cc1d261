/*
 * Drives the interface event system in a headless host and checks which handler calls come out and
 * in what order. Two tests put a Probe on a centred panel, feed it a simulated pointer and compare
 * the list it has filled. The third sends no pointer input: it queries raycasts and the draw list
 * directly for a canvas standing in the 3D world.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.UI;

public class EventTests
{
    public EventTests() => Log.ToStandardError = false;

    /// <summary>
    /// Each callback appends one word to a shared list, so both the calls and their order can be
    /// compared. A drag also records its rounded horizontal delta, which shows how the movement was
    /// split into steps.
    /// </summary>
    private sealed class Probe : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> seen = new();
        public void OnPointerEnter(PointerEventData e) => seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => seen.Add("exit");
        public void OnPointerDown(PointerEventData e) => seen.Add("down");
        public void OnPointerUp(PointerEventData e) => seen.Add("up");
        public void OnPointerClick(PointerEventData e) => seen.Add("click");
        public void OnBeginDrag(PointerEventData e) => seen.Add("begin");
        public void OnDrag(PointerEventData e) => seen.Add($"drag {e.delta.X:0}");
        public void OnEndDrag(PointerEventData e) => seen.Add("end");
    }

    [Fact]
    public void EventsReachTheHandlerAboveTheHitImageInOrder()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        // Centred on 1080 × 1920, the panel covers x 340..740 and y 760..1160, so (10, 10) lies
        // outside it and (500, 960) inside.
        var panel = UiScene.Add<Probe>(canvas, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        UiScene.Fill(panel, "face"); // the panel has no graphic of its own: its child takes the hits
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.Empty(panel.seen);

        host.PointerMove(new Vector2(500, 960));
        host.Step();
        host.Drag(new Vector2(500, 960), new Vector2(560, 960), 3); // two pixels under the threshold would not start it
        host.PointerUp();
        host.Step();
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        // 60 px in 3 moves gives three deltas of 20. The release reports up, then click, then end:
        // a drag released over the pressed panel still counts as a click.
        Assert.Equal(new[] { "enter", "down", "begin", "drag 20", "drag 20", "drag 20", "up", "click", "end", "exit" }, panel.seen);
    }

    [Fact]
    public void SmallMovesDoNotStartADragAndDisablingMidPressCleansUp()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        var canvas = UiScene.Overlay();
        var panel = UiScene.Add<Probe>(canvas, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<Image>();
        // Three moves of 1 px stay below the drag threshold. Drag leaves the button down, so the
        // press is still open when the event system is switched off.
        host.Drag(new Vector2(540, 960), new Vector2(543, 960), 3);
        Assert.DoesNotContain("begin", panel.seen);
        host.World.Interface.EventSystem.enabled = false;
        // Disabling sends up and exit at once, with no host step in between, and no click.
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, panel.seen);
        // The real release arrives after that cleanup and must not produce a second up.
        host.PointerUp();
        host.Step();
        Assert.Equal(4, panel.seen.Count);
    }

    [Fact]
    public void WorldSpaceCanvasIsHitThroughTheCamera()
    {
        using var host = new HeadlessHost(width: 1000, height: 1000);
        var cam = SceneObject.Create("camera", null, new Vector3(0, 0, -10)).AddComponent<Camera>();
        cam.fieldOfView = 90f; // 10 units away the view is 20 units tall: 50 px per unit
        var o = new SceneObject("board");
        var canvas = o.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // Adding the Canvas has already given the object its RectTransform, so it is fetched here,
        // not added.
        var root = o.GetComponent<RectTransform>();
        root.sizeDelta = new Vector2(4, 2);
        var button = UiScene.Fill(canvas, "button");
        host.Step();

        var results = new List<RaycastResult>();
        // At 50 px per unit the 4 × 2 board spans x 400..600 and y 450..550, so the screen centre
        // hits it and x 620 misses.
        EventSystem.current.RaycastAll(new Vector2(500, 500), results);
        Assert.Equal("button", Assert.Single(results).gameObject.name);
        Assert.Equal(10f, results[0].distance, 3);
        // RaycastAll replaces what the list held, so the earlier hit must be gone.
        EventSystem.current.RaycastAll(new Vector2(620, 500), results);
        Assert.Empty(results);
        UiScene.AssertRect(new Rect(400, 450, 200, 100), button.rectTransform.WorldRect, 0.5f);

        var item = host.World.Interface.GetDrawList()[0][0];
        Assert.True(item.inWorld);
        // World y points up, so a 4 × 2 board centred on the origin has its top left corner at
        // (-2, 1, 0).
        Assert.Equal(new Vector3(-2, 1, 0), item.worldTopLeft);

        // Turned away behind the camera, the board is neither hit nor drawn.
        o.transform.position = new Vector3(0, 0, -20);
        host.Step();
        EventSystem.current.RaycastAll(new Vector2(500, 500), results);
        Assert.Empty(results);
        Assert.Equal(0, host.World.Interface.GetDrawList()[0].Count);
    }
}
