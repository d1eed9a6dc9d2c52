using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>
/// Collects triangles into one <see cref="Mesh"/>: primitives placed where asked, and parts copied in
/// under a transform. Triangles face the side Cross(b - a, c - a) points to.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color4> colors = [];
    readonly List<Vector2> uvs = [];
    readonly List<int> bones = [];
    readonly List<int> indices = [];
    bool anyBone;

    /// <summary>The bone that the vertices added from now on follow (for skinned bodies).</summary>
    public int Bone { get; set; }

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Color4 color, Vector2 uv = default)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        uvs.Add(uv);
        bones.Add(Bone);
        if (Bone != 0) anyBone = true;
        return positions.Count - 1;
    }

    /// <summary>Gives every vertex from <paramref name="fromVertex"/> on the same texture coordinate (palette lookups).</summary>
    public MeshBuilder SetUv(int fromVertex, Vector2 uv)
    {
        for (int i = fromVertex; i < uvs.Count; i++) uvs[i] = uv;
        return this;
    }

    public MeshBuilder AddIndices(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        return this;
    }

    /// <summary>A flat triangle; degenerate ones are dropped.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return this;
        n = Vector3.Normalize(n);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        return AddIndices(i, i + 1, i + 2);
    }

    /// <summary>
    /// A flat quad from corner <paramref name="origin"/> along edges <paramref name="u"/> and <paramref name="v"/>;
    /// it faces Cross(u, v). Texture coordinates run along the edges in units of <paramref name="uvScale"/> metres
    /// (the vertical edge, if any, maps to the second coordinate); 0 gives every corner (0, 0).
    /// </summary>
    public MeshBuilder AddQuad(Vector3 origin, Vector3 u, Vector3 v, Color4 color, float uvScale = 0f)
    {
        var n = Vector3.Cross(u, v);
        if (n.LengthSquared() < 1e-14f) return this;
        n = Vector3.Normalize(n);
        Vector2 uvA = default, uvB = default, uvC = default, uvD = default;
        if (uvScale > 0)
        {
            float lu = u.Length() / uvScale, lv = v.Length() / uvScale;
            bool uVertical = MathF.Abs(u.Y) > MathF.Abs(v.Y);
            // corners a = origin, b = +u, c = +u+v, d = +v
            uvB = uVertical ? new(0, lu) : new(lu, 0);
            uvD = uVertical ? new(lv, 0) : new(0, lv);
            uvC = uvB + uvD;
        }
        int i = AddVertex(origin, n, color, uvA);
        AddVertex(origin + u, n, color, uvB);
        AddVertex(origin + u + v, n, color, uvC);
        AddVertex(origin + v, n, color, uvD);
        AddIndices(i, i + 1, i + 2);
        return AddIndices(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>, flat-shaded.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color4 color, float uvScale = 0f, bool top = true, bool bottom = true)
    {
        var h = size * 0.5f;
        var x = new Vector3(size.X, 0, 0);
        var y = new Vector3(0, size.Y, 0);
        var z = new Vector3(0, 0, size.Z);
        var min = center - h;
        // each face: origin corner and two edges whose cross product points outwards
        AddQuad(min + x, y, z, color, uvScale);            // +x
        AddQuad(min, z, y, color, uvScale);                // -x
        AddQuad(min + z, x, y, color, uvScale);            // +z
        AddQuad(min, y, x, color, uvScale);                // -z
        if (top) AddQuad(min + y, z, x, color);            // +y
        if (bottom) AddQuad(min, x, z, color);             // -y
        return this;
    }

    /// <summary>A box turned and placed by <paramref name="transform"/> (centred on its local origin).</summary>
    public MeshBuilder AddBox(Matrix4x4 transform, Vector3 size, Color4 color)
    {
        var part = new MeshBuilder().AddBox(Vector3.Zero, size, color).Build();
        return Add(part, transform);
    }

    /// <summary>A flat rectangle facing +y, centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddPlane(Vector3 center, float sizeX, float sizeZ, Color4 color, float uvScale = 0f)
    {
        var origin = center - new Vector3(sizeX * 0.5f, 0, sizeZ * 0.5f);
        return AddQuad(origin, new Vector3(0, 0, sizeZ), new Vector3(sizeX, 0, 0), color, uvScale);
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>, smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, Color4 color, int segments = 12, bool caps = true)
    {
        return AddFrustum(baseCenter, radius, radius, height, color, segments, caps);
    }

    /// <summary>An upright cone cut off at the top (radii may differ); smooth sides, flat caps.</summary>
    public MeshBuilder AddFrustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color4 color, int segments = 12, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var up = new Vector3(0, height, 0);
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            AddVertex(baseCenter + dir * bottomRadius, n, color, new Vector2((float)i / segments, 0));
            AddVertex(baseCenter + up + dir * topRadius, n, color, new Vector2((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // going round from +z towards +x, then up: Cross(x, y) = z, outwards
            if (bottomRadius > 0) AddIndices(b0, b1, t1);
            if (topRadius > 0) AddIndices(b0, t1, t0);
        }
        if (caps)
        {
            if (topRadius > 0) AddDisc(baseCenter + up, topRadius, segments, color, facingUp: true);
            if (bottomRadius > 0) AddDisc(baseCenter, bottomRadius, segments, color, facingUp: false);
        }
        return this;
    }

    MeshBuilder AddDisc(Vector3 center, float radius, int segments, Color4 color, bool facingUp)
    {
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, n, color);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            AddVertex(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, n, color);
        }
        for (int i = 0; i < segments; i++)
        {
            // Cross(+z, +x) = +y
            if (facingUp) AddIndices(c, c + 1 + i, c + 2 + i);
            else AddIndices(c, c + 2 + i, c + 1 + i);
        }
        return this;
    }

    /// <summary>A smooth sphere.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color4 color, int segments = 12, int rings = 8)
        => AddRoundedSpan(center, center, radius, color, segments, rings);

    /// <summary>
    /// An upright capsule standing on <paramref name="baseCenter"/>, <paramref name="height"/> tall including
    /// both rounded ends.
    /// </summary>
    public MeshBuilder AddCapsule(Vector3 baseCenter, float radius, float height, Color4 color, int segments = 10, int rings = 6)
    {
        height = MathF.Max(height, radius * 2);
        return AddRoundedSpan(baseCenter + new Vector3(0, radius, 0), baseCenter + new Vector3(0, height - radius, 0), radius, color, segments, rings);
    }

    /// <summary>A capsule between two points (any direction); a sphere where they meet.</summary>
    public MeshBuilder AddCapsuleBetween(Vector3 from, Vector3 to, float radius, Color4 color, int segments = 10, int rings = 6)
    {
        var axis = to - from;
        float length = axis.Length();
        var sub = new MeshBuilder { Bone = Bone }.AddRoundedSpan(Vector3.Zero, new Vector3(0, length, 0), radius, color, segments, rings).Build();
        var rotation = length < 1e-6f ? Quaternion.Identity : FromToRotation(Vector3.UnitY, axis / length);
        return Add(sub, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from));
    }

    // Lower half-sphere around 'low', upper around 'high', joined by a straight band.
    MeshBuilder AddRoundedSpan(Vector3 low, Vector3 high, float radius, Color4 color, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        int first = VertexCount;
        int rows = 0;
        for (int hemisphere = 0; hemisphere < 2; hemisphere++)
        {
            var c = hemisphere == 0 ? low : high;
            for (int j = 0; j <= half; j++)
            {
                // latitude from -90 (j = 0, lower half) to 0, then 0 to +90 (upper half)
                float lat = hemisphere == 0 ? -MathF.PI / 2 + MathF.PI / 2 * j / half : MathF.PI / 2 * j / half;
                float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
                for (int i = 0; i <= segments; i++)
                {
                    float lon = MathF.Tau * i / segments;
                    var n = new Vector3(cl * MathF.Sin(lon), sl, cl * MathF.Cos(lon));
                    AddVertex(c + n * radius, n, color, new Vector2((float)i / segments, (float)rows / (2 * half + 1)));
                }
                rows++;
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + r * stride + i, b = a + 1, cc = b + stride, d = a + stride;
                // along longitude (towards +x at lon 0) then up: outwards
                AddIndicesIfArea(a, b, cc);
                AddIndicesIfArea(a, cc, d);
            }
        return this;
    }

    void AddIndicesIfArea(int a, int b, int c)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.LengthSquared() > 1e-14f) AddIndices(a, b, c);
    }

    /// <summary>
    /// Extrudes a closed outline given in (x, z) upwards from <paramref name="baseY"/> by
    /// <paramref name="height"/>: flat walls and flat caps. The outline may wind either way and may be concave
    /// (no holes, no crossing edges).
    /// </summary>
    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> outline, float baseY, float height, Color4 color, float uvScale = 0f, bool top = true, bool bottom = true)
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var pts = outline.ToList();
        if (SignedArea(pts) < 0) pts.Reverse();
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Count];
            var a = new Vector3(p0.X, baseY, p0.Y);
            var edge = new Vector3(p1.X - p0.X, 0, p1.Y - p0.Y);
            AddQuad(a, up, edge, color, uvScale);
        }
        var tris = Triangulate(pts);
        for (int t = 0; t < tris.Count; t += 3)
        {
            var p0 = pts[tris[t]];
            var p1 = pts[tris[t + 1]];
            var p2 = pts[tris[t + 2]];
            if (top)
                AddTriangle(new(p0.X, baseY + height, p0.Y), new(p2.X, baseY + height, p2.Y), new(p1.X, baseY + height, p1.Y), color);
            if (bottom)
                AddTriangle(new(p0.X, baseY, p0.Y), new(p1.X, baseY, p1.Y), new(p2.X, baseY, p2.Y), color);
        }
        return this;
    }

    /// <summary>
    /// Cuts the triangles from <paramref name="fromTriangle"/> on until no edge is longer than
    /// <paramref name="maxEdge"/>. A quad (two triangles over a parallelogram, as <see cref="AddQuad"/> lays them)
    /// becomes a grid whose count along each side follows from that side's length alone, so two quads meeting
    /// along an edge cut it at the same points and no crack opens between them; any other triangle is halved
    /// across its longest edge until short enough. Facing, colours and texture coordinates are kept.
    /// </summary>
    public MeshBuilder SplitLongEdges(float maxEdge, int fromTriangle = 0)
    {
        float max2 = maxEdge * maxEdge;
        int start = fromTriangle * 3, end = indices.Count;
        bool any = false;
        for (int t = start; t < end && !any; t += 3)
            any = Longest2(indices[t], indices[t + 1], indices[t + 2]) > max2;
        if (!any) return this;
        var split = new List<int>(end - start);
        var middles = new Dictionary<(int, int), int>();
        int bone = Bone;
        // a grid cell's sides at most this long keep its diagonal within the limit too
        float side = maxEdge / MathF.Sqrt(2f);
        for (int t = start; t < end; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (t + 5 < end && Longest2(a, b, c) > max2 && QuadOf(t) is { } q)
            {
                Grid(q.P, q.Q, q.R, q.S, side, split);
                t += 3;
                continue;
            }
            Split(a, b, c, max2, split, middles);
        }
        Bone = bone;
        indices.RemoveRange(start, end - start);
        indices.AddRange(split);
        return this;
    }

    // the triangles at t and t + 3 as one parallelogram p q r s (in their winding): (p, q, r) and (p, r, s), either first
    (int P, int Q, int R, int S)? QuadOf(int t)
    {
        int a = indices[t], b = indices[t + 1], c = indices[t + 2], d = indices[t + 3], e = indices[t + 4], f = indices[t + 5];
        (int P, int Q, int R, int S)? q = a == d && c == e ? (a, b, c, f) : a == d && f == b ? (a, e, f, c) : null;
        if (q is not { } k) return null;
        var gap = positions[k.P] + positions[k.R] - positions[k.Q] - positions[k.S];
        float size = Vector3.Distance(positions[k.P], positions[k.R]);
        return gap.Length() <= 1e-4f * MathF.Max(1f, size) ? k : null;
    }

    // a parallelogram laid again as nu × nv cells, corners' attributes spread over it
    void Grid(int p, int q, int r, int s, float side, List<int> into)
    {
        int nu = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(positions[p], positions[q]) / side));
        int nv = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(positions[p], positions[s]) / side));
        Bone = bones[p];
        int first = positions.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float u = (float)i / nu, v = (float)j / nv;
                var n = normals[p] * ((1 - u) * (1 - v)) + normals[q] * (u * (1 - v)) + normals[r] * (u * v) + normals[s] * ((1 - u) * v);
                AddVertex(
                    positions[p] + (positions[q] - positions[p]) * u + (positions[s] - positions[p]) * v,
                    n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[p],
                    Color4.Lerp(Color4.Lerp(colors[p], colors[q], u), Color4.Lerp(colors[s], colors[r], u), v),
                    Vector2.Lerp(Vector2.Lerp(uvs[p], uvs[q], u), Vector2.Lerp(uvs[s], uvs[r], u), v));
            }
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int k = first + j * (nu + 1) + i;
                into.AddRange([k, k + 1, k + nu + 2, k, k + nu + 2, k + nu + 1]);
            }
    }

    float Longest2(int a, int b, int c) => MathF.Max(Vector3.DistanceSquared(positions[a], positions[b]),
        MathF.Max(Vector3.DistanceSquared(positions[b], positions[c]), Vector3.DistanceSquared(positions[c], positions[a])));

    void Split(int a, int b, int c, float max2, List<int> into, Dictionary<(int, int), int> middles)
    {
        float ab = Vector3.DistanceSquared(positions[a], positions[b]);
        float bc = Vector3.DistanceSquared(positions[b], positions[c]);
        float ca = Vector3.DistanceSquared(positions[c], positions[a]);
        if (MathF.Max(ab, MathF.Max(bc, ca)) <= max2)
        {
            into.Add(a);
            into.Add(b);
            into.Add(c);
            return;
        }
        // turned so that the longest edge runs a to b
        if (bc >= ab && bc >= ca) (a, b, c) = (b, c, a);
        else if (ca >= ab && ca >= bc) (a, b, c) = (c, a, b);
        var key = a < b ? (a, b) : (b, a);
        if (!middles.TryGetValue(key, out int m))
        {
            var n = normals[a] + normals[b];
            Bone = bones[a];
            m = AddVertex((positions[a] + positions[b]) * 0.5f, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normals[a],
                Color4.Lerp(colors[a], colors[b], 0.5f), (uvs[a] + uvs[b]) * 0.5f);
            middles[key] = m;
        }
        Split(a, m, c, max2, into, middles);
        Split(m, b, c, max2, into, middles);
    }

    /// <summary>Copies a mesh in under a transform; an optional tint multiplies its colours.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color4? tint = null)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        int first = VertexCount;
        for (int i = 0; i < part.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(part.Normals[i], normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            var c = tint is { } t ? part.Colors[i] * t : part.Colors[i];
            AddVertex(Vector3.Transform(part.Positions[i], transform), n, c, part.Uvs[i]);
            if (part.BoneIndices is { } b)
            {
                bones[^1] = b[i];
                anyBone |= b[i] != 0;
            }
        }
        var idx = part.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (mirrored) AddIndices(first + idx[t], first + idx[t + 2], first + idx[t + 1]);
            else AddIndices(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
        }
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh([.. positions], [.. normals], [.. colors], [.. uvs], [.. indices], name);
        if (anyBone) mesh.BoneIndices = [.. bones];
        return mesh;
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    // Ear clipping for an outline of positive signed area; returns index triples.
    static List<int> Triangulate(List<Vector2> p)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k + remaining.Count - 1) % remaining.Count], ib = remaining[k], ic = remaining[(k + 1) % remaining.Count];
                var a = p[ia];
                var b = p[ib];
                var c = p[ic];
                if (Cross2(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int o in remaining)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(p[o], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.AddRange([ia, ib, ic]);
                remaining.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (remaining.Count == 3) result.AddRange([remaining[0], remaining[1], remaining[2]]);
        else if (remaining.Count > 3)
            for (int k = 1; k + 1 < remaining.Count; k++) result.AddRange([remaining[0], remaining[k], remaining[k + 1]]);
        return result;
    }

    static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross2(b - a, p - a) >= 0 && Cross2(c - b, p - b) >= 0 && Cross2(a - c, p - c) >= 0;
}
