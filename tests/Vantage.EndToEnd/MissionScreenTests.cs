using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The mission selection in the real window: through the arsenal to the screen, to the second city and back,
/// a district picked on the map, the alerts, missions stepped with the keys and one started with a click.
/// Widgets are found by name in the state file; the pictures are kept.
/// </summary>
public sealed class MissionScreenTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void Browse_cities_pick_a_district_see_both_alerts_step_through_missions_and_start_one()
    {
        using var game = GameProcess.Start(display.Display);
        var state = OpenMissionScreen(game);
        Assert.Equal("Corvane", Text(state, "CitySelect"));
        Assert.Equal("First Contract", Text(state, "LevelHeader"));
        Assert.Equal("1/5", Text(state, "LevelNumberText"));
        Shot(game, "missions-english");

        // To the second city and back: its map says coming soon and the mission panel goes.
        state = game.PressWidget(display, "CityNext", s => Text(s, "CitySelect") == "Velmora" && Find(s, "Soon") is not null && Maps(s) == 1, Startup, "Velmora's map");
        Assert.Null(Find(state, "StartButton"));
        Shot(game, "missions-map-velmora");
        state = game.PressWidget(display, "CityBack", s => Text(s, "CitySelect") == "Corvane" && Find(s, "Soon") is null && Maps(s) == 1, Startup, "Corvane's map");
        Shot(game, "missions-map-corvane");

        // Old Town on the map: its first mission needs a tier 2 weapon, so the start opens the tier alert.
        state = game.PressWidget(display, "MapGroup2", s => Text(s, "LevelHeader") == "Cathedral Square", Startup, "the Old Town's first mission");
        state = game.PressWidget(display, "StartButton", s => Find(s, "TierAlertPlay") is not null, Startup, "the tier alert");
        Assert.Equal("2", Text(state, "TextTier"));
        Shot(game, "missions-tier-alert");
        state = game.PressWidget(display, "TierAlertPopupClose", s => Find(s, "TierAlertPlay") is null, Startup, "the tier alert closed");
        state = game.PressWidget(display, "DamageRecommendedBtn", s => Find(s, "DamageAlertPlay") is not null, Startup, "the damage alert");
        Shot(game, "missions-damage-alert");
        state = game.PressWidget(display, "DamageAlertPopupClose", s => Find(s, "DamageAlertPlay") is null, Startup, "the damage alert closed");

        // Back to the harbour; Right opens the second mission (locked), Left returns to the first.
        state = game.PressWidget(display, "MapGroup1", s => Text(s, "LevelHeader") == "First Contract", Startup, "the harbour's first mission");
        game.Press(display, "Right");
        state = game.WaitSettled(s => Text(s, "LevelNumberText") == "2/5", Startup, "the second mission");
        Assert.False(Find(state, "StartButton")!.Value.GetProperty("interactable").GetBoolean());
        game.Press(display, "Left");
        state = game.WaitSettled(s => Text(s, "LevelNumberText") == "1/5" && Find(s, "StartButton")!.Value.GetProperty("interactable").GetBoolean(), Startup, "the first mission again");

        state = game.PressWidget(display, "StartButton", s => Scene(s) == "PlayScene", Reaction, "the play scene");
        Assert.Equal(0, game.Stop(Reaction));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        Assert.Equal("4", store.RootElement.GetProperty("Int").GetProperty("UserEnergy").GetString());
    }

    [WindowFact]
    public void In_russian_and_a_4_to_3_window_the_screen_fits_and_shift_arrows_change_the_city()
    {
        using var game = GameProcess.Start(display.Display);
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        state = game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option3") is not null, Startup, "the open language list");
        game.PressWidget(display, "LanguageDropdown.Option3", s => Text(s, "PlayButton") == "Играть", Startup, "the menu in Russian");
        display.XDoTool("search --sync --name Vantage windowsize --sync 960 720");
        game.WaitForState(s => s.GetProperty("window").GetProperty("width").GetSingle() == 960, Reaction, "a 4:3 window");

        state = OpenMissionScreen(game);
        Assert.Equal("Начать", Text(state, "StartButton"));
        // Everything the player reads stays inside the window.
        foreach (var name in new[] { "LevelNext", "StartButton", "CityNext", "MapGroup3", "EnergyButton", "BackButton" })
        {
            var r = Find(state, name)!.Value.GetProperty("rect");
            Assert.True(r.GetProperty("x").GetSingle() >= 0 && r.GetProperty("x").GetSingle() + r.GetProperty("width").GetSingle() <= 960, $"{name} leaves the window");
        }
        Shot(game, "missions-russian-4x3", 960);

        display.XDoTool("keydown Shift_L");
        try
        {
            game.WaitForState(s => s.GetProperty("input").GetProperty("keys").EnumerateArray().Any(k => k.GetString() == "LeftShift"), Reaction, "Shift held");
            game.Press(display, "Right");
        }
        finally { display.XDoTool("keyup Shift_L"); }
        state = game.WaitSettled(s => Text(s, "CitySelect") == "Velmora" && Maps(s) == 1, Startup, "the second city");
        Shot(game, "missions-velmora-russian-4x3", 960);
        game.Press(display, "Escape");
        game.WaitForState(s => Scene(s) == "WeaponScreen", Reaction, "the arsenal");
    }

    // The map copies on show: one once a slide has ended.
    static int Maps(JsonElement s) => s.GetProperty("widgets").EnumerateArray().Count(w => w.GetProperty("name").GetString() == "MapPicture");

    JsonElement OpenMissionScreen(GameProcess game)
    {
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        state = game.PressWidget(display, "PlayButton", s => Scene(s) == "WeaponScreen" && Find(s, "MissionsButton") is not null, Startup, "the arsenal");
        return game.PressWidget(display, "MissionsButton", s => Scene(s) == "MissionScreen" && Find(s, "StartButton") is not null, Startup, "the mission screen");
    }

    void Shot(GameProcess game, string name, int width = 1280) => game.Shot(display, name, (width, 720), minColours: 500, framesAfter: 5);
}
