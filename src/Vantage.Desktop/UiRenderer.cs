using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vantage.Engine;
using Vantage.Engine.UI;
using Color4 = Vantage.Engine.Rendering.Color4;
using UiImage = Vantage.Engine.UI.Image;

namespace Vantage.Desktop;

/// <summary>Text sizes from the window's font, so wrapping and centring match what is drawn.</summary>
public sealed class FontTextMeasurer(HostFont font) : ITextMeasurer
{
    /// <summary>
    /// Height of a line box relative to the text size: 20 px text gets a box of 23.6 px, and
    /// DrawLabel moves the glyphs down by half the 3.6 px difference.
    /// </summary>
    public const float LineFactor = 1.18f;

    public float Width(string text, float pixelSize) => text.Length == 0 ? 0 : font.Measure(text, pixelSize).X;

    public float LineHeight(float pixelSize) => pixelSize * LineFactor;
}

/// <summary>
/// Draws every canvas of a runtime over the 3D views, bottom canvas first, then the immediate-mode labels of the
/// frame's GUI step. Shapes with curved edges are drawn from small coverage textures made at their exact pixel
/// size, so corners and circles stay smooth without multisampling.
/// </summary>
public sealed class UiRenderer(Runtime runtime) : IOverlayDrawer, IDisposable
{
    readonly Dictionary<(int W, int H, int Radius, int Border, bool Ellipse), Texture2D> shapes = [];
    readonly Dictionary<(UiSprite Sprite, int W, int H), SizedPicture> pictures = [];
    FontTextMeasurer? measurer;
    HostFont? font;
    readonly List<UiDrawItem> drawItems = [];

    List<UiDrawItem> items = [];
    Selectable? keyFocus;
    InputField? focused;
    bool caretShown;
    long preparedFrame = -1;

    /// <summary>Lays out the frame's widgets and runs the GUI step; once a frame, whether or not the frame is drawn.</summary>
    void Prepare(OverlayContext c)
    {
        if (preparedFrame == c.Frame) return;
        preparedFrame = c.Frame;
        runtime.MakeCurrent();
        if (font != c.Font) { font = c.Font; measurer = new FontTextMeasurer(c.Font); layouts.Clear(); }
        var ui = UiSystem.For(runtime);
        ui.TextMeasurer = measurer!;
        focused = ui.Focused as InputField;
        items = ui.DrawList(drawItems);
        keyFocus = ui.KeyboardFocusIn(items);
        // Blinks on real time, so it keeps blinking while the game is paused.
        caretShown = runtime.Time.RealTimeSinceStartup % 1.0 <= 0.6;
        ImmediateGuiCommands.For(runtime).Record(runtime);
    }

    public void AddFingerprint(OverlayContext c, ref HashCode h)
    {
        Prepare(c);
        foreach (var item in items)
        {
            h.Add(RuntimeHelpers.GetHashCode(item.Graphic));
            h.Add(item.Rect);
            h.Add(item.Alpha);
            if (item.Still is { } still)
            {
                h.Add(still.Version);
                continue;
            }
            var g = item.Graphic;
            h.Add(g.DrawColor);
            switch (g)
            {
                case UiImage img:
                    h.Add(img.Sprite is { } sprite ? RuntimeHelpers.GetHashCode(sprite) : 0);
                    h.Add(img.FillAmount);
                    h.Add(img.BorderColor);
                    h.Add(img.BorderWidth);
                    // a camera's picture changes with the views, which the host adds itself
                    h.Add(img.TextureSource is { } source ? RuntimeHelpers.GetHashCode(source) : 0);
                    break;
                case Label label:
                    h.Add(label.Text);
                    h.Add(label.FontSize);
                    h.Add(label.Alignment);
                    h.Add(label.VerticalAlignment);
                    h.Add(label.WordWrap);
                    h.Add(label.ShrinkToFit);
                    h.Add(label.MinFontSize);
                    h.Add(label.LineSpacing);
                    h.Add(label.OutlineColor);
                    h.Add(label.OutlineWidth);
                    h.Add(label.ShadowColor);
                    h.Add(label.ShadowOffset);
                    break;
            }
        }
        h.Add(keyFocus is { } k ? RuntimeHelpers.GetHashCode(k) : 0);
        foreach (var s in UiSystem.For(runtime).Hovered)
        {
            h.Add(RuntimeHelpers.GetHashCode(s));
            h.Add(s.IsInteractable);
            h.Add(s.IsPressed);
        }
        h.Add(focused is { } f ? RuntimeHelpers.GetHashCode(f) : 0);
        if (focused is not null) h.Add(caretShown);
        foreach (var l in ImmediateGuiCommands.For(runtime).Labels) h.Add(l);
    }

