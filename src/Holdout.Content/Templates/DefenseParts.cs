using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>Small pieces the defense templates share: colours, labels, shapes, stacks and the characters' rigs.</summary>
internal static class DefenseParts
{
    public static readonly Color ZombieSkin = Color.FromHex("#6FA24A");
    public static readonly Color SurvivorShirt = Color.FromHex("#F2A541");
    public static readonly Color SpecialShirt = Color.FromHex("#B57BFF");
    public static readonly Color SoldierGreen = Color.FromHex("#4E6B3A");
    public static readonly Color SpecialSoldier = Color.FromHex("#2E5E8C");
    public static readonly Color WorkerBlue = Color.FromHex("#3E7CB1");
    public static readonly Color BoxOlive = Color.FromHex("#6B7F3A");
    public static readonly Color BoxOliveLight = Color.FromHex("#879C4C");
    public static readonly Color Concrete = Color.FromHex("#9AA0A6");
    public static readonly Color Timber = Color.FromHex("#8B5A2B");
    public static readonly Color LabelCream = Color.FromHex("#FFF6D8");
    public static readonly Color Gold = Color.FromHex("#F4C430");

    public static WorldLabel Label(Transform parent, string name, string text, Vector3 at, float size, Color? color = null)
    {
        var label = SceneObject.Create(name, parent, at).AddComponent<WorldLabel>();
        label.text = text;
        label.size = size;
        label.color = color ?? LabelCream;
        return label;
    }

    public static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 size, Vector3 at, string kind = "")
    {
        var o = SceneObject.Create(name, parent, at);
        var r = MeshRenderer.Add(o, shape, color, size);
        r.kind = kind;
        return r;
    }

    /// <summary>A solid block with its look: walls, posts, machines.</summary>
    public static SceneObject Block(Transform parent, string name, Color color, Vector3 size, Vector3 at)
    {
        var o = SceneObject.Create(name, parent, at);
        MeshRenderer.Add(o, PrimitiveShape.Box, color, size);
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A stack of items whose object holds the pole first and the items after it; items lean toward the pole end.</summary>
    public static ResourceStackController Stack(Transform parent, string name, Vector3 at, int size = -1)
    {
        var o = SceneObject.Create(name, parent, at);
        o.tag = "Stack";
        var stack = o.AddComponent<ResourceStackController>();
        stack.size = size;
        stack.stackContainer = o.transform;
        var pole = SceneObject.Create(name + " Pole", o.transform).transform;
        pole.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        stack.poleEnd = SceneObject.Create(name + " Pole End", pole).transform;
        return stack;
    }

    /// <summary>A trigger volume on the floor with the zone it serves; the zone sits on <paramref name="zoneHolder"/>.</summary>
    public static SceneObject ZoneVolume(Transform parent, string name, Vector3 at, Vector3 size, params InteractionController[] zones)
    {
        var o = SceneObject.Create(name, parent, at + new Vector3(0f, size.Y * 0.5f, 0f));
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        foreach (var zone in zones) o.AddComponent<InteractionTrigger>().controller = zone;
        return o;
    }

    /// <summary>A round timer lying on a zone: fills as the zone's cycle runs.</summary>
    public static Image FloorTimer(Transform parent, Vector3 at, float diameter, Color color)
    {
        var root = SceneObject.Create("Zone Timer", parent, at + new Vector3(0f, 0.03f, 0f));
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = root.GetComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100f, 100f);
        root.transform.localScale = new Vector3(diameter / 100f, diameter / 100f, diameter / 100f);
        root.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        var back = WorldImage(Rect(root, "Timer Back", new Vector2(96f, 96f)));
        back.sprite = "circle";
        back.color = new Color(0.1f, 0.12f, 0.18f, 0.4f);
        var fill = WorldImage(Rect(root, "Timer Fill", new Vector2(96f, 96f)));
        fill.sprite = "progress_ring";
        fill.color = color;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>A level bar standing over a station, facing the camera: a dark back and a fill from the left.</summary>
    public static Image Bar(Transform parent, Vector3 at, float width, Color color)
    {
        var root = SceneObject.Create("Level Bar", parent, at);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        root.GetComponent<RectTransform>().sizeDelta = new Vector2(200f, 30f);
        root.transform.localScale = new Vector3(width / 200f, width / 200f, width / 200f);
        // Turned toward the camera, which looks along +Z and down.
        root.transform.rotation = MathUtil.Euler(40f, 0f, 0f);
        var back = WorldImage(Rect(root, "Bar Back", new Vector2(200f, 30f)));
        back.sprite = "bar";
        back.color = new Color(0.08f, 0.1f, 0.14f, 0.75f);
        var fill = WorldImage(Rect(root, "Bar Fill", new Vector2(192f, 22f)));
        fill.sprite = "bar";
        fill.color = color;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 size)
    {
        var o = SceneObject.Create(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>An image drawn in the world that never takes a press: the joystick must work on top of it.</summary>
    private static Image WorldImage(RectTransform rt)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The bones a body is posed by: a path of empty objects ending in the hips, which carry the figure's look.</summary>
    public static Transform Rig(Transform root, string path, string kind, Color color, float height = 1.8f)
    {
        var parent = root;
        var names = path.Split('/');
        for (int i = 0; i < names.Length - 1; i++) parent = SceneObject.Create(names[i], parent).transform;
        var hips = SceneObject.Create(names[^1], parent, new Vector3(0f, height * 0.5f, 0f));
        MeshRenderer.Add(hips, PrimitiveShape.Capsule, color, new Vector3(height * 0.39f, height, height * 0.39f)).kind = kind;
        return hips.transform;
    }
}
