using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Kit;

/// <summary>
/// The desktop icon, made from the title art: the title's V with its shadow and accent rule over the scope
/// reticle, on a rounded square of the menu's night sky.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    /// <summary>Rows from the top, four bytes a pixel (red, green, blue, alpha), not premultiplied.</summary>
    public static byte[] Rgba()
    {
        var px = new Color4[Size * Size];
        // the sky, inside a rounded square with a small margin, edges sampled four by four like the rest of the art
        const float margin = 8, corner = 44;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int s = 0; s < 16; s++)
                    if (InRoundedSquare(x + (s % 4 + 0.5f) / 4f, y + (s / 4 + 0.5f) / 4f, margin, Size - margin, corner)) hits++;
                var sky = Color4.Lerp(MenuKit.Night, MenuKit.Dusk, (y - margin) / (Size - 2 * margin));
                px[y * Size + x] = sky.WithAlpha(hits / 16f);
            }
        Draw(px, ShellArt.Reticle, 0, 0, MenuKit.Theme.Accent.WithAlpha(0.5f));
        const int letter = 150;
        var v = ShellArt.Title("V", letter);
        int vx = (Size - v.PixelWidth) / 2, vy = (Size - letter) / 2 - 10;
        Draw(px, v, vx, vy + letter * 6 / 100, Color4.Black.WithAlpha(0.55f));
        Draw(px, v, vx, vy, Color4.White);
        // the accent rule the title has under it, as wide for the one letter as for the word
        int rule = (int)(v.PixelWidth * 0.9f), ry = vy + letter + 14;
        for (int y = ry; y < ry + 8; y++)
            for (int x = (Size - rule) / 2; x < (Size + rule) / 2; x++) Over(ref px[y * Size + x], MenuKit.Theme.Accent);

        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < px.Length; i++)
            (bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]) = px[i].ToBytes();
        return bytes;
    }

    static bool InRoundedSquare(float x, float y, float lo, float hi, float r)
    {
        if (x < lo || x > hi || y < lo || y > hi) return false;
        float cx = Math.Clamp(x, lo + r, hi - r), cy = Math.Clamp(y, lo + r, hi - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    // a white-on-transparent sprite tinted, over what is there, inside the square only
    static void Draw(Color4[] px, UiSprite sprite, int left, int top, Color4 tint)
    {
        var rgba = sprite.Rgba.Span;
        for (int y = 0; y < sprite.PixelHeight; y++)
            for (int x = 0; x < sprite.PixelWidth; x++)
            {
                int tx = left + x, ty = top + y;
                if (tx < 0 || ty < 0 || tx >= Size || ty >= Size) continue;
                int i = (y * sprite.PixelWidth + x) * 4;
                var c = new Color4(rgba[i] / 255f * tint.R, rgba[i + 1] / 255f * tint.G, rgba[i + 2] / 255f * tint.B, rgba[i + 3] / 255f * tint.A);
                ref var dst = ref px[ty * Size + tx];
                float keep = dst.A;
                Over(ref dst, c);
                dst = dst.WithAlpha(keep);
            }
    }

    static void Over(ref Color4 dst, Color4 src)
    {
        float a = src.A + dst.A * (1 - src.A);
        if (a <= 0) { dst = Color4.Clear; return; }
        dst = new Color4(
            (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
            a);
    }
}
