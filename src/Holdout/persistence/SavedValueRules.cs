using System.Globalization;

namespace Holdout;

/// <summary>
/// A listener that says which values it keeps and what they may hold, so that loading can judge a stored record
/// before handing it out. Every record is checked for its shape and for values a record cannot hold whatever its
/// owner; a listener that declares its keys has them checked for kind and range as well.
/// </summary>
public interface ISavedValueRules
{
    void DeclareSavedValues(SavedRecordRules rules);
}

/// <summary>How bad a finding is.</summary>
public enum SaveDamage
{
    /// <summary>Nothing wrong.</summary>
    None = 0,
    /// <summary>A value of the right kind beyond what it may hold: it can be held at its nearest bound.</summary>
    OutOfRange = 1,
    /// <summary>A record of the wrong shape, a value of the wrong kind, a number that is not finite.</summary>
    Broken = 2,
}

/// <summary>One thing found wrong in a stored document, and what a repair does about it.</summary>
public readonly record struct SaveFinding(SaveDamage Damage, string EntityId, string Key, string What);

/// <summary>The kinds and ranges a record's keys may hold, declared by the listeners that share the record.</summary>
public sealed class SavedRecordRules
{
    internal enum Kind { Bool, Int, Float, String }

    internal readonly record struct Rule(Kind kind, double min, double max);

    internal readonly Dictionary<string, Rule> rules = new();
    // Keys declared with two different kinds (two listeners sharing a key by mistake): no rule can hold for both.
    private readonly HashSet<string> conflicting = new();

    public void Bool(string key) => Add(key, new Rule(Kind.Bool, 0, 0));

    /// <summary>A whole number between <paramref name="min"/> and <paramref name="max"/> (both included).</summary>
    public void Int(string key, int min = int.MinValue, int max = int.MaxValue) => Add(key, new Rule(Kind.Int, min, Math.Max(min, max)));

    /// <summary>A finite number between <paramref name="min"/> and <paramref name="max"/> (both included).</summary>
    public void Float(string key, float min = float.MinValue, float max = float.MaxValue) => Add(key, new Rule(Kind.Float, min, Math.Max(min, max)));

    public void String(string key) => Add(key, new Rule(Kind.String, 0, 0));

    private void Add(string key, Rule rule)
    {
        if (key == null || conflicting.Contains(key)) return;
        if (rules.TryGetValue(key, out var old))
        {
            if (old.kind != rule.kind)
            {
                rules.Remove(key);
                conflicting.Add(key);
                return;
            }
            // Two listeners declaring one key: the narrower range holds.
            rule = rule with { min = Math.Max(old.min, rule.min), max = Math.Max(Math.Max(old.min, rule.min), Math.Min(old.max, rule.max)) };
        }
        rules[key] = rule;
    }

    internal void Clear()
    {
        rules.Clear();
        conflicting.Clear();
    }

    /// <summary>
    /// Judges one record against the rules. With <paramref name="repair"/> an out-of-range value is held at its
    /// nearest bound and a broken one is removed (its owner then keeps its default).
    /// </summary>
    internal SaveDamage Judge(string entityId, SavedEntityData record, List<SaveFinding> findings, bool repair)
    {
        var worst = SaveDamage.None;
        if (record?.data == null) return worst;
        List<string> remove = null;
        List<KeyValuePair<string, object>> replace = null;
        foreach (var (key, value) in record.data)
        {
            if (!rules.TryGetValue(key, out var rule)) continue;
            var (damage, what, fixedValue) = Check(rule, value);
            if (damage == SaveDamage.None) continue;
            findings.Add(new SaveFinding(damage, entityId, key, what));
            if (damage > worst) worst = damage;
            if (!repair) continue;
            if (damage == SaveDamage.Broken) (remove ??= new()).Add(key);
            else (replace ??= new()).Add(new(key, fixedValue));
        }
        if (remove != null) foreach (var k in remove) { record.data.Remove(k); record.version++; }
        if (replace != null) foreach (var (k, v) in replace) record.SetValue(k, v);
        return worst;
    }

    private static (SaveDamage, string, object) Check(Rule rule, object value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (rule.kind)
        {
            case Kind.Bool:
                return value is bool ? (SaveDamage.None, null, null) : (SaveDamage.Broken, $"holds {Describe(value)} where a flag belongs; it is dropped", null);
            case Kind.String:
                return value is string ? (SaveDamage.None, null, null) : (SaveDamage.Broken, $"holds {Describe(value)} where text belongs; it is dropped", null);
        }
        double number;
        switch (value)
        {
            case int i: number = i; break;
            case long l: number = l; break;
            case float f: number = f; break;
            case double d: number = d; break;
            default: return (SaveDamage.Broken, $"holds {Describe(value)} where a number belongs; it is dropped", null);
        }
        if (!double.IsFinite(number)) return (SaveDamage.Broken, $"holds {number.ToString(inv)}, which is not a number the game can hold; it is dropped", null);
        double rounded = rule.kind == Kind.Int ? Math.Round(number, MidpointRounding.ToEven) : number;
        if (rounded >= rule.min && rounded <= rule.max) return (SaveDamage.None, null, null);
        double held = Math.Clamp(rounded, rule.min, rule.max);
        object fixedValue = rule.kind == Kind.Int ? (int)held : (float)held;
        return (SaveDamage.OutOfRange,
            $"holds {number.ToString("R", inv)}, outside {Bound(rule.min)} to {Bound(rule.max)}; it is held at {Convert.ToString(fixedValue, inv)}",
            fixedValue);
    }

    private static string Bound(double b) => b >= int.MaxValue ? "the largest" : b <= int.MinValue ? "the smallest" : b.ToString(CultureInfo.InvariantCulture);

    internal static string Describe(object value) => value switch
    {
        null => "nothing",
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
