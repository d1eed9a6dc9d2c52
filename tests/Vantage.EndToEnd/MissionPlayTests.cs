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
public sealed class MissionPlayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);
    // The first target walks some seventy metres before it gets away: the one escape waited for in real time.
    static readonly TimeSpan Escape = TimeSpan.FromSeconds(240);

    [WindowFact]
    public void The_first_mission_briefs_freezes_plays_pauses_resumes_and_fails_when_its_target_escapes()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        var state = StartFirstMission(game, display);
        Assert.Equal("First Contract", Text(state, "MainHeader"));
        Assert.Contains("red jacket", Text(state, "SumText"));
        Assert.StartsWith("The Salt Syndicate", Text(state, "DescriptionText"));
        Assert.Equal("Play", Text(state, "PlayButton"));
        state = game.WaitForState(s => TimeScale(s) == 0, Reaction, "the freeze behind the briefing");
        Shot(game, display, "mission-briefing");

        state = game.PressWidget(display, "PlayButton", s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null && Find(s, "ZoomSlider") is not null, Startup, "the street at play");
        Assert.NotNull(Find(state, "FireButton"));
        game.WaitForFrames(state.GetProperty("frame").GetInt64() + 20);
        Shot(game, display, "mission-street");

        game.Press(display, "Escape");
        state = game.WaitSettled(s => TimeScale(s) == 0 && Find(s, "InfoPanel") is not null, Startup, "the pause menu");
        Assert.Equal("Resume", Text(state, "PlayButton"));
        Assert.Equal("Paused", Text(state, "InfoTitle"));
        game.Press(display, "Escape");
        game.WaitForState(s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null, Reaction, "the mission resumed");

        state = WaitForFailure(game, Escape);
        Assert.Equal("A target escaped", Text(state, "FailReasonText"));
        Shot(game, display, "mission-failed-english");
        game.PressWidget(display, "FailMissions", s => Scene(s) == "MissionScreen", Reaction, "the mission screen");
    }

    internal static float TimeScale(JsonElement s) => s.GetProperty("timeScale").GetSingle();

    internal static JsonElement StartFirstMission(GameProcess game, VirtualDisplay display)
    {
        game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        game.PressWidget(display, "PlayButton", s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, Startup, "the arsenal");
        game.PressWidget(display, "MissionsButton", s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, Startup, "the mission screen");
        game.PressWidget(display, "StartButton", s => Scene(s) == "PlayScene", Startup, "the play scene");
        return game.WaitSettled(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Text(s, "MainHeader") is { Length: > 0 }, Startup, "the briefing");
    }

    internal static JsonElement WaitForFailure(GameProcess game, TimeSpan within) =>
        game.WaitForState(s => Find(s, "FailedPanel") is not null && Find(s, "FailRetry") is not null, within, "the failure panel");

    internal static void Shot(GameProcess game, VirtualDisplay display, string name) => game.Shot(display, name, (1280, 720), minColours: 500, framesAfter: 5);
}

/// <summary>
/// The same failure in Spanish, its escape reached with the game's clock running four times as fast (a
/// development option): the panel and its reason read in Spanish.
/// </summary>
public sealed class SpanishMissionPlayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void In_spanish_the_failure_panel_reads_the_mission_and_the_reason_in_spanish()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads", "--game-speed", "4");
        game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option1") is not null, Startup, "the open language list");
        game.PressWidget(display, "LanguageDropdown.Option1", s => Text(s, "PlayButton") == "Jugar", Startup, "the menu in Spanish");
        var state = MissionPlayTests.StartFirstMission(game, display);
        Assert.Equal("Primer contrato", Text(state, "MainHeader"), ignoreCase: true);
        game.PressWidget(display, "PlayButton", s => MissionPlayTests.TimeScale(s) == 1 && Find(s, "InfoPanel") is null, Startup, "the street at play");
        state = MissionPlayTests.WaitForFailure(game, TimeSpan.FromSeconds(120));
        Assert.Equal("Un objetivo ha escapado", Text(state, "FailReasonText"));
        Assert.Equal("Misión fallida", Text(state, "FailTitle"), ignoreCase: true);
        MissionPlayTests.Shot(game, display, "mission-failed-spanish");
    }
}
