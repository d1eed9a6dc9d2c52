/*
 * Checks the plain data behind rendering: material colours and transparency, cloning, hex colour
 * parsing, texture pixels and linear fog. The tests build these objects directly, without a host,
 * and most compare exact values.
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

        Assert.Equal(new Color4(0.2f, 0.3f, 0.4f), m.GetColor(Material.MainColor));
        Assert.Equal(new Color4(1, 0, 0, 0.5f), m.GetColor("_TintColor"));
        // Reading an unknown name gives white without an exception; HasColor tells a missing
        // colour from a stored white one.
        Assert.Equal(Color4.White, m.GetColor("_Missing"));
        Assert.False(m.HasColor("_Missing"));
    }

    [Fact]
    public void Fading_the_main_colour_moves_it_to_the_transparent_pass()
    {
        var m = new Material();
        Assert.False(m.IsTransparent);

        m.Alpha = 0.4f;
        Assert.True(m.IsTransparent);
        m.Alpha = 1f;
        Assert.False(m.IsTransparent);
        // The flag makes the material transparent even at full alpha.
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
        // The clone copies colours but refers to the same texture object, so a pixel changed
        // through one material shows in the other.
        Assert.Same(shared.Texture, own.Texture);
    }

    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("336699cc", 0.2f, 0.4f, 0.6f, 0.8f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        var c = Color4.FromHex(hex);
        // Six digits give an alpha of 1, eight carry their own; 33 is 51 / 255 = 0.2. The leading
        // # is optional.
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    /// <summary>
    /// Covers a wrong digit count, characters that are not hex digits, and empty text.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#gggggg")]
    [InlineData("")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color4.FromHex(hex));

    [Fact]
    public void Textures_check_their_size_and_count_changes()
    {
        // Fifteen bytes cannot cover sixteen pixels, so the constructor refuses them.
        Assert.Throws<ArgumentException>(() => new MaterialTexture(4, 4, new byte[15]));
        var t = MaterialTexture.Filled(4, 2, Color4.White);

        t.SetPixel(3, 1, new Color4(0, 0, 1));
        t.MarkChanged();

        Assert.Equal(new Color4(0, 0, 1), t.GetPixel(3, 1));
        // The pixel edit and MarkChanged together count as one change.
        Assert.Equal(1, t.Version);
    }

    [Fact]
    public void Fog_grows_linearly_between_start_and_end()
    {
        var l = new SceneLighting { FogStart = 10, FogEnd = 30 };

        Assert.Equal(0f, l.FogAmount(5));
        // (20 - 10) / (30 - 10) = 0.5; before the start and past the end the amount is held at 0
        // and 1.
        Assert.Equal(0.5f, l.FogAmount(20));
        Assert.Equal(1f, l.FogAmount(100));
        l.SunDirection = Vector3.Zero; // ignored: a sun needs a direction
        Assert.Equal(1f, l.SunDirection.Length(), 4);
    }
}
