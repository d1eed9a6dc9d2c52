using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Kit;

/// <summary>
/// Pictures for the menus drawn in code: icons as anti-aliased polygons and the city skyline behind the
/// title. White icons take their colour from the image that shows them.
/// </summary>
public static class ShellArt
{
    const int IconSize = 64;

    public static UiSprite Diamond { get; } = Polygon(IconSize, [(0.5f, 0.04f), (0.94f, 0.38f), (0.5f, 0.96f), (0.06f, 0.38f)]);

    public static UiSprite Bolt { get; } = Polygon(IconSize,
        [(0.62f, 0.02f), (0.18f, 0.56f), (0.46f, 0.56f), (0.36f, 0.98f), (0.84f, 0.40f), (0.55f, 0.40f)]);

    public static UiSprite PlayTriangle { get; } = Polygon(IconSize, [(0.22f, 0.1f), (0.9f, 0.5f), (0.22f, 0.9f)]);
    public static UiSprite LeftTriangle { get; } = Polygon(IconSize, [(0.78f, 0.1f), (0.1f, 0.5f), (0.78f, 0.9f)]);

    public static UiSprite Plus { get; } = Polygon(IconSize,
        [(0.40f, 0.08f), (0.60f, 0.08f), (0.60f, 0.40f), (0.92f, 0.40f), (0.92f, 0.60f), (0.60f, 0.60f),
         (0.60f, 0.92f), (0.40f, 0.92f), (0.40f, 0.60f), (0.08f, 0.60f), (0.08f, 0.40f), (0.40f, 0.40f)]);

    public static UiSprite Cross { get; } = Polygon(IconSize,
        [(0.20f, 0.10f), (0.50f, 0.40f), (0.80f, 0.10f), (0.90f, 0.20f), (0.60f, 0.50f), (0.90f, 0.80f),
         (0.80f, 0.90f), (0.50f, 0.60f), (0.20f, 0.90f), (0.10f, 0.80f), (0.40f, 0.50f), (0.10f, 0.20f)]);

    public static UiSprite BackArrow { get; } = Polygon(IconSize,
        [(0.08f, 0.5f), (0.46f, 0.12f), (0.46f, 0.36f), (0.92f, 0.36f), (0.92f, 0.64f), (0.46f, 0.64f), (0.46f, 0.88f)]);

