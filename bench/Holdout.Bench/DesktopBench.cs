using System.Numerics;
using Holdout.Content;
using Holdout.Desktop;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// The CPU side of one drawn frame of the window: the frame plan (every shape laid out, posed and packed for
/// instancing, shadows, zone rings, glows) over the playground level plus a crowd of 400 walking figures and
/// 200 boxes. The world is stepped once per iteration too, so the figures move; the GPU side is not measured here.
/// </summary>
public sealed class DesktopPlanBenchmark : IBenchmark
{
    private HeadlessHost host;
    private readonly FramePlan plan = new();

    public string Name => "desktop: frame plan, playground + 600 shapes";

    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadScene(GameScenes.DefaultIndex);
        string[] kinds = ["player", "zombie", "survivor", "soldier", "customer"];
        var walk = new AnimatorGraph();
        walk.AddLayer("Base").AddState("Walk", 1f, loop: true);
        for (int i = 0; i < 400; i++)
        {
            var o = SceneObject.Create("crowd", null, new Vector3(-10f + (i % 20), 0.9f, -10f + (i / 20)));
            var r = MeshRenderer.Add(o, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f));
            r.kind = kinds[i % kinds.Length];
            var a = o.AddComponent<Animator>();
            a.controller = walk;
            a.SetFloat("WalkingSpeed", 1f);
        }
        for (int i = 0; i < 200; i++)
            MeshRenderer.Add(SceneObject.Create("box", null, new Vector3(-10f + (i % 20), 0.25f, 12f + (i / 20))),
                PrimitiveShape.Box, Color.FromHex("#C08040"), new Vector3(0.5f));
        host.Step(3);
    }

    public void Run()
    {
        host.Step();
        plan.Build(host.World);
    }

    public void Cleanup() => host.Dispose();
}
