using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Screen text in a TrueType font from the system (DejaVu Sans where present), raylib's built-in font otherwise.
/// Strings go through one reused UTF-8 buffer so drawing text allocates nothing per frame.
/// </summary>
public sealed unsafe class TextRenderer : ITextMeasure, IDisposable
{
    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
    ];
    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    // Latin-1 plus the few symbols the interface uses (arrows, check marks, the euro and a bullet).
    private static readonly int[] Codepoints = BuildCodepoints();

    private const int AtlasSize = 64;
    private readonly Font regular, bold;
    private readonly bool ownsRegular, ownsBold;
    private byte[] utf8 = new byte[512];

    public string FontPath { get; }

    public TextRenderer()
    {
        (regular, ownsRegular, FontPath) = Load(FontCandidates);
        (bold, ownsBold, _) = Load(BoldCandidates);
        if (!ownsBold) { bold = regular; }
    }

    private static (Font font, bool owned, string path) Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return (f, true, path);
            }
        }
        return (Raylib.GetFontDefault(), false, "(built-in)");
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2714, 0x2715, 0x20AC, 0x2022, 0x2026, 0x2605, 0x2665, 0x00D7]);
        return list.ToArray();
    }

    private float Spacing(float size) => ownsRegular ? 0f : size / 10f;

    private static sbyte* Encode(ReadOnlySpan<char> text, byte* into, int capacity)
    {
        int n = Encoding.UTF8.GetBytes(text, new Span<byte>(into, capacity - 1));
        into[n] = 0;
        return (sbyte*)into;
    }

    private void Reserve(string text) => Reserve(text.Length);

    private void Reserve(int chars)
    {
        int need = Encoding.UTF8.GetMaxByteCount(chars) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
    }

    /// <summary>Width of a run of text on one line.</summary>
    public float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0f;
        Reserve(text.Length);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(bold ? this.bold : regular, Encode(text, p, utf8.Length), size, Spacing(size)).X;
    }

    /// <summary>
    /// The size of a text with one line per line break, lines <paramref name="size"/> × 1.15 apart: what the
    /// interface's layout measures with.
    /// </summary>
    public Vector2 MeasureBlock(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size * 1.15f);
        float widest = 0f;
        int lines = 0, start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, Width(text.AsSpan(start, end - start), size, bold));
            lines++;
            start = end + 1;
        }
        return new Vector2(widest, lines * size * 1.15f);
    }

    /// <summary>
    /// Draws a run of text on one line, turned <paramref name="rotation"/> degrees clockwise about
    /// <paramref name="position"/>; <paramref name="origin"/> is the point of the text (from its top left) placed there.
    /// </summary>
    public void DrawSpan(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotation, float size, bool useBold, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        Reserve(text.Length);
        fixed (byte* p = utf8)
            Raylib.DrawTextPro(useBold ? bold : regular, Encode(text, p, utf8.Length), position, origin, rotation, size, Spacing(size), color);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool useBold = false)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        Reserve(text.Length);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(useBold ? bold : regular, Encode(text, p, utf8.Length), size, Spacing(size));
    }

    /// <summary>Text with a one-pixel dark outline, readable over any background.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outline, bool useBold = false)
    {
        if (text.IsEmpty) return;
        Reserve(text.Length);
        var font = useBold ? bold : regular;
        float spacing = Spacing(size);
        float d = MathF.Max(1f, size / 24f);
        fixed (byte* p = utf8)
        {
            var s = Encode(text, p, utf8.Length);
            Raylib.DrawTextEx(font, s, topLeft + new Vector2(-d, 0), size, spacing, outline);
            Raylib.DrawTextEx(font, s, topLeft + new Vector2(d, 0), size, spacing, outline);
            Raylib.DrawTextEx(font, s, topLeft + new Vector2(0, -d), size, spacing, outline);
            Raylib.DrawTextEx(font, s, topLeft + new Vector2(0, d), size, spacing, outline);
            Raylib.DrawTextEx(font, s, topLeft, size, spacing, color);
        }
    }

    /// <summary>Draws already-encoded UTF-8 (for numbers formatted without a string).</summary>
    public void DrawUtf8(ReadOnlySpan<byte> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Span<byte> z = stackalloc byte[text.Length + 1];
        text.CopyTo(z);
        z[text.Length] = 0;
        fixed (byte* p = z)
            Raylib.DrawTextEx(regular, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (ownsBold) Raylib.UnloadFont(bold);
        if (ownsRegular) Raylib.UnloadFont(regular);
    }
}
