using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>
/// The colours and sizes widgets are built in (canvas units at the 1920 × 1080 reference). The engine's own
/// values are a plain grey look; a game sets its palette as <see cref="Default"/> when it sets up a runtime.
/// </summary>
public sealed record UiTheme
{
    static readonly UiTheme Plain = new();
    static readonly RuntimeLocal<UiTheme?> current = new();

    /// <summary>The theme of the current runtime's widgets built without one.</summary>
    public static UiTheme Default
    {
        get => current.Value ?? Plain;
        set => current.Value = value;
    }

    public Color4 Backdrop { get; init; } = Color4.FromHex("#000000A0");
    public Color4 Panel { get; init; } = Color4.FromHex("#202020E6");
    public Color4 PanelRaised { get; init; } = Color4.FromHex("#2E2E2E");
    public Color4 Line { get; init; } = Color4.FromHex("#4A4A4A");
    public Color4 Track { get; init; } = Color4.FromHex("#141414");
    public Color4 Accent { get; init; } = Color4.FromHex("#5A8FD0");
    /// <summary>Text on an accent-coloured surface.</summary>
    public Color4 OnAccent { get; init; } = Color4.FromHex("#FFFFFF");
    public Color4 Text { get; init; } = Color4.FromHex("#F0F0F0");
    public Color4 TextMuted { get; init; } = Color4.FromHex("#A0A0A0");
    public Color4 Danger { get; init; } = Color4.FromHex("#D04848");
    public Color4 Good { get; init; } = Color4.FromHex("#48A050");

    public float Corner { get; init; } = 12f;
    public float FontSize { get; init; } = 30f;
    public float SmallFontSize { get; init; } = 24f;
    public float TitleFontSize { get; init; } = 46f;
    public float ControlHeight { get; init; } = 60f;
}

public enum ButtonStyle { Primary, Secondary, Danger }

