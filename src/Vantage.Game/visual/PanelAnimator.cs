using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// A menu panel's animation, driven by two boolean parameters: "IsOpen" opens it at once, "IsDelayedOpen" opens
/// it once <see cref="Delay"/> has passed since it was set, so it waits for the panel closing at the same moment;
/// clearing both closes it. It slides the panel's rectangle between two positions and fades the widget group on
/// the same object, in game time. While fully closed, <see cref="Content"/> is switched off, so a closed panel
/// neither draws nor takes the pointer and its widgets are not listed.
/// </summary>
public sealed class PanelAnimator : Behaviour
{
    public const string IsOpen = "IsOpen";
    public const string IsDelayedOpen = "IsDelayedOpen";

    /// <summary>Seconds of game time from one end to the other.</summary>
    public float Duration = 0.3f;
    /// <summary>Seconds a delayed open waits: as long as the closing panel takes.</summary>
    public float Delay = 0.3f;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Vector2 ClosedPosition;
    public Vector2 OpenPosition;
    /// <summary>The object under the panel that holds everything it shows; off while the panel is closed.</summary>
    public SceneObject? Content;

    bool open, delayedOpen;
    float delayLeft;

    /// <summary>0 closed, 1 open; where the animation is now.</summary>
    public float Progress { get; private set; }

    /// <summary>Whether the panel is on its way to open, or open.</summary>
    public bool Opening => open || (delayedOpen && delayLeft <= 0f);

    public bool IsPlaying => Progress != (Opening ? 1f : 0f) || (delayedOpen && delayLeft > 0f);

    public void SetBool(string name, bool value)
    {
        switch (name)
        {
            case IsOpen: open = value; break;
            case IsDelayedOpen:
                // the wait starts when the parameter is set, not again while it stays set
                if (value && !delayedOpen) delayLeft = Delay;
                delayedOpen = value;
                break;
        }
        if (Opening) Content?.SetActive(true);
    }

    public bool GetBool(string name) => name switch
    {
        IsOpen => open,
        IsDelayedOpen => delayedOpen,
        _ => false,
    };

    /// <summary>Jumps to one end without playing (for how a scene starts).</summary>
    public void Snap(bool opened)
    {
        open = opened;
        delayedOpen = false;
        Progress = opened ? 1f : 0f;
        Apply();
    }

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (delayedOpen && delayLeft > 0f)
        {
            delayLeft -= GameTime.Delta;
            if (delayLeft <= 0f) Content?.SetActive(true);
        }
        float target = Opening ? 1f : 0f;
        if (Progress == target) return;
        Progress = TwoEndSlide.Towards(Progress, target, Duration);
        Apply();
    }

    void Apply()
    {
        float t = TwoEndSlide.Place(Owner, Curve, Progress, ClosedPosition, OpenPosition);
        if (Owner.GetComponent<UiGroup>() is { } group)
        {
            group.Alpha = t;
            // a panel on its way out takes no more presses
            group.Interactable = Opening;
            group.BlocksPointer = Opening;
        }
        if (Progress == 0f && !Opening) Content?.SetActive(false);
        else Content?.SetActive(true);
    }
}
