/*
 * Drives the settings popup in the real window from the keyboard, taking the render scale from
 * automatic to 60 % and then 100 %. Each change is awaited in the state the game reports, then
 * pictured. The store file is read last, once the game has exited.
 */
using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>The render-scale row of the settings, worked by keyboard, reaches the drawing and the store.</summary>
public sealed class RenderScaleTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    static float DrawnScale(JsonElement s) => s.GetProperty("renderScale").GetSingle();

    [WindowFact]
    public void Fixing_the_render_scale_in_the_settings_draws_at_it_and_keeps_it()
    {
        using var game = GameProcess.Start(display.Display);
        game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        var state = game.PressWidget(display, "SettingsButton", s => Find(s, "RenderScaleSlider") is not null, Startup, "the settings popup");
        Assert.StartsWith("Auto ", Text(state, "RenderScaleValue"));

        // The Tab order itself is under test: each stop must take the focus before the next Tab
        // goes out, so a widget added or moved here breaks the list.
        foreach (var focus in new[] { "SettingsPopupClose", "MusicSlider", "EffectsSlider", "BloodSlider", "FullScreenSlider", "SettingsLanguageDropdown", "RenderScaleSlider" })
        {
            game.Press(display, "Tab");
            game.WaitForState(s => KeyboardFocus(s) == focus, Reaction, $"Tab to {focus}");
        }
        game.Press(display, "Right");
        // The label alone could change without the drawing following, so both must agree.
        state = game.WaitSettled(s => Text(s, "RenderScaleValue") == "60%" && DrawnScale(s) == 0.6f, Reaction, "the scale fixed at 60 %");
        game.Shot(display, "settings-render-scale-60", (1280, 720), minColours: 500);
        // Four steps of 10 points: 60, 70, 80, 90, 100.
        for (int i = 0; i < 4; i++) game.Press(display, "Right");
        game.WaitSettled(s => Text(s, "RenderScaleValue") == "100%" && DrawnScale(s) == 1f, Reaction, "the scale fixed at 100 %");
        game.Shot(display, "settings-render-scale-100", (1280, 720), minColours: 500);
        Assert.Equal(0, game.Stop(Reaction));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        // The store keeps the float as text, so 1.0 reads back as "1".
        Assert.Equal("1", store.RootElement.GetProperty("Float").GetProperty("RenderScale").GetString());
    }
}
