/*
 * Drives the flat weapon list through a whole arsenal world: objects are clicked by name, game
 * time is run on, and then the screen state, the shown model, the store and the active scene are
 * checked. Every test builds its own world and enters through AllWeaponsButton. The settle
 * argument and StepSeconds decide how much animation has passed at a check, so their values are
 * part of what is tested. Viewing, buying and selecting part ways here: opening a card only
 * changes the model, while buying or selecting also changes the stored weapon and leaves for the
 * main menu.
 */
using Vantage.Content.Scenes;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Arsenal;

/// <summary>The flat list of every weapon, opened from the bottom menu: its pages, its back steps, buying and selecting from it.</summary>
public class FlatListTests
{
    [Fact]
    public void The_list_opens_from_the_bottom_menu_and_its_first_back_step_shows_the_selected_weapon_in_the_main_view_and_the_second_leaves()
    {
        using var w = new ArsenalWorld();
        // With no settling time the checks below see the moment of the click: the state has
        // already changed, the bottom menu is closing and the list is still waiting on its delayed
        // opening.
        w.Click("AllWeaponsButton", settle: 0f);
        Assert.Equal(Enums.Screen.WeaponBuy, w.State);
        var bottom = w.Panel("BottomMenu");
        Assert.False(bottom.GetBool(PanelAnimator.IsOpen) || bottom.GetBool(PanelAnimator.IsDelayedOpen));
        Assert.True(w.Panel("WeaponList").GetBool(PanelAnimator.IsDelayedOpen));
        w.Host.StepSeconds(0.7f);
        Assert.False(w.Has("UpgradeButton"));

        w.Click("Entry Scout Rifle");
        Assert.Equal("Scout Rifle", w.Model!.Name);
        Assert.True(w.Has("BuyWeaponButton"));
        // no highlights and no category caption belong to this list
        Assert.False(w.Has("CategoryCaption"));

        // Looking at Scout Rifle did not select it, so going back must put Hunting Rifle, still
        // the selected weapon, on the stand and in the caption again.
        w.Escape();
        Assert.Equal(Enums.Screen.Weapon, w.State);
        Assert.Equal("Hunting Rifle", w.Model!.Name);
        Assert.Equal("Hunting Rifle", w.Text("WeaponName"));
        Assert.False(w.Has("BuyWeaponButton") || w.Has("SelectWeaponButton") || w.Has("Entry Scout Rifle"));
        Assert.True(w.Has("AllWeaponsButton"));

        // The two checks bracket the exit: the arsenal is still up 0.45 s after the click and gone
        // by 0.55 s.
        w.Click("BackButton", settle: 0.45f);
        Assert.Equal(SceneNames.WeaponScreen, w.Shell.Scene);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(SceneNames.MainMenu, w.Shell.Scene);
    }

    [Fact]
    public void Its_pages_hold_every_weapon_of_the_catalogue_in_order_and_the_page_buttons_stop_at_both_ends()
    {
        using var w = new ArsenalWorld();
        w.Click("AllWeaponsButton");
        var pages = w.Shell.Find("WeaponList")!.GetComponentInChildren<WeaponListPages>()!;
        // This query is lazy and covers entries on hidden pages too; it runs again when compared
        // with the names gathered page by page.
        var names = pages.Entries.Select(e => e.GetComponent<WeaponListEntry>()!.WeaponName);
        Assert.Equal(w.Weapons.AllWeapons.Select(x => x.Name), names);

        var seen = new List<string>();
        int count = pages.PageCount;
        // Rounds up so a part-filled last page counts: 7 weapons at 3 a page would give (7 + 2) /
        // 3 = 3.
        Assert.Equal((w.Weapons.AllWeapons.Count + WeaponScreenScene.FlatListPerPage - 1) / WeaponScreenScene.FlatListPerPage, count);
        for (int page = 0; page < count; page++)
        {
            Assert.Equal($"{page + 1} / {count}", w.Text("PageText"));
            Assert.Equal(page > 0, w.Shell.Get<Button>("PreviousPageButton").Interactable);
            Assert.Equal(page < count - 1, w.Shell.Get<Button>("NextPageButton").Interactable);
            var shown = pages.Entries.Where(e => e.ActiveInHierarchy).Select(e => e.GetComponent<WeaponListEntry>()!.WeaponName).ToList();
            Assert.InRange(shown.Count, 1, WeaponScreenScene.FlatListPerPage);
            seen.AddRange(shown);
            // Also pressed on the last page, where the button is disabled, so the loop makes one
            // press more than there are pages to turn.
            w.Click("NextPageButton", settle: 0.05f);
        }
        Assert.Equal(names, seen);
        // pressing past the last page changes nothing; back to the first
        Assert.Equal(count - 1, pages.Page);
        for (int i = 0; i < count; i++) w.Click("PreviousPageButton", settle: 0.05f);
        Assert.Equal(0, pages.Page);
        Assert.False(w.Shell.Get<Button>("PreviousPageButton").Interactable);
    }

