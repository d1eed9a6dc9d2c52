using System.Numerics;

namespace Vantage.Engine.Animation;

/// <summary>A state of an <see cref="AnimationController"/>: a clip played at a speed, looping or held at its end.</summary>
public sealed class ControllerState
{
    internal readonly List<StateTransition> Transitions = [];

    internal ControllerState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Null for an empty state, which holds the rest pose.</summary>
    public AnimationClip? Clip { get; }
    public float Speed { get; set; }
    public bool Loop { get; set; }
    public float Length => Clip?.Length ?? 0f;

    internal float LocalTime(float time) => AnimationClip.MapTime(time, Length, Loop);

    public override string ToString() => Name;
}

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition on the booleans holds
/// and, if it has an exit time, once the state has played that far. The two poses cross-fade over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class StateTransition
{
    readonly AnimationController owner;
    readonly List<(string Parameter, bool Value)> conditions = [];
    // the same conditions by the controller's parameter slots, read every frame
    readonly List<(int Slot, bool Value)> slots = [];
    float? exitTime;

    internal StateTransition(AnimationController owner, ControllerState? from, ControllerState to, float duration)
    {
        this.owner = owner;
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Null for a transition from any state.</summary>
    public ControllerState? From { get; }
    public ControllerState To { get; }
    /// <summary>Cross-fade seconds, counted in the controller's time (not scaled by state speeds).</summary>
    public float Duration { get; set; }
    /// <summary>Played fraction of the state's clip (1 = its end) before the transition may be taken; null for none.</summary>
    public float? ExitTime
    {
        get => exitTime;
        set
        {
            exitTime = value;
            owner.TransitionsChanged();
        }
    }
    public IReadOnlyList<(string Parameter, bool Value)> Conditions => conditions;

    /// <summary>Requires the boolean to have this value; declares the parameter on the controller.</summary>
    public StateTransition When(string parameter, bool value = true)
    {
        conditions.Add((parameter, value));
        slots.Add((owner.SlotOf(parameter), value));
        owner.TransitionsChanged();
        return this;
    }

    /// <summary>Waits until the state has played this fraction of its clip (1 = once through).</summary>
    public StateTransition AfterEnd(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    internal bool Ready(AnimationController c)
    {
        // Frame times summed in floats fall a hair short of a clip's end; that must not cost a frame.
        if (exitTime is { } exit && c.NormalizedTime < exit - 1e-4f) return false;
        for (int i = 0; i < slots.Count; i++)
            if (c.ReadSlot(slots[i].Slot) != slots[i].Value) return false;
        return true;
    }

    public override string ToString() => $"{From?.Name ?? "any"} -> {To.Name}";
}

/// <summary>
/// Plays one state at a time on the object tree under its owner and moves between states when its boolean
/// parameters say so, cross-fading the poses: rotations by slerp, positions, scales and floats in a line.
/// It evaluates in the late update, so booleans set by any behaviour's update show in the same frame, the
/// first frame included. <see cref="CurrentState"/> names the state being played or faded into.
/// </summary>
public sealed class AnimationController : Behaviour
{
    readonly Dictionary<string, ControllerState> states = new(StringComparer.Ordinal);
    readonly List<StateTransition> fromAnyState = [];
    // names to slots once; the booleans themselves in a plain array, read by every transition every frame
    readonly Dictionary<string, int> parameters = new(StringComparer.Ordinal);
    bool[] values = new bool[8];
    readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    PoseBinding? binding;
    Vector4[] sourcePose = [], targetPose = [], blendPose = [], lastPose = [];
    ControllerState? state;
    float stateTime;
    ControllerState? sourceState;
    float sourceTime;
    bool sourceFrozen;
    float fadeTime, fadeDuration;
    string? entry, firstAdded;
    // The transitions depend on the booleans, the state and (with an exit time) the state's time. With no exit
    // time in play and nothing changed since a look found none ready, none is ready now either.
    bool transitionsSettled;
    bool anyExitTime;

    /// <summary>Counts real time instead of game time, so a menu animates while the game stands still.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state played first; the first state added unless set.</summary>
    public string? EntryState
    {
        get => entry ?? firstAdded;
        set => entry = value;
    }

    public string? CurrentState => state?.Name;
    /// <summary>The state faded out of during a transition; null when not fading or when the fade started mid-fade.</summary>
    public string? FadingFromState => IsInTransition ? sourceState?.Name : null;
    public bool IsInTransition { get; private set; }
    /// <summary>Seconds the current state has played, times its speed.</summary>
    public float StateTime => stateTime;
    /// <summary>Played fraction of the current state's clip, counting loops (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime => state == null ? 0f : state.Length > 0f ? stateTime / state.Length : 1f;
    public IReadOnlyCollection<string> Parameters => parameters.Keys;

    public ControllerState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        if (states.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var s = new ControllerState(name, clip, speed, loop ?? clip?.Loop ?? false);
        states.Add(name, s);
        firstAdded ??= name;
        if (binding != null && clip != null) BindClip(clip);
        return s;
    }

    public ControllerState? GetState(string name) => states.GetValueOrDefault(name);

    public StateTransition AddTransition(string from, string to, float duration = 0.15f)
    {
        var t = new StateTransition(this, Require(from), Require(to), duration);
        t.From!.Transitions.Add(t);
        TransitionsChanged();
        return t;
    }

    /// <summary>A transition that can leave whichever state plays, except the one it leads to. Checked before a state's own.</summary>
    public StateTransition AddTransitionFromAnyState(string to, float duration = 0.15f)
    {
        var t = new StateTransition(this, null, Require(to), duration);
        fromAnyState.Add(t);
        TransitionsChanged();
        return t;
    }

    /// <summary>Declares a boolean; transitions declare the ones they test.</summary>
    public void AddParameter(string name, bool value = false)
    {
        if (parameters.ContainsKey(name)) return;
        int slot = SlotOf(name);
        values[slot] = value;
    }

    public void SetBool(string name, bool value)
    {
        int slot = Find(name);
        if (slot < 0)
        {
            ReportUnknown(name);
            return;
        }
        if (values[slot] == value) return;
        values[slot] = value;
        transitionsSettled = false;
    }

    /// <summary>The boolean's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int slot = Find(name);
        if (slot >= 0) return values[slot];
        ReportUnknown(name);
        return false;
    }

    // Callers pass the same constant strings frame after frame (a whole street asks each person whether they
    // run): the last name found is remembered by reference, which spares hashing it.
    string? lastName;
    int lastSlot;

    int Find(string name)
    {
        if (ReferenceEquals(name, lastName)) return lastSlot;
        if (!parameters.TryGetValue(name, out int slot)) return -1;
        (lastName, lastSlot) = (name, slot);
        return slot;
    }

    /// <summary>The slot of a boolean, declared (false) if new.</summary>
    internal int SlotOf(string name)
    {
        if (parameters.TryGetValue(name, out int slot)) return slot;
        slot = parameters.Count;
        if (slot == values.Length) Array.Resize(ref values, slot * 2);
        parameters.Add(name, slot);
        return slot;
    }

    internal bool ReadSlot(int slot) => values[slot];

    internal void TransitionsChanged()
    {
        transitionsSettled = false;
        anyExitTime = false;
        foreach (var t in fromAnyState) anyExitTime |= t.ExitTime.HasValue;
        foreach (var s in states.Values)
            foreach (var t in s.Transitions) anyExitTime |= t.ExitTime.HasValue;
    }

    /// <summary>
    /// Moves to a state now, cross-fading over <paramref name="fade"/> seconds (0 snaps, as when a figure is
    /// reused); the pose follows on the next late update, and the state's transitions apply from there on.
    /// </summary>
    public void Play(string stateName, float fade = 0f)
    {
        var target = Require(stateName);
        if (binding == null && !Begin()) return;
        Enter(new StateTransition(this, null, target, fade));
    }

    protected override void OnLateUpdate() => Advance(UseUnscaledTime ? GameTime.UnscaledDelta : GameTime.Delta);

    void Advance(float delta)
    {
        if (binding == null && !Begin()) return;
        if (!transitionsSettled || anyExitTime)
        {
            if (PickTransition() is { } next) Enter(next);
            else transitionsSettled = true;
        }

        var s = state!;
        stateTime += delta * s.Speed;
        binding!.Sample(s.Clip, s.LocalTime(stateTime), targetPose);
        var written = targetPose;
        if (IsInTransition)
        {
            fadeTime += delta;
            if (fadeTime >= fadeDuration) EndFade();
            else
            {
                if (!sourceFrozen)
                {
                    sourceTime += delta * sourceState!.Speed;
                    binding.Sample(sourceState.Clip, sourceState.LocalTime(sourceTime), sourcePose);
                }
                binding.Blend(sourcePose, targetPose, fadeTime / fadeDuration, blendPose);
                written = blendPose;
            }
        }
        binding.Apply(written, changesOnly: true);
        Array.Copy(written, lastPose, written.Length);
    }

    bool Begin()
    {
        if (states.Count == 0) return false;
        var name = EntryState!;
        if (!states.TryGetValue(name, out var first))
            throw new InvalidOperationException($"Animation controller on '{Owner.Name}' has no entry state '{name}'.");
        binding = new PoseBinding(Owner, Owner.Name);
        foreach (var s in states.Values)
            if (s.Clip != null) BindClip(s.Clip);
        state = first;
        stateTime = 0f;
        binding.Sample(null, 0f, lastPose);
        return true;
    }

    void BindClip(AnimationClip clip)
    {
        binding!.Bind(clip);
        sourcePose = binding.Fit(sourcePose);
        targetPose = binding.Fit(targetPose);
        blendPose = binding.Fit(blendPose);
        lastPose = binding.Fit(lastPose);
    }

    StateTransition? PickTransition()
    {
        foreach (var t in fromAnyState)
            if (t.To != state && t.Ready(this)) return t;
        foreach (var t in state!.Transitions)
            if (t.Ready(this)) return t;
        return null;
    }

    void Enter(StateTransition t)
    {
        if (t.Duration <= 0f) EndFade();
        else if (IsInTransition)
        {
            // Interrupted mid-fade: fade on from the pose on screen, which no single state can reproduce.
            Array.Copy(lastPose, sourcePose, lastPose.Length);
            sourceFrozen = true;
            sourceState = null;
        }
        else
        {
            sourceState = state;
            sourceTime = stateTime;
            sourceFrozen = false;
        }
        transitionsSettled = false;
        IsInTransition = t.Duration > 0f;
        fadeTime = 0f;
        fadeDuration = t.Duration;
        state = t.To;
        stateTime = 0f;
    }

    void EndFade()
    {
        IsInTransition = false;
        sourceState = null;
        sourceFrozen = false;
    }

    ControllerState Require(string name) =>
        states.GetValueOrDefault(name) ?? throw new ArgumentException($"No state '{name}'.", nameof(name));

    void ReportUnknown(string name)
    {
        if (reportedUnknown.Add(name)) Log.Warning($"Animation controller on '{Owner?.Name}' has no parameter '{name}'.");
    }
}
