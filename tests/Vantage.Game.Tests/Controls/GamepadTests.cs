/*
 * Sets buttons and axes on the test host's pad, steps the game, then asserts on what the step did
 * to the view, the breath, the rifle, the zoom, the pause and a popup. The pad is marked connected
 * before any input, and a change counts only once the host has stepped. Look and breath run on a
 * ControlsRig, firing and pausing on a mission that Playing has already started, and popup focus
 * on a ShellWorld. Press covers buttons that act on a tap; held sticks and triggers are set by
 * hand.
 */
using System.Numerics;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.MissionPlay;
using Vantage.Game.Tests.Shell;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>A scripted gamepad fed to the input the window's host fills from its gamepad.</summary>
public class GamepadTests
{
    /// <summary>
    /// Seconds in one host step, so a rate times n * Dt is the angle expected after n steps.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// The step after the release lets the game see the button up; without it a second Press of the
    /// same button would look like one long hold.
    /// </summary>
    static void Press(Engine.Testing.TestHost h, PadButton b)
    {
        h.Input.Pad.SetButton(b, true);
        h.Step();
        h.Input.Pad.SetButton(b, false);
        h.Step();
    }

    [Theory]
    // stick x, y; zoomed; degrees a second it turns right and down
    [InlineData(0.1f, 0.1f, false, 0f, 0f)]
    [InlineData(-0.17f, 0f, false, 0f, 0f)]
    [InlineData(1f, 0f, false, PlayerLook.StickTurnSpeed, 0f)]
    // a push of 0.59 is half way from the dead zone to the rim: a quarter of the speed
    [InlineData(0.59f, 0f, false, PlayerLook.StickTurnSpeed / 4f, 0f)]
    [InlineData(0f, -1f, false, 0f, -PlayerLook.StickTurnSpeed)]
    // through a scope a fifth as wide, a fifth as fast, as the mouse is
    [InlineData(1f, 0f, true, PlayerLook.StickTurnSpeed / 5f, 0f)]
    public void The_left_stick_turns_beyond_its_dead_zone_on_a_curve_and_slower_zoomed(float x, float y, bool zoomed, float yawRate, float pitchRate)
    {
        // Limits of 80 degrees keep the clamps out of the result. The expected curve squares the
        // push past the dead zone: 0.59 gives (0.59 - 0.18) / (1 - 0.18) = 0.5, and 0.5 squared is
        // the quarter in the table.
        using var rig = new ControlsRig(left: 80, right: 80, up: 80, down: 80).Play();
        if (zoomed)
        {
            // 12 degrees is a fifth of the plain view's 60, hence the fifth of the speed.
            // UpdateZoom is called once both values are in place.
            rig.ZoomCam.FieldOfView = 12f;
            rig.Slider.Value = 3;
            rig.Screen.UpdateZoom();
        }
        rig.Input.Pad.SetConnected(true);
        rig.Input.Pad.SetAxis(PadAxis.LeftX, x);
        rig.Input.Pad.SetAxis(PadAxis.LeftY, y);
        rig.Host.Step(6);
        Assert.Equal(yawRate * 6 * Dt, rig.Look.PlayerYTargetAngle, 2);
        Assert.Equal(pitchRate * 6 * Dt, rig.Look.PlayerXTargetAngle, 2);
    }

    [Fact]
    public void The_stick_follows_the_sensitivity_and_the_inverted_look()
    {
        using var rig = new ControlsRig(up: 80, down: 80).Play();
        ControlSettings.LookSensitivity = 2f;
        ControlSettings.InvertLook = true;
        rig.Input.Pad.SetConnected(true);
        rig.Input.Pad.SetAxis(PadAxis.LeftY, -1f);
        rig.Host.Step(6);
        // A full push up alone would turn the view by a negative angle; the inversion flips its
        // sign and the sensitivity of 2 doubles it.
        Assert.Equal(2f * PlayerLook.StickTurnSpeed * 6 * Dt, rig.Look.PlayerXTargetAngle, 2);
    }

