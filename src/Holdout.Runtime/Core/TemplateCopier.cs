using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Holdout.Runtime;

/// <summary>
/// Makes live copies of templates. A copy gets new component instances (constructors and field initialisers
/// run), the authored fields of the template (public fields, and non-public ones marked [Authored]),
/// deep copies of plain records, and references that point inside the template remapped to the copy.
/// Read-only fields, events and [RuntimeState] fields belong to each instance and are not copied.
/// </summary>
public static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> authoredFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();
    private static readonly FieldInfo enabledField = typeof(Behaviour).GetField(nameof(Behaviour.enabledSelf), BindingFlags.Instance | BindingFlags.NonPublic)!;

    internal static SceneObject Copy(World world, SceneObject source, Transform parent, bool placed, Vector3 position, Quaternion rotation,
        out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        world.creationSuspended++;
        SceneObject root;
        try
        {
            root = CloneTree(world, source, null, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            if (parent != null) root.transform.SetParent(parent, false);
            if (placed) root.transform.SetPositionAndRotation(position, rotation);
            else
            {
                root.transform.localPosition = source.transform.localPosition;
                root.transform.localRotation = source.transform.localRotation;
            }
        }
        finally
        {
            world.creationSuspended--;
        }
        if (world.creationSuspended == 0) world.ActivateCreated(root);
        return root;
    }

    private static SceneObject CloneTree(World world, SceneObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(world, src.name, true) { tag = src.tag };
        o.Layer = src.Layer;
        o.activeSelf = src.activeSelf;
        map[src] = o;
        map[src.transform] = o.transform;
        var t = o.transform;
        if (parent != null) t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        t.localScale = src.transform.localScale;
        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            o.AddComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++)
            CloneTree(world, children[i].owner, t, map, pairs);
        return o;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        var fields = authoredFields.GetOrAdd(from.GetType(), FindAuthored);
        // PERF: reflection per copy; copies happen when something spawns, never per frame for a steady scene.
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            f.SetValue(to, Convert(f.GetValue(from), f.FieldType, map));
        }
        if (from is Behaviour fb && to is Behaviour tb) tb.enabledSelf = fb.enabledSelf;
        to.name = from.name;
    }

    private static FieldInfo[] FindAuthored(Type t)
    {
        var result = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || IsRuntimeHandle(f.FieldType)) continue;
                if (f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                bool authored = f.IsPublic ? true : f.IsDefined(typeof(AuthoredAttribute));
                if (authored) result.Add(f);
            }
        }
        return result.ToArray();
    }

    private static FieldInfo[] FindRecordFields(Type t)
    {
        var result = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !IsRuntimeHandle(f.FieldType) && !f.IsDefined(typeof(RuntimeStateAttribute))) result.Add(f);
        return result.ToArray();
    }

    /// <summary>
    /// Handles on running things (a tween, a routine, an enumerator, the world, a thread, a stream) belong to
    /// the instance that started them: a copy made of a live object must neither share them nor get a detached
    /// clone that looks alive but never runs, so such fields keep what the new instance set for itself.
    /// </summary>
    private static bool IsRuntimeHandle(Type t)
        => typeof(Tween).IsAssignableFrom(t) || typeof(IYieldInstruction).IsAssignableFrom(t)
           || typeof(IEnumerator).IsAssignableFrom(t) || t == typeof(World) || typeof(Thread).IsAssignableFrom(t)
           || typeof(Stream).IsAssignableFrom(t) || typeof(TextWriter).IsAssignableFrom(t) || typeof(TextReader).IsAssignableFrom(t)
           || typeof(System.Threading.Tasks.Task).IsAssignableFrom(t);

    private static object Convert(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case DataAsset: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
            case Type: return value;
        }
        var type = value.GetType();
        if (IsRuntimeHandle(type)) return null; // held as an object or an interface, still not the copy's
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return CopyStruct(value, type, map);
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            if (array.Rank > 1) return CopyGrid(array, elem, map);
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Convert(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            var elem = type.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(Convert(item, elem, map));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            // A field-by-field copy would keep the hash codes of the template's members while the members
            // themselves are remapped, and the copy's lookups would then miss: rebuild it by adding.
            var elem = type.GetGenericArguments()[0];
            var set = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            map[value] = set;
            var add = type.GetMethod("Add", new[] { elem })!;
            foreach (var item in (IEnumerable)value) add.Invoke(set, new[] { Convert(item, elem, map) });
            return set;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // The template's key comparer (a case-insensitive one, say) goes with the copy.
            var dict = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            map[value] = dict;
            var args = type.GetGenericArguments();
            foreach (DictionaryEntry e in (IDictionary)value) dict[Convert(e.Key, args[0], map)!] = Convert(e.Value, args[1], map);
            return dict;
        }
        // A plain authored record: a new instance with every field converted.
        object record;
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { record = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
        map[value] = record;
        var fields = recordFields.GetOrAdd(type, FindRecordFields);
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(record, Convert(fields[i].GetValue(value), fields[i].FieldType, map));
        return record;
    }

    // A rectangular array (a grid of cells) keeps its shape; its cells are converted like any others.
    private static Array CopyGrid(Array array, Type elem, Dictionary<object, object> map)
    {
        int rank = array.Rank;
        var lengths = new int[rank];
        for (int r = 0; r < rank; r++) lengths[r] = array.GetLength(r);
        var copy = Array.CreateInstance(elem, lengths);
        map[array] = copy;
        if (array.Length == 0) return copy;
        var index = new int[rank];
        for (int n = 0; n < array.Length; n++)
        {
            int rest = n;
            for (int r = rank - 1; r >= 0; r--) { index[r] = rest % lengths[r]; rest /= lengths[r]; }
            copy.SetValue(Convert(array.GetValue(index), elem, map), index);
        }
        return copy;
    }

    private static object CopyStruct(object value, Type type, Dictionary<object, object> map)
    {
        // Plain numeric structs (vectors, colours) copy by value; structs holding references get them converted.
        if (!HoldsReferences(type)) return value;
        var fields = recordFields.GetOrAdd(type, FindRecordFields);
        object boxed = value; // a boxed copy
        for (int i = 0; i < fields.Length; i++)
        {
            var ft = fields[i].FieldType;
            if (!ft.IsValueType || HoldsReferences(ft)) fields[i].SetValue(boxed, Convert(fields[i].GetValue(value), ft, map));
        }
        return boxed;
    }

    private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();

    // True for a struct with a reference anywhere inside it, nested structs included.
    private static bool HoldsReferences(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum) return false;
        if (holdsReferences.TryGetValue(type, out var known)) return known;
        holdsReferences[type] = false; // a struct cannot contain itself; this only stops a malformed cycle
        bool result = false;
        foreach (var f in recordFields.GetOrAdd(type, FindRecordFields))
            if (!f.FieldType.IsValueType || HoldsReferences(f.FieldType)) { result = true; break; }
        holdsReferences[type] = result;
        return result;
    }
}
