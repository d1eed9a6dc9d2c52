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
}
