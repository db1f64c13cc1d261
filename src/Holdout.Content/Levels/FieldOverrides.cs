/*
 * Turns a textual key into one member of one component by reflection and writes a level file's
 * value there. Apply reads the key from left to right: child names first, then the component type,
 * then the fields down to the last, which is the one written. Convert builds the value from the
 * file's node according to the member's declared type. A key that leads nowhere or a value that
 * does not fit throws a LevelFileException with the file and the node. No state is kept between
 * calls.
 */
using System.Numerics;
using System.Reflection;
using Holdout.Runtime;

namespace Holdout.Content;

/// <summary>
/// Sets authored fields of a built object by name from a level file: <c>"Type.field"</c> or
/// <c>"Type.field.member"</c>, on the first component of that type on the object or below it; with a child's name
/// in front (<c>"customer_money/UpgradeController.basePrice"</c>, or <c>"A/B/Type.field"</c>) on the first
/// component of that type on that child or below it, for an object that holds several of one type.
/// </summary>
public static class FieldOverrides
{
    /// <summary>
    /// Non-public fields are looked up too, since one marked [Authored] may be set; FindField does
    /// the filtering.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Apply(SceneObject target, string key, LevelNode value, string file, CurrencyData money)
    {
        // Splits at the last slash: "A/B/Type.field" gives the names A and B and leaves
        // "Type.field". Each name is searched below the object found for the one before.
        int slash = key.LastIndexOf('/');
        if (slash >= 0)
        {
            foreach (var name in key[..slash].Split('/'))
                target = FindChild(target.transform, name)?.gameObject
                    ?? throw new LevelFileException(file, value, $"'{target.name}' has no child '{name}'");
            key = key[(slash + 1)..];
        }
        var parts = key.Split('.');
        if (parts.Length < 2) throw new LevelFileException(file, value, $"'{key}' is not of the form Component.field");
        var component = FindComponent(target, parts[0]);
        if (component == null)
            throw new LevelFileException(file, value, $"the object has no component '{parts[0]}'");
        object holder = component;
        // Each part but the last moves the holder one object deeper; the last is written and ends
        // the method.
        for (int i = 1; i < parts.Length; i++)
        {
            var field = FindField(holder.GetType(), parts[i]);
            // A property is tried only when no field fits and only as the last part, so a key can
            // end in a property but not pass through one.
            if (field == null && i == parts.Length - 1 && FindSetting(holder.GetType(), parts[i]) is { } setting)
            {
                setting.SetValue(holder, Convert(value, setting.PropertyType, file, money));
                return;
            }
            if (field == null)
                throw new LevelFileException(file, value, $"'{holder.GetType().Name}' has no authored field '{parts[i]}'");
            if (i == parts.Length - 1)
            {
                // The conversion runs before the write, so a value of the wrong kind leaves the
                // field as it was.
                field.SetValue(holder, Convert(value, field.FieldType, file, money));
                return;
            }
            var next = field.GetValue(holder);
            // Reflection returns a struct as a boxed copy, so setting a member on it would not
            // reach the component. A struct such as a Vector3 has to be given whole.
            if (next == null || field.FieldType.IsValueType)
                throw new LevelFileException(file, value, $"'{parts[i]}' of '{holder.GetType().Name}' cannot be set member by member");
            holder = next;
        }
    }

