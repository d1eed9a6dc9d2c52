using System.Numerics;

namespace Vantage.Engine.Navigation;

/// <summary>
/// A straight street along z: a road in the middle, a raised pavement on each side and crossings (strips of
/// the pavement's area at road level) at the given z centres. Long stretches are cut into pieces.
/// </summary>
public sealed record StraightStreet
{
    public float StartZ { get; init; }
    public float EndZ { get; init; } = 100f;
    /// <summary>The x of the road's centre line.</summary>
    public float CentreX { get; init; }
    public float RoadWidth { get; init; } = 7f;
    public float PavementWidth { get; init; } = 3f;
    /// <summary>Pavements stand this much above the road (the road is at y 0).</summary>
    public float CurbHeight { get; init; } = 0.15f;
    public IReadOnlyList<float> Crossings { get; init; } = [];
    public float CrossingWidth { get; init; } = 3f;
    /// <summary>No piece is longer than this along z.</summary>
    public float PieceLength { get; init; } = 10f;
    public int PavementArea { get; init; }
    public int RoadArea { get; init; } = 4;
    public int CrossingArea { get; init; }
}

/// <summary>Collects convex polygons and builds a <see cref="NavMesh"/>; either winding is accepted.</summary>
public sealed class NavMeshBuilder
{
    readonly List<Vector3> vertices = [];
    readonly List<int> starts = [];
    readonly List<int> areas = [];
    readonly float[] defaultCosts = Enumerable.Repeat(1f, NavMesh.AreaCount).ToArray();

    public int PolygonCount => areas.Count;

    /// <summary>The cost of an area for agents that set none of their own (see <see cref="NavMesh.GetDefaultAreaCost"/>).</summary>
    public NavMeshBuilder SetDefaultAreaCost(int area, float cost)
    {
        if ((uint)area >= NavMesh.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0..31.");
        if (!(cost >= 0)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "Costs are 0 or more.");
        defaultCosts[area] = cost;
        return this;
    }

    /// <summary>Adds a convex polygon; returns its index in the built mesh.</summary>
    public int AddPolygon(ReadOnlySpan<Vector3> points, int area)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three vertices.", nameof(points));
        if ((uint)area >= NavMesh.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0..31.");
        float signedArea = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            signedArea += a.X * b.Z - b.X * a.Z;
        }
        if (MathF.Abs(signedArea) < 1e-8f) throw new ArgumentException("The polygon has no area seen from above.", nameof(points));
        bool reverse = signedArea < 0;
        int first = vertices.Count;
        for (int i = 0; i < points.Length; i++) vertices.Add(points[reverse ? points.Length - 1 - i : i]);
        // Every turn of a counter-clockwise convex polygon is to the left.
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var a = vertices[first + i];
            var b = vertices[first + (i + 1) % n];
            var c = vertices[first + (i + 2) % n];
            float turn = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
            if (turn < -1e-6f)
            {
                vertices.RemoveRange(first, n);
                throw new ArgumentException("The polygon is not convex.", nameof(points));
            }
        }
        starts.Add(first);
        areas.Add(area);
        return areas.Count - 1;
    }

    public int AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int area) => AddPolygon([a, b, c, d], area);

    /// <summary>A flat rectangle at height <paramref name="y"/>.</summary>
    public int AddRect(float minX, float minZ, float maxX, float maxZ, float y, int area) =>
        AddQuad(new(minX, y, minZ), new(maxX, y, minZ), new(maxX, y, maxZ), new(minX, y, maxZ), area);

    public void AddStreet(StraightStreet s)
    {
        float half = s.RoadWidth / 2;
        float left = s.CentreX - half, right = s.CentreX + half;
        AddStrip(left - s.PavementWidth, left, s.StartZ, s.EndZ, s.CurbHeight, s.PavementArea, s.PieceLength);
        AddStrip(right, right + s.PavementWidth, s.StartZ, s.EndZ, s.CurbHeight, s.PavementArea, s.PieceLength);
        var cuts = new List<(float From, float To)>();
        foreach (var c in s.Crossings.Order())
        {
            float from = MathF.Max(s.StartZ, c - s.CrossingWidth / 2), to = MathF.Min(s.EndZ, c + s.CrossingWidth / 2);
            if (to > from) cuts.Add((from, to));
        }
        float z = s.StartZ;
        foreach (var (from, to) in cuts)
        {
            if (from > z) AddStrip(left, right, z, from, 0, s.RoadArea, s.PieceLength);
            AddRect(left, MathF.Max(from, z), right, to, 0, s.CrossingArea);
            z = MathF.Max(z, to);
        }
        if (s.EndZ > z) AddStrip(left, right, z, s.EndZ, 0, s.RoadArea, s.PieceLength);
    }

    void AddStrip(float minX, float maxX, float fromZ, float toZ, float y, int area, float pieceLength)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling((toZ - fromZ) / MathF.Max(pieceLength, 0.01f) - 1e-4f));
        for (int i = 0; i < pieces; i++)
            AddRect(minX, fromZ + (toZ - fromZ) * i / pieces, maxX, fromZ + (toZ - fromZ) * (i + 1) / pieces, y, area);
    }

    /// <summary>
    /// Builds the mesh. Edges within <paramref name="linkTolerance"/> of each other (seen from above) and no more
    /// than <paramref name="maxStep"/> apart in height link their polygons.
    /// </summary>
    public NavMesh Build(float linkTolerance = 0.01f, float maxStep = 0.4f)
    {
        var s = new List<int>(starts) { vertices.Count };
        return new NavMesh(vertices, s, areas, linkTolerance, maxStep, defaultCosts);
    }
}
