using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Quitting asks first: the Quit button (or Escape on the main menu) shows a small question by the button,
/// its yes-button quits, and Escape or a second press of Quit puts it away.
/// </summary>
public sealed class QuitConfirm : Behaviour
{
    /// <summary>The question with its yes-button, hidden until asked (set in the scene).</summary>
    public SceneObject? Question;

    public bool IsAsking => Question is { ActiveSelf: true };

    public void Toggle()
    {
        if (Question == null) return;
        Question.SetActive(!IsAsking);
    }

    public void Confirm()
    {
        Question?.SetActive(false);
        ApplicationQuit.Current?.Request();
    }

    protected override void OnCreate()
    {
        if (Question == null) return;
        Question.SetActive(false);
        EscapeAction.Add(Question, () => Question.SetActive(false));
    }
}
