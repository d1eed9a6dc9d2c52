using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The language dropdown: one option per catalogue entry, showing the active one; a pick switches the language.
/// Every language dropdown follows the active language, so two on screen (the menu's and the settings') agree.
/// </summary>
public sealed class LanguageDropdown : Behaviour
{
    public Dropdown? dropdown;
    LanguageManager? followed;

    protected override void OnStart()
    {
        dropdown = Owner.GetComponent<Dropdown>();
        var manager = LanguageManager.Instance;
        if (dropdown == null || manager == null) return;
        dropdown.AddOptions(manager.Languages.Select(l => l.Name));
        dropdown.SetValueWithoutNotify(manager.GetIndexOfLanguage());
        // Subscribed after showing the current language, so that is not taken for a choice.
        dropdown.ValueChanged.Subscribe(ValueChanged);
        followed = manager;
        manager.LanguageChanged.Subscribe(ShowActive);
    }

    protected override void OnDestroyed()
    {
        dropdown?.ValueChanged.Unsubscribe(ValueChanged);
        followed?.LanguageChanged.Unsubscribe(ShowActive);
    }

    void ShowActive()
    {
        if (dropdown != null && followed != null) dropdown.SetValueWithoutNotify(followed.GetIndexOfLanguage());
    }

    void ValueChanged(int _)
    {
        if (dropdown != null) myDropdownValueChangedHandler(dropdown);
    }

    void myDropdownValueChangedHandler(Dropdown target)
    {
        var manager = LanguageManager.Instance;
        if (manager == null || target.Value < 0 || target.Value >= manager.Languages.Count) return;
        manager.ChangeLanguage(manager.Languages[target.Value].Id);
    }
}
