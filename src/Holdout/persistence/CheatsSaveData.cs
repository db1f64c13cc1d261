/*
 * Keeps one flag, copied by value into a snapshot for writing and read back from a JSON object,
 * where anything but a literal true becomes false.
 */
using System.Text.Json;

namespace Holdout;

/// <summary>The cheats panel's own document.</summary>
public sealed class CheatsSaveData : SaveDocument
{
    public bool valid;

    public override SaveSnapshot TakeSnapshot() => new Snapshot(valid);

    public override void ReadFrom(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the cheats document is not a JSON object");
        ReadFindings.Clear();
        valid = root.TryGetProperty("valid", out var v) && v.ValueKind == JsonValueKind.True;
        // A missing key gives false without a finding, as in a document that never held it;
        // "valid": 1 also gives false but is reported as Number.
        if (root.TryGetProperty("valid", out v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            ReadFindings.Add(new SaveFinding(SaveDamage.Broken, "cheats", "valid", $"holds {v.ValueKind} where a flag belongs; it is taken as false"));
    }

    private sealed class Snapshot(bool valid) : SaveSnapshot
    {
        public override void WriteTo(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            w.WriteBoolean("valid", valid);
            w.WriteEndObject();
        }
    }
}
