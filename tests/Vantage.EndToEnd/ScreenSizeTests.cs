using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>A small laptop screen, smaller than the window the other tests force.</summary>
public sealed class SmallScreen() : VirtualDisplay(1024, 600);

/// <summary>A 1440p monitor.</summary>
public sealed class LargeScreen() : VirtualDisplay(2560, 1440);

/// <summary>
/// Screens of other sizes than the shared one; their tests run one at a time, beside the shared display's.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ScreenSizeCollection : ICollectionFixture<SmallScreen>, ICollectionFixture<LargeScreen>
{
    public const string Name = "Screen sizes";
}

/// <summary>
/// The menus on a small and a large screen, the window at the size the game picks for itself: it opens inside
/// the screen, Escape closes the open list and each popup, the menu's and the settings' language lists stay in
/// step, the keyboard works the settings, and the energy popup filled while open offers nothing. Screenshots of the menu
/// at 4:3, 16:9 and 21:9 and of each popup in German and Russian are kept.
/// </summary>
[Collection(ScreenSizeCollection.Name)]
public sealed class ScreenSizeTests(SmallScreen small, LargeScreen large)
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    // the dropdowns' order of languages, with words from each the test expects to see
    static readonly string[] LanguageNames = ["English", "Español", "Deutsch", "Русский"];
    static readonly string[] PlayWord = ["Play", "Jugar", "Spielen", "Играть"];
    static readonly string[] EnergyFullWord = ["Energy full", "Energía completa", "Energie voll", "Энергия заполнена"];
    const int German = 2, Russian = 3;

    [WindowTheory]
    // screen, the language picked in the menu, the arrow that then moves the settings' list to the other one
    [InlineData("small", German, "Down", Russian)]
    [InlineData("large", Russian, "Up", German)]
    public void At_its_own_size_the_window_fits_and_the_menus_answer_Escape_keys_and_languages(string screenName, int first, string arrow, int second)
    {
        var screen = screenName == "small" ? (VirtualDisplay)small : large;
        using var game = GameProcess.StartAtOwnSize(screen.Display);
        var s = game.WaitSettled(st => Scene(st) == "MainMenu" && Text(st, "PlayButton") == "Play", Startup, "the main menu");

        // 16:9 at 80 % of the screen, centred, all of it on the screen
        var (x, y, w, h) = Window(s);
        int expectW = (int)(screen.Width * 0.8f), expectH = (int)(expectW * 9f / 16f);
        Assert.Equal((expectW, expectH), (w, h));
        Assert.Equal(((screen.Width - w) / 2, (screen.Height - h) / 2), (x, y));
        Assert.True(x >= 0 && y >= 0 && x + w <= screen.Width && y + h <= screen.Height, $"window {x},{y} {w}x{h} off a {screen.Width}x{screen.Height} screen");
        Assert.Equal((screen.Width, screen.Height), (s.GetProperty("monitor").GetProperty("width").GetInt32(), s.GetProperty("monitor").GetProperty("height").GetInt32()));
        AssertButtonsInside(s);
        Shot(game, screen, $"menu-16x9-{w}x{h}", w, h);

        // Escape closes the menu's open list and nothing else
        screen.Click(s, Find(s, "LanguageDropdown")!.Value);
        s = game.WaitSettled(st => Find(st, $"LanguageDropdown.Option{first}") is not null, Reaction, "the menu's language list");
        screen.Key("Escape");
        s = game.WaitSettled(st => Find(st, $"LanguageDropdown.Option{first}") is null, Reaction, "the list closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));
        screen.Click(s, Find(s, "LanguageDropdown")!.Value);
        s = game.WaitSettled(st => Find(st, $"LanguageDropdown.Option{first}") is not null, Reaction, "the language list again");
        screen.Click(s, Find(s, $"LanguageDropdown.Option{first}")!.Value);
        s = game.WaitSettled(st => Text(st, "PlayButton") == PlayWord[first], Reaction, $"the menu in {LanguageNames[first]}");

        // the settings' list shows what the menu chose
        screen.Click(s, Find(s, "SettingsButton")!.Value);
        s = game.WaitSettled(st => Find(st, "MusicSlider") is not null, Reaction, "the settings popup");
        Assert.Equal(LanguageNames[first], Text(s, "SettingsLanguageDropdown"));
        Shot(game, screen, $"settings-{Code(first)}", w, h);

        // the keyboard: Tab into the popup, Space flips the blood switch, the arrows and Space/Enter pick a language
        float blood = Find(s, "BloodSlider")!.Value.GetProperty("value").GetSingle();
        // one key at a time, each seen before the next: two presses inside one frame would read as one
        foreach (var focus in new[] { "SettingsPopupClose", "MusicSlider", "EffectsSlider", "BloodSlider" })
        {
            screen.Key("Tab");
            game.WaitForState(st => KeyboardFocus(st) == focus, Reaction, $"Tab to {focus}");
        }
        screen.Key("space");
        game.WaitForState(st => Find(st, "BloodSlider")!.Value.GetProperty("value").GetSingle() == 1f - blood, Reaction, "the blood switch flipped");
        foreach (var focus in new[] { "FullScreenSlider", "SettingsLanguageDropdown" })
        {
            screen.Key("Down");
            game.WaitForState(st => KeyboardFocus(st) == focus, Reaction, $"Down to {focus}");
        }
        screen.Key("space");
        game.WaitForState(st => Find(st, "SettingsLanguageDropdown") is { } d && d.GetProperty("open").GetBoolean()
            && KeyboardFocus(st) == $"SettingsLanguageDropdown.Option{first}", Reaction, "the settings' list open on the chosen language");
        screen.Key(arrow);
        game.WaitForState(st => KeyboardFocus(st) == $"SettingsLanguageDropdown.Option{second}", Reaction, $"{arrow} to {LanguageNames[second]}");
        screen.Key("Return");
        // the menu's own list, under the popup, follows
        s = game.WaitSettled(st => Text(st, "PlayButton") == PlayWord[second] && Text(st, "LanguageDropdown") == LanguageNames[second]
            && Find(st, "SettingsLanguageDropdown") is { } d && !d.GetProperty("open").GetBoolean(), Reaction, $"both lists on {LanguageNames[second]}");
        Assert.Equal(LanguageNames[second], Text(s, "SettingsLanguageDropdown"));
        Shot(game, screen, $"settings-{Code(second)}", w, h);

        // Escape: first the open list, then the popup, never the quit question
        screen.Click(s, Find(s, "SettingsLanguageDropdown")!.Value);
        game.WaitForState(st => Find(st, "SettingsLanguageDropdown") is { } d && d.GetProperty("open").GetBoolean(), Reaction, "the settings' list open by click");
        screen.Key("Escape");
        s = game.WaitSettled(st => Find(st, "SettingsLanguageDropdown") is { } d && !d.GetProperty("open").GetBoolean(), Reaction, "the list closed, the popup kept");
        screen.Key("Escape");
        s = game.WaitSettled(st => Find(st, "MusicSlider") is null, Reaction, "the settings popup closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));

        // the energy popup opens below full; a video watched fills the energy while it is open, and it follows:
        // says so, offers neither a refill nor a video, counts nothing down
        screen.Key("F8"); // the test key spends one
        s = game.WaitSettled(st => Text(st, "EnergyCount") == "4/5", Reaction, "energy 4");
        screen.Click(s, Find(s, "EnergyButton")!.Value);
        s = game.WaitSettled(st => Find(st, "WatchVideoButton") is not null, Reaction, "the energy popup");
        Assert.NotNull(Find(s, "EnergyPopupTimer"));
        screen.Click(s, Find(s, "WatchVideoButton")!.Value);
        game.WaitForState(st => Text(st, "EnergyCount") == "5/5" && Find(st, "AdCloseButton") is not null, TimeSpan.FromSeconds(30), "the video watched");
        screen.Key("Escape"); // the card goes, the popup stays
        s = game.WaitSettled(st => Find(st, "AdCloseButton") is null, Reaction, "the video card closed by Escape");
        Assert.Equal("5/5", Text(s, "EnergyCount"));
        Assert.Equal(EnergyFullWord[second], Text(s, "NextCaption"));
        Assert.False(Find(s, "WatchVideoButton")!.Value.GetProperty("interactable").GetBoolean());
        Assert.False(Find(s, "BuyEnergyButton")!.Value.GetProperty("interactable").GetBoolean());
        Assert.Null(Find(s, "EnergyPopupTimer"));
        Shot(game, screen, $"energy-{Code(second)}", w, h);
        screen.Key("Escape");
        s = game.WaitSettled(st => Find(st, "WatchVideoButton") is null, Reaction, "the energy popup closed by Escape");

        screen.Click(s, Find(s, "GetCoinsButton")!.Value);
        s = game.WaitSettled(st => Find(st, "DiamondField") is not null, Reaction, "the exchange popup");
        Shot(game, screen, $"exchange-{Code(second)}", w, h);
        screen.Key("Escape");
        s = game.WaitSettled(st => Find(st, "DiamondField") is null, Reaction, "the exchange popup closed by Escape");
        Assert.Null(Find(s, "QuitYesButton"));

        // other shapes of window on the small screen: 4:3 and 21:9, still every button inside
        if (screen == small)
            foreach (var (name, sw, sh) in new[] { ("4x3", 800, 600), ("21x9", 1008, 432) })
            {
                screen.XDoTool($"search --sync --name ^Vantage$ windowmove --sync 0 0 windowsize --sync {sw} {sh}");
                s = game.WaitSettled(st => Window(st) is (_, _, var ww, var wh) && (ww, wh) == (sw, sh), Reaction, $"the window at {sw}x{sh}");
                AssertButtonsInside(s);
                Shot(game, screen, $"menu-{name}-{sw}x{sh}", sw, sh);
            }

        Assert.Equal(0, game.Stop(Reaction));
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

    static void Shot(GameProcess game, VirtualDisplay screen, string name, int width, int height)
    {
        var png = Png.Read(game.CaptureScreenshot(screen, name));
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(png.DistinctColours(stopAt: 500) >= 500, $"only {png.DistinctColours()} colours in {name}");
    }
}
