using System.Numerics;
using Raylib_cs;
using Vantage.Engine.Rendering;
using Mesh = Vantage.Engine.Rendering.Mesh;
using Material = Vantage.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Vantage.Desktop;

// A crowd is hundreds of small meshes, and under software GL each draw costs far more than its few hundred
// triangles: items marked for batching are merged, per view and per material, into one world-space mesh.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>The merged meshes of one view and material (more than one past the 16-bit index limit).</summary>
    sealed class Batch
    {
        public readonly List<(Mesh Mesh, Matrix4x4 World)> Parts = new(64);
        public RlMesh Gpu;
        public int Capacity;
        public int Vertices, Triangles;
        public float NearestDistance;
        public int LastUsedFrame;
    }

    // per view of the frame (each its own buffers, so no view overwrites what another still draws from), per material
    readonly List<Dictionary<Material, List<Batch>>> viewBatches = [];
    readonly List<(Material Material, Batch Batch)> filled = new(64);
    int viewIndex, frame;
    const int IdleFramesBeforeRelease = 600;
    // Batches and their lists made ahead and given back when idle: a material coming into view for the first
    // time (a new passer-by's clothes) then takes one without allocating in the frame.
    readonly Stack<Batch> spareBatches = new(256);
    readonly Stack<List<Batch>> spareLists = new(256);
    const int SparesPerView = 16;

    /// <summary>Called once a frame before its views: each view of the frame keeps its own batch buffers.</summary>
    public void BeginFrame()
    {
        viewIndex = 0;
        viewCounts.Clear();
        facing.BeginFrame();
        if (++frame % 120 == 0) ReleaseIdleBatches();
    }

    // the materials of a scene left behind would otherwise keep their buffers for good
    void ReleaseIdleBatches()
    {
        foreach (var batches in viewBatches)
            foreach (var (material, list) in batches)
            {
                // by hand, not RemoveAll: its predicate would be a new closure every sweep
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    var b = list[i];
                    if (frame - b.LastUsedFrame <= IdleFramesBeforeRelease) continue;
                    if (b.Capacity > 0) Raylib.UnloadMesh(b.Gpu);
                    list.RemoveAt(i);
                    b.Gpu = default;
                    b.Capacity = 0;
                    b.Parts.Clear();
                    spareBatches.Push(b);
                }
                if (list.Count == 0)
                {
                    batches.Remove(material);
                    spareLists.Push(list);
                }
            }
    }

    Dictionary<Material, List<Batch>> BatchesOfThisView()
    {
        while (viewBatches.Count <= viewIndex)
        {
            viewBatches.Add(new(64, ReferenceEqualityComparer.Instance));
            for (int i = 0; i < SparesPerView; i++)
            {
                spareBatches.Push(new Batch());
                spareLists.Push(new List<Batch>(4));
            }
        }
        var batches = viewBatches[viewIndex++];
        foreach (var list in batches.Values)
            foreach (var b in list)
            {
                b.Parts.Clear();
                b.Vertices = b.Triangles = 0;
                b.NearestDistance = float.MaxValue;
            }
        filled.Clear();
        return batches;
    }

    void AddToBatch(Dictionary<Material, List<Batch>> batches, in DrawItem item, float distance)
    {
        if (!batches.TryGetValue(item.Material, out var list))
            batches[item.Material] = list = spareLists.Count > 0 ? spareLists.Pop() : [];
        Batch? batch = null;
        foreach (var b in list)
            if (b.Vertices + item.Mesh.VertexCount <= Mesh.MaxVertices) { batch = b; break; }
        if (batch is null)
        {
            batch = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
            batch.NearestDistance = float.MaxValue;
            batch.Vertices = batch.Triangles = 0;
            list.Add(batch);
        }
        batch.Parts.Add((item.Mesh, item.World));
        batch.LastUsedFrame = frame;
        batch.Vertices += item.Mesh.VertexCount;
        batch.Triangles += item.Mesh.TriangleCount;
        batch.NearestDistance = MathF.Min(batch.NearestDistance, distance);
    }

    static bool HasBatches(Dictionary<Material, List<Batch>> batches, bool transparent)
    {
        foreach (var (material, list) in batches)
            if (material.IsTransparent == transparent)
                foreach (var b in list)
                    if (b.Parts.Count > 0) return true;
        return false;
    }

    void DrawBatches(Dictionary<Material, List<Batch>> batches, bool transparent)
    {
        filled.Clear();
        foreach (var (material, list) in batches)
            if (material.IsTransparent == transparent)
                foreach (var b in list)
                    if (b.Parts.Count > 0) filled.Add((material, b));
        // near first, as single items go
        filled.Sort(static (a, b) => a.Batch.NearestDistance.CompareTo(b.Batch.NearestDistance));
        foreach (var (m, b) in filled)
        {
            Fill(b, viewPosition, oneSided: !m.DoubleSided);
            var drawn = b.Gpu;
            drawn.TriangleCount = b.Triangles;
            drawn.VertexCount = b.Vertices;
            // a crowd's figures and their shadows: small triangles, the fog per vertex holds
            DrawWith(m, drawn, Matrix4x4.Identity, b.Triangles, fogPerVertex: true);
            if (++sinceFlush >= FlushEvery) Flush();
        }
    }

    const float BackMargin = 0.01f;

    // a part's corners in world space, and where each went in the batch (-1: not yet), while its triangles are looked at
    Vector3[] placed = new Vector3[1024];
    int[] slot = new int[1024];

    /// <summary>
    /// Writes the parts into the batch's buffers, in the window's axes, and hands them to GL. Of a one-sided
    /// material, the triangles that face away from the view's <paramref name="eye"/> are left out: culled anyway,
    /// they would first cost the main thread their corners' shading and their setting up, half a crowd's triangles.
    /// </summary>
    void Fill(Batch b, Vector3 eye, bool oneSided)
    {
        if (b.Capacity < b.Vertices || b.Gpu.TriangleCount < b.Triangles)
        {
            if (b.Capacity > 0) Raylib.UnloadMesh(b.Gpu);
            int vertices = Math.Min(Mesh.MaxVertices, Math.Max(1024, b.Vertices * 3 / 2));
            var m = new RlMesh(vertices, Math.Max(b.Triangles * 3 / 2, vertices * 2));
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            b.Gpu = m;
            b.Capacity = vertices;
        }
        var pos = b.Gpu.VerticesAs<Vector3>();
        var nrm = b.Gpu.NormalsAs<Vector3>();
        var uv = b.Gpu.TexCoordsAs<Vector2>();
        var col = b.Gpu.ColorsAs<Color>();
        var idx = b.Gpu.IndicesAs<ushort>();
        int v0 = 0, i0 = 0;
        foreach (var (mesh, world) in b.Parts)
        {
            var sp = mesh.Positions;
            var sn = mesh.Normals;
            var sc = mesh.Colors;
            var su = mesh.Uvs;
            if (placed.Length < sp.Length)
            {
                placed = new Vector3[Math.Max(sp.Length, placed.Length * 2)];
                slot = new int[placed.Length];
            }
            for (int i = 0; i < sp.Length; i++)
            {
                placed[i] = Vector3.Transform(sp[i], world);
                slot[i] = -1;
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                Vector3 a = placed[src[t]];
                var n = Vector3.Cross(placed[src[t + 1]] - a, placed[src[t + 2]] - a);
                // only what faces clearly away (its plane a centimetre behind the eye): GL culls it just the same
                float behind = Vector3.Dot(n, eye - a);
                if (oneSided && behind < 0 && behind * behind > BackMargin * BackMargin * n.LengthSquared()) continue;
                var (x, y, z) = WorldToRaylib.Winding(src[t], src[t + 1], src[t + 2]);
                for (int k = 0; k < 3; k++)
                {
                    int v = k == 0 ? x : k == 1 ? y : z;
                    // a corner goes into the batch the first time a kept triangle uses it
                    int at = slot[v];
                    if (at < 0)
                    {
                        at = slot[v] = v0++;
                        pos[at] = WorldToRaylib.Position(placed[v]);
                        nrm[at] = WorldToRaylib.Direction(Vector3.TransformNormal(sn[v], world));
                        col[at] = WorldToRaylib.Color(sc[v]);
                        uv[at] = su[v];
                    }
                    idx[i0++] = (ushort)at;
                }
            }
        }
        b.Vertices = v0;
        b.Triangles = i0 / 3;
        var g = b.Gpu;
        Raylib.UpdateMeshBuffer(g, RlMesh.VboIdIndexVertices, g.Vertices, v0 * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(g, RlMesh.VboIdIndexNormals, g.Normals, v0 * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(g, RlMesh.VboIdIndexTexCoords, g.TexCoords, v0 * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(g, RlMesh.VboIdIndexColors, g.Colors, v0 * 4, 0);
        Raylib.UpdateMeshBuffer(g, RlMesh.VboIdIndexIndices, g.Indices, i0 * sizeof(ushort), 0);
    }

    void ReleaseBatches()
    {
        foreach (var batches in viewBatches)
            foreach (var list in batches.Values)
                foreach (var b in list)
                    if (b.Capacity > 0) Raylib.UnloadMesh(b.Gpu);
        viewBatches.Clear();
    }
}
