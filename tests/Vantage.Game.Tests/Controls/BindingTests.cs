using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

/// <summary>The controls page and the bound keys in the real play scene.</summary>
public class BindingTests
{
    /// <summary>What a key can have done in a mission: turned the view, fired, moved the zoom, paused.</summary>
    readonly record struct Effects(float Yaw, float Pitch, int Rounds, float Zoom, bool Running);

    static Effects Now(MissionWorld w) => new(
        w.Play.PlyrLook!.PlayerYTargetAngle, w.Play.PlyrLook.PlayerXTargetAngle,
        w.Runtime.FindAll<PlayerShooting>().Sum(s => s.BulletCount), w.Play.ZoomSlider!.Value, w.Play.IsGameStarted);

    static string KeyLabel(MissionWorld w) => w.Shell.Get<Button>("KeyFire").Label!.Text;

    static MissionWorld Playing()
    {
        var w = new MissionWorld();
        w.StartPlaying();
        w.Host.StepSeconds(1f); // the first shot waits its interval
        // half way up the zoom, so stepping either way shows
        w.Do(() => w.Play.ZoomSlider!.Value = 2);
        w.Do(() => w.Play.ZoomSlider!.Value = 1);
        return w;
    }

    [Theory]
    [InlineData(ControlAction.TurnLeft)]
    [InlineData(ControlAction.TurnRight)]
    [InlineData(ControlAction.TurnUp)]
    [InlineData(ControlAction.TurnDown)]
    [InlineData(ControlAction.Fire)]
    [InlineData(ControlAction.ZoomIn)]
    [InlineData(ControlAction.ZoomOut)]
    [InlineData(ControlAction.HoldZoom)]
    [InlineData(ControlAction.Pause)]
    public void Each_binding_moves_its_action_and_only_it_and_the_old_key_is_free(ControlAction action)
    {
        using var w = Playing();
        var old = ControlSettings.KeyFor(action);
        w.Do(() => ControlSettings.Bind(action, Key.K));
        if (action == ControlAction.ZoomOut) w.Do(() => w.Play.ZoomSlider!.Value = 3);

        var before = Now(w);
        // Escape keeps stepping back (and so pausing) whatever the pause is bound to
        if (action != ControlAction.Pause)
        {
            w.Host.PressKey(old);
            Assert.Equal(before, Now(w));
        }

        w.Host.KeyDown(Key.K);
        w.Host.Step(6);
        var held = Now(w);
        w.Host.KeyUp(Key.K);
        w.Host.Step();
        var after = Now(w);

        var expected = before;
        switch (action)
        {
            case ControlAction.TurnLeft: Assert.True(held.Yaw < before.Yaw); expected = before with { Yaw = held.Yaw }; break;
            case ControlAction.TurnRight: Assert.True(held.Yaw > before.Yaw); expected = before with { Yaw = held.Yaw }; break;
            case ControlAction.TurnUp: Assert.True(held.Pitch < before.Pitch); expected = before with { Pitch = held.Pitch }; break;
            case ControlAction.TurnDown: Assert.True(held.Pitch > before.Pitch); expected = before with { Pitch = held.Pitch }; break;
            case ControlAction.Fire: expected = before with { Rounds = before.Rounds - 1 }; break;
            case ControlAction.ZoomIn: expected = before with { Zoom = before.Zoom + 1 }; break;
            case ControlAction.ZoomOut: expected = before with { Zoom = before.Zoom - 1 }; break;
            case ControlAction.HoldZoom:
                // up while held, back to the plain view on release
                Assert.True(held.Zoom > 1f, $"zoom held {held.Zoom}");
                break;
            case ControlAction.Pause: expected = before with { Running = false }; break;
        }
        Assert.Equal(expected, after);
    }

    [Fact]
    public void The_page_opens_from_the_pause_panel_binds_a_pressed_key_and_the_mission_plays_with_it_on_resume()
    {
        using var w = Playing();
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Play.IsGameStarted);
        w.Click("ControlsButton");
        Assert.True(w.Has("ControlsPopup"));
        var page = w.Shell.Get<ControlsPopupController>("ControlsPopup");

