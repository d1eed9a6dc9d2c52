/*
 * Registers the shell's popup builders under resource paths and builds two of the popups, the
 * energy refill and the diamond exchange. Register hands Build methods to the runtime's resources
 * as delegates. Each Build here makes a popup frame, fills its panel with widgets, adds a
 * controller component to the root, gives that controller the widgets it works with and returns
 * the root. Button handlers are bound to the controller instance, so the controller has to be
 * added before the buttons that call it. Layout is by fixed numbers: Place takes an anchor, an
 * offset, a size and a pivot, with y growing downwards.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>Template paths of the shell's popups and cards.</summary>
public static class ShellTemplates
{
    public const string SettingsPopup = "Popups/Settings";
    public const string ControlsPopup = "Popups/Controls";
    public const string EnergyPopup = "Popups/EnergyBuy";
    public const string ExchangePopup = "Popups/Exchange";
    /// <summary>
    /// Taken from AdmobManager instead of being spelled again, so the path registered here cannot
    /// drift from the one that class declares.
    /// </summary>
    public const string AdCard = AdmobManager.CardTemplate;

    /// <summary>
    /// Has to run before these paths are looked up. The settings popup, for one, loads
    /// ControlsPopup by its path on a click and does nothing when the lookup gives null, so a
    /// missing registration could show up only as a button that does not react.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        r.RegisterTemplate(SettingsPopup, new Template(SettingsPopupTemplate.Build, "SettingsPopup"));
        r.RegisterTemplate(ControlsPopup, new Template(ControlsPopupTemplate.Build, "ControlsPopup"));
        r.RegisterTemplate(EnergyPopup, new Template(EnergyPopupTemplate.Build, "EnergyPopup"));
        r.RegisterTemplate(ExchangePopup, new Template(ExchangePopupTemplate.Build, "ExchangePopup"));
        r.RegisterTemplate(AdCard, new Template(AdCardTemplate.Build, "AdCard"));
    }
}

/// <summary>The energy refill popup: energy now, the refill timer, a full refill for diamonds, a video for one unit.</summary>
public static class EnergyPopupTemplate
{
    public static SceneObject Build()
    {
        var t = MenuKit.Theme;
        // The frame needs its close callback before the root exists to carry a controller. The
        // lambda captures the variable, not its present null, and reads it when the popup is
        // closed; by then the assignment after the Popup call has run.
        EnergyBuyPopupController? controller = null;
        var (root, panel) = MenuKit.Popup("EnergyPopup", "EnergyTitle", new Vector2(980, 660), _ => controller!.DisposePopup());
        controller = root.AddComponent<EnergyBuyPopupController>();

        var info = MenuKit.Word(panel, "EnergyInfo", "EnergyInfo", t.FontSize, t.TextMuted);
        // The width is the panel's less a margin of 48 on both sides: 980 - 96 = 884. The status
        // strip below uses the same figures.
        info.Rect.Place(new Vector2(0, 0), new Vector2(48, 130), new Vector2(884, 80), new Vector2(0, 0));
        info.WordWrap = true;
        info.ShrinkToFit = true;

        // What the player has now and when the next unit comes.
        var status = UiBuilder.Image(panel, "EnergyStatus", t.Track, UiSprite.RoundedRectangle(t.Corner));
        status.Rect.Place(new Vector2(0, 0), new Vector2(48, 230), new Vector2(884, 90), new Vector2(0, 0));
        status.BorderColor = t.Line;
        MenuKit.Icon(status.Owner, "Bolt", ShellArt.Bolt, MenuKit.EnergyGreen, 52).Rect.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(52, 52), new Vector2(0, 0.5f));
        var next = MenuKit.Word(status.Owner, "NextCaption", "EnergyNext", t.FontSize, t.TextMuted);
        next.Rect.Place(new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(520, 60), new Vector2(0, 0.5f));
        next.ShrinkToFit = true;
        var timer = MenuKit.Text(status.Owner, "EnergyPopupTimer", "", 40, t.Text, HorizontalAlignment.Right);
        timer.Rect.Place(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(220, 60), new Vector2(1, 0.5f));
        // The label is built empty and this method writes no time into it; it is handed to
        // EnergyTimer instead.
        EnergyTimer.Mirror(timer);

        // Two offers side by side.
        var buy = Offer(panel, "DiamondOffer", new Vector2(48, 350), "EnergyRefillCost", ShellArt.Diamond, MenuKit.Cyan);
        // A method group binds to the object held now, unlike the close lambda, so the controller
        // must already be assigned here.
        var buyButton = MenuKit.Button(buy, "BuyEnergyButton", "EnergyRefillDiamonds", controller.BuyEnergyClicked);
        buyButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(380, 72), new Vector2(0.5f, 1));
        // The right inset of 112 keeps the caption clear of the price: the diamond starts 70 + 34
        // = 104 from the button's right edge, leaving 8 between them.
        buyButton.Label!.Rect.Stretch(18, 0, 112, 0);
        buyButton.Label.ShrinkToFit = true;
        // the price on the button, in the warning colour while the diamonds do not cover it
        MenuKit.Icon(buyButton.Owner, "PriceDiamond", ShellArt.Diamond, MenuKit.Cyan, 34)
            .Rect.Place(new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(34, 34), new Vector2(1, 0.5f));
        // The figure comes from the controller's own RefillPrice, so a change of price there
        // reaches the button without an edit here.
        var price = MenuKit.Text(buyButton.Owner, "RefillPrice", EnergyBuyPopupController.RefillPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            t.FontSize, t.OnAccent, HorizontalAlignment.Right);
        price.Rect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(50, 50), new Vector2(1, 0.5f));
        controller.PriceText = price;
        // PriceColor and CaptionColor repeat the colours the labels are built with, OnAccent above
        // and Text in Offer. Change both places together, or a label put back to its normal colour
        // would not match its first look.
        controller.PriceColor = t.OnAccent;
        controller.WarningColor = t.Danger;
        controller.CaptionColor = t.Text;
        controller.BuyDim = buyButton.Owner.AddComponent<UiGroup>();
        // The name must stay the one Offer gives its label. The null check is suppressed, so a
        // rename there would fail here while the popup is being built, not at compile time.
        controller.BuyCaption = buy.Find("Caption")!.GetComponent<LanguageItem>();

        var video = Offer(panel, "VideoOffer", new Vector2(502, 350), "EnergyVideoReward", ShellArt.PlayTriangle, MenuKit.EnergyGreen);
        var videoButton = MenuKit.Button(video, "WatchVideoButton", "EnergyWatchVideo", controller.WatchVideoClicked, ButtonStyle.Secondary);
        videoButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(380, 72), new Vector2(0.5f, 1));
        // Read once, while the popup is built; nothing in this method updates the button if the ad
        // service changes while the popup is open.
        videoButton.Interactable = AdService.Current.Enabled;
        // These fields are filled after AddComponent has returned, so controller code that runs
        // during the attaching would still find them null.
        controller.NextCaption = next.Owner.GetComponent<LanguageItem>();
        controller.Countdown = timer.Owner;
        controller.BuyButton = buyButton;
        controller.VideoButton = videoButton;
        return root;
    }

    /// <summary>
    /// Builds the part both offers share and returns the box's object, so the caller can add its
    /// own button and find the caption. From the top, the icon takes 22 to 86 and the caption 96 to
    /// 160; the caller's button, 72 high and 22 above the bottom of the 270 box, starts at 176.
    /// </summary>
    static SceneObject Offer(SceneObject panel, string name, Vector2 at, string wordId, UiSprite icon, Engine.Rendering.Color4 iconColor)
    {
        var t = MenuKit.Theme;
        var box = MenuKit.Box(panel, name, at, new Vector2(430, 270));
        MenuKit.Icon(box.Owner, "Icon", icon, iconColor, 64).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(64, 64), new Vector2(0.5f, 0));
        var text = MenuKit.Word(box.Owner, "Caption", wordId, t.SmallFontSize, t.Text, HorizontalAlignment.Center);
        text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(390, 64), new Vector2(0.5f, 0));
        text.WordWrap = true;
        text.ShrinkToFit = true;
        return box.Owner;
    }
}

/// <summary>The exchange popup: diamonds typed in, the coins they buy, and a video for 20 coins.</summary>
public static class ExchangePopupTemplate
{
    /// <summary>
    /// Here the controller comes later than in the energy popup: after the diamond field and the
    /// coin label, which it is given at once, and before the two buttons, whose handlers are bound
    /// to it.
    /// </summary>
    public static SceneObject Build()
    {
        var t = MenuKit.Theme;
        ExchangePopup? controller = null;
        var (root, panel) = MenuKit.Popup("ExchangePopup", "ExchangeTitle", new Vector2(940, 680), _ => controller!.DisposePopup());

        var rate = UiBuilder.Image(panel, "Rate", t.Track, UiSprite.RoundedRectangle(t.Corner));
        rate.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(844, 70), new Vector2(0.5f, 0));
        rate.BorderColor = t.Line;
        rate.BlocksPointer = false;
        MenuKit.Icon(rate.Owner, "Diamond", ShellArt.Diamond, MenuKit.Cyan, 40).Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var rateText = MenuKit.Word(rate.Owner, "ExchangeRate", "ExchangeRate", t.FontSize, t.Text);
        // The left inset of 80 clears the diamond, which ends at 22 + 40 = 62.
        rateText.Rect.Stretch(80, 0, 20, 0);

        var fieldCaption = MenuKit.Word(panel, "DiamondCaption", "ExchangeDiamonds", t.SmallFontSize, t.TextMuted);
        fieldCaption.Rect.Place(new Vector2(0, 0), new Vector2(48, 240), new Vector2(400, 36), new Vector2(0, 0));
        var field = UiBuilder.InputField(panel, "DiamondField", "0");
        field.Rect.Place(new Vector2(0, 0), new Vector2(48, 280), new Vector2(400, 76), new Vector2(0, 0));
        field.TextLabel!.FontSize = 40;

        var getCaption = MenuKit.Word(panel, "CoinCaption", "ExchangeYouGet", t.SmallFontSize, t.TextMuted);
        // Second of two columns 400 wide: the first ends at 448, this one runs from 492 to 892, 48
        // short of the panel's 940.
        getCaption.Rect.Place(new Vector2(0, 0), new Vector2(492, 240), new Vector2(400, 36), new Vector2(0, 0));
        var coinBox = MenuKit.Box(panel, "CoinBox", new Vector2(492, 280), new Vector2(400, 76));
        var coin = MenuKit.Icon(coinBox.Owner, "Coin", UiSprite.Circle(), MenuKit.Gold, 40);
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        coin.BorderColor = Engine.Rendering.Color4.FromHex("#B8860B");
        coin.BorderWidth = 5f;
        var coins = MenuKit.Text(coinBox.Owner, "ExchangeCoinText", "0", 40, MenuKit.Gold);
        coins.Rect.Stretch(76, 0, 20, 0);

        controller = root.AddComponent<ExchangePopup>();
        controller.DiamondIF = field;
        controller.CoinText = coins;

        var exchange = MenuKit.Button(panel, "ExchangeButton", "ExchangeButton", controller.Exchange);
        exchange.IsDefault = true;
        exchange.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 394), new Vector2(844, 80), new Vector2(0.5f, 0));

        var line = UiBuilder.Image(panel, "Divider", t.Line);
        line.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 502), new Vector2(844, 2), new Vector2(0.5f, 0));
        line.BlocksPointer = false;

        var video = MenuKit.Button(panel, "CoinVideoButton", "CoinVideo", controller.WatchCoinVideo, ButtonStyle.Secondary);
        video.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 530), new Vector2(844, 80), new Vector2(0.5f, 0));
        // Only the video offer depends on the ad service; the exchange button above stays usable
        // without it.
        video.Interactable = AdService.Current.Enabled;
        MenuKit.Icon(video.Owner, "PlayIcon", ShellArt.PlayTriangle, MenuKit.EnergyGreen, 40).Rect.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        return root;
    }
}
