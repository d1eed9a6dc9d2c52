namespace Vantage.Engine.UI;

/// <summary>What a test (or a tool) can read of one visible widget object.</summary>
public sealed record WidgetState
{
    public required string Name { get; init; }
    /// <summary>Object names from the canvas root down, joined with "/".</summary>
    public required string Path { get; init; }
    /// <summary>Button, Slider, Dropdown, DropdownItem, InputField, Label, Image, or the type of another pointer widget.</summary>
    public required string Kind { get; init; }
    public required PixelRect Rect { get; init; }
    public bool Interactable { get; init; }
    /// <summary>A press that began on this widget is still held (widgets the player operates only).</summary>
    public bool? Pressed { get; init; }
    public string? Text { get; init; }
    public float? Value { get; init; }
    public float? Min { get; init; }
    public float? Max { get; init; }
    public IReadOnlyList<string>? Options { get; init; }
    public bool? Open { get; init; }
    public bool? Focused { get; init; }
    /// <summary>A slider's handle, where a drag should start.</summary>
    public PixelRect? Handle { get; init; }
}

public static class UiSnapshot
{
    /// <summary>Every visible widget object, in draw order, one entry per object (its operable widget if it has one).</summary>
    public static List<WidgetState> Capture(Runtime runtime)
    {
        var ui = UiSystem.For(runtime);
        var seen = new HashSet<SceneObject>();
        var list = new List<WidgetState>();
        foreach (var item in ui.DrawList())
        {
            var o = item.Graphic.Owner;
            if (!seen.Add(o)) continue;
            list.Add(Describe(o, item.Rect, ui));
        }
        // Widgets that draw nothing themselves (only their children do) are listed too.
        foreach (var s in runtime.FindAll<Selectable>())
            if (s.IsActiveAndEnabled && seen.Add(s.Owner) && s.Owner.GetComponentInParent<Canvas>() != null)
                list.Add(Describe(s.Owner, s.Rect.ScreenRect, ui));
        return list;
    }

    static WidgetState Describe(SceneObject o, PixelRect rect, UiSystem ui)
    {
        var path = Path(o);
        var selectable = o.GetComponent<Selectable>();
        var label = o.GetComponent<Label>();
        switch (selectable)
        {
            case Slider s:
                return new() { Name = o.Name, Path = path, Kind = "Slider", Rect = rect, Interactable = s.IsInteractable, Pressed = s.IsPressed, Value = s.Value, Min = s.MinValue, Max = s.MaxValue,
                    Handle = s.HandleRect is { IsDestroyed: false } h && h.Owner.ActiveInHierarchy ? h.ScreenRect : null };
            case Dropdown d:
                return new() { Name = o.Name, Path = path, Kind = "Dropdown", Rect = rect, Interactable = d.IsInteractable, Pressed = d.IsPressed, Value = d.Value, Text = d.SelectedText, Options = [.. d.Options], Open = d.IsOpen };
            case InputField f:
                return new() { Name = o.Name, Path = path, Kind = "InputField", Rect = rect, Interactable = f.IsInteractable, Pressed = f.IsPressed, Text = f.Text, Focused = ui.Focused == f };
            case DropdownItem item:
                return new() { Name = o.Name, Path = path, Kind = "DropdownItem", Rect = rect, Interactable = item.IsInteractable, Pressed = item.IsPressed, Value = item.Index, Text = item.Dropdown?.Options.ElementAtOrDefault(item.Index) };
            case Button b:
                return new() { Name = o.Name, Path = path, Kind = "Button", Rect = rect, Interactable = b.IsInteractable, Pressed = b.IsPressed, Text = b.Label?.Text };
            case { } other:
                return new() { Name = o.Name, Path = path, Kind = other.GetType().Name, Rect = rect, Interactable = other.IsInteractable, Pressed = other.IsPressed, Text = label?.Text };
        }
        if (label != null) return new() { Name = o.Name, Path = path, Kind = "Label", Rect = rect, Text = label.Text };
        var image = o.GetComponent<Image>();
        return new() { Name = o.Name, Path = path, Kind = "Image", Rect = rect, Value = image is { FillAmount: < 1f } ? image.FillAmount : null };
    }

    static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
