namespace Vantage.Engine.UI;

/// <summary>
/// Something the Escape key can close or step back from: an open list, a popup, a screen. When Escape goes
/// down, only the topmost handler that accepts runs: the one under the canvas drawn highest (then the most
/// recently enabled); a handler under no canvas comes below every canvas. While the player types into a
/// field, Escape only ends the typing.
/// </summary>
public interface IEscapeHandler
{
    /// <summary>Handles the key; false passes it on to the handler below.</summary>
    bool OnEscape();
}

/// <summary>A plain Escape handler: runs an action while its object is active.</summary>
public sealed class EscapeAction : Behaviour, IEscapeHandler
{
    /// <summary>Returns whether it did something; false lets Escape reach the handler below.</summary>
    public Func<bool>? Handler;

    public bool OnEscape() => Handler?.Invoke() ?? false;

    protected override void OnEnable() => UiSystem.For(Owner.Runtime).AddEscapeHandler(this);

    protected override void OnDisable() => UiSystem.For(Owner.Runtime).RemoveEscapeHandler(this);

    public static EscapeAction Add(SceneObject on, Action action) => Add(on, () => { action(); return true; });

    public static EscapeAction Add(SceneObject on, Func<bool> handler)
    {
        var e = on.AddComponent<EscapeAction>();
        e.Handler = handler;
        return e;
    }
}
