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
        valid = root.TryGetProperty("valid", out var v) && v.ValueKind == JsonValueKind.True;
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
