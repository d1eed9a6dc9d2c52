using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>Something drawn in a widget's rectangle: a label or an image.</summary>
public abstract class Graphic : Behaviour
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the pointer stops here (and goes to the widget that owns this graphic) or passes through.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>State colour a widget lays over its graphic (hover, pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color4 Tint { get; set; } = Color4.White;

    public Color4 DrawColor => Color * Tint;

    public UiRect Rect => UiRect.Of(Owner);

    protected override void OnAttached() => UiRect.Of(Owner);
}

/// <summary>A text in a rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => BlocksPointer = false;

    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
    /// <summary>Breaks lines at spaces (or inside a word too long for a line) to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>
    /// Makes the font smaller, down to <see cref="MinFontSize"/> (and never below <see cref="MinReadablePixels"/>
    /// on screen), until the text fits the rectangle; text that still does not fit breaks into more lines where
    /// the rectangle has room for them, and what is left over is cut short with an ellipsis.
    /// </summary>
    public bool ShrinkToFit { get; set; }
    public float MinFontSize { get; set; } = 12f;
    /// <summary>The smallest text a label draws, in window pixels, however small the window makes the canvas.</summary>
    public const float MinReadablePixels = 12f;
    /// <summary>Distance between baselines, as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A ring of this colour around the glyphs (drawn when its alpha is above 0), <see cref="OutlineWidth"/> units wide.</summary>
    public Color4 OutlineColor { get; set; } = Color4.Clear;
    public float OutlineWidth { get; set; } = 2f;
    /// <summary>A copy of the text in this colour behind it, moved by <see cref="ShadowOffset"/> units (drawn when its alpha is above 0).</summary>
    public Color4 ShadowColor { get; set; } = Color4.Clear;
    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    /// <summary>Where each line goes in window pixels, for the given measurer and rectangle.</summary>
    public TextBlock Arrange(ITextMeasurer measurer, PixelRect rect, float pixelsPerUnit)
    {
        // however small the window makes the canvas, text is drawn at least this large
        float size = MathF.Max(FontSize * pixelsPerUnit, MathF.Min(FontSize, MinReadablePixels));
        var block = Layout(size, WordWrap, rect, measurer);
        if (!ShrinkToFit || block.Fits(rect)) return block;
        float min = MathF.Min(size, MathF.Max(MinReadablePixels, MinFontSize * pixelsPerUnit));
        for (float s = size; ;)
        {
            s = MathF.Max(min, s - MathF.Max(1f, s * 0.05f));
            block = Layout(s, WordWrap, rect, measurer);
            if (block.Fits(rect) || s <= min) break;
        }
        if (block.Fits(rect)) return block;
        // too long for one line at the smallest readable size: more lines, as large as they fit
        if (!WordWrap && Text.Contains(' '))
            for (float s = size; ;)
            {
                var wrapped = Layout(s, true, rect, measurer);
                if (wrapped.Fits(rect)) return wrapped;
                if (s <= min) break;
                s = MathF.Max(min, s - MathF.Max(1f, s * 0.05f));
            }
        return Abbreviate(min, rect, measurer);
    }

    TextBlock Layout(float size, bool wrap, PixelRect rect, ITextMeasurer m) =>
        TextLayout.Arrange(Text, size, rect, Alignment, VerticalAlignment, wrap, LineSpacing, m);

    /// <summary>As many lines as the rectangle holds at that size, the last of them and any too wide cut short with an ellipsis.</summary>
    TextBlock Abbreviate(float size, PixelRect rect, ITextMeasurer m)
    {
        const string ellipsis = "\u2026";
        var lines = TextLayout.Lines(Text ?? "", size, rect.Width, WordWrap || (Text ?? "").Contains(' '), m);
        int room = Math.Max(1, (int)((rect.Height + 0.5f) / (m.LineHeight(size) * LineSpacing)));
        if (lines.Count > room)
        {
            lines.RemoveRange(room, lines.Count - room);
            lines[^1] += ellipsis;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            while (line.Length > 1 && m.Width(line, size) > rect.Width)
                line = line.EndsWith(ellipsis) ? line[..^2].TrimEnd() + ellipsis : line[..^1].TrimEnd() + ellipsis;
            lines[i] = line;
        }
        var block = TextLayout.Arrange(string.Join('\n', lines), size, rect, Alignment, VerticalAlignment, false, LineSpacing, m);
        return block with { Abbreviated = true };
    }
}

/// <summary>A coloured rectangle, optionally shaped by a sprite and cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>The shape or picture; none draws a plain rectangle.</summary>
    public UiSprite? Sprite { get; set; }

    float fill = 1f;
    /// <summary>Visible part of the image from its left edge, 0..1 (for bars).</summary>
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }

    /// <summary>A border of this colour inside the edge (drawn when its alpha is above 0), <see cref="BorderWidth"/> units wide.</summary>
    public Color4 BorderColor { get; set; } = Color4.Clear;
    public float BorderWidth { get; set; } = 2f;

    /// <summary>A picture the host provides (a camera's render target): drawn instead of the sprite when the host knows it.</summary>
    public object? TextureSource { get; set; }

    /// <summary>Swaps this image's picture (for a selected or not selected marker).</summary>
    public void Show(UiSprite? sprite) => Sprite = sprite;
}

public enum SpriteShape { RoundedRectangle, Circle, Gradient, Pixels }

/// <summary>
/// A picture for an image, made by code: a rounded rectangle, a circle (an ellipse filling the rectangle), a
/// two-colour gradient, or an RGBA pixel buffer stretched over the rectangle. The image's colour tints it.
/// </summary>
public sealed class UiSprite
{
    UiSprite(SpriteShape shape) => Shape = shape;

    public SpriteShape Shape { get; }
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; private init; }
    public Color4 From { get; private init; } = Color4.White;
    public Color4 To { get; private init; } = Color4.White;
    /// <summary>Gradient from top to bottom (true) or from left to right.</summary>
    public bool Vertical { get; private init; }
    public int PixelWidth { get; private init; }
    public int PixelHeight { get; private init; }
    /// <summary>Rows from the top, four bytes per pixel (red, green, blue, alpha).</summary>
    public ReadOnlyMemory<byte> Rgba { get; private init; }

    public static UiSprite RoundedRectangle(float cornerRadius) =>
        new(SpriteShape.RoundedRectangle) { CornerRadius = MathF.Max(0f, cornerRadius) };

    public static UiSprite Circle() => new(SpriteShape.Circle);

    public static UiSprite Gradient(Color4 from, Color4 to, bool vertical = true) =>
        new(SpriteShape.Gradient) { From = from, To = to, Vertical = vertical };

    public static UiSprite FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A picture needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width} × {height} picture needs {width * height * 4} bytes, not {rgba.Length}.");
        return new UiSprite(SpriteShape.Pixels) { PixelWidth = width, PixelHeight = height, Rgba = rgba.ToArray() };
    }
}

/// <summary>Fades, disables or lets the pointer through a whole widget subtree.</summary>
public sealed class UiGroup : Behaviour
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
}
