using System.Diagnostics;

namespace Vantage.EndToEnd.Harness;

/// <summary>
/// One Xvfb server (1280×720×24 unless a screen size is given) on a display number it picks itself, started for one
/// class of window tests (a class fixture) and stopped with it, so classes run side by side, each game on a screen
/// and with a focus of its own. There is no window manager: a window sits where the game puts it (at 0,0 when it
/// fills the screen) and has the focus.
/// </summary>
public class VirtualDisplay : IDisposable
{
    public const string SkipReason = "xvfb-run/Xvfb is not installed: scripts/test installs it (scripts/setup-machine --tests).";

    readonly Process? server;

    public static bool Available => OnPath("Xvfb") && OnPath("xvfb-run") && OnPath("xdotool");

    public VirtualDisplay() : this(1280, 720) { }

    protected VirtualDisplay(int width, int height)
    {
        (Width, Height) = (width, height);
        if (!Available) return;
        // Xvfb picks the free display itself and writes its number once it accepts connections: choosing one
        // here by looking for lock files raced with the other collections' servers starting beside this one,
        // and a server that lost the race looked started because the winner's socket was there
        // -r: no key repeat. A key is held until the game has seen it, which on a busy machine outlasts the
        // repeat delay, and a repeated "4" typed "44"
        var p = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset -r")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n) && !p.HasExited)
        {
            server = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start.");
    }

    /// <summary>The DISPLAY value for processes that should draw on this server.</summary>
    public string Display { get; } = "";

    /// <summary>The screen's size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Runs xdotool against this display (e.g. "key F12", "mousemove 10 10").</summary>
    public void XDoTool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new TimeoutException($"xdotool {arguments} did not finish."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {arguments} failed: {err}");
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (server is null) return;
        // SIGTERM lets Xvfb remove its lock file and socket; a killed server leaves both behind
        if (!server.HasExited) Signal.Terminate(server);
        if (!server.WaitForExit(5000)) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}

/// <summary>A test that needs the virtual display; skipped (with the reason) where Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Available) Skip = VirtualDisplay.SkipReason;
    }
}

/// <summary>A table of window cases; skipped where Xvfb is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = VirtualDisplay.SkipReason;
    }
}
