using System.Globalization;

namespace Holdout;

/// <summary>Money formatting and the game-speed helpers of the idle economy.</summary>
public static partial class Extensions
{
    // Rows of the money format: the first bound the value is below picks the offset, divisor and suffix.
    // The offsets take half of the last shown decimal off before rounding, so a value never shows a unit
    // digit it has not reached yet.
    private static readonly (double below, float offset, float divisor, string suffix)[] coinRows =
    {
        (1e4, 0f, 1f, ""),
        (1e6, 0f, 1e3f, "K"),
        (1e7, 5e3f, 1e6f, "M"),
        (1e8, 5e4f, 1e6f, "M"),
        (1e9, 5e5f, 1e6f, "M"),
        (1e10, 5e6f, 1e9f, "B"),
        (1e11, 5e7f, 1e9f, "B"),
        (1e12, 5e8f, 1e9f, "B"),
        (1e15, 5e9f, 1e12f, "T"),
        (1e18, 5e12f, 1e15f, "Qa"),
        (double.PositiveInfinity, 5e15f, 1e18f, "Qi"),
    };

    /// <summary>
    /// The one money format: at most two decimals of the unit (K, M, B, T, Qa, Qi), trailing zeros dropped,
    /// no leading zero (0.5 is ".5"). Zero is "0"; a positive value below 0.005 shows nothing.
    /// </summary>
    public static string FormatCoins(float number)
    {
        if (number == 0f) return "0";
        if (float.IsNaN(number)) return "0";
        if (float.IsInfinity(number)) number = number > 0 ? float.MaxValue : float.MinValue;

        var row = coinRows[0];
        if (number >= 0f)
        {
            for (int i = 0; i < coinRows.Length; i++)
            {
                if (number < coinRows[i].below) { row = coinRows[i]; break; }
            }
        }
        float scaled = (number - row.offset) / row.divisor;
        // Take the 32-bit value to 7 significant digits first, so that 12.345f (really 12.3450003) and
        // 12.345 written by hand round the same way.
        Span<char> digits = stackalloc char[32];
        scaled.TryFormat(digits, out int n, "G7", CultureInfo.InvariantCulture);
        // Beyond decimal's range (only very large debts get here) no decimals are left to round.
        if (MathF.Abs(scaled) >= 1e27f) return WholeFromScientific(digits[..n]) + row.suffix;
        decimal seven = decimal.Parse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture);
        decimal rounded = Math.Round(seven, 2, MidpointRounding.AwayFromZero);
        // PERF: written into a stack buffer; the returned text is the only allocation.
        Span<char> text = stackalloc char[48];
        int len = WithoutLeadingZero(rounded, text);
        row.suffix.AsSpan().CopyTo(text[len..]);
        return new string(text[..(len + row.suffix.Length)]);
    }

    /// <summary>"-3E+38" as "-300…0".</summary>
    private static string WholeFromScientific(ReadOnlySpan<char> g)
    {
        int e = g.IndexOf('E');
        if (e < 0) return g.ToString();
        int exponent = int.Parse(g[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = g[..e];
        var sb = new System.Text.StringBuilder(48);
        int after = 0;
        bool seenPoint = false;
        foreach (var c in mantissa)
        {
            if (c == '.') { seenPoint = true; continue; }
            sb.Append(c);
            if (seenPoint) after++;
        }
        sb.Append('0', Math.Max(0, exponent - after));
        return sb.ToString();
    }

    private static int WithoutLeadingZero(decimal value, Span<char> into)
    {
        if (value == 0m) return 0;
        int pos = 0;
        if (value < 0m) into[pos++] = '-';
        decimal abs = Math.Abs(value);
        decimal whole = decimal.Truncate(abs);
        int cents = (int)((abs - whole) * 100m);
        if (whole != 0m)
        {
            whole.TryFormat(into[pos..], out int w, default, CultureInfo.InvariantCulture);
            pos += w;
        }
        if (cents != 0)
        {
            into[pos++] = '.';
            into[pos++] = (char)('0' + cents / 10);
            if (cents % 10 != 0) into[pos++] = (char)('0' + cents % 10);
        }
        return pos;
    }
}
