/*
 * Checks how a rigid body turns forces, impulses and gravity into velocity and movement. Make
 * builds a host whose frame lasts exactly one physics step, so Step(n) advances n steps and the
 * results can be compared with closed formulas. Each test disposes the host that Make returns with
 * the body.
 */
using System.Numerics;
using Vantage.Engine.Physics;
using Vantage.Engine.Testing;
using static Vantage.Engine.Tests.Physics.RayQueryTests;

namespace Vantage.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    const float Dt = TimeState.FixedStep;

    static (TestHost host, Rigidbody body) Make(Vector3 at)
    {
        var host = new TestHost { FrameTime = Dt }; // one physics step a frame
        var o = new SceneObject("bullet");
        o.Transform.Position = at;
        return (host, o.AddComponent<Rigidbody>());
    }

    [Fact]
    public void An_impulse_then_gravity_follows_semi_implicit_steps()
    {
        var (host, body) = Make(new Vector3(0, 2, 0));
        using var _ = host;
        body.Mass = 2;
        body.AddForce(new Vector3(0, 10, 20), ForceMode.Impulse);
        // The impulse is divided by the mass of 2 and shows before any step has run.
        AssertNear(new Vector3(0, 5, 10), body.Velocity); // at once

        const int n = 50;
        host.Step(n);

        // velocity gains g each step before the step moves the body
        var g = PhysicsWorld.Of(host.Runtime).Gravity;
        AssertNear(new Vector3(0, 5, 10) + g * (n * Dt), body.Velocity);
        // Step k moves by the velocity after k gains of g, so gravity adds g * Dt * Dt * (1 + 2 +
        // ... + n). For 50 steps of 0.02 s that is 0.51 g, where the continuous formula gives 0.5
        // g.
        var expected = new Vector3(0, 2, 0) + new Vector3(0, 5, 10) * (n * Dt) + g * (Dt * Dt * n * (n + 1) / 2f);
        AssertNear(expected, body.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)] // 100 N on 2 kg for one step of 0.02 s
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void Force_modes_change_velocity_by_their_own_measure(ForceMode mode, float speed)
    {
        var (host, body) = Make(Vector3.Zero);
        using var _ = host;
        body.UseGravity = false;
        body.Mass = 2;
        body.AddForce(new Vector3(100, 0, 0), mode);
        // The force gives 100 / 2 * 0.02 = 1 in the first step; if it lasted, the speed would be 3
        // after three.
        host.Step(3); // a force acts for one step only
        AssertNear(new Vector3(speed, 0, 0), body.Velocity);
        AssertNear(new Vector3(speed * 3 * Dt, 0, 0), body.Transform.Position);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero_or_while_kinematic()
    {
        var (host, body) = Make(new Vector3(1, 2, 3));
        using var _ = host;
        body.Velocity = new Vector3(0, 0, 50);
        host.Runtime.Time.Scale = 0;
        host.Step(30);
        AssertNear(new Vector3(1, 2, 3), body.Transform.Position);
        AssertNear(new Vector3(0, 0, 50), body.Velocity);

        host.Runtime.Time.Scale = 1;
        body.IsKinematic = true;
        // Must be dropped, not saved up: the last assertion expects only the earlier velocity of
        // 50 along z plus one step of gravity once the body is free again.
        body.AddForce(Vector3.One * 100, ForceMode.Impulse);
        host.Step(30);
        AssertNear(new Vector3(1, 2, 3), body.Transform.Position);

        body.IsKinematic = false;
        host.Step(1);
        AssertNear(new Vector3(1, 2, 3 + 50 * Dt) + PhysicsWorld.Of(host.Runtime).Gravity * (Dt * Dt), body.Transform.Position);
    }

    [Fact]
    public void A_mass_must_be_positive()
    {
        var (host, body) = Make(Vector3.Zero);
        using var _ = host;
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        // A refused value leaves the default mass in place.
        Assert.Equal(1f, body.Mass);
    }
}
