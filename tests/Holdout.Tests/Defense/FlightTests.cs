/*
 * Checks that GeneratorController carries an item to a moving target in its fixed flight time and
 * reports the landing even when the item is destroyed on the way.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Defense;

public class FlightTests
{
    private sealed class Landings : IFlightLanding
    {
        /// <summary>
        /// Keeps the world time with each landing so that the flight's duration can be checked.
        /// </summary>
        public readonly List<(Transform instance, int tag, float at)> landed = new();
        public void OnFlightLanded(Transform instance, int tag) => landed.Add((instance, tag, World.Current.Time.time));
    }

    [Fact]
    public void AFlightLandsOnItsMovingTargetAfterItsTimeAndALostItemStillReportsItsLanding()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        var generator = new SceneObject("Flights").AddComponent<GeneratorController>();
        var from = SceneObject.Create("From", null, new Vector3(0f, 1f, 0f)).transform;
        var to = SceneObject.Create("To", null, new Vector3(4f, 2f, 0f)).transform;
        var box = SceneObject.Create("Box", null, Vector3.Zero).transform;
        var lost = SceneObject.Create("Lost", null, Vector3.Zero).transform;
        var landings = new Landings();
        host.Step();
        float start = host.World.Time.time;
        // The tags 7 and 9 tell the two landings apart later.
        generator.Fly(box, from, to, landings, 7);
        generator.Fly(lost, from, to, landings, 9);
        host.Step(5);
        // Both changes come five steps into the flight: one item disappears, and the target moves
        // 3 units along z.
        EngineObject.Destroy(lost.gameObject);
        to.position = new Vector3(4f, 2f, 3f);
        host.StepSeconds(1f);
        Assert.Equal(2, landings.landed.Count);
        // The lost item is reported with a dead instance, so a receiver must check IsAlive before
        // using it.
        Assert.Contains(landings.landed, l => l.tag == 9 && !l.instance.IsAlive());
        var (instance, tag, at) = landings.landed.Single(l => l.tag == 7);
        Assert.Same(box, instance);
        // Landings fall on whole frames, hence the small margin around FlightTime.
        Assert.InRange(at - start, GeneratorController.FlightTime - 0.02f, GeneratorController.FlightTime + 0.05f);
        Assert.True(Vector3.Distance(box.position, to.position) < 1e-3f, $"landed at {box.position}");
    }
}