    public void DrawOverlay(OverlayContext c)
    {
        Prepare(c);
        runtime.MakeCurrent();
        var hovered = UiSystem.For(runtime).Hovered;

        ForgetGoneStills();
        // a scene loaded (or a popup opened) brings new labels; the ones it replaced are gone by now. The frame
        // number alone is no clock for this: frames that change nothing are not drawn.
        if (labelsAdded || ++overlaysDrawn % 120 == 0) ForgetGoneLabels();
        StaticLayer? blitted = null;
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            // a still layer's graphics come as one run: draw them once into a picture, then show the picture
            if (item.Still is { } layer)
            {
                if (layer == blitted) continue;
                blitted = layer;
                DrawStill(layer, items, n, c);
                continue;
            }
            switch (item.Graphic)
            {
                case UiImage img:
                    DrawImage(img, item, c);
                    if (keyFocus?.TargetGraphic == img) DrawRing(img, item, UiTheme.Default.Accent, 3f, 5f);
                    else for (int i = 0; i < hovered.Count; i++)
                        if (hovered[i].TargetGraphic == img && hovered[i].IsInteractable && !hovered[i].IsPressed)
                            DrawRing(img, item, Color4.White.WithAlpha(0.55f), 2f, 0f);
                    break;
                case Label label:
                    DrawLabel(label, item);
                    if (focused != null && focused.TextLabel == label) DrawCaret(label, item);
                    break;
            }
        }

