using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// A two-state animation driven by boolean parameters: while the driving parameter is true the animation
/// runs towards its open end, while false back towards its closed end, in game time. It slides the
/// object's rectangle between two positions and fades a widget group on the same object, if there is one.
/// </summary>
public sealed class BoolAnimator : Behaviour
{
    readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);

    /// <summary>The parameter that opens and closes the animation.</summary>
    public string Parameter = "IsOpen";
    /// <summary>Seconds of game time from one end to the other.</summary>
    public float Duration = 0.4f;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Vector2 ClosedPosition;
    public Vector2 OpenPosition;
    /// <summary>Fades the group on this object from transparent (closed) to opaque (open).</summary>
    public bool Fade = true;

    /// <summary>0 closed, 1 open; where the animation is now.</summary>
    public float Progress { get; private set; }

    public bool IsPlaying => Progress != Target;

    float Target => GetBool(Parameter) ? 1f : 0f;

    public void SetBool(string name, bool value) => parameters[name] = value;

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to one end without playing.</summary>
    public void Snap(bool open)
    {
        SetBool(Parameter, open);
        Progress = open ? 1f : 0f;
        Apply();
    }

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        float target = Target;
        if (Progress == target) return;
        Progress = TwoEndSlide.Towards(Progress, target, Duration);
        Apply();
    }

    void Apply()
    {
        float t = TwoEndSlide.Place(Owner, Curve, Progress, ClosedPosition, OpenPosition);
        if (Fade && Owner.GetComponent<UiGroup>() is { } group)
        {
            group.Alpha = t;
            // A bar on its way out takes no more presses.
            group.Interactable = GetBool(Parameter);
        }
    }
}
