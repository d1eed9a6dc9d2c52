using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as a widget sees it. Positions are window pixels, origin top left.</summary>
public sealed class PointerEvent
{
    public int FingerId { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; init; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The release came because the pressed widget went away, not because the pointer was lifted.</summary>
    public bool Canceled { get; internal set; }
}

/// <summary>
/// A behaviour that takes the pointer. The topmost graphic under the pointer sends the press to the nearest
/// object at or above it that carries a pointer handler; every active handler on that object gets the press,
/// then the moves and the release, wherever the pointer goes. A click follows a release over the same object.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnClick(PointerEvent e) { }
}

/// <summary>Colours a widget lays over its graphic in each state.</summary>
public readonly record struct StateColors(Color4 Normal, Color4 Highlighted, Color4 Pressed, Color4 Disabled)
{
    public static readonly StateColors Default = new(
        Color4.White, new Color4(1.08f, 1.08f, 1.08f), new Color4(0.78f, 0.78f, 0.78f), new Color4(0.6f, 0.6f, 0.6f, 0.55f));
}

/// <summary>The base of widgets the player operates: interactable flag, hover and press state, state colours.</summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    Graphic? target;

    public bool Interactable { get; set; } = true;
    public StateColors Colors { get; set; } = StateColors.Default;

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => target is { IsDestroyed: false } ? target : Owner.GetComponent<Image>();
        set => target = value;
    }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not inside a group that switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<UiGroup>() is { Enabled: true, Interactable: false }) return false;
            return true;
        }
    }

    public UiRect Rect => UiRect.Of(Owner);

    protected override void OnAttached() => UiRect.Of(Owner);

    protected override void OnDisable()
    {
        // A held widget that goes away still ends its press, so nothing stays held.
        if (IsPressed)
        {
            IsPressed = false;
            HandleRelease(new PointerEvent { Canceled = true });
        }
        IsHovered = false;
        ApplyTint();
    }

    protected override void OnLateUpdate() => ApplyTint();

    /// <summary>Dims the widget's own labels (its caption) too while it is not interactable.</summary>
    public bool DimLabelsWhenDisabled { get; set; } = true;

    /// <summary>Sets the target graphic's tint from the current state.</summary>
    public void ApplyTint()
    {
        bool interactable = IsInteractable;
        if (TargetGraphic is { } g)
            g.Tint = !interactable ? Colors.Disabled
                : IsPressed ? Colors.Pressed
                : IsHovered ? Colors.Highlighted
                : Colors.Normal;
        // Labels are only walked when the interactable state flips.
        if (!DimLabelsWhenDisabled || dimmed == !interactable) return;
        dimmed = !interactable;
        var dim = interactable ? Color4.White : Colors.Disabled;
        foreach (var label in Owner.GetComponentsInChildren<Label>(includeInactive: true))
            if (label != TargetGraphic) label.Tint = dim;
    }

    bool? dimmed;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        HandlePress(e);
    }

    void IPointerHandler.OnDrag(PointerEvent e)
    {
        if (IsPressed) HandleDrag(e);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        HandleRelease(e);
    }

    void IPointerHandler.OnClick(PointerEvent e)
    {
        if (IsInteractable) HandleClick(e);
    }

    /// <summary>Whether Tab and the arrows stop here (a list's blocker or a display-only slider would not).</summary>
    public bool TakesKeyboardFocus { get; set; } = true;

    /// <summary>The keyboard works the control (Space or Enter on it).</summary>
    public virtual void Submit() { }

    protected virtual void HandlePress(PointerEvent e) { }
    protected virtual void HandleDrag(PointerEvent e) { }
    /// <summary>The press ended, over the widget or not; always follows a <see cref="HandlePress"/>.</summary>
    protected virtual void HandleRelease(PointerEvent e) { }
    protected virtual void HandleClick(PointerEvent e) { }
}

/// <summary>A push button.</summary>
public sealed class Button : Selectable
{
    /// <summary>Pressed and released over the button while it was interactable.</summary>
    public ChangeEvent Clicked { get; } = new();
    /// <summary>Pressed on the button while it was interactable.</summary>
    public ChangeEvent PointerDown { get; } = new();
    /// <summary>The press that raised <see cref="PointerDown"/> ended, wherever the pointer was.</summary>
    public ChangeEvent PointerUp { get; } = new();

    /// <summary>The caption: the first label on the button or below it.</summary>
    public Label? Label => Owner.GetComponentInChildren<Label>(includeInactive: true);

    protected override void HandlePress(PointerEvent e) => PointerDown.Raise();
    protected override void HandleRelease(PointerEvent e) => PointerUp.Raise();
    protected override void HandleClick(PointerEvent e) => Clicked.Raise();

    /// <summary>Pressed by Enter in its layer when nothing has the keyboard focus (a popup's main action).</summary>
    public bool IsDefault { get; set; }

    public override void Submit() => Click();

    /// <summary>Clicks from code (a keyboard shortcut), as the pointer would.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable) Clicked.Raise();
    }
}
