using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>
/// A choice of one text from a list. Pressing it opens the list on a canvas above everything else; picking an
/// option selects it and closes the list, and a press anywhere else closes it without a change.
/// </summary>
public sealed class Dropdown : Selectable
{
    /// <summary>Sort order of the open list's canvas: above every screen and popup.</summary>
    public const int ListSortOrder = 30000;

    int value;
    Canvas? list;

    public List<string> Options { get; } = [];

    /// <summary>Raised with the new index whenever the selection really changes, by the player or by code.</summary>
    public ChangeEvent<int> ValueChanged { get; } = new();

    /// <summary>Shows the selected option's text.</summary>
    public Label? CaptionLabel { get; set; }

    public UiTheme Theme { get; set; } = UiTheme.Default;
    /// <summary>Height of one option of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 56f;

    /// <summary>The selected option's index, kept within the options; assigning raises <see cref="ValueChanged"/> on a change.</summary>
    public int Value { get => value; set => Set(value, true); }

    public string SelectedText => value >= 0 && value < Options.Count ? Options[value] : "";

    public bool IsOpen => list is { IsDestroyed: false };

    /// <summary>The open list's root object, if open.</summary>
    public SceneObject? ListObject => IsOpen ? list!.Owner : null;

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshCaption();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshCaption();
    }

    public void SetValueWithoutNotify(int index) => Set(index, false);

    void Set(int index, bool notify)
    {
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        bool changed = index != value;
        value = index;
        RefreshCaption();
        if (changed && notify) ValueChanged.Raise(value);
    }

    public void RefreshCaption()
    {
        if (CaptionLabel is { IsDestroyed: false } c) c.Text = SelectedText;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        RefreshCaption();
    }

    protected override void HandleClick(PointerEvent e)
    {
        if (IsOpen) Close();
        else Open();
    }

    public override void Submit()
    {
        if (IsOpen) { Close(); return; }
        Open();
        // the keyboard goes on in the open list, from the chosen option
        if (list is { } l)
            foreach (var item in l.Owner.GetComponentsInChildren<DropdownItem>())
                if (item.Index == value) UiSystem.For(Owner.Runtime).SetKeyboardFocus(item);
    }

    /// <summary>Picks an option as the player would: selects it and closes the list.</summary>
    public void Pick(int index)
    {
        Close();
        Value = index;
    }

    public void Open()
    {
        if (IsOpen || !IsActiveAndEnabled || Options.Count == 0) return;
        var own = Owner.GetComponentInParent<Canvas>();
        var rect = Rect.ScreenRect;
        var screen = Owner.Runtime.Input.ScreenSize;

        list = Canvas.Create(Owner.Name + " List", ListSortOrder);
        if (own != null) { list.ReferenceSize = own.ReferenceSize; list.MatchHeight = own.MatchHeight; list.ScaleMode = own.ScaleMode; }
        float scale = list.ScaleFactor;

        // The whole window catches the press that closes the list.
        var blocker = new SceneObject("Blocker", list.Owner);
        UiRect.Of(blocker).Stretch();
        blocker.AddComponent<Image>().Color = Color4.Clear;
        blocker.AddComponent<DropdownBlocker>().Dropdown = this;

        // Below the dropdown if it fits, else above it.
        float itemPx = ItemHeight * scale, pad = 6f * scale;
        float height = Options.Count * itemPx + 2 * pad;
        float top = rect.Bottom + 4f * scale;
        if (top + height > screen.Y && rect.Y - height - 4f * scale >= 0) top = rect.Y - height - 4f * scale;

        var panel = new SceneObject("Panel", list.Owner);
        UiRect.Of(panel).Place(Vector2.Zero, new Vector2(rect.X, top) / scale, new Vector2(rect.Width, height) / scale);
        var bg = panel.AddComponent<Image>();
        bg.Color = Theme.PanelRaised;
        bg.Sprite = UiSprite.RoundedRectangle(Theme.Corner);
        bg.BorderColor = Theme.Line;

        float width = rect.Width / scale;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject($"{Owner.Name}.Option{i}", panel);
            UiRect.Of(item).Place(Vector2.Zero, new Vector2(6f, 6f + i * ItemHeight), new Vector2(width - 12f, ItemHeight));
            var img = item.AddComponent<Image>();
            img.Sprite = UiSprite.RoundedRectangle(Theme.Corner * 0.6f);
            img.Color = i == value ? Theme.Accent.WithAlpha(0.22f) : Color4.Clear;
            var it = item.AddComponent<DropdownItem>();
            it.Dropdown = this;
            it.Index = i;
            it.Colors = new StateColors(Color4.White, Color4.White, Color4.White, Color4.White);
            var text = new SceneObject("Text", item);
            UiRect.Of(text).Stretch(left: 18f, right: 12f);
            var label = text.AddComponent<Label>();
            label.Text = Options[i];
            label.FontSize = Theme.FontSize;
            label.Color = i == value ? Theme.Accent : Theme.Text;
        }
    }

    public void Close()
    {
        if (list is { IsDestroyed: false } l) SceneObject.Destroy(l.Owner);
        list = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Close();
    }

    protected override void OnDestroyed() => Close();
}

/// <summary>One option of an open dropdown list.</summary>
public sealed class DropdownItem : Selectable
{
    public Dropdown? Dropdown { get; internal set; }
    public int Index { get; internal set; }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (TargetGraphic is Image img && Dropdown != null && Index != Dropdown.Value)
            img.Color = IsHovered || IsPressed ? Dropdown.Theme.Text.WithAlpha(0.08f) : Color4.Clear;
    }

    protected override void HandleClick(PointerEvent e) => Dropdown?.Pick(Index);

    public override void Submit() => Dropdown?.Pick(Index);
}

/// <summary>Covers the window behind an open dropdown list; a press there closes the list.</summary>
public sealed class DropdownBlocker : Behaviour, IPointerHandler, IEscapeHandler
{
    public Dropdown? Dropdown { get; internal set; }

    void IPointerHandler.OnPointerDown(PointerEvent e) => Dropdown?.Close();

    // Escape closes the open list before anything below it
    public bool OnEscape()
    {
        Dropdown?.Close();
        return true;
    }

    protected override void OnEnable() => UiSystem.For(Owner.Runtime).AddEscapeHandler(this);

    protected override void OnDisable() => UiSystem.For(Owner.Runtime).RemoveEscapeHandler(this);
}