    /// <summary>
    /// Each row holds exactly the price in one currency, so that balance ends at 0 and the other is
    /// untouched: Heavy Sniper takes 60 diamonds, Pump Shotgun 600 coins.
    /// </summary>
    [Theory]
    // weapon, its page, coins, diamonds → coins and diamonds after
    [InlineData("Heavy Sniper", 0, 1000, 60, 1000, 0)]
    [InlineData("Pump Shotgun", 2, 600, 3, 0, 3)]
    public void Buying_from_it_selects_the_weapon_and_the_two_back_steps_leave_the_arsenal_for_the_main_menu(
        string weapon, int page, int coins, int diamonds, int coinsAfter, int diamondsAfter)
    {
        using var w = new ArsenalWorld(before: s => { s.SetInt("UserCoin", coins); s.SetInt("UserDiamond", diamonds); });
        w.Click("AllWeaponsButton");
        for (int i = 0; i < page; i++) w.Click("NextPageButton", settle: 0.05f);
        w.Click("Entry " + weapon);
        // No time passes after the click, so payment, ownership, the stored selection and the
        // first back step must all happen within it; only the scene change may wait.
        w.Click("BuyWeaponButton", settle: 0f);
        Assert.Equal((coinsAfter, diamondsAfter), (w.Shell.Coins.Coin, w.Shell.Diamonds.Diamond));
        Assert.True(w.Weapons.GetWeaponWithName(weapon)!.Purchased);
        Assert.Equal(weapon, w.Store.GetString("SelectedWeaponName"));
        // the first step reached the main view, the second is the main view's own: out to the main menu
        Assert.Equal(Enums.Screen.Weapon, w.State);
        Assert.Equal(weapon, w.Model!.Name);
        w.Host.StepSeconds(0.6f);
        Assert.Equal(SceneNames.MainMenu, w.Shell.Scene);
    }

    [Fact]
    public void Selecting_an_owned_weapon_from_it_by_keyboard_makes_it_the_mission_weapon_and_leaves_likewise()
    {
        // Ownership is set in the catalogue beforehand, which is why the card offers
        // SelectWeaponButton and no purchase.
        using var w = new ArsenalWorld(catalogue: m => m.GetWeaponWithName("Scout Rifle")!.Purchased = true);
        w.Click("AllWeaponsButton");
        // Tab and the arrows reach the cards as in the other lists; Enter chooses one
        var ui = UiSystem.For(w.Shell.Runtime);
        // The bound of 30 keeps a lost focus from looping forever; the next assertion then reports
        // where the focus ended.
        for (int i = 0; i < 30 && ui.KeyboardFocus?.Owner.Name != "Entry Scout Rifle"; i++) w.Host.PressKey(Key.Tab);
        Assert.Equal("Entry Scout Rifle", ui.KeyboardFocus?.Owner.Name);
        w.Host.PressKey(Key.Enter);
        w.Host.Step();
        Assert.Equal("Scout Rifle", w.Model!.Name);
        Assert.False(w.Has("BuyWeaponButton"));
        w.Click("SelectWeaponButton", settle: 0.6f);
        Assert.Equal("Scout Rifle", w.Weapons.SelectedWeapon!.Name);
        Assert.Equal("Scout Rifle", w.Store.GetString("SelectedWeaponName"));
        Assert.Equal(SceneNames.MainMenu, w.Shell.Scene);
    }
}
