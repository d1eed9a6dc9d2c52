using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The window the player last had (size, place, full screen), kept in the player's settings so the next start
/// opens the same way. The host applies it; the settings popup and the full-screen key both go through
/// <see cref="SetFullScreen"/>, so they always agree.
/// </summary>
public static class DisplaySettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullScreenKey = "FullScreen";

    /// <summary>Smallest window the game lays out well in.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>A first window takes this share of the monitor.</summary>
    public const float FirstShare = 0.8f;

    static readonly RuntimeLocal<ChangeEvent<bool>?> changed = new();

    /// <summary>Raised with the new choice after it is stored.</summary>
    public static ChangeEvent<bool> FullScreenChanged => changed.Value ??= new ChangeEvent<bool>();

    public static bool FullScreen => Runtime.Current?.Store.GetInt(FullScreenKey, 0) == 1;

    public static void SetFullScreen(bool on)
    {
        if (Runtime.Current is not { } r || FullScreen == on) return;
        r.Store.SetInt(FullScreenKey, on ? 1 : 0);
        FullScreenChanged.Raise(on);
    }

    /// <summary>Remembers where the window is (not while full screen: the windowed place is what comes back).</summary>
    public static void RememberWindow(KeyValueStore store, WindowPlace place)
    {
        store.SetInt(WidthKey, place.Width);
        store.SetInt(HeightKey, place.Height);
        store.SetInt(XKey, place.X);
        store.SetInt(YKey, place.Y);
    }

    /// <summary>
    /// Where the window opens on a monitor of that size: the remembered place when it still fits, otherwise
    /// <see cref="FirstWindow"/>.
    /// </summary>
    public static WindowPlace ChooseWindow(KeyValueStore store, int monitorWidth, int monitorHeight)
    {
        int w = store.GetInt(WidthKey, 0), h = store.GetInt(HeightKey, 0);
        if (w >= MinWidth && h >= MinHeight && w <= monitorWidth && h <= monitorHeight)
        {
            int x = Math.Clamp(store.GetInt(XKey, (monitorWidth - w) / 2), 0, monitorWidth - w);
            int y = Math.Clamp(store.GetInt(YKey, (monitorHeight - h) / 2), 0, monitorHeight - h);
            return new WindowPlace(x, y, w, h);
        }
        return FirstWindow(monitorWidth, monitorHeight);
    }

    /// <summary>Room a window manager's frame takes: the title bar above, borders at the sides and below.</summary>
    public const int FrameTop = 32, FrameSide = 8, FrameBottom = 8;

    /// <summary>Below this width the menus' text nears its smallest readable size, so a first window is not made smaller than it needs to be.</summary>
    public const int ComfortableWidth = 1280;

    /// <summary>
    /// 16:9 at <see cref="FirstShare"/> of the monitor, centred. On a small monitor (where that share would be
    /// narrower than <see cref="ComfortableWidth"/>) the largest 16:9 window that fits the monitor with its frame,
    /// up to that width, so the text stays readable on a 1024 × 768 screen. Never below the smallest layout,
    /// never above the screen.
    /// </summary>
    public static WindowPlace FirstWindow(int monitorWidth, int monitorHeight)
    {
        float w = monitorWidth * FirstShare, h = w * 9f / 16f;
        if (h > monitorHeight * FirstShare) { h = monitorHeight * FirstShare; w = h * 16f / 9f; }
        if (w < ComfortableWidth)
        {
            int room = monitorWidth - 2 * FrameSide, tall = monitorHeight - FrameTop - FrameBottom;
            int fw = Math.Min(ComfortableWidth, Math.Min(room, tall * 16 / 9));
            if (fw > w && fw * 9 / 16 >= MinHeight)
            {
                int fh = fw * 9 / 16;
                return new WindowPlace((monitorWidth - fw) / 2, FrameTop + (tall - fh) / 2, fw, fh);
            }
        }
        int iw = Math.Min(monitorWidth, Math.Max((int)w, Math.Min(MinWidth, monitorWidth)));
        int ih = Math.Min(monitorHeight, Math.Max((int)h, Math.Min(MinHeight, monitorHeight)));
        return new WindowPlace((monitorWidth - iw) / 2, (monitorHeight - ih) / 2, iw, ih);
    }
}

/// <summary>A window's place on the desktop, in screen pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);
