using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Kit;

/// <summary>
/// The city maps of the mission screen drawn in code: a night-time top-down plan with water, city blocks cut
/// by streets and avenues, parks and a few landmarks. Each city's picture is made once, from a fixed seed.
/// Also the map's marker pins and the small marks of the fit indicators.
/// </summary>
public static class MapArt
{
    public const int Width = 990, Height = 640;

    static readonly Color4 Land = Color4.FromHex("#151D27");
    static readonly Color4 Street = Color4.FromHex("#0C1219");
    static readonly Color4 Avenue = Color4.FromHex("#3A3326");
    static readonly Color4 Block = Color4.FromHex("#233041");
    static readonly Color4 BlockLight = Color4.FromHex("#2D3C50");
    static readonly Color4 Park = Color4.FromHex("#1C3527");
    static readonly Color4 ParkLight = Color4.FromHex("#25452F");
    static readonly Color4 Water = Color4.FromHex("#0B2033");
    static readonly Color4 WaterLight = Color4.FromHex("#123049");
    static readonly Color4 Shore = Color4.FromHex("#2B3A4A");
    static readonly Color4 Landmark = Color4.FromHex("#4A5A70");
    static readonly Color4 Glow = Color4.FromHex("#F2A33A");

    /// <summary>Where each city's three group markers stand, as fractions of the map.</summary>
    public static IReadOnlyList<Vector2> MarkerPlaces(int cityId) => cityId switch
    {
        0 => [new(0.25f, 0.62f), new(0.52f, 0.38f), new(0.79f, 0.58f)],
        1 => [new(0.40f, 0.24f), new(0.24f, 0.80f), new(0.76f, 0.26f)],
        _ => [new(0.25f, 0.45f), new(0.50f, 0.62f), new(0.75f, 0.42f)],
    };

    static readonly Dictionary<int, UiSprite> maps = [];
    static readonly Lock gate = new();

    /// <summary>The picture of the city with that id: a harbour on the coast, a river city, or a plain grid for others.</summary>
    public static UiSprite City(int cityId)
    {
        lock (gate)
        {
            if (!maps.TryGetValue(cityId, out var sprite)) maps[cityId] = sprite = Draw(cityId);
            return sprite;
        }
    }

    static UiSprite Draw(int cityId)
    {
        var r = new Raster(Width, Height);
        var rng = new Random(1000 + cityId);
        Func<float, float, bool> exact = cityId switch
        {
            0 => CoastWater,
            1 => RiverWater,
            _ => (_, _) => false,
        };
        // Looked up per pixel many times over (blocks, shore band): worked out once.
        var mask = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                mask[y * Width + x] = exact((x + 0.5f) / Width, (y + 0.5f) / Height);
        bool water(float u, float v)
        {
            int x = (int)MathF.Floor(u * Width), y = (int)MathF.Floor(v * Height);
            return x >= 0 && y >= 0 && x < Width && y < Height && mask[y * Width + x];
        }
        r.Fill(Land);

        // City blocks on a slightly irregular grid; avenues every few streets.
        const int cell = 46, street = 7;
        for (int gy = -1; gy * cell < Height; gy++)
            for (int gx = -1; gx * cell < Width; gx++)
            {
                int x0 = gx * cell + (gy % 2 == 0 ? 0 : 11), y0 = gy * cell;
                var c = new Vector2(x0 + cell * 0.5f, y0 + cell * 0.5f);
                if (water(c.X / Width, c.Y / Height)) continue;
                bool park = rng.NextDouble() < 0.08;
                float inset = street * 0.5f + ((gx % 4 == 0) ? 4 : 0) + ((gy % 3 == 0) ? 3 : 0);
                var rect = (X: x0 + inset, Y: y0 + inset, W: cell - inset * 2, H: cell - inset * 2);
                if (park)
                {
                    r.Rect(rect.X, rect.Y, rect.W, rect.H, Park, water);
                    for (int t = 0; t < 4; t++)
                        r.Circle(rect.X + 6 + (float)rng.NextDouble() * (rect.W - 12), rect.Y + 6 + (float)rng.NextDouble() * (rect.H - 12), 4f, ParkLight, water);
                    continue;
                }
                // Two to four buildings a block, each its own shade, with a lit roof edge.
                int split = rng.Next(1, 4);
                bool across = rng.NextDouble() < 0.5;
                float step = (across ? rect.W : rect.H) / split;
                for (int b = 0; b < split; b++)
                {
                    float bx = across ? rect.X + b * step : rect.X, by = across ? rect.Y : rect.Y + b * step;
                    float bw = across ? step - 2 : rect.W, bh = across ? rect.H : step - 2;
                    var shade = Color4.Lerp(Block, BlockLight, (float)rng.NextDouble());
                    r.Rect(bx, by, bw, bh, shade, water);
                    r.Rect(bx, by, bw, 2, Color4.Lerp(shade, Color4.White, 0.12f), water);
                }
            }

        // Water over the grid, with a lighter band along the shore and soft ripples.
        r.Shade(water, (x, y) =>
        {
            float ripple = MathF.Sin(x * 90f + MathF.Sin(y * 23f) * 2f) * 0.5f + 0.5f;
            return Color4.Lerp(Water, WaterLight, ripple * 0.35f);
        });
        r.Edge(water, Shore, 3);

        switch (cityId)
        {
            case 0: DrawCorvane(r, water); break;
            case 1: DrawVelmora(r, water); break;
        }

        r.RoundCorners(18);
        return UiSprite.FromPixels(Width, Height, r.Pixels);
    }