    /// <summary>
    /// Looks at the direct children first, then searches each child's subtree in turn. A deep match
    /// under the first child therefore wins over a shallower one under the second. Gives null when
    /// no name matches.
    /// </summary>
    private static Transform FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.name == name) return t.GetChild(i);
        for (int i = 0; i < t.childCount; i++)
            if (FindChild(t.GetChild(i), name) is { } deeper) return deeper;
        return null;
    }

    private static Component FindComponent(SceneObject target, string typeName)
    {
        var all = target.GetComponentsInChildren<Component>(includeInactive: true);
        // Compares the bare type name with the component's class and its base classes, stopping
        // before Component, so a key may name a base class.
        foreach (var c in all)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    private static FieldInfo FindField(Type type, string name)
    {
        // Goes up class by class because a lookup on the derived type does not return the private
        // fields of its bases.
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Fields | BindingFlags.DeclaredOnly);
            // Readonly and const fields are passed over and the search goes on in the base class.
            if (f == null || f.IsInitOnly || f.IsLiteral) continue;
            // Public fields are open unless marked [RuntimeState]; others are closed unless marked
            // [Authored]. A closed field ends the search, so a field of the same name in a base
            // class is not used instead.
            if (f.IsPublic ? f.IsDefined(typeof(RuntimeStateAttribute)) : !f.IsDefined(typeof(AuthoredAttribute))) return null;
            return f;
        }
        return null;
    }

    /// <summary>A public property marked [Authored] (a setting that tells its owner when it changes, a collider's size for one).</summary>
    private static PropertyInfo FindSetting(Type type, string name)
    {
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // Unlike a public field, a public property needs the mark, and its setter must be public
        // as well.
        return p != null && p.CanWrite && p.SetMethod.IsPublic && p.IsDefined(typeof(AuthoredAttribute)) ? p : null;
    }

    /// <summary>A file value as a field's type; a value of the wrong kind names what was expected.</summary>
    public static object Convert(LevelNode v, Type type, string file, CurrencyData money)
    {
        // The error carries the node being converted, so a bad list item is reported itself and
        // not the whole list.
        LevelFileException Wrong(string expected) => new(file, v, $"expected {expected}, found {v.KindName}");
        if (type == typeof(float)) return v.kind == LevelNodeKind.Number ? (float)v.number : throw Wrong("a number");
        if (type == typeof(double)) return v.kind == LevelNodeKind.Number ? v.number : throw Wrong("a number");
        if (type == typeof(int))
        {
            // 3.0 passes as 3, while 3.5 is refused and not rounded.
            if (v.kind != LevelNodeKind.Number || v.number != Math.Floor(v.number)) throw Wrong("a whole number");
            return (int)v.number;
        }
        if (type == typeof(bool)) return v.kind == LevelNodeKind.Flag ? v.flag : throw Wrong("true or false");
        if (type == typeof(string)) return v.kind == LevelNodeKind.Text ? v.text : throw Wrong("a text");
        if (type.IsEnum)
        {
            // The name must match in case, and the error lists the names allowed.
            if (v.kind == LevelNodeKind.Text && Enum.TryParse(type, v.text, ignoreCase: false, out var e)) return e;
            throw Wrong("one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(Vector3))
        {
            if (v.kind != LevelNodeKind.Array || v.items.Count != 3 || v.items.Any(i => i.kind != LevelNodeKind.Number)) throw Wrong("[x, y, z]");
            return new Vector3((float)v.items[0].number, (float)v.items[1].number, (float)v.items[2].number);
        }
        if (type == typeof(Vector2))
        {
            if (v.kind != LevelNodeKind.Array || v.items.Count != 2 || v.items.Any(i => i.kind != LevelNodeKind.Number)) throw Wrong("[x, y]");
            return new Vector2((float)v.items[0].number, (float)v.items[1].number);
        }
        if (type == typeof(Color))
        {
            // Accepts # with six or eight hex digits and checks them all before the colour is
            // parsed.
            if (v.kind != LevelNodeKind.Text || !v.text.StartsWith('#') || (v.text.Length != 7 && v.text.Length != 9) || !v.text.Skip(1).All(Uri.IsHexDigit)) throw Wrong("a colour such as \"#A1B2C3\"");
            return Color.FromHex(v.text);
        }
        if (type == typeof(Amount))
        {
            // A price or a reward in the level's money.
            if (v.kind != LevelNodeKind.Number) throw Wrong("a number (an amount of money)");
            return new Amount(money, (float)v.number);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.kind != LevelNodeKind.Array) throw Wrong("a list");
            // Builds a new list that replaces the field's old one, so nothing is appended and an
            // empty array gives an empty list. Items go through Convert again, so any type handled
            // here can be an element, lists included.
            var list = (System.Collections.IList)Activator.CreateInstance(type);
            var item = type.GetGenericArguments()[0];
            foreach (var i in v.items) list.Add(Convert(i, item, file, money));
            return list;
        }
        // Types are matched exactly, so arrays and nullable numbers end here as well.
        throw new LevelFileException(file, v, $"a field of type {type.Name} cannot be set from a level file");
    }
}