    /// <summary>A cog: a ring of teeth around a hole.</summary>
    public static UiSprite Gear { get; } = Shape(IconSize, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        float outer = 0.36f + 0.1f * MathF.Max(0f, MathF.Sign(MathF.Cos(angle * 8f)));
        return r <= outer && r >= 0.16f;
    });

    /// <summary>A scope reticle: ring, cross hairs with a gap, and a centre dot.</summary>
    public static UiSprite Reticle { get; } = Shape(256, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r is > 0.455f and < 0.48f;
        bool inner = r is > 0.30f and < 0.305f;
        bool hair = (MathF.Abs(dx) < 0.006f || MathF.Abs(dy) < 0.006f) && r < 0.47f && r > 0.07f;
        bool ticks = (MathF.Abs(dx) < 0.02f && MathF.Abs(MathF.Abs(dy) - 0.2f) < 0.004f) ||
                     (MathF.Abs(dy) < 0.02f && MathF.Abs(MathF.Abs(dx) - 0.2f) < 0.004f);
        return ring || inner || hair || ticks || r < 0.014f;
    });

    /// <summary>The letter-like marks of the two social pages, white on transparent.</summary>
    public static UiSprite SocialF { get; } = Polygon(IconSize,
        [(0.40f, 0.92f), (0.40f, 0.56f), (0.28f, 0.56f), (0.28f, 0.42f), (0.40f, 0.42f), (0.40f, 0.30f),
         (0.50f, 0.14f), (0.70f, 0.12f), (0.70f, 0.26f), (0.60f, 0.27f), (0.56f, 0.32f), (0.56f, 0.42f),
         (0.70f, 0.42f), (0.68f, 0.56f), (0.56f, 0.56f), (0.56f, 0.92f)]);

    public static UiSprite SocialBird { get; } = Shape(IconSize, (x, y) =>
    {
        // A round body, a head, a wing swept up and a beak: readable at button size.
        bool body = Ellipse(x, y, 0.46f, 0.58f, 0.30f, 0.22f);
        bool head = Ellipse(x, y, 0.68f, 0.36f, 0.12f, 0.12f);
        bool wing = y < 0.56f && y > 0.18f && x > 0.14f && x < 0.5f && (x - 0.14f) * 1.1f > (0.56f - y) * 0.9f - 0.05f && Ellipse(x, y, 0.34f, 0.46f, 0.22f, 0.30f);
        bool beak = x > 0.76f && x < 0.9f && MathF.Abs(y - 0.34f) < 0.05f * (0.9f - x) / 0.14f + 0.005f;
        bool tail = x < 0.2f && x > 0.06f && y > 0.62f && y < 0.78f && (0.2f - x) < (y - 0.6f) * 1.4f;
        return body || head || wing || beak || tail;
    });

    /// <summary>Letter width over letter height, and the gap between letters over the height, of the title.</summary>
    const float LetterAspect = 0.74f, LetterGap = 0.13f;

    // Squared-off letters with clipped corners; each letter is a union of polygons in a unit box (y down).
    static readonly Dictionary<char, (float X, float Y)[][]> Letters = new()
    {
        ['V'] = [[(0f, 0f), (0.24f, 0f), (0.5f, 0.7f), (0.76f, 0f), (1f, 0f), (0.62f, 1f), (0.38f, 1f)]],
        ['A'] = [[(0.38f, 0f), (0.62f, 0f), (1f, 1f), (0.76f, 1f), (0.5f, 0.3f), (0.24f, 1f), (0f, 1f)],
                 [(0.27f, 0.6f), (0.73f, 0.6f), (0.79f, 0.76f), (0.21f, 0.76f)]],
        ['N'] = [[(0f, 0.12f), (0.12f, 0f), (0.22f, 0f), (0.22f, 1f), (0f, 1f)], [(0.78f, 0f), (1f, 0f), (1f, 0.88f), (0.88f, 1f), (0.78f, 1f)],
                 [(0.12f, 0f), (0.3f, 0f), (0.88f, 1f), (0.7f, 1f)]],
        ['T'] = [[(0f, 0f), (1f, 0f), (1f, 0.19f), (0f, 0.19f)], [(0.39f, 0f), (0.61f, 0f), (0.61f, 1f), (0.39f, 1f)]],
        ['G'] = [[(0.14f, 0f), (1f, 0f), (1f, 0.19f), (0.22f, 0.19f), (0.22f, 0.81f), (0.78f, 0.81f), (0.78f, 0.62f), (0.52f, 0.62f),
                  (0.52f, 0.45f), (1f, 0.45f), (1f, 0.86f), (0.86f, 1f), (0.14f, 1f), (0f, 0.86f), (0f, 0.14f)]],
        ['E'] = [[(0.14f, 0f), (1f, 0f), (1f, 0.19f), (0.22f, 0.19f), (0.22f, 0.41f), (0.84f, 0.41f), (0.84f, 0.59f), (0.22f, 0.59f),
                  (0.22f, 0.81f), (1f, 0.81f), (1f, 1f), (0.14f, 1f), (0f, 0.86f), (0f, 0.14f)]],
    };

    /// <summary>The width of a title word drawn <paramref name="height"/> tall.</summary>
    public static float TitleWidth(string word, float height) =>
        word.Length == 0 ? 0 : height * (word.Length * LetterAspect + (word.Length - 1) * LetterGap);

    /// <summary>
    /// A word in the title's letters, white with a faint cool shade towards the bottom, drawn at a size large
    /// enough that the window only ever scales it down.
    /// </summary>
    public static UiSprite Title(string word = "VANTAGE", int height = 200)
    {
        int width = (int)MathF.Ceiling(TitleWidth(word, height));
        var letters = word.Select(c => Letters.GetValueOrDefault(char.ToUpperInvariant(c), [])).ToArray();
        var px = new byte[width * height * 4];
        float advance = (LetterAspect + LetterGap) * height, letterWidth = LetterAspect * height;
        var top = Color4.White;
        var bottom = Color4.FromHex("#B9C6D4");
        // rows are independent: spread them over the cores, start-up waits for this picture
        Parallel.For(0, height, y =>
        {
            var (r, g, b, _) = Color4.Lerp(top, bottom, (float)y / height).ToBytes();
            for (int x = 0; x < width; x++)
            {
                int index = (int)(x / advance);
                if (index >= letters.Length) continue;
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float lx = (x + (sx + 0.5f) / 4f - index * advance) / letterWidth, ly = (y + (sy + 0.5f) / 4f) / height;
                        if (lx < 0f || lx > 1f) continue;
                        foreach (var poly in letters[index])
                            if (Inside(poly, lx, ly)) { hits++; break; }
                    }
                int i = (y * width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b;
                px[i + 3] = (byte)(hits * 255 / 16);
            }
        });
        return UiSprite.FromPixels(width, height, px);
    }

    static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float a = (x - cx) / rx, b = (y - cy) / ry;
        return a * a + b * b <= 1f;
    }

    /// <summary>A white shape on transparent, four by four samples a pixel for soft edges.</summary>
    public static UiSprite Shape(int size, Func<float, float, bool> inside)
    {
        var px = new byte[size * size * 4];
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size)) hits++;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(hits * 255 / 16);
            }
        });
        return UiSprite.FromPixels(size, size, px);
    }

    /// <summary>A filled polygon, points as fractions of the square (y down).</summary>
    public static UiSprite Polygon(int size, (float X, float Y)[] points) => Shape(size, (x, y) => Inside(points, x, y));

    static bool Inside((float X, float Y)[] p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>
    /// A night skyline: three rows of buildings, darker towards the front, with lit windows in the back rows
    /// and a warm haze low over the street. The same picture every run (a fixed seed).
    /// </summary>
    public static UiSprite Skyline(int width = 960, int height = 300)
    {
        var px = new byte[width * height * 4];
        var rng = new Random(7);
        var rows = new[]
        {
            (Color: Color4.FromHex("#172030"), MinH: 0.45f, MaxH: 0.95f, MinW: 28, MaxW: 70, Lit: 0.13f),
            (Color: Color4.FromHex("#121A26"), MinH: 0.30f, MaxH: 0.70f, MinW: 36, MaxW: 90, Lit: 0.09f),
            (Color: Color4.FromHex("#0A0F17"), MinH: 0.12f, MaxH: 0.38f, MinW: 50, MaxW: 120, Lit: 0.04f),
        };
        var window = Color4.FromHex("#F7C46A");
        foreach (var row in rows)
        {
            int x = -rng.Next(0, 40);
            while (x < width)
            {
                int w = rng.Next(row.MinW, row.MaxW);
                int top = height - (int)(height * (row.MinH + (float)rng.NextDouble() * (row.MaxH - row.MinH)));
                bool spire = rng.NextDouble() < 0.15;
                for (int yy = Math.Max(0, top); yy < height; yy++)
                    for (int xx = Math.Max(0, x); xx < Math.Min(width, x + w); xx++)
                    {
                        var c = row.Color;
                        // Windows: a grid of small cells, some lit.
                        int wx = (xx - x) % 9, wy = (yy - top) % 12;
                        if (wx is >= 3 and <= 6 && wy is >= 4 and <= 8 && yy > top + 6 && xx > x + 2 && xx < x + w - 3)
                        {
                            int cell = (xx - x) / 9 * 131 + (yy - top) / 12 * 17 + x;
                            if (Hash(cell) < row.Lit) c = Color4.Lerp(c, window, 0.85f);
                        }
                        Put(px, width, xx, yy, c);
                    }
                if (spire)
                    for (int yy = Math.Max(0, top - 30); yy < top; yy++)
                        for (int xx = x + w / 2 - 1; xx <= x + w / 2 + 1; xx++)
                            if (xx >= 0 && xx < width) Put(px, width, xx, yy, row.Color);
                x += w + rng.Next(0, 6);
            }
        }
        return UiSprite.FromPixels(width, height, px);
    }

    static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    static void Put(byte[] px, int width, int x, int y, Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
    }
}
