/*
 * Opens the demo scene in a headless host, steps it once so that its objects can be looked up, and
 * checks its camera, shapes, label and moving object.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Tests.Desktop;

public class DemoSceneTests
{
    [Fact]
    public void BuildsACameraShapesAndALabelAndTheMoverMoves()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        GameScenes.Open(world, DemoScene.BuildIndex);
        host.Step();

        Assert.NotNull(world.Cameras.Main);
        var shapes = world.FindAll<MeshRenderer>();
        Assert.Contains(shapes, r => r.shape == PrimitiveShape.Plane);
        Assert.True(shapes.Select(r => r.shape).Distinct().Count() >= 5);
        Assert.Contains(world.FindAll<WorldLabel>(), l => l.text == "Holdout");

        // The red box marks +X and the blue one +Z, and both are in front of the camera.
        var cam = world.Cameras.Main;
        var red = world.FindByName("Red Box").transform.position;
        var blue = world.FindByName("Blue Box").transform.position;
        // Right of the screen's middle means X above half the width, which would fail if the view
        // were mirrored.
        Assert.True(cam.WorldToScreenPoint(red).X > world.Screen.width / 2f);
        Assert.True(cam.WorldToScreenPoint(blue).Z > cam.WorldToScreenPoint(red).Z);

        var mover = world.FindByName("Mover").transform;
        var before = mover.position;
        // Half a second of stepping must carry the mover over 0.1 units; distance is used, so the
        // direction does not matter.
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(before, mover.position) > 0.1f);
    }
}