        // Enter on a focused row starts the capture and is not taken as the key, nor does it resume the mission
        w.Host.PressKey(Key.Tab);
        while (UiSystem.For(w.Runtime).KeyboardFocus?.Owner.Name != "KeyFire") w.Host.PressKey(Key.Tab);
        w.Host.PressKey(Key.Enter);
        Assert.Equal(ControlAction.Fire, page.Capturing);
        Assert.Equal(w.Word(ControlsPopupController.PressKeyWord), KeyLabel(w));
        Assert.False(w.Play.IsGameStarted);

        // Escape cancels the capture only: the page stays, the key stays
        w.Host.PressKey(Key.Escape);
        Assert.Null(page.Capturing);
        Assert.True(w.Has("ControlsPopup"));
        Assert.Equal(Key.Space, ControlSettings.KeyFor(ControlAction.Fire));

        // a click on the row, then F: Fire moves to F and says so
        w.Click("KeyFire");
        w.Host.PressKey(Key.F);
        Assert.Equal(Key.F, ControlSettings.KeyFor(ControlAction.Fire));
        Assert.Equal("F", KeyLabel(w));

        // the look slider, a step at a time from the keyboard, is felt at once
        w.Click("LookSlider");
        w.Do(() => w.Shell.Get<Slider>("LookSlider").Value = ControlsPopupController.StepOf(2f));
        Assert.Equal(2f, ControlSettings.LookSensitivity);
        Assert.Equal("2.00×", w.Text("LookValue"));

        // Escape closes the page, a second one resumes; F fires, Space does nothing any more
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("ControlsPopup"));
        Assert.False(w.Play.IsGameStarted);
        w.Host.PressKey(Key.Escape);
        Assert.True(w.Play.IsGameStarted);
        int rounds = Now(w).Rounds;
        w.Host.PressKey(Key.Space);
        Assert.Equal(rounds, Now(w).Rounds);
        w.Host.PressKey(Key.F);
        Assert.Equal(rounds - 1, Now(w).Rounds);
    }

    [Fact]
    public void Restore_defaults_puts_back_every_key_both_sensitivities_and_the_look_and_the_page_shows_it()
    {
        using var w = Playing();
        w.Do(() =>
        {
            ControlSettings.Bind(ControlAction.Fire, Key.F);
            ControlSettings.LookSensitivity = 3f;
            ControlSettings.InvertLook = true;
        });
        w.Host.PressKey(Key.Escape);
        w.Click("ControlsButton");
        Assert.Equal("F", KeyLabel(w));
        Assert.Equal(1f, w.Shell.Get<Slider>("InvertSlider").Value);
        w.Click("RestoreDefaults");
        Assert.Equal(Key.Space, ControlSettings.KeyFor(ControlAction.Fire));
        Assert.Equal((1f, false), (ControlSettings.LookSensitivity, ControlSettings.InvertLook));
        Assert.Equal(w.Word("KeySpace"), KeyLabel(w));
        Assert.Equal(0f, w.Shell.Get<Slider>("InvertSlider").Value);
        Assert.False(w.Host.Store.HasKey(ControlSettings.BindingsKey));
    }

    [Fact]
    public void The_briefings_controls_line_names_the_players_keys_and_the_gamepads_after_gamepad_input()
    {
        using var w = new MissionWorld();
        Assert.Contains($"{w.Word("KeySpace")}:", w.Text("ControlsText"));
        Assert.Contains("←→↑↓/WASD", w.Text("ControlsText"));
        w.Do(() => ControlSettings.Bind(ControlAction.Fire, Key.F));
        w.Do(() => ControlSettings.Bind(ControlAction.TurnLeft, Key.A));
        Assert.Contains("F:", w.Text("ControlsText"));
        Assert.DoesNotContain("WASD", w.Text("ControlsText"));
        Assert.Contains("A→↑↓", w.Text("ControlsText"));
        // one longer name and every key gets a slash, not only those after it
        w.Do(() => ControlSettings.Bind(ControlAction.TurnUp, Key.F5));
        Assert.Contains("A/→/F5/↓", w.Text("ControlsText"));

        w.Host.Input.Pad.SetConnected(true);
        w.Host.Input.Pad.SetButton(PadButton.A, true);
        w.Host.Step(2);
        Assert.Equal(w.Word(ControlsHint.PadWord), w.Text("ControlsText"));
        w.Host.Input.Pad.SetButton(PadButton.A, false);
        w.Host.PressKey(Key.K);
        Assert.Contains("F:", w.Text("ControlsText"));
    }
}
