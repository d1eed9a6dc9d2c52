/*
 * Checks how ControlSettings scales and inverts look input, reads stored values and resolves key
 * conflicts. A ControlsRig comes first in each test, since the settings are read from and written
 * to its host's store. The look test sends a drag and then held keys through the rig's input and
 * compares PlayerLook's target angles with the expected turn. The other two work on the settings
 * alone.
 */
using System.Numerics;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

public class ControlSettingsTests
{
    /// <summary>
    /// Length of one host step in seconds, so the six steps of the key hold make 0.1 s.
    /// </summary>
    const float Dt = 1f / 60f;

    [Theory]
    // zoomed, look sensitivity, scope sensitivity, inverted
    [InlineData(false, 1f, 1f, false)]
    [InlineData(false, 2f, 0.25f, false)]
    [InlineData(false, 0.5f, 4f, true)]
    [InlineData(true, 1f, 1f, false)]
    [InlineData(true, 4f, 0.5f, false)]
    [InlineData(true, 0.25f, 2f, true)]
    public void Sensitivity_and_inversion_scale_a_fixed_drag_and_key_hold_in_the_view_they_belong_to(bool zoomed, float look, float scope, bool invert)
    {
        // Pitch limits of 80 instead of the rig's default 20 leave room for the fastest cases to
        // turn without reaching a limit.
        using var rig = new ControlsRig(up: 80, down: 80).Play();
        ControlSettings.LookSensitivity = look;
        ControlSettings.ScopeSensitivity = scope;
        ControlSettings.InvertLook = invert;
        float fov = 60f;
        if (zoomed)
        {
            fov = 12f;
            rig.ZoomCam.FieldOfView = fov;
            rig.Slider.Value = 3;
            rig.Screen.UpdateZoom();
        }
        // Only the sensitivity of the current view may count; the other one differs in most cases,
        // so using the wrong one shows in the angles.
        float factor = zoomed ? scope : look, flip = invert ? -1f : 1f, height = rig.Input.ScreenSize.Y;

        // The first touch sets the starting point, the second moves it by 30 across and 12 towards
        // smaller y, and null lifts the finger.
        rig.Input.InjectFinger(1, new Vector2(900, 500));
        rig.Host.Step();
        rig.Input.InjectFinger(1, new Vector2(930, 488));
        rig.Host.Step();
        rig.Input.InjectFinger(1, null);
        rig.Host.Step();
        // A pixel is worth fov / height degrees. In the last case, 30 pixels at fov 12 and factor
        // 2 give 720 / height of yaw, and the inverted pitch is -288 / height.
        Assert.Equal(30 * fov / height * factor, rig.Look.PlayerYTargetAngle, 4);
        Assert.Equal(flip * 12 * fov / height * factor, rig.Look.PlayerXTargetAngle, 4);

        var (yaw, pitch) = (rig.Look.PlayerYTargetAngle, rig.Look.PlayerXTargetAngle);
        rig.Host.KeyDown(Key.Right);
        rig.Host.KeyDown(Key.Up);
        rig.Host.Step(6);
        rig.Host.KeyUp(Key.Right);
        rig.Host.KeyUp(Key.Up);
        // Key turning shrinks with the view as well: fov 12 gives 12 / 60 = 0.2 of the plain speed
        // before the sensitivity is applied.
        float turned = PlayerLook.KeyTurnSpeed * factor * fov / 60f * 6 * Dt;
        Assert.Equal(turned, rig.Look.PlayerYTargetAngle - yaw, 2);
        // Up looks up (pitch falls) unless inverted
        Assert.Equal(-flip * turned, rig.Look.PlayerXTargetAngle - pitch, 2);
    }

    [Fact]
    public void A_stored_sensitivity_outside_the_range_reads_as_its_nearest_end()
    {
        using var rig = new ControlsRig();
        // Writing to the store directly puts in values out of range, so the correction has to
        // happen on reading: 40 becomes 4, and NaN, which has no nearest end, becomes 1.
        rig.Host.Store.SetFloat(ControlSettings.LookSensitivityKey, 40f);
        rig.Host.Store.SetFloat(ControlSettings.ScopeSensitivityKey, float.NaN);
        Assert.Equal(4f, ControlSettings.LookSensitivity);
        Assert.Equal(1f, ControlSettings.ScopeSensitivity);
    }

    [Theory]
    // a binding made first (None: none), then the action bound, the key it takes, the action that had that key, what that one gets
    [InlineData(Key.None, ControlAction.Fire, Key.Left, ControlAction.TurnLeft, Key.Space)]
    [InlineData(Key.None, ControlAction.TurnUp, Key.Q, ControlAction.ZoomOut, Key.Up)]
    // the pause's Escape is never handed on: the other action gets its own default back where that is free
    [InlineData(Key.K, ControlAction.Pause, Key.K, ControlAction.ZoomIn, Key.E)]
    [InlineData(Key.None, ControlAction.Pause, Key.Space, ControlAction.Fire, Key.None)]
    public void A_key_bound_elsewhere_swaps_and_no_key_ever_does_two_things(Key zoomInFirst, ControlAction action, Key key, ControlAction other, Key otherGets)
    {
        using var rig = new ControlsRig();
        if (zoomInFirst != Key.None) ControlSettings.Bind(ControlAction.ZoomIn, zoomInFirst);
        ControlSettings.Bind(action, key);
        Assert.Equal(key, ControlSettings.KeyFor(action));
        Assert.Equal(otherGets, ControlSettings.KeyFor(other));
        // Unbound actions are left out first, because several may hold None without sharing a real
        // key.
        var keys = ControlSettings.Actions.Select(ControlSettings.KeyFor).Where(k => k != Key.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(ControlSettings.Actions.Where(a => a != ControlAction.Pause), a => Assert.NotEqual(Key.Escape, ControlSettings.KeyFor(a)));
        Assert.Contains($"{action}={key}", rig.Host.Store.GetString(ControlSettings.BindingsKey));
    }
}
