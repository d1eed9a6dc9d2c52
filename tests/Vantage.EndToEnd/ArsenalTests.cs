using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The arsenal in the real window, reached from the main menu with real clicks found by widget name: buying a
/// weapon in a category list, selecting another, upgrading a part twice while the camera flies to it, and on to
/// the missions; then the same panels in German for their pictures. The store is read once the game has quit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ArsenalTests(VirtualDisplay display)
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void Buy_a_weapon_select_another_upgrade_a_part_twice_and_go_on_to_the_missions()
    {
        using var game = GameProcess.Start(display.Display);
        var state = WaitSettled(game, s => Scene(s) == "MainMenu", "the main menu");
        Click(state, "ArsenalButton");
        state = WaitSettled(game, s => Scene(s) == "WeaponScreen" && Find(s, "UpgradeButton") is not null, "the arsenal");
        Assert.Equal("Hunting Rifle", Text(state, "WeaponName"));
        Assert.Equal("1000", Text(state, "CoinText"));
        Shot(game, "arsenal-main");

        // A category list: buy the compact carbine for 500 coins.
        Click(state, "WeaponsButton");
        state = WaitSettled(game, s => Find(s, "AssaultButton") is not null, "the category menu");
        Shot(game, "arsenal-categories");
        Click(state, "AssaultButton");
        state = WaitSettled(game, s => Find(s, "Entry Compact Carbine") is not null, "the assault list");
        Click(state, "Entry Compact Carbine");
        state = WaitSettled(game, s => Find(s, "BuyWeaponButton") is not null && Text(s, "WeaponName") == "Compact Carbine", "the carbine on offer");
        Assert.Equal("500", TextAt(state, "BuyWeaponButton/Text"));
        Shot(game, "arsenal-list");
        Click(state, "BuyWeaponButton");
        state = WaitSettled(game, s => Find(s, "UpgradeButton") is not null && Text(s, "CoinText") == "500", "back in the main view with the carbine");
        Assert.Equal("Compact Carbine", Text(state, "WeaponName"));

        // Select the hunting rifle again: it is owned, so only the select button shows.
        Click(state, "WeaponsButton");
        state = WaitSettled(game, s => Find(s, "SniperButton") is not null, "the category menu");
        Click(state, "SniperButton");
        state = WaitSettled(game, s => Find(s, "Entry Hunting Rifle") is not null, "the sniper list");
        Click(state, "Entry Hunting Rifle");
        state = WaitSettled(game, s => Find(s, "SelectWeaponButton") is not null, "the select button");
        Assert.Null(Find(state, "BuyWeaponButton"));
        Click(state, "SelectWeaponButton");
        state = WaitSettled(game, s => Find(s, "UpgradeButton") is not null && Text(s, "WeaponName") == "Hunting Rifle", "the rifle selected");

        // Upgrade the muzzle twice: the camera flies to it and the range rises with a preview of the next level.
        Click(state, "UpgradeButton");
        state = WaitSettled(game, s => Find(s, "MuzzleButton") is not null, "the upgrade menu");
        var menu = Png.Read(game.CaptureScreenshot(display, "arsenal-upgrade-menu"));
        string range = TextAt(state, "RangeRow/Value")!;
        Click(state, "MuzzleButton");
        state = WaitSettled(game, s => Text(s, "leveltext") == "Level 1" && !string.IsNullOrEmpty(TextAt(s, "RangeRow/UpgradeValue")), "level 1 offered");
        Assert.Equal("30", TextAt(state, "BuyUpgradeButton/Text"));
        var flown = Png.Read(game.CaptureScreenshot(display, "arsenal-upgrade-preview"));
        Assert.True(Changed(menu, flown, 480, 120, 1250, 520) > 0.08, "the camera did not fly to the muzzle");
        Click(state, "BuyUpgradeButton");
        state = WaitSettled(game, s => Text(s, "leveltext") == "Level 2" && Text(s, "CoinText") == "470", "level 2 offered");
        Assert.NotEqual(range, TextAt(state, "RangeRow/Value"));
        Click(state, "BuyUpgradeButton");
        state = WaitSettled(game, s => Text(s, "leveltext") == "Level 3" && Text(s, "CoinText") == "410", "level 3 offered");
        Shot(game, "arsenal-upgraded");

        // Escape steps back to the main view; the missions are next.
        display.Key("Escape");
        state = WaitSettled(game, s => Find(s, "MissionsButton") is not null && Find(s, "MuzzleButton") is null, "the main view");
        Click(state, "MissionsButton");
        game.WaitForState(s => Scene(s) == "MissionScreen", Reaction, "the mission screen");

        Assert.Equal(0, game.Stop(Reaction));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        var root = store.RootElement;
        Assert.Equal("410", root.GetProperty("Int").GetProperty("UserCoin").GetString());
        Assert.Equal("Hunting Rifle", root.GetProperty("String").GetProperty("SelectedWeaponName").GetString());
        using var owned = JsonDocument.Parse(root.GetProperty("String").GetProperty("UserUpgrades").GetString()!);
        var weapons = owned.RootElement.GetProperty("Weapons").EnumerateArray().ToDictionary(w => w.GetProperty("Name").GetString()!);
        Assert.Equal("true", weapons["Compact Carbine"].GetProperty("Purchased").GetString());
        Assert.Equal("2", weapons["Hunting Rifle"].GetProperty("Muzzle").GetString());
        Assert.Equal("0", weapons["Compact Carbine"].GetProperty("Muzzle").GetString());
    }

    [WindowFact]
    public void The_arsenal_panels_in_German()
    {
        using var game = GameProcess.Start(display.Display);
        var state = WaitSettled(game, s => Scene(s) == "MainMenu", "the main menu");
        Click(state, "LanguageDropdown");
        state = WaitSettled(game, s => Find(s, "LanguageDropdown.Option2") is not null, "the language list");
        Click(state, "LanguageDropdown.Option2");
        state = WaitSettled(game, s => Text(s, "LanguageDropdown") == "Deutsch", "the menu in German");
        Click(state, "ArsenalButton");
        state = WaitSettled(game, s => Scene(s) == "WeaponScreen" && Find(s, "UpgradeButton") is not null, "the arsenal");
        Assert.Equal("Waffenkammer", Text(state, "ScreenTitle"));
        Assert.Equal("Schaden", TextAt(state, "DamageRow/Caption"));
        Shot(game, "arsenal-main-german");

        Click(state, "WeaponsButton");
        state = WaitSettled(game, s => Find(s, "SniperButton") is not null, "the category menu");
        Shot(game, "arsenal-categories-german");
        Click(state, "SniperButton");
        state = WaitSettled(game, s => Find(s, "Entry Heavy Sniper") is not null, "the sniper list");
        Click(state, "Entry Heavy Sniper");
        state = WaitSettled(game, s => Find(s, "BuyWeaponButton") is not null, "the heavy sniper on offer");
        Assert.Equal("Kaufen", TextAt(state, "BuyWeaponButton/Label"));
        Shot(game, "arsenal-list-german");

        display.Key("Escape");
        state = WaitSettled(game, s => Find(s, "SniperButton") is not null, "the category menu again");
        display.Key("Escape");
        state = WaitSettled(game, s => Find(s, "UpgradeButton") is not null, "the main view");
        Click(state, "UpgradeButton");
        state = WaitSettled(game, s => Find(s, "ScopeButton") is not null, "the upgrade menu");
        Click(state, "ScopeButton");
        state = WaitSettled(game, s => Text(s, "leveltext") == "Stufe 1", "level 1 offered in German");
        Shot(game, "arsenal-upgrade-german");
        Assert.Equal(0, game.Stop(Reaction));
    }

    /// <summary>The text of the first widget whose path ends with <paramref name="pathEnd"/> ("RangeRow/Value").</summary>
    static string? TextAt(JsonElement state, string pathEnd)
    {
        foreach (var w in state.GetProperty("widgets").EnumerateArray())
            if (w.GetProperty("path").GetString()!.EndsWith("/" + pathEnd, StringComparison.Ordinal))
                return w.TryGetProperty("text", out var t) ? t.GetString() : null;
        return null;
    }

    /// <summary>The share of pixels in a box whose colour moved by more than a little between two pictures.</summary>
    static double Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var (r1, g1, b1, _) = a.Pixel(x, y);
                var (r2, g2, b2, _) = b.Pixel(x, y);
                total++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) changed++;
            }
        return (double)changed / total;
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

    void Shot(GameProcess game, string name)
    {
        var path = game.CaptureScreenshot(display, name);
        var png = Png.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(stopAt: 500) >= 500, $"only {png.DistinctColours()} colours in {path}");
    }

    void Click(JsonElement state, string name)
    {
        var widget = Find(state, name) ?? throw new InvalidOperationException($"No widget '{name}' on screen.");
        var (x, y) = Center(widget.GetProperty("rect"));
        display.XDoTool($"mousemove {x} {y} sleep 0.08 mousedown 1 sleep 0.08 mouseup 1 sleep 0.08");
    }
}
