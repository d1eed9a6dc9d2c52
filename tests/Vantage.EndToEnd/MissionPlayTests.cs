using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The first mission in the real window: from the main menu through the arsenal and the mission screen into
/// the play scene, the briefing with the mission's texts, the freeze behind it, the street at play, Escape to
/// pause and resume, and the failure panel once the target has walked out of the street. Ads are off so the
/// pictures show the panels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MissionPlayTests(VirtualDisplay display)
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);
    // The first target walks some seventy metres before it gets away.
    static readonly TimeSpan Escape = TimeSpan.FromSeconds(240);

    [WindowFact]
    public void The_first_mission_briefs_freezes_plays_pauses_resumes_and_fails_when_its_target_escapes()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        var state = StartFirstMission(game);
        Assert.Equal("First Contract", Text(state, "MainHeader"));
        Assert.Contains("red jacket", Text(state, "SumText"));
        Assert.StartsWith("The Salt Syndicate", Text(state, "DescriptionText"));
        Assert.Equal("Play", Text(state, "PlayButton"));
        state = game.WaitForState(s => TimeScale(s) == 0, Reaction, "the freeze behind the briefing");
        Shot(game, "mission-briefing");

        Click(Find(state, "PlayButton")!.Value);
        state = game.WaitSettled(s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null && Find(s, "ZoomSlider") is not null, Startup, "the street at play");
        Assert.NotNull(Find(state, "FireButton"));
        game.WaitForFrames(state.GetProperty("frame").GetInt64() + 20);
        Shot(game, "mission-street");

        Hold("Escape");
        state = game.WaitSettled(s => TimeScale(s) == 0 && Find(s, "InfoPanel") is not null, Startup, "the pause menu");
        Assert.Equal("Resume", Text(state, "PlayButton"));
        Assert.Equal("Paused", Text(state, "InfoTitle"));
        Hold("Escape");
        game.WaitForState(s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null, Reaction, "the mission resumed");

        state = WaitForFailure(game);
        Assert.Equal("A target escaped", Text(state, "FailReasonText"));
        Shot(game, "mission-failed-english");
        Click(Find(state, "FailMissions")!.Value);
        game.WaitForState(s => Scene(s) == "MissionScreen", Reaction, "the mission screen");
    }

    [WindowFact]
    public void In_spanish_the_failure_panel_reads_the_mission_and_the_reason_in_spanish()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        Click(Find(state, "LanguageDropdown")!.Value);
        state = game.WaitSettled(s => Find(s, "LanguageDropdown.Option1") is not null, Startup, "the open language list");
        Click(Find(state, "LanguageDropdown.Option1")!.Value);
        game.WaitSettled(s => Text(s, "PlayButton") == "Jugar", Startup, "the menu in Spanish");
        state = StartFirstMission(game);
        Assert.Equal("Primer contrato", Text(state, "MainHeader"), ignoreCase: true);
        Click(Find(state, "PlayButton")!.Value);
        game.WaitSettled(s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null, Startup, "the street at play");
        state = WaitForFailure(game);
        Assert.Equal("Un objetivo ha escapado", Text(state, "FailReasonText"));
        Assert.Equal("Misión fallida", Text(state, "FailTitle"), ignoreCase: true);
        Shot(game, "mission-failed-spanish");
    }

    static float TimeScale(JsonElement s) => s.GetProperty("timeScale").GetSingle();

    JsonElement StartFirstMission(GameProcess game)
    {
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        Click(Find(state, "PlayButton")!.Value);
        state = game.WaitSettled(s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, Startup, "the arsenal");
        Click(Find(state, "MissionsButton")!.Value);
        state = game.WaitSettled(s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, Startup, "the mission screen");
        Click(Find(state, "StartButton")!.Value);
        return game.WaitSettled(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Text(s, "MainHeader") is { Length: > 0 }, Startup, "the briefing");
    }

    static JsonElement WaitForFailure(GameProcess game) =>
        game.WaitForState(s => Find(s, "FailedPanel") is not null && Find(s, "FailRetry") is not null, Escape, "the failure panel");

    // A busy machine can run the game at a few frames a second: hold keys long enough for a frame to see them.
    void Hold(string key) => display.XDoTool($"keydown {key} sleep 0.35 keyup {key} sleep 0.1");

    void Shot(GameProcess game, string name) => game.Shot(display, name, (1280, 720), minColours: 500, framesAfter: 5);

    // held longer than the other tests' clicks, for the same busy machine as the keys
    void Click(JsonElement widget) => display.Click(widget, move: 0.15, hold: 0.2, after: 0.1);
}
