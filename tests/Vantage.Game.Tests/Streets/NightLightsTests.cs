/*
 * Checks what a street adds at night: lit windows, glowing lamps and pools of light under them.
 * Lit windows are first tested as data, building by building, and then as triangles in the
 * finished mesh. The other tests compare mesh identity between day and night and between two
 * hosts, because a street's meshes are meant to be made once and reused.
 */
using System.Numerics;
using Vantage.Content.Streets;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Streets;

/// <summary>What glows on a street at night, and the street's meshes made once and shared by its missions.</summary>
public class NightLightsTests
{
    public static TheoryData<string> Layouts => [.. StreetLayouts.Names];

    static StreetDocument Doc(string name)
    {
        // The host lives only while the document is read; callers go on using the document after
        // it is disposed.
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        return StreetLayouts.Document(name);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_fixed_share_of_each_buildings_windows_is_lit_the_same_every_night_on_its_own_walls(string name)
    {
        var doc = Doc(name);
        var lit = StreetNightLights.LitWindows(doc);
        Assert.Equal(lit, StreetNightLights.LitWindows(doc));
        int windowed = 0;
        var patterns = new HashSet<string>();
        for (int i = 0; i < doc.Buildings.Count; i++)
        {
            var b = doc.Buildings[i];
            int cells = StreetNightLights.WindowCount(b);
            var mine = lit.Where(w => w.Building == i).ToList();
            // MathF.Round takes halves to the even number, so a product of 2.5 means 2 lit
            // windows. A building without windows must have none lit.
            Assert.Equal((int)MathF.Round(cells * StreetNightLights.LitShare), mine.Count);
            if (cells == 0) continue;
            windowed++;
            foreach (var w in mine)
            {
                // on the outside of one of its walls, facing away from it, above the ground floor and under the roof
                var r = b.Rect;
                // Clamping gives the rectangle's nearest point, so the distance is zero on a wall
                // but also anywhere inside; the half-metre step along Facing below rules out
                // windows that look inwards.
                var inside = new Vector2(Math.Clamp(w.Centre.X, r.MinX, r.MaxX), Math.Clamp(w.Centre.Z, r.MinZ, r.MaxZ));
                Assert.True(Vector2.Distance(inside, new(w.Centre.X, w.Centre.Z)) < 0.01f, $"building {i}: window at {w.Centre} off its walls");
                var outward = new Vector2(w.Centre.X, w.Centre.Z) + new Vector2(w.Facing.X, w.Facing.Z) * 0.5f;
                Assert.False(r.Contains(outward.X, outward.Y), $"building {i}: window at {w.Centre} faces into the building");
                Assert.InRange(w.Centre.Y, 3f, StreetBuilder.WallHeight(b));
            }
            // Positions are taken from the building's own corner, so two equal houses with the
            // same windows lit give the same string. One such repeat is allowed below.
            patterns.Add(string.Join(";", mine.Select(w => $"{w.Centre.X - b.Rect.MinX:0.0},{w.Centre.Y:0.0},{w.Centre.Z - b.Rect.MinZ:0.0}")));
        }
        Assert.True(windowed >= 5, $"{windowed} windowed buildings");
        // seeded per building: the lit windows do not repeat from one building to the next
        Assert.True(patterns.Count >= windowed - 1);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void By_night_a_street_adds_unlit_windows_lamps_and_pools_of_light_and_keeps_the_days_meshes(string name)
    {
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        var doc = StreetLayouts.Document(name);
        var day = StreetLayouts.Meshes(doc);
        var night = StreetLayouts.Meshes(doc, night: true);
        Assert.DoesNotContain(day, c => c.Name is "LitWindows" or "LampPools");
        // the day's meshes are the same objects by night, and a second night makes nothing new
        Assert.All(day, c => Assert.Contains(night, n => ReferenceEquals(n.Mesh, c.Mesh)));
        // The document is fetched again by name, so reuse may not depend on holding the same
        // document variable.
        Assert.Equal(night.Select(c => c.Mesh), StreetLayouts.Meshes(StreetLayouts.Document(name), night: true).Select(c => c.Mesh));

        var glow = night.Single(c => c.Name == "LitWindows");
        Assert.True(glow.Material.Unlit && !glow.Material.IsTransparent);
        int lamps = doc.AllProps().Count(p => p.Kind == "lamp");
        // Two triangles for each lit window and twelve for each lamp: 30 windows and 10 lamps make
        // 60 + 120 = 180.
        Assert.Equal(StreetNightLights.LitWindows(doc).Count * 2 + lamps * 12, glow.Mesh.TriangleCount);
        var pools = night.Single(c => c.Name == "LampPools");
        Assert.True(pools.Material.Unlit && pools.Material.IsTransparent && pools.Mesh.TriangleCount > 0);
        Assert.True(lamps > 0);
    }

    [Fact]
    public void Two_missions_on_a_street_at_night_draw_the_same_meshes()
    {
        Mesh[] Drawn(StreetAtmosphere a)
        {
            // Each call has its own host, disposed on return, so meshes that match must have
            // outlived the runtime that first drew them.
            using var host = new TestHost();
            host.Runtime.MakeCurrent();
            var street = StreetLayouts.Build(StreetLayouts.Document(StreetLayouts.Harbour), a);
            return [.. street.Root!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!)];
        }
        var rain = Drawn(new(TimeOfDay.Night, Weather.Rain));
        // Only the weather differs here, and it may not change which meshes are drawn or their
        // order.
        Assert.Equal(rain, Drawn(new(TimeOfDay.Night, Weather.Clear)));
        // by day the same, less what glows at night, plus the day's baked shade (none is drawn at night)
        var shade = new HashSet<Mesh>(StreetLayouts.BakedLight(Doc(StreetLayouts.Harbour), TimeOfDay.Day).Tiles, ReferenceEqualityComparer.Instance);
        var day = Drawn(StreetAtmosphere.Default);
        Assert.DoesNotContain(rain, shade.Contains);
        // The two meshes missing by day are LitWindows and LampPools.
        Assert.Equal(rain.Length - 2, day.Count(m => !shade.Contains(m)));
        Assert.All(day.Where(m => !shade.Contains(m)), m => Assert.Contains(m, rain));
    }
}
