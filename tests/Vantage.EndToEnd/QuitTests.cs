using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// Quitting the real window, by its close button and by the menu's Quit: the game must end cleanly with the
/// campaign progress (saved when the persistent root is destroyed) and the settings in the store.
/// </summary>
public sealed class QuitTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowTheory]
    [InlineData("window close")]
    [InlineData("quit button")]
    public void Quitting_stores_the_campaign_progress_and_the_settings(string how)
    {
        // One mission done, stored in the short form of a tree that had only that mission: the save at quit
        // writes the whole tree, so its shape shows that the save ran.
        using var game = GameProcess.StartWithStore(display.Display,
            """{"Version":"1", "Int":{}, "Float":{}, "String":{"LevelSaveData":"{\"Cities\":[ {\"MissionGroups\":[ {\"Missions\":[ \"true\" ]} ]} ]}"}}""");

        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        state = game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option1") is not null, Startup, "the open language list");
        state = game.PressWidget(display, "LanguageDropdown.Option1", s => Text(s, "PlayButton") == "Jugar", Startup, "the menu in Spanish");

        if (how == "window close") Assert.Equal(1, WindowClose.Request(display.Display, "Vantage"));
        else
        {
            game.PressWidget(display, "QuitButton", s => Find(s, "QuitYesButton") is not null, Startup, "the quit question");
            game.PressWidget(display, "QuitYesButton", _ => false, Reaction, "the game closed");
        }
        Assert.Equal(0, game.WaitForExit(Reaction));

        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        var root = store.RootElement;
        Assert.Equal("1", root.GetProperty("Int").GetProperty("Language").GetString());
        using var progress = JsonDocument.Parse(root.GetProperty("String").GetProperty("LevelSaveData").GetString()!);
        var flags = progress.RootElement.GetProperty("Cities").EnumerateArray()
            .SelectMany(c => c.GetProperty("MissionGroups").EnumerateArray())
            .SelectMany(g => g.GetProperty("Missions").EnumerateArray())
            .Select(f => f.GetString()).ToArray();
        Assert.True(flags.Length > 1, $"the progress was not saved at quit: {flags.Length} flags");
        Assert.Equal("true", flags[0]);
        Assert.All(flags[1..], f => Assert.Equal("false", f));
    }

    [WindowFact]
    public void A_run_that_throws_in_a_frame_closes_with_one_line_leaves_a_report_and_the_next_start_says_where()
    {
        using var crashed = GameProcess.Start(display.Display, "--throw-in-frame", "30");
        Assert.Equal(70, crashed.WaitForExit(Startup));
        // with the data folder chosen, the state folder is inside it
        var crashes = Path.Combine(crashed.DataFolder, "state", "crashes");
        var report = Assert.Single(Directory.GetFiles(crashes, "crash-*.txt"));
        var line = Assert.Single(crashed.Errors.Split('\n'), l => l.StartsWith("Vantage stopped", StringComparison.Ordinal));
        Assert.Contains(report, line);
        var text = File.ReadAllText(report);
        // thirty frames are half a second on a quiet machine and several on a busy one: the splash or the menu
        Assert.True(text.Contains("scene: Splash", StringComparison.Ordinal) || text.Contains("scene: MainMenu", StringComparison.Ordinal), text);
        foreach (var part in new[] { "Thrown on purpose in frame 30", "time: ", "version: ", "--throw-in-frame 30",
                                     "at Vantage.Desktop.GameHost.Run", "log lines:", "First frame drawn" })
            Assert.Contains(part, text);

        using var next = GameProcess.Start(display.Display, new Dictionary<string, string> { ["VANTAGE_DATA_DIR"] = crashed.DataFolder });
        next.WaitSettled(s => Scene(s) == "MainMenu" && Text(s, "NoticeText") is { } notice && notice.Contains(report, StringComparison.Ordinal),
            Startup, "the main menu telling where the last run's report is");
        Assert.False(File.Exists(Path.Combine(crashes, "last-run"))); // told once
        Assert.Equal(0, next.Stop(Reaction));
    }
}
