using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>
/// A one-line text the player types. A press focuses it; typed characters are added at the end and Backspace
/// removes the last one; Enter, Escape or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    string text = "";

    /// <summary>Accepts decimal digits only.</summary>
    public static readonly Func<char, bool> DigitsOnly = char.IsAsciiDigit;

    /// <summary>Raised with the new text whenever it really changes, by typing or by code.</summary>
    public ChangeEvent<string> ValueChanged { get; } = new();
    /// <summary>Raised with the text when the edit ends.</summary>
    public ChangeEvent<string> EditEnded { get; } = new();

    /// <summary>Shows the text.</summary>
    public Label? TextLabel { get; set; }
    /// <summary>Shown instead while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Which typed characters are taken; all printable ones when unset.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }
    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Border colour of the field's image while it is focused (none keeps the border as it is).</summary>
    public Color4? FocusedBorderColor { get; set; }
    Color4? normalBorder;

    public bool IsFocused => Owner != null && UiSystem.For(Owner.Runtime).Focused == this;

    /// <summary>The text; assigning keeps at most <see cref="MaxLength"/> characters and raises <see cref="ValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    void SetText(string value, bool notify)
    {
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        bool changed = value != text;
        text = value;
        RefreshLabels();
        if (changed && notify) ValueChanged.Raise(text);
    }

    void RefreshLabels()
    {
        if (TextLabel is { IsDestroyed: false } t) t.Text = text;
        if (Placeholder is { IsDestroyed: false } p) p.Enabled = text.Length == 0;
    }

    protected override void OnEnable() => RefreshLabels();

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (FocusedBorderColor is not { } focusedColor || TargetGraphic is not Image img) return;
        normalBorder ??= img.BorderColor;
        img.BorderColor = IsFocused ? focusedColor : normalBorder.Value;
    }

    public void Focus()
    {
        if (IsActiveAndEnabled && IsInteractable) UiSystem.For(Owner.Runtime).Focus(this);
    }

    public override void Submit() => Focus();

    public void EndEdit()
    {
        if (IsFocused) UiSystem.For(Owner.Runtime).Focus(null);
    }

    internal void FocusLost() => EditEnded.Raise(text);

    protected override void HandlePress(PointerEvent e) => Focus();

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    /// <summary>This frame's keyboard, while focused.</summary>
    internal void TakeKeyboard(InputState input)
    {
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            if (CharacterFilter != null && !CharacterFilter(c)) continue;
            if (MaxLength > 0 && text.Length >= MaxLength) break;
            // One change per character, so a handler can correct the text as it grows.
            Text = text + c;
            if (!IsFocused) return;
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
            Text = text[..^cut];
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) EndEdit();
    }
}
