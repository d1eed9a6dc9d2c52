using Vantage.Engine.Rendering;

namespace Vantage.Engine.UI;

/// <summary>A label asked for by an immediate-mode GUI step, in window pixels.</summary>
public readonly record struct GuiLabel(PixelRect Rect, string Text, float PixelSize, Color4 Color, HorizontalAlignment Alignment);

/// <summary>Font size (window pixels), colour and alignment of immediate-mode text, kept by a behaviour as one setting.</summary>
public sealed record GuiTextStyle(float FontSize, Color4 Color, HorizontalAlignment Alignment = HorizontalAlignment.Left);

/// <summary>
/// Immediate-mode drawing for GUI steps of behaviours: each call records a command for the frame being drawn,
/// and the host draws the commands above every canvas. Calls outside a runtime are ignored.
/// </summary>
public static class ImmediateGui
{
    public static void Label(PixelRect rect, string text, float size, Color4 color,
        HorizontalAlignment alignment = HorizontalAlignment.Left)
    {
        if (Runtime.Current is { } r) ImmediateGuiCommands.For(r).Add(new GuiLabel(rect, text ?? "", size, color, alignment));
    }

    public static void Label(PixelRect rect, string text, GuiTextStyle style) =>
        Label(rect, text, style.FontSize, style.Color, style.Alignment);
}

/// <summary>The commands recorded for one frame. The host clears them, runs the GUI steps, then draws them.</summary>
public sealed class ImmediateGuiCommands
{
    readonly List<GuiLabel> labels = [];

    public static ImmediateGuiCommands For(Runtime runtime) => runtime.GetOrAddService(() => new ImmediateGuiCommands());

    public IReadOnlyList<GuiLabel> Labels => labels;

    public void Add(GuiLabel label) => labels.Add(label);

    public void Clear() => labels.Clear();

    /// <summary>Clears the last frame's commands and runs every GUI step.</summary>
    public void Record(Runtime runtime)
    {
        labels.Clear();
        runtime.RunGui();
    }
}
