using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>
/// A bounding-volume tree over triangles (split at the median of the longest axis), so a ray tests only the
/// few triangles whose boxes it crosses. Arrays are kept between builds of the same size: a body baked for
/// every shot does not churn memory. When only the vertices moved (a body in a new pose), <see cref="Refit"/>
/// keeps the split and recomputes the boxes, several times cheaper than a build.
/// </summary>
sealed class TriangleTree
{
    const int LeafSize = 4;
    const int MaxDepth = 48;

    struct Node
    {
        public Vector3 Min, Max;
        // a leaf holds Count triangles from First; an inner node has its children at First and First + 1
        public int First, Count;
    }

    Vector3[] v0 = [], e1 = [], e2 = [];
    // triangles in mesh order while the tree is split, copied into leaf order afterwards
    Vector3[] sv0 = [], se1 = [], se2 = [];
    Vector3[] centroids = [];
    int[] order = [];
    Node[] nodes = [];
    int nodeCount;

    public int TriangleCount { get; private set; }

    public void Clear()
    {
        TriangleCount = 0;
        nodeCount = 0;
    }

    /// <summary>Triangles are stored in leaf order; this is the mesh's own number for the one in a slot.</summary>
    public int MeshTriangle(int slot) => order[slot];

    public Vector3 FaceNormal(int slot) => Vector3.Cross(e1[slot], e2[slot]);

    public void Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        int n = indices.Length / 3;
        TriangleCount = n;
        if (v0.Length != n)
        {
            v0 = new Vector3[n];
            e1 = new Vector3[n];
            e2 = new Vector3[n];
            sv0 = new Vector3[n];
            se1 = new Vector3[n];
            se2 = new Vector3[n];
            centroids = new Vector3[n];
            order = new int[n];
            nodes = new Node[Math.Max(1, 2 * n)];
        }
        for (int i = 0; i < n; i++)
        {
            Vector3 a = positions[indices[3 * i]], b = positions[indices[3 * i + 1]], c = positions[indices[3 * i + 2]];
            sv0[i] = a;
            se1[i] = b - a;
            se2[i] = c - a;
            centroids[i] = (a + b + c) / 3f;
            order[i] = i;
        }
        nodeCount = 0;
        if (n == 0) return;
        nodeCount = 1;
        Split(0, 0, n, 0);
        // store triangles in leaf order so a leaf reads one run of memory
        for (int i = 0; i < n; i++)
        {
            int src = order[i];
            v0[i] = sv0[src];
            e1[i] = se1[src];
            e2[i] = se2[src];
        }
    }

    /// <summary>
    /// Takes new vertex positions for the triangles of the last build (same indices) and grows or shrinks every
    /// box around them. The split stays the one the first pose chose, so the boxes are looser than a fresh
    /// build's, but every query stays exact.
    /// </summary>
    public void Refit(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        int n = TriangleCount;
        if (indices.Length / 3 != n) throw new ArgumentException("A refit needs the triangles of the last build.", nameof(indices));
        for (int i = 0; i < n; i++)
        {
            int t = order[i];
            Vector3 a = positions[indices[3 * t]], b = positions[indices[3 * t + 1]], c = positions[indices[3 * t + 2]];
            v0[i] = a;
            e1[i] = b - a;
            e2[i] = c - a;
        }
        // children always come after their parent, so walking backwards meets every child before its parent
        for (int k = nodeCount - 1; k >= 0; k--)
        {
            ref var node = ref nodes[k];
            if (node.Count == 0)
            {
                ref readonly var l = ref nodes[node.First];
                ref readonly var r = ref nodes[node.First + 1];
                node.Min = Vector3.Min(l.Min, r.Min);
                node.Max = Vector3.Max(l.Max, r.Max);
                continue;
            }
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = node.First; i < node.First + node.Count; i++)
            {
                Vector3 a = v0[i], b = a + e1[i], c = a + e2[i];
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            }
            node.Min = min;
            node.Max = max;
        }
    }

    void Split(int node, int first, int count, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = first; i < first + count; i++)
        {
            int t = order[i];
            Vector3 a = sv0[t], b = a + se1[t], c = a + se2[t];
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        nodes[node] = new Node { Min = min, Max = max, First = first, Count = count };
        if (count <= LeafSize || depth >= MaxDepth) return;

        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        int half = count / 2;
        SelectMedian(first, first + count - 1, first + half, axis);
        int left = nodeCount;
        nodeCount += 2;
        nodes[node].First = left;
        nodes[node].Count = 0;
        Split(left, first, half, depth + 1);
        Split(left + 1, first + half, count - half, depth + 1);
    }

    /// <summary>
    /// Reorders order[lo..hi] so the k-th entry holds the triangle it would hold sorted by centroid on the axis,
    /// with none greater before it and none smaller after. Partitioning is all a median split needs, and unlike
    /// a sort it allocates nothing (bodies are rebuilt for every shot).
    /// </summary>
    void SelectMedian(int lo, int hi, int k, int axis)
    {
        while (lo < hi)
        {
            float pivot = centroids[order[(lo + hi) >>> 1]][axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (centroids[order[i]][axis] < pivot) i++;
                while (centroids[order[j]][axis] > pivot) j--;
                if (i <= j)
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    /// <summary>The nearest front-facing triangle along the ray (origin o, direction d, in the tree's frame).</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float distance, out int slot)
    {
        distance = maxDistance;
        slot = -1;
        if (nodeCount == 0) return false;
        // a zero component becomes a tiny one: infinities times zero would make NaN slabs
        var inv = new Vector3(1f / NonZero(d.X), 1f / NonZero(d.Y), 1f / NonZero(d.Z));
        Span<int> stack = stackalloc int[MaxDepth + 2];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (!CrossesBox(o, inv, node.Min, node.Max, distance)) continue;
            if (node.Count == 0)
            {
                stack[top++] = node.First;
                stack[top++] = node.First + 1;
                continue;
            }
            for (int i = node.First; i < node.First + node.Count; i++)
                if (HitTriangle(o, d, i, out float t) && t <= distance)
                {
                    distance = t;
                    slot = i;
                }
        }
        return slot >= 0;
    }

    internal static float NonZero(float x) => MathF.Abs(x) < 1e-30f ? 1e-30f : x;

    internal static bool CrossesBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var lo = Vector3.Min(t0, t1);
        var hi = Vector3.Max(t0, t1);
        float near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return near <= far;
    }

    bool HitTriangle(Vector3 o, Vector3 d, int i, out float t) => HitTriangle(o, d, v0[i], e1[i], e2[i], out t);

    /// <summary>Möller–Trumbore, front faces only: the triangle (a, a + edge1, a + edge2).</summary>
    internal static bool HitTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 edge1, Vector3 edge2, out float t)
    {
        t = 0f;
        var p = Vector3.Cross(d, edge2);
        float det = Vector3.Dot(edge1, p);
        // det = -Dot(d, face normal): only positive when the ray meets the front
        if (!(det > 0f)) return false;
        float invDet = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, edge1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(edge2, q) * invDet;
        return t >= 0f;
    }
}
