using System.Numerics;

namespace Holdout.Runtime;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: scene objects, components and data assets.
/// A destroyed object compares equal to null through <see cref="IsAlive"/>; game code tests references with
/// <c>obj.IsAlive()</c> or the <c>!</c> operator helpers below.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>The authored name.</summary>
    public string name = "";

    internal bool destroyed;
    internal bool destroyQueued;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    public bool IsDestroyed => destroyed;

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        var world = World.Current;
        if (world == null) { obj.DestroyNow(); return; }
        world.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for authoring-time and tests only.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Copies a template (a scene object or a component on one): see <see cref="TemplateCopier"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiate(original, null, false, default, Quaternion.Identity);

    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject
        => Instantiate(original, parent, false, default, Quaternion.Identity);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent = null) where T : EngineObject
        => Instantiate(original, parent, true, position, rotation);

    private static T Instantiate<T>(T original, Transform parent, bool placed, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "Instantiate needs a template");
        var world = World.Current ?? throw new InvalidOperationException("Instantiate needs a running world");
        SceneObject source = original switch
        {
            SceneObject so => so,
            Component c => c.gameObject,
            _ => null,
        };
        if (source == null) throw new ArgumentException("only scene objects and components can be copied", nameof(original));
        var copy = TemplateCopier.Copy(world, source, parent, placed, position, rotation, out var map);
        if (original is SceneObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive(this EngineObject o) => o != null && !o.destroyed;
}
