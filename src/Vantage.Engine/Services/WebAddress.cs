using System.Diagnostics;

namespace Vantage.Engine;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https addresses are opened, and the
/// opener gets the parsed, normalised address (escaped, no spaces, backslashes or line breaks) as one argument
/// (no shell), so a bad setting can never run a command or smuggle text past the parser.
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

    public static bool IsOpenable(string? address) => Normalise(address) != null;

    /// <summary>
    /// The address as the opener gets it, or null when it is not an absolute http or https address. Backslashes
    /// read as slashes, as browsers read them in web addresses.
    /// </summary>
    public static string? Normalise(string? address) =>
        Uri.TryCreate(address?.Replace('\\', '/'), UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host) && !uri.AbsoluteUri.Any(c => c <= ' ' || c == '\\' || c == '\u007F')
            ? uri.AbsoluteUri
            : null;

    /// <summary>Opens the address; false (with a log line) when it is refused or the opener fails.</summary>
    public static bool Open(string? address)
    {
        if (Normalise(address) is not { } normalised)
        {
            Log.Warning($"Refused to open '{address?.ReplaceLineEndings(" ")}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Log.Info($"Opening {normalised}");
            Launcher(normalised);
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
