/*
 * Works the shell's menus through a ShellWorld, with real key presses, pointer clicks and typed
 * text, and checks the widgets, the managers and the store afterwards. One class covers the
 * keyboard focus, one keeps the two language dropdowns in step, and one checks what the energy and
 * exchange popups tell the player. Tests that need a particular balance seed it through the
 * world's before callback, which runs ahead of the first scene, so the game starts from it as from
 * a save.
 */
using Vantage.Content.Kit;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

/// <summary>The menus worked from the keyboard: a visible focus that Tab and the arrows move inside the top layer, Space and Enter to act.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Null means that nothing holds the keyboard focus, which the tests tell apart from focus on a
    /// wrong widget.
    /// </summary>
    static string? Focus(ShellWorld w) => UiSystem.For(w.Runtime).KeyboardFocus?.Owner.Name;

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_inside_the_popup_and_Space_works_it()
    {
        using var w = new ShellWorld();
        w.Host.PressKey(Key.Right);
        Assert.Null(Focus(w)); // the arrows start nothing: they belong to the game until Tab is used

        w.Open(ShellTemplates.SettingsPopup);
        var seen = new List<string>();
        // The popup has eight stops, so ten presses go round once and land on the first two again,
        // which proves the wrap.
        for (int i = 0; i < 10; i++)
        {
            w.Host.PressKey(Key.Tab);
            seen.Add(Focus(w)!);
        }
        // reading order inside the popup only, and round again
        Assert.Equal(["SettingsPopupClose", "MusicSlider", "EffectsSlider", "BloodSlider", "FullScreenSlider", "SettingsLanguageDropdown", "RenderScaleSlider", "ControlsButton", "SettingsPopupClose", "MusicSlider"], seen);

        // The tenth Tab left the focus on MusicSlider, so one Down reaches EffectsSlider.
        w.Host.PressKey(Key.Down);
        Assert.Equal("EffectsSlider", Focus(w));
        float before = w.Get<Slider>("EffectsSlider").Value;
        // On a slider the sideways arrow changes the value by 0.05 instead of moving the focus.
        // The comparison is to three decimals because the values are floats.
        w.Host.PressKey(Key.Left);
        Assert.Equal(before - 0.05f, w.Get<Slider>("EffectsSlider").Value, 3);

        w.Host.PressKey(Key.Down);
        Assert.Equal("BloodSlider", Focus(w));
        w.Host.PressKey(Key.Space); // a switch flips
        Assert.False(SettingsManager.IS_BLOOD_ACTIVE);

        // Two presses, because FullScreenSlider lies between the blood switch and the dropdown.
        w.Host.PressKey(Key.Down);
        w.Host.PressKey(Key.Down);
        Assert.Equal("SettingsLanguageDropdown", Focus(w));
        w.Host.PressKey(Key.Space); // opens the list, the focus on the chosen language
        Assert.True(w.Get<Dropdown>("SettingsLanguageDropdown").IsOpen);
        // A fresh store has language 0 chosen, so one Down moves to entry 1 and Enter picks it,
        // closing the list and storing 1.
        w.Host.PressKey(Key.Down);
        w.Host.PressKey(Key.Enter);
        Assert.False(w.Get<Dropdown>("SettingsLanguageDropdown").IsOpen);
        Assert.Equal(1, w.Store.GetInt("Language", 0));

        // Tab comes first so that the click has a keyboard focus to clear.
        w.Host.PressKey(Key.Tab);
        w.Host.Click(w.Center("MusicSlider")); // the pointer puts the focus away
        Assert.Null(Focus(w));
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_the_default_button()
    {
        using var w = new ShellWorld(before: s => s.SetInt("UserDiamond", 12));
        w.Open(ShellTemplates.ExchangePopup);
        // The input field is found by its component, then clicked through its object's name, since
        // Center looks objects up by name.
        w.Host.Click(w.Center(w.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<InputField>() != null).Name));
        w.Host.Type("5");
        w.Host.PressKey(Key.Enter); // ends the typing
        // The balance is still 12 here, so the first Enter only left the field; the second one
        // exchanges 5 and leaves 12 - 5 = 7.
        Assert.Equal(12, w.Diamonds.Diamond);
        w.Host.PressKey(Key.Enter); // presses Exchange
        Assert.Equal(7, w.Diamonds.Diamond);
    }
}

