using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's frame; it turns and stretches with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override bool CastShape(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!ToLocal(ray, out var worldToLocal, out var o, out var d)) return false;
        var half = Size * 0.5f;
        if (!EnterBox(o, d, Center - half, Center + half, maxDistance, out float t, out int axis)) return false;
        var local = Vector3.Zero;
        local[axis] = d[axis] > 0f ? -1f : 1f;
        hit = new RayHit(this, ray.GetPoint(t), NormalToWorld(local, worldToLocal), t);
        return true;
    }

    /// <summary>Slab test: entry distance and the axis of the face entered; false when it misses or starts inside.</summary>
    internal static bool EnterBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float t, out int axis)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        axis = 0;
        t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (min[i] - oi) * inv, t1 = (max[i] - oi) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > near) { near = t0; axis = i; }
            if (t1 < far) far = t1;
            if (near > far) return false;
        }
        if (near < 0f || near > maxDistance) return false;
        t = near;
        return true;
    }
}
