using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Serves every weapon list of the arsenal: an entry shows its weapon on the turntable and offers either the buy
/// button, labelled with the price and its currency, or the select button. Buying pays from the wallet of the
/// weapon's currency and only when the balance covers the price; afterwards the arsenal steps back out of the list.
/// </summary>
public sealed class WeaponListController : Behaviour
{
    /// <summary>The buy button; children "Text" (the price), "Coin" and "Diamond" (currency icons).</summary>
    public Button? BuyBtn;
    public Button? SelectBtn;
    public WeaponsScreenController? WeaponScrnCtrl;
    public WeaponsManager? WeaponsMngr;
    public CoinManager? CoinMngr;
    public DiamondManager? DiamondMngr;

    /// <summary>The weapon the player is looking at in the list.</summary>
    public Weapon? selected;

    protected override void OnStart()
    {
        WeaponsMngr = RootTag.Get<WeaponsManager>();
        CoinMngr = RootTag.Get<CoinManager>();
        DiamondMngr = RootTag.Get<DiamondManager>();
    }

    /// <summary>Called by a list entry with its weapon's name.</summary>
    public void WeaponSelected(string name)
    {
        selected = WeaponsMngr?.GetWeaponWithName(name);
        if (selected == null)
        {
            Show(BuyBtn, false);
            Show(SelectBtn, false);
            return;
        }
        WeaponScrnCtrl?.UpdateWeaponObj(name);
        if (selected.Purchased)
        {
            Show(BuyBtn, false);
            Show(SelectBtn, selected.Name != WeaponsMngr?.SelectedWeapon?.Name);
            return;
        }
        if (BuyBtn != null)
        {
            if (BuyBtn.Owner.Find("Text")?.GetComponent<Label>() is { } price) price.Text = selected.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool gold = selected.PriceType == Enums.CoinType.Gold;
            BuyBtn.Owner.Find("Diamond")?.SetActive(!gold);
            BuyBtn.Owner.Find("Coin")?.SetActive(gold);
        }
        Show(BuyBtn, true);
        Show(SelectBtn, false);
    }

    /// <summary>Bound to the buy button.</summary>
    public void BuySelectedWeapon()
    {
        if (selected == null || WeaponsMngr == null) return;
        // The price, the weapon and its selection reach the disk together.
        using (Store.Batch())
        {
            if (!Pay(selected)) return;
            WeaponsMngr.WeaponPurchased(selected.Name);
        }
        Show(BuyBtn, false);
        WeaponScrnCtrl?.BackClicked();
        WeaponScrnCtrl?.BackClicked();
    }

    bool Pay(Weapon weapon)
    {
        switch (weapon.PriceType)
        {
            case Enums.CoinType.Diamond:
                if (DiamondMngr == null || DiamondMngr.Diamond < weapon.Price) return false;
                DiamondMngr.Diamond -= weapon.Price;
                return true;
            case Enums.CoinType.Gold:
                if (CoinMngr == null || CoinMngr.Coin < weapon.Price) return false;
                CoinMngr.Coin -= weapon.Price;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Bound to the select button.</summary>
    public void ChangeWeapon()
    {
        if (selected == null || WeaponsMngr == null) return;
        WeaponsMngr.SelectWeapon(selected.Name);
        Show(SelectBtn, false);
        WeaponScrnCtrl?.BackClicked();
        WeaponScrnCtrl?.BackClicked();
    }

    static void Show(Button? button, bool visible) => button?.Owner.SetActive(visible);
}
