using System.Numerics;

namespace Vantage.Engine.Navigation;

/// <summary>A place on the navigation mesh: the polygon it lies in (-1 when none was found) and the point.</summary>
public readonly record struct NavLocation(int Polygon, Vector3 Position)
{
    public static readonly NavLocation None = new(-1, default);
    public bool IsValid => Polygon >= 0;
}

/// <summary>
/// The walkable ground as convex polygons, each with an area number (0..31) that path costs are looked up by.
/// Polygons are linked where an edge of one lies along an edge of another (T-junctions included), so a long
/// pavement can border several road pieces. Immutable once built; make one with <see cref="NavMeshBuilder"/>.
/// </summary>
public sealed class NavMesh
{
    public const int AreaCount = 32;

    // Polygon i owns vertices [vertexStart[i], vertexStart[i + 1]), counter-clockwise seen from above.
    readonly Vector3[] vertices;
    readonly int[] vertexStart;
    readonly byte[] areas;
    readonly Vector4[] planes; // xyz: unit normal (y > 0), w: n · p for points on the plane
    readonly Vector4[] bounds; // min x, min z, max x, max z
    readonly Vector2[] heightRange; // min y, max y
    // Links of polygon i are [linkStart[i], linkStart[i + 1]).
    readonly int[] linkStart;
    readonly NavLink[] links;
    readonly float[] defaultCosts;
    PathSearch? search;

    internal NavMesh(List<Vector3> vertices, List<int> vertexStart, List<int> areas, float linkTolerance, float maxStep,
        float[] defaultCosts)
    {
        this.defaultCosts = [.. defaultCosts];
        this.vertices = [.. vertices];
        this.vertexStart = [.. vertexStart];
        this.areas = new byte[areas.Count];
        for (int i = 0; i < areas.Count; i++) this.areas[i] = (byte)areas[i];
        int n = areas.Count;
        planes = new Vector4[n];
        bounds = new Vector4[n];
        heightRange = new Vector2[n];
        for (int p = 0; p < n; p++) ComputeShape(p);
        (linkStart, links) = FindLinks(linkTolerance, maxStep);
    }

    public int PolygonCount => areas.Length;

    /// <summary>
    /// What walking a metre through an area costs an agent that has not set its own cost for it (1 unless the
    /// builder said otherwise): a street makes its road dear this way, so pedestrians keep to the pavement.
    /// </summary>
    public float GetDefaultAreaCost(int area) =>
        (uint)area < AreaCount ? defaultCosts[area] : throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0..31.");
    public int GetArea(int polygon) => areas[polygon];
    public ReadOnlySpan<Vector3> GetVertices(int polygon) =>
        vertices.AsSpan(vertexStart[polygon], vertexStart[polygon + 1] - vertexStart[polygon]);
    internal ReadOnlySpan<NavLink> GetLinks(int polygon) =>
        links.AsSpan(linkStart[polygon], linkStart[polygon + 1] - linkStart[polygon]);
    /// <summary>The polygons that border this one (one entry per shared stretch of edge).</summary>
    public IEnumerable<int> GetNeighbours(int polygon)
    {
        for (int i = linkStart[polygon]; i < linkStart[polygon + 1]; i++) yield return links[i].To;
    }

    public Vector3 GetCentre(int polygon)
    {
        var vs = GetVertices(polygon);
        var sum = Vector3.Zero;
        foreach (var v in vs) sum += v;
        return sum / vs.Length;
    }

