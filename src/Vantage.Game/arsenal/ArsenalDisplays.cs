using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// One entry of a weapon list: pressing it hands its weapon to the list controller; it shows the price with its
/// currency while the weapon is for sale, and an owned or selected mark once it is bought, and frames itself while
/// it is the weapon being looked at.
/// </summary>
public sealed class WeaponListEntry : Behaviour
{
    public string WeaponName = "";
    public WeaponListController? List;
    /// <summary>Shown while the weapon is for sale: the price and its currency icons.</summary>
    public SceneObject? PriceTag, CoinIcon, DiamondIcon;
    public Label? PriceText;
    /// <summary>Shown once the weapon is owned, and while it is the selected weapon.</summary>
    public SceneObject? OwnedMark, SelectedMark;
    public Image? Frame;
    public Color4 FrameColor = Color4.Clear, ChosenFrameColor = Color4.White;

    Weapon? weapon;
    int shownState = -1;

    protected override void OnStart()
    {
        weapon = RootTag.Get<WeaponsManager>()?.GetWeaponWithName(WeaponName);
        if (Owner.GetComponent<Button>() is { } button) button.Clicked.Subscribe(Choose);
        Refresh();
    }

    public void Choose() => List?.WeaponSelected(WeaponName);

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        var manager = WeaponsManager.Instance;
        bool owned = weapon?.Purchased ?? false;
        bool isSelected = weapon != null && manager?.SelectedWeapon == weapon;
        bool chosen = weapon != null && List?.selected == weapon;
        int state = (owned ? 1 : 0) | (isSelected ? 2 : 0) | (chosen ? 4 : 0);
        if (state == shownState) return;
        shownState = state;
        PriceTag?.SetActive(!owned);
        OwnedMark?.SetActive(owned && !isSelected);
        SelectedMark?.SetActive(isSelected);
        if (weapon != null && !owned)
        {
            if (PriceText != null) PriceText.Text = weapon.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            CoinIcon?.SetActive(weapon.PriceType == Enums.CoinType.Gold);
            DiamondIcon?.SetActive(weapon.PriceType != Enums.CoinType.Gold);
        }
        if (Frame != null) Frame.BorderColor = chosen ? ChosenFrameColor : FrameColor;
    }
}

/// <summary>Five pips under a part button: filled up to the selected weapon's level of that part.</summary>
public sealed class PartLevelPips : Behaviour
{
    public Enums.Upgrade Part;
    public Image[] Pips = [];
    public Color4 Filled = Color4.White, Empty = Color4.Black;

    int shown = -1;

    protected override void OnUpdate()
    {
        int level = WeaponsManager.Instance?.SelectedWeapon?.LevelOf(Part) ?? 0;
        if (level == shown) return;
        shown = level;
        for (int i = 0; i < Pips.Length; i++) Pips[i].Color = i < level ? Filled : Empty;
    }

    protected override void OnStart() => OnUpdate();
}

/// <summary>The upgrade effect: a ring that widens and fades over the weapon, then goes.</summary>
public sealed class UpgradeBurst : Behaviour
{
    public float Duration = 0.7f;
    public float FromSize = 120f, ToSize = 760f;
    public Image? Ring, Flash;

    float age;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        age += GameTime.Delta;
        if (age >= Duration)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        Apply();
    }

    void Apply()
    {
        float t = Math.Clamp(age / Duration, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        if (Ring != null)
        {
            float size = FromSize + (ToSize - FromSize) * ease;
            Ring.Rect.SizeDelta = new Vector2(size, size);
            Ring.Color = Ring.Color.WithAlpha(1f - t);
        }
        if (Flash != null) Flash.Color = Flash.Color.WithAlpha(0.35f * (1f - t) * (1f - t));
    }
}
