/*
 * Covers what a surface is drawn with: named material colours, transparency, cloning, hex parsing,
 * texture edits and distance fog. The tests share no state; each builds its own objects and
 * compares exact values where the arithmetic allows it. The long fog test is different: it
 * measures the error of spreading fog from a triangle's corners on seeded random triangles, then
 * holds SceneLighting.FogPerVertexHolds to its promised tolerance.
 */
using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Named_colours_read_back_and_unknown_ones_read_white()
    {
        var m = new Material("Body", new Color4(0.2f, 0.3f, 0.4f));
        m.SetColor("_TintColor", new Color4(1, 0, 0, 0.5f));

        // The constructor's colour is stored under Material.MainColor, so it reads back by name
        // like one set through SetColor.
        Assert.Equal(new Color4(0.2f, 0.3f, 0.4f), m.GetColor(Material.MainColor));
        Assert.Equal(new Color4(1, 0, 0, 0.5f), m.GetColor("_TintColor"));
        Assert.Equal(Color4.White, m.GetColor("_Missing"));
        // White is also a legitimate colour, so only HasColor can tell a missing name from one set
        // to white.
        Assert.False(m.HasColor("_Missing"));
    }

    [Fact]
    public void Fading_the_main_colour_moves_it_to_the_transparent_pass()
    {
        var m = new Material();
        Assert.False(m.IsTransparent);

        m.Alpha = 0.4f;
        Assert.True(m.IsTransparent);
        // Transparency follows the current alpha and does not latch: back at 1 the material is
        // opaque again.
        m.Alpha = 1f;
        Assert.False(m.IsTransparent);
        // Alpha is still 1 here, so the flag alone is enough to make the material transparent.
        m.Transparent = true;
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void A_clone_has_its_own_colours()
    {
        var shared = new Material("Coat", Color4.White) { Texture = MaterialTexture.Filled(2, 2, Color4.Black) };
        var own = shared.Clone();

        own.Color = new Color4(1, 0, 0);
        own.SetColor("_Extra", Color4.Black);

        Assert.Equal(Color4.White, shared.Color);
        Assert.False(shared.HasColor("_Extra"));
        // Colours are copied but the texture is the same object, so painting on it through one
        // material shows on the other.
        Assert.Same(shared.Texture, own.Texture);
    }

    /// <summary>
    /// Two hex digits make a channel divided by 255: 0x33 is 51, and 51 / 255 = 0.2. The leading #
    /// is optional, and six digits without an alpha pair give alpha 1.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("336699cc", 0.2f, 0.4f, 0.6f, 0.8f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        var c = Color4.FromHex(hex);
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#gggggg")]
    [InlineData("")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color4.FromHex(hex));

    [Fact]
    public void Textures_check_their_size_and_count_changes()
    {
        // Sixteen pixels cannot fit in 15 bytes, not even at one byte each.
        Assert.Throws<ArgumentException>(() => new MaterialTexture(4, 4, new byte[15]));
        var t = MaterialTexture.Filled(4, 2, Color4.White);

        // (3, 1) is the last pixel of a 4 by 2 texture, so a mix-up of width and height would show
        // here.
        t.SetPixel(3, 1, new Color4(0, 0, 1));
        t.MarkChanged();

        Assert.Equal(new Color4(0, 0, 1), t.GetPixel(3, 1));
        // SetPixel and MarkChanged together raise the version by one, so a batch of pixel edits
        // can be announced once.
        Assert.Equal(1, t.Version);
    }

    [Fact]
    public void Fog_grows_linearly_between_start_and_end()
    {
        var l = new SceneLighting { FogStart = 10, FogEnd = 30 };

        // Below the start the amount clamps to 0 and past the end to 1; between them 20 gives (20
        // - 10) / (30 - 10) = 0.5.
        Assert.Equal(0f, l.FogAmount(5));
        Assert.Equal(0.5f, l.FogAmount(20));
        Assert.Equal(1f, l.FogAmount(100));
        l.SunDirection = Vector3.Zero; // ignored: a sun needs a direction
        Assert.Equal(1f, l.SunDirection.Length(), 4);
    }

    [Fact]
    public void Fog_per_vertex_is_allowed_only_where_it_stays_within_its_tolerance_of_the_exact_fog()
    {
        // random triangles round a camera at the origin: wherever the rule lets the fog be spread from the
        // corners, it must match the fog worked out at each point
        var rng = new Random(7);
        var l = new SceneLighting { FogStart = 72, FogEnd = 304 };
        int allowed = 0, refused = 0;
        for (int n = 0; n < 3000; n++)
        {
            // Three scales of triangle, so that the rule meets both cases it must refuse and cases
            // it should allow.
            float size = n % 3 == 0 ? 200f : n % 3 == 1 ? 24f : 6f;
            Vector3 R() => new((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            var a = R() * 250f;
            Vector3 b = a + R() * size, c = a + R() * size;
            float edge = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
            float nearest = float.MaxValue, farthest = 0, worst = 0;
            const int Steps = 40;
            for (int i = 0; i <= Steps; i++)
                for (int j = 0; i + j <= Steps; j++)
                {
                    // Barycentric weights: i + j never passes Steps, so w stays at or above zero
                    // and the point lies inside the triangle or on its edge.
                    float u = (float)i / Steps, v = (float)j / Steps, w = 1 - u - v;
                    float d = (a * w + b * u + c * v).Length();
                    nearest = MathF.Min(nearest, d);
                    farthest = MathF.Max(farthest, d);
                    // What interpolation from the corners would show at this point; the weights
                    // must pair with the same corners as in d.
                    float spread = l.FogAmount(a.Length()) * w + l.FogAmount(b.Length()) * u + l.FogAmount(c.Length()) * v;
                    worst = MathF.Max(worst, MathF.Abs(spread - l.FogAmount(d)));
                }
            // The grid can miss the true nearest point, so it is moved closer by one grid step:
            // 0.6 m for a 24 m edge. The farthest point needs no such margin, since it is always a
            // corner and the corners are sampled.
            nearest = MathF.Max(0, nearest - edge / Steps);
            if (SceneLighting.FogPerVertexHolds(edge, nearest, farthest, l.FogStart, l.FogEnd))
            {
                allowed++;
                Assert.True(worst <= SceneLighting.FogPerVertexTolerance + 1e-3f, $"edge {edge:0.0} from {nearest:0} to {farthest:0}: off by {worst:0.000}");
            }
            else refused++;
        }
        // Guards against an empty pass: a rule that refused everything would never reach the
        // tolerance check above.
        Assert.True(allowed > 1500 && refused > 200, $"{allowed} allowed, {refused} refused");
        // a street's 24 m triangles pass wherever the fog is at least 150 m deep, a long road nowhere in it
        Assert.True(SceneLighting.FogPerVertexHolds(24, 40, 110, 72, 304));
        Assert.True(SceneLighting.FogPerVertexHolds(24, 20, 60, 22, 209));
        Assert.False(SceneLighting.FogPerVertexHolds(200, 20, 220, 72, 304));
        // The triangle is huge but ends at 60 m, before the fog starts at 72, so each corner and
        // point has zero fog.
        Assert.True(SceneLighting.FogPerVertexHolds(1000, 0, 60, 72, 304));
    }
}
