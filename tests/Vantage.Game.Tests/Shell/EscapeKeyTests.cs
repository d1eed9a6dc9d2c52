/*
 * Presses Escape in a full menu world with several layers open and checks which single layer
 * answers each press. Popups are opened from their templates and ads through the current ad
 * service, then object names show what is left. A layer that cannot close yet still uses up the
 * key.
 */
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

/// <summary>Escape closes what is on top first: an open list, then a card, then a popup, and only then steps back a screen.</summary>
public class EscapeKeyTests
{
    [Fact]
    public void Escape_closes_the_open_list_then_the_popup_then_acts_on_the_screen()
    {
        // The quit service is replaced by one that does nothing before the world starts, so no
        // path to quitting can end the test process.
        using var w = new ShellWorld(before: _ => Runtime.Current!.SetService(new ApplicationQuit(() => { })));
        w.Open(ShellTemplates.SettingsPopup);
        w.Click("SettingsLanguageDropdown");
        var dropdown = w.Get<Dropdown>("SettingsLanguageDropdown");
        Assert.True(dropdown.IsOpen);

        w.Host.PressKey(Key.Escape);
        Assert.False(dropdown.IsOpen);
        Assert.True(w.Has("SettingsPopup"));

        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("SettingsPopup"));
        // The press that closed the popup must not also reach the menu, or the quit question would
        // appear at once.
        Assert.False(w.Has("QuitQuestion"));

        w.Host.PressKey(Key.Escape); // the main menu's own Escape: it asks whether to quit
        Assert.True(w.Has("QuitQuestion"));
    }

    [Fact]
    public void Escape_over_a_rewarded_video_skips_it_and_the_popup_below_stays()
    {
        using var w = new ShellWorld();
        w.Open(ShellTemplates.EnergyPopup);
        var outcomes = new List<AdOutcome>();
        w.Do(() => AdService.Current.ShowRewardedVideo(outcomes.Add));
        // The card is built by frames that run after the request, so the test steps before looking
        // for it.
        w.Host.Step(2);
        Assert.True(w.Has("AdCard"));

        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("AdCard"));
        Assert.Equal([AdOutcome.Skipped], outcomes);
        Assert.True(w.Has("EnergyPopup"));
    }

    [Fact]
    public void An_interstitial_still_counting_down_keeps_Escape_from_what_lies_below()
    {
        using var w = new ShellWorld();
        w.Open(ShellTemplates.SettingsPopup);
        w.Do(() => { AdService.Current.LoadInterstitial(); AdService.Current.ShowInterstitial(); });
        w.Host.Step(2);
        w.Host.PressKey(Key.Escape);
        // The press is swallowed though the card cannot be closed yet; letting it through would
        // close the popup behind the ad.
        Assert.True(w.Has("AdCard"));
        Assert.True(w.Has("SettingsPopup"));
        // Once the delay has passed the same key closes the card, and still only the card.
        w.Host.StepSeconds(AdService.InterstitialCloseDelay + 0.2f);
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("AdCard"));
        Assert.True(w.Has("SettingsPopup"));
    }

    [Fact]
    public void Escape_while_typing_ends_the_typing_only()
    {
        using var w = new ShellWorld();
        w.Open(ShellTemplates.ExchangePopup);
        // The field is found by its component among the active objects, so the test does not
        // depend on its name.
        var field = w.Runtime.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<InputField>() != null);
        w.Host.Click(UiRect.Of(field).ScreenRect.Center);
        Assert.True(field.GetComponent<InputField>()!.IsFocused);
        w.Host.PressKey(Key.Escape);
        // The first press only takes the focus from the field; the popup needs a second one.
        Assert.False(field.GetComponent<InputField>()!.IsFocused);
        Assert.True(w.Has("ExchangePopup"));
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("ExchangePopup"));
    }
}
