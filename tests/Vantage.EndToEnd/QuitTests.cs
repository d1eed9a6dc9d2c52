using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// Quitting the real window, by its close button and by the menu's Quit: the game must end cleanly with the
/// campaign progress (saved when the persistent root is destroyed) and the settings in the store.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuitTests(VirtualDisplay display)
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowTheory]
    [InlineData("window close")]
    [InlineData("quit button")]
    public void Quitting_stores_the_campaign_progress_and_the_settings(string how)
    {
        var data = Directory.CreateTempSubdirectory("vantage-e2e-data-").FullName;
        try
        {
            // One mission done, stored in the short form of a tree that had only that mission: the save at quit
            // writes the whole tree, so its shape shows that the save ran.
            File.WriteAllText(Path.Combine(data, "store.json"),
                """{"Version":"1", "Int":{}, "Float":{}, "String":{"LevelSaveData":"{\"Cities\":[ {\"MissionGroups\":[ {\"Missions\":[ \"true\" ]} ]} ]}"}}""");
            using var game = GameProcess.Start(display.Display, new Dictionary<string, string> { ["VANTAGE_DATA_DIR"] = data });

            var state = WaitSettled(game, s => Scene(s) == "MainMenu", "the main menu");
            Click(Find(state, "LanguageDropdown")!.Value);
            state = WaitSettled(game, s => Find(s, "LanguageDropdown.Option1") is not null, "the open language list");
            Click(Find(state, "LanguageDropdown.Option1")!.Value);
            state = WaitSettled(game, s => Text(s, "PlayButton") == "Jugar", "the menu in Spanish");

            if (how == "window close") Assert.Equal(1, WindowClose.Request(display.Display, "Vantage"));
            else
            {
                Click(Find(state, "QuitButton")!.Value);
                state = WaitSettled(game, s => Find(s, "QuitYesButton") is not null, "the quit question");
                Click(Find(state, "QuitYesButton")!.Value);
            }
            Assert.Equal(0, game.WaitForExit(Reaction));

            using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json")));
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
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Waits for a state, then for the screen to stop moving (the same widget rectangles twice running).</summary>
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

    void Click(JsonElement widget)
    {
        var (x, y) = Center(widget.GetProperty("rect"));
        display.XDoTool($"mousemove {x} {y} sleep 0.08 mousedown 1 sleep 0.08 mouseup 1 sleep 0.08");
    }
}
