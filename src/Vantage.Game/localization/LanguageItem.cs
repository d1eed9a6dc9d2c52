using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>Shows a UI word of the active language on the label of its object, and follows every change of language.</summary>
public sealed class LanguageItem : Behaviour
{
    /// <summary>The word id.</summary>
    public string Id = "";

    LanguageManager? manager;

    // A label made during a frame is drawn before it starts; showing the word now keeps the id off the screen.
    protected override void OnCreate() => UpdateText();

    protected override void OnStart()
    {
        UpdateText();
        manager = LanguageManager.Instance;
        manager?.LanguageChanged.Subscribe(UpdateText);
    }

    protected override void OnDestroyed() => manager?.LanguageChanged.Unsubscribe(UpdateText);

    /// <summary>Shows another word on the same label (a status that changes).</summary>
    public void Show(string id)
    {
        Id = id;
        UpdateText();
    }

    void UpdateText()
    {
        var label = Owner.GetComponent<Label>();
        var language = LanguageManager.Instance?.ActiveLanguage;
        if (label != null && language != null) label.Text = language.GetWord(Id);
    }
}
