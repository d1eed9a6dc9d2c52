namespace Vantage.Engine;

/// <summary>
/// A multicast change notification. Handlers run in subscription order; subscribing or unsubscribing
/// while it is being raised changes the next raise, never the one in progress.
/// </summary>
public sealed class ChangeEvent<T>
{
    Action<T>[] handlers = [];

    public int HandlerCount => handlers.Length;
    public bool HasHandlers => handlers.Length > 0;

    public void Subscribe(Action<T> handler) => handlers = [.. handlers, handler];

    public void Unsubscribe(Action<T> handler)
    {
        int i = Array.LastIndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void Raise(T value)
    {
        var current = handlers;
        foreach (var h in current) h(value);
    }

    public void Clear() => handlers = [];
}

/// <summary>A change notification without an argument.</summary>
public sealed class ChangeEvent
{
    readonly ChangeEvent<bool> inner = new();
    readonly Dictionary<Action, Action<bool>> wrappers = [];

    public int HandlerCount => inner.HandlerCount;
    public bool HasHandlers => inner.HasHandlers;

    public void Subscribe(Action handler)
    {
        Action<bool> w = _ => handler();
        wrappers[handler] = w;
        inner.Subscribe(w);
    }

    public void Unsubscribe(Action handler)
    {
        if (wrappers.Remove(handler, out var w)) inner.Unsubscribe(w);
    }

    public void Raise() => inner.Raise(true);
}
