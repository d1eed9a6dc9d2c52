using System.Numerics;
using Vantage.Engine.Testing;

namespace Vantage.Engine.UI;

/// <summary>Pointer input aimed at widgets, for scenario tests in the test host.</summary>
public static class UiTesting
{
    /// <summary>The centre of a widget's rectangle in window pixels.</summary>
    public static Vector2 CenterOf(Component widget) => UiRect.Of(widget.Owner).ScreenRect.Center;

    /// <summary>Presses and releases on the centre of a widget, one frame each, as a player would.</summary>
    public static void Click(this TestHost host, Component widget) => host.Click(CenterOf(widget));

    /// <summary>Presses on a widget's centre and drags to a window point.</summary>
    public static void Drag(this TestHost host, Component widget, Vector2 to, int steps = 5) => host.Drag(CenterOf(widget), to, steps);

    /// <summary>Drags a left-to-right slider's handle (or its centre) to the point of its track at a fraction 0..1 of its travel.</summary>
    public static void DragSlider(this TestHost host, Slider slider, float fraction, int steps = 5)
    {
        var from = slider.HandleRect is { } h ? h.ScreenRect.Center : CenterOf(slider);
        var area = slider.HandleRect?.Owner.Parent?.GetComponent<UiRect>()?.ScreenRect ?? slider.Rect.ScreenRect;
        var to = new Vector2(area.X + area.Width * Math.Clamp(fraction, 0f, 1f), from.Y);
        host.Drag(from, to, steps);
    }
}
