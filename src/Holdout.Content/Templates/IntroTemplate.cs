using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A level's opening scene: the intro manager with its own camera, a horde of zombies and a group of survivors
/// that sweep from a start to an end point, and the objects in their way with the wrecks they leave.
/// </summary>
public static class IntroTemplate
{
    /// <summary>The intro manager alone: a level without an opening scene only fades in.</summary>
    public static IntroManager Build(Transform parent, SceneObject playerCamera)
    {
        var o = SceneObject.Create("Intro", parent);
        var intro = o.AddComponent<IntroManager>();
        intro.playerCamera = playerCamera;
        return intro;
    }

    public static void AddScene(IntroManager intro, Vector3 from, Vector3 to, int zombies, int survivors, Vector3 cameraAt, Vector3 lookAt)
    {
        var o = intro.gameObject;
        var camera = SceneObject.Create("Intro Camera", o.transform, cameraAt);
        var vcam = camera.AddComponent<VirtualCamera>();
        vcam.Priority = 20;
        vcam.fieldOfView = 55f;
        var target = SceneObject.Create("Intro Camera Target", o.transform, lookAt);
        vcam.LookAt = target.transform;
        camera.SetActive(false);
        intro.introCamera = camera;

        var end = SceneObject.Create("Intro End", o.transform, to);
        intro.finalPos = end.transform;
        var horde = SceneObject.Create("Intro Zombies", o.transform, from);
        var group = SceneObject.Create("Intro Survivors", o.transform, from);
        intro.zombies = horde.transform;
        intro.survivors = group.transform;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to - from));
        var ahead = Vector3.Normalize(to - from);
        for (int i = 0; i < zombies; i++)
        {
            var at = across * ((i % 3) - 1) * 1.1f - ahead * (i / 3) * 1.2f + across * ((i / 3) % 2) * 0.5f;
            Figure(horde.transform, $"Intro Zombie {i}", "zombie", at, zombie: true);
        }
        // The survivors run a few steps ahead of the horde.
        for (int i = 0; i < survivors; i++)
            Figure(group.transform, $"Intro Survivor {i}", "survivor", ahead * 3.5f + across * (i - (survivors - 1) * 0.5f) * 1.2f, zombie: false);
    }

    private static void Figure(Transform parent, string name, string kind, Vector3 at, bool zombie)
    {
        var o = SceneObject.Create(name, parent, at);
        MeshRenderer.Add(o, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f), new Vector3(0f, 0.9f, 0f)).kind = kind;
        var animator = o.AddComponent<Animator>();
        var graph = new AnimatorGraph { name = "Intro " + kind };
        graph.AddFloat("WalkingSpeed", 1f);
        graph.AddTrigger("Chase");
        graph.AddLayer("Base").AddState("Run", 0.7f, true);
        animator.controller = graph;
        animator.SetFloat("WalkingSpeed", 1f);
        if (!zombie) return;
        // Only the horde blows things up: its bodies are tagged, and a body that moves is what sets triggers off.
        var body = SceneObject.Create("Bite", o.transform, new Vector3(0f, 0.9f, 0f));
        body.tag = "ZombieCollision";
        var c = body.AddComponent<CapsuleCollider>();
        c.radius = 0.35f;
        c.height = 1.8f;
        c.isTrigger = true;
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        o.AddComponent<IntroZombies>();
    }

    /// <summary>Something in the horde's way: a crate of supplies that bursts into a wreck when the horde reaches it.</summary>
    public static IntroObjects Obstacle(IntroManager intro, Vector3 at, Vector3 size, SceneObject explosion)
    {
        var o = SceneObject.Create("Intro Obstacle", intro.transform, at);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = size + new Vector3(0.6f, 0f, 0.6f);
        trigger.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var whole = SceneObject.Create("Crate", o.transform, new Vector3(0f, size.Y * 0.5f, 0f));
        MeshRenderer.Add(whole, PrimitiveShape.Box, Color.FromHex("#A0703F"), size);
        var wreck = SceneObject.Create("Wreck", o.transform, new Vector3(0f, 0.08f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var plank = SceneObject.Create("Plank", wreck.transform, new Vector3((i - 1.5f) * size.X * 0.3f, 0f, (i % 2 - 0.5f) * size.Z * 0.4f));
            plank.transform.localRotation = MathUtil.Euler(0f, i * 37f, 0f);
            MeshRenderer.Add(plank, PrimitiveShape.Box, Color.FromHex("#5A4330"), new Vector3(size.X * 0.7f, 0.12f, 0.25f));
        }
        wreck.SetActive(false);
        var objects = o.AddComponent<IntroObjects>();
        objects.originalObj.Add(whole);
        objects.relatedObj.Add(wreck);
        objects.explosion = explosion;
        return objects;
    }

    /// <summary>The burst of an object blowing up (a template; each copy removes itself).</summary>
    public static SceneObject Explosion()
    {
        var t = SceneObject.CreateTemplate("Explosion");
        var fx = t.AddComponent<ParticleEffect>();
        fx.color = Color.FromHex("#FF8A3D");
        fx.burstCount = 36;
        fx.speed = 6f;
        fx.lifetime = 0.9f;
        fx.startSize = 0.3f;
        fx.playOnAwake = true;
        t.AddComponent<TimedRemoval>().seconds = 2f;
        return t;
    }
}
