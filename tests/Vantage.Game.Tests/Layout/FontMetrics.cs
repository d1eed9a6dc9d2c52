using System.Buffers.Binary;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Layout;

/// <summary>
/// Text widths as the window draws them, read from the TrueType file the window loads: each character's advance
/// from the font's horizontal metrics, rounded down to whole pixels at the atlas size and scaled from there, as the
/// host's font atlas does. Lines are as tall as the host makes them.
/// </summary>
sealed class FontMetrics : ITextMeasurer
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const int AtlasSize = 48;
    const float LineFactor = 1.18f;

    readonly Dictionary<int, int> advances = [];
    readonly byte[] font;
    readonly int cmap4, hmtx, metrics;
    readonly float scale;

    FontMetrics(byte[] data)
    {
        font = data;
        int tables = U16(4);
        int head = 0, hhea = 0, cmap = 0;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            switch (tag) { case "head": head = offset; break; case "hhea": hhea = offset; break; case "hmtx": hmtx = offset; break; case "cmap": cmap = offset; break; }
        }
        if (head == 0 || hhea == 0 || hmtx == 0 || cmap == 0) throw new InvalidDataException("not a TrueType font with horizontal metrics");
        // the atlas is made for a pixel height of ascent to descent
        scale = AtlasSize / (float)(S16(hhea + 4) - S16(hhea + 6));
        metrics = U16(hhea + 34);
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(sub) == 4) cmap4 = sub;
        }
        if (cmap4 == 0) throw new InvalidDataException("no Unicode character map");
    }

    /// <summary>The window's own font, or null on a machine without it.</summary>
    public static FontMetrics? Load(string path = DejaVuSans) => File.Exists(path) ? new FontMetrics(File.ReadAllBytes(path)) : null;

    public float Width(string text, float pixelSize)
    {
        int sum = 0;
        foreach (var rune in text.EnumerateRunes()) sum += Advance(rune.Value);
        return sum * pixelSize / AtlasSize;
    }

    public float LineHeight(float pixelSize) => pixelSize * LineFactor;

    int Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out int a)) return a;
        int glyph = Glyph(codepoint);
        // a character the font lacks is drawn as "?"
        if (glyph == 0 && codepoint != '?') return advances[codepoint] = Advance('?');
        int at = hmtx + 4 * Math.Min(glyph, metrics - 1);
        return advances[codepoint] = (int)(U16(at) * scale);
    }

    int Glyph(int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(cmap4 + 6) / 2;
        int ends = cmap4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            if (U16(ends + i * 2) < c) continue;
            int start = U16(starts + i * 2);
            if (start > c) return 0;
            int delta = S16(deltas + i * 2), range = U16(ranges + i * 2);
            if (range == 0) return (c + delta) & 0xFFFF;
            int g = U16(ranges + i * 2 + range + 2 * (c - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
}
