using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>
/// What glows on a street at night: a fixed share of each building's windows, the same ones every night
/// (seeded by the building's place in its document), the lamps' heads, and a warm pool of light on the
/// ground under each lamp. All of it is unlit and merged into the street's static meshes.
/// </summary>
public static class StreetNightLights
{
    /// <summary>The share of a building's windows that are lit.</summary>
    public const float LitShare = 0.3f;
    /// <summary>How far a lamp's pool of light reaches on the ground.</summary>
    public const float PoolRadius = 5f;

    // where a window's glass sits in its 3 m cell of the façade texture (see CityMeshes.WindowGrid)
    const float CellLeft = 7f / 32 * CityMeshes.FloorHeight, CellRight = 25f / 32 * CityMeshes.FloorHeight;
    const float CellBottom = 9.5f / 32 * CityMeshes.FloorHeight, CellTop = 25.5f / 32 * CityMeshes.FloorHeight;

    static readonly Color4[] Warm = [Color4.FromHex("#ffd98a"), Color4.FromHex("#ffc970"), Color4.FromHex("#fbe7b0"), Color4.FromHex("#ffb866")];

    /// <summary>A lit window: its building's index, its centre in the world and its face's outward direction.</summary>
    public readonly record struct LitWindow(int Building, Vector3 Centre, Vector3 Facing);

    /// <summary>Every window cell of a windowed building (houses, shops, towers), lit or not, in its own frame.</summary>
    static IEnumerable<(Vector3 Centre, Vector3 Normal, Vector3 Along)> Cells(float width, float depth, int floors)
    {
        float half = CellRight - CellLeft;
        (Vector3 Origin, Vector3 Along, Vector3 Normal, float Length)[] faces =
        [
            (new(-width / 2, 0, depth / 2), Vector3.UnitX, Vector3.UnitZ, width),
            (new(-width / 2, 0, -depth / 2), Vector3.UnitX, -Vector3.UnitZ, width),
            (new(width / 2, 0, -depth / 2), Vector3.UnitZ, Vector3.UnitX, depth),
            (new(-width / 2, 0, -depth / 2), Vector3.UnitZ, -Vector3.UnitX, depth),
        ];
        foreach (var f in faces)
            for (int floor = 1; floor < floors; floor++)
                for (float u = 0; u + CellRight <= f.Length + 0.01f; u += CityMeshes.FloorHeight)
                {
                    float y = floor * CityMeshes.FloorHeight + (CellBottom + CellTop) / 2;
                    yield return (f.Origin + f.Along * (u + CellLeft + half / 2) + new Vector3(0, y, 0), f.Normal, f.Along);
                }
    }

    static bool HasWindowGrid(Building b) => b.Kind is BuildingKind.House or BuildingKind.Shop or BuildingKind.Tower;

    /// <summary>The windows lit at night, building by building.</summary>
    public static List<LitWindow> LitWindows(StreetDocument doc)
    {
        var lit = new List<LitWindow>();
        for (int i = 0; i < doc.Buildings.Count; i++)
        {
            var b = doc.Buildings[i];
            if (!HasWindowGrid(b)) continue;
            var world = BuildingFrame(b, out float width, out float depth);
            var cells = Cells(width, depth, b.Floors).ToList();
            // exactly the share (rounded), chosen by a shuffle seeded with the building's place
            var order = Enumerable.Range(0, cells.Count).ToArray();
            new Random(7919 * (i + 1)).Shuffle(order);
            int count = (int)MathF.Round(cells.Count * LitShare);
            foreach (int c in order.Take(count).Order())
                lit.Add(new LitWindow(i, Vector3.Transform(cells[c].Centre, world), Vector3.TransformNormal(cells[c].Normal, world)));
        }
        return lit;
    }

    /// <summary>The middle of every window's glass of a building, in the world, with the way its wall faces.</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Facing)> WindowCells(Building b)
    {
        if (!HasWindowGrid(b)) yield break;
        var world = BuildingFrame(b, out float width, out float depth);
        foreach (var c in Cells(width, depth, b.Floors))
            yield return (Vector3.Transform(c.Centre, world), Vector3.TransformNormal(c.Normal, world));
    }

    /// <summary>The height of a window's glass.</summary>
    public const float GlassHeight = CellTop - CellBottom;

    /// <summary>How many window cells a building has (0 for those drawn without the window grid).</summary>
    public static int WindowCount(Building b)
    {
        if (!HasWindowGrid(b)) return 0;
        BuildingFrame(b, out float width, out float depth);
        return Cells(width, depth, b.Floors).Count();
    }

    static Matrix4x4 BuildingFrame(Building b, out float width, out float depth)
    {
        var r = b.Rect;
        bool sideways = b.Front is Facing.East or Facing.West;
        (width, depth) = sideways ? (r.Depth, r.Width) : (r.Width, r.Depth);
        return Matrix4x4.CreateRotationY(StreetBuilder.Yaw(b.Front) * MathF.PI / 180) * Matrix4x4.CreateTranslation(r.Centre.X, 0, r.Centre.Y);
    }

    /// <summary>The glowing windows and lamp heads (one mesh) and the lamps' pools of light on the ground (another).</summary>
    public static (Mesh Glow, Mesh Pools) Build(StreetDocument doc)
    {
        var glow = new MeshBuilder();
        int n = 0;
        foreach (var w in LitWindows(doc))
        {
            // the face's horizontal runs across the outward direction
            var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, w.Facing));
            var u = along * (CellRight - CellLeft);
            var v = new Vector3(0, CellTop - CellBottom, 0);
            var origin = w.Centre + w.Facing * 0.03f - u / 2 - v / 2;
            // wound to face outwards
            if (Vector3.Dot(Vector3.Cross(u, v), w.Facing) > 0) glow.AddQuad(origin, u, v, Warm[n++ % Warm.Length]);
            else glow.AddQuad(origin + u, -u, v, Warm[n++ % Warm.Length]);
        }
        var pools = new MeshBuilder();
        var pool = SoftDisc(new Color4(1f, 0.82f, 0.5f, 0.42f));
        foreach (var p in doc.AllProps())
        {
            if (p.Kind != "lamp") continue;
            float y = StreetBuilder.GroundHeight(doc, p.At);
            var world = Matrix4x4.CreateRotationY(p.Yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(p.At.X, y, p.At.Y);
            // the lamp's head hangs 1.05 m out along its front, 4.9 m up (CityMeshes.StreetLamp)
            glow.AddBox(Matrix4x4.CreateTranslation(0, 4.89f, 1.05f) * world, new Vector3(0.3f, 0.05f, 0.44f), Color4.FromHex("#fff3c8"));
            pools.Add(pool, Matrix4x4.CreateScale(PoolRadius) * Matrix4x4.CreateTranslation(0, 0.04f, 1.05f) * world);
        }
        return (glow.Build("LitWindows"), pools.Build("LampPools"));
    }

    /// <summary>A unit disc facing up: <paramref name="centre"/> in the middle fading to clear at the rim.</summary>
    public static Mesh SoftDisc(Color4 centre, int segments = 16)
    {
        var b = new MeshBuilder();
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, centre);
        int prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            int rim = b.AddVertex(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY, centre.WithAlpha(0));
            if (i > 0) b.AddIndices(c, prev, rim);
            prev = rim;
        }
        return b.Build("SoftDisc");
    }
}
