using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>
/// Triangle geometry in the world's left-handed frame. Each triangle (a, b, c) faces the side that
/// Cross(b - a, c - a) points to; the host takes care of the drawing library's own convention.
/// Change the arrays in place and call <see cref="MarkChanged"/> so the host re-uploads them.
/// </summary>
public sealed class Mesh
{
    /// <summary>The host draws meshes through 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    public Mesh(Vector3[] positions, Vector3[] normals, Color4[] colors, Vector2[] uvs, int[] indices, string name = "Mesh")
    {
        int n = positions.Length;
        if (normals.Length != n || colors.Length != n || uvs.Length != n)
            throw new ArgumentException($"Mesh \"{name}\": every vertex array needs {n} entries.");
        if (n > MaxVertices)
            throw new ArgumentException($"Mesh \"{name}\" has {n} vertices; split it (at most {MaxVertices}).");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh \"{name}\": index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh \"{name}\": index {i} is outside {n} vertices.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        Bounds = MeshBounds.FromPoints(positions);
    }

    public string Name { get; set; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color4[] Colors { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>For skinned bodies: the bone each vertex follows (index into the body's bone list).</summary>
    public int[]? BoneIndices { get; set; }

    /// <summary>Hint for the host: this mesh changes often, keep its buffers updatable.</summary>
    public bool Dynamic { get; set; }

    /// <summary>Counts changes; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public MeshBounds Bounds { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after editing the vertex arrays.</summary>
    public void MarkChanged(bool recalculateBounds = true)
    {
        if (recalculateBounds) Bounds = MeshBounds.FromPoints(Positions);
        Version++;
    }

    /// <summary>After a skinning pass that already knows the new extent: one version step, no second sweep.</summary>
    internal void SetPosedBounds(MeshBounds bounds)
    {
        Bounds = bounds;
        Version++;
    }

    public Mesh Clone(string? name = null) =>
        new((Vector3[])Positions.Clone(), (Vector3[])Normals.Clone(), (Color4[])Colors.Clone(), (Vector2[])Uvs.Clone(),
            (int[])Indices.Clone(), name ?? Name)
        { BoneIndices = (int[]?)BoneIndices?.Clone(), Dynamic = Dynamic };
}
