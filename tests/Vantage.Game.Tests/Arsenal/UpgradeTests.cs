/*
 * Checks the upgrade menu from the offered level through payment to the top level, and the stat
 * panel that previews what a level would bring. The menu tests click through the real widgets and
 * compare labels with the selected weapon's own upgrade records, so they do not depend on the
 * catalogue's exact numbers. The last two tests skip the menu and hand made-up records straight to
 * the stat panel, where bar lengths and gain texts can be worked out by hand. Code that touches
 * game state runs inside Shell.Do.
 */
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Arsenal;

/// <summary>The upgrade menu and the stat panel's preview.</summary>
public class UpgradeTests
{
    /// <summary>
    /// Sets a level directly, without payment or saving. The weapon has to exist and its levels
    /// must already be filled in, otherwise this throws.
    /// </summary>
    static void SetLevel(WeaponsManager m, string weapon, Enums.Upgrade part, int level) =>
        m.GetWeaponWithName(weapon)!.UpgradeLevels![part] = level;

    /// <summary>
    /// The second index is the level's number, not a position, and the weapon is whichever one is
    /// selected at the moment of the call.
    /// </summary>
    static WeaponUpgrade Record(ArsenalWorld w, Enums.Upgrade part, int level) => w.Weapons.SelectedWeapon!.WeaponUpgrades[part][level];

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(2, "Stufe 1")]
    public void A_part_at_level_0_offers_level_1_with_its_price_and_the_level_word_of_the_active_language(int language, string caption)
    {
        // The language is put into the store before the game starts, so the captions are already
        // in that language when the arsenal is built.
        using var w = new ArsenalWorld(before: s => s.SetInt("Language", language));
        w.Click("UpgradeButton");
        // Opening the menu chooses no part yet, so neither a level nor a price may be on offer.
        Assert.False(w.Has("Level"));
        Assert.False(w.Has("BuyUpgradeButton"));
        w.Click("AmmoButton");
        Assert.Equal(caption, w.Text("leveltext"));
        var record = Record(w, Enums.Upgrade.Ammo, 1);
        Assert.Equal(record.Price.ToString(), w.Shell.Find("BuyUpgradeButton")!.Find("Text")!.GetComponent<Label>()!.Text);
        // The lookup goes by name, and other rows also have a child called Value; this line relies
        // on the damage row's being the one found.
        Assert.Equal(w.Weapons.SelectedWeapon!.Damage.ToString(), w.Text("Value"));
        // A level without a damage gain must leave the preview text empty instead of showing +0.
        Assert.Equal(record.Damage > 0 ? "+" + record.Damage : "", w.Shell.Find("DamageRow")!.Find("UpgradeValue")!.GetComponent<Label>()!.Text);
    }

    [Theory]
    // coins over the level's price → bought
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Exactly_enough_coins_buy_the_level_and_leave_0_and_one_coin_less_buys_nothing(int spare, bool bought)
    {
        int price = 0;
        // The catalogue callback runs inside the constructor, so price is filled in by the time
        // the next line uses it.
        using var w = new ArsenalWorld(catalogue: m => price = m.GetWeaponWithName("Hunting Rifle")!.WeaponUpgrades[Enums.Upgrade.Scope][1].Price);
        // The balance is set now and not seeded in the store, because the price is not known until
        // the catalogue has been read.
        w.Shell.Do(() => w.Shell.Coins.Coin = price + spare);
        w.Click("UpgradeButton");
        w.Click("ScopeButton");
        string stored = w.Store.GetString("UserUpgrades");
        // The short settle catches the purchase effect while it is still showing; after another
        // 0.7 seconds it must be gone.
        w.Click("BuyUpgradeButton", settle: 0.1f);
        Assert.Equal(bought ? 0 : price + spare, w.Shell.Coins.Coin);
        Assert.Equal(bought ? 1 : 0, w.Weapons.SelectedWeapon!.LevelOf(Enums.Upgrade.Scope));
        // The saved upgrade data has to change with a purchase and stay identical without one.
        Assert.Equal(bought, stored != w.Store.GetString("UserUpgrades"));
        // the next level is offered at once after a purchase; without one the offer stands
        Assert.Equal(bought ? "Level 2" : "Level 1", w.Text("leveltext"));
        Assert.Equal(bought, w.Has("UpgradeFx"));
        w.Host.StepSeconds(0.7f);
        Assert.False(w.Has("UpgradeFx"));
    }

    [Fact]
    public void After_a_purchase_the_panel_shows_the_raised_stats_with_the_next_levels_preview_and_only_the_selected_weapon_changes()
    {
        using var w = new ArsenalWorld(before: s => s.SetInt("UserCoin", 100000));
        w.Click("UpgradeButton");
        w.Click("MuzzleButton");
        var rifle = w.Weapons.SelectedWeapon!;
        // The range is copied as a number because rifle is the live object, whose Range changes
        // with the purchase.
        int rangeBefore = rifle.Range;
        w.Click("BuyUpgradeButton");
        // Level 1 has just been bought, so the panel should now preview level 2.
        var next = Record(w, Enums.Upgrade.Muzzle, 2);
        Assert.Equal(rifle.Range + "ft", w.Shell.Find("RangeRow")!.Find("Value")!.GetComponent<Label>()!.Text);
        Assert.True(rifle.Range > rangeBefore);
        Assert.Equal(next.Range > 0 ? $"+{next.Range}ft" : "", w.Shell.Find("RangeRow")!.Find("UpgradeValue")!.GetComponent<Label>()!.Text);
        // All other weapons must still be at level 0 in each part, which would fail if weapons
        // shared one set of levels.
        Assert.All(w.Weapons.AllWeapons.Where(x => x != rifle), x => Assert.All(x.UpgradeLevels!.Values, l => Assert.Equal(0, l)));
        // the model on the turntable shows the new muzzle
        Assert.True(w.Model!.Find("Barrel")!.Transform.LocalPosition.Z > 0);
    }

    [Fact]
    public void Buying_level_5_hides_the_level_indicator_and_the_buy_button_and_the_part_takes_no_more_presses()
    {
        // Starting at level 4 makes a single purchase reach the top, and 100000 coins keep the
        // price from deciding the outcome.
        using var w = new ArsenalWorld(before: s => s.SetInt("UserCoin", 100000),
            catalogue: m => SetLevel(m, "Hunting Rifle", Enums.Upgrade.Clip, 4));
        w.Click("UpgradeButton");
        Assert.True(w.Shell.Get<Button>("ClipButton").Interactable);
        w.Click("ClipButton");
        Assert.Equal("Level 5", w.Text("leveltext"));
        w.Click("BuyUpgradeButton");
        Assert.Equal(5, w.Weapons.SelectedWeapon!.LevelOf(Enums.Upgrade.Clip));
        // The level is saved as a quoted string, so the expected text has quotes around the 5.
        Assert.Contains("\"Clip\":\"5\"", w.Store.GetString("UserUpgrades"));
        Assert.False(w.Has("Level"));
        Assert.False(w.Has("BuyUpgradeButton"));
        Assert.False(w.Shell.Get<Button>("ClipButton").Interactable);
        // The limit applies to each part on its own, so the muzzle can still be pressed.
        Assert.True(w.Shell.Get<Button>("MuzzleButton").Interactable);
        // the five pips under the part are filled
        var pips = w.Shell.Get<PartLevelPips>("ClipButton");
        Assert.All(pips.Pips, p => Assert.Equal(pips.Filled, p.Color));
    }

    [Fact]
    public void A_damage_only_preview_extends_the_damage_bar_alone_and_shows_only_its_gain()
    {
        using var w = new ArsenalWorld();
        var stats = w.Stats;
        // Fields left out of the record are zero, so damage is the one stat with a gain.
        w.Shell.Do(() => stats.ShowUpgradeInfo(new WeaponUpgrade { Damage = 30 }));
        var weapon = w.Weapons.SelectedWeapon!;
        // The extension is measured from the start of the 190 wide bar, not from the end of the
        // fill. With a damage of 100 and a maximum of 200, for example, it would be 130 / 200 ×
        // 190 = 123.5 wide.
        Assert.Equal((weapon.Damage + 30) / stats.DamageSlider!.MaxValue * 190f, stats.DamageUpgrade!.SizeDelta.X, 3);
        Assert.Equal(6f, stats.DamageUpgrade.SizeDelta.Y);
        Assert.True(stats.DamageUpgrade.SizeDelta.X > stats.DamageSlider.NormalizedValue * 190f);
        Assert.Equal("+30", stats.DamageUpgradeText!.Text);
        // the other bars' extensions end where their fill ends, so nothing shows beyond it
        foreach (var (slider, extension, gain) in new[]
        {
            (stats.RangeSlider, stats.RangeUpgrade, stats.RangeUpgradeText), (stats.StabilitySlider, stats.StabilityUpgrade, stats.StabilityUpgradeText),
            (stats.MaxZoomSlider, stats.MaxZoomUpgrade, stats.MaxZoomUpgradeText), (stats.ClipSizeSlider, stats.ClipSizeUpgrade, stats.ClipSizeUpgradeText),
            (stats.ReloadSlider, stats.ReloadUpgrade, stats.ReloadUpgradeText),
        })
        {
            Assert.Equal(slider!.NormalizedValue * 190f, extension!.SizeDelta.X, 3);
            Assert.Equal("", gain!.Text);
        }

        // A reset collapses the extensions to zero width instead of to the end of the fill, and
        // keeps their height of 6.
        w.Shell.Do(stats.ResetWeaponData);
        Assert.All([stats.DamageUpgrade, stats.RangeUpgrade, stats.StabilityUpgrade, stats.MaxZoomUpgrade, stats.ClipSizeUpgrade, stats.ReloadUpgrade],
            r => Assert.Equal(new System.Numerics.Vector2(0, 6), r!.SizeDelta));
        Assert.All([stats.DamageUpgradeText, stats.RangeUpgradeText, stats.StabilityUpgradeText, stats.MaxZoomUpgradeText, stats.ClipSizeUpgradeText, stats.ReloadUpgradeText],
            l => Assert.Equal("", l!.Text));
    }

    [Fact]
    public void A_shorter_reload_moves_the_bar_down_keeps_the_extension_at_the_old_length_and_reads_minus_the_reduction()
    {
        using var w = new ArsenalWorld();
        var stats = w.Stats;
        // This weapon has no upgrade records, so its stats are exactly the base values given here.
        var slow = new Weapon { Name = "Slow", BaseDamage = 50, BaseRange = 800, BaseStability = 30, BaseMaxZoom = 3, BaseClipSize = 5, BaseReloadTime = 3.5f };
        slow.EnsureUpgradeLevels();
        w.Shell.Do(() =>
        {
            stats.ShownWeapon = slow;
            stats.ShowUpgradeInfo(new WeaponUpgrade { ReloadTime = -0.3f });
        });
        // For reload, less is better, so the bar itself drops to 3.5 − 0.3 = 3.2. The extension
        // stays at 3.5, and the stretch between the two shows the saving.
        Assert.Equal(3.2f, stats.ReloadSlider!.Value, 5);
        Assert.Equal(3.5f / stats.ReloadSlider.MaxValue * 190f, stats.ReloadUpgrade!.SizeDelta.X, 3);
        Assert.Equal("-0.3s", stats.ReloadUpgradeText!.Text);
        // The text keeps the current reload time while the bar already shows the previewed one.
        Assert.Equal("3.5s", stats.ReloadText!.Text);

        // no gain, or a loss, shows no gain text
        w.Shell.Do(() => stats.ShowUpgradeInfo(new WeaponUpgrade { Damage = 0, Range = -50, Stability = -1, ReloadTime = 0.2f }));
        Assert.All([stats.DamageUpgradeText, stats.RangeUpgradeText, stats.StabilityUpgradeText, stats.ReloadUpgradeText], l => Assert.Equal("", l!.Text));
        // The labels also keep the current values: the loss of 50 range does not turn 800ft into
        // 750ft.
        Assert.Equal("800ft", stats.RangeText!.Text);
        Assert.Equal("30%", stats.StabilityText!.Text);
        Assert.Equal("3x", stats.MaxZoomText!.Text);
    }
}
