using System.Numerics;

namespace Vantage.Engine.Navigation;

public enum PathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: no mesh, or the start is not near the mesh.</summary>
    Invalid,
}

/// <summary>The result of a path search, reusable from one search to the next so searching allocates nothing.</summary>
public sealed class NavPath
{
    // sized for a long street path up front, so a crowd's paths stop allocating as soon as they start
    internal readonly List<Vector3> corners = new(32);
    internal readonly List<int> polygons = new(96);

    public PathStatus Status { get; internal set; } = PathStatus.Invalid;
    /// <summary>The points to walk through, from the start (on the mesh) to the end; empty when invalid.</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>The polygons the path runs through, in order.</summary>
    public IReadOnlyList<int> Polygons => polygons;
    public Vector3 End => corners.Count > 0 ? corners[^1] : default;

    /// <summary>Length along the corners, measured on the ground plane.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < corners.Count; i++) sum += DistanceXZ(corners[i - 1], corners[i]);
            return sum;
        }
    }

    internal void Clear()
    {
        corners.Clear();
        polygons.Clear();
        Status = PathStatus.Invalid;
    }

    internal static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
