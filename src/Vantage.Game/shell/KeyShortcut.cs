using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Runs an action when a key goes down: the desktop's shortcut onto a control the mouse can also press. An
/// Escape shortcut waits its turn behind any popup, card or open list above it (see <see cref="IEscapeHandler"/>).
/// </summary>
public sealed class KeyShortcut : Behaviour, IEscapeHandler
{
    public Key Key;
    public Action? Action;

    protected override void OnUpdate()
    {
        if (Key != Key.Escape && Action != null && Owner.Runtime.Input.GetKeyDown(Key)) Action();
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

    public static KeyShortcut Add(SceneObject on, Key key, Action action)
    {
        var s = on.AddComponent<KeyShortcut>();
        s.Key = key;
        s.Action = action;
        return s;
    }
}
