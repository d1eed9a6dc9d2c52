/*
 * Sends clicks and Escape presses with no delay between press and release, and reads the game's
 * state to see whether each had its effect. Two tests repeat a pair of opposite actions in one
 * game process and count successes, so an input that is dropped or counted twice shows in the
 * totals. The third clicks beside a small window and expects no popup. Tests wait for a settled
 * state before sending input, and share the class's one display while starting a game each.
 */
using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// Clicks and keys as a touchpad tap or a quick finger sends them: press and release in one xdotool call with no
/// delay, so both land between two frames. Each must count as one click or one key press, every time.
/// </summary>
public sealed class InstantInputTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Bounds the wait for an instant input to take effect; a timeout here counts as a miss in the
    /// loops, not as an immediate failure.
    /// </summary>
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(10);
    const int Tries = 5;

    [WindowFact]
    public void An_instant_click_opens_the_settings_and_an_instant_Escape_closes_them_every_time()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        int opened = 0, closed = 0;
        for (int i = 0; i < Tries; i++)
        {
            // A null result means the popup was not seen in time, so the Escape half is skipped.
            // One missed click in five leaves at most (4, 4), which fails against (5, 5). A missed
            // Escape falls back to the close button, so the next try starts from a closed popup.
            if (game.TapWidget(display, "SettingsButton", s => Find(s, "MusicSlider") is not null, Reaction) is null) continue;
            opened++;
            game.WaitSettled(s => Find(s, "MusicSlider") is not null, Startup, "the settings popup at rest");
            display.XDoTool("key --delay 0 Escape");
            if (game.TryWaitForState(s => Find(s, "MusicSlider") is null, Reaction) is not null) closed++;
            else game.PressWidget(display, "SettingsPopupClose", s => Find(s, "MusicSlider") is null, Startup, "the settings popup closed");
        }
        Assert.True((opened, closed) == (Tries, Tries), $"instant clicks opened the settings {opened} of {Tries} times, instant Escapes closed them {closed} of {opened}");
    }

    [WindowFact]
    public void An_instant_Escape_pauses_the_mission_and_another_resumes_it_every_time()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        MissionPlayTests.StartFirstMission(game, display);
        game.PressWidget(display, "PlayButton", AtPlay, Startup, "the street at play");
        int paused = 0, resumed = 0;
        for (int i = 0; i < Tries; i++)
        {
            // After a missed pause the loop returns here with the mission still at play; after a
            // missed resume, the slower key press below has to restore play first.
            game.WaitSettled(AtPlay, Startup, "the mission at play");
            display.XDoTool("key --delay 0 Escape");
            if (game.TryWaitForState(Paused, Reaction) is null) continue;
            paused++;
            game.WaitSettled(Paused, Startup, "the pause menu at rest");
            display.XDoTool("key --delay 0 Escape");
            if (game.TryWaitForState(AtPlay, Reaction) is not null) resumed++;
            else game.Press(display, "Escape");
        }
        Assert.True((paused, resumed) == (Tries, Tries), $"instant Escapes paused the mission {paused} of {Tries} times and resumed it {resumed} of {paused}");
    }

    [WindowFact]
    public void An_instant_click_outside_the_window_presses_nothing_inside_it()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads", "--size", "800x600");
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        var (wx, wy) = WindowPlace(state);
        // the pointer leaves from the settings button, where the game last saw it
        game.MovePointer(display, state, Center(Find(state, "SettingsButton")!.Value.GetProperty("rect")));
        // With the window at 0,0 this is 900,650: beyond the 800x600 window but still on the
        // 1280x720 screen.
        display.XDoTool($"mousemove {wx + 800 + 100} {wy + 600 + 50}");
        game.WaitForMoreFrames(10);
        display.XDoTool("click 1");
        state = game.WaitForMoreFrames(30);
        Assert.Null(Find(state, "MusicSlider"));
        // back inside, the same instant click does press it
        Assert.NotNull(game.TapWidget(display, "SettingsButton", s => Find(s, "MusicSlider") is not null, Reaction));
    }

    /// <summary>
    /// The time scale of 1 here and 0 in Paused makes the two states exclusive, so one state cannot
    /// satisfy both waits.
    /// </summary>
    static bool AtPlay(JsonElement s) => MissionPlayTests.TimeScale(s) == 1 && Find(s, "InfoPanel") is null && Find(s, "ZoomSlider") is not null;
    static bool Paused(JsonElement s) => MissionPlayTests.TimeScale(s) == 0 && Find(s, "InfoPanel") is not null;
}
