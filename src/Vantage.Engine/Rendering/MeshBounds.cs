/*
 * Grows a box point by point from an inverted, infinite start value; each step returns a new box,
 * so the result must be kept.
 */
using System.Numerics;

namespace Vantage.Engine.Rendering;

/// <summary>An axis-aligned box, used for mesh extents and draw culling.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Any first point replaces both infinities: adding (1, 2, 3) makes Min and Max both (1, 2, 3).
    /// </summary>
    public static readonly MeshBounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X;
    /// <summary>
    /// NaN for an empty box, as opposite infinities are summed.
    /// </summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;

    public MeshBounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public bool Contains(Vector3 p, float tolerance = 0f) =>
        p.X >= Min.X - tolerance && p.Y >= Min.Y - tolerance && p.Z >= Min.Z - tolerance &&
        p.X <= Max.X + tolerance && p.Y <= Max.Y + tolerance && p.Z <= Max.Z + tolerance;

    /// <summary>The box that holds this one after a transform (its eight corners moved).</summary>
    public MeshBounds Transformed(Matrix4x4 m)
    {
        // Infinite corners times zero matrix entries would give NaN.
        if (IsEmpty) return this;
        var result = Empty;
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks one axis: i = 5 takes Max.X, Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            result = result.Encapsulate(Vector3.Transform(corner, m));
        }
        return result;
    }

    public static MeshBounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        var b = Empty;
        foreach (var p in points) b = b.Encapsulate(p);
        return b;
    }
}
