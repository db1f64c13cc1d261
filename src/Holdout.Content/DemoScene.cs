using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// A small scene for the window: a ground, a few primitives in distinct colours, a moving object, a label and a
/// camera looking down at three-quarter view. The red box stands on +X and the blue one on +Z, so a picture shows
/// at once whether left and right came out the right way.
/// </summary>
public static class DemoScene
{
    public const int BuildIndex = 0;
    public const string Name = "Demo";


    private static readonly Color Ground = Color.FromHex("#7FA866");
    private static readonly Color Path = Color.FromHex("#C9B48A");

    public static void Build(World world)
    {
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0f, 12f, -5.5f);
        cam.transform.LookAt(new Vector3(0f, 0f, 4f));
        cam.AddComponent<DemoTapPulse>();
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = Color.FromHex("#9CC3E0");

        var ground = SceneObject.Create("Ground", null, new Vector3(0f, 0f, 12f));
        MeshRenderer.Add(ground, PrimitiveShape.Plane, Ground, new Vector3(40f, 1f, 60f)).castShadow = false;
        var path = SceneObject.Create("Path", null, new Vector3(0f, 0.005f, 12f));
        MeshRenderer.Add(path, PrimitiveShape.Plane, Path, new Vector3(2.2f, 1f, 40f)).castShadow = false;

        Shape("Red Box", PrimitiveShape.Box, "#D9453B", new Vector3(2.6f, 0.5f, 1.6f), Vector3.One, "+X");
        Shape("Blue Box", PrimitiveShape.Box, "#3B6FD9", new Vector3(0.2f, 0.75f, 8.5f), new Vector3(1f, 1.5f, 1f), "+Z");
        Shape("Yellow Cylinder", PrimitiveShape.Cylinder, "#E8C547", new Vector3(-2.4f, 0.6f, 2.5f), new Vector3(1f, 1.2f, 1f), null);
        Shape("Orange Sphere", PrimitiveShape.Sphere, "#EE8A2E", new Vector3(2.2f, 0.5f, 4f), Vector3.One, null)
            .transform.TweenMoveY(1.6f, 0.8f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        Shape("Purple Cone", PrimitiveShape.Cone, "#8E5BC9", new Vector3(-2f, 0.6f, 6.5f), new Vector3(1f, 1.2f, 1f), null);
        Shape("Teal Capsule", PrimitiveShape.Capsule, "#2FB5A8", new Vector3(-0.9f, 0.9f, 2.4f), new Vector3(0.7f, 1.8f, 0.7f), null);

        // The people of the game in a row near the camera, turned to face it.
        string[] kinds = ["player", "zombie", "survivor", "soldier", "customer"];
        for (int i = 0; i < kinds.Length; i++)
        {
            var person = SceneObject.Create(kinds[i], null, new Vector3(-2.4f + i * 1.2f, 0.9f, -0.8f));
            person.transform.rotation = MathUtil.Euler(0f, 200f - i * 10f, 0f);
            var look = MeshRenderer.Add(person, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f));
            look.kind = kinds[i];
        }
        // The zombie shambles on the spot and the soldier fires, so their poses show.
        world.FindByName("zombie").AddComponent<Animator>().SetFloat("WalkingSpeed", 1f);
        var soldierGraph = new AnimatorGraph();
        soldierGraph.AddLayer("Base").AddState("Shoot", 0.5f, loop: true);
        world.FindByName("soldier").AddComponent<Animator>().controller = soldierGraph;

        // Two zones on the floor: a square one and a round one.
        var square = SceneObject.Create("Square Zone", null, new Vector3(0.9f, 0.5f, 2.2f));
        var box = square.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.8f, 1f, 1.6f);
        // The ghost of something to build in the square zone: a translucent shape.
        var ghost = SceneObject.Create("Ghost", square.transform, new Vector3(0f, 0.3f, 0f));
        MeshRenderer.Add(ghost, PrimitiveShape.Box, new Color(0.55f, 0.8f, 1f, 0.35f), new Vector3(1f, 1.6f, 1f)).castShadow = false;
        var round = SceneObject.Create("Round Zone", null, new Vector3(0.3f, 0.5f, 6.3f));
        var sphere = round.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.9f;
        DemoHud.BuildFloorTag(new Vector3(0.3f, 0.02f, 6.3f));

        // A wall hides a survivor; the survivor's glow shows through it.
        var wall = SceneObject.Create("Wall", null, new Vector3(2f, 1f, 7f));
        MeshRenderer.Add(wall, PrimitiveShape.Box, Color.FromHex("#B9B2A6"), new Vector3(2.6f, 2f, 0.3f));
        var hidden = SceneObject.Create("Hidden Survivor", null, new Vector3(2f, 0.9f, 7.8f));
        MeshRenderer.Add(hidden, PrimitiveShape.Capsule, Color.White, new Vector3(0.7f, 1.8f, 0.7f)).kind = "survivor";
        var glow = hidden.AddComponent<HighlightEffect>();
        glow.highlighted = true;
        glow.seeThrough = true;

        // Something always moves, so a still picture shows that frames ran.
        var mover = SceneObject.Create("Mover", null, new Vector3(-2f, 1.6f, 4.5f));
        MeshRenderer.Add(mover, PrimitiveShape.Box, Color.FromHex("#F2F2EE"), new Vector3(0.8f, 0.8f, 0.8f));
        mover.transform.TweenMoveX(2f, 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        mover.transform.TweenRotate(new Vector3(0f, 360f, 0f), 6f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        // A fountain of sparks, and a walking figure.
        var sparks = SceneObject.Create("Sparks", null, new Vector3(-1.5f, 0.3f, 4.2f));
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.color = Color.FromHex("#FFD24A");
        fx.rate = 24f;
        fx.burstCount = 0;
        fx.speed = 3f;
        fx.lifetime = 1.1f;
        fx.playOnAwake = true;

        DemoHud.Build();

        var title = SceneObject.Create("Title", null, new Vector3(-0.6f, 2.6f, 5.2f));
        var label = title.AddComponent<WorldLabel>();
        label.text = "Holdout";
        label.size = 0.9f;
        label.color = Color.White;

        EconomyDemo.Build(new Vector3(0f, 0.3f, 5.2f));
    }

    private static SceneObject Shape(string name, PrimitiveShape shape, string hex, Vector3 position, Vector3 size, string labelText)
    {
        var o = SceneObject.Create(name, null, position);
        MeshRenderer.Add(o, shape, Color.FromHex(hex), size);
        if (labelText == null) return o;
        var tag = SceneObject.Create(name + " Label", o.transform, new Vector3(0f, size.Y * 0.5f + 0.55f, 0f));
        var l = tag.AddComponent<WorldLabel>();
        l.text = labelText;
        l.size = 0.45f;
        l.color = Color.FromHex("#FFF6D8");
        return o;
    }
}
