/*
 * Builds the screen's object tree in one pass and wires it to a MissionScreenController: buttons
 * call the controller's methods, and the parts it works with are handed over through its fields.
 * Later siblings draw over earlier ones, so the order of creation in Build is also the stacking
 * order: backdrop, map, header, left column, top bar. MissionPanel fills the left column and sets
 * the level arrows and the start button on the controller, which the shortcuts at the end of Build
 * then read. Labels that depend on the chosen mission or city are created empty. The small helpers
 * hold the anchoring shared by rows, chips and boxes.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The mission selection: the city with its arrows and its map on the right, the mission panel on the left
/// (number, title, description, energy cost, reward, completed mark, how the weapon fits, start), the back
/// button and the top bar. The keyboard steps through missions (Left, Right) and cities (Shift with them),
/// Enter starts and Escape goes back, each through the same buttons.
/// </summary>
public static class MissionScreenScene
{
    public const string Name = SceneNames.MissionScreen;
    /// <summary>
    /// Layout in reference units, with y growing downward. The header row starts at Top and is 76
    /// high, so it ends at 200 and leaves 24 before MainTop. PanelHeight also enters the fit row's
    /// inset in MissionPanel, so the two stay in step.
    /// </summary>
    const float Margin = 28f, Gap = 24f, Top = 124f, MainTop = 224f, PanelHeight = 828f;

    public static void Build(Runtime runtime)
    {
        var t = MenuKit.Theme;
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        MenuKit.Backdrop(c, reticle: false);
        c.AddComponent<ScreenMarker>().Screen = Enums.Screen.Mission;
        // Created before the widgets because their click handlers are this object's methods and
        // its fields are filled as the parts are made.
        var screen = c.AddComponent<MissionScreenController>();
        screen.EnergyBuyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        screen.DamageAlertPopup = Resources.LoadTemplate(MissionAlerts.DamageAlert);
        screen.TierAlertPopup = Resources.LoadTemplate(MissionAlerts.TierAlert);

        // Everything but the backdrop and the top bar lives in one reference-sized box in the middle of the
        // canvas, so wider or taller windows only add room around it.
        var box = new SceneObject("Content", c);
        // Anchor and pivot are both the middle, so the box stays centred at a fixed size and the
        // offsets of its children never depend on the window's shape.
        UiRect.Of(box).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Canvas.DefaultReferenceSize, new Vector2(0.5f, 0.5f));

        // The map first, so the panels draw over the copies that slide out under them.
        var mapFrame = new SceneObject("MapFrame", box);
        // Anchored by its top right corner; the negative x moves it inward from the box's right
        // edge by the margin.
        UiRect.Of(mapFrame).Place(new Vector2(1, 0), new Vector2(-Margin, MainTop), new Vector2(MapArt.Width, MapArt.Height), new Vector2(1, 0));
        var layer = new SceneObject("MapLayer", mapFrame);
        UiRect.Of(layer).Stretch();
        // The layer is left empty here and handed to the controller. It is made before the border,
        // so whatever is put in it lies under the border.
        screen.MapLayer = layer;
        var border = UiBuilder.Image(mapFrame, "MapBorder", Color4.Clear, UiSprite.RoundedRectangle(18));
        // Negative insets push the rectangle 3 units past the frame on each side, the same as the
        // border's width, so change the two together.
        border.Rect.Stretch(-3, -3, -3, -3);
        border.BorderColor = t.Line;
        border.BorderWidth = 3f;
        // The border's rectangle covers the whole map, so it has to let the pointer through to
        // what lies beneath.
        border.BlocksPointer = false;
        var hint = MenuKit.Word(mapFrame, "MapHint", "MissionSelectDistrict", t.FontSize, t.TextMuted, HorizontalAlignment.Center);
        MenuKit.HangBelow(hint.Rect, 16, new Vector2(MapArt.Width, 48));
        hint.ShadowColor = MenuKit.Night.WithAlpha(0.9f);

        // Header: back, the screen's title, and the city with its arrows over the map.
        var back = MenuKit.IconButton(box, "BackButton", ShellArt.BackArrow, screen.BackClicked, 76f);
        back.Rect.Place(new Vector2(0, 0), new Vector2(Margin, Top), new Vector2(76, 76), new Vector2(0, 0));
        var title = MenuKit.Word(box, "ScreenTitle", "MissionTitle", 56, t.Text);
        // The back button ends at Margin + 76, so starting at Margin + 100 leaves 24 units between
        // them.
        title.Rect.Place(new Vector2(0, 0), new Vector2(Margin + 100, Top), new Vector2(460, 76), new Vector2(0, 0));
        title.ShrinkToFit = true;
        title.ShadowColor = Color4.Black.WithAlpha(0.5f);

        var cityRow = new SceneObject("CityRow", box);
        // The pivot is the row's top middle, and the offset goes left by the margin and half the
        // map's width, which centres the row over the map whatever the map's width is.
        UiRect.Of(cityRow).Place(new Vector2(1, 0), new Vector2(-Margin - MapArt.Width * 0.5f, Top), new Vector2(620, 76), new Vector2(0.5f, 0));
        var cityBack = MenuKit.IconButton(cityRow, "CityBack", MapArt.ChevronLeft, screen.PreviousCity, 76f, round: true);
        cityBack.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76), new Vector2(0, 0.5f));
        var cityNext = MenuKit.IconButton(cityRow, "CityNext", MapArt.ChevronRight, screen.NextCity, 76f, round: true);
        cityNext.Rect.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(76, 76), new Vector2(1, 0.5f));
        var cityName = MenuKit.Text(cityRow, "CitySelect", "", 52, t.Text, HorizontalAlignment.Center);
        // The insets of 90 clear the 76-wide arrows by 14 on each side and leave 440 of the row's
        // 620 units for the name, which shrinks if it is longer.
        cityName.Rect.Stretch(90, 0, 90, 0);
        cityName.ShrinkToFit = true;
        cityName.ShadowColor = Color4.Black.WithAlpha(0.6f);
        screen.CityBack = cityBack;
        screen.CityNext = cityNext;
        screen.CitySelect = cityName;

        // The left column: the coming-soon card lies under the mission panel and shows when the panel is hidden.
        var column = new SceneObject("LeftColumn", box);
        // The width is what remains after both margins, the gap and the map, so the column's right
        // edge stops exactly one Gap before the map.
        UiRect.Of(column).Place(new Vector2(0, 0), new Vector2(Margin, MainTop), new Vector2(Canvas.DefaultReferenceSize.X - Margin * 2 - Gap - MapArt.Width, PanelHeight), new Vector2(0, 0));
        // Must be added before the mission panel: both fill the column, and the later one covers
        // the earlier.
        screen.ComingSoonCard = ComingSoonCard(column);
        var detail = UiBuilder.Panel(column, "MissionDetail");
        detail.Rect.Stretch();
        detail.Color = detail.Color.WithAlpha(1f); // the card under it must not show through
        screen.MissionDetail = detail.Owner;
        // Has to run before the shortcuts below, which take buttons that this call stores on the
        // controller.
        MissionPanel(detail.Owner, screen);

        // Added to the canvas and not to the box, so it is laid out against the window and draws
        // over the content.
        TopBar.Add(c);

        // The null-forgiving marks here and on the start button rest on MissionPanel having set
        // these fields; moving these lines above that call would pass null.
        ButtonShortcut.Add(c, Key.Left, screen.LevelBack!);
        ButtonShortcut.Add(c, Key.Right, screen.LevelNext!);
        // The same arrow keys as for missions; the shift flag is what sets the city shortcuts
        // apart.
        ButtonShortcut.Add(c, Key.Left, cityBack, shift: true);
        ButtonShortcut.Add(c, Key.Right, cityNext, shift: true);
        ButtonShortcut.Add(c, Key.Enter, screen.StartBtn!);
        // Escape waits behind any popup on top (which it closes first).
        KeyShortcut.Add(c, Key.Escape, back.Click);
    }

    /// <summary>
    /// Fills the same column as the mission panel and is returned so that the controller can hold
    /// it. Its parts hang from the top middle: icon from 90 to 350, heading from 400 to 470, text
    /// from 480 to 600.
    /// </summary>
    static SceneObject ComingSoonCard(SceneObject column)
    {
        var t = MenuKit.Theme;
        var card = UiBuilder.Panel(column, "ComingSoonCard");
        card.Rect.Stretch();
        // Made opaque like the mission panel, so the backdrop does not show through behind the
        // text.
        card.Color = card.Color.WithAlpha(1f);
        var icon = MenuKit.Icon(card.Owner, "SoonIcon", ShellArt.Reticle, t.Accent.WithAlpha(0.5f), 260);
        icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(260, 260), new Vector2(0.5f, 0));
        var heading = MenuKit.Word(card.Owner, "SoonTitle", "MissionComingSoon", t.TitleFontSize, t.Accent, HorizontalAlignment.Center);
        heading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(520, 70), new Vector2(0.5f, 0));
        heading.ShrinkToFit = true;
        var info = MenuKit.Word(card.Owner, "SoonInfo", "MissionComingSoonInfo", t.FontSize, t.TextMuted, HorizontalAlignment.Center);
        info.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(520, 120), new Vector2(0.5f, 0));
        info.WordWrap = true;
        info.ShrinkToFit = true;
        return card.Owner;
    }

    /// <summary>
    /// Lays the panel out in fixed bands measured from its top: number row 30 to 90, header 100 to
    /// 164, rule at 176, description 194 to 372, chips 388 to 484, fit row 502 to 674, start button
    /// 700 to 796. Making one band taller means moving those below it. Each part the controller
    /// needs is stored on it as soon as it is built.
    /// </summary>
    static void MissionPanel(SceneObject panel, MissionScreenController screen)
    {
        var t = MenuKit.Theme;
        const float side = 32f;

        // Mission n/m with its arrows.
        var caption = MenuKit.Word(panel, "MissionCaption", "MissionLabel", t.SmallFontSize, t.TextMuted);
        // 52 high from 34, so its middle lies at 60, level with the 60-high arrows that start at
        // 30.
        caption.Rect.Place(new Vector2(0, 0), new Vector2(side, 34), new Vector2(300, 52), new Vector2(0, 0));
        // The row is measured from the right edge: this arrow takes 26 to 86, the number 96 to 206
        // and the back arrow 210 to 270. A wider number would need the back arrow moved too.
        var next = MenuKit.IconButton(panel, "LevelNext", MapArt.ChevronRight, screen.NextMission, 60f, round: true);
        next.Rect.Place(new Vector2(1, 0), new Vector2(-side + 6, 30), new Vector2(60, 60), new Vector2(1, 0));
        var number = MenuKit.Text(panel, "LevelNumberText", "", 36, t.Text, HorizontalAlignment.Center);
        number.Rect.Place(new Vector2(1, 0), new Vector2(-side - 64, 30), new Vector2(110, 60), new Vector2(1, 0));
        var back = MenuKit.IconButton(panel, "LevelBack", MapArt.ChevronLeft, screen.PreviousMission, 60f, round: true);
        back.Rect.Place(new Vector2(1, 0), new Vector2(-side - 178, 30), new Vector2(60, 60), new Vector2(1, 0));
        screen.LevelNext = next;
        screen.LevelBack = back;
        screen.LevelNumberText = number;

        var header = MenuKit.Text(panel, "LevelHeader", "", t.TitleFontSize, t.Accent);
        Across(header.Rect, 100, 64, side);
        header.ShrinkToFit = true;
        screen.LevelHeader = header;

        var rule = UiBuilder.Image(panel, "HeaderRule", t.Line);
        Across(rule.Rect, 176, 2, side);
        rule.BlocksPointer = false;

        var description = MenuKit.Text(panel, "MissionDescription", "", 28, t.Text);
        Across(description.Rect, 194, 178, side);
        description.WordWrap = true;
        description.ShrinkToFit = true;
        // Long text first wraps and then shrinks from 28, but not below 20, to stay readable.
        description.MinFontSize = 20;
        // Keeps a short description directly under the rule instead of floating in the middle of
        // its band.
        description.VerticalAlignment = VerticalAlignment.Top;
        description.LineSpacing = 1.1f;
        screen.MissionDescription = description;

        // Cost, reward and the completed mark.
        var energy = Chip(panel, "EnergyCost", side, 220, "MissionEnergyCost");
        MenuKit.Icon(energy, "Bolt", ShellArt.Bolt, MenuKit.EnergyGreen, 40).Rect.Place(new Vector2(0, 1), new Vector2(18, -12), new Vector2(40, 40), new Vector2(0, 1));
        var cost = MenuKit.Text(energy, "EnergyConsumeText", "", 40, t.Text);
        // Measured up from the chip's bottom edge, the icon spans 12 to 52 and this text 6 to 58,
        // so both are centred at 32. The x of 66 is the icon's 18 + 40 plus 8 of space.
        cost.Rect.Place(new Vector2(0, 1), new Vector2(66, -6), new Vector2(140, 52), new Vector2(0, 1));
        screen.EnergyConsumeText = cost;

        // The energy chip ends at side + 220, so this start leaves 16 units between the chips.
        var reward = Chip(panel, "Reward", side + 236, 260, "MissionReward");
        var coin = MenuKit.Icon(reward, "Coin", MapArt.Coin, MenuKit.Gold, 40);
        coin.Rect.Place(new Vector2(0, 1), new Vector2(18, -12), new Vector2(40, 40), new Vector2(0, 1));
        var coins = MenuKit.Text(reward, "RewardCoinText", "", 40, MenuKit.Gold);
        coins.Rect.Place(new Vector2(0, 1), new Vector2(66, -6), new Vector2(180, 52), new Vector2(0, 1));
        coins.ShrinkToFit = true;
        screen.RewardCoinText = coins;

        var done = new SceneObject("CompletedText", panel);
        // From 408 to 464, its middle is at 436, the same as that of the chips, which run from 388
        // to 484.
        UiRect.Of(done).Place(new Vector2(1, 0), new Vector2(-side, 408), new Vector2(250, 56), new Vector2(1, 0));
        var pill = done.AddComponent<Image>();
        // A radius of 28 is half the height of 56, which makes the ends fully round.
        pill.Sprite = UiSprite.RoundedRectangle(28);
        pill.Color = t.Good.WithAlpha(0.18f);
        pill.BorderColor = t.Good;
        pill.BlocksPointer = false;
        // Plate and label sit on one object with the tick as its child, so switching that object
        // off takes the whole mark away, not just the words.
        var doneText = done.AddComponent<Label>();
        doneText.FontSize = t.SmallFontSize;
        doneText.Color = t.Good;
        doneText.Alignment = HorizontalAlignment.Center;
        doneText.ShrinkToFit = true;
        done.AddComponent<LanguageItem>().Id = "MissionCompleted";
        MenuKit.Icon(done, "Tick", MapArt.Check, t.Good, 26).Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
        screen.CompletedText = doneText;

        // How the selected weapon fits: damage, tier, class.
        var row = new SceneObject("FitRow", panel);
        // The bottom inset works out as 828 - 502 - 172 = 154, which gives the row a height of
        // 172. The sides use side - 8 because Third trims 8 from each side of a box, so the outer
        // boxes still line up with side.
        UiRect.Of(row).Stretch(side - 8, 502, side - 8, PanelHeight - 502 - 172);
        var damage = Indicator(row, "DamageRecommendedBtn", 0, "MissionRecommendedDamage", screen.DamageRecommendedBtnClicked);
        // Big returns nothing and no field receives the number, so outside this method it can be
        // found only by its name and place under the button. Keep the name when changing the
        // layout.
        Big(damage, "TextPotenciaNum");
        var tier = Indicator(row, "TierMax", 1, "MissionWeaponTier", screen.TierAlertBtnClicked);
        Big(tier, "TextTier");
        var classBox = UiBuilder.Image(row, "ClassBox", t.PanelRaised, UiSprite.RoundedRectangle(t.Corner));
        Third(classBox.Rect, 2);
        classBox.BorderColor = t.Line;
        // This box is not a button, unlike its two neighbours; only the pills inside it take
        // clicks.
        classBox.BlocksPointer = false;
        BoxCaption(classBox.Owner, "MissionWeaponClass");
        var pills = new SceneObject("ClassPills", classBox.Owner);
        // The top inset of 62 is where BoxCaption's text ends (10 + 52), so the pills start right
        // below the caption.
        UiRect.Of(pills).Stretch(14, 62, 14, 12);
        var stack = pills.AddComponent<VerticalLayout>();
        stack.Spacing = 8;
        stack.StretchAcross = true;
        stack.ChildVerticalAlignment = VerticalAlignment.Middle;
        screen.DamageRecommendedBtn = damage;
        screen.TierMax = tier;
        screen.Class01 = ClassButton(pills, "Class01", "FamilySniper", screen);
        screen.Class02 = ClassButton(pills, "Class02", "FamilyAssault", screen);
        screen.Class03 = ClassButton(pills, "Class03", "FamilyShotgun", screen);

        var start = MenuKit.Button(panel, "StartButton", "MissionStart", screen.StartGame);
        // Anchored to both bottom corners, so the button follows the panel's width.
        start.Rect.AnchorMin = new Vector2(0, 1);
        start.Rect.AnchorMax = new Vector2(1, 1);
        start.Rect.Pivot = new Vector2(0.5f, 1);
        // With stretched anchors the x is added to the panel's width: -64 leaves 32 free on each
        // side.
        start.Rect.SizeDelta = new Vector2(-side * 2, 96);
        start.Rect.AnchoredPosition = new Vector2(0, -side);
        start.Label!.FontSize = 46;
        var play = MenuKit.Icon(start.Owner, "Icon", ShellArt.PlayTriangle, t.OnAccent, 44);
        // Placed from the button's middle, not from its word, so a longer translation does not
        // push the icon but comes closer to it.
        play.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        screen.StartBtn = start;
    }

    /// <summary>
    /// Spans a strip across the parent at y below its top edge. The anchors reach from left to
    /// right, so the width is the parent's less side twice, and the centred pivot shares that
    /// equally between both ends.
    /// </summary>
    static void Across(UiRect rect, float y, float height, float side)
    {
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-side * 2, height);
        rect.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Draws the plate and its caption at the fixed height of the chip band and returns the plate's
    /// object, on which the caller hangs the icon and value along the lower edge. Only x and width
    /// vary.
    /// </summary>
    static SceneObject Chip(SceneObject panel, string name, float x, float width, string captionWordId)
    {
        var t = MenuKit.Theme;
        var chip = UiBuilder.Image(panel, name, t.Track, UiSprite.RoundedRectangle(t.Corner));
        chip.Rect.Place(new Vector2(0, 0), new Vector2(x, 388), new Vector2(width, 96), new Vector2(0, 0));
        chip.BorderColor = t.Line;
        chip.BlocksPointer = false;
        var caption = MenuKit.Word(chip.Owner, "Caption", captionWordId, 22, t.TextMuted);
        caption.Rect.Place(new Vector2(0, 0), new Vector2(18, 8), new Vector2(width - 30, 32), new Vector2(0, 0));
        caption.ShrinkToFit = true;
        return chip.Owner;
    }

    // The fit row's boxes: damage and tier share the left 60 % (the damage caption is the longest), the class names get the rest.
    static readonly float[] Splits = [0f, 0.35f, 0.6f, 1f];

    /// <summary>
    /// Despite the name the shares are not equal: they come from Splits, and index must be 0 to 2
    /// because index + 1 is read too. Index 1 spans 35 % to 60 % of the row, less 16 units, so
    /// neighbouring boxes stand 16 apart.
    /// </summary>
    static void Third(UiRect rect, int index)
    {
        rect.AnchorMin = new Vector2(Splits[index], 0);
        rect.AnchorMax = new Vector2(Splits[index + 1], 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-16, 0);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Makes the whole box the button: image and Button share one object, and the image is left to
    /// catch the pointer, unlike the other plates here. The caller adds the number and stores the
    /// returned button on the controller.
    /// </summary>
    static Button Indicator(SceneObject row, string name, int index, string captionWordId, Action onClick)
    {
        var t = MenuKit.Theme;
        var box = UiBuilder.Image(row, name, t.PanelRaised, UiSprite.RoundedRectangle(t.Corner));
        Third(box.Rect, index);
        box.BorderColor = t.Line;
        BoxCaption(box.Owner, captionWordId);
        var button = box.Owner.AddComponent<Button>();
        button.Clicked.Subscribe(onClick);
        // Must come before the loop, which looks for the marks by path under the box and passes
        // over a verdict that has none.
        MissionAlerts.Verdicts(box.Owner, 36f);
        // The mark sits low in the corner, clear of the caption.
        foreach (var verdict in new[] { "True", "False" })
            if (box.Owner.Find(verdict + "/Mark") is { } mark)
                UiRect.Of(mark).Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(36, 36), new Vector2(1, 1));
        return button;
    }

    /// <summary>
    /// The caption takes 10 to 62 from the top of a box. The class pills' inset and the place of
    /// the big numbers count on that, so a taller caption would run into them.
    /// </summary>
    static void BoxCaption(SceneObject box, string wordId)
    {
        var caption = MenuKit.Word(box, "Caption", wordId, 22, MenuKit.Theme.TextMuted, HorizontalAlignment.Center);
        caption.Rect.AnchorMin = new Vector2(0, 0);
        caption.Rect.AnchorMax = new Vector2(1, 0);
        caption.Rect.Pivot = new Vector2(0.5f, 0);
        caption.Rect.SizeDelta = new Vector2(-20, 52);
        caption.Rect.AnchoredPosition = new Vector2(0, 10);
        // Captions may take two lines in a narrow box; after wrapping they shrink from 22 down to
        // 16 at the least.
        caption.WordWrap = true;
        caption.ShrinkToFit = true;
        caption.MinFontSize = 16;
    }

    static void Big(Button box, string name)
    {
        var number = MenuKit.Text(box.Owner, name, "", 60, MenuKit.Theme.Text, HorizontalAlignment.Center);
        // Hung 14 above the bottom and 80 high, so in the 172-high row it runs from 78 to 158 and
        // stays 16 clear of the caption.
        number.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(160, 80), new Vector2(0.5f, 1));
        number.ShrinkToFit = true;
    }

    /// <summary>
    /// A pill that opens the same alert as the tier box, since both subscribe to
    /// TierAlertBtnClicked; a change to that handler affects the three classes as well.
    /// </summary>
    static Button ClassButton(SceneObject pills, string name, string familyWordId, MissionScreenController screen)
    {
        var pill = MissionAlerts.ClassPill(pills, name, familyWordId, 44);
        // The button shares the pill's object, so the pill's image has to catch the pointer for
        // clicks to arrive. The pill must carry an Image, or this line fails.
        pill.GetComponent<Image>()!.BlocksPointer = true;
        var button = pill.AddComponent<Button>();
        button.Clicked.Subscribe(screen.TierAlertBtnClicked);
        return button;
    }
}
