using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>One frame with 10,000 behaviours that each run a small every-frame step.</summary>
public sealed class RuntimeUpdateFrameBenchmark : IBenchmark
{
    private HeadlessHost host;

    public string Name => "runtime: frame, 10000 updating components";

    private sealed class Spinner : Behaviour
    {
        public float speed = 1f;
        private float angle;
        protected internal override void Update()
        {
            angle += speed * Time.deltaTime;
            if (angle > 360f) angle -= 360f;
        }
    }

    public void Setup()
    {
        host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < 10_000; i++)
        {
            var o = new SceneObject("spinner");
            o.AddComponent<Spinner>().speed = 1 + i % 7;
        }
        host.Step(2);
    }

    public void Run() => host.Step();

    public void Cleanup() => host.Dispose();
}

/// <summary>One frame with 5,000 running move tweens (endless yoyo, so the count stays steady).</summary>
public sealed class RuntimeTweenFrameBenchmark : IBenchmark
{
    private HeadlessHost host;

    public string Name => "runtime: frame, 5000 running tweens";

    public void Setup()
    {
        host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < 5_000; i++)
        {
            var o = new SceneObject("mover");
            o.transform.position = new Vector3(i % 100, 0, i / 100);
            o.transform.TweenMoveY(1f + i % 3, 0.5f + (i % 10) * 0.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(2);
    }

    public void Run() => host.Step();

    public void Cleanup() => host.Dispose();
}

/// <summary>
/// One frame in which 100 characters each start a new short turn tween, as a character turning toward the stick
/// does every frame; the tweens are recyclable, so the pool keeps the frame from allocating.
/// </summary>
public sealed class RuntimeTweenChurnBenchmark : IBenchmark
{
    private HeadlessHost host;
    private readonly List<Transform> characters = new();
    private int frame;

    public string Name => "runtime: frame, 100 new recyclable tweens";

    public void Setup()
    {
        host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < 100; i++) characters.Add(new SceneObject("character").transform);
        for (int i = 0; i < 60; i++) Run();
    }

    public void Run()
    {
        frame++;
        var look = MathUtil.Euler(0, frame % 360, 0);
        for (int i = 0; i < characters.Count; i++) characters[i].TweenRotateQuaternion(look, 0.3f).SetRecyclable();
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}
