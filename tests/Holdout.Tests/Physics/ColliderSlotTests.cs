using System.Numerics;
using Holdout.Runtime;
using PhysicsApi = Holdout.Runtime.Physics;

namespace Holdout.Tests.Physics;

/// <summary>
/// The physics keeps each collider's shape, settings and grid place in arrays by slot; a collider that leaves gives
/// its slot to the last one. What moves to another slot must keep its pairs, shape and settings, and what left must
/// not be seen through the slot it gave up.
/// </summary>
public class ColliderSlotTests
{
    private static readonly List<string> log = new();

    private sealed class Recorder : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"enter {other.gameObject.name}");
        protected internal override void OnTriggerExit(Collider other) => log.Add($"exit {other.gameObject.name}");
    }

    private sealed class Walker : Behaviour, IPhysicsMover { }

    public ColliderSlotTests() { log.Clear(); Log.ToStandardError = false; }

    private static string HitAt(Vector3 at)
        => PhysicsApi.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) ? hit.collider.gameObject.name : null;

    private static BoxCollider Box(string name, Vector3 at, Transform parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.transform.position = at;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void AColliderTakingTheSlotOfOneThatLeftKeepsItsPairShapeAndSettings()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var zone = Box("zone", new Vector3(0, 0, 0));
        zone.size = new Vector3(4, 2, 4);
        zone.isTrigger = true;
        zone.gameObject.AddComponent<Recorder>();
        var gone = Box("gone", new Vector3(20, 0, 0));
        gone.size = new Vector3(8, 1, 1);
        var walker = SceneObject.Create("walker", null, new Vector3(1, 0, 0));
        walker.AddComponent<Walker>();
        var sensor = SceneObject.Create("sensor", walker.transform, Vector3.Zero).AddComponent<SphereCollider>();
        sensor.radius = 0.5f;
        sensor.isTrigger = true;
        host.Step(2);
        Assert.Equal(new[] { "enter sensor" }, log);
        int slot = gone.slot;

        // The last collider (the walker's sensor) takes the slot of the one that leaves.
        gone.enabled = false;
        Assert.Equal(slot, sensor.slot);
        host.Step(3);
        Assert.Equal(new[] { "enter sensor" }, log);
        Assert.Null(HitAt(new Vector3(20, 0, 0)));
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), gone.bounds.center) < 1e-4f);

        // Its moves and settings are its own in the new slot: walked out it leaves the zone, grown it meets it again.
        walker.transform.position = new Vector3(2.8f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "enter sensor", "exit sensor" }, log);
        sensor.radius = 1.5f;
        host.Step();
        Assert.Equal(new[] { "enter sensor", "exit sensor", "enter sensor" }, log);
        Assert.Equal("sensor", HitAt(new Vector3(4f, 0, 0)));

        // Back again, the one that left is found where it stood and its slot is its own.
        gone.enabled = true;
        host.Step();
        Assert.Equal("gone", HitAt(new Vector3(20, 0, 0)));
        Assert.Equal("sensor", HitAt(new Vector3(4f, 0, 0)));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ALevelOfMoreCollidersThanTheArraysFirstHoldStillPairsAndAnswersQueries()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 1500; i++) boxes.Add(Box("box " + i, new Vector3(i % 50 * 3f, 0, i / 50 * 3f + 10f)));
        // One of them becomes a trigger after it came in, and a mover's solid body, later than all, stands in it.
        var zone = boxes[3];
        zone.size = new Vector3(2, 2, 2);
        zone.isTrigger = true;
        zone.gameObject.AddComponent<Recorder>();
        var walker = Box("walker", zone.transform.position);
        walker.gameObject.AddComponent<Walker>();
        // A late solid box grows.
        var grown = boxes[1200];
        grown.size = new Vector3(2.5f, 1, 1);
        host.Step(2);
        Assert.Equal(new[] { "enter walker" }, log);
        Assert.Equal("box 1200", HitAt(grown.transform.position + new Vector3(1.1f, 0, 0)));

        // The first box goes: the walker's body takes its slot and stays in the zone without a word.
        boxes[0].enabled = false;
        host.Step(2);
        Assert.Equal(new[] { "enter walker" }, log);
        Assert.Null(HitAt(new Vector3(0, 0, 10)));
        Assert.Equal("box 7", HitAt(new Vector3(21, 0, 10)));
        walker.transform.position += new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal(new[] { "enter walker", "exit walker" }, log);
    }

    [Fact]
    public void AReparentedColliderKeepsItsWorldPoseAndFollowsItsNewParentOnly()
    {
        using var host = new HeadlessHost();
        var from = SceneObject.Create("from", null, new Vector3(2, 0, 0));
        from.transform.localScale = new Vector3(2, 1, 2);
        var to = SceneObject.Create("to", null, new Vector3(-3, 1, 4));
        to.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        to.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var box = Box("box", new Vector3(3, 0, 1), from.transform);
        var t = box.transform;
        host.Step();
        Vector3 p = t.position, s = t.lossyScale, size = box.bounds.size;
        var r = t.rotation;

        t.SetParent(to.transform, true);
        Assert.True(Vector3.Distance(p, t.position) < 1e-4f);
        Assert.True(Vector3.Distance(s, t.lossyScale) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(r, t.rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(size, box.bounds.size) < 1e-4f);

        // The old parent's moves no longer carry it; the new one's do, and a query finds it where it went.
        from.transform.position = new Vector3(20, 0, 0);
        host.Step();
        Assert.True(Vector3.Distance(p, t.position) < 1e-4f);
        to.transform.position += new Vector3(0, 0, 10);
        Assert.True(Vector3.Distance(p + new Vector3(0, 0, 10), t.position) < 1e-4f);
        Assert.Equal("box", HitAt(p + new Vector3(0, 0, 10)));
        Assert.Null(HitAt(p));
    }
}
