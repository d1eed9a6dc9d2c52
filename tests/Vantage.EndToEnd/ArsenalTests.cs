/*
 * Drives the game's shop and menus from outside: each test starts its own game process on the
 * display shared through the class fixture, presses widgets by name and waits until a condition on
 * the reported state holds. The state handed back by each wait is a snapshot that the following
 * assertions read without polling again, so anything that may arrive late belongs in the wait's
 * condition. Steps build on each other, since a press needs the panel opened before it. TextAt
 * reads texts by path, Changed compares two screenshots, and Shot takes the pictures. Every test
 * ends by requiring the game to stop with result 0.
 */
using System.Text.Json;
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>
/// The arsenal in the real window, reached from the main menu with real clicks found by widget name: buying a
/// weapon in a category list, selecting another, upgrading a part twice while the camera flies to it, and on to
/// the missions; then the same panels in German for their pictures. The store is read once the game has quit.
/// </summary>
public sealed class ArsenalTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// The limit for nearly every wait, including plain panel changes, not just for launching the
    /// game.
    /// </summary>
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The shorter limit, used for the step to the mission screen and for stopping the game.
    /// </summary>
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Follows one purse through the whole run: 1000 coins, less 500 for the carbine, less 30 and
    /// then 60 for two muzzle levels, leaves 410. A change to any of these prices or to the
    /// starting coins breaks the later waits as well as the assertions.
    /// </summary>
    [WindowFact]
    public void Buy_a_weapon_select_another_upgrade_a_part_twice_and_go_on_to_the_missions()
    {
        using var game = GameProcess.Start(display.Display);
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        state = game.PressWidget(display, "ArsenalButton", s => Scene(s) == "WeaponScreen" && Find(s, "UpgradeButton") is not null, Startup, "the arsenal");
        Assert.Equal("Hunting Rifle", Text(state, "WeaponName"));
        Assert.Equal("1000", Text(state, "CoinText"));
        Shot(game, "arsenal-main");

        // A category list: buy the compact carbine for 500 coins.
        state = game.PressWidget(display, "WeaponsButton", s => Find(s, "AssaultButton") is not null, Startup, "the category menu");
        Shot(game, "arsenal-categories");
        state = game.PressWidget(display, "AssaultButton", s => Find(s, "Entry Compact Carbine") is not null, Startup, "the assault list");
        // The name is part of the condition so that the price read next is the carbine's.
        state = game.PressWidget(display, "Entry Compact Carbine", s => Find(s, "BuyWeaponButton") is not null && Text(s, "WeaponName") == "Compact Carbine", Startup, "the carbine on offer");
        Assert.Equal("500", TextAt(state, "BuyWeaponButton/Text"));
        Shot(game, "arsenal-list");
        state = game.PressWidget(display, "BuyWeaponButton", s => Find(s, "UpgradeButton") is not null && Text(s, "CoinText") == "500", Startup, "back in the main view with the carbine");
        Assert.Equal("Compact Carbine", Text(state, "WeaponName"));

        // Select the hunting rifle again: it is owned, so only the select button shows.
        state = game.PressWidget(display, "WeaponsButton", s => Find(s, "SniperButton") is not null, Startup, "the category menu");
        state = game.PressWidget(display, "SniperButton", s => Find(s, "Entry Hunting Rifle") is not null, Startup, "the sniper list");
        state = game.PressWidget(display, "Entry Hunting Rifle", s => Find(s, "SelectWeaponButton") is not null, Startup, "the select button");
        Assert.Null(Find(state, "BuyWeaponButton"));
        state = game.PressWidget(display, "SelectWeaponButton", s => Find(s, "UpgradeButton") is not null && Text(s, "WeaponName") == "Hunting Rifle", Startup, "the rifle selected");

        // Upgrade the muzzle twice: the camera flies to it and the range rises with a preview of the next level.
        state = game.PressWidget(display, "UpgradeButton", s => Find(s, "MuzzleButton") is not null, Startup, "the upgrade menu");
        // Taken before the muzzle is pressed, as the still picture the camera's flight is measured
        // against.
        var menu = Png.Read(game.CaptureScreenshot(display, "arsenal-upgrade-menu"));
        // Kept as text from before any upgrade, because only a difference is checked later, not a
        // particular range.
        string range = TextAt(state, "RangeRow/Value")!;
        // The level shown is the one on offer, one above what is owned, so an untouched muzzle
        // reads "Level 1".
        state = game.PressWidget(display, "MuzzleButton", s => Text(s, "leveltext") == "Level 1" && !string.IsNullOrEmpty(TextAt(s, "RangeRow/UpgradeValue")), Startup, "level 1 offered");
        Assert.Equal("30", TextAt(state, "BuyUpgradeButton/Text"));
        var flown = Png.Read(game.CaptureScreenshot(display, "arsenal-upgrade-preview"));
        // The box is 770 by 400 pixels, sampled at every second pixel each way: 385 x 200 = 77000
        // samples, of which more than 6160 must have changed.
        Assert.True(Changed(menu, flown, 480, 120, 1250, 520) > 0.08, "the camera did not fly to the muzzle");
        state = game.PressWidget(display, "BuyUpgradeButton", s => Text(s, "leveltext") == "Level 2" && Text(s, "CoinText") == "470", Startup, "level 2 offered");
        // Compares the current value, not the preview beside it, so the bought level must really
        // have taken effect.
        Assert.NotEqual(range, TextAt(state, "RangeRow/Value"));
        state = game.PressWidget(display, "BuyUpgradeButton", s => Text(s, "leveltext") == "Level 3" && Text(s, "CoinText") == "410", Startup, "level 3 offered");
        Shot(game, "arsenal-upgraded");

        // Escape steps back to the main view; the missions are next.
        game.Press(display, "Escape");
        // Waiting for the muzzle button to go as well makes sure the upgrade menu has closed
        // before the next press.
        state = game.WaitSettled(s => Find(s, "MissionsButton") is not null && Find(s, "MuzzleButton") is null, Startup, "the main view");
        game.PressWidget(display, "MissionsButton", s => Scene(s) == "MissionScreen", Reaction, "the mission screen");

        Assert.Equal(0, game.Stop(Reaction));
        // Read only after the stop above, so the file holds what the finished game left behind.
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "store.json")));
        var root = store.RootElement;
        // Numbers are stored as JSON strings; GetString would throw on a bare number.
        Assert.Equal("410", root.GetProperty("Int").GetProperty("UserCoin").GetString());
        Assert.Equal("Hunting Rifle", root.GetProperty("String").GetProperty("SelectedWeaponName").GetString());
        // This entry is a string that itself contains JSON, hence the second parse.
        using var owned = JsonDocument.Parse(root.GetProperty("String").GetProperty("UserUpgrades").GetString()!);
        // ToDictionary throws on a repeated name, so a weapon listed twice fails the test here.
        var weapons = owned.RootElement.GetProperty("Weapons").EnumerateArray().ToDictionary(w => w.GetProperty("Name").GetString()!);
        Assert.Equal("true", weapons["Compact Carbine"].GetProperty("Purchased").GetString());
        // Two levels bought are stored as 2, while the screen already offered level 3.
        Assert.Equal("2", weapons["Hunting Rifle"].GetProperty("Muzzle").GetString());
        // The upgrades must land on the selected rifle alone, not on the carbine bought earlier.
        Assert.Equal("0", weapons["Compact Carbine"].GetProperty("Muzzle").GetString());
    }

    /// <summary>
    /// Apart from the few captions asserted, this run is for the pictures; it looks at weapons on
    /// offer but buys none.
    /// </summary>
    [WindowFact]
    public void The_arsenal_panels_in_German()
    {
        using var game = GameProcess.Start(display.Display);
        var state = game.WaitSettled(s => Scene(s) == "MainMenu", Startup, "the main menu");
        state = game.PressWidget(display, "LanguageDropdown", s => Find(s, "LanguageDropdown.Option2") is not null, Startup, "the language list");
        state = game.PressWidget(display, "LanguageDropdown.Option2", s => Text(s, "LanguageDropdown") == "Deutsch", Startup, "the menu in German");
        state = game.PressWidget(display, "ArsenalButton", s => Scene(s) == "WeaponScreen" && Find(s, "UpgradeButton") is not null, Startup, "the arsenal");
        Assert.Equal("Waffenkammer", Text(state, "ScreenTitle"));
        Assert.Equal("Schaden", TextAt(state, "DamageRow/Caption"));
        Shot(game, "arsenal-main-german");

        state = game.PressWidget(display, "WeaponsButton", s => Find(s, "SniperButton") is not null, Startup, "the category menu");
        Shot(game, "arsenal-categories-german");
        state = game.PressWidget(display, "SniperButton", s => Find(s, "Entry Heavy Sniper") is not null, Startup, "the sniper list");
        state = game.PressWidget(display, "Entry Heavy Sniper", s => Find(s, "BuyWeaponButton") is not null, Startup, "the heavy sniper on offer");
        Assert.Equal("Kaufen", TextAt(state, "BuyWeaponButton/Label"));
        Shot(game, "arsenal-list-german");

        game.Press(display, "Escape");
        // Escape goes back one panel at a time, so the category menu is awaited before the second
        // press.
        state = game.WaitSettled(s => Find(s, "SniperButton") is not null, Startup, "the category menu again");
        game.Press(display, "Escape");
        state = game.WaitSettled(s => Find(s, "UpgradeButton") is not null, Startup, "the main view");

        // the flat list of every weapon, a page of it with one card chosen
        state = game.PressWidget(display, "AllWeaponsButton", s => Find(s, "Entry Scout Rifle") is not null, Startup, "the flat list");
        state = game.PressWidget(display, "Entry Scout Rifle", s => Find(s, "BuyWeaponButton") is not null && Text(s, "WeaponName") == "Scout Rifle", Startup, "the scout rifle on offer");
        Assert.Equal("Alle Waffen", TextAt(state, "WeaponList/Content/Title"));
        Shot(game, "arsenal-flat-list-german");
        game.Press(display, "Escape");
        // The name must return to the hunting rifle: looking at the scout rifle without buying it
        // leaves the selection alone.
        state = game.WaitSettled(s => Find(s, "UpgradeButton") is not null && Text(s, "WeaponName") == "Hunting Rifle", Startup, "the main view again");
        state = game.PressWidget(display, "UpgradeButton", s => Find(s, "ScopeButton") is not null, Startup, "the upgrade menu");
        state = game.PressWidget(display, "ScopeButton", s => Text(s, "leveltext") == "Stufe 1", Startup, "level 1 offered in German");
        Shot(game, "arsenal-upgrade-german");
        Assert.Equal(0, game.Stop(Reaction));
    }

    [WindowFact]
    public void At_no_diamonds_the_refill_says_why_inside_its_popup_and_the_upgrade_menu_reads_in_Russian()
    {
        // Starts from a prepared store, with language 3 giving the Russian texts awaited below and
        // no diamonds to pay for a refill.
        using var game = GameProcess.StartWithStore(display.Display,
            """{"Version":"1", "Int":{"Language":"3", "UserDiamond":"0", "UserEnergy":"4"}, "Float":{}, "String":{}}""");
        var state = game.WaitSettled(s => Scene(s) == "MainMenu" && Text(s, "PlayButton") == "Играть", Startup, "the main menu in Russian");
        state = game.PressWidget(display, "EnergyButton", s => Find(s, "BuyEnergyButton") is not null, Startup, "the energy popup");
        // The press succeeds when the refusal appears under the offer, not when energy is added.
        state = game.PressWidget(display, "BuyEnergyButton", s => TextAt(s, "DiamondOffer/Caption") == "Недостаточно алмазов", Startup, "why, inside the popup");
        Assert.NotNull(Find(state, "WatchVideoButton"));
        Shot(game, "energy-refill-no-diamonds-russian");
        game.Press(display, "Escape");
        state = game.WaitSettled(s => Find(s, "BuyEnergyButton") is null, Startup, "the popup closed");

        state = game.PressWidget(display, "ArsenalButton", s => Scene(s) == "WeaponScreen" && Find(s, "UpgradeButton") is not null, Startup, "the arsenal");
        state = game.PressWidget(display, "UpgradeButton", s => Find(s, "ClipButton") is not null, Startup, "the upgrade menu");
        state = game.PressWidget(display, "ClipButton", s => Find(s, "BuyUpgradeButton") is not null, Startup, "a clip level offered");
        // One digit, a decimal comma, one digit, a space and the Cyrillic unit: "2,5 с" passes,
        // "2.5 с" and "12,5 с" do not.
        Assert.Matches(@"^\d,\d с$", TextAt(state, "ReloadRow/Value"));
        Shot(game, "arsenal-upgrade-russian");
        Assert.Equal(0, game.Stop(Reaction));
    }

    /// <summary>The text of the first widget whose path ends with <paramref name="pathEnd"/> ("RangeRow/Value").</summary>
    static string? TextAt(JsonElement state, string pathEnd)
    {
        // The added slash makes the match start at a whole path segment, so "RangeRow/Value" does
        // not match "LongRangeRow/Value". The first match decides, even when it has no text.
        foreach (var w in state.GetProperty("widgets").EnumerateArray())
            if (w.GetProperty("path").GetString()!.EndsWith("/" + pathEnd, StringComparison.Ordinal))
                return w.TryGetProperty("text", out var t) ? t.GetString() : null;
        // Null therefore means either no such widget or one without text.
        return null;
    }

    /// <summary>The share of pixels in a box whose colour moved by more than a little between two pictures.</summary>
    static double Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        // Looks at every second column and row, a quarter of the pixels; x1 and y1 are exclusive.
        // An empty box gives 0/0, which is NaN, and fails any "greater than" check.
        int changed = 0, total = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var (r1, g1, b1, _) = a.Pixel(x, y);
                var (r2, g2, b2, _) = b.Pixel(x, y);
                total++;
                // The three channel differences are summed: 10 + 10 + 10 = 30 does not count, 11 +
                // 10 + 10 = 31 does.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) changed++;
            }
        return (double)changed / total;
    }

    /// <summary>
    /// The comparison box in the upgrade test lies within this 1280 by 720 size, so a new window
    /// size needs new box coordinates there.
    /// </summary>
    void Shot(GameProcess game, string name) => game.Shot(display, name, (1280, 720), minColours: 500);
}
