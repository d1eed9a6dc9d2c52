using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The language dropdown: one option per catalogue entry, showing the active one; a pick switches the language.</summary>
public sealed class LanguageDropdown : Behaviour
{
    public Dropdown? dropdown;

    protected override void OnStart()
    {
        dropdown = Owner.GetComponent<Dropdown>();
        var manager = LanguageManager.Instance;
        if (dropdown == null || manager == null) return;
        dropdown.AddOptions(manager.Languages.Select(l => l.Name));
        dropdown.SetValueWithoutNotify(manager.GetIndexOfLanguage());
        // Subscribed after showing the current language, so that is not taken for a choice.
        dropdown.ValueChanged.Subscribe(ValueChanged);
    }

    protected override void OnDestroyed() => dropdown?.ValueChanged.Unsubscribe(ValueChanged);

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
