using System.Numerics;
using System.Text;

namespace Vantage.Engine.UI;

/// <summary>Measures text in window pixels. The desktop host installs one backed by its font.</summary>
public interface ITextMeasurer
{
    float Width(string text, float pixelSize);
    /// <summary>Distance from one line's top to the next at that size.</summary>
    float LineHeight(float pixelSize);
}

/// <summary>A font-free estimate: every character has the same advance. Good enough for headless layout.</summary>
public sealed class EstimatedTextMeasurer(float advance = 0.55f, float lineHeight = 1.2f) : ITextMeasurer
{
    public float Width(string text, float pixelSize)
    {
        int n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n * advance * pixelSize;
    }

    public float LineHeight(float pixelSize) => lineHeight * pixelSize;
}

public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>Lines of a label placed in window pixels, at one pixel size.</summary>
public sealed record TextBlock(IReadOnlyList<TextLine> Lines, float PixelSize, float LineHeight, float Width, float Height)
{
    public bool Fits(PixelRect rect) => Width <= rect.Width + 0.5f && Height <= rect.Height + 0.5f;

    /// <summary>The text did not fit at the smallest readable size and was cut short.</summary>
    public bool Abbreviated { get; init; }
}

public static class TextLayout
{
    /// <summary>Splits at line breaks and, when wrapping, at spaces (or inside a word longer than the width).</summary>
    public static List<string> Lines(string text, float pixelSize, float maxWidth, bool wrap, ITextMeasurer m)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || m.Width(raw, pixelSize) <= maxWidth) { lines.Add(raw); continue; }
            var line = new StringBuilder();
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (m.Width(candidate, pixelSize) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                // A word wider than the line is broken between characters.
                var rest = word;
                while (rest.Length > 0 && m.Width(rest, pixelSize) > maxWidth)
                {
                    int cut = FitPrefix(rest, pixelSize, maxWidth, m);
                    lines.Add(rest[..cut]);
                    rest = rest[cut..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    static int FitPrefix(string s, float size, float maxWidth, ITextMeasurer m)
    {
        int best = 0;
        for (int i = 1; i <= s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i - 1]) && i < s.Length) continue;
            if (m.Width(s[..i], size) > maxWidth) break;
            best = i;
        }
        return Math.Max(best, char.IsHighSurrogate(s[0]) && s.Length > 1 ? 2 : 1);
    }

    public static TextBlock Arrange(string text, float pixelSize, PixelRect rect, HorizontalAlignment h, VerticalAlignment v,
        bool wrap, float lineSpacing, ITextMeasurer m)
    {
        var raw = Lines(text ?? "", pixelSize, rect.Width, wrap, m);
        float lh = m.LineHeight(pixelSize) * lineSpacing;
        float height = raw.Count * lh;
        float top = v switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - height,
            _ => rect.Y + (rect.Height - height) * 0.5f,
        };
        var lines = new List<TextLine>(raw.Count);
        float widest = 0;
        for (int i = 0; i < raw.Count; i++)
        {
            float w = m.Width(raw[i], pixelSize);
            widest = MathF.Max(widest, w);
            float x = h switch
            {
                HorizontalAlignment.Center => rect.X + (rect.Width - w) * 0.5f,
                HorizontalAlignment.Right => rect.Right - w,
                _ => rect.X,
            };
            lines.Add(new TextLine(raw[i], new Vector2(x, top + i * lh), w));
        }
        return new TextBlock(lines, pixelSize, lh, widest, height);
    }
}
