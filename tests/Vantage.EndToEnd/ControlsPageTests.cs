/*
 * Runs the built game in a window on a virtual display and checks rebinding of the fire key, plus
 * the controls page in two languages. Each test writes a store with a language number, starts the
 * game on it, and then alternates real input with waits on the state the game reports. Those waits
 * set the order: a key is sent only after the screen that should receive it has been reported.
 * Both tests share the class's display, while each game has its own work folder, deleted on
 * dispose.
 */
using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The controls page in the real window: opened from the pause panel of a running mission, the fire key rebound
/// with real key presses and then used to fire; in German and in Russian, with the pictures kept. The Russian
/// page is opened from the main menu's settings.
/// </summary>
public sealed class ControlsPageTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Upper limits, not delays: a wait returns as soon as its condition holds and throws once the
    /// limit passes.
    /// </summary>
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The quoted "L" is replaced together with its quotes, so Store(2) yields "Language":2, a JSON
    /// number and not a string.
    /// </summary>
    static string Store(int language) =>
        """{"Version":"1", "Int":{"Language":"L"}, "Float":{}, "String":{}}""".Replace("\"L\"", $"\"{language}\"");

    /// <summary>
    /// Null when the state has no play section. Comparing that null with true or false gives false,
    /// so such a state counts neither as running nor as paused.
    /// </summary>
    static JsonElement? Play(JsonElement s) => s.TryGetProperty("play", out var p) ? p : null;

    void Shot(GameProcess game, string name) => game.Shot(display, name, (1280, 720), minColours: 300, framesAfter: 5);

    [WindowFact]
    public void From_the_pause_panel_a_key_is_rebound_with_real_presses_and_fires_in_the_mission()
    {
        using var game = GameProcess.StartWithStore(display.Display, Store(2), "--mission", "0/0/0", "--no-ads");
        game.WaitSettled(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
        game.PressWidget(display, "PlayButton", s => Play(s)?.GetProperty("started").GetBoolean() == true, Startup, "the mission running");
        game.WaitForMoreFrames(30);

        game.Press(display, "Escape");
        game.WaitSettled(s => Play(s)?.GetProperty("started").GetBoolean() == false && Find(s, "ControlsButton") is not null, Reaction, "the pause panel");
        var page = game.PressWidget(display, "ControlsButton", s => Find(s, "KeyFire") is not null, Reaction, "the controls page");
        Assert.Equal("Leertaste", Text(page, "KeyFire"));
        game.WaitSettled(s => Find(s, "KeyFire") is not null, Reaction, "the page at rest");
        Shot(game, "controls-page-german");

        // The prompt must be showing before F is sent, so that the key press goes to the waiting
        // row.
        game.PressWidget(display, "KeyFire", s => Text(s, "KeyFire") == "Taste drücken…", Reaction, "the row waiting for a key");
        game.Press(display, "f");
        game.WaitForState(s => Text(s, "KeyFire") == "F", Reaction, "Fire on F");

        // Escape closes the page, the second resumes the mission
        game.Press(display, "Escape");
        game.WaitForState(s => Find(s, "KeyFire") is null, Reaction, "the page closed");
        game.Press(display, "Escape");
        var running = game.WaitForState(s => Play(s)?.GetProperty("started").GetBoolean() == true, Reaction, "the mission resumed");
        int bullets = Play(running)!.Value.GetProperty("bullets").GetInt32();

        // Space no longer fires; F does
        game.Press(display, "space");
        // A shot that must not happen gives nothing to wait for, so ten more frames are drawn
        // before the count is compared.
        Assert.Equal(bullets, Play(game.WaitForMoreFrames(10))!.Value.GetProperty("bullets").GetInt32());
        game.Press(display, "f");
        game.WaitForState(s => Play(s)?.GetProperty("bullets").GetInt32() == bullets - 1, Reaction, "a shot on F");

        // the zoom-in key twice into the scope, and a held breath: its bar by the reticle
        game.Press(display, "e");
        game.Press(display, "e");
        game.WaitForState(s => Play(s) is { } p && p.GetProperty("zoom").GetSingle() == 3f && p.GetProperty("scope").GetBoolean(), Reaction, "the scope at 3x");
        // Press would let the key go as soon as the game saw it; here it stays down until the
        // breath level has dropped below 0.8 and the picture is taken. The finally releases it
        // even on failure, since the next test uses the same display.
        display.XDoTool("keydown Shift_L");
        try
        {
            game.WaitForState(s => Play(s) is { } p && p.GetProperty("breath").GetString() == "Holding" && p.GetProperty("breathLevel").GetSingle() < 0.8f, Reaction, "the breath held");
            Shot(game, "controls-breath-held");
        }
        finally { display.XDoTool("keyup Shift_L"); }
        Assert.Equal(0, game.Stop(Reaction));

        // Read after the game has exited and before the using disposes it, which deletes the
        // folder holding the store.
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        Assert.Contains("Fire=F", store.RootElement.GetProperty("String").GetProperty("KeyBindings").GetString());
    }

    [WindowFact]
    public void The_page_in_Russian_opens_from_the_settings()
    {
        using var game = GameProcess.StartWithStore(display.Display, Store(3), "--no-ads");
        game.WaitSettled(s => Scene(s) == "MainMenu" && Find(s, "SettingsButton") is not null, Startup, "the main menu");
        game.PressWidget(display, "SettingsButton", s => Find(s, "ControlsButton") is not null, Reaction, "the settings");
        var page = game.PressWidget(display, "ControlsButton", s => Find(s, "KeyFire") is not null, Reaction, "the controls page");
        Assert.Equal("Пробел", Text(page, "KeyFire"));
        game.WaitSettled(s => Find(s, "KeyFire") is not null, Reaction, "the page at rest");
        Shot(game, "controls-page-russian");
        Assert.Equal(0, game.Stop(Reaction));
    }
}
