/*
 * Covers the drawing scale from both sides: the player's choice in the settings popup with its
 * stored value, and the governor that picks a scale from frame times. The popup test goes through
 * ShellWorld and the store, while the governor tests feed bare frame times without a host. A
 * governor keeps its state between calls, so the order of the Feed lines is part of each case.
 */
using Vantage.Content.Templates;
using Vantage.Engine.UI;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests;

public class RenderScaleTests
{
    [Fact]
    public void The_settings_row_fixes_the_scale_or_leaves_it_automatic_and_shows_what_is_drawn()
    {
        using var w = new ShellWorld();
        var heard = new List<float>();
        w.Do(() => RenderScale.Changed.Subscribe(heard.Add));
        // Subscribed before this line, yet 0.8 is absent from the list checked below: reporting
        // the current scale is not a change of the setting.
        w.Do(() => RenderScale.Current = 0.8f); // what the host reports while it chooses

        w.Open(ShellTemplates.SettingsPopup);
        var slider = w.Get<Slider>("RenderScaleSlider");
        Assert.Equal(0f, slider.Value);
        Assert.Equal("Auto 80%", w.Get<Label>("RenderScaleValue").Text);

        // The slider holds a position, not a scale: 0 is automatic, 1 is 60 % and 5 is 100 %.
        w.Do(() => slider.Value = 1f);
        w.Host.Step(1);
        Assert.Equal(0.6f, w.Store.GetFloat(RenderScale.Key, 0f));
        Assert.Equal("60%", w.Get<Label>("RenderScaleValue").Text);
        w.Do(() => slider.Value = 5f);
        Assert.Equal([0.6f, 1f], heard);

        w.Click("SettingsPopupClose");
        w.Host.Step(30);
        w.Open(ShellTemplates.SettingsPopup);
        Assert.Equal(5f, w.Get<Slider>("RenderScaleSlider").Value);
        Assert.Equal("100%", w.Get<Label>("RenderScaleValue").Text);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.83f, 0.8f)]   // between choices: the nearest
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0f)]      // out of range or not a number: automatic
    [InlineData(7f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_stored_value_reads_as_one_of_the_choices(float stored, float choice) =>
        Assert.Equal(choice, RenderScale.Normalise(stored));

    /// <summary>
    /// Feeds whole windows of equal frames and returns the scale after the last, so each call ends
    /// where a judgement is due.
    /// </summary>
    static float Feed(RenderScaleGovernor g, double ms, int windows)
    {
        for (int i = 0; i < windows * RenderScaleGovernor.Window; i++) g.AddFrame(ms);
        return g.Scale;
    }

    [Fact]
    public void The_automatic_scale_falls_with_slow_frames_down_to_the_floor_and_climbs_back_in_steps()
    {
        var g = new RenderScaleGovernor();
        Assert.Equal(1f, Feed(g, 12, 4)); // within the budget: untouched
        Assert.Equal(0.85f, Feed(g, 15, 1)); // sized from the pixels' share of the cost: sqrt(11 / 15)
        Assert.Equal(0.85f, Feed(g, 40, 1)); // the window after a change is not judged
        // The second slow window in a row is the one that counts, and it drops straight to the
        // floor; six more cannot push it lower.
        Assert.Equal(RenderScale.Floor, Feed(g, 40, 1));
        Assert.Equal(RenderScale.Floor, Feed(g, 40, 6));
        Assert.Equal(0.7f, Feed(g, 5, 1));
        Assert.Equal(1f, Feed(g, 5, 8));
    }

    [Fact]
    public void One_slow_frame_in_a_window_moves_nothing()
    {
        var g = new RenderScaleGovernor();
        // The 80 ms frame opens each of three windows, so every judgement sees exactly one outlier
        // among 10 ms frames.
        for (int i = 0; i < RenderScaleGovernor.Window * 3; i++) g.AddFrame(i % RenderScaleGovernor.Window == 0 ? 80 : 10);
        Assert.Equal(1f, g.Scale);
    }
}
