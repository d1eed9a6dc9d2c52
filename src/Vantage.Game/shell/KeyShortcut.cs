using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Runs an action when a key goes down: the desktop's shortcut onto a control the mouse can also press. An
/// Escape shortcut waits its turn behind any popup, card or open list above it (see <see cref="IEscapeHandler"/>).
/// Another key leaves a press the widgets used (a focused button, a key being bound), and with
/// <see cref="OnlyOnTop"/> it also waits while a popup is over its screen. With <see cref="Bound"/> the key is the
/// player's binding for that action.
/// </summary>
public sealed class KeyShortcut : Behaviour, IEscapeHandler
{
    public Key Key;
    public Action? Action;
    public bool OnlyOnTop;
    public ControlAction? Bound;

    protected override void OnUpdate()
    {
        if (Action == null) return;
        var key = Bound is { } b ? ControlSettings.KeyFor(b) : Key;
        bool keyDown = key != Key.Escape && key != Key.None && Owner.Runtime.Input.GetKeyDown(key);
        bool padDown = Bound is { } bound && ControlSettings.PadPressed(bound);
        if (!keyDown && !padDown) return;
        var ui = UiSystem.For(Owner.Runtime);
        if ((keyDown && ui.KeyTaken(key)) || ui.IsCapturingKey || (OnlyOnTop && !ui.IsOnTopLayer(Owner))) return;
        Action();
    }

    public bool OnEscape()
    {
        if (Key != Key.Escape || Action == null) return false;
        Action();
        return true;
    }

    // registered whatever the key: the key may be set after the component is added
    protected override void OnEnable() => UiSystem.For(Owner.Runtime).AddEscapeHandler(this);

    protected override void OnDisable() => UiSystem.For(Owner.Runtime).RemoveEscapeHandler(this);

    public static KeyShortcut Add(SceneObject on, Key key, Action action, bool onlyOnTop = false)
    {
        var s = on.AddComponent<KeyShortcut>();
        s.Key = key;
        s.Action = action;
        s.OnlyOnTop = onlyOnTop;
        return s;
    }

    /// <summary>A shortcut on the player's key for an action (Escape, which steps back anyway, is left to the Escape chain).</summary>
    public static KeyShortcut AddBound(SceneObject on, ControlAction action, Action run)
    {
        var s = Add(on, Key.None, run, onlyOnTop: true);
        s.Bound = action;
        return s;
    }
}
