using System.Numerics;
using Vantage.Content.Streets;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Streets;

/// <summary>The buildings' shade on the ground, baked once per street and hour.</summary>
public class BakedLightTests
{
    // two 10 m blocks of 4 floors (12 m) side by side on an open square
    static StreetDocument Square() => StreetDocument.Parse("square", """
        { "Bounds": [-60, -60, 60, 60],
          "Surfaces": [ {"Kind": "Square", "Rect": [-60, -60, 60, 60]} ],
          "Buildings": [ {"Kind": "House", "Rect": [-5, -5, 5, 5], "Floors": 4},
                         {"Kind": "House", "Rect": [-5, 8, 5, 18], "Floors": 4} ] }
        """);

    [Fact]
    public void A_building_shades_the_ground_away_from_the_sun_and_the_foot_of_its_walls_and_overlaps_never_darken_twice()
    {
        var sun = Vector3.Normalize(new Vector3(-1, -1, 0)); // from +x, 45 degrees up: a 12 m wall throws 12 m of shade
        var baked = StreetBakedLight.Bake(Square(), sun);
        float Shade(float x, float z) => StreetBakedLight.ShadeAt(baked, x, z);

        Assert.InRange(Shade(-10, 0), StreetBakedLight.ShadowAlpha * 0.95f, StreetBakedLight.ShadowAlpha * 1.01f);
        Assert.InRange(Shade(-16, 0), StreetBakedLight.ShadowAlpha * 0.95f, StreetBakedLight.ShadowAlpha * 1.01f);
        Assert.True(Shade(-19, 0) < 0.01f, "past the shadow's end");
        Assert.True(Shade(12, 0) < 0.01f && Shade(0, -12) < 0.01f, "on the sunny sides, away from the walls");
        // the foot of the sunny wall: darker close in, fading out
        Assert.True(Shade(5.3f, 0) > Shade(6f, 0) && Shade(6f, 0) > 0.02f, $"{Shade(5.3f, 0)}, {Shade(6f, 0)}");
        // between the blocks both shadows and both feet meet: still one shadow's darkness
        Assert.True(Shade(-8, 6.5f) <= StreetBakedLight.ShadowAlpha * 1.01f);
        // the tiles cover only the shade, not the whole square
        int tiles = baked.Tiles.Sum(m => m.TriangleCount) / 2;
        Assert.InRange(tiles * 4f, 200f, 120f * 120f / 4f);
        Assert.All(baked.Tiles, m => Assert.True(m.Bounds.Min.Y > 0.15f && m.Bounds.Size.Y < 0.01f));
    }

    [Fact]
    public void A_streets_baked_light_is_made_once_per_hour_and_shared_by_its_missions()
    {
        (MaterialTexture Light, Mesh Tiles, float Alpha) Built(StreetAtmosphere a)
        {
            using var host = new TestHost();
            host.Runtime.MakeCurrent();
            var street = StreetLayouts.Build(StreetLayouts.Document(StreetLayouts.OldTown), a);
            var r = street.Root!.GetComponentsInChildren<MeshRenderer>().First(x => x.Owner.Name == "BakedShade");
            return (r.Material!.Texture!, r.Mesh!, r.Material.Alpha);
        }
        var dawn = Built(new(TimeOfDay.Dawn, Weather.Clear));
        var dawnFog = Built(new(TimeOfDay.Dawn, Weather.Fog));
        var dusk = Built(new(TimeOfDay.Dusk, Weather.Clear));
        Assert.Same(dawn.Light, dawnFog.Light);
        Assert.Same(dawn.Tiles, dawnFog.Tiles);
        Assert.NotSame(dawn.Light, dusk.Light);
        // a grey sky leaves the same shade, fainter
        Assert.True(dawnFog.Alpha < dawn.Alpha);
    }
}
