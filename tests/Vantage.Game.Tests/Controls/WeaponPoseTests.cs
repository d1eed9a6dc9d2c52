/*
 * Checks where the weapon sits and how it sways: idle sway by stability, the lean during a drag,
 * and the blend between normal, reload and scope poses. Sway and lean are both read from
 * Sway.StabilityPos, and the poses from the weapon's transform after enough frames for the
 * movement to settle. Most of this runs without calling Play, since the poses update before play
 * begins. The scope pose is a request that must be renewed by calling Zoom, and Reload overrides
 * it.
 */
using System.Numerics;
using Vantage.Engine;
using Xunit;

namespace Vantage.Game.Tests.Controls;

public class WeaponPoseTests
{
    /// <summary>
    /// Builds a fresh rig per call, so two calls with equal seconds catch the sway at the same
    /// phase and can be compared directly.
    /// </summary>
    static Vector3 IdleSwayAt(int stability, float seconds)
    {
        using var rig = new ControlsRig(new RigWeapon(Stability: stability));
        rig.Host.StepSeconds(seconds);
        return rig.Sway.StabilityPos;
    }

    [Theory]
    [InlineData(39, 20)]   // both whole twenties: 1
    [InlineData(10, 20)]   // below the least stability: sways as 20 instead of dividing by zero
    public void Stabilities_in_the_same_twenty_sway_alike(int stability, int sameAs)
    {
        var a = IdleSwayAt(stability, 0.8f);
        Assert.Equal(IdleSwayAt(sameAs, 0.8f), a);
        // Equality alone would also hold for two still weapons, so the sway must be finite and
        // really present.
        Assert.True(float.IsFinite(a.X) && MathF.Abs(a.X) > 0.1f);
    }

    [Fact]
    public void Stability_40_halves_the_sway_of_39()
    {
        // Stability counts in whole twenties: 39 / 20 gives 1 and 40 / 20 gives 2, and the sway is
        // divided by that number.
        var low = IdleSwayAt(39, 0.8f);
        var high = IdleSwayAt(40, 0.8f);
        Assert.Equal(low.X / 2, high.X, 4);
        Assert.Equal(low.Y / 2, high.Y, 4);
    }

    /// <summary>
    /// Drags by dx pixels per frame for 120 frames, about two seconds, so the lean reaches its
    /// bound. It is read while the finger is still moving, and the finger is then lifted so that
    /// the next call begins a new touch.
    /// </summary>
    static float LeanAfterDrag(ControlsRig rig, float dx)
    {
        rig.Input.InjectFinger(1, new Vector2(900, 500));
        rig.Host.Step();
        var at = new Vector2(900, 500);
        for (int i = 0; i < 120; i++)
        {
            at.X += dx;
            rig.Input.InjectFinger(1, at);
            rig.Host.Step();
        }
        float lean = rig.Sway.StabilityPos.Y;
        rig.Input.InjectFinger(1, null);
        rig.Host.Step();
        return lean;
    }

    [Fact]
    public void A_drag_leans_the_weapon_up_to_30_degrees_left_and_20_right_but_not_in_the_scope()
    {
        using var rig = new ControlsRig(left: 180, right: 180);
        Assert.Equal(-30f, LeanAfterDrag(rig, -60), 3);
        Assert.Equal(20f, LeanAfterDrag(rig, 60), 3);

        rig.MainCam.Enabled = false; // the scope view
        float lean = LeanAfterDrag(rig, -60);
        Assert.True(MathF.Abs(lean) <= 0.5f, $"lean {lean}");
    }

    [Fact]
    public void The_reload_pose_beats_the_scope_pose_and_the_scope_pose_lapses_half_a_second_after_the_last_zoom()
    {
        using var rig = new ControlsRig();
        var weapon = rig.Animations.Weapon!.Transform;
        // Both poses are requested in the same frame, and the later checks must find the weapon at
        // the reload pose.
        rig.Animations.Zoom();
        rig.Animations.Reload();
        rig.Host.StepSeconds(1f);
        Assert.Equal(rig.Animations.ReloadPos.Z, weapon.LocalPosition.Z, 2);
        Assert.True(Angles.Between(weapon.LocalRotation, Angles.FromEuler(rig.Animations.ReloadRot)) < 1f);

        // after the reload time the weapon goes back to normal
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(rig.Animations.DefaultPos, weapon.LocalPosition, new Vec(0.01f));

        // zoomed for a while, then out: back to normal no later than half a second after
        for (int i = 0; i < 30; i++) { rig.Animations.Zoom(); rig.Host.Step(); }
        // ZoomPos is compared with the world position, whereas ReloadPos and DefaultPos are local
        // to the weapon's parent.
        Assert.Equal(rig.Animations.ZoomPos, weapon.Position, new Vec(0.01f));
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Animations.TweenToZoomPos);
    }

    [Fact]
    public void The_scope_pose_holds_for_as_long_as_the_scope_stays_up()
    {
        // through the shooting's per-frame call, in the play scene's order: the poses update before the rifle
        using var rig = new ControlsRig().Play();
        rig.Slider.Value = 3f;
        rig.Screen.UpdateZoom();
        // Three times the hold is longer than one Zoom call lasts, so the pose survives only if it
        // is renewed while the scope is up.
        rig.Host.StepSeconds(3f * PlayerAnimations.ZoomHold);
        Assert.True(rig.Animations.TweenToZoomPos);
        Assert.Equal(rig.Animations.ZoomPos, rig.Animations.Weapon!.Transform.Position, new Vec(0.01f));
    }

    [Theory]
    [InlineData(1f, "1x")]
    [InlineData(2.5f, "2.5x")]
    public void The_zoom_label_reads_the_slider(float value, string text)
    {
        using var rig = new ControlsRig();
        rig.Slider.Value = value;
        rig.Host.Step();
        Assert.Equal(text, rig.ZoomLabel.Text);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors up to the given distance apart.
/// </summary>
sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal may differ in their bits, so they must share a hash code; a
    /// constant is the simple way to ensure it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
