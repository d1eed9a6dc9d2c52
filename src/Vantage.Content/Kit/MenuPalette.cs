using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Content.Kit;

/// <summary>
/// The menus' colours, all in one place: the widget theme (dark glass panels, a warm amber accent) and the
/// backdrop's night-sky tones. The game sets the theme as every runtime's default at setup.
/// </summary>
public static class MenuPalette
{
    public static UiTheme Theme { get; } = new()
    {
        Backdrop = Color4.FromHex("#05080BB0"),
        Panel = Color4.FromHex("#111820E6"),
        PanelRaised = Color4.FromHex("#1C2530"),
        Line = Color4.FromHex("#33414F"),
        Track = Color4.FromHex("#0A0F14"),
        Accent = Color4.FromHex("#F2A33A"),
        OnAccent = Color4.FromHex("#1E1304"),
        Text = Color4.FromHex("#EDF1F5"),
        TextMuted = Color4.FromHex("#91A0AF"),
        Danger = Color4.FromHex("#E1544B"),
        Good = Color4.FromHex("#5BB463"),
    };

    public static readonly Color4 Night = Color4.FromHex("#070B12");
    public static readonly Color4 Dusk = Color4.FromHex("#22324A");
    public static readonly Color4 Haze = Color4.FromHex("#6B4A3A");
    public static readonly Color4 Gold = Color4.FromHex("#F5C542");
    public static readonly Color4 Cyan = Color4.FromHex("#56C7F0");
    public static readonly Color4 EnergyGreen = Color4.FromHex("#7CD05A");
}
