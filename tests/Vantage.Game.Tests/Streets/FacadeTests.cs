using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Streets;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Streets;

/// <summary>The buildings' fronts and roofs: dressed by style, merged into the street's few meshes, and never in a vantage's way.</summary>
public class FacadeTests
{
    static StreetDocument Doc(string name)
    {
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        return StreetLayouts.Document(name);
    }

    // the draw calls a street cost before its fronts were dressed, and what its static meshes may weigh now
    public static TheoryData<string, int, int> Budgets => new()
    {
        { StreetLayouts.Harbour, 49, 37000 },
        { "oldtown", 58, 33000 },
    };

    [Theory, MemberData(nameof(Budgets))]
    public void A_streets_dressed_fronts_are_merged_into_as_many_meshes_as_its_plain_boxes_were(string name, int chunks, int triangles)
    {
        var doc = Doc(name);
        var meshes = StreetBuilder.Meshes(doc);
        Assert.InRange(meshes.Count, 1, chunks);
        Assert.InRange(meshes.Sum(c => c.Mesh.TriangleCount), 1, triangles);
        // one material for everything plain, one per wall colour's window grid, the vehicles' shadows
        Assert.All(meshes, c => Assert.Matches("^(Street|VehicleShadows|Windows[0-5])$", c.Material.Name));
        Assert.All(meshes, c => Assert.True(c.Mesh.VertexCount <= Mesh.MaxVertices));
        // and the same document makes the same meshes
        Assert.Equal(meshes.Select(c => c.Mesh.TriangleCount), StreetBuilder.Meshes(doc).Select(c => c.Mesh.TriangleCount));
    }

    public static TheoryData<string> Layouts => [.. StreetLayouts.Names];

    [Theory, MemberData(nameof(Layouts))]
    public void A_streets_triangles_are_short_enough_for_the_fog_to_be_worked_out_at_their_corners(string name)
    {
        var doc = Doc(name);
        // the land round the street is two triangles and keeps the fog worked out per pixel
        foreach (var chunk in StreetBuilder.Meshes(doc, night: true).Where(c => c.Name != "Ground"))
        {
            float longest = Triangles(chunk).Max(t => MathF.Max(Vector3.Distance(t.A, t.B), MathF.Max(Vector3.Distance(t.B, t.C), Vector3.Distance(t.C, t.A))));
            Assert.True(longest <= StreetBuilder.MaxEdge + 0.01f, $"{name} {chunk.Name}: an edge of {longest:0.0} m");
        }
    }

    [Theory, MemberData(nameof(Layouts))]
    public void Every_vantage_sees_its_street_over_the_roofs_and_stands_on_a_bare_roof(string name)
    {
        var doc = Doc(name);
        var triangles = StreetBuilder.Meshes(doc).SelectMany(Triangles).ToList();
        Assert.NotEmpty(doc.Vantages);
        int seen = 0;
        foreach (var v in doc.Vantages)
        {
            foreach (var target in StreetBuilder.SightTargets(v))
            {
                // only the stretch of the line above the street's trees and lamps: what the roofs could block
                float reach = (v.Position.Y - 7f) / (v.Position.Y - target.Y);
                var to = Vector3.Lerp(v.Position, target, reach);
                // a point behind another building's walls is that building's to hide, not its roof's
                if (doc.Buildings.Any(b => ThroughWalls(v.Position, to, b))) continue;
                seen++;
                var hit = triangles.FirstOrDefault(t => Crosses(v.Position, to, t));
                Assert.True(hit == default, $"{name} {v.Name}: the line to {target} meets a triangle at {hit.A}, {hit.B}, {hit.C}");
            }
            // nothing stands higher than a parapet within reach of the spot
            var near = triangles.SelectMany(t => new[] { t.A, t.B, t.C })
                .Where(p => Vector2.Distance(new(p.X, p.Z), new(v.Position.X, v.Position.Z)) < 3f && p.Y > v.Position.Y - 1f && p.Y < v.Position.Y + 3f);
            Assert.Empty(near);
        }
        Assert.True(seen >= doc.Vantages.Count * 2, $"{seen} sight lines over open ground");
    }

