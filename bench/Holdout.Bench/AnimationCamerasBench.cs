/*
 * Measures one world frame with 500 animators and three virtual cameras trailing a moving player.
 * Setup builds one animator graph shared by all the animators, then the cameras and impulse source
 * on the player. Each Run advances a frame counter, derives parameters and player position from
 * it, then steps the host, so the load is repeatable.
 */
using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Bench;

/// <summary>A horde's worth of animators switching states, with a following, damped camera and a shake.</summary>
public sealed class AnimationCamerasBench : IBenchmark
{
    private HeadlessHost host;
    private readonly List<Animator> animators = new();
    private SceneObject player;
    private CameraImpulseSource impulse;
    private int frame;

    public string Name => "animation+cameras: 500 animators, 3 virtual cameras";

    public void Setup()
    {
        host = new HeadlessHost();
        var g = new AnimatorGraph { name = "bench" };
        g.AddTrigger("Attack").AddFloat("WalkingSpeed").AddBool("Eat");
        var b = g.AddLayer("Base");
        var idle = b.AddState("Idle", 1f, true);
        var walk = b.AddState("Walk", 0.8f, true);
        b.AddState("Attack", 0.5f).AddTransition("Idle").WithExitTime(1f);
        var eat = b.AddState("Eat", 1f, true);
        idle.AddTransition("Walk").WhenGreater("WalkingSpeed", 0.1f);
        walk.AddTransition("Idle").WhenLess("WalkingSpeed", 0.1f);
        b.AddAnyStateTransition("Attack").WhenTrigger("Attack");
        b.AddAnyStateTransition("Eat").WhenTrue("Eat");
        eat.AddTransition("Idle").WhenFalse("Eat");
        g.AddLayer("Carry", 0f).AddState("Arms", 1f, true);
        for (int i = 0; i < 500; i++)
        {
            var a = SceneObject.Create("zombie " + i).AddComponent<Animator>();
            a.controller = g;
            animators.Add(a);
        }
        SceneObject.Create("Main Camera").AddComponent<Camera>();
        player = SceneObject.Create("player");
        for (int i = 0; i < 3; i++)
        {
            var v = SceneObject.Create("vcam " + i).AddComponent<VirtualCamera>();
            v.Follow = player.transform;
            v.LookAt = player.transform;
            v.damping = 0.5f;
            v.Priority = i;
        }
        impulse = player.AddComponent<CameraImpulseSource>();
        // Steps once here so that the first frame after creation falls outside Run.
        host.Step();
    }

    public void Run()
    {
        frame++;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // The index shifts each animator's 32-frame cycle, spreading state changes over
            // frames: at frame 1, animator 14 gets 15 and walks, animator 15 gets 16 and idles.
            a.SetFloat("WalkingSpeed", ((i + frame) & 31) < 16 ? 1f : 0f);
            // About five of the 500 animators are triggered per frame, each one every 97 frames.
            if (((i + frame) % 97) == 0) a.SetTrigger("Attack");
            a.SetBool("Eat", ((i + frame) % 211) < 20);
        }
        // Sways within 10 units of centre, one cycle in about 126 frames, so the damped cameras
        // keep chasing a moving target.
        player.transform.position = new Vector3(MathF.Sin(frame * 0.05f) * 10f, 0, frame * 0.01f);
        if (frame % 30 == 0) impulse.GenerateImpulse(1f);
        host.Step();
    }

    public void Cleanup() => host.Dispose();
}
