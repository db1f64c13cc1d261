using System.Globalization;
using Holdout.Runtime;

namespace Holdout;

/// <summary>
/// One saved entity's record: its values by key. A value is a bool, an int, a float or a string; values read
/// back from the document are converted to the kind asked for.
/// </summary>
public sealed class SavedEntityData
{
    /// <summary>The values by key. Write through <see cref="SetValue{T}"/> so that the next save sees the change.</summary>
    public Dictionary<string, object> data = new();

    // Bumped on every write; the save snapshot re-copies only records whose version moved.
    internal int version;
    internal int snapshotVersion = -1;
    internal KeyValuePair<string, object>[] snapshot;

    public void SetValue<T>(string key, T value)
    {
        if (key == null) return;
        data[key] = value;
        version++;
    }

    /// <summary>
    /// The value under the key as a T, or <paramref name="_default"/> when there is none. A value that cannot be
    /// converted (text that is no number, say) is logged and gives the default, so one bad value never stops a
    /// component from taking the rest of its record.
    /// </summary>
    public T GetValue<T>(string key, T _default)
    {
        if (key == null || !data.TryGetValue(key, out var raw) || raw == null) return _default;
        if (raw is T same) return same;
        if (TryConvert(raw, typeof(T), out var converted)) return (T)converted;
        Log.Error($"[SavedEntityData] the value \"{key}\" ({Describe(raw)}) cannot be read as {typeof(T).Name}; keeping {_default}");
        return _default;
    }

    public bool HasValue(string key) => key != null && data.ContainsKey(key);

    internal static bool TryConvert(object raw, Type wanted, out object result)
    {
        result = null;
        var inv = CultureInfo.InvariantCulture;
        if (wanted == typeof(string))
        {
            result = raw switch
            {
                float f => f.ToString("R", inv),
                double d => d.ToString("R", inv),
                bool b => b ? "True" : "False",
                IFormattable fm => fm.ToString(null, inv),
                _ => raw.ToString(),
            };
            return true;
        }
        double number;
        switch (raw)
        {
            case int i: number = i; break;
            case long l: number = l; break;
            case float f: number = f; break;
            case double d: number = d; break;
            case bool b:
                if (wanted == typeof(bool)) { result = b; return true; }
                return false;
            case string s:
                if (wanted == typeof(bool)) { if (bool.TryParse(s, out var pb)) { result = pb; return true; } return false; }
                if (!double.TryParse(s, NumberStyles.Float, inv, out number)) return false;
                break;
            default: return false;
        }
        if (wanted == typeof(float)) { result = (float)number; return true; }
        if (wanted == typeof(double)) { result = number; return true; }
        if (wanted == typeof(int))
        {
            if (double.IsNaN(number)) return false;
            // Round to the nearest integer, ties to the even one, held inside the int range.
            double r = Math.Round(number, MidpointRounding.ToEven);
            result = r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
            return true;
        }
        if (wanted == typeof(long))
        {
            if (double.IsNaN(number)) return false;
            result = (long)Math.Round(number, MidpointRounding.ToEven);
            return true;
        }
        return false;
    }

    private static string Describe(object raw) => raw is string s ? "\"" + s + "\"" : raw.ToString();
}
