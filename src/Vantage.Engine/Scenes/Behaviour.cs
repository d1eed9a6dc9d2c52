using System.Collections;

namespace Vantage.Engine;

/// <summary>
/// A component with lifecycle steps. The runtime calls them: on creation (once, on first activation),
/// when enabled, when it starts (before its first frame), every frame, every physics step, when disabled,
/// when destroyed, on application pause/resume and on immediate-mode GUI drawing.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled) return;
            enabled = value;
            if (!Created || IsDestroyed || !Owner.ActiveInHierarchy) return;
            if (value) Owner.Runtime.RunEnable(this);
            else Owner.Runtime.RunDisable(this);
        }
    }

    /// <summary>Enabled, created, and on an active object: the state in which the frame steps run.</summary>
    public bool IsActiveAndEnabled => enabled && Created && !IsDestroyed && Owner.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>The application is ending; the destroy step follows.</summary>
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnGui() { }

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallDisable() => OnDisable();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallGui() => OnGui();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Owner.Runtime.Scheduler.Add(this, method, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string method, float delay, float rate) =>
        Owner.Runtime.Scheduler.Add(this, method, delay, MathF.Max(rate, 0.0001f));

    public void CancelInvoke(string method) => Owner.Runtime.Scheduler.Cancel(this, method);
    public void CancelInvoke() => Owner.Runtime.Scheduler.Cancel(this, null);
    public bool IsInvoking(string method) => Owner.Runtime.Scheduler.IsPending(this, method);
    public bool IsInvoking() => Owner.Runtime.Scheduler.IsPending(this, null);

    /// <summary>
    /// Runs an iterator as a timed sequence: it runs at once up to its first yield, then resumes each frame
    /// once its wait is over (<see cref="Wait.Seconds"/> counts game time; null waits one frame).
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Owner.Runtime.Sequences.Start(this, routine);
    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => Owner.Runtime.Sequences.StopAll(this);
}