    /// <summary>The height of the polygon's plane above (x, z).</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        var pl = planes[polygon];
        return (pl.W - pl.X * x - pl.Z * z) / pl.Y;
    }

    /// <summary>Whether (x, z) lies inside the polygon seen from above (edges included, within a small margin).</summary>
    public bool ContainsXZ(int polygon, float x, float z, float margin = 1e-4f)
    {
        var b = bounds[polygon];
        if (x < b.X - margin || x > b.Z + margin || z < b.Y - margin || z > b.W + margin) return false;
        var vs = GetVertices(polygon);
        for (int i = 0; i < vs.Length; i++)
        {
            var a = vs[i];
            var c = vs[i + 1 == vs.Length ? 0 : i + 1];
            float ex = c.X - a.X, ez = c.Z - a.Z;
            float cross = ex * (z - a.Z) - ez * (x - a.X);
            if (cross < -margin * MathF.Sqrt(ex * ex + ez * ez)) return false;
        }
        return true;
    }

    /// <summary>The point of the polygon nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOn(int polygon, Vector3 point)
    {
        if (ContainsXZ(polygon, point.X, point.Z, 0f))
            return new Vector3(point.X, HeightAt(polygon, point.X, point.Z), point.Z);
        var vs = GetVertices(polygon);
        var best = vs[0];
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < vs.Length; i++)
        {
            var q = ClosestOnSegmentXZ(vs[i], vs[i + 1 == vs.Length ? 0 : i + 1], point);
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, or
    /// <see cref="NavLocation.None"/>.
    /// </summary>
    public NavLocation FindNearestPoint(Vector3 point, float maxDistance)
    {
        // A bounds test per polygon is enough for a street of a few hundred polygons.
        int best = -1;
        var bestPoint = Vector3.Zero;
        float bestD = maxDistance * maxDistance;
        for (int p = 0; p < areas.Length; p++)
        {
            var b = bounds[p];
            if (point.X < b.X - maxDistance || point.X > b.Z + maxDistance ||
                point.Z < b.Y - maxDistance || point.Z > b.W + maxDistance ||
                point.Y < heightRange[p].X - maxDistance || point.Y > heightRange[p].Y + maxDistance) continue;
            var q = ClosestPointOn(p, point);
            float d = Vector3.DistanceSquared(q, point);
            if (d <= bestD) { bestD = d; best = p; bestPoint = q; }
        }
        return best < 0 ? NavLocation.None : new NavLocation(best, bestPoint);
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="path"/>.
    /// <paramref name="areaCosts"/> holds a cost per area (missing entries cost 1; infinity forbids the area).
    /// Both ends are moved onto the mesh if they lie within <paramref name="snapDistance"/> of it.
    /// </summary>
    /// <remarks>
    /// A <paramref name="radius"/> above 0 keeps the path that far from walls and from the edges of areas that
    /// cost the walker something else (a kerb, for a pedestrian who avoids the road) wherever it turns.
    /// </remarks>
    public PathStatus FindPath(Vector3 start, Vector3 goal, NavPath path, ReadOnlySpan<float> areaCosts = default,
        float snapDistance = 2f, float radius = 0f)
    {
        search ??= new PathSearch(this);
        return search.Run(start, goal, areaCosts, snapDistance, radius, path);
    }

    /// <summary>
    /// Whether <paramref name="point"/>, on the polygon's outline, has a wall or an area of another cost right
    /// beside it along that outline, so that a walker passing it must keep its distance.
    /// </summary>
    internal bool IsHardPoint(int polygon, Vector3 point, ReadOnlySpan<float> costs)
    {
        const float near = 0.02f, probe = 0.05f;
        float own = costs[areas[polygon]];
        var vs = GetVertices(polygon);
        var polyLinks = GetLinks(polygon);
        for (int i = 0; i < vs.Length; i++)
        {
            var a = vs[i];
            var b = vs[i + 1 == vs.Length ? 0 : i + 1];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            if (len < 1e-5f) continue;
            ex /= len; ez /= len;
            float t = (point.X - a.X) * ex + (point.Z - a.Z) * ez;
            float off = MathF.Abs((point.X - a.X) * ez - (point.Z - a.Z) * ex);
            if (off > near || t < -near || t > len + near) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                float s = t + side * probe;
                if (s <= 0 || s >= len) continue;
                float mx = a.X + ex * s, mz = a.Z + ez * s;
                int across = -1;
                for (int k = 0; k < polyLinks.Length; k++)
                {
                    var l = polyLinks[k];
                    float lx = l.Left.X - l.Right.X, lz = l.Left.Z - l.Right.Z;
                    float ll = lx * lx + lz * lz;
                    if (ll < 1e-10f) continue;
                    float u = ((mx - l.Right.X) * lx + (mz - l.Right.Z) * lz) / ll;
                    if (u < 0 || u > 1) continue;
                    float dx = l.Right.X + lx * u - mx, dz = l.Right.Z + lz * u - mz;
                    if (dx * dx + dz * dz > near * near) continue;
                    across = l.To;
                    break;
                }
                if (across < 0 || costs[areas[across]] != own) return true;
            }
        }
        return false;
    }

    static Vector3 ClosestOnSegmentXZ(Vector3 a, Vector3 b, Vector3 p)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        float t = len2 > 0 ? Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2, 0f, 1f) : 0f;
        return Vector3.Lerp(a, b, t);
    }

    void ComputeShape(int p)
    {
        var vs = GetVertices(p);
        // Newell's normal: robust for slightly non-planar polygons.
        var n = Vector3.Zero;
        var centre = Vector3.Zero;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < vs.Length; i++)
        {
            var a = vs[i];
            var b = vs[i + 1 == vs.Length ? 0 : i + 1];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
            centre += a;
            minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
            minZ = MathF.Min(minZ, a.Z); maxZ = MathF.Max(maxZ, a.Z);
            minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
        }
        centre /= vs.Length;
        n = Vector3.Normalize(n);
        if (n.Y < 0) n = -n;
        planes[p] = new Vector4(n, Vector3.Dot(n, centre));
        bounds[p] = new Vector4(minX, minZ, maxX, maxZ);
        heightRange[p] = new Vector2(minY, maxY);
    }

    (int[], NavLink[]) FindLinks(float tolerance, float maxStep)
    {
        int n = areas.Length;
        var perPolygon = new List<NavLink>[n];
        for (int i = 0; i < n; i++) perPolygon[i] = [];
        // Sweep along x so that only polygons whose bounds overlap are compared.
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (p, q) => bounds[p].X.CompareTo(bounds[q].X));
        for (int i = 0; i < n; i++)
        {
            var ba = bounds[order[i]];
            for (int j = i + 1; j < n && bounds[order[j]].X <= ba.Z + tolerance; j++)
            {
                var bb = bounds[order[j]];
                if (ba.Y > bb.W + tolerance || bb.Y > ba.W + tolerance) continue;
                // The lower index first keeps each polygon's links in a stable order.
                int a = Math.Min(order[i], order[j]), b = Math.Max(order[i], order[j]);
                LinkPair(a, b, tolerance, maxStep, perPolygon);
            }
        }
        var starts = new int[n + 1];
        var all = new List<NavLink>();
        for (int i = 0; i < n; i++)
        {
            starts[i] = all.Count;
            all.AddRange(perPolygon[i]);
        }
        starts[n] = all.Count;
        return (starts, all.ToArray());
    }

    void LinkPair(int a, int b, float tol, float maxStep, List<NavLink>[] perPolygon)
    {
        var va = GetVertices(a);
        var vb = GetVertices(b);
        for (int i = 0; i < va.Length; i++)
        {
            var a0 = va[i];
            var a1 = va[i + 1 == va.Length ? 0 : i + 1];
            var dir = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
            float len = dir.Length();
            if (len <= tol) continue;
            dir /= len;
            for (int j = 0; j < vb.Length; j++)
            {
                var b0 = vb[j];
                var b1 = vb[j + 1 == vb.Length ? 0 : j + 1];
                // Neighbours run the shared edge in opposite directions and along the same line.
                var bdir = new Vector2(b1.X - b0.X, b1.Z - b0.Z);
                if (Vector2.Dot(bdir, dir) >= 0) continue;
                var r0 = new Vector2(b0.X - a0.X, b0.Z - a0.Z);
                var r1 = new Vector2(b1.X - a0.X, b1.Z - a0.Z);
                if (MathF.Abs(Cross(dir, r0)) > tol || MathF.Abs(Cross(dir, r1)) > tol) continue;
                float t0 = Vector2.Dot(r1, dir), t1 = Vector2.Dot(r0, dir);
                float lo = MathF.Max(0, t0), hi = MathF.Min(len, t1);
                if (hi - lo <= tol) continue;
                // Points of the shared stretch on a's edge and on b's edge (b runs the other way).
                var aLo = Vector3.Lerp(a0, a1, lo / len);
                var aHi = Vector3.Lerp(a0, a1, hi / len);
                float bl = bdir.Length();
                var bLo = Vector3.Lerp(b1, b0, (lo - t0) / bl);
                var bHi = Vector3.Lerp(b1, b0, (hi - t0) / bl);
                if (MathF.Abs(aLo.Y - bLo.Y) > maxStep || MathF.Abs(aHi.Y - bHi.Y) > maxStep) continue;
                // Walking out of a counter-clockwise polygon, the edge's end is on the left.
                perPolygon[a].Add(new NavLink(b, aHi, aLo));
                perPolygon[b].Add(new NavLink(a, bLo, bHi));
            }
        }
    }

    static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
}

/// <summary>A way from one polygon into a neighbour through the stretch of edge from Right to Left.</summary>
internal readonly record struct NavLink(int To, Vector3 Left, Vector3 Right)
{
    public Vector3 Midpoint => (Left + Right) * 0.5f;
}