    // A harbour town: the sea to the west and south-west, piers into the bay, the old town's cathedral square
    // in the middle and the towers of the financial district to the east.
    static bool CoastWater(float x, float y)
    {
        float coast = 0.14f + 0.06f * MathF.Sin(y * 7f) + 0.05f * MathF.Sin(y * 17f + 1f) + MathF.Max(0, y - 0.55f) * 0.55f;
        return x < coast;
    }

    static void DrawCorvane(Raster r, Func<float, float, bool> water)
    {
        // Piers into the bay.
        for (int i = 0; i < 5; i++)
        {
            float y = 380 + i * 44;
            float shore = ShoreX(y / Height, CoastWater) * Width;
            r.Rect(shore - 70, y, 74, 9, Shore, null);
            r.Rect(shore - 66, y + 2, 20, 5, Landmark, null);
        }
        // Avenues: one along the shore, two across town.
        r.Line(new(330, 0), new(330, Height), 9, Avenue, water);
        r.Line(new(120, 300), new(Width, 250), 9, Avenue, water);
        r.Line(new(560, 0), new(Width, 520), 7, Avenue, water);
        // Cathedral square: a plaza with the cathedral's cross plan.
        r.Circle(515, 245, 56, Street, null);
        r.Circle(515, 245, 50, Color4.FromHex("#2A3444"), null);
        r.Rect(505, 205, 20, 80, Landmark, null);
        r.Rect(485, 230, 60, 18, Landmark, null);
        // The old bridge over the canal.
        r.Rect(380, 0, 16, Height, Water, null);
        r.Rect(372, 238, 32, 14, Shore, null);
        // Financial district: tall towers with their shadows.
        var rng = new Random(3);
        for (int i = 0; i < 9; i++)
        {
            float x = 700 + (i % 3) * 78 + (float)rng.NextDouble() * 14, y = 300 + (i / 3) * 70 + (float)rng.NextDouble() * 12;
            r.Rect(x + 6, y + 6, 40, 40, Street, null);
            r.Rect(x, y, 40, 40, Color4.Lerp(Landmark, Color4.FromHex("#6C8099"), (float)rng.NextDouble() * 0.6f), null);
            r.Rect(x + 4, y + 4, 32, 2, Glow.WithAlpha(0.7f), null);
        }
        // Lighthouse at the point.
        r.Circle(70, 120, 11, Landmark, null);
        r.Circle(70, 120, 5, Glow, null);
    }

    // A river city: the river sweeps from the north-east to the south-west, with bridges, the foundries on
    // the south bank and the dome of the ministry on the hill.
    static bool RiverWater(float x, float y)
    {
        float centre = 0.62f - y * 0.42f + 0.07f * MathF.Sin(y * 8f);
        return MathF.Abs(x - centre) < 0.045f + 0.01f * MathF.Sin(y * 13f);
    }

    static void DrawVelmora(Raster r, Func<float, float, bool> water)
    {
        // Bridges across the river.
        foreach (float fy in new[] { 0.18f, 0.45f, 0.78f })
        {
            float y = fy * Height;
            float centre = (0.62f - fy * 0.42f + 0.07f * MathF.Sin(fy * 8f)) * Width;
            r.Rect(centre - 70, y - 6, 140, 12, Shore, null);
            r.Rect(centre - 70, y - 1, 140, 2, Avenue, null);
        }
        r.Line(new(0, 300), new(Width, 270), 9, Avenue, water);
        r.Line(new(640, 0), new(690, Height), 8, Avenue, water);
        // Foundry quarter: long sheds and chimneys.
        for (int i = 0; i < 6; i++)
        {
            float x = 70 + (i % 3) * 110, y = 400 + (i / 3) * 90;
            r.Rect(x, y, 90, 52, Color4.FromHex("#3A3A44"), null);
            for (int s = 0; s < 5; s++) r.Rect(x + 4 + s * 17, y + 4, 10, 44, Color4.FromHex("#44444F"), null);
            r.Circle(x + 82, y - 6, 7, Color4.FromHex("#2A2A30"), null);
        }
        // Government hill: a park with the domed ministry and a parade avenue.
        r.Circle(750, 210, 120, Park, null);
        r.Circle(750, 210, 100, ParkLight, null);
        r.Rect(650, 205, 200, 12, Avenue, null);
        r.Circle(750, 210, 38, Landmark, null);
        r.Circle(750, 210, 24, Color4.FromHex("#8394AA"), null);
        r.Circle(750, 210, 6, Glow, null);
    }

