using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>The direction is normalized here, so distances along the ray are in metres.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
            throw new ArgumentException($"A ray needs a finite, non-zero direction (got {direction}).", nameof(direction));
        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>Where a ray met a collider; <see cref="TriangleIndex"/> is the mesh's triangle for mesh colliders, else -1.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, int TriangleIndex = -1)
{
    /// <summary>The object the struck collider sits on.</summary>
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Transform;
}
