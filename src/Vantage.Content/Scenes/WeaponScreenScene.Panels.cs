/*
 * Builds the arsenal's panels along the bottom of the canvas and wires them to the screen's
 * controllers. Each menu or list takes an animator and a content object from SlidingPanel, fills
 * the content with buttons or weapon cards, and stores the animator in a field of
 * WeaponsScreenController. The controllers are passed in, so they must exist before these methods
 * run. The weapon lists are filled once, from WeaponsManager.Instance at build time; without a
 * manager they come out empty. Panel contents, offers and purchase buttons all start inactive.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>The arsenal's sliding panels: the bottom menu, the upgrade menu, the category menu and the category lists.</summary>
public static partial class WeaponScreenScene
{
    /// <summary>The five lists: their word, the weapon class they show, and how each opens.</summary>
    static readonly (string Name, string Word, int Class)[] Categories =
    [
        ("Sniper", "ArsenalSniper", 1), ("Assault", "ArsenalAssault", 2), ("Shotguns", "ArsenalShotguns", 3),
        ("Pistols", "ArsenalPistols", 4), ("Special", "ArsenalSpecial", 5),
    ];

    /// <summary>
    /// A panel that slides between two positions and fades; everything it shows goes under the returned content,
    /// which carries the panel's background.
    /// </summary>
    static (PanelAnimator Animator, SceneObject Content) SlidingPanel(SceneObject canvas, string name, Vector2 anchor, Vector2 size,
        Vector2 closed, Vector2 open, bool background = true)
    {
        // The panel is two objects: the outer one holds the position, the UiGroup and the
        // animator, and its child holds everything visible. Switching the content off therefore
        // leaves the animator's own object active, so the panel can still be opened.
        var o = new SceneObject(name, canvas);
        // The anchor also serves as the pivot, so a panel on the bottom edge is measured from its
        // own bottom edge. It is placed at the closed position from the start.
        UiRect.Of(o).Place(anchor, closed, size, anchor);
        o.AddComponent<UiGroup>();
        var content = new SceneObject("Content", o);
        UiRect.Of(content).Stretch();
        if (background)
        {
            var bg = content.AddComponent<Image>();
            var t = MenuKit.Theme;
            bg.Sprite = UiSprite.RoundedRectangle(t.Corner * 1.5f);
            bg.Color = t.Panel;
            bg.BorderColor = t.Line;
            bg.BorderWidth = 2f;
        }
        var animator = o.AddComponent<PanelAnimator>();
        animator.ClosedPosition = closed;
        animator.OpenPosition = open;
        animator.Content = content;
        // closed until the screen opens it; what is under it starts when it first shows
        content.SetActive(false);
        return (animator, content);
    }

    /// <summary>
    /// Anchor at the middle of the bottom edge. Y grows downwards, so a positive offset moves a
    /// panel off the canvas and a negative one lifts it. The bottom menu, 130 high and closed at
    /// 320, has its top edge 190 below the canvas; open at -36 it leaves a gap of 36.
    /// </summary>
    static readonly Vector2 Bottom = new(0.5f, 1f);

    static void BottomMenu(SceneObject canvas, WeaponsScreenController controller)
    {
        var (panel, content) = SlidingPanel(canvas, "BottomMenu", Bottom, new Vector2(1580, 130), new Vector2(0, 320), new Vector2(0, -36));
        // The five buttons are 280, 300, 280, 260 and 320 wide, 1440 in all, which leaves 140 of
        // the panel's 1580 for gaps and margins. A wider or an added button has to fit in that.
        var row = MenuKit.ButtonRow(content, 22);
        Bar(row, "WeaponsButton", "ArsenalWeapons", controller.OpenWeaponCategory, ButtonStyle.Secondary, 280);
        Bar(row, "AllWeaponsButton", "ArsenalAllWeapons", controller.OpenWeaponBuyScreen, ButtonStyle.Secondary, 300);
        Bar(row, "UpgradeButton", "ArsenalUpgrade", controller.OpenUpgradeScreen, ButtonStyle.Secondary, 280);
        Bar(row, "SettingsButton", "MainSettings", controller.OpenSettingsPopup, ButtonStyle.Secondary, 260, ShellArt.Gear);
        Bar(row, "MissionsButton", "ArsenalMissions", controller.GoToMissionScreen, ButtonStyle.Primary, 320, ShellArt.PlayTriangle);
        controller.BottomMenuAC = panel;
    }

    /// <summary>
    /// Fixes the height at 86 and the icon settings for the whole bottom menu, so its buttons
    /// differ only in width, style, word and icon.
    /// </summary>
    static Button Bar(SceneObject row, string name, string word, Action onClick, ButtonStyle style, float width, UiSprite? icon = null) =>
        MenuKit.BarButton(row, name, word, onClick, style, new Vector2(width, 86), icon, iconSize: 36, inset: 26);

    // ---------------------------------------------------------------- upgrades

    static readonly (Enums.Upgrade Part, string Word)[] PartButtons =
    [
        (Enums.Upgrade.Muzzle, "PartMuzzle"), (Enums.Upgrade.Ammo, "PartAmmo"), (Enums.Upgrade.Body, "PartBody"),
        (Enums.Upgrade.Grip, "PartGrip"), (Enums.Upgrade.Scope, "PartScope"), (Enums.Upgrade.Clip, "PartClip"),
    ];

    static UpgradeMenuControler UpgradeMenu(SceneObject canvas, WeaponsScreenController controller, WeaponStatHudController stats)
    {
        var t = MenuKit.Theme;
        var (panel, content) = SlidingPanel(canvas, "UpgradeMenu", Bottom, new Vector2(1720, 250), new Vector2(0, 420), new Vector2(0, -30));
        controller.UpgradeMenuAC = panel;
        // The menu sits on the inactive content, so its references, buttons and offer below are
        // all set before it first starts.
        var menu = content.AddComponent<UpgradeMenuControler>();
        menu.StatController = stats;
        menu.WeaponScreenController = controller;

        var hint = MenuKit.Word(content, "ChoosePartHint", "ArsenalChoosePart", t.SmallFontSize, t.TextMuted);
        hint.Rect.Place(new Vector2(0, 0), new Vector2(36, 14), new Vector2(1000, 40), new Vector2(0, 0));
        // Filled in the order of PartButtons and later handed to the menu by index: 0 is the
        // muzzle, 5 the clip. Reordering PartButtons without changing that assignment would put
        // buttons in the wrong fields.
        var buttons = new Button[PartButtons.Length];
        for (int i = 0; i < PartButtons.Length; i++)
        {
            var (part, word) = PartButtons[i];
            // Declared inside the loop so that each click handler captures its own part. Capturing
            // i instead would give every button the value i has after the loop, 6.
            int type = (int)part;
            // The object's name comes from the enum member, for example "MuzzleButton", so
            // renaming a member renames the object too.
            var b = MenuKit.Button(content, part + "Button", word, () => menu.ShowUpgradeInfo(type), ButtonStyle.Secondary);
            // Each step of 198 is a button of 184 plus a gap of 14. The sixth button starts at
            // 1020 and ends at 1204, clear of the offer, which starts at 1720 - 30 - 450 = 1240.
            b.Rect.Place(new Vector2(0, 0), new Vector2(30 + i * 198, 62), new Vector2(184, 160), new Vector2(0, 0));
            b.Label!.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(166, 60), new Vector2(0.5f, 0));
            b.Label.FontSize = t.SmallFontSize + 2;
            var pips = b.Owner.AddComponent<PartLevelPips>();
            pips.Part = part;
            pips.Filled = t.Accent;
            pips.Empty = t.Line;
            pips.Pips = new Image[UpgradeMenuControler.TopLevel];
            for (int k = 0; k < pips.Pips.Length; k++)
            {
                var pip = UiBuilder.Image(b.Owner, "Pip" + (k + 1), t.Track, UiSprite.RoundedRectangle(3));
                // Subtracting 2 centres a row of five: the offsets are -56, -28, 0, 28 and 56. The
                // number of pips comes from TopLevel, so a change there needs a new middle index
                // here.
                pip.Rect.Place(new Vector2(0.5f, 1), new Vector2((k - 2) * 28, -30), new Vector2(22, 12), new Vector2(0.5f, 0.5f));
                pip.BorderColor = t.Line;
                pip.BorderWidth = 1f;
                // The pips lie on top of the button, so they must let the pointer through for a
                // press on them to reach it.
                pip.BlocksPointer = false;
                pips.Pips[k] = pip;
            }
            buttons[i] = b;
        }
        (menu.MuzzleBtn, menu.AmmoBtn, menu.BodyBtn, menu.GripBtn, menu.ScopeBtn, menu.ClipBtn) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);

        // the offer: the level indicator over the buy button with the price in coins
        var level = new SceneObject("Level", content);
        UiRect.Of(level).Place(new Vector2(1, 0), new Vector2(-30, 62), new Vector2(450, 60), new Vector2(1, 0));
        var caption = MenuKit.Text(level, "leveltext", "", 36, t.Accent, HorizontalAlignment.Center);
        caption.Rect.Stretch();
        caption.ShrinkToFit = true;
        level.SetActive(false);
        menu.Level = level;
        // The menu and the screen controller hold the same object, so a change of visibility by
        // one is seen by the other. The buy button below is shared in the same way.
        controller.Level = level;

        var buy = PriceButton(content, "BuyUpgradeButton", "ArsenalBuyUpgrade", menu.BuyUpgrade, withDiamond: false);
        // The level indicator ends at 62 + 60 = 122, so the button follows after a gap of 12 and
        // ends at 222, level with the bottom of the part buttons.
        buy.Rect.Place(new Vector2(1, 0), new Vector2(-30, 134), new Vector2(450, 88), new Vector2(1, 0));
        buy.Owner.SetActive(false);
        menu.BuyBtn = buy;
        controller.BuyUpgradeBtn = buy;
        return menu;
    }

    /// <summary>A primary button with a caption, a currency icon and the price in its child "Text".</summary>
    static Button PriceButton(SceneObject parent, string name, string word, Action onClick, bool withDiamond)
    {
        var t = MenuKit.Theme;
        var b = MenuKit.Button(parent, name, word, onClick);
        var label = b.Label!;
        label.Alignment = HorizontalAlignment.Left;
        // a clear gap before the currency icon, however long the caption
        label.Rect.Stretch(26, 0, 186, 0);
        label.ShrinkToFit = true;
        var coin = MenuKit.Icon(b.Owner, "Coin", UiSprite.Circle(), MenuKit.Gold, 38);
        // Counted from the right edge, the price covers 22 to 122, the coin 128 to 166, and the
        // caption stops at 186. Widening one of them means moving the others.
        coin.Rect.Place(new Vector2(1, 0.5f), new Vector2(-128, 0), new Vector2(38, 38), new Vector2(1, 0.5f));
        coin.BorderColor = Color4.FromHex("#B8860B");
        coin.BorderWidth = 5f;
        if (withDiamond)
        {
            var diamond = MenuKit.Icon(b.Owner, "Diamond", ShellArt.Diamond, MenuKit.Cyan, 40);
            // The diamond is 2 wider than the coin and sits 1 further right, so both have their
            // centre 147 from the right edge and can take each other's place without a shift.
            diamond.Rect.Place(new Vector2(1, 0.5f), new Vector2(-127, 0), new Vector2(40, 40), new Vector2(1, 0.5f));
        }
        // The price starts empty, and only the button is returned, so whoever fills it in has to
        // reach this child through the button. Renaming "Text" would break a lookup by name.
        var price = MenuKit.Text(b.Owner, "Text", "", t.FontSize + 4, t.OnAccent, HorizontalAlignment.Right);
        price.Rect.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(100, 60), new Vector2(1, 0.5f));
        price.ShrinkToFit = true;
        return b;
    }

    // ---------------------------------------------------------------- categories

    static void CategoryMenu(SceneObject canvas, WeaponsScreenController controller)
    {
        var t = MenuKit.Theme;
        var (panel, content) = SlidingPanel(canvas, "CategoryMenu", Bottom, new Vector2(1500, 280), new Vector2(0, 440), new Vector2(0, -30));
        controller.CategoryListAC = panel;
        // the menu's own subtitle, as each list has its own: none of them stays behind over another panel
        var crumb = MenuKit.Word(content, "CategoryCaption", "ArsenalCategories", t.FontSize + 2, t.Text);
        crumb.Rect.Place(new Vector2(0, 0), new Vector2(26, 12), new Vector2(1448, 48), new Vector2(0, 0));
        crumb.ShrinkToFit = true;
        controller.MenuCategory = crumb.Owner;
        var row = MenuKit.ButtonRow(content, 20);
        UiRect.Of(row).Stretch(24, 56, 24, 0);
        // Runs parallel to Categories and is read with the same index, so both must keep the same
        // order and length. A shorter array would throw in the loop below.
        Action[] open = [controller.OpenSniperList, controller.OpenAssaultList, controller.OpenShotgunsList, controller.OpenPistolsList, controller.OpenSpecialList];
        for (int i = 0; i < Categories.Length; i++)
        {
            var (name, word, weaponClass) = Categories[i];
            var b = MenuKit.Button(row, name + "Button", word, open[i], ButtonStyle.Secondary);
            // Five buttons of 268 take 1340 of the 1452 that the row has between its side insets,
            // leaving 112 for the gaps.
            b.Rect.SizeDelta = new Vector2(268, 170);
            b.Label!.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(250, 50), new Vector2(0.5f, 1));
            b.Label.FontSize = t.SmallFontSize + 2;
            // The first weapon of the class in catalogue order lends the button its picture. With
            // no manager or no such weapon, the icon is asked for with an empty name and the class
            // alone.
            var first = WeaponsManager.Instance?.AllWeapons.FirstOrDefault(w => w.Class == weaponClass);
            var picture = MenuKit.Icon(b.Owner, "Picture", WeaponIcons.For(first?.Name ?? "", weaponClass), Color4.White, 60);
            picture.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(230, 83), new Vector2(0.5f, 0));
        }
    }

    /// <summary>
    /// Shared by the family lists, the flat list and Entry, so cards and their spacing change
    /// together. A card placed at 66 ends at 262 in a panel 280 high, which leaves 18 below it; a
    /// taller card needs taller panels.
    /// </summary>
    const float CardWidth = 236, CardHeight = 196, CardGap = 14;

    /// <summary>A strip of weapon cards at the bottom per family, so the weapon stays in view above it.</summary>
    static void CategoryLists(SceneObject canvas, WeaponsScreenController controller, WeaponListController lists)
    {
        var t = MenuKit.Theme;
        var weapons = WeaponsManager.Instance?.AllWeapons ?? [];
        foreach (var (name, word, weaponClass) in Categories)
        {
            var family = weapons.Where(w => w.Class == weaponClass).ToList();
            // Counting at least one card keeps the width sum sensible for an empty family, which
            // still gets a panel with its title.
            int n = Math.Max(1, family.Count);
            // The cards, their gaps and 24 at each side, but at least 560. Five weapons give 5 *
            // 236 + 4 * 14 + 48 = 1284; two give 534 and are raised to 560.
            float width = MathF.Max(560, n * CardWidth + (n - 1) * CardGap + 48);
            var (panel, content) = SlidingPanel(canvas, name + "List", Bottom, new Vector2(width, 280), new Vector2(0, 440), new Vector2(0, -30));
            var header = MenuKit.Word(content, "Title", word, t.FontSize + 2, t.Text);
            header.Rect.Place(new Vector2(0, 0), new Vector2(26, 12), new Vector2(width - 52, 48), new Vector2(0, 0));
            header.ShrinkToFit = true;
            // Centres the strip: 24 when the cards set the width, 162 for a single card in the 560
            // minimum. An empty family gives a value that no card uses.
            float left = (width - (family.Count * CardWidth + (family.Count - 1) * CardGap)) / 2;
            // Kept in the family's catalogue order, so a halo's index is the weapon's index within
            // its class and not within the whole catalogue.
            var halos = new List<SceneObject>();
            for (int i = 0; i < family.Count; i++)
                halos.Add(Entry(content, family[i], lists, new Vector2(left + i * (CardWidth + CardGap), 66)));
            // Classes 1, 2 and 4 pass on their halos as well as the panel; class 3 and the default
            // pass on the panel alone. A new category needs its own case, or it would fall into
            // the default and replace SpecialListAC.
            switch (weaponClass)
            {
                case 1: controller.SniperListAC = panel; controller.SniperHalos = [.. halos]; break;
                case 2: controller.AssaultListAC = panel; controller.AssaultHalos = [.. halos]; break;
                case 3: controller.ShotgunsListAC = panel; break;
                case 4: controller.PistolsListAC = panel; controller.PistolHalos = [.. halos]; break;
                default: controller.SpecialListAC = panel; break;
            }
        }
    }

    /// <summary>Cards per page of the flat list: the whole catalogue in pages of one strip each.</summary>
    public const int FlatListPerPage = 5;

    /// <summary>Every weapon of the catalogue in catalogue order, one strip of cards a page, with page buttons at both ends.</summary>
    static void FlatList(SceneObject canvas, WeaponsScreenController controller, WeaponListController lists)
    {
        var t = MenuKit.Theme;
        var weapons = WeaponsManager.Instance?.AllWeapons ?? [];
        const float arrow = 72, side = 24;
        float strip = FlatListPerPage * CardWidth + (FlatListPerPage - 1) * CardGap;
        // The strip is 5 * 236 + 4 * 14 = 1236 wide. Each side adds 112, made of the margin of 24,
        // the arrow of 72 and a gap of 16 before the cards, for 1460 in all.
        float width = strip + 2 * (arrow + side + 16);
        var (panel, content) = SlidingPanel(canvas, "WeaponList", Bottom, new Vector2(width, 280), new Vector2(0, 440), new Vector2(0, -30));
        controller.WeaponListAC = panel;
        var header = MenuKit.Word(content, "Title", "ArsenalAllWeapons", t.FontSize + 2, t.Text);
        // The title ends at 26 + 1240 = 1266 and the page text starts at 1460 - 26 - 160 = 1274,
        // so the two never overlap.
        header.Rect.Place(new Vector2(0, 0), new Vector2(26, 12), new Vector2(width - 220, 48), new Vector2(0, 0));
        header.ShrinkToFit = true;
        var pages = content.AddComponent<WeaponListPages>();
        pages.PerPage = FlatListPerPage;
        pages.PageText = MenuKit.Text(content, "PageText", "", t.SmallFontSize + 2, t.TextMuted, HorizontalAlignment.Right);
        pages.PageText.Rect.Place(new Vector2(1, 0), new Vector2(-26, 12), new Vector2(160, 48), new Vector2(1, 0));

        float left = (width - strip) / 2;
        var entries = new List<SceneObject>();
        for (int i = 0; i < weapons.Count; i++)
        {
            // Cards of different pages lie on top of each other: weapon 7 takes slot 2, at 112 + 2
            // * 250 = 612, the same place as weapon 2. WeaponListPages gets all the cards and has
            // to show one page's worth at a time.
            int slot = i % FlatListPerPage;
            var halo = Entry(content, weapons[i], lists, new Vector2(left + slot * (CardWidth + CardGap), 66));
            // Entry returns the highlight, but paging has to show and hide whole cards, so the
            // halo's parent is stored. This relies on the halo being a direct child of the card.
            entries.Add(halo.Parent!);
        }
        pages.Entries = [.. entries];
        var previous = MenuKit.IconButton(content, "PreviousPageButton", ShellArt.LeftTriangle, pages.Previous, arrow);
        // Centres the arrow on the height of the cards: 66 + (196 - 72) / 2 = 128 from the top.
        previous.Rect.Place(new Vector2(0, 0), new Vector2(side, 66 + (CardHeight - arrow) / 2), new Vector2(arrow, arrow), new Vector2(0, 0));
        var next = MenuKit.IconButton(content, "NextPageButton", ShellArt.PlayTriangle, pages.Next, arrow);
        next.Rect.Place(new Vector2(1, 0), new Vector2(-side, 66 + (CardHeight - arrow) / 2), new Vector2(arrow, arrow), new Vector2(1, 0));
        (pages.PreviousBtn, pages.NextBtn) = (previous, next);
    }

    /// <summary>One list entry, a card: the picture, the name, and the price or the owned or selected mark; returns its highlight.</summary>
    static SceneObject Entry(SceneObject list, Weapon weapon, WeaponListController lists, Vector2 at)
    {
        var t = MenuKit.Theme;
        var o = new SceneObject("Entry " + weapon.Name, list);
        // The position is the card's top left corner within the panel's content, as anchor and
        // pivot are both (0, 0).
        UiRect.Of(o).Place(new Vector2(0, 0), at, new Vector2(CardWidth, CardHeight), new Vector2(0, 0));
        var frame = o.AddComponent<Image>();
        frame.Sprite = UiSprite.RoundedRectangle(t.Corner);
        frame.Color = t.PanelRaised;
        frame.BorderColor = t.Line;
        frame.BorderWidth = 3f;
        // No click handler is attached here; the card's weapon name and list controller go to the
        // WeaponListEntry on the same object.
        o.AddComponent<Button>().TargetGraphic = frame;
        var entry = o.AddComponent<WeaponListEntry>();
        entry.WeaponName = weapon.Name;
        entry.List = lists;
        entry.Frame = frame;
        // The entry gets both border colours, so the plain one must match the border set on the
        // frame above, or the card would change colour without being chosen.
        entry.FrameColor = t.Line;
        entry.ChosenFrameColor = t.Accent;

        var halo = UiBuilder.Image(o, "Halo", t.Accent.WithAlpha(0.14f), UiSprite.RoundedRectangle(t.Corner));
        // Covers 8 to 100 from the top, so the picture at 16 to 92 keeps a rim of 8 above and
        // below. The name starts at 104.
        halo.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(CardWidth - 16, 92), new Vector2(0.5f, 0));
        halo.BlocksPointer = false;
        halo.Owner.SetActive(false);
        var picture = MenuKit.Icon(o, "Picture", WeaponIcons.For(weapon.Name, weapon.Class), Color4.White, 76);
        picture.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(212, 76), new Vector2(0.5f, 0));

        var name = MenuKit.Text(o, "Name", weapon.Name, t.SmallFontSize + 2, t.Text, HorizontalAlignment.Center);
        name.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(CardWidth - 20, 40), new Vector2(0.5f, 0));
        name.ShrinkToFit = true;

        var price = new SceneObject("Price", o);
        // The price, the owned mark and the selected mark share one strip at the foot of the card,
        // 150 to 186 from its top. They would overprint each other, so only one may show at a
        // time; the entry gets a reference to each for that.
        UiRect.Of(price).Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(160, 36), new Vector2(0.5f, 1));
        var coin = MenuKit.Icon(price, "Coin", UiSprite.Circle(), MenuKit.Gold, 28);
        coin.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28), new Vector2(0, 0.5f));
        coin.BorderColor = Color4.FromHex("#B8860B");
        coin.BorderWidth = 4f;
        var diamond = MenuKit.Icon(price, "Diamond", ShellArt.Diamond, MenuKit.Cyan, 30);
        // Takes the same left-hand slot as the coin. The amount starts at 38, clear of either
        // icon, and its 122 fill the tag's width of 160.
        diamond.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0, 0.5f));
        var amount = MenuKit.Text(price, "PriceText", "", t.SmallFontSize + 2, MenuKit.Gold);
        amount.Rect.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(122, 36), new Vector2(0, 0.5f));

        var owned = MenuKit.Word(o, "Owned", "ArsenalOwned", t.SmallFontSize, t.TextMuted, HorizontalAlignment.Center);
        owned.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(CardWidth - 20, 36), new Vector2(0.5f, 1));
        var selected = MenuKit.Word(o, "Selected", "ArsenalSelected", t.SmallFontSize, t.Good, HorizontalAlignment.Center);
        selected.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(CardWidth - 20, 36), new Vector2(0.5f, 1));
        entry.PriceTag = price;
        entry.CoinIcon = coin.Owner;
        entry.DiamondIcon = diamond.Owner;
        entry.PriceText = amount;
        entry.OwnedMark = owned.Owner;
        entry.SelectedMark = selected.Owner;
        // The halo goes back because the family lists collect highlights; the card itself is
        // reached as its parent.
        return halo.Owner;
    }

    /// <summary>The buy and select buttons under the lists; shown by the list controller.</summary>
    static void PurchaseButtons(SceneObject canvas, WeaponsScreenController controller, WeaponListController lists)
    {
        var buy = PriceButton(canvas, "BuyWeaponButton", "ArsenalBuy", lists.BuySelectedWeapon, withDiamond: true);
        // Sits directly on the canvas, so it does not slide with a list. An open list reaches 30 +
        // 280 = 310 above the bottom edge, and this button starts at 336, which leaves 26 between
        // them.
        buy.Rect.Place(new Vector2(1, 1), new Vector2(-40, -336), new Vector2(460, 88), new Vector2(1, 1));
        buy.Owner.SetActive(false);
        var select = MenuKit.Button(canvas, "SelectWeaponButton", "ArsenalSelect", lists.ChangeWeapon);
        // The same rectangle as the buy button, so at most one of the two may be visible. Both
        // start hidden.
        select.Rect.Place(new Vector2(1, 1), new Vector2(-40, -336), new Vector2(460, 88), new Vector2(1, 1));
        select.Owner.SetActive(false);
        lists.BuyBtn = buy;
        lists.SelectBtn = select;
        // The list controller and the screen controller share these two buttons, so a change to
        // when one shows or hides them has to take the other into account.
        controller.BuyWeaponBtn = buy;
        controller.ChangeWeaponBtn = select;
    }
}
