using System.Diagnostics;

namespace Vantage.Engine;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https addresses are opened, and the
/// opener gets the address as one argument (no shell), so a bad setting can never run a command.
/// </summary>
public static class WebAddress
{
    /// <summary>
    /// Starts the opener with the address; replaced in tests. Set inside a runtime it holds for that runtime
    /// only (test hosts run side by side); set outside any, it is the process-wide default.
    /// </summary>
    public static Action<string> Launcher
    {
        get => launcher.Value ?? fallback;
        set
        {
            if (Runtime.Current != null) launcher.Value = value;
            else fallback = value;
        }
    }

    static readonly RuntimeLocal<Action<string>?> launcher = new();
    static Action<string> fallback = DefaultLauncher;

    public static bool IsOpenable(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens the address; false (with a log line) when it is refused or the opener fails.</summary>
    public static bool Open(string? address)
    {
        if (!IsOpenable(address))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Log.Info($"Opening {address}");
            Launcher(address!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open '{address}': {e.Message}");
            return false;
        }
    }

    static void DefaultLauncher(string address)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(address);
        using var p = Process.Start(psi);
    }
}
