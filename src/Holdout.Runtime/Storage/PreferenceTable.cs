/*
 * Keeps preferences in one dictionary per type and holds the rule that a key lives in at most one
 * of them: a setter removes the key from the other two before storing it. Setters, Delete and
 * Clear report whether the contents changed. ToJson writes all three dictionaries as sections, and
 * TryLoad reads them back into temporary dictionaries before it touches the live ones.
 */
namespace Holdout.Runtime;

/// <summary>The typed values behind the preference stores; not thread-safe on its own.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();

    /// <summary>
    /// A getter looks only in its own dictionary and converts nothing: after SetInt("a", 5),
    /// GetFloat("a", 1f) gives 1.
    /// </summary>
    public int GetInt(string key, int d) => ints.TryGetValue(Check(key), out var v) ? v : d;
    public float GetFloat(string key, float d) => floats.TryGetValue(Check(key), out var v) ? v : d;
    public string GetString(string key, string d) => strings.TryGetValue(Check(key), out var v) ? v : d;

    /// <summary>
    /// Check sits in the first operand, which is evaluated in any case, so a null key throws before
    /// the other lookups.
    /// </summary>
    public bool HasKey(string key) => ints.ContainsKey(Check(key)) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>Each Set returns whether anything changed, so that file stores skip needless writes.</summary>
    public bool SetInt(string key, int v)
    {
        if (ints.TryGetValue(Check(key), out var old) && old == v) return false;
        floats.Remove(key); strings.Remove(key);
        ints[key] = v;
        return true;
    }

    public bool SetFloat(string key, float v)
    {
        // Equals treats NaN as equal to NaN; with == storing NaN again would count as a change
        // each time.
        if (floats.TryGetValue(Check(key), out var old) && old.Equals(v)) return false;
        ints.Remove(key); strings.Remove(key);
        floats[key] = v;
        return true;
    }

    public bool SetString(string key, string v)
    {
        // Null is stored as an empty string, so the key still exists afterwards and TryLoad, which
        // accepts only strings in this section, can read it back.
        v ??= "";
        if (strings.TryGetValue(Check(key), out var old) && old == v) return false;
        ints.Remove(key); floats.Remove(key);
        strings[key] = v;
        return true;
    }

    /// <summary>
    /// The single | runs all three removals; || would stop at the first that succeeds.
    /// </summary>
    public bool Delete(string key) => ints.Remove(Check(key)) | floats.Remove(key) | strings.Remove(key);

    public bool Clear()
    {
        bool any = ints.Count + floats.Count + strings.Count > 0;
        ints.Clear(); floats.Clear(); strings.Clear();
        return any;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "preference keys cannot be null");

    // ---- file form: {"ints":{..},"floats":{..},"strings":{..}} keeps each value's type across a restart ----

    public string ToJson() => Json.Serialize(new Dictionary<string, object>
    {
        ["ints"] = ints,
        ["floats"] = floats,
        ["strings"] = strings,
    });

    /// <summary>Replaces the contents with a parsed file; false (and nothing changed) when the text is not one.</summary>
    public bool TryLoad(string text)
    {
        if (!Json.TryParse(text, out var parsed) || parsed is not Dictionary<string, object> root) return false;
        var newInts = new Dictionary<string, int>();
        var newFloats = new Dictionary<string, float>();
        var newStrings = new Dictionary<string, string>();
        // A missing section counts as empty, so a root object with no sections loads and clears
        // the table.
        if (root.TryGetValue("ints", out var i))
        {
            if (i is not Dictionary<string, object> m) return false;
            foreach (var (k, v) in m)
            {
                // The range is tested before the cast, so a number too large for an int rejects
                // the text instead of wrapping.
                if (v is not long l || l < int.MinValue || l > int.MaxValue) return false;
                newInts[k] = (int)l;
            }
        }
        if (root.TryGetValue("floats", out var f))
        {
            if (f is not Dictionary<string, object> m) return false;
            foreach (var (k, v) in m)
            {
                switch (v)
                {
                    case long l: newFloats[k] = l; break;
                    case double d: newFloats[k] = (float)d; break;
                    case string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var named):
                        newFloats[k] = named; break; // NaN and infinities are written by name
                    default: return false;
                }
            }
        }
        if (root.TryGetValue("strings", out var s2))
        {
            if (s2 is not Dictionary<string, object> m) return false;
            foreach (var (k, v) in m)
            {
                if (v is not string str) return false;
                newStrings[k] = str;
            }
        }
        Clear();
        foreach (var (k, v) in newInts) ints[k] = v;
        // A key found in several sections keeps the last one applied, which restores the
        // one-dictionary rule: "a" in both ints and strings ends up only as a string.
        foreach (var (k, v) in newFloats) { ints.Remove(k); floats[k] = v; }
        foreach (var (k, v) in newStrings) { ints.Remove(k); floats.Remove(k); strings[k] = v; }
        return true;
    }
}
