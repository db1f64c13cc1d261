using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Holdout.Runtime;

namespace Holdout;

/// <summary>The number and value forms of the save documents.</summary>
public static class SaveJson
{
    /// <summary>Compact output. The text lives in files and preferences, never in a web page, so quotes stay readable.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    /// <summary>Serialises a snapshot to UTF-8 bytes without a byte-order mark.</summary>
    public static byte[] ToUtf8(SaveSnapshot snapshot)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            if (snapshot == null) { writer.WriteStartObject(); writer.WriteEndObject(); }
            else snapshot.WriteTo(writer);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes a float in the shortest form that reads back to the same float, as a plain decimal (no exponent),
    /// with ".0" when it is whole, so a reader can tell it from an integer.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; one odd value must not make the whole document unreadable.
            Log.Warning($"[SaveJson] a non-finite value ({value.ToString(CultureInfo.InvariantCulture)}) is written as {(float.IsNaN(value) ? "0" : "the largest float")}");
            value = float.IsNaN(value) ? 0f : value > 0 ? float.MaxValue : float.MinValue;
        }
        Span<char> shortest = stackalloc char[32];
        value.TryFormat(shortest, out int n, "R", CultureInfo.InvariantCulture);
        Span<byte> text = stackalloc byte[64];
        int len = ToPlainDecimal(shortest[..n], text);
        writer.WriteRawValue(text[..len], skipInputValidation: true);
    }

    /// <summary>Rewrites "1.5E+09" or "1E-05" as "1500000000.0" or "0.00001", and "3" as "3.0".</summary>
    internal static int ToPlainDecimal(ReadOnlySpan<char> s, Span<byte> into)
    {
        int pos = 0;
        bool negative = s.Length > 0 && s[0] == '-';
        if (negative) { into[pos++] = (byte)'-'; s = s[1..]; }
        int e = s.IndexOfAny('E', 'e');
        int exponent = 0;
        var mantissa = s;
        if (e >= 0)
        {
            exponent = int.Parse(s[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            mantissa = s[..e];
        }
        // Digits without the point, and where the point falls among them.
        Span<char> digits = stackalloc char[16];
        int count = 0, point = -1;
        for (int i = 0; i < mantissa.Length; i++)
        {
            if (mantissa[i] == '.') { point = count; continue; }
            digits[count++] = mantissa[i];
        }
        if (point < 0) point = count;
        point += exponent;
        if (point <= 0)
        {
            into[pos++] = (byte)'0';
            into[pos++] = (byte)'.';
            for (int i = 0; i < -point; i++) into[pos++] = (byte)'0';
            for (int i = 0; i < count; i++) into[pos++] = (byte)digits[i];
            return pos;
        }
        for (int i = 0; i < point; i++) into[pos++] = i < count ? (byte)digits[i] : (byte)'0';
        into[pos++] = (byte)'.';
        if (point >= count) into[pos++] = (byte)'0';
        else for (int i = point; i < count; i++) into[pos++] = (byte)digits[i];
        return pos;
    }

    /// <summary>Writes one record value in its JSON kind.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: WriteFloat(writer, f); break;
            case double d: WriteFloat(writer, (float)d); break;
            case string s: writer.WriteStringValue(s); break;
            case IFormattable fm: writer.WriteStringValue(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>
    /// Reads one record value: booleans, strings, integers as int (wider ones as float) and numbers with a
    /// fraction or an exponent as float, parsed from their own text so that a saved float comes back exact.
    /// False for what a record cannot hold (null, objects, arrays).
    /// </summary>
    public static bool TryReadValue(JsonElement e, out object value)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: value = false; return true;
            case JsonValueKind.String: value = e.GetString(); return true;
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && e.TryGetInt32(out int i)) { value = i; return true; }
                value = float.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            default: value = null; return false;
        }
    }
}
