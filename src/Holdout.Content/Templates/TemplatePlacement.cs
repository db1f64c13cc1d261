using System.Numerics;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>The kinds of value a template takes from the level file beside its name and position.</summary>
public enum TemplateParamKind { Number, Integer, Text, Flag, Vector, Color, Block }

/// <summary>
/// One value a template takes from its placement, with the value used when the file leaves it out. A
/// <see cref="TemplateParamKind.Block"/> is an object of its own fields, checked and turned into its value by
/// <paramref name="read"/> (given the node and the file's name, for the mistakes it reports).
/// </summary>
public sealed record TemplateParam(string name, TemplateParamKind kind, object fallback, Func<LevelNode, string, object> read = null);

/// <summary>
/// What a template builder is given: where to build, the level's shared things (its money, its player), and the
/// values of its parameters as the level file set them (already checked for their kinds by the loader).
/// </summary>
public sealed class TemplatePlacement
{
    public Transform parent;
    public CurrencyData money;
    public PlayerController player;
    /// <summary>The banner that announces a newly unlocked level.</summary>
    public LevelUnlockedPopup banner;
    /// <summary>The object's name from the file, or null for the template's own.</summary>
    public string name;
    public readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public float Number(string key, float fallback) => values.TryGetValue(key, out var v) ? Convert.ToSingle(v) : fallback;
    public int Integer(string key, int fallback) => values.TryGetValue(key, out var v) ? Convert.ToInt32(v) : fallback;
    public string Text(string key, string fallback) => values.TryGetValue(key, out var v) ? (string)v : fallback;
    public bool Flag(string key, bool fallback) => values.TryGetValue(key, out var v) ? (bool)v : fallback;
    public Vector3 Vector(string key, Vector3 fallback) => values.TryGetValue(key, out var v) ? (Vector3)v : fallback;
    public Color ColorOf(string key, Color fallback) => values.TryGetValue(key, out var v) ? (Color)v : fallback;

    /// <summary>The name from the file when it gives one.</summary>
    public string Name(string fallback) => string.IsNullOrEmpty(name) ? fallback : name;
}

/// <summary>A template by name: its builder and the parameters a level file may give it.</summary>
public sealed class TemplateEntry
{
    public readonly string name;
    public readonly Func<TemplatePlacement, SceneObject> build;
    public readonly IReadOnlyList<TemplateParam> parameters;

    public TemplateEntry(string name, Func<TemplatePlacement, SceneObject> build, params TemplateParam[] parameters)
    {
        this.name = name;
        this.build = build;
        this.parameters = parameters;
    }

    public TemplateParam FindParam(string key)
    {
        foreach (var p in parameters)
            if (p.name == key) return p;
        return null;
    }

    /// <summary>Builds the object with the parameters' fallbacks filled in where the placement has no value.</summary>
    public SceneObject Build(TemplatePlacement placement)
    {
        foreach (var p in parameters)
            if (!placement.values.ContainsKey(p.name) && p.fallback != null) placement.values[p.name] = p.fallback;
        return build(placement);
    }
}
