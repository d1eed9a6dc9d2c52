using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>
/// A shape that ray queries can strike, on its object's layer. Only enabled colliders on active objects count.
/// Solid shapes (sphere, capsule, box) are not struck by a ray that starts inside them, so a query cast from
/// within a body passes out of it.
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    public int Layer => Owner.Layer;

    /// <summary>Whether queries see it now.</summary>
    public bool IsQueryable => Enabled && !IsDestroyed && !DestroyPending && Owner.ActiveInHierarchy;

    /// <summary>
    /// The nearest point at which <paramref name="ray"/> enters this shape, no farther than
    /// <paramref name="maxDistance"/>; the normal is the world-space outward surface normal there. It tests
    /// the shape alone, enabled or not; world queries do the filtering.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        // NaN would slip through every "farther than" test in the shapes
        return maxDistance >= 0f && CastShape(ray, maxDistance, out hit);
    }

    private protected abstract bool CastShape(in Ray ray, float maxDistance, out RayHit hit);

    protected override void OnAttached() => PhysicsWorld.Of(Owner.Runtime).Add(this);

    protected override void OnRemoved() => PhysicsWorld.Of(Owner.Runtime).Remove(this);

    /// <summary>
    /// The ray in this object's own frame. The direction keeps its length, so t stays in world metres.
    /// False when the object is scaled flat: it has no frame to test in, and nothing to hit.
    /// </summary>
    private protected bool ToLocal(in Ray ray, out Matrix4x4 worldToLocal, out Vector3 origin, out Vector3 direction)
    {
        bool ok = Matrix4x4.Invert(Transform.LocalToWorld, out worldToLocal);
        origin = Vector3.Transform(ray.Origin, worldToLocal);
        direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        return ok;
    }

    /// <summary>A local surface normal in world space: through the inverse transpose, so non-uniform scale bends it right.</summary>
    private protected static Vector3 NormalToWorld(Vector3 localNormal, in Matrix4x4 worldToLocal) =>
        Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal)));

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    private protected static bool EnterSphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        t = 0f;
        if (c < 0f) return false;
        float h = b * b - c;
        if (h < 0f || b > 0f) return false;
        t = -b - MathF.Sqrt(h);
        return true;
    }
}
