using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Tests.Physics;

public class TriggerMaskTests
{
    private sealed class Counter : Behaviour
    {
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
        host.Step(2);
        Assert.Equal(new[] { "target" }, a.heard.Distinct());
        Assert.Equal(new[] { "target" }, b.heard.Distinct());
        Assert.Equal(new[] { "a", "b" }, t.heard.Distinct().OrderBy(n => n));
        Assert.Empty(deaf.heard);
    }
}