public class LanguageDropdownTests
{
    [Fact]
    public void The_menu_and_settings_dropdowns_follow_the_language_whichever_changes_it()
    {
        using var w = new ShellWorld();
        // The popup has to be open over the menu so that both dropdowns are active at once; Get
        // throws for one that is not.
        w.Open(ShellTemplates.SettingsPopup);
        var menu = w.Get<Dropdown>("LanguageDropdown");
        var settings = w.Get<Dropdown>("SettingsLanguageDropdown");

        // The change is made once from each side, since either dropdown could follow the other
        // without being followed itself.
        w.Do(() => settings.Pick(2));
        Assert.Equal(2, w.Store.GetInt("Language", 0));
        Assert.Equal(2, menu.Value);

        w.Do(() => menu.Pick(0));
        Assert.Equal(0, settings.Value);
        Assert.Equal(0, w.Store.GetInt("Language", 0));
    }
}

public class PopupFeedbackTests
{
    [Fact]
    public void The_energy_popup_follows_the_energy_to_full_and_offers_nothing_there()
    {
        // Three units is below the maximum, so the popup starts with a running timer and a refill
        // to offer.
        using var w = new ShellWorld(before: s => s.SetInt("UserEnergy", 3));
        w.Open(ShellTemplates.EnergyPopup);
        Assert.True(w.Get<Button>("BuyEnergyButton").IsInteractable);
        Assert.True(w.Has("EnergyPopupTimer"));
        w.Do(() => w.Energy.Energy = w.Energy.MaxEnergy); // a unit arriving, a video, a refill elsewhere
        w.Host.Step();
        Assert.Equal("Energy full", w.Text("NextCaption"));
        Assert.False(w.Has("EnergyPopupTimer"));
        Assert.False(w.Get<Button>("BuyEnergyButton").IsInteractable);
        Assert.False(w.Get<Button>("WatchVideoButton").IsInteractable);
    }

    [Fact]
    public void A_refill_that_cannot_be_paid_looks_unavailable_keeps_the_popup_and_its_video_and_says_why_inside_it()
    {
        // One unit leaves room for a refill, while no diamonds makes it unaffordable.
        using var w = new ShellWorld(before: s => { s.SetInt("UserEnergy", 1); s.SetInt("UserDiamond", 0); });
        w.Open(ShellTemplates.EnergyPopup);
        var price = w.Get<Label>("RefillPrice");
        Assert.Equal("15", price.Text);
        Assert.Equal(MenuKit.Theme.Danger, price.Color);
        // The button is only dimmed: the click below still reaches it and brings up the reason.
        Assert.Equal(EnergyBuyPopupController.DimAlpha, w.Get<UiGroup>("BuyEnergyButton").Alpha);
        var caption = w.Find("DiamondOffer")!.Find("Caption")!.GetComponent<Label>()!;
        Assert.Equal("Refill all energy for 15 diamonds", caption.Text);

        w.Click("BuyEnergyButton");
        w.Host.Step(2);
        Assert.True(w.Has("EnergyPopup") && w.Has("WatchVideoButton"));
        Assert.Equal(0, w.Diamonds.Diamond);
        Assert.Equal(1, w.Energy.Energy);
        Assert.Equal("Not enough diamonds", caption.Text);
        Assert.Equal(MenuKit.Theme.Danger, caption.Color);
        // The reason replaces the popup's own caption, so no separate notice may appear.
        Assert.False(w.Has("NoticeText"));

        // diamonds that arrive while it is open (an exchange) make it an offer again
        w.Do(() => w.Diamonds.Diamond = 20);
        // No frame is stepped after the balance changes, so the caption, alpha and price colour
        // must follow the change itself.
        Assert.Equal("Refill all energy for 15 diamonds", caption.Text);
        Assert.Equal(1f, w.Get<UiGroup>("BuyEnergyButton").Alpha);
        Assert.Equal(MenuKit.Theme.OnAccent, price.Color);
        w.Click("BuyEnergyButton");
        Assert.False(w.Has("EnergyPopup"));
        // The refill costs 15, so 20 - 15 leaves 5 diamonds, and the energy goes from 1 to its
        // maximum of 5.
        Assert.Equal((5, 5), (w.Diamonds.Diamond, w.Energy.Energy));
    }

    [Theory]
    [InlineData("", 12, "Type how many diamonds to exchange")]
    [InlineData("5", 7, "Exchanged 5 diamonds for 100 coins")]
    public void An_exchange_says_what_it_paid_or_that_nothing_was_exchanged(string typed, int diamondsAfter, string said)
    {
        using var w = new ShellWorld(before: s => s.SetInt("UserDiamond", 12));
        w.Open(ShellTemplates.ExchangePopup);
        // The empty row leaves the field untouched, so the button is pressed with nothing entered.
        if (typed != "")
        {
            w.Host.Click(w.Center(w.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<InputField>() != null).Name));
            w.Host.Type(typed);
        }
        w.Click("ExchangeButton");
        Assert.Equal(diamondsAfter, w.Diamonds.Diamond);
        Assert.Equal(said, w.Text("NoticeText"));
    }
}
