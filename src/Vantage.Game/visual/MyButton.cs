using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>Tells whether a control is held down: from the press until the release, wherever the pointer goes meanwhile.</summary>
public sealed class MyButton : Behaviour, IPointerHandler
{
    public bool buttonPressed;

    void IPointerHandler.OnPointerDown(PointerEvent e) => buttonPressed = true;

    void IPointerHandler.OnPointerUp(PointerEvent e) => buttonPressed = false;
}
