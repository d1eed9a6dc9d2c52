namespace Vantage.Engine;

/// <summary>
/// A multicast change notification. Handlers run in subscription order; subscribing or unsubscribing
/// while it is being raised changes the next raise, never the one in progress. A handler that throws fails
/// the test step that raised it; in the game it is logged and the remaining handlers still run.
/// </summary>
public sealed class ChangeEvent<T>
{
    Action<T>[] handlers = [];

    public int HandlerCount => handlers.Length;
    public bool HasHandlers => handlers.Length > 0;

    public void Subscribe(Action<T> handler) => handlers = [.. handlers, handler];
    public void Unsubscribe(Action<T> handler) => handlers = HandlerList.Without(handlers, handler);

    public void Raise(T value)
    {
        var current = handlers;
        foreach (var h in current)
        {
            try { h(value); }
            catch (Exception e) when (HandlerList.Skips(e, h)) { }
        }
    }

    public void Clear() => handlers = [];
}

/// <summary>A change notification without an argument.</summary>
public sealed class ChangeEvent
{
    Action[] handlers = [];

    public int HandlerCount => handlers.Length;
    public bool HasHandlers => handlers.Length > 0;

    public void Subscribe(Action handler) => handlers = [.. handlers, handler];
    public void Unsubscribe(Action handler) => handlers = HandlerList.Without(handlers, handler);

    public void Raise()
    {
        var current = handlers;
        foreach (var h in current)
        {
            try { h(); }
            catch (Exception e) when (HandlerList.Skips(e, h)) { }
        }
    }

    public void Clear() => handlers = [];
}

static class HandlerList
{
    /// <summary>A copy without the last subscription of the handler (the same array when it is not there).</summary>
    public static TD[] Without<TD>(TD[] handlers, TD handler) where TD : Delegate
    {
        int i = Array.LastIndexOf(handlers, handler);
        if (i < 0) return handlers;
        var next = new TD[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        return next;
    }

    /// <summary>
    /// True when the game's runtime takes the fault (logs it) and the raise goes on; false lets it through,
    /// so a test host, or code with no runtime at all, sees the handler's exception where it was raised.
    /// </summary>
    public static bool Skips(Exception e, Delegate handler)
    {
        if (Runtime.Current is not { RethrowErrors: false } runtime) return false;
        runtime.Fault(e, handler.Target as Component, $"handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
        return true;
    }
}