/// <summary>
/// Builds the standard widget trees in the game's look. Each call makes a child object of <c>parent</c> named
/// <c>name</c> with a 100 × 100 rectangle at the parent's centre; place it with <see cref="UiRect.Place"/> or
/// <see cref="UiRect.Stretch"/>.
/// </summary>
public static class UiBuilder
{
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        UiRect.Of(o);
        return o;
    }

    public static Image Image(SceneObject parent, string name, Color4 color, UiSprite? sprite = null)
    {
        var img = Child(parent, name).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel in the theme's panel colour with a thin border.</summary>
    public static Image Panel(SceneObject parent, string name, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var img = Image(parent, name, t.Panel, UiSprite.RoundedRectangle(t.Corner * 1.5f));
        img.BorderColor = t.Line;
        img.BorderWidth = 2f;
        return img;
    }

    public static Label Text(SceneObject parent, string name, string text, float? size = null, Color4? color = null,
        HorizontalAlignment alignment = HorizontalAlignment.Left, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var label = Child(parent, name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size ?? t.FontSize;
        label.Color = color ?? t.Text;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, ButtonStyle style = ButtonStyle.Primary, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var o = Child(parent, name);
        UiRect.Of(o).SizeDelta = new Vector2(260, t.ControlHeight);
        var img = o.AddComponent<Image>();
        img.Sprite = UiSprite.RoundedRectangle(t.Corner);
        img.Color = style switch { ButtonStyle.Primary => t.Accent, ButtonStyle.Danger => t.Danger, _ => t.PanelRaised };
        if (style == ButtonStyle.Secondary) img.BorderColor = t.Line;
        var button = o.AddComponent<Button>();
        var label = Text(o, "Label", caption, t.FontSize, style == ButtonStyle.Secondary ? t.Text : t.OnAccent, HorizontalAlignment.Center, t);
        label.Rect.Stretch(12, 0, 12, 0);
        label.ShrinkToFit = true;
        return button;
    }

    /// <summary>A horizontal slider: a track, an accent fill up to the value and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, bool wholeNumbers = false, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        const float handle = 36f, track = 12f;
        var o = Child(parent, name);
        UiRect.Of(o).SizeDelta = new Vector2(420, 44);
        // The whole slider takes the pointer, so a press just beside the thin track still counts.
        o.AddComponent<Image>().Color = Color4.Clear;

        var bg = Image(o, "Background", t.Track, UiSprite.RoundedRectangle(track * 0.5f));
        bg.BorderColor = t.Line;
        bg.Rect.AnchorMin = new Vector2(0, 0.5f);
        bg.Rect.AnchorMax = new Vector2(1, 0.5f);
        bg.Rect.SizeDelta = new Vector2(0, track);
        bg.BlocksPointer = false;

        var fillArea = Child(o, "Fill Area");
        SideInset(UiRect.Of(fillArea), handle * 0.5f, track);
        var fill = Image(fillArea, "Fill", t.Accent, UiSprite.RoundedRectangle(track * 0.5f));
        // Reaches back under the handle's first half, so the fill starts at the track's left end.
        fill.Rect.Pivot = new Vector2(1, 0.5f);
        fill.Rect.SizeDelta = new Vector2(handle * 0.5f, 0);
        fill.BlocksPointer = false;

        // As tall as the handle is wide, so the handle stays round.
        var handleArea = Child(o, "Handle Slide Area");
        SideInset(UiRect.Of(handleArea), handle * 0.5f, handle);
        var knob = Image(handleArea, "Handle", t.Text, UiSprite.Circle());
        knob.Rect.SizeDelta = new Vector2(handle, 0);
        knob.Rect.AnchorMin = new Vector2(0, 0);
        knob.Rect.AnchorMax = new Vector2(0, 1);
        knob.BorderColor = t.Accent;
        knob.BorderWidth = 4f;

        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = knob.Rect;
        slider.TargetGraphic = knob;
        slider.WholeNumbers = wholeNumbers;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    // Full width less an inset at both ends, a fixed height (0 = full height) centred vertically.
    static void SideInset(UiRect r, float inset, float height)
    {
        r.AnchorMin = new Vector2(0, height > 0 ? 0.5f : 0f);
        r.AnchorMax = new Vector2(1, height > 0 ? 0.5f : 1f);
        r.SizeDelta = new Vector2(-2 * inset, height);
        r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The framed, rounded box that dropdowns and input fields sit in.</summary>
    static SceneObject FieldBox(SceneObject parent, string name, Color4 fill, UiTheme t)
    {
        var o = Child(parent, name);
        UiRect.Of(o).SizeDelta = new Vector2(420, t.ControlHeight);
        var img = o.AddComponent<Image>();
        img.Sprite = UiSprite.RoundedRectangle(t.Corner);
        img.Color = fill;
        img.BorderColor = t.Line;
        return o;
    }

    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var o = FieldBox(parent, name, t.PanelRaised, t);
        var caption = Text(o, "Label", "", t.FontSize, t.Text, HorizontalAlignment.Left, t);
        caption.Rect.Stretch(20, 0, 56, 0);
        caption.ShrinkToFit = true;
        var arrow = Image(o, "Arrow", t.Accent, ArrowDown);
        arrow.Rect.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(20, 12), new Vector2(1, 0.5f));
        arrow.BlocksPointer = false;
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.Theme = t;
        dropdown.CaptionLabel = caption;
        dropdown.ItemHeight = t.ControlHeight - 4f;
        dropdown.AddOptions(options);
        return dropdown;
    }

    public static InputField InputField(SceneObject parent, string name, string placeholder, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var o = FieldBox(parent, name, t.Track, t);
        var hint = Text(o, "Placeholder", placeholder, t.FontSize, t.TextMuted, HorizontalAlignment.Left, t);
        hint.Rect.Stretch(20, 0, 20, 0);
        var text = Text(o, "Text", "", t.FontSize, t.Text, HorizontalAlignment.Left, t);
        text.Rect.Stretch(20, 0, 20, 0);
        var field = o.AddComponent<InputField>();
        field.TextLabel = text;
        field.Placeholder = hint;
        field.FocusedBorderColor = t.Accent;
        return field;
    }

    /// <summary>A bar: a dark track with an accent fill showing <paramref name="fill"/> (0..1).</summary>
    public static Image Bar(SceneObject parent, string name, float fill, Color4? color = null, UiTheme? theme = null)
    {
        var t = theme ?? UiTheme.Default;
        var track = Image(parent, name, t.Track, UiSprite.RoundedRectangle(8f));
        track.Rect.SizeDelta = new Vector2(420, 16);
        track.BorderColor = t.Line;
        var bar = Image(track.Owner, "Fill", color ?? t.Accent, UiSprite.RoundedRectangle(8f));
        bar.Rect.Stretch();
        bar.FillAmount = fill;
        return bar;
    }

    /// <summary>A small downward triangle with soft edges, white (tint it with the image colour).</summary>
    public static UiSprite ArrowDown { get; } = Triangle(40, 24);

    static UiSprite Triangle(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance inside the triangle's slanted edges, one pixel of soft edge.
                float cx = x + 0.5f - w * 0.5f, cy = y + 0.5f;
                float half = w * 0.5f * (1f - cy / h);
                float a = Math.Clamp(half - MathF.Abs(cx) + 0.5f, 0f, 1f);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return UiSprite.FromPixels(w, h, px);
    }
}
