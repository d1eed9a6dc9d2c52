/*
 * Checks how touch and keyboard input turn the player's view, by feeding a ControlsRig fake
 * fingers and keys and stepping its host frame by frame. Input moves PlayerYTargetAngle (yaw) and
 * PlayerXTargetAngle (pitch) at once, while the player's transform follows by easing, so the tests
 * read the targets for exact rates and the transform for the easing. A touch that begins on the
 * zoom slider is held in ZoomTouchId and kept out of turning until it ends. Turning also needs
 * Play to have been called and DontMove to be off.
 */
using System.Numerics;
using Vantage.Engine;
using Xunit;

namespace Vantage.Game.Tests.Controls;

public class LookTests
{
    /// <summary>
    /// Length of one Step in seconds; a rate per second times Dt gives the turn of a single frame.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Puts finger 1 down at <paramref name="from"/> and moves it by <paramref name="move"/> in one frame.</summary>
    static void Swipe(ControlsRig rig, Vector2 from, Vector2 move, int fingerId = 1)
    {
        // The finger needs a frame at its starting point, since the turn comes from the movement
        // between two frames. It is left down on return.
        rig.Input.InjectFinger(fingerId, from);
        rig.Host.Step();
        rig.Input.InjectFinger(fingerId, from + move);
        rig.Host.Step();
    }

    [Fact]
    public void A_drag_that_starts_on_the_zoom_slider_never_turns_the_view_and_the_next_one_does()
    {
        using var rig = new ControlsRig().Play();
        rig.Host.Drag(new Vector2(200, 500), new Vector2(1500, 500), steps: 10);
        Assert.Equal(0f, rig.Look.PlayerYTargetAngle);
        Assert.Equal(PlayerLook.NoFinger, rig.Look.ZoomTouchId);

        // 300 pixels at 2 degrees per pixel and second come to 2 * 300 / 60 = 10 degrees, so 5 is
        // a loose lower bound.
        rig.Host.Drag(new Vector2(800, 500), new Vector2(1100, 500), steps: 10);
        Assert.True(rig.Look.PlayerYTargetAngle > 5f, $"yaw {rig.Look.PlayerYTargetAngle}");
    }

    [Fact]
    public void A_cancelled_slider_touch_frees_its_finger_as_an_ended_one_does()
    {
        using var rig = new ControlsRig().Play();
        rig.Input.InjectFinger(1, new Vector2(100, 500));
        rig.Host.Step();
        Assert.Equal(1, rig.Look.ZoomTouchId);
        rig.Input.CancelFinger(1);
        rig.Host.Step();
        Assert.Equal(PlayerLook.NoFinger, rig.Look.ZoomTouchId);

        // the same finger id, down again away from the slider, turns the view
        Swipe(rig, new Vector2(900, 500), new Vector2(60, 0));
        Assert.True(rig.Look.PlayerYTargetAngle > 0f);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 20f / 1.5f)]
    [InlineData(4f, 20f / 4f)]
    public void A_drag_turns_by_two_degrees_per_pixel_and_second_unzoomed_and_twenty_over_the_zoom_zoomed(float zoom, float perPixelSecond)
    {
        using var rig = new ControlsRig().Play();
        rig.Slider.Value = zoom;
        Swipe(rig, new Vector2(900, 500), new Vector2(30, -12));
        // At zoom 1 this is 2 * 30 / 60 = 1 degree, at 1.5 it is 13.33 * 30 / 60 = 6.67, and at 4
        // it is 5 * 30 / 60 = 2.5.
        Assert.Equal(perPixelSecond * 30 * Dt, rig.Look.PlayerYTargetAngle, 3);
        // touch y grows upwards, so a finger moving down the screen (y falls) tilts the view down
        Assert.Equal(perPixelSecond * 12 * Dt, rig.Look.PlayerXTargetAngle, 3);
    }

    [Fact]
    public void Two_fingers_dragging_add_up_and_the_keyboard_turns_at_200_degrees_a_second()
    {
        using var rig = new ControlsRig().Play();
        rig.Input.InjectFinger(1, new Vector2(900, 500));
        rig.Input.InjectFinger(2, new Vector2(1200, 500));
        rig.Host.Step();
        rig.Input.InjectFinger(1, new Vector2(920, 500));
        rig.Input.InjectFinger(2, new Vector2(1220, 500));
        rig.Host.Step();
        Assert.Equal(2f * 40 * Dt, rig.Look.PlayerYTargetAngle, 3);
        rig.Input.InjectFinger(1, null);
        rig.Input.InjectFinger(2, null);
        rig.Host.Step();

        // The yaw left by the fingers stays, so the key's share is measured as a difference: 200 *
        // 6 / 60 = 20 degrees.
        float before = rig.Look.PlayerYTargetAngle;
        rig.Host.KeyDown(Key.D);
        rig.Host.Step(6);
        rig.Host.KeyUp(Key.D);
        Assert.Equal(200f * 6 * Dt, rig.Look.PlayerYTargetAngle - before, 2);
    }

    [Fact]
    public void The_yaw_stays_within_the_missions_limits_and_the_view_eases_to_the_bound()
    {
        // The limits are distances to either side of straight ahead, so left 10 and right 30 allow
        // a yaw from -10 to 30.
        using var rig = new ControlsRig(left: 10, right: 30).Play();
        rig.Host.KeyDown(Key.Right);
        rig.Host.StepSeconds(2f);
        rig.Host.KeyUp(Key.Right);
        Assert.Equal(30f, rig.Look.PlayerYTargetAngle);
        rig.Host.StepSeconds(1f);
        Assert.Equal(30f, rig.Player.Transform.EulerAngles.Y, 1);

        // One such drag is worth 2 * 1400 / 60 = 46.7 degrees, more than the 40 between the
        // bounds, so the target must stop at -10.
        rig.Host.Drag(new Vector2(1800, 500), new Vector2(400, 500), steps: 4);
        rig.Host.Drag(new Vector2(1800, 500), new Vector2(400, 500), steps: 4);
        Assert.Equal(-10f, rig.Look.PlayerYTargetAngle);
    }

    [Fact]
    public void Nothing_turns_before_play_or_while_frozen_and_the_easing_keeps_real_time()
    {
        using var rig = new ControlsRig();
        // The key stays down to the end of the test, so what changes between the phases is only
        // whether turning is allowed.
        rig.Host.KeyDown(Key.Right);
        rig.Host.Step(10);
        Assert.Equal(0f, rig.Look.PlayerYTargetAngle);

        rig.Play();
        rig.Look.DontMove = true;
        rig.Host.Step(10);
        Assert.Equal(0f, rig.Look.PlayerYTargetAngle);

        // time scale 0 (the bullet camera) does not slow the view: it runs on unscaled time
        rig.Look.DontMove = false;
        GameTimeScale(rig, 0f);
        rig.Host.Step(6);
        Assert.Equal(200f * 6 * Dt, rig.Look.PlayerYTargetAngle, 2);
        Assert.True(rig.Player.Transform.EulerAngles.Y > 5f);
    }

    static void GameTimeScale(ControlsRig rig, float scale) => rig.Host.Runtime.Time.Scale = scale;
}
