using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.Physics;

/// <summary>
/// The triangles of a <see cref="Mesh"/> in the object's frame. A ray strikes a triangle only from its front
/// (the side <c>Cross(b - a, c - a)</c> points to), so a closed mesh behaves like the solid shapes: struck from
/// outside, passed out of from inside. Assigning <see cref="Mesh"/> rebuilds the triangle data; so does a
/// query after the mesh reports a change (<see cref="Mesh.MarkChanged"/>). When the mesh is the one last built
/// and only its vertices moved, the tree is refitted instead of rebuilt.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh, builtMesh;
    int builtVersion;
    int[]? builtIndices;
    readonly TriangleTree tree = new();

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Rebuild();
        }
    }

    /// <summary>Triangles in the current data (0 without a mesh).</summary>
    public int TriangleCount => tree.TriangleCount;

    /// <summary>Times the triangle data was built, for tests and diagnostics.</summary>
    public int Builds { get; private set; }

    /// <summary>Times the triangle data was refitted to moved vertices of the same mesh.</summary>
    public int Refits { get; private set; }

    /// <summary>
    /// Copies the body's current pose into this collider's own mesh (made once from the posed mesh, then reused)
    /// and rebuilds. The collider should sit on the body's object, whose frame the posed mesh is in.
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
        if (mesh.Version != builtVersion) Rebuild();
        if (!ToLocal(ray, out var worldToLocal, out var o, out var d)) return false;
        if (!tree.Raycast(o, d, maxDistance, out float t, out int slot)) return false;
        hit = new RayHit(this, ray.GetPoint(t), NormalToWorld(tree.FaceNormal(slot), worldToLocal), t, tree.MeshTriangle(slot));
        return true;
    }

    void Rebuild()
    {
        if (mesh is null)
        {
            Builds++;
            tree.Clear();
            builtVersion = 0;
            builtMesh = null;
            builtIndices = null;
            return;
        }
        if (mesh == builtMesh && mesh.Indices == builtIndices)
        {
            if (mesh.Version == builtVersion) return;
            // a re-baked pose: same triangles, moved vertices
            Refits++;
            tree.Refit(mesh.Positions, mesh.Indices);
        }
        else
        {
            Builds++;
            tree.Build(mesh.Positions, mesh.Indices);
            builtMesh = mesh;
            builtIndices = mesh.Indices;
        }
        builtVersion = mesh.Version;
    }
}
