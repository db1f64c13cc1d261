using System.Numerics;
using Holdout.Runtime;
using PhysicsApi = Holdout.Runtime.Physics;

namespace Holdout.Tests.Physics;

/// <summary>Colliders kilometres apart (beyond what the grid's flat window covers) are found like near ones.</summary>
public class GridReachTests
{
    private sealed class Heard : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    private sealed class Mover : Behaviour, IPhysicsMover { }

    [Fact]
    public void QueriesAndTriggersWorkAtFarApartPlaces()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The middle first, then places far enough out that one window cannot hold them all.
        var places = new[] { Vector3.Zero, new Vector3(6000f, 0f, 6000f), new Vector3(-6000f, 0f, 6000f), new Vector3(3f, 0f, -9000f), new Vector3(40f, 0f, 0f) };
        var sensors = new List<Heard>();
        foreach (var at in places)
        {
            var box = SceneObject.Create("box", null, at).AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 2f, 2f);
            var m = SceneObject.Create("sensor", null, at + new Vector3(2f, 0f, 0f));
            var s = m.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = 1.5f;
            m.AddComponent<Mover>();
            sensors.Add(m.AddComponent<Heard>());
        }
        host.Step(2);
        for (int i = 0; i < places.Length; i++)
        {
            var at = places[i];
            Assert.True(sensors[i].stays > 0, $"no trigger contact at {at}");
            Assert.True(PhysicsApi.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f), $"no ray hit at {at}");
            Assert.Equal(9f, hit.distance, 3);
            Assert.Equal(2, PhysicsApi.OverlapSphere(at + new Vector3(1f, 0f, 0f), 0.5f).Length);
        }

        // A sensor that walks from the middle to the far place meets the box there.
        sensors[0].transform.position = places[1] + new Vector3(-2f, 0f, 0f);
        int before = sensors[0].stays;
        host.Step(2);
        Assert.True(sensors[0].stays > before);
        Assert.Equal(3, PhysicsApi.OverlapSphere(places[1], 2.5f).Length);
    }
}
