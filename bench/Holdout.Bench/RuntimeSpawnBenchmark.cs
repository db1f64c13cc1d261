using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>
/// One frame in which a wave of 2,000 objects is copied from a template, started, and destroyed again, over a
/// scene of 10,000 idle objects: the cost of a level load or a big spawn.
/// </summary>
public sealed class RuntimeSpawnWaveBenchmark : IBenchmark
{
    private HeadlessHost host;
    private SceneObject template;
    private readonly List<SceneObject> wave = new();

    public string Name => "runtime: frame, spawn and destroy 2000 copies";

    private sealed class Walker : Behaviour
    {
        public float speed = 1f;
        public Transform target;
        private Vector3 heading;
        protected internal override void Start() => heading = new Vector3(speed, 0, 0);
        protected internal override void Update() => transform.localPosition += heading * Time.deltaTime;
    }

    public void Setup()
    {
        host = new HeadlessHost(frameTime: 1f / 60f);
        for (int i = 0; i < 10_000; i++) new SceneObject("idle");
        template = SceneObject.CreateTemplate("walker");
        var w = template.AddComponent<Walker>();
        w.target = template.transform;
        host.Step();
    }

    public void Run()
    {
        for (int i = 0; i < 2_000; i++) wave.Add(EngineObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
        host.Step();
        for (int i = 0; i < wave.Count; i++) EngineObject.Destroy(wave[i]);
        wave.Clear();
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}
