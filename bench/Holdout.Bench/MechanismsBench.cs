using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// Forty carried stacks of twenty items, each laid out every physics step, and forty repeating timer zones with an
/// actor each: a frame of the mechanisms most of a level is made of. The layout should allocate nothing.
/// </summary>
public sealed class StacksAndZonesFrameBench : IBenchmark
{
    private HeadlessHost host;

    public string Name => "mechanisms: 40 stacks x 20 items + 40 timer zones, one frame";

    private sealed class Zone : TimerInteractionController
    {
        protected override void OnTimeout() { }
    }

    public void Setup()
    {
        host = new HeadlessHost();
        for (int s = 0; s < 40; s++)
        {
            var o = new SceneObject($"stack{s}");
            o.transform.position = new Vector3(s * 2f, 0f, 0f);
            var stack = o.AddComponent<ResourceStackController>();
            stack.stackContainer = SceneObject.Create("container", o.transform).transform;
            var pole = SceneObject.Create("pole", stack.stackContainer, new Vector3(0.5f, 0f, 0f)).transform;
            pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            stack.poleEnd = SceneObject.Create("poleEnd", pole).transform;
            for (int i = 0; i < 20; i++)
            {
                var item = new SceneObject("box").AddComponent<ResourceController>();
                item.size = new Vector3(0.5f, 0.3f, 0.5f);
                stack.Push(item);
            }

            var zoneObject = new SceneObject($"zone{s}");
            var zone = zoneObject.AddComponent<Zone>();
            zone.timeout = 0.25f;
            zone.currentActor = new SceneObject("actor").AddComponent<InteractionActorController>();
            zone.Interact();
        }
        host.Step(10);
    }

    public void Run() => host.Step();

    public void Cleanup() => host.Dispose();
}
