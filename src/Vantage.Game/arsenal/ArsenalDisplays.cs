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

/// <summary>
/// The flat weapon list's pages: the whole catalogue does not fit one strip of cards, so it shows
/// <see cref="PerPage"/> entries at a time, with a previous and a next button and the page number.
/// </summary>
public sealed class WeaponListPages : Behaviour
{
    public SceneObject[] Entries = [];
    public int PerPage = 5;
    public Button? PreviousBtn, NextBtn;
    public Label? PageText;

    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (Entries.Length + PerPage - 1) / PerPage);

    protected override void OnStart() => Show(Page);

    public void Previous() => Show(Page - 1);
    public void Next() => Show(Page + 1);

    /// <summary>Shows one page, kept within the first and the last.</summary>
    public void Show(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < Entries.Length; i++) Entries[i].SetActive(i / PerPage == Page);
        if (PreviousBtn != null) PreviousBtn.Interactable = Page > 0;
        if (NextBtn != null) NextBtn.Interactable = Page < PageCount - 1;
        if (PageText != null) PageText.Text = $"{Page + 1} / {PageCount}";
    }
}
