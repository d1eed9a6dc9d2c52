/*
 * Walks the category lists as a player does: open a family, look at an entry, then buy it, select
 * it or step back. The tests seed balances in the store before the game starts or mark weapons as
 * owned in the catalogue before the arsenal loads, because the screen is built from both. Results
 * are checked in the managers, the stored values and the visible widgets, so that the three cannot
 * drift apart. Looking at a weapon changes the shown model alone; the selected weapon changes
 * through a purchase or the select button.
 */
namespace Vantage.Game.Tests.Arsenal;

/// <summary>The category lists: looking at a weapon, buying it with its own currency, selecting an owned one.</summary>
public class PurchaseTests
{
    /// <summary>
    /// These are the store keys, used both to seed a balance and to read back what was saved, so
    /// they must match the keys the game uses.
    /// </summary>
    const string Coins = "UserCoin", Diamonds = "UserDiamond", Upgrades = "UserUpgrades", Selected = "SelectedWeaponName";

    [Theory]
    // the weapon looked at (the Hunting Rifle selected, the Scout Rifle owned) → which buttons show, the price's currency
    [InlineData("Hunting Rifle", false, false, null)]
    [InlineData("Scout Rifle", false, true, null)]
    [InlineData("Marksman Rifle", true, false, "Coin")]
    [InlineData("Heavy Sniper", true, false, "Diamond")]
    public void An_entry_shows_its_weapon_and_offers_buy_for_unowned_select_for_owned_and_nothing_for_the_selected_one(
        string weapon, bool buy, bool select, string? currency)
    {
        using var w = new ArsenalWorld(catalogue: m => m.GetWeaponWithName("Scout Rifle")!.Purchased = true);
        w.OpenList("Sniper", weapon);
        Assert.Equal(weapon, w.Model!.Name);
        Assert.Equal(weapon, w.Text("WeaponName"));
        // Has looks at what the player sees, so the two flags cover all three cases: unowned,
        // owned and already selected.
        Assert.Equal(buy, w.Has("BuyWeaponButton"));
        Assert.Equal(select, w.Has("SelectWeaponButton"));
        if (currency != null)
        {
            var button = w.Shell.Find("BuyWeaponButton")!;
            Assert.Equal(w.Weapons.GetWeaponWithName(weapon)!.Price.ToString(), button.Find("Text")!.GetComponent<Engine.UI.Label>()!.Text);
            Assert.True(button.Find(currency)!.ActiveSelf);
            // The other currency's icon must be hidden, as both icons are children of the same
            // button.
            Assert.False(button.Find(currency == "Coin" ? "Diamond" : "Coin")!.ActiveSelf);
        }
        // the entry's own mark agrees
        var entry = w.Shell.Find("Entry " + weapon)!;
        Assert.Equal(weapon == "Hunting Rifle", entry.Find("Selected")!.ActiveSelf);
        Assert.Equal(weapon == "Scout Rifle", entry.Find("Owned")!.ActiveSelf);
        // A currency is given just for the unowned rows, so the price mark has to be absent on the
        // selected and the owned entry.
        Assert.Equal(currency != null, entry.Find("Price")!.ActiveSelf);
    }

    [Fact]
    public void Each_list_has_one_entry_per_weapon_of_its_family_in_catalogue_order()
    {
        using var w = new ArsenalWorld();
        foreach (var (list, weaponClass) in new[] { ("Sniper", 1), ("Assault", 2), ("Shotguns", 3), ("Pistols", 4), ("Special", 5) })
        {
            var content = w.Shell.Find(list + "List")!.Find("Content")!;
            // The lists are closed when the arsenal opens, so inactive entries have to be included
            // or the result could be empty.
            var entries = content.GetComponentsInChildren<WeaponListEntry>(includeInactive: true).Select(e => e.WeaponName);
            // The comparison is by sequence, so a missing, doubled or misplaced entry fails as
            // well as one from another family.
            Assert.Equal(w.Weapons.AllWeapons.Where(x => x.Class == weaponClass).Select(x => x.Name), entries);
        }
    }

