namespace Vantage.Engine;

/// <summary>Something attached to a scene object. Behaviours add lifecycle steps; data components do not.</summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public string Tag => Owner.Tag;

    /// <summary>Called once when attached to an object (before any lifecycle step).</summary>
    protected virtual void OnAttached() { }
    internal void CallAttached() => OnAttached();
    /// <summary>Called when the component is finally removed (after the destroy step).</summary>
    protected virtual void OnRemoved() { }
    internal void CallRemoved() => OnRemoved();
}
