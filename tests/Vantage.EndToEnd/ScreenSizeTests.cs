using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>A small laptop screen, smaller than the window the other tests force.</summary>
public sealed class SmallScreen() : VirtualDisplay(1024, 600);

/// <summary>A 1440p monitor.</summary>
public sealed class LargeScreen() : VirtualDisplay(2560, 1440);

/// <summary>
/// The menus on a small and a large screen, the window at the size the game picks for itself: it opens inside
/// the screen, Escape closes the open list and each popup, the menu's and the settings' language lists stay in
/// step, the keyboard works the settings, and the energy popup filled while open offers nothing. Screenshots of the menu
/// at 4:3, 16:9 and 21:9 and of each popup in German and Russian are kept.
/// </summary>
public sealed class SmallScreenTests(SmallScreen screen) : IClassFixture<SmallScreen>
{
    [WindowFact]
    public void At_its_own_size_the_window_fits_and_the_menus_answer_Escape_keys_and_languages() =>
        ScreenSizeTests.Run(screen, ScreenSizeTests.German, ScreenSizeTests.Russian, small: true);
}

/// <summary>The same on a 1440p screen, with the language order the other way round.</summary>
public sealed class LargeScreenTests(LargeScreen screen) : IClassFixture<LargeScreen>
{
    [WindowFact]
    public void At_its_own_size_the_window_fits_and_the_menus_answer_Escape_keys_and_languages() =>
        ScreenSizeTests.Run(screen, ScreenSizeTests.Russian, ScreenSizeTests.German, small: false);
}

