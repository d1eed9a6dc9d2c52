using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The upgrade menu: one button per part of the selected weapon, a buy button with the price and a level
/// indicator. Choosing a part previews its next level on the stat panel, flies the camera to it and offers it for
/// coins; buying records the level and offers the one after it, up to level 5.
/// </summary>
public sealed class UpgradeMenuControler : Behaviour
{
    /// <summary>The highest level a part can be bought to.</summary>
    public const int TopLevel = 5;
    /// <summary>The word shown before the offered level number.</summary>
    public const string LevelWord = "Level";

    public Button? MuzzleBtn, AmmoBtn, GripBtn, ScopeBtn, BodyBtn, ClipBtn;
    /// <summary>Buys the offered level; its child "Text" shows the price.</summary>
    public Button? BuyBtn;
    public WeaponStatHudController? StatController;
    public WeaponsScreenController? WeaponScreenController;
    public Template? UpgradeFx;
    public WeaponsManager? WeaponMngr;
    public WeaponUpgrade? SelectedUpgrade;
    public CoinManager? CoinMngr;
    public string CurrentWeapon = "";
    /// <summary>The level indicator; its child "leveltext" shows "Level" and the offered level.</summary>
    public SceneObject? Level;
    public int Typetemp;

    protected override void OnStart()
    {
        WeaponMngr = RootTag.Get<WeaponsManager>();
        CoinMngr = RootTag.Get<CoinManager>();
        CurrentWeapon = WeaponMngr?.SelectedWeapon?.Name ?? "";
        CheckAvailableUpdates();
    }

    protected override void OnUpdate()
    {
        if (WeaponMngr?.SelectedWeapon is { } weapon && !string.Equals(weapon.Name, CurrentWeapon, StringComparison.Ordinal))
        {
            // the list picked another weapon: its parts decide the buttons now
            CurrentWeapon = weapon.Name;
            CheckAvailableUpdates();
        }
    }

    /// <summary>A part's button takes presses only while its next level exists.</summary>
    public void CheckAvailableUpdates()
    {
        var weapon = WeaponMngr?.SelectedWeapon;
        SetInteractable(MuzzleBtn, weapon, Enums.Upgrade.Muzzle);
        SetInteractable(AmmoBtn, weapon, Enums.Upgrade.Ammo);
        SetInteractable(GripBtn, weapon, Enums.Upgrade.Grip);
        SetInteractable(ScopeBtn, weapon, Enums.Upgrade.Scope);
        SetInteractable(BodyBtn, weapon, Enums.Upgrade.Body);
        SetInteractable(ClipBtn, weapon, Enums.Upgrade.Clip);
    }

    static void SetInteractable(Button? button, Weapon? weapon, Enums.Upgrade part)
    {
        if (button != null) button.Interactable = weapon != null && NextLevel(weapon, part) != null;
    }

    static WeaponUpgrade? NextLevel(Weapon weapon, Enums.Upgrade part) =>
        weapon.WeaponUpgrades.TryGetValue(part, out var levels) && levels.TryGetValue(weapon.LevelOf(part) + 1, out var next) ? next : null;

    /// <summary>Offers the next level of a part (an <see cref="Enums.Upgrade"/> number).</summary>
    public void ShowUpgradeInfo(int type)
    {
        var weapon = WeaponMngr?.SelectedWeapon;
        if (weapon == null) return;
        Typetemp = type;
        var part = (Enums.Upgrade)type;
        SelectedUpgrade = NextLevel(weapon, part);
        // a part at its top level offers nothing; its button does not take presses, a key might
        if (SelectedUpgrade == null) return;
        StatController?.ShowUpgradeInfo(SelectedUpgrade);
        if (BuyBtn?.Owner.Find("Text")?.GetComponent<Label>() is { } price) price.Text = SelectedUpgrade.Price.ToString(CultureInfo.InvariantCulture);
        BuyBtn?.Owner.SetActive(true);
        Level?.SetActive(true);
        if (Level?.Find("leveltext")?.GetComponent<Label>() is { } caption)
            caption.Text = (LanguageManager.Instance?.GetWord(LevelWord) ?? LevelWord) + " " + (weapon.LevelOf(part) + 1).ToString(CultureInfo.InvariantCulture);
        WeaponScreenController?.SetCameraTarget(part);
        CheckAvailableUpdates();
    }

    /// <summary>Bound to the buy button: pays the offered level in coins and records it.</summary>
    public void BuyUpgrade()
    {
        if (SelectedUpgrade == null || CoinMngr == null || WeaponMngr?.SelectedWeapon is not { } weapon) return;
        if (CoinMngr.Coin < SelectedUpgrade.Price) return;
        using (Store.Batch())
        {
            CoinMngr.Coin -= SelectedUpgrade.Price;
            WeaponMngr.UpgradePurchased(SelectedUpgrade);
        }
        StatController?.ResetWeaponData();
        CheckAvailableUpdates();
        BuyBtn?.Owner.SetActive(false);
        if (weapon.LevelOf((Enums.Upgrade)Typetemp) + 1 > TopLevel)
        {
            Level?.SetActive(false);
            SelectedUpgrade = null;
        }
        else ShowUpgradeInfo(Typetemp);
        if (UpgradeFx != null) SceneObject.Instantiate(UpgradeFx);
    }
}
