using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>Moves a bound mesh's vertices with their bones, on the CPU (one bone per vertex).</summary>
public static class Skinning
{
    /// <summary>
    /// Writes into <paramref name="target"/> the bind mesh posed by <paramref name="skin"/>, where
    /// skin[b] = (bone b's bind matrix)⁻¹ × (bone b's matrix now), both relative to the body's own frame.
    /// Bones are rigid (rotation, translation, uniform scale), so normals take the same matrix.
    /// </summary>
    public static void Apply(Mesh bind, ReadOnlySpan<Matrix4x4> skin, Mesh target)
    {
        var bones = bind.BoneIndices ?? throw new ArgumentException($"Mesh \"{bind.Name}\" is not bound to bones.", nameof(bind));
        if (target.VertexCount != bind.VertexCount)
            throw new ArgumentException($"Mesh \"{target.Name}\" has {target.VertexCount} vertices, its bind mesh {bind.VertexCount}.", nameof(target));
        var src = bind.Positions;
        var srcN = bind.Normals;
        var dst = target.Positions;
        var dstN = target.Normals;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < src.Length; i++)
        {
            int b = bones[i];
            ref readonly var m = ref skin[(uint)b < (uint)skin.Length ? b : 0];
            var p = Vector3.Transform(src[i], m);
            dst[i] = p;
            // rigid bones keep a normal's length (uniform scale only stretches it, and shaders normalise)
            dstN[i] = Vector3.TransformNormal(srcN[i], m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        target.SetPosedBounds(new MeshBounds(min, max));
    }
}
