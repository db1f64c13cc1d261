/*
 * Holds the records by entity id and moves them to and from JSON shaped as {"entities": {id:
 * {"data": {key: value}}}}. TakeSnapshot flattens the dictionary into arrays, and the nested
 * Snapshot walks only those, so later changes to the dictionaries do not reach a save in flight.
 * Each record caches its array with the version it was copied at, and successive snapshots share
 * it until that version moves. ReadFrom rebuilds the dictionary and notes damage per record or
 * key, so one bad value costs only its own key.
 */
using System.Text.Json;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The game's save document: one record per saved entity, keyed by the entity's id.</summary>
public sealed class SaveData : SaveDocument
{
    public Dictionary<string, SavedEntityData> entities = new();

    public override SaveSnapshot TakeSnapshot()
    {
        if (entities == null) return new Snapshot(null);
        var items = new KeyValuePair<string, KeyValuePair<string, object>[]>[entities.Count];
        int n = 0;
        foreach (var (id, record) in entities)
        {
            // A null record still takes its slot, since the array is sized to the dictionary's
            // count; it is written as an empty "data" object.
            if (record == null) { items[n++] = new(id, null); continue; }
            // PERF: only records written since the last save are copied; the others hand over their frozen copy.
            if (record.snapshotVersion != record.version || record.snapshot == null)
            {
                var data = record.data;
                var copy = new KeyValuePair<string, object>[data?.Count ?? 0];
                int k = 0;
                if (data != null) foreach (var kv in data) copy[k++] = kv;
                // The copy goes into a new array, never over the old one, because an earlier
                // snapshot may still be writing from that.
                record.snapshot = copy;
                record.snapshotVersion = record.version;
            }
            items[n++] = new(id, record.snapshot);
        }
        return new Snapshot(items);
    }

    public override void ReadFrom(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the save document is not a JSON object");
        // The old records are dropped only once the root has proved to be an object; without an
        // "entities" key the document ends up empty, with no finding.
        entities = new Dictionary<string, SavedEntityData>();
        ReadFindings.Clear();
        if (!root.TryGetProperty("entities", out var list)) return;
        if (list.ValueKind != JsonValueKind.Object) throw new JsonException("\"entities\" is not a JSON object");
        foreach (var entity in list.EnumerateObject())
        {
            var record = new SavedEntityData();
            // Stored before its content is checked, so a broken entry still leaves an empty record
            // under its id; a repeated id replaces the earlier record.
            entities[entity.Name] = record;
            if (entity.Value.ValueKind != JsonValueKind.Object || !entity.Value.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                ReadFindings.Add(new SaveFinding(SaveDamage.Broken, entity.Name, null, "is not a record with a \"data\" object; it starts empty"));
                continue;
            }
            foreach (var value in data.EnumerateObject())
            {
                // For example, 3 is stored as an int and 3.0 as a float, while null or an array
                // adds a finding and leaves the key out of the record.
                if (!SaveJson.TryReadValue(value.Value, out var v))
                    ReadFindings.Add(new SaveFinding(SaveDamage.Broken, entity.Name, value.Name, $"holds {value.Value.ValueKind}, which a record cannot hold; the key keeps its default"));
                // The game never writes a number it cannot hold (1e400 reads back as infinity).
                else if (v is float f && !float.IsFinite(f))
                    ReadFindings.Add(new SaveFinding(SaveDamage.Broken, entity.Name, value.Name, $"holds {value.Value.GetRawText()}, which is not a number the game can hold; the key keeps its default"));
                else record.data[value.Name] = v;
            }
        }
    }

    private sealed class Snapshot(KeyValuePair<string, KeyValuePair<string, object>[]>[] items) : SaveSnapshot
    {
        public override void WriteTo(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            w.WritePropertyName("entities");
            w.WriteStartObject();
            if (items != null)
            {
                for (int i = 0; i < items.Length; i++)
                {
                    w.WritePropertyName(items[i].Key);
                    w.WriteStartObject();
                    w.WritePropertyName("data");
                    w.WriteStartObject();
                    var values = items[i].Value;
                    if (values != null)
                    {
                        for (int k = 0; k < values.Length; k++)
                        {
                            w.WritePropertyName(values[k].Key);
                            SaveJson.WriteValue(w, values[k].Value);
                        }
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }
}