        foreach (var l in ImmediateGuiCommands.For(runtime).Labels)
        {
            var block = TextLayout.Arrange(l.Text, l.PixelSize, l.Rect, l.Alignment, VerticalAlignment.Top, false, 1f, measurer!);
            for (int i = 0; i < block.Lines.Count; i++) font!.Draw(block.Lines[i].Text, Snap(block.Lines[i].Position), l.PixelSize, ToColor(l.Color, 1f));
        }
    }

    sealed class Still
    {
        public RenderTexture2D Target;
        public int Width, Height, Version;
    }

    readonly Dictionary<StaticLayer, Still> stills = new(ReferenceEqualityComparer.Instance);
    readonly List<StaticLayer> goneStills = [];

    /// <summary>The still layer whose run of graphics starts at <paramref name="first"/>, from its picture (made again when stale).</summary>
    void DrawStill(StaticLayer layer, List<UiDrawItem> items, int first, OverlayContext c)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!stills.TryGetValue(layer, out var still)) stills[layer] = still = new Still { Version = -1 };
        if (still.Width != w || still.Height != h || still.Version != layer.Version)
        {
            if (still.Width > 0) Raylib.UnloadRenderTexture(still.Target);
            still.Target = Raylib.LoadRenderTexture(w, h);
            (still.Width, still.Height, still.Version) = (w, h, layer.Version);
            Raylib.BeginTextureMode(still.Target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            for (int n = first; n < items.Count && items[n].Still == layer; n++)
            {
                if (items[n].Graphic is UiImage img) DrawImage(img, items[n], c);
                else if (items[n].Graphic is Label label) DrawLabel(label, items[n]);
            }
            Raylib.EndTextureMode();
            if (c.Target is { } back) Raylib.BeginTextureMode(back);
        }
        // Copied, not drawn: software GL samples a full-window texture slowly (about two cores at 60 frames a
        // second), while a framebuffer copy is a plain memory copy. The layer is opaque by contract, so a copy is
        // exact; the picture's rows lie as the window's do, so no flip is needed.
        Rlgl.DrawRenderBatchActive();
        uint into = c.Target is { } t ? t.Id : 0;
        Rlgl.BindFramebuffer(GlReadFramebuffer, still.Target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, into);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, into);
    }

    internal const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    // The binding's own declaration of this call has lost its parameters; the library's has them.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    void ForgetGoneStills()
    {
        goneStills.Clear();
        foreach (var layer in stills.Keys)
            if (layer.IsDestroyed || layer.Owner.IsDestroyed) goneStills.Add(layer);
        foreach (var layer in goneStills)
        {
            Raylib.UnloadRenderTexture(stills[layer].Target);
            stills.Remove(layer);
        }
    }

    static Color ToColor(Color4 c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    // Whole pixels keep edges and text crisp.
    static Rectangle Pixels(PixelRect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y), x1 = MathF.Round(r.Right), y1 = MathF.Round(r.Bottom);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawImage(UiImage img, UiDrawItem item, OverlayContext c)
    {
        var color = ToColor(img.DrawColor, item.Alpha);
        var rect = Pixels(item.Rect);
        if (rect.Width < 1 || rect.Height < 1) return;
        float ppu = item.PixelsPerUnit.Y;
        int border = img.BorderColor.A > 0 ? Math.Max(1, (int)MathF.Round(img.BorderWidth * ppu)) : 0;
        var borderColor = ToColor(img.BorderColor * img.Tint, item.Alpha);
        float fill = img.FillAmount;
        if (fill <= 0f) return;
        var shown = rect with { Width = MathF.Round(rect.Width * fill) };

        if (img.TextureSource is { } source && c.TargetTexture(source) is { } tex)
        {
            // Render targets come out upside down.
            var src = new Rectangle(0, 0, tex.Width * fill, -tex.Height);
            Raylib.DrawTexturePro(tex, src, shown, Vector2.Zero, 0, color);
            if (border > 0) Raylib.DrawRectangleLinesEx(rect, border, borderColor);
            return;
        }

        switch (img.Sprite?.Shape)
        {
            case null:
                if (color.A == 255 && shown.Width * shown.Height >= OpaqueFillArea) FillOpaque(shown, color);
                else if (color.A > 0) Raylib.DrawRectangleRec(shown, color);
                if (border > 0) Raylib.DrawRectangleLinesEx(rect, border, borderColor);
                break;
            case SpriteShape.RoundedRectangle:
            {
                int radius = (int)MathF.Round(MathF.Min(img.Sprite.CornerRadius * ppu, MathF.Min(rect.Width, rect.Height) * 0.5f));
                if (color.A > 0) DrawRounded(shown, radius, 0, color);
                if (border > 0) DrawRounded(rect, radius, border, borderColor);
                break;
            }
            case SpriteShape.Circle:
            {
                var disc = Shape((int)rect.Width, (int)rect.Height, 0, 0, true);
                var src = new Rectangle(0, 0, disc.Width * fill, disc.Height);
                if (color.A > 0) Raylib.DrawTexturePro(disc, src, shown, Vector2.Zero, 0, color);
                if (border > 0)
                    Raylib.DrawTexture(Shape((int)rect.Width, (int)rect.Height, 0, border, true), (int)rect.X, (int)rect.Y, borderColor);
                break;
            }
            case SpriteShape.Gradient:
            {
                var a = ToColor(img.Sprite.From * img.DrawColor, item.Alpha);
                var b = ToColor(img.Sprite.To * img.DrawColor, item.Alpha);
                int x = (int)shown.X, y = (int)shown.Y, w = (int)shown.Width, h = (int)shown.Height;
                bool opaque = a.A == 255 && b.A == 255 && w * h >= OpaqueFillArea;
                if (opaque) Unblended(true);
                if (img.Sprite.Vertical) Raylib.DrawRectangleGradientV(x, y, w, h, a, b);
                else Raylib.DrawRectangleGradientH(x, y, w, h, a, b);
                if (opaque) Unblended(false);
                if (border > 0) Raylib.DrawRectangleLinesEx(rect, border, borderColor);
                break;
            }
            case SpriteShape.Pixels:
            {
                DrawPicture(Picture(img.Sprite, (int)rect.Width, (int)rect.Height), new Vector2(rect.X, rect.Y), shown.Width, color);
                if (border > 0) Raylib.DrawRectangleLinesEx(rect, border, borderColor);
                break;
            }
        }
    }

    // A large opaque rectangle needs no blending: the rasteriser then only writes its pixels instead of reading
    // them back first.
    const float OpaqueFillArea = 64 * 64;

    static void FillOpaque(Rectangle r, Color color)
    {
        Unblended(true);
        Raylib.DrawRectangleRec(r, color);
        Unblended(false);
    }

    /// <summary>Starts (or ends) a run of draws without blending; what was batched before draws as it was asked.</summary>
    static void Unblended(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    /// <summary>A ring around a control: the keyboard focus (outside it) or the pointer's hover (on its edge).</summary>
    void DrawRing(UiImage img, UiDrawItem item, Color4 color, float width, float gap)
    {
        float ppu = item.PixelsPerUnit.Y;
        float g = MathF.Round(gap * ppu);
        var r = Pixels(item.Rect);
        var rect = new Rectangle(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g);
        if (rect.Width < 1 || rect.Height < 1) return;
        int border = Math.Max(1, (int)MathF.Round(width * ppu));
        float corner = img.Sprite?.Shape == SpriteShape.RoundedRectangle ? img.Sprite.CornerRadius * ppu + g
            : img.Sprite?.Shape == SpriteShape.Circle ? MathF.Min(rect.Width, rect.Height) * 0.5f : 0f;
        int radius = (int)MathF.Round(MathF.Min(corner, MathF.Min(rect.Width, rect.Height) * 0.5f));
        DrawRounded(rect, radius, border, ToColor(color, item.Alpha));
    }

    // A nine-patch of a coverage texture: corners at their drawn size, edges and centre stretched.
    void DrawRounded(Rectangle rect, int radius, int border, Color color)
    {
        if (radius <= 0)
        {
            if (border > 0) Raylib.DrawRectangleLinesEx(rect, border, color);
            else Raylib.DrawRectangleRec(rect, color);
            return;
        }
        int size = radius * 2 + 2;
        var tex = Shape(size, size, radius, border, false);
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, size, size),
            Left = radius, Top = radius, Right = radius, Bottom = radius,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, patch, rect, Vector2.Zero, 0, color);
    }

    /// <summary>White with alpha = coverage of a rounded rectangle (or an ellipse), or of its border ring.</summary>
    unsafe Texture2D Shape(int w, int h, int radius, int border, bool ellipse)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        var key = (w, h, radius, border, ellipse);
        if (shapes.TryGetValue(key, out var tex)) return tex;
        if (shapes.Count >= 512)
        {
            // Shapes that keep changing size would otherwise pile up.
            foreach (var t in shapes.Values) Raylib.UnloadTexture(t);
            shapes.Clear();
        }
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = ellipse ? EllipseDistance(px, py, w, h) : RoundedDistance(px, py, w, h, radius);
                float inside = Math.Clamp(0.5f - d, 0f, 1f);
                if (border > 0) inside *= Math.Clamp(d + border + 0.5f, 0f, 1f);
                pixels[y * w + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(inside * 255));
            }
        fixed (Color* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        shapes[key] = tex;
        return tex;
    }

    // Signed distance in pixels to the edge of a w × h rectangle with rounded corners (negative inside).
    static float RoundedDistance(float x, float y, int w, int h, int r)
    {
        float qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r), qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // Close to the true distance near the edge, which is all the soft edge needs.
    static float EllipseDistance(float x, float y, int w, int h)
    {
        float rx = w * 0.5f, ry = h * 0.5f;
        float nx = (x - rx) / rx, ny = (y - ry) / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        float gx = nx / rx, gy = ny / ry;
        return (k - 1f) / (MathF.Sqrt(gx * gx + gy * gy) / k);
    }

    /// <summary>A picture at the size it is drawn, and the tiles of it that are not wholly transparent.</summary>
    sealed class SizedPicture
    {
        public Texture2D Texture;
        public readonly List<Rectangle> Tiles = [];
        /// <summary>Of <see cref="Tiles"/>, those wholly opaque: drawn in a colour without transparency they need no blending.</summary>
        public readonly List<bool> Opaque = [];
    }

    const int PictureTile = 32;

    // A picture is resampled once to the size it is drawn at, drawn pixel for pixel, and only where it shows:
    // on the software rasteriser every blended pixel costs, and a scope's mask and rim each cover most of the
    // window while showing little of it.
    unsafe SizedPicture Picture(UiSprite sprite, int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        var key = (sprite, w, h);
        if (pictures.TryGetValue(key, out var pic)) return pic;
        if (pictures.Count >= 256)
        {
            foreach (var old in pictures.Values) Raylib.UnloadTexture(old.Texture);
            pictures.Clear();
        }
        pic = new SizedPicture();
        fixed (byte* p = sprite.Rgba.Span)
        {
            var source = new Raylib_cs.Image { Data = p, Width = sprite.PixelWidth, Height = sprite.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var sized = Raylib.ImageCopy(source);
            if (w != sprite.PixelWidth || h != sprite.PixelHeight) Raylib.ImageResize(ref sized, w, h);
            var rgba = new ReadOnlySpan<byte>(sized.Data, w * h * 4);
            for (int ty = 0; ty < h; ty += PictureTile)
                for (int tx = 0; tx < w; tx += PictureTile)
                {
                    int tw = Math.Min(PictureTile, w - tx), th = Math.Min(PictureTile, h - ty);
                    var (any, all) = Coverage(rgba, w, tx, ty, tw, th);
                    if (!any) continue;
                    pic.Tiles.Add(new Rectangle(tx, ty, tw, th));
                    pic.Opaque.Add(all);
                }
            pic.Texture = Raylib.LoadTextureFromImage(sized);
            Raylib.UnloadImage(sized);
        }
        Raylib.SetTextureFilter(pic.Texture, TextureFilter.Point);
        pictures[key] = pic;
        return pic;
    }

    /// <summary>Whether any pixel of the tile shows, and whether all are opaque.</summary>
    static (bool Any, bool All) Coverage(ReadOnlySpan<byte> rgba, int stride, int x0, int y0, int w, int h)
    {
        bool any = false, all = true;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                byte a = rgba[(y * stride + x) * 4 + 3];
                any |= a != 0;
                all &= a == 255;
            }
        return (any, all);
    }

    /// <summary>The shown tiles of a picture drawn at its own size at <paramref name="at"/>, up to <paramref name="width"/> across.</summary>
    static void DrawPicture(SizedPicture pic, Vector2 at, float width, Color color)
    {
        // the opaque tiles in one unblended run, then the rest
        for (int pass = color.A == 255 ? 0 : 1; pass < 2; pass++)
        {
            if (pass == 0) Unblended(true);
            for (int i = 0; i < pic.Tiles.Count; i++)
            {
                var tile = pic.Tiles[i];
                if (tile.X >= width || (pass == 0) != (pic.Opaque[i] && color.A == 255)) continue;
                var src = tile with { Width = MathF.Min(tile.Width, width - tile.X) };
                Raylib.DrawTexturePro(pic.Texture, src, new Rectangle(at.X + src.X, at.Y + src.Y, src.Width, src.Height), Vector2.Zero, 0, color);
            }
            if (pass == 0) Unblended(false);
        }
    }

    void DrawLabel(Label label, UiDrawItem item)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var block = Arranged(label, item);
        float size = block.PixelSize;
        float ppu = item.PixelsPerUnit.Y;
        var color = ToColor(label.DrawColor, item.Alpha);
        if (color.A == 0) return;
        // A line box is taller than the glyphs; centre them in it.
        var lift = new Vector2(0, (measurer!.LineHeight(size) - size) * 0.5f);
        for (int n = 0; n < block.Lines.Count; n++)
        {
            var line = block.Lines[n];
            if (line.Text.Length == 0) continue;
            var at = Snap(line.Position + lift);
            if (label.ShadowColor.A > 0)
                font!.Draw(line.Text, Snap(at + label.ShadowOffset * ppu), size, ToColor(label.ShadowColor, item.Alpha * label.DrawColor.A));
            if (label.OutlineColor.A > 0)
            {
                float o = MathF.Max(1f, label.OutlineWidth * ppu);
                var oc = ToColor(label.OutlineColor, item.Alpha * label.DrawColor.A);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    font!.Draw(line.Text, Snap(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o), size, oc);
                }
            }
            font!.Draw(line.Text, at, size, color);
        }
    }

    readonly record struct LayoutKey(string Text, float FontSize, PixelRect Rect, float PixelsPerUnit, HorizontalAlignment Alignment,
        VerticalAlignment VerticalAlignment, bool WordWrap, bool ShrinkToFit, float MinFontSize, float LineSpacing);

    readonly Dictionary<Label, (LayoutKey Key, TextBlock Block)> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Label> goneLabels = [];
    bool labelsAdded;
    long overlaysDrawn;

    /// <summary>A label's lines, laid out again only when its text, size or place changed (no garbage a frame).</summary>
    TextBlock Arranged(Label label, UiDrawItem item)
    {
        var key = new LayoutKey(label.Text, label.FontSize, item.Rect, item.PixelsPerUnit.Y, label.Alignment, label.VerticalAlignment,
            label.WordWrap, label.ShrinkToFit, label.MinFontSize, label.LineSpacing);
        bool known = layouts.TryGetValue(label, out var kept);
        if (known && kept.Key == key) return kept.Block;
        var block = label.Arrange(measurer!, item.Rect, item.PixelsPerUnit.Y);
        layouts[label] = (key, block);
        labelsAdded |= !known;
        return block;
    }

    // a label kept here keeps its whole scene alive
    void ForgetGoneLabels()
    {
        labelsAdded = false;
        goneLabels.Clear();
        foreach (var label in layouts.Keys)
            if (label.IsDestroyed || label.Owner.IsDestroyed) goneLabels.Add(label);
        foreach (var label in goneLabels) layouts.Remove(label);
    }

    void DrawCaret(Label label, UiDrawItem item)
    {
        if (!caretShown) return;
        var block = Arranged(label, item);
        var last = block.Lines[^1];
        float x = MathF.Round(last.Position.X + last.Width + 2f);
        float h = block.PixelSize * 1.1f;
        Raylib.DrawRectangle((int)x, (int)MathF.Round(last.Position.Y + (block.LineHeight - h) * 0.5f), Math.Max(2, (int)MathF.Round(item.PixelsPerUnit.Y * 3f)), (int)h,
            ToColor(label.DrawColor, item.Alpha));
    }

    public void Dispose()
    {
        foreach (var t in shapes.Values) Raylib.UnloadTexture(t);
        foreach (var still in stills.Values) Raylib.UnloadRenderTexture(still.Target);
        stills.Clear();
        foreach (var p in pictures.Values) Raylib.UnloadTexture(p.Texture);
        shapes.Clear();
        pictures.Clear();
    }
}
