using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Runs an action when a key goes down: the desktop's shortcut onto a control the mouse can also press.</summary>
public sealed class KeyShortcut : Behaviour
{
    public Key Key;
    public Action? Action;

    protected override void OnUpdate()
    {
        if (Action != null && Owner.Runtime.Input.GetKeyDown(Key)) Action();
    }

    public static KeyShortcut Add(SceneObject on, Key key, Action action)
    {
        var s = on.AddComponent<KeyShortcut>();
        s.Key = key;
        s.Action = action;
        return s;
    }
}
