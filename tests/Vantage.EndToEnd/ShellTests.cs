using System.Globalization;
using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The game from its first frame in the real window: splash, main menu, settings, language, the energy popup
/// and a simulated video watched to the end, all with real pointer and key events. Widgets are found by name in
/// the state file; every step waits for what the game reports. The store file is read once the game has quit.
/// </summary>
public sealed class ShellTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void From_the_splash_through_settings_language_and_a_rewarded_video_the_choices_reach_the_store()
    {
        using var game = GameProcess.Start(display.Display);

        game.WaitForState(s => Scene(s) == "Splash" && Find(s, "SplashLoading") is not null, Startup, "the splash");
        Shot(game, "shell-splash");

        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        Assert.Equal("Play", Text(state, "PlayButton"));
        Assert.Equal("15", Text(state, "DiamondText"));
        Assert.Equal("1000", Text(state, "CoinText"));
        Shot(game, "shell-menu-english");

        // Settings: drag the music handle to about a third of its travel.
        game.PressWidget(display, "SettingsButton", s => Find(s, "MusicSlider") is not null, Startup, "the settings popup");
        // the handle is dragged from where it rests once the popup has popped in
        state = game.WaitSettled(s => Find(s, "MusicSlider") is not null, Startup, "the settings popup at rest");
        Shot(game, "shell-settings");
        var slider = Find(state, "MusicSlider")!.Value;
        var (hx, hy) = Center(slider.GetProperty("handle"));
        var track = slider.GetProperty("rect");
        float handleWidth = slider.GetProperty("handle").GetProperty("width").GetSingle();
        int tx = (int)MathF.Round(track.GetProperty("x").GetSingle() + handleWidth / 2 + (track.GetProperty("width").GetSingle() - handleWidth) * 0.3f);
        game.Drag(display, state, (hx, hy), ((hx + tx) / 2, hy), (tx, hy));
        state = game.WaitForState(s => Find(s, "MusicSlider") is { } m && MathF.Abs(m.GetProperty("value").GetSingle() - 0.3f) < 0.03f,
            Reaction, "the music slider at 0.3");
        float music = Find(state, "MusicSlider")!.Value.GetProperty("value").GetSingle();
        Assert.Equal($"{(int)MathF.Round(music * 100)}%", Text(state, "MusicPercent"));
        state = game.PressWidget(display, "SettingsPopupClose", s => Find(s, "MusicSlider") is null, Startup, "the settings popup closed");

        // The language: Español from the menu's dropdown relabels the menu.
        state = game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option1") is not null, Startup, "the open language list");
        state = game.PressWidget(display, "LanguageDropdown.Option1", s => Text(s, "PlayButton") == "Jugar", Startup, "the menu in Spanish");
        Assert.Equal("Español", Text(state, "LanguageDropdown"));
        Shot(game, "shell-menu-spanish");

        // Two energy spent with the test key, then one back from a video watched to the end.
        game.Press(display, "F8");
        game.WaitForState(s => Text(s, "EnergyCount") == "4/5", Reaction, "energy 4");
        game.Press(display, "F8");
        state = game.WaitSettled(s => Text(s, "EnergyCount") == "3/5" && Find(s, "EnergyTimer") is not null, Startup, "energy 3 with the refill timer");
        state = game.PressWidget(display, "EnergyButton", s => Find(s, "WatchVideoButton") is not null, Startup, "the energy popup");
        Shot(game, "shell-energy-popup");
        state = game.PressWidget(display, "WatchVideoButton", s => Find(s, "AdCloseButton") is not null, Reaction, "the video card");
        Shot(game, "shell-video");
        // Five seconds of video; skipping is offered until then.
        state = game.WaitForState(s => Text(s, "EnergyCount") == "4/5" && Text(s, "AdCloseButton") == "Cerrar", TimeSpan.FromSeconds(30), "the video watched");
        Shot(game, "shell-video-watched");
        state = game.PressWidget(display, "AdCloseButton", s => Find(s, "AdCloseButton") is null, Startup, "the card closed");
        Assert.NotNull(Find(state, "WatchVideoButton")); // the popup stays open under the card
        state = game.PressWidget(display, "EnergyPopupClose", s => Find(s, "WatchVideoButton") is null, Startup, "the energy popup closed");

        // The exchange popup, for its picture.
        state = game.PressWidget(display, "GetCoinsButton", s => Find(s, "DiamondField") is not null, Startup, "the exchange popup");
        Shot(game, "shell-exchange-popup");

        Assert.Equal(0, game.Stop(Reaction));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        var root = store.RootElement;
        Assert.Equal(music, float.Parse(root.GetProperty("Float").GetProperty("MusicVolume").GetString()!, CultureInfo.InvariantCulture), 3);
        Assert.Equal("1", root.GetProperty("Int").GetProperty("Language").GetString());
        Assert.Equal("4", root.GetProperty("Int").GetProperty("UserEnergy").GetString());
        Assert.Equal("0", root.GetProperty("Int").GetProperty("ADValue").GetString());
    }

    [WindowFact]
    public void With_ads_switched_off_the_video_cannot_be_asked_for_and_quit_closes_the_window()
    {
        using var game = GameProcess.Start(display.Display, "--no-ads");
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        game.Press(display, "F8");
        state = game.WaitSettled(s => Text(s, "EnergyCount") == "4/5", Startup, "energy 4");
        state = game.PressWidget(display, "EnergyButton", s => Find(s, "WatchVideoButton") is not null, Startup, "the energy popup");
        Assert.False(Find(state, "WatchVideoButton")!.Value.GetProperty("interactable").GetBoolean());
        state = game.PressWidget(display, "EnergyPopupClose", s => Find(s, "WatchVideoButton") is null, Startup, "the energy popup closed");

        // The menu's quit button asks first; Escape puts the question away; yes closes the window.
        state = game.PressWidget(display, "QuitButton", s => Find(s, "QuitYesButton") is not null, Startup, "the quit question");
        game.Press(display, "Escape");
        state = game.WaitSettled(s => Find(s, "QuitYesButton") is null, Startup, "the quit question put away");
        Assert.False(game.HasExited);
        state = game.PressWidget(display, "QuitButton", s => Find(s, "QuitYesButton") is not null, Startup, "the quit question again");
        game.PressWidget(display, "QuitYesButton", _ => false, Reaction, "the game closed");
        Assert.Equal(0, game.WaitForExit(Reaction));
        Assert.Contains("Ads: interstitial load requested", game.Errors);
    }

    void Shot(GameProcess game, string name) => game.Shot(display, name, (1280, 720), minColours: 500);
}
