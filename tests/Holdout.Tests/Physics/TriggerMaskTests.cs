/*
 * Checks that two overlapping trigger colliders pair only when each side's triggerMask holds the
 * bit of the other side's layer. Sensor builds a moving trigger sphere with a Counter that records
 * the name of each collider it gets a stay for, and the tests step a headless host and compare
 * those names. Stay first comes on the step after enter, so a new overlap needs two steps before
 * it is heard.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;
using PhysicsApi = Holdout.Runtime.Physics;

namespace Holdout.Tests.Physics;

public class TriggerMaskTests
{
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Stay repeats while an overlap lasts, so names pile up; tests use Distinct() or clear the
        /// list before the part they check.
        /// </summary>
        public readonly List<string> heard = new();
        protected internal override void OnTriggerStay(Collider other) => heard.Add(other.gameObject.name);
    }

    private sealed class Walker : Behaviour, IPhysicsMover { }

    private static (SceneObject o, Counter c) Sensor(string name, Vector3 at, int layer, int mask)
    {
        var o = SceneObject.Create(name, null, at);
        o.Layer = layer;
        var s = o.AddComponent<SphereCollider>();
        s.isTrigger = true;
        // Radius 2 exceeds the spacing of about one unit, so the spheres all overlap and only
        // masks can keep them apart.
        s.radius = 2f;
        s.triggerMask = mask;
        o.AddComponent<Walker>();
        return (o, o.AddComponent<Counter>());
    }

    [Fact]
    public void ATriggerPairsOnlyWithTheLayersBothSidesListenFor()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(frameTime: 0.02f);
        const int crowd = 13;
        // Two sensors of one crowd that ignore their own layer, and a target on the default layer.
        var (_, a) = Sensor("a", Vector3.Zero, crowd, ~(1 << crowd));
        var (_, b) = Sensor("b", new Vector3(1f, 0f, 0f), crowd, ~(1 << crowd));
        var (_, t) = Sensor("target", new Vector3(0.5f, 0f, 0.5f), 0, -1);
        // One that the target does not listen for.
        var (_, deaf) = Sensor("deaf", new Vector3(0f, 0f, 1f), 0, 1 << 7);
        // The deaf sensor accepts only layer 7, while the others are on 13 and 0, so it pairs with
        // nobody even though their masks accept its layer 0.
        host.Step(2);
        Assert.Equal(new[] { "target" }, a.heard.Distinct());
        Assert.Equal(new[] { "target" }, b.heard.Distinct());
        Assert.Equal(new[] { "a", "b" }, t.heard.Distinct().OrderBy(n => n));
        Assert.Empty(deaf.heard);
    }

    [Fact]
    public void AMaskOrLayerChangedWhileTouchingCountsFromTheNextStep()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (_, sensor) = Sensor("sensor", Vector3.Zero, 0, -1);
        // A zone that stands still and does not listen for the sensor's layer at first.
        var target = SceneObject.Create("target", null, new Vector3(1f, 0f, 0f));
        target.SetActive(false);
        target.Layer = 7;
        var zone = target.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // ~1 clears only bit 0, the sensor's layer. The sensor's own mask of -1 accepts layer 7,
        // so this one-sided refusal is what blocks the pair.
        zone.triggerMask = ~1;
        target.SetActive(true);
        host.Step(2);
        Assert.Empty(sensor.heard);

        zone.triggerMask = -1;
        host.Step(2);
        Assert.Contains("target", sensor.heard);

        var s = sensor.GetComponent<SphereCollider>();
        // Mask and layer change together between steps: 1 << 9 drops layer 7, but the target is on
        // 9 by the time they are compared, so the stays go on.
        s.triggerMask = 1 << 9;
        target.Layer = 9;
        sensor.heard.Clear();
        host.Step(2);
        Assert.Contains("target", sensor.heard);

        target.Layer = 7;
        // One step lets the pair end, since 1 << 9 lacks bit 7; only then is the list cleared.
        host.Step(1);
        sensor.heard.Clear();
        host.Step(2);
        Assert.Empty(sensor.heard);
    }

    [Fact]
    public void AWalkersSensorHearsThePlayerAndZonesButNoOtherWalker()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var first = WalkerTemplate.Build(null, "first", "zombie", Vector3.Zero, sensorRadius: 1.5f);
        WalkerTemplate.Build(null, "second", "zombie", new Vector3(1f, 0f, 0f), sensorRadius: 1.5f);
        var heard = first.GetComponentInChildren<SphereCollider>().gameObject.AddComponent<Counter>();
        var player = SceneObject.Create("player", null, new Vector3(0f, 0f, 1f));
        var body = player.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        player.AddComponent<Walker>();
        var zone = SceneObject.Create("zone", null, new Vector3(-1f, 0.5f, 0f)).AddComponent<BoxCollider>();
        zone.isTrigger = true;
        host.Step(3);
        // The second walker is 1 unit away, inside the 1.5 radius, so distance does not explain
        // its absence.
        Assert.Equal(new[] { "player", "zone" }, heard.heard.Distinct().OrderBy(n => n));
        Assert.Equal(0, PhysicsApi.OverlapSphere(Vector3.Zero, 3f, 1 << WalkerTemplate.Layer).Count(c => c.isTrigger && c.transform.parent == null));
    }
}
