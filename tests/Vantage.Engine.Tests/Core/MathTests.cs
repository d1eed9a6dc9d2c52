/*
 * Checks the rotation helpers in Angles and the parent and child arithmetic of Transform against
 * values worked out by hand. The Angles tests need no runtime; the Transform tests create a
 * TestHost first because they build scene objects. Forward is +Z, and angles are in degrees, given
 * as pitch, yaw and roll. Results are compared with a tolerance, since they come from float
 * trigonometry.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component.
    /// Callers pass 1e-3 where a value goes to local space and back, which adds rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Sign_conventions_yaw_turns_right_pitch_turns_down_roll_tilts_up_to_the_left()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Angles.FromEuler(0, 0, 90)));
        // Yaw is applied last: pitch down 30 then yaw right 90 looks right and down.
        var f = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(30, 90, 0));
        // Pitching down 30 gives (0, -0.5, 0.866); the yaw then turns the z part onto x, giving
        // (0.866, -0.5, 0).
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 180, 0)]
    [InlineData(300, 359.5, 120)]
    [InlineData(85, 10, 0)]
    public void Euler_round_trips_into_0_to_360(float x, float y, float z)
    {
        // The pitches used lie within 90 degrees of level, where a rotation reads back as the same
        // three angles. Beyond that, another triple can describe the same rotation.
        var e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // Compares the rotations themselves; the lines below then compare the single angles.
        Assert.True(Angles.Between(Angles.FromEuler(x, y, z), Angles.FromEuler(e)) < 0.01f);
        Assert.Equal(Angles.Wrap(x), e.X, 2);
        Assert.Equal(Angles.Wrap(y), e.Y, 2);
        Assert.Equal(Angles.Wrap(z), e.Z, 2);
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        var e = Angles.ToEuler(Angles.FromEuler(-10, -90, 0));
        Assert.Equal(350f, e.X, 2);
        Assert.Equal(270f, e.Y, 2);
    }

    [Fact]
    public void Lerp_factors_are_clamped()
    {
        var a = Angles.FromEuler(0, 0, 0);
        var b = Angles.FromEuler(0, 90, 0);
        // A factor of 7 stops at b and one of -3 at a; the plain float overload is clamped in the
        // same way.
        Assert.Equal(0f, Angles.Between(b, Angles.Lerp(a, b, 7f)), 2);
        Assert.Equal(0f, Angles.Between(a, Angles.Lerp(a, b, -3f)), 2);
        Assert.Equal(45f, Angles.ToEuler(Angles.Lerp(a, b, 0.5f)).Y, 1);
        Assert.Equal(10f, Angles.Lerp(0f, 10f, 2f));
    }

    [Fact]
    public void Look_rotation_faces_the_direction()
    {
        // The direction has length 1.41, so the input need not be normalised.
        var q = Angles.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, Angles.ToEuler(q).Y, 2);
        var down = Angles.LookRotation(new Vector3(0, -1, 1));
        Assert.Equal(45f, Angles.ToEuler(down).X, 2);
    }

    [Fact]
    public void World_and_local_conversions_through_three_levels()
    {
        using var host = new TestHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = Angles.FromEuler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new SceneObject("b", a);
        b.Transform.LocalPosition = new Vector3(0, 1, 1); // 2 up, and forward of a (which faces +x) by 2
        b.Transform.LocalRotation = Angles.FromEuler(90, 0, 0);
        var c = new SceneObject("c", b);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 1, 1) is doubled to (0, 2, 2), turned by a's yaw to (2, 2, 0) and
        // moved by 10 along x to (12, 2, 0).
        Near(new Vector3(12, 2, 0), b.Transform.Position);
        // b pitched down 90 inside a yawed 90: c sits 2 m below b.
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Near(-Vector3.UnitY, c.Transform.Forward);
        // Two world metres ahead of c are one local metre, because a scales by 2.
        Near(new Vector3(0, 0, 1), c.Transform.InverseTransformPoint(c.Transform.Position + c.Transform.Forward * 2));
        var p = new Vector3(3, 4, 5);
        Near(p, c.Transform.InverseTransformPoint(c.Transform.TransformPoint(p)), 1e-3f);
        // Directions are only rotated: the result keeps length 1 although a scales by 2.
        Near(Vector3.UnitX, a.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, a.Transform.InverseTransformDirection(Vector3.UnitX));
        // b and c keep a scale of 1, so a's factor comes through unchanged.
        Assert.Equal(new Vector3(2, 2, 2), c.Transform.LossyScale);

        // Setting world values below a transformed parent lands where asked.
        c.Transform.Position = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 3), c.Transform.Position, 1e-3f);
        c.Transform.Rotation = Angles.FromEuler(0, 45, 0);
        Assert.True(Angles.Between(Angles.FromEuler(0, 45, 0), c.Transform.Rotation) < 0.01f);

        // Re-parenting keeps the world pose unless asked not to.
        var before = c.Transform.Position;
        c.Transform.SetParent(null);
        Near(before, c.Transform.Position, 1e-3f);
        // After the detach, c's local position equals its world position (1, 2, 3). With keepWorld
        // off, those local numbers stay and the world pose changes instead.
        c.Transform.SetParent(a.Transform, keepWorld: false);
        Near(new Vector3(1, 2, 3), c.Transform.LocalPosition, 1e-3f);
    }

    [Fact]
    public void A_grandchild_follows_every_change_above_it_and_its_version_moves_each_time()
    {
        using var host = new TestHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), c.Transform.Position);
        // Add returns false for a number already in the set, so each assertion below demands a
        // version not seen before in this test.
        var seen = new HashSet<int> { c.Transform.Version };

        // two changes above while the grandchild is not looked at, then one more after it is
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.True(seen.Add(c.Transform.Version));
        b.Transform.LocalRotation = Angles.FromEuler(0, 90, 0);
        Assert.True(seen.Add(c.Transform.Version));
        // b's yaw turns c's offset (0, 0, 1) to (1, 0, 0), and a adds 5. Moving a to -5 then gives
        // -4.
        Near(new Vector3(6, 0, 0), c.Transform.Position);
        a.Transform.LocalPosition = new Vector3(-5, 0, 0);
        Assert.True(seen.Add(c.Transform.Version));
        Near(new Vector3(-4, 0, 0), c.Transform.Position);

        // moved under another parent whose changes add up to fewer: still a new version, and the new place
        var d = new SceneObject("d");
        c.Transform.SetParent(d.Transform, keepWorld: false);
        Assert.True(seen.Add(c.Transform.Version));
        // d sits at the origin unrotated, so c's kept local offset is also its world position.
        Near(new Vector3(0, 0, 1), c.Transform.Position);
    }
}
