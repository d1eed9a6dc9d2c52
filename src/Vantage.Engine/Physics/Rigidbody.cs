using System.Numerics;

namespace Vantage.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step (mass counts).</summary>
    Force,
    /// <summary>A kick in newton-seconds, at once (mass counts).</summary>
    Impulse,
    /// <summary>A change of velocity in metres per second, at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body that flies: velocity, optional gravity and pushes, integrated every physics step (semi-implicit
/// Euler: velocity first, then position with the new velocity). It does not collide or turn.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    Vector3 pendingForce;

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Kilograms, above zero.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
    }

    /// <summary>Moved by code only: steps leave it where it is and pushes are dropped.</summary>
    public bool IsKinematic { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    protected override void OnPhysicsStep()
    {
        var force = pendingForce;
        pendingForce = Vector3.Zero;
        if (IsKinematic) return;
        const float dt = TimeState.FixedStep;
        var acceleration = force / mass;
        if (UseGravity) acceleration += PhysicsWorld.Of(Owner.Runtime).Gravity;
        Velocity += acceleration * dt;
        Transform.Position += Velocity * dt;
    }
}
