/*
 * Tests rays against a ball directly in world space, moving the centre and radius out through the
 * transform, so no inverse matrix is needed.
 */
using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>A ball around <see cref="Center"/> (object frame). Under uneven scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            // Mirrored axes count by size: scale (-3, 1, 2) with radius 0.5 gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    private protected override bool CastShape(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var center = WorldCenter;
        // EnterSphere knows no range, so the limit is applied here; a hit exactly at maxDistance
        // counts.
        if (!EnterSphere(ray.Origin, ray.Direction, center, WorldRadius, out float t) || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RayHit(this, point, Vector3.Normalize(point - center), t);
        return true;
    }
}
