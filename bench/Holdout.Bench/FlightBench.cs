using System.Numerics;
using Holdout.Content;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// Item flights as the zones make them: 100 boxes, each landing and flying straight back (a zone handing one item a
/// timeout to another, ten times over). One frame per iteration; the bytes column shows a flight costs none.
/// </summary>
public sealed class FlightBench : IBenchmark, IFlightLanding
{
    private HeadlessHost host;
    private GeneratorController generator;
    private Transform a, b;
    private int landed;

    public string Name => "flights: 100 boxes flying between two stacks";

    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost(seed: 2);
        generator = new SceneObject("Flights").AddComponent<GeneratorController>();
        a = SceneObject.Create("A", null, new Vector3(-3f, 0.5f, 0f)).transform;
        b = SceneObject.Create("B", null, new Vector3(3f, 1.5f, 2f)).transform;
        var box = AmmoBoxTemplate.Create();
        for (int i = 0; i < 100; i++)
        {
            var item = EngineObject.Instantiate(box, a.position, Quaternion.Identity);
            generator.Fly(item.transform, a, b, this, 1);
            // Staggered, so landings come every frame.
            host.Step();
        }
        host.StepSeconds(2f);
    }

    public void OnFlightLanded(Transform instance, int tag)
    {
        landed++;
        if (!instance.IsAlive()) return;
        if (tag == 1) generator.Fly(instance, b, a, this, 0);
        else generator.Fly(instance, a, b, this, 1);
    }

    public void Run() => host.Step();

    public void Cleanup()
    {
        Console.WriteLine($"    ({landed} landings in all)");
        host.Dispose();
    }
}
