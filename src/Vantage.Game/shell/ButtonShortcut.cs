using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// A key that presses a button: only while the button could be clicked, and only where a click on it would
/// reach it (not under a popup). With <see cref="Shift"/> the key counts only with Shift held, without it
/// only with Shift up, so Left and Shift+Left can press different buttons.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    public Key Key;
    public bool Shift;
    public Button? Button;

    protected override void OnUpdate()
    {
        var input = Owner.Runtime.Input;
        if (Button == null || !input.GetKeyDown(Key) || input.GetKey(Key.LeftShift) != Shift) return;
        if (!Button.IsActiveAndEnabled || !Button.IsInteractable || UiSystem.For(Owner.Runtime).KeyTaken(Key)) return;
        // Looked up only on the key press, so the frames without one stay free of it.
        var centre = Button.Rect.ScreenRect.Center;
        if (UiSystem.For(Owner.Runtime).TargetAt(centre) != Button.Owner) return;
        Button.Click();
    }

    public static ButtonShortcut Add(SceneObject on, Key key, Button button, bool shift = false)
    {
        var s = on.AddComponent<ButtonShortcut>();
        s.Key = key;
        s.Shift = shift;
        s.Button = button;
        return s;
    }
}
