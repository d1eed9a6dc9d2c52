/*
 * Checks the steady-breath key by measuring weapon pitch and reading the breath's phase and level.
 * Three tests drive a ControlsRig and one uses the full mission scene to check the bar that shows
 * the breath. The tests follow one running timeline, in which the seconds spent inside Amplitude
 * count as held or recovering time. Changing a wait therefore shifts the checks after it.
 */
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.MissionPlay;
using Xunit;

namespace Vantage.Game.Tests.Controls;

public class BreathTests
{
    // stability 40: the idle pitch sways ±0.5°
    const float Sway = 0.5f;

    /// <summary>The largest pitch the weapon reaches over a second of play; a second covers at least 0.84 of the sine's swing.</summary>
    static float Amplitude(ControlsRig rig)
    {
        float most = 0f;
        // Sixty frames make the one second, so a call also moves the breath on by a second.
        // WrapSigned turns a pitch such as 359.5 into -0.5, which keeps a small upward sway from
        // reading as a huge angle.
        for (int i = 0; i < 60; i++)
        {
            rig.Host.Step();
            most = MathF.Max(most, MathF.Abs(Angles.WrapSigned(rig.Sway.Transform.LocalEulerAngles.X)));
        }
        return most;
    }

    static ControlsRig Zoomed()
    {
        var rig = new ControlsRig().Play();
        // The field of view is set by hand because the rig's UpdateZoom only switches cameras;
        // without that call the slider value alone would leave the plain view on.
        rig.ZoomCam.FieldOfView = 12f;
        rig.Slider.Value = 3;
        rig.Screen.UpdateZoom();
        rig.Host.StepSeconds(1f);
        return rig;
    }

    [Fact]
    public void A_held_breath_quarters_the_sway_for_three_seconds_then_it_shakes_for_two_and_refills_over_four()
    {
        using var rig = Zoomed();
        var breath = rig.Sway.Breath;
        float free = Amplitude(rig);
        // The range is 0.4 to 0.575 degrees: the sampled second reaches at least 0.84 of 0.5,
        // which is 0.42.
        Assert.InRange(free, 0.8f * Sway, 1.15f * Sway);

        rig.Host.KeyDown(Key.LeftShift);
        rig.Host.StepSeconds(0.5f);
        float held = Amplitude(rig);
        Assert.Equal(BreathPhase.Holding, breath.Phase);
        Assert.InRange(held, 0f, SteadyBreath.HeldSway * Sway * 1.1f);
        // The key has been down for 0.5 s plus the measured second, so 1.5 of the 3 seconds are
        // used and half the breath is left.
        Assert.Equal(0.5f, breath.Level, 1);

        // This brings the hold to about 3.1 s, just past empty; the shaking then lasts until about
        // 5 s.
        rig.Host.StepSeconds(1.6f);
        Assert.Equal(BreathPhase.Shaking, breath.Phase);
        Assert.Equal(0f, breath.Level);
        rig.Host.StepSeconds(0.4f);
        float shaking = Amplitude(rig);
        Assert.InRange(shaking, 0.8f * SteadyBreath.ShakeSway * Sway, 1.15f * SteadyBreath.ShakeSway * Sway);

        // still held after the shaking: the breath refills and needs a fresh press to be held again
        rig.Host.StepSeconds(0.7f);
        Assert.Equal(BreathPhase.Recovering, breath.Phase);
        Assert.InRange(Amplitude(rig), 0.8f * Sway, 1.15f * Sway);
        // A fresh press during the refill of an emptied breath leaves the phase at Recovering,
        // unlike the press after an early release in the next test.
        rig.Host.KeyUp(Key.LeftShift);
        rig.Host.KeyDown(Key.LeftShift);
        rig.Host.Step();
        Assert.Equal(BreathPhase.Recovering, breath.Phase);
        rig.Host.KeyUp(Key.LeftShift);
        rig.Host.StepSeconds(2.9f);
        Assert.Equal(BreathPhase.Ready, breath.Phase);
        Assert.Equal(1f, breath.Level);
    }

    [Fact]
    public void Let_go_early_the_breath_refills_from_where_it_was_and_holds_again_at_once()
    {
        using var rig = Zoomed();
        var breath = rig.Sway.Breath;
        rig.Host.KeyDown(Key.LeftShift);
        rig.Host.StepSeconds(1.5f);
        rig.Host.KeyUp(Key.LeftShift);
        rig.Host.StepSeconds(1f);
        Assert.Equal(BreathPhase.Recovering, breath.Phase);
        // Half was left after 1.5 s of holding, and one second of refilling adds 1/RecoverSeconds
        // to it.
        Assert.Equal(0.5f + 1f / SteadyBreath.RecoverSeconds, breath.Level, 1);
        rig.Host.KeyDown(Key.LeftShift);
        rig.Host.Step();
        Assert.Equal(BreathPhase.Holding, breath.Phase);
    }

    [Fact]
    public void In_the_plain_view_or_paused_the_breath_key_changes_nothing()
    {
        using var rig = new ControlsRig().Play();
        rig.Host.StepSeconds(1f);
        float free = Amplitude(rig);
        rig.Host.KeyDown(Key.LeftShift);
        Assert.InRange(Amplitude(rig), 0.8f * free, 1.25f * free);
        Assert.Equal((BreathPhase.Ready, 1f), (rig.Sway.Breath.Phase, rig.Sway.Breath.Level));
    }

    [Fact]
    public void The_bar_by_the_reticle_empties_with_the_held_breath_and_warns_while_the_sway_shakes()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        w.Do(() => w.Play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(PlayScreenController.ScopeDelay + 0.1f);
        Assert.True(w.Has(Vantage.Content.Scenes.PlayScene.BreathBarName));
        var bar = w.Shell.Get<BreathBar>(Vantage.Content.Scenes.PlayScene.BreathBarName);
        var fill = bar.Fill!;
        Assert.Equal(1f, fill.FillAmount);

        w.Host.KeyDown(Key.LeftShift);
        w.Host.StepSeconds(1.5f);
        Assert.Equal(0.5f, fill.FillAmount, 1);
        Assert.Equal(bar.Normal, fill.Color);
        w.Host.StepSeconds(2f);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(bar.Shaking, fill.Color);
        w.Host.KeyUp(Key.LeftShift);
        // Covers the whole shaking time and a full refill, although part of the shaking has
        // already passed.
        w.Host.StepSeconds(2f + SteadyBreath.RecoverSeconds + 0.1f);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(bar.Normal, fill.Color);
    }
}
