using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantage.EndToEnd.Harness;

/// <summary>
/// Closes a window the way a desktop's close button does: a WM_DELETE_WINDOW client message, which the window
/// may answer by quitting. (The installed xdotool has no command for it; its windowkill cuts the connection.)
/// </summary>
static class WindowClose
{
    const int ClientMessage = 33;

    /// <summary>Asks every top-level window with that exact title on the display to close; returns how many were asked.</summary>
    public static int Request(string display, string title)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("search");
        psi.ArgumentList.Add("--name");
        psi.ArgumentList.Add("^" + title + "$");
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var ids = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ulong.Parse).ToArray();
        p.WaitForExit(10_000);

        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {display}.");
        try
        {
            ulong protocols = XInternAtom(x, "WM_PROTOCOLS", false);
            ulong delete = XInternAtom(x, "WM_DELETE_WINDOW", false);
            foreach (var window in ids)
            {
                // XClientMessageEvent inside the 192-byte XEvent union, 64-bit layout.
                var ev = new byte[192];
                BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);   // type
                BitConverter.TryWriteBytes(ev.AsSpan(16), 1);              // send_event
                BitConverter.TryWriteBytes(ev.AsSpan(24), x.ToInt64());    // display
                BitConverter.TryWriteBytes(ev.AsSpan(32), window);         // window
                BitConverter.TryWriteBytes(ev.AsSpan(40), protocols);      // message_type
                BitConverter.TryWriteBytes(ev.AsSpan(48), 32);             // format
                BitConverter.TryWriteBytes(ev.AsSpan(56), delete);         // data.l[0]
                BitConverter.TryWriteBytes(ev.AsSpan(64), 0L);             // data.l[1]: CurrentTime
                if (XSendEvent(x, window, false, 0, ev) == 0) throw new InvalidOperationException($"XSendEvent to window {window} failed.");
            }
            XFlush(x);
        }
        finally { XCloseDisplay(x); }
        return ids.Length;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    static extern int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] ev);

    [DllImport("libX11.so.6")]
    static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
