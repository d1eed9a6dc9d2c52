using System.Numerics;
using Vantage.Engine.Navigation;

namespace Vantage.Content.Streets;

/// <summary>
/// The walkable ground of a street document as a navigation mesh. Surfaces are painted in document order onto
/// a grid cut at every rectangle edge (so nothing is lost to a cell size), buildings and the footprints of
/// street furniture are cut out, and runs of cells with the same area and height are merged into rectangles.
/// </summary>
public static class StreetNavigation
{
    /// <summary>Pavements, squares, crossings, quays and lanes.</summary>
    public const int WalkArea = 0;
    /// <summary>The road: walkable, but dear by default (<see cref="RoadCost"/>), so people cross at the crossings.</summary>
    public const int RoadArea = 4;
    /// <summary>Road cost per metre for an agent that sets none of its own; 1 lets it cut straight over.</summary>
    public const float RoadCost = 20f;
    /// <summary>The height of raised ground (pavement, square, quay) above the road.</summary>
    public const float KerbHeight = 0.15f;
    /// <summary>No merged piece is longer than this, so path costs measured between edge midpoints stay honest.</summary>
    public const float MaxPiece = 16f;

    /// <summary>Area and height of a kind of surface, or null when nobody walks on it.</summary>
    public static (int Area, float Height)? Walk(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Road => (RoadArea, 0f),
        SurfaceKind.Crossing or SurfaceKind.Lane => (WalkArea, 0f),
        SurfaceKind.Pavement or SurfaceKind.Square or SurfaceKind.Quay => (WalkArea, KerbHeight),
        _ => null,
    };

    /// <summary>The ground a prop of this kind stands on that nobody walks through, as half sizes before turning.</summary>
    public static Vector2 Footprint(string kind) => kind switch
    {
        "lamp" or "bollard" => new(0.15f, 0.15f),
        "bench" => new(0.95f, 0.35f),
        "tree" => new(0.35f, 0.35f),
        "kiosk" => new(1.4f, 1.1f),
        "bin" => new(0.3f, 0.3f),
        "car" or "darkcar" => new(0.95f, 2.15f),
        "van" or "securityvan" => new(1.05f, 2.7f),
        "crane" => new(3.2f, 3.2f),
        "stall" => new(1.6f, 1.1f),
        "fountain" => new(2.2f, 2.2f),
        "container" => new(1.25f, 3.1f),
        "crates" => new(0.7f, 0.7f),
        "statue" => new(0.9f, 0.9f),
        "planter" => new(0.6f, 0.6f),
        "fishstall" => new(1.5f, 0.7f),
        "fishcrates" => new(0.65f, 0.45f),
        "pallets" => new(1.1f, 0.65f),
        "forklift" => new(0.65f, 1.5f),
        "ticketbooth" => new(1.1f, 0.9f),
        "column" => new(0.4f, 0.4f),
        "canopypole" => new(0.12f, 0.12f),
        _ => Vector2.Zero, // boats, signs and the like stand where nobody walks anyway; steps and gates are walked over or through
    };

    /// <summary>A prop's blocked rectangle on the ground (a turned footprint takes its bounding box).</summary>
    public static GroundRect? Blocked(Prop p)
    {
        var h = Footprint(p.Kind);
        if (h == Vector2.Zero) return null;
        float a = p.Yaw * MathF.PI / 180;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        float hx = h.X * c + h.Y * s, hz = h.X * s + h.Y * c;
        return new GroundRect(p.At.X - hx, p.At.Y - hz, p.At.X + hx, p.At.Y + hz);
    }

    public static NavMesh Build(StreetDocument doc)
    {
        var blocked = new List<GroundRect>(doc.Buildings.Count + doc.Props.Count);
        foreach (var b in doc.Buildings) blocked.Add(b.Rect);
        foreach (var p in doc.AllProps())
            if (Blocked(p) is { } r) blocked.Add(r);

        var xs = new List<float>();
        var zs = new List<float>();
        void Cut(GroundRect r)
        {
            xs.Add(r.MinX); xs.Add(r.MaxX);
            zs.Add(r.MinZ); zs.Add(r.MaxZ);
        }
        foreach (var s in doc.Surfaces) Cut(s.Rect);
        foreach (var r in blocked) Cut(r);
        var gx = Unique(xs);
        var gz = Unique(zs);
        int nx = gx.Length - 1, nz = gz.Length - 1;
        if (nx < 1 || nz < 1) return new NavMeshBuilder().Build();

        // per cell: -1 nothing walkable, else the index into the kind table below
        var cell = new sbyte[nx * nz];
        Array.Fill(cell, (sbyte)-1);
        foreach (var s in doc.Surfaces)
        {
            var (i0, i1, j0, j1) = Span(gx, gz, s.Rect);
            sbyte v = Walk(s.Kind) is null ? (sbyte)-1 : (sbyte)s.Kind;
            for (int j = j0; j < j1; j++)
                for (int i = i0; i < i1; i++) cell[j * nx + i] = v;
        }
        foreach (var r in blocked)
        {
            var (i0, i1, j0, j1) = Span(gx, gz, r);
            for (int j = j0; j < j1; j++)
                for (int i = i0; i < i1; i++) cell[j * nx + i] = -1;
        }

        // greedy rectangles: run along x, then grow along z while the whole run matches
        var builder = new NavMeshBuilder().SetDefaultAreaCost(RoadArea, RoadCost);
        var used = new bool[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                if (used[k] || cell[k] < 0) continue;
                var key = Key(cell[k]);
                int iEnd = i + 1;
                while (iEnd < nx && !used[j * nx + iEnd] && cell[j * nx + iEnd] >= 0 && Key(cell[j * nx + iEnd]) == key
                       && gx[iEnd + 1] - gx[i] <= MaxPiece) iEnd++;
                int jEnd = j + 1;
                while (jEnd < nz && gz[jEnd + 1] - gz[j] <= MaxPiece && RowMatches(jEnd))
                    jEnd++;
                for (int jj = j; jj < jEnd; jj++)
                    for (int ii = i; ii < iEnd; ii++) used[jj * nx + ii] = true;
                builder.AddRect(gx[i], gz[j], gx[iEnd], gz[jEnd], key.Height, key.Area);

                bool RowMatches(int row)
                {
                    for (int ii = i; ii < iEnd; ii++)
                    {
                        int q = row * nx + ii;
                        if (used[q] || cell[q] < 0 || Key(cell[q]) != key) return false;
                    }
                    return true;
                }
            }
        return builder.Build();
    }

    static (int Area, float Height) Key(sbyte kind) => Walk((SurfaceKind)kind)!.Value;

    static float[] Unique(List<float> values)
    {
        values.Sort();
        var result = new List<float>(values.Count);
        foreach (var v in values)
            if (result.Count == 0 || v - result[^1] > 1e-3f) result.Add(v);
        return [.. result];
    }

    /// <summary>The cells a rectangle covers: x cells [i0, i1), z cells [j0, j1).</summary>
    static (int, int, int, int) Span(float[] gx, float[] gz, GroundRect r) =>
        (Index(gx, r.MinX), Index(gx, r.MaxX), Index(gz, r.MinZ), Index(gz, r.MaxZ));

    static int Index(float[] grid, float v)
    {
        int i = Array.BinarySearch(grid, v);
        if (i >= 0) return i;
        // within the merge tolerance of a grid line
        i = ~i;
        if (i > 0 && v - grid[i - 1] <= 1e-3f) return i - 1;
        return Math.Min(i, grid.Length - 1);
    }
}