static class ScreenSizeTests
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    // the dropdowns' order of languages, with words from each the test expects to see
    static readonly string[] LanguageNames = ["English", "Español", "Deutsch", "Русский"];
    static readonly string[] PlayWord = ["Play", "Jugar", "Spielen", "Играть"];
    static readonly string[] EnergyFullWord = ["Energy full", "Energía completa", "Energie voll", "Энергия заполнена"];
    public const int German = 2, Russian = 3;

    /// <summary><paramref name="first"/>: the language picked in the menu; <paramref name="second"/>: the one then picked in the settings.</summary>
    public static void Run(VirtualDisplay screen, int first, int second, bool small)
    {
        using var game = GameProcess.StartAtOwnSize(screen.Display);
        var s = game.WaitSettled(st => Scene(st) == "MainMenu" && Text(st, "PlayButton") == "Play", Startup, "the main menu");

        // 16:9, all of it on the screen: at 80 % of a large screen, centred; on the small one as large as fits
        // with a window frame (32 px of title bar, 8 px borders), so its text stays readable
        var (x, y, w, h) = Window(s);
        var expect = small ? (14, 32, 995, 559) : ((screen.Width - 2048) / 2, (screen.Height - 1152) / 2, 2048, 1152);
        Assert.Equal(expect, (x, y, w, h));
        Assert.True(x >= 0 && y >= 0 && x + w <= screen.Width && y + h <= screen.Height, $"window {x},{y} {w}x{h} off a {screen.Width}x{screen.Height} screen");
        Assert.Equal((screen.Width, screen.Height), (s.GetProperty("monitor").GetProperty("width").GetInt32(), s.GetProperty("monitor").GetProperty("height").GetInt32()));
        AssertButtonsInside(s);
        Shot(game, screen, $"menu-16x9-{w}x{h}", w, h);

        // Escape closes the menu's open list and nothing else
        s = game.PressWidget(screen, "LanguageDropdown", st => Find(st, $"LanguageDropdown.Option{first}") is not null, Reaction, "the menu's language list");
        game.Press(screen, "Escape");
        s = game.WaitSettled(st => Find(st, $"LanguageDropdown.Option{first}") is null, Reaction, "the list closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));
        s = game.PressWidget(screen, "LanguageDropdown", st => Find(st, $"LanguageDropdown.Option{first}") is not null, Reaction, "the language list again");
        s = game.PressWidget(screen, $"LanguageDropdown.Option{first}", st => Text(st, "PlayButton") == PlayWord[first], Reaction, $"the menu in {LanguageNames[first]}");

        // the settings' list shows what the menu chose
        s = game.PressWidget(screen, "SettingsButton", st => Find(st, "MusicSlider") is not null, Reaction, "the settings popup");
        Assert.Equal(LanguageNames[first], Text(s, "SettingsLanguageDropdown"));
        // the small run works the settings from the keyboard and keeps their pictures; the large one, drawn
        // at a third of the frame rate, uses the pointer
        bool keyboard = small;
        if (keyboard) Shot(game, screen, $"settings-{Code(first)}-{w}x{h}", w, h);
        if (keyboard) PickLanguageByKeyboard(game, screen, s, first, second);
        else
        {
            game.PressWidget(screen, "SettingsLanguageDropdown", st => Find(st, $"SettingsLanguageDropdown.Option{second}") is not null, Reaction, "the settings' list open");
            game.PressWidget(screen, $"SettingsLanguageDropdown.Option{second}", st => Text(st, "SettingsLanguageDropdown") == LanguageNames[second], Reaction, $"{LanguageNames[second]} picked");
        }
        // the menu's own list, under the popup, follows
        s = game.WaitSettled(st => Text(st, "PlayButton") == PlayWord[second] && Text(st, "LanguageDropdown") == LanguageNames[second]
            && Find(st, "SettingsLanguageDropdown") is { } d && !d.GetProperty("open").GetBoolean(), Reaction, $"both lists on {LanguageNames[second]}");
        Assert.Equal(LanguageNames[second], Text(s, "SettingsLanguageDropdown"));
        if (keyboard) Shot(game, screen, $"settings-{Code(second)}-{w}x{h}", w, h);

        // Escape: first the open list, then the popup, never the quit question
        game.PressWidget(screen, "SettingsLanguageDropdown", st => Find(st, "SettingsLanguageDropdown") is { } d && d.GetProperty("open").GetBoolean(), Reaction, "the settings' list open by click");
        game.Press(screen, "Escape");
        s = game.WaitSettled(st => Find(st, "SettingsLanguageDropdown") is { } d && !d.GetProperty("open").GetBoolean(), Reaction, "the list closed, the popup kept");
        game.Press(screen, "Escape");
        s = game.WaitSettled(st => Find(st, "MusicSlider") is null, Reaction, "the settings popup closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));

        // the energy popup opens below full; a video watched fills the energy while it is open, and it follows:
        // says so, offers neither a refill nor a video, counts nothing down
        game.Press(screen, "F8"); // the test key spends one
        s = game.WaitSettled(st => Text(st, "EnergyCount") == "4/5", Reaction, "energy 4");
        s = game.PressWidget(screen, "EnergyButton", st => Find(st, "WatchVideoButton") is not null, Reaction, "the energy popup");
        Assert.NotNull(Find(s, "EnergyPopupTimer"));
        game.PressWidget(screen, "WatchVideoButton", st => Text(st, "EnergyCount") == "5/5" && Find(st, "AdCloseButton") is not null, TimeSpan.FromSeconds(30), "the video watched");
        if (keyboard) game.Press(screen, "Escape"); // the card goes, the popup stays
        else
        {
            // the keyboard's one turn in the large run: Tab finds the card's close button, Enter presses it
            game.Press(screen, "Tab");
            game.WaitForState(st => KeyboardFocus(st) == "AdCloseButton", Reaction, "Tab to the card's close button");
            game.Press(screen, "Return", "Enter");
        }
        s = game.WaitSettled(st => Find(st, "AdCloseButton") is null, Reaction, "the video card closed");
        Assert.Equal("5/5", Text(s, "EnergyCount"));
        Assert.Equal(EnergyFullWord[second], Text(s, "NextCaption"));
        Assert.False(Find(s, "WatchVideoButton")!.Value.GetProperty("interactable").GetBoolean());
        Assert.False(Find(s, "BuyEnergyButton")!.Value.GetProperty("interactable").GetBoolean());
        Assert.Null(Find(s, "EnergyPopupTimer"));
        Shot(game, screen, $"energy-{Code(second)}-{w}x{h}", w, h);
        game.Press(screen, "Escape");
        s = game.WaitSettled(st => Find(st, "WatchVideoButton") is null, Reaction, "the energy popup closed by Escape");

        s = game.PressWidget(screen, "GetCoinsButton", st => Find(st, "DiamondField") is not null, Reaction, "the exchange popup");
        Shot(game, screen, $"exchange-{Code(second)}-{w}x{h}", w, h);
        game.Press(screen, "Escape");
        s = game.WaitSettled(st => Find(st, "DiamondField") is null, Reaction, "the exchange popup closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));

        // other shapes of window on the small screen: 4:3 and 21:9, still every button inside
        if (small)
            foreach (var (name, sw, sh) in new[] { ("4x3", 800, 600), ("21x9", 1008, 432) })
            {
                screen.XDoTool($"search --sync --name ^Vantage$ windowmove --sync 0 0 windowsize --sync {sw} {sh}");
                s = game.WaitSettled(st => Window(st) is (_, _, var ww, var wh) && (ww, wh) == (sw, sh), Reaction, $"the window at {sw}x{sh}");
                AssertButtonsInside(s);
                Shot(game, screen, $"menu-{name}-{sw}x{sh}", sw, sh);
            }

        Assert.Equal(0, game.Stop(Reaction));
    }

    /// <summary>Tab into the settings, Space flips the blood switch, Down to the language list, Space opens it, an arrow and Enter pick.</summary>
    static void PickLanguageByKeyboard(GameProcess game, VirtualDisplay screen, JsonElement s, int first, int second)
    {
        string arrow = second > first ? "Down" : "Up";
        float blood = Find(s, "BloodSlider")!.Value.GetProperty("value").GetSingle();
        foreach (var focus in new[] { "SettingsPopupClose", "MusicSlider", "EffectsSlider", "BloodSlider" })
        {
            game.Press(screen, "Tab");
            game.WaitForState(st => KeyboardFocus(st) == focus, Reaction, $"Tab to {focus}");
        }
        game.Press(screen, "space");
        game.WaitForState(st => Find(st, "BloodSlider")!.Value.GetProperty("value").GetSingle() == 1f - blood, Reaction, "the blood switch flipped");
        foreach (var focus in new[] { "FullScreenSlider", "SettingsLanguageDropdown" })
        {
            game.Press(screen, "Down");
            game.WaitForState(st => KeyboardFocus(st) == focus, Reaction, $"Down to {focus}");
        }
        game.Press(screen, "space");
        game.WaitForState(st => Find(st, "SettingsLanguageDropdown") is { } d && d.GetProperty("open").GetBoolean()
            && KeyboardFocus(st) == $"SettingsLanguageDropdown.Option{first}", Reaction, "the settings' list open on the chosen language");
        game.Press(screen, arrow);
        game.WaitForState(st => KeyboardFocus(st) == $"SettingsLanguageDropdown.Option{second}", Reaction, $"{arrow} to {LanguageNames[second]}");
        game.Press(screen, "Return", "Enter");
    }

    static string Code(int language) => language == German ? "german" : "russian";

    static (int X, int Y, int Width, int Height) Window(JsonElement s)
    {
        var (x, y) = WindowPlace(s);
        var w = s.GetProperty("window");
        return (x, y, (int)w.GetProperty("width").GetSingle(), (int)w.GetProperty("height").GetSingle());
    }

    /// <summary>Every widget the player can press lies inside the window.</summary>
    static void AssertButtonsInside(JsonElement s)
    {
        var (_, _, w, h) = Window(s);
        foreach (var widget in s.GetProperty("widgets").EnumerateArray())
        {
            if (!widget.GetProperty("interactable").GetBoolean()) continue;
            var r = widget.GetProperty("rect");
            float x = r.GetProperty("x").GetSingle(), y = r.GetProperty("y").GetSingle();
            float right = x + r.GetProperty("width").GetSingle(), bottom = y + r.GetProperty("height").GetSingle();
            Assert.True(x >= -0.5f && y >= -0.5f && right <= w + 0.5f && bottom <= h + 0.5f,
                $"{widget.GetProperty("name").GetString()} at {r.GetRawText()} is not inside the {w}x{h} window");
        }
    }

    static void Shot(GameProcess game, VirtualDisplay screen, string name, int width, int height) =>
        game.Shot(screen, name, (width, height), minColours: 500);
}
