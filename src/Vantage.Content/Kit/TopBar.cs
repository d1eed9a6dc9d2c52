/*
 * Builds a right-aligned row of three chips under a canvas and wires it to a TopBarController. Add
 * creates the controller before the chips, because the buttons bind to its methods, then hands it
 * the labels, slider and rows as they are made. Chip and Amount supply the shared background and
 * number label. Nothing is kept here between calls: each call builds a new bar, and the returned
 * controller is the handle to it.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Kit;

/// <summary>The top bar of every menu screen: diamonds, coins with the exchange, energy with its refill timer.</summary>
public static class TopBar
{
    /// <summary>
    /// Shared by the bar, the chips and the timer row; the chips' corner radius is half of it,
    /// which gives them fully round ends.
    /// </summary>
    public const float Height = 76f;

    public static TopBarController Add(SceneObject canvas)
    {
        var t = MenuKit.Theme;
        var bar = new SceneObject("TopBar", canvas);
        // The chips take 230 + 420 + 720 plus two gaps of 18, 1406 of the 1500 units, so a wider
        // chip has 94 units to grow into.
        UiRect.Of(bar).Place(new Vector2(1, 0), new Vector2(-28, 24), new Vector2(1500, Height), new Vector2(1, 0));
        var row = bar.AddComponent<HorizontalLayout>();
        row.Spacing = 18f;
        row.ChildAlignment = HorizontalAlignment.Right;
        row.ChildVerticalAlignment = VerticalAlignment.Middle;

        var controller = bar.AddComponent<TopBarController>();
        controller.EnergyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        controller.ExchangePopup = Resources.LoadTemplate(ShellTemplates.ExchangePopup);

        // Diamonds
        var diamonds = Chip(bar, "DiamondChip", 230);
        MenuKit.Icon(diamonds, "DiamondIcon", ShellArt.Diamond, MenuKit.Cyan, 44).Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        controller.DiamondText = Amount(diamonds, "DiamondText", 80, 130);

        // Coins, with the exchange
        var coins = Chip(bar, "CoinChip", 420);
        // The coin is a plain gold circle with a darker border, so it needs no picture of its own.
        var coin = MenuKit.Icon(coins, "CoinIcon", UiSprite.Circle(), MenuKit.Gold, 44);
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
        coin.BorderColor = Color4.FromHex("#B8860B");
        coin.BorderWidth = 6f;
        controller.CoinText = Amount(coins, "CoinText", 80, 130);
        var get = MenuKit.Button(coins, "GetCoinsButton", "TopBarGetCoins", controller.OpenExchangePopup);
        // The button spans 220 to 410 in the 420-wide chip, and the amount ends at 80 + 130 = 210,
        // so widening either one makes them collide.
        get.Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(190, Height - 20), new Vector2(1, 0.5f));
        get.Label!.FontSize = t.SmallFontSize;
        // a long word takes two lines rather than shrinking out of reading size
        get.Label.WordWrap = true;
        get.Label.MinFontSize = 22f;

        // Energy: the whole chip opens the refill popup
        var energy = Chip(bar, "EnergyButton", 720);
        var energyButton = energy.AddComponent<Button>();
        energyButton.Clicked.Subscribe(controller.OpenEnergyBuyPopup);
        MenuKit.Icon(energy, "EnergyIcon", ShellArt.Bolt, MenuKit.EnergyGreen, 46).Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(46, 46), new Vector2(0, 0.5f));
        // Whole steps from 0 to 5, starting full to agree with the "5/5" text below.
        var slider = UiBuilder.Slider(energy, "EnergySlider", 0, 5, 5, wholeNumbers: true);
        slider.Rect.Place(new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(190, 40), new Vector2(0, 0.5f));
        // The slider only displays a value, so dragging is off, all state colours are the same
        // white and the handle is hidden.
        slider.Interactable = false;
        slider.Colors = new StateColors(Color4.White, Color4.White, Color4.White, Color4.White);
        slider.HandleRect?.Owner.SetActive(false);
        if (slider.FillRect?.Owner.GetComponent<Image>() is { } fill) fill.Color = MenuKit.EnergyGreen;
        // Lets presses on the slider fall through to the chip's button. Inactive objects are
        // included so that the handle, switched off just above, is covered too.
        foreach (var g in slider.Owner.GetComponentsInChildren<Graphic>(includeInactive: true)) g.BlocksPointer = false;
        controller.Energy = slider;
        var count = MenuKit.Text(energy, "EnergyCount", "5/5", 30, t.Text);
        count.Rect.Place(new Vector2(0, 0.5f), new Vector2(276, 0), new Vector2(70, 50), new Vector2(0, 0.5f));
        controller.EnergyCount = count;

        var timerRow = new SceneObject("EnergyTimerRow", energy);
        // Runs from 352 to 642 in the chip, between the count, which ends at 346, and the plus
        // badge, which starts at 720 - 14 - 48 = 658.
        UiRect.Of(timerRow).Place(new Vector2(0, 0.5f), new Vector2(352, 0), new Vector2(290, Height), new Vector2(0, 0.5f));
        var next = MenuKit.Word(timerRow, "EnergyNextCaption", "EnergyNext", 23, t.TextMuted);
        next.Rect.Place(new Vector2(0, 0), new Vector2(0, 5), new Vector2(290, 32), new Vector2(0, 0));
        next.ShrinkToFit = true;
        var timer = MenuKit.Text(timerRow, "EnergyTimer", "", 30, t.Text);
        timer.Rect.Place(new Vector2(0, 1), new Vector2(0, -4), new Vector2(290, 36), new Vector2(0, 1));
        EnergyTimer.Attach(timer);
        controller.EnergyTimerRow = timerRow;

        var full = MenuKit.Word(energy, "EnergyFull", "EnergyFull", 26, MenuKit.EnergyGreen);
        // Uses the same slot as the timer row, so the two overlap when both are active; the
        // controller is given both objects.
        full.Rect.Place(new Vector2(0, 0.5f), new Vector2(352, 0), new Vector2(290, 50), new Vector2(0, 0.5f));
        full.ShrinkToFit = true;
        controller.EnergyFullMark = full.Owner;

        var plus = UiBuilder.Image(energy, "EnergyPlus", t.Accent, UiSprite.Circle());
        plus.Rect.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(48, 48), new Vector2(1, 0.5f));
        // The badge is decoration: a press on its circle has to reach the chip's button beneath.
        plus.BlocksPointer = false;
        MenuKit.Icon(plus.Owner, "PlusIcon", ShellArt.Plus, t.OnAccent, 26);
        return controller;
    }

    /// <summary>
    /// Sets only the size, because the bar's horizontal layout positions the chips. Returns the
    /// owner object, so callers can parent content to it or add a button.
    /// </summary>
    static SceneObject Chip(SceneObject bar, string name, float width)
    {
        var t = MenuKit.Theme;
        var chip = UiBuilder.Image(bar, name, t.Panel, UiSprite.RoundedRectangle(Height * 0.5f));
        chip.Rect.SizeDelta = new Vector2(width, Height);
        chip.BorderColor = t.Line;
        return chip.Owner;
    }

    /// <summary>
    /// Places the number x units from the chip's left edge, centred vertically; a long amount
    /// shrinks to fit the width instead of running into what follows.
    /// </summary>
    static Label Amount(SceneObject chip, string name, float x, float width)
    {
        var label = MenuKit.Text(chip, name, "0", 36, MenuKit.Theme.Text);
        label.Rect.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 56), new Vector2(0, 0.5f));
        label.ShrinkToFit = true;
        return label;
    }
}
