using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.Physics;

/// <summary>
/// The triangles of a <see cref="Mesh"/> in the object's frame. A ray strikes a triangle only from its front
/// (the side <c>Cross(b - a, c - a)</c> points to), so a closed mesh behaves like the solid shapes: struck from
/// outside, passed out of from inside. The triangle tree is made lazily: the first query after a new mesh or
/// after the mesh reports moved vertices (<see cref="Mesh.MarkChanged"/>, a re-baked pose) tests the triangles
/// one by one, which is all a shot's single exact test needs; a second query on the same data builds the tree,
/// or refits it when only the vertices moved, so a mesh that is queried often pays for one tree.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh, builtMesh, directMesh;
    int builtVersion, directVersion;
    int[]? builtIndices;
    readonly TriangleTree tree = new();

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Triangles in the current data (0 without a mesh).</summary>
    public int TriangleCount => mesh is null ? 0 : mesh.TriangleCount;

    /// <summary>Times the triangle tree was built, for tests and diagnostics.</summary>
    public int Builds { get; private set; }

    /// <summary>Times the tree was refitted to moved vertices of the same mesh.</summary>
    public int Refits { get; private set; }

    /// <summary>Queries answered by testing the moved triangles one by one.</summary>
    public int DirectTests { get; private set; }

    /// <summary>
    /// Copies the body's current pose into this collider's own mesh (made once from the posed mesh, then reused).
    /// The collider should sit on the body's object, whose frame the posed mesh is in.
    /// </summary>
    public void BakePose(SkinnedBodyRenderer body)
    {
        var posed = body.PosedMesh ?? throw new InvalidOperationException("The body is not bound to a mesh yet.");
        var target = mesh is not null && mesh != posed && mesh.VertexCount == posed.VertexCount &&
                     mesh.Indices.AsSpan().SequenceEqual(posed.Indices)
            ? mesh
            : posed.Clone(posed.Name + "Collider");
        body.BakeMesh(target);
        Mesh = target;
    }

    private protected override bool CastShape(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (mesh is null) return false;
        if (!ToLocal(ray, out var worldToLocal, out var o, out var d)) return false;
        bool built = IsBuiltFrom(mesh);
        if (!built || mesh.Version != builtVersion)
        {
            if (mesh != directMesh || mesh.Version != directVersion)
            {
                directMesh = mesh;
                directVersion = mesh.Version;
                DirectTests++;
                return CastDirect(ray, o, d, maxDistance, worldToLocal, out hit);
            }
            if (built)
            {
                Refits++;
                tree.Refit(mesh.Positions, mesh.Indices);
                builtVersion = mesh.Version;
            }
            else Build();
        }
        if (!tree.Raycast(o, d, maxDistance, out float t, out int slot)) return false;
        hit = new RayHit(this, ray.GetPoint(t), NormalToWorld(tree.FaceNormal(slot), worldToLocal), t, tree.MeshTriangle(slot));
        return true;
    }

    const int DirectChunk = 8;

    /// <summary>
    /// Every triangle in mesh order, a few at a time: a box around each run of triangles is cheaper to miss
    /// than the triangles themselves, and meshes are built part by part, so a run stays close together.
    /// </summary>
    bool CastDirect(in Ray ray, Vector3 o, Vector3 d, float maxDistance, in Matrix4x4 worldToLocal, out RayHit hit)
    {
        hit = default;
        var p = mesh!.Positions;
        var idx = mesh.Indices;
        var inv = new Vector3(1f / TriangleTree.NonZero(d.X), 1f / TriangleTree.NonZero(d.Y), 1f / TriangleTree.NonZero(d.Z));
        float best = maxDistance;
        int found = -1;
        Vector3 normal = default;
        int end = idx.Length - idx.Length % 3;
        for (int first = 0; first < end; first += 3 * DirectChunk)
        {
            int last = Math.Min(end, first + 3 * DirectChunk);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = first; i < last; i++)
            {
                var v = p[idx[i]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            if (!TriangleTree.CrossesBox(o, inv, min, max, best)) continue;
            for (int i = first; i < last; i += 3)
            {
                var a = p[idx[i]];
                Vector3 e1 = p[idx[i + 1]] - a, e2 = p[idx[i + 2]] - a;
                if (TriangleTree.HitTriangle(o, d, a, e1, e2, out float t) && t <= best)
                {
                    best = t;
                    found = i / 3;
                    normal = Vector3.Cross(e1, e2);
                }
            }
        }
        if (found < 0) return false;
        hit = new RayHit(this, ray.GetPoint(best), NormalToWorld(normal, worldToLocal), best, found);
        return true;
    }

    bool IsBuiltFrom(Mesh? m) => m == builtMesh && m?.Indices == builtIndices;

    void Build()
    {
        Builds++;
        builtMesh = mesh;
        builtIndices = mesh!.Indices;
        tree.Build(mesh.Positions, mesh.Indices);
        builtVersion = mesh.Version;
    }
}