    /// <summary>
    /// The rows show a price of 1000 coins and one of 60 diamonds. In the failing rows the other
    /// currency is plentiful, which proves that it is not used to make up the difference.
    /// </summary>
    [Theory]
    // weapon, coins, diamonds → bought, coins after, diamonds after
    [InlineData("Scout Rifle", 1000, 15, true, 0, 15)]
    [InlineData("Scout Rifle", 999, 500, false, 999, 500)]
    [InlineData("Heavy Sniper", 5, 60, true, 5, 0)]
    [InlineData("Heavy Sniper", 100000, 59, false, 100000, 59)]
    public void A_balance_equal_to_the_price_buys_and_leaves_zero_one_less_buys_nothing_and_only_the_price_currency_pays(
        string weapon, int coins, int diamonds, bool bought, int coinsAfter, int diamondsAfter)
    {
        using var w = new ArsenalWorld(before: s => { s.SetInt(Coins, coins); s.SetInt(Diamonds, diamonds); });
        w.OpenList("Sniper", weapon);
        // The snapshot is taken after the list is opened, so that a difference later can come from
        // the buy button alone.
        string storeBefore = File.ReadAllText(w.Store.FilePath);
        w.Click("BuyWeaponButton");

        Assert.Equal(coinsAfter, w.Shell.Coins.Coin);
        Assert.Equal(diamondsAfter, w.Shell.Diamonds.Diamond);
        Assert.Equal(bought, w.Weapons.GetWeaponWithName(weapon)!.Purchased);
        if (bought)
        {
            // bought is selected, and two steps back show it in the main view
            Assert.Equal(weapon, w.Weapons.SelectedWeapon!.Name);
            Assert.Equal(weapon, w.Store.GetString(Selected));
            // The purchase also has to write the weapon into the saved upgrade data, not just
            // change it in memory.
            Assert.Contains($"\"Name\":\"{weapon}\"", w.Store.GetString(Upgrades));
            // No back button was pressed: the purchase itself leaves the list and returns to the
            // main view.
            Assert.Equal(Enums.Screen.Weapon, w.State);
            Assert.Equal(weapon, w.Model!.Name);
            Assert.True(w.Has("UpgradeButton"));
            Assert.False(w.Has("BuyWeaponButton"));
        }
        else
        {
            // A refused purchase writes nothing, so the whole file is compared and not just the
            // two balances.
            Assert.Equal(storeBefore, File.ReadAllText(w.Store.FilePath));
            Assert.Equal(Enums.Screen.WeaponListSniper, w.State);
            Assert.True(w.Has("BuyWeaponButton"));
            Assert.Equal("Hunting Rifle", w.Weapons.SelectedWeapon!.Name);
        }
    }

    [Fact]
    public void Selecting_an_owned_weapon_makes_it_the_mission_weapon_and_back_from_a_list_always_shows_the_selected_one()
    {
        using var w = new ArsenalWorld(catalogue: m => m.GetWeaponWithName("Pump Shotgun")!.Purchased = true);
        w.OpenList("Shotguns", "Pump Shotgun");
        w.Click("SelectWeaponButton");
        Assert.Equal("Pump Shotgun", w.Weapons.SelectedWeapon!.Name);
        // The choice is stored as well as held in memory, so it can be read again later.
        Assert.Equal("Pump Shotgun", w.Store.GetString(Selected));
        Assert.Equal(Enums.Screen.Weapon, w.State);
        Assert.Equal("Pump Shotgun", w.Model!.Name);

        // looking at another weapon, then stepping back: the selected weapon again, and no buttons
        w.OpenList("Sniper", "Marksman Rifle");
        // The sniper halos go with the model being looked at, not with the selected weapon, which
        // is still the shotgun here.
        Assert.All(w.Screen.SniperHalos, h => Assert.True(h.ActiveSelf));
        Assert.Equal("Marksman Rifle", w.Model!.Name);
        w.Click("BackButton");
        Assert.Equal(Enums.Screen.WeaponCategory, w.State);
        // Stepping back swaps the viewed rifle for the selected shotgun, although the category
        // screen is still open.
        Assert.Equal("Pump Shotgun", w.Model!.Name);
        Assert.Equal("Pump Shotgun", w.Text("WeaponName"));
        Assert.False(w.Has("BuyWeaponButton") || w.Has("SelectWeaponButton") || w.Has("BuyUpgradeButton"));
        Assert.All(w.Screen.SniperHalos, h => Assert.False(h.ActiveSelf));
        Assert.True(w.Has("CategoryCaption"));
        // The second step back leaves the category screen, and its caption has to go with it.
        w.Click("BackButton");
        Assert.False(w.Has("CategoryCaption"));
    }

    [Fact]
    public void An_entry_for_a_weapon_the_catalogue_lacks_hides_both_buttons()
    {
        using var w = new ArsenalWorld(catalogue: m => m.GetWeaponWithName("Scout Rifle")!.Purchased = true);
        w.OpenList("Sniper", "Marksman Rifle");
        // The buy button is made visible first, so that its absence after the next call is a real
        // change.
        Assert.True(w.Has("BuyWeaponButton"));
        // No entry carries this name, so the handler is called directly instead of through a
        // click.
        w.Shell.Do(() => w.Lists.WeaponSelected("No Such Rifle"));
        Assert.False(w.Has("BuyWeaponButton") || w.Has("SelectWeaponButton"));
        // An unknown name leaves the last weapon on the turntable instead of emptying it.
        Assert.Equal("Marksman Rifle", w.Model!.Name);
    }
}