    [Fact]
    public void Pressing_the_left_stick_in_holds_the_breath_while_zoomed()
    {
        using var rig = new ControlsRig().Play();
        rig.ZoomCam.FieldOfView = 12f;
        rig.Slider.Value = 3;
        rig.Screen.UpdateZoom();
        rig.Input.Pad.SetConnected(true);
        rig.Input.Pad.SetButton(PadButton.LeftStick, true);
        rig.Host.StepSeconds(1f);
        Assert.Equal(BreathPhase.Holding, rig.Sway.Breath.Phase);
        rig.Input.Pad.SetButton(PadButton.LeftStick, false);
        rig.Host.Step();
        Assert.Equal(BreathPhase.Recovering, rig.Sway.Breath.Phase);
    }

    /// <summary>
    /// The pad is connected before play starts, so a later disconnect is a change during the
    /// mission. The caller disposes the returned world.
    /// </summary>
    static MissionWorld Playing()
    {
        var w = new MissionWorld();
        w.Host.Input.Pad.SetConnected(true);
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        return w;
    }

    static int Rounds(MissionWorld w) => w.Runtime.FindAll<PlayerShooting>().Sum(s => s.BulletCount);

    [Fact]
    public void The_right_trigger_fires_the_left_trigger_held_zooms_and_the_bumpers_step_the_zoom()
    {
        using var w = Playing();
        var pad = w.Host.Input.Pad;
        var slider = w.Play.ZoomSlider!;
        int rounds = Rounds(w);
        pad.SetAxis(PadAxis.RightTrigger, 0.4f); // not yet half way
        w.Host.Step();
        Assert.Equal(rounds, Rounds(w));
        pad.SetAxis(PadAxis.RightTrigger, 0.9f);
        w.Host.Step();
        Assert.Equal(rounds - 1, Rounds(w));
        pad.SetAxis(PadAxis.RightTrigger, 0f);
        w.Host.Step();

        pad.SetAxis(PadAxis.LeftTrigger, 1f);
        w.Host.Step(3);
        Assert.True(slider.Value > 1f);
        pad.SetAxis(PadAxis.LeftTrigger, 0f);
        w.Host.Step();
        Assert.Equal(1f, slider.Value);

        var h = w.Host;
        Press(h, PadButton.RightBumper);
        Assert.Equal(2f, slider.Value);
        // Up to 3 and back down to 2, so one press of either bumper moves one step.
        Press(h, PadButton.RightBumper);
        Press(h, PadButton.LeftBumper);
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_a_disconnect_pauses_the_mission_with_a_notice()
    {
        using var w = Playing();
        var h = w.Host;
        Press(h, PadButton.Start);
        Assert.False(w.Play.IsGameStarted);
        Press(h, PadButton.Start);
        Assert.True(w.Play.IsGameStarted);

        // The second Start has resumed play, so the stop seen next comes from the disconnect.
        w.Host.Input.Pad.SetConnected(false);
        w.Host.Step();
        Assert.False(w.Play.IsGameStarted);
        Assert.Equal(0f, w.TimeScale);
        Assert.Equal(w.Word(GamepadNotices.DisconnectedWord), Notice.Current!.Text!.Text);

        w.Host.Input.Pad.SetConnected(true);
        w.Host.Step();
        Assert.Equal(w.Word(GamepadNotices.ConnectedWord), Notice.Current!.Text!.Text);
        Assert.False(w.Play.IsGameStarted); // connecting resumes nothing by itself
    }

    [Fact]
    public void The_dpad_and_A_drive_a_popup_through_the_keyboard_focus_and_B_closes_it()
    {
        using var w = new ShellWorld();
        var pad = w.Host.Input.Pad;
        pad.SetConnected(true);
        w.Host.Step();
        w.Open(ShellTemplates.SettingsPopup);
        var h = w.Host;
        Press(h, PadButton.DpadDown); // starts the focus, as a pad has no Tab
        // The loop below dereferences the focus and ends only when it lands on BloodSlider, so
        // that item must stay reachable with the d-pad's down button.
        Assert.NotNull(UiSystem.For(w.Runtime).KeyboardFocus);
        while (UiSystem.For(w.Runtime).KeyboardFocus!.Owner.Name != "BloodSlider") Press(h, PadButton.DpadDown);
        Press(h, PadButton.A);
        Assert.False(SettingsManager.IS_BLOOD_ACTIVE);
        Press(h, PadButton.B);
        Assert.False(w.Has("SettingsPopup"));
    }
}
