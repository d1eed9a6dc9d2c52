using System.Numerics;

namespace Vantage.Engine.Physics;

public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A cylinder with round ends: <see cref="Height"/> is the whole length, ends included, along
/// <see cref="Axis"/> through <see cref="Center"/> (object frame). The default stands upright, like a person.
/// Under uneven scale the length follows the axis' scale and the radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleAxis Axis { get; set; } = CapsuleAxis.Y;

    /// <summary>The centres of the two end balls in world space, and the world radius.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        (float along, float across, Vector3 axis) = Axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Vector3.UnitX),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Vector3.UnitZ),
            _ => (s.Y, MathF.Max(s.X, s.Z), Vector3.UnitY),
        };
        float radius = Radius * across;
        // half the straight part, in local units; a capsule shorter than its ball is just the ball
        float half = along > 0f ? MathF.Max(0f, Height * along * 0.5f - radius) / along : 0f;
        var m = Transform.LocalToWorld;
        return (Vector3.Transform(Center - axis * half, m), Vector3.Transform(Center + axis * half, m), radius);
    }

    private protected override bool CastShape(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        var (a, b, r) = WorldSegment();
        var o = ray.Origin;
        var d = ray.Direction;
        var ab = b - a;
        float abab = Vector3.Dot(ab, ab);
        // most of a crowd is far off the line: reject by the ball around the whole capsule first
        var toMid = (a + b) * 0.5f - o;
        float along = Vector3.Dot(toMid, d), bound = MathF.Sqrt(abab) * 0.5f + r;
        if (Vector3.Dot(toMid, toMid) - along * along > bound * bound) return false;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, ab, abab)) < r * r) return false;

        // the capsule is the union of a side wall and two balls; entering it means entering the nearest of them
        float best = float.PositiveInfinity;
        var ao = o - a;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        float qa = abab - abd * abd;
        // a ray along the axis meets only the ends
        if (qa > 1e-6f * abab)
        {
            float qb = abab * Vector3.Dot(d, ao) - abao * abd;
            float qc = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = abao + t * abd;
                if (t >= 0f && y >= 0f && y <= abab) best = t;
            }
        }
        if (EnterSphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (EnterSphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;

        var point = ray.GetPoint(best);
        var normal = point - ClosestOnSegment(point, a, ab, abab);
        hit = new RayHit(this, point, normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -d, best);
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 ab, float abab) =>
        abab > 0f ? a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / abab, 0f, 1f) : a;
}
