using System.Numerics;

namespace Holdout.Runtime;

/// <summary>The primitive shapes the renderer can draw.</summary>
public enum PrimitiveShape { Box, Cylinder, Sphere, Capsule, Plane, Cone }

/// <summary>Named float and colour values of a look, shared by the renderers that use it (a material).</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.White;
    private readonly Dictionary<string, float> floats = new();

    public Material() { }
    public Material(Color c, string name = "") { color = c; this.name = name; }

    public void SetFloat(string key, float value) => floats[key] = value;
    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasFloat(string key) => floats.ContainsKey(key);
}

/// <summary>Base of what the front end draws for a scene object.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Hidden renderers are skipped by the front end.</summary>
    public bool visible = true;
    public Material material = new();
    /// <summary>A look key the front end may use for a silhouette ("player", "zombie", "coin", …).</summary>
    public string kind = "";

    public Color color { get => material.color; set => material.color = value; }

    public bool IsDrawn => visible && IsActiveAndEnabled;
}

/// <summary>Draws a primitive shape at the object's transform, scaled by <see cref="size"/> and offset locally.</summary>
[ListEnabled]
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 offset = Vector3.Zero;
    public bool castShadow = true;

    public static MeshRenderer Add(SceneObject o, PrimitiveShape shape, Color color, Vector3? size = null, Vector3? offset = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.material = new Material(color);
        r.size = size ?? Vector3.One;
        r.offset = offset ?? Vector3.Zero;
        return r;
    }
}

/// <summary>A text label drawn in the world at the object's position, facing the camera.</summary>
[ListEnabled]
public sealed class WorldLabel : Renderer
{
    public string text = "";
    /// <summary>Shows <see cref="number"/> instead of <see cref="text"/>: a count that changes often makes no string.</summary>
    public bool showNumber;
    public int number;

    /// <summary>Shows a whole number (formatted by the front end when it draws).</summary>
    public void SetNumber(int value)
    {
        showNumber = true;
        number = value;
    }

    /// <summary>What the label reads, as text (for tools and tests; a number label makes a string here).</summary>
    public string DisplayText => showNumber ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.5f;
    /// <summary>
    /// Read with what it stands on (a sign's price beside its coin): the front end draws it where it is rather than
    /// moving it off the head-up display or other labels, which keep off it instead.
    /// </summary>
    public bool pinned;
}
