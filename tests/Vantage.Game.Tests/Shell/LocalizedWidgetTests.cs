/*
 * Checks that label texts follow the active language, both when it is picked in the menu's
 * dropdown and when it is already stored at the start. LanguageItem components hold a word id, and
 * their labels must show that id's word in the active language. The second test also counts the
 * handlers on LanguageChanged, to show that a scene's listeners go away with the scene.
 */
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

public class LocalizedWidgetTests
{
    /// <summary>
    /// Pairs each item with the label on its own object, gathered afresh on each call because
    /// scenes and popups bring new items.
    /// </summary>
    static List<(LanguageItem Item, Label Label)> Items(ShellWorld w) =>
        w.Runtime.FindAll<LanguageItem>().Select(i => (i, i.Owner.GetComponent<Label>()!)).ToList();

    [Fact]
    public void Picking_a_language_in_the_dropdown_relabels_every_item_of_the_open_scene_and_stores_the_id()
    {
        using var w = new ShellWorld();
        var english = LanguageManager.Instance!.ActiveLanguage!;
        var items = Items(w);
        // Guards the check below, since Assert.All passes on an empty list.
        Assert.True(items.Count >= 8);
        // Scenes show the word id until the item starts; by now every label shows its word.
        Assert.All(items, i => Assert.Equal(english.GetWord(i.Item.Id), i.Label.Text));
        Assert.Equal("Play", w.Get<Button>("PlayButton").Label!.Text);

        var dropdown = w.Get<Dropdown>("LanguageDropdown");
        Assert.Equal(["English", "Español", "Deutsch", "Русский"], dropdown.Options);
        Assert.Equal(0, dropdown.Value);
        w.Click("LanguageDropdown");
        Assert.True(dropdown.IsOpen);
        w.Click("LanguageDropdown.Option3");
        Assert.Equal(3, w.Store.GetInt(LanguageManager.StoreKey, -1));
        var russian = LanguageManager.Instance.ActiveLanguage!;
        Assert.Equal(3, russian.Id);
        Assert.All(Items(w), i => Assert.Equal(russian.GetWord(i.Item.Id), i.Label.Text));
        Assert.Equal("Играть", w.Get<Button>("PlayButton").Label!.Text);

        // Labels of popups and later scenes start in the new language.
        w.Click("SettingsButton");
        Assert.Equal("Настройки", w.Find("SettingsPopup")!.Find("Panel/Title")!.GetComponent<Label>()!.Text);
        w.Host.Step();
        Assert.Equal(3, w.Get<Dropdown>("SettingsLanguageDropdown").Value);
    }

    static int Dropdowns(ShellWorld w) => w.Runtime.FindAll<LanguageDropdown>().Count();

    [Fact]
    public void With_the_second_language_stored_the_dropdown_opens_on_it_and_items_of_an_unloaded_scene_stop_listening()
    {
        using var w = new ShellWorld(before: s => s.SetInt(LanguageManager.StoreKey, 1));
        Assert.Equal(1, w.Get<Dropdown>("LanguageDropdown").Value);
        Assert.Equal("Jugar", w.Get<Button>("PlayButton").Label!.Text);
        var language = LanguageManager.Instance!;
        // The handlers that belong to neither items nor dropdowns, expected to be the same number
        // after the scene change.
        int others = language.LanguageChanged.HandlerCount - Items(w).Count - Dropdowns(w);
        // Kept by reference, because a lookup by name cannot reach the label once its scene is
        // gone.
        var menuLabel = w.Get<Button>("PlayButton").Label!;

        w.Do(() => Scenes.Load("PlayScene"));
        w.Host.Step();
        // One handler per live item, dropdown, mission panel and the briefing's controls line: the menu's left with their scene.
        int panels = w.Runtime.FindAll<BeforeGameInfoHud>(true).Count + w.Runtime.FindAll<FailHud>(true).Count + w.Runtime.FindAll<SuccessHud>(true).Count;
        Assert.Equal(3, panels);
        panels += w.Runtime.FindAll<ControlsHint>(true).Count;
        Assert.Equal(others + Items(w).Count + Dropdowns(w) + panels, language.LanguageChanged.HandlerCount);
        // The second change tells live listeners from dead ones: language 2 must reach the new
        // scene's items while the old label keeps the word of language 1.
        w.Do(() => language.ChangeLanguage(2));
        Assert.Equal("Jugar", menuLabel.Text); // the destroyed menu's label heard nothing
        Assert.All(Items(w), i => Assert.Equal(language.ActiveLanguage!.GetWord(i.Item.Id), i.Label.Text));
    }
}
