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
    // zoom, the scope's field of view
    [InlineData(1f, 60f)]
    [InlineData(2f, 30f)]
    [InlineData(4f, 6f)]
    public void A_drag_moves_the_scene_by_the_pixels_dragged_at_every_zoom_and_the_view_stops_with_it(float zoom, float scopeFov)
    {
        using var rig = new ControlsRig().Play();
        rig.ZoomCam.FieldOfView = scopeFov;
        rig.Slider.Value = zoom;
        rig.Screen.UpdateZoom();
        float height = rig.Input.ScreenSize.Y;
        Swipe(rig, new Vector2(900, 500), new Vector2(30, -12));
        // one pixel of drag turns the view by one pixel's worth of its field, whatever the frame time
        Assert.Equal(30 * scopeFov / height, rig.Look.PlayerYTargetAngle, 4);
        // touch y grows upwards, so a finger moving down the screen (y falls) tilts the view down
        Assert.Equal(12 * scopeFov / height, rig.Look.PlayerXTargetAngle, 4);
        // no drift: the view is where the drag left it, and stays there
        var now = rig.Player.Transform.Rotation;
        rig.Host.Step(10);
        Assert.Equal(rig.Look.PlayerYTargetAngle, Angles.WrapSigned(rig.Player.Transform.EulerAngles.Y), 3);
        Assert.Equal(now, rig.Player.Transform.Rotation);
    }

    [Fact]
    public void Two_fingers_dragging_add_up_and_the_keyboard_turns_at_200_degrees_a_second_and_slower_zoomed()
    {
        using var rig = new ControlsRig().Play();
        float height = rig.Input.ScreenSize.Y;
        rig.Input.InjectFinger(1, new Vector2(900, 500));
        rig.Input.InjectFinger(2, new Vector2(1200, 500));
        rig.Host.Step();
        rig.Input.InjectFinger(1, new Vector2(920, 500));
        rig.Input.InjectFinger(2, new Vector2(1220, 500));
        rig.Host.Step();
        Assert.Equal(40 * 60f / height, rig.Look.PlayerYTargetAngle, 3);
        rig.Input.InjectFinger(1, null);
        rig.Input.InjectFinger(2, null);
        rig.Host.Step();

        float before = rig.Look.PlayerYTargetAngle;
        rig.Host.KeyDown(Key.D);
        rig.Host.Step(6);
        rig.Host.KeyUp(Key.D);
        Assert.Equal(200f * 6 * Dt, rig.Look.PlayerYTargetAngle - before, 2);

        // through a scope a tenth as wide, a tenth as fast: the street crosses the screen at the same pace
        rig.ZoomCam.FieldOfView = 6f;
        rig.Slider.Value = 4;
        rig.Screen.UpdateZoom();
        before = rig.Look.PlayerYTargetAngle;
        rig.Host.KeyDown(Key.D);
        rig.Host.Step(6);
        rig.Host.KeyUp(Key.D);
        Assert.Equal(20f * 6 * Dt, rig.Look.PlayerYTargetAngle - before, 2);
    }

    [Fact]
    public void The_yaw_stays_within_the_missions_limits_and_the_view_follows_to_the_bound()
    {
        using var rig = new ControlsRig(left: 10, right: 30).Play();
        rig.Host.KeyDown(Key.Right);
        rig.Host.StepSeconds(2f);
        rig.Host.KeyUp(Key.Right);
        Assert.Equal(30f, rig.Look.PlayerYTargetAngle);
        rig.Host.StepSeconds(1f);
        Assert.Equal(30f, rig.Player.Transform.EulerAngles.Y, 1);

        rig.Host.Drag(new Vector2(1800, 500), new Vector2(400, 500), steps: 4);
        rig.Host.Drag(new Vector2(1800, 500), new Vector2(400, 500), steps: 4);
        Assert.Equal(-10f, rig.Look.PlayerYTargetAngle);
    }

    [Fact]
    public void Nothing_turns_before_play_or_while_frozen_and_the_turning_keeps_real_time()
    {
        using var rig = new ControlsRig();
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