    [Fact]
    public void The_streets_mix_their_facade_styles_by_seed_and_a_building_may_name_its_own()
    {
        foreach (var name in StreetLayouts.Names)
        {
            var doc = Doc(name);
            var styles = Enumerable.Range(0, doc.Buildings.Count)
                .Where(i => StreetNightLights.WindowCount(doc.Buildings[i]) > 0)
                .Select(i => StreetBuilder.FacadeOf(doc, i)).ToList();
            Assert.True(styles.Distinct().Count() >= 3, $"{name}: {string.Join(", ", styles.Distinct())}");
            Assert.All(styles, f => Assert.Contains(f, doc.Facades));
            Assert.Equal(styles, Enumerable.Range(0, doc.Buildings.Count)
                .Where(i => StreetNightLights.WindowCount(doc.Buildings[i]) > 0).Select(i => StreetBuilder.FacadeOf(Doc(name), i)));
        }
        const string json = """
            {
              "Bounds": [-30, 0, 30, 40], "Facades": ["Plain"],
              "Buildings": [{"Rect": [-20, 10, -8, 22], "Floors": 4, "Front": "East"}, {"Rect": [-20, 24, -8, 36], "Front": "East", "Facade": "Timber"}]
            }
            """;
        var doc2 = StreetDocument.Parse("two", json);
        Assert.Equal([Facade.Plain, Facade.Timber], [StreetBuilder.FacadeOf(doc2, 0), StreetBuilder.FacadeOf(doc2, 1)]);
        // the timber house's windows are drawn from its wall colour's shuttered band of the window grid, the plain
        // one's from the plain band: one material for both
        int[] Bands(StreetDocument d) => [.. StreetBuilder.Meshes(d).Where(c => c.Material.Name.StartsWith("Windows", StringComparison.Ordinal))
            .SelectMany(c => c.Mesh.Uvs).Select(uv => (int)MathF.Floor(uv.Y * CityMeshes.Looks - 0.001f)).Where(b => b >= 0).Distinct().Order()];
        Assert.Equal([(int)CityMeshes.WindowLook.Plain, (int)CityMeshes.WindowLook.Shuttered], Bands(doc2));
        Assert.Equal([(int)CityMeshes.WindowLook.Plain], Bands(StreetDocument.Parse("two", json.Replace("\"Timber\"", "\"Plain\""))));
        Assert.Single(StreetBuilder.Meshes(doc2), c => c.Material.Name.StartsWith("Windows", StringComparison.Ordinal));
    }

    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C);

    static IEnumerable<Tri> Triangles(StreetBuilder.Chunk c)
    {
        var p = c.Mesh.Positions;
        var idx = c.Mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) yield return new Tri(p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
    }

    // a segment through a building's wall box (from the ground to the top of its walls)
    static bool ThroughWalls(Vector3 from, Vector3 to, Building b)
    {
        var min = new Vector3(b.Rect.MinX, 0, b.Rect.MinZ);
        var max = new Vector3(b.Rect.MaxX, StreetBuilder.WallHeight(b), b.Rect.MaxZ);
        float t0 = 0, t1 = 1;
        var d = to - from;
        for (int i = 0; i < 3; i++)
        {
            float o = from[i], dd = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(dd) < 1e-9f) { if (o < lo || o > hi) return false; continue; }
            float a = (lo - o) / dd, c = (hi - o) / dd;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
    }

    // a segment through a triangle, either side (Möller and Trumbore)
    static bool Crosses(Vector3 from, Vector3 to, Tri t)
    {
        var dir = to - from;
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1 / det;
        var s = from - t.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) * inv;
        if (w < 0 || u + w > 1) return false;
        float along = Vector3.Dot(e2, q) * inv;
        return along > 0 && along < 1;
    }
}