    static float ShoreX(float y, Func<float, float, bool> water)
    {
        for (float x = 0; x < 1; x += 0.002f)
            if (!water(x, y)) return x;
        return 1;
    }

    /// <summary>A marker pin: a round head on a point, in the given colours, with a soft shadow.</summary>
    public static UiSprite Pin(Color4 fill, Color4 ring)
    {
        const int size = 96;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int ringHits = 0, fillHits = 0, shadowHits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float u = (x + (sx + 0.5f) / 4f) / size, v = (y + (sy + 0.5f) / 4f) / size;
                        if (PinShape(u, v, 0f)) ringHits++;
                        if (PinShape(u, v, 0.06f)) fillHits++;
                        if (MathF.Pow((u - 0.5f) / 0.2f, 2) + MathF.Pow((v - 0.94f) / 0.045f, 2) <= 1f) shadowHits++;
                    }
                var c = Color4.Clear;
                if (shadowHits > 0) c = Color4.Black.WithAlpha(0.45f * shadowHits / 16f);
                if (ringHits > 0) c = Over(c, ring.WithAlpha(ring.A * ringHits / 16f));
                if (fillHits > 0) c = Over(c, fill.WithAlpha(fill.A * fillHits / 16f));
                var (r, g, b, a) = c.ToBytes();
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return UiSprite.FromPixels(size, size, px);
    }

    // A disc at the top narrowing to a point above the shadow; shrunk by `inset` for the inner fill.
    static bool PinShape(float u, float v, float inset)
    {
        float dx = u - 0.5f, dy = v - 0.4f;
        float radius = 0.34f - inset;
        if (dx * dx + dy * dy <= radius * radius) return true;
        if (v < 0.4f || v > 0.92f - inset * 1.6f) return false;
        float half = (0.92f - inset * 1.6f - v) / (0.52f - inset * 1.6f) * (0.29f - inset);
        return MathF.Abs(dx) <= half;
    }

    static Color4 Over(Color4 under, Color4 over)
    {
        float a = over.A + under.A * (1 - over.A);
        if (a <= 0) return Color4.Clear;
        return new Color4(
            (over.R * over.A + under.R * under.A * (1 - over.A)) / a,
            (over.G * over.A + under.G * under.A * (1 - over.A)) / a,
            (over.B * over.A + under.B * under.A * (1 - over.A)) / a, a);
    }

    /// <summary>A tick, white on transparent.</summary>
    public static UiSprite Check { get; } = ShellArt.Polygon(64,
        [(0.08f, 0.52f), (0.22f, 0.38f), (0.40f, 0.56f), (0.78f, 0.16f), (0.92f, 0.30f), (0.40f, 0.84f)]);

    /// <summary>Chevrons for the previous and next arrows.</summary>
    public static UiSprite ChevronLeft { get; } = ShellArt.Polygon(64,
        [(0.62f, 0.10f), (0.78f, 0.24f), (0.50f, 0.50f), (0.78f, 0.76f), (0.62f, 0.90f), (0.20f, 0.50f)]);

    public static UiSprite ChevronRight { get; } = ShellArt.Polygon(64,
        [(0.38f, 0.10f), (0.80f, 0.50f), (0.38f, 0.90f), (0.22f, 0.76f), (0.50f, 0.50f), (0.22f, 0.24f)]);

    /// <summary>A reward coin: gold disc with a darker rim and a raised centre.</summary>
    public static UiSprite Coin { get; } = ShellArt.Shape(64, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        return r < 0.46f && (r < 0.30f || r > 0.36f);
    });

    /// <summary>A small raster with soft-edged fills, enough to draw the maps.</summary>
    sealed class Raster(int width, int height)
    {
        public readonly byte[] Pixels = new byte[width * height * 4];

        public void Fill(Color4 c)
        {
            var (r, g, b, a) = c.ToBytes();
            for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        }

        void Blend(int x, int y, Color4 c, float coverage)
        {
            if (x < 0 || y < 0 || x >= width || y >= height || coverage <= 0) return;
            int i = (y * width + x) * 4;
            float a = c.A * coverage;
            Pixels[i] = (byte)(Pixels[i] + (c.R * 255 - Pixels[i]) * a);
            Pixels[i + 1] = (byte)(Pixels[i + 1] + (c.G * 255 - Pixels[i + 1]) * a);
            Pixels[i + 2] = (byte)(Pixels[i + 2] + (c.B * 255 - Pixels[i + 2]) * a);
        }

        bool Wet(Func<float, float, bool>? water, float x, float y) => water != null && water(x / width, y / height);

        public void Rect(float x, float y, float w, float h, Color4 c, Func<float, float, bool>? water)
        {
            for (int py = (int)MathF.Floor(y); py < MathF.Ceiling(y + h); py++)
                for (int px = (int)MathF.Floor(x); px < MathF.Ceiling(x + w); px++)
                {
                    if (Wet(water, px + 0.5f, py + 0.5f)) continue;
                    float cx = MathF.Min(px + 1, x + w) - MathF.Max(px, x), cy = MathF.Min(py + 1, y + h) - MathF.Max(py, y);
                    Blend(px, py, c, Math.Clamp(cx, 0, 1) * Math.Clamp(cy, 0, 1));
                }
        }

        public void Circle(float cx, float cy, float radius, Color4 c, Func<float, float, bool>? water)
        {
            for (int py = (int)(cy - radius - 1); py <= cy + radius + 1; py++)
                for (int px = (int)(cx - radius - 1); px <= cx + radius + 1; px++)
                {
                    if (Wet(water, px + 0.5f, py + 0.5f)) continue;
                    float d = MathF.Sqrt((px + 0.5f - cx) * (px + 0.5f - cx) + (py + 0.5f - cy) * (py + 0.5f - cy));
                    Blend(px, py, c, Math.Clamp(radius - d + 0.5f, 0, 1));
                }
        }

        public void Line(Vector2 a, Vector2 b, float thickness, Color4 c, Func<float, float, bool>? water)
        {
            var d = b - a;
            float len2 = d.LengthSquared();
            int x0 = (int)(MathF.Min(a.X, b.X) - thickness), x1 = (int)(MathF.Max(a.X, b.X) + thickness);
            int y0 = (int)(MathF.Min(a.Y, b.Y) - thickness), y1 = (int)(MathF.Max(a.Y, b.Y) + thickness);
            for (int py = Math.Max(0, y0); py <= Math.Min(height - 1, y1); py++)
                for (int px = Math.Max(0, x0); px <= Math.Min(width - 1, x1); px++)
                {
                    var p = new Vector2(px + 0.5f, py + 0.5f);
                    if (Wet(water, p.X, p.Y)) continue;
                    float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1);
                    float dist = Vector2.Distance(p, a + d * t);
                    Blend(px, py, c, Math.Clamp(thickness * 0.5f - dist + 0.5f, 0, 1));
                }
        }

        /// <summary>Paints every pixel inside a region with a colour that may vary over the map.</summary>
        public void Shade(Func<float, float, bool> inside, Func<float, float, Color4> color)
        {
            for (int py = 0; py < height; py++)
                for (int px = 0; px < width; px++)
                {
                    float u = (px + 0.5f) / width, v = (py + 0.5f) / height;
                    if (inside(u, v)) Blend(px, py, color(u, v), 1f);
                }
        }

        /// <summary>A band of a colour along the land side of a region's border.</summary>
        public void Edge(Func<float, float, bool> inside, Color4 c, int band)
        {
            for (int py = 0; py < height; py++)
                for (int px = 0; px < width; px++)
                {
                    if (inside((px + 0.5f) / width, (py + 0.5f) / height)) continue;
                    bool near = false;
                    for (int o = 1; o <= band && !near; o++)
                        near = inside((px + 0.5f + o) / width, (py + 0.5f) / height) || inside((px + 0.5f - o) / width, (py + 0.5f) / height) ||
                               inside((px + 0.5f) / width, (py + 0.5f + o) / height) || inside((px + 0.5f) / width, (py + 0.5f - o) / height);
                    if (near) Blend(px, py, c, 1f);
                }
        }

        public void RoundCorners(float radius)
        {
            for (int py = 0; py < height; py++)
                for (int px = 0; px < width; px++)
                {
                    float dx = MathF.Max(0, MathF.Max(radius - (px + 0.5f), px + 0.5f - (width - radius)));
                    float dy = MathF.Max(0, MathF.Max(radius - (py + 0.5f), py + 0.5f - (height - radius)));
                    if (dx == 0 || dy == 0) continue;
                    float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                    int i = (py * width + px) * 4 + 3;
                    Pixels[i] = (byte)(Pixels[i] * cover);
                }
        }
    }
}
