using System.Text.Encodings.Web;
using System.Text.Json;

namespace Holdout.Runtime;

/// <summary>
/// JSON for saves, preferences and analytics. Output is compact. <see cref="Parse"/> gives plain values:
/// objects as <c>Dictionary&lt;string, object&gt;</c>, arrays as <c>List&lt;object&gt;</c>, whole numbers as
/// <c>long</c>, other numbers as <c>double</c>, strings, booleans and null.
/// </summary>
public static class Json
{
    /// <summary>Public fields are serialised too: game documents are plain classes with public fields.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // The text is stored in files and preferences, never embedded in HTML, so keep it readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // One NaN in a saved value must not make the whole document fail to write.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals
                         | System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    private static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = 256 };

    public static string Serialize(object value)
    {
        if (value == null) return "null";
        return JsonSerializer.Serialize(value, value.GetType(), Options);
    }

    public static T Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Parses JSON text into plain values; throws <see cref="JsonException"/> on malformed text.</summary>
    public static object Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var doc = JsonDocument.Parse(text, documentOptions);
        return Convert(doc.RootElement);
    }

    /// <summary>Parses without throwing; false for malformed text.</summary>
    public static bool TryParse(string text, out object value)
    {
        value = null;
        if (text == null) return false;
        try { value = Parse(text); return true; }
        catch (JsonException) { return false; }
    }

    private static object Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object>();
                foreach (var p in e.EnumerateObject()) map[p.Name] = Convert(p.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(Convert(item));
                return list;
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long l)) return l;
                if (e.TryGetDouble(out double d)) return d;
                // Beyond the range of a double: keep the sign rather than fail the whole document.
                return e.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
