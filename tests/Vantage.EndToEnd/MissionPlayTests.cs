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
        state = WaitSettled(game, s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null && Find(s, "ZoomSlider") is not null, "the street at play");
        Assert.NotNull(Find(state, "FireButton"));
        game.WaitForFrames(state.GetProperty("frame").GetInt64() + 20);
        Shot(game, "mission-street");

        Hold("Escape");
        state = WaitSettled(game, s => TimeScale(s) == 0 && Find(s, "InfoPanel") is not null, "the pause menu");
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
        var state = WaitSettled(game, s => Scene(s) == "MainMenu", "the main menu");
        Click(Find(state, "LanguageDropdown")!.Value);
        state = WaitSettled(game, s => Find(s, "LanguageDropdown.Option1") is not null, "the open language list");
        Click(Find(state, "LanguageDropdown.Option1")!.Value);
        WaitSettled(game, s => Text(s, "PlayButton") == "Jugar", "the menu in Spanish");
        state = StartFirstMission(game);
        Assert.Equal("Primer contrato", Text(state, "MainHeader"), ignoreCase: true);
        Click(Find(state, "PlayButton")!.Value);
        WaitSettled(game, s => TimeScale(s) == 1 && Find(s, "InfoPanel") is null, "the street at play");
        state = WaitForFailure(game);
        Assert.Equal("Un objetivo ha escapado", Text(state, "FailReasonText"));
        Assert.Equal("Misión fallida", Text(state, "FailTitle"), ignoreCase: true);
        Shot(game, "mission-failed-spanish");
    }

    static float TimeScale(JsonElement s) => s.GetProperty("timeScale").GetSingle();

    JsonElement StartFirstMission(GameProcess game)
    {
        var state = WaitSettled(game, s => Scene(s) == "MainMenu", "the main menu");
        Click(Find(state, "PlayButton")!.Value);
        state = WaitSettled(game, s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, "the arsenal");
        Click(Find(state, "MissionsButton")!.Value);
        state = WaitSettled(game, s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, "the mission screen");
        Click(Find(state, "StartButton")!.Value);
        return WaitSettled(game, s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null && Text(s, "MainHeader") is { Length: > 0 }, "the briefing");
    }

    static JsonElement WaitForFailure(GameProcess game) =>
        game.WaitForState(s => Find(s, "FailedPanel") is not null && Find(s, "FailRetry") is not null, Escape, "the failure panel");

    // A busy machine can run the game at a few frames a second: hold keys long enough for a frame to see them.
    void Hold(string key) => display.XDoTool($"keydown {key} sleep 0.35 keyup {key} sleep 0.1");

    static JsonElement WaitSettled(GameProcess game, Func<JsonElement, bool> condition, string what)
    {
        string last = "";
        long lastFrame = -1;
        return game.WaitForState(s =>
        {
            if (!condition(s)) return false;
            long frame = s.GetProperty("frame").GetInt64();
            if (frame == lastFrame) return false;
            var layout = string.Join(";", s.GetProperty("widgets").EnumerateArray().Select(w => w.GetProperty("name").GetString() + w.GetProperty("rect").GetRawText()));
            bool same = layout == last;
            (last, lastFrame) = (layout, frame);
            return same;
        }, Startup, what);
    }

    void Shot(GameProcess game, string name)
    {
        var path = game.CaptureScreenshot(display, name);
        var png = Png.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(stopAt: 500) >= 500, $"only {png.DistinctColours()} colours in {path}");
        game.WaitForFrames(game.WaitForFrames(0).GetProperty("frame").GetInt64() + 5);
    }

    void Click(JsonElement widget)
    {
        var (x, y) = Center(widget.GetProperty("rect"));
        display.XDoTool($"mousemove {x} {y} sleep 0.15 mousedown 1 sleep 0.2 mouseup 1 sleep 0.1");
    }
}
