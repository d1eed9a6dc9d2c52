using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantage.EndToEnd.Harness;
using Xunit.Abstractions;
using static Vantage.EndToEnd.Harness.GameState;

[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace Vantage.Package.Tests;

/// <summary>
/// scripts/package run once for linux-x64 and win-x64 into a folder of its own, and the Linux archive unpacked
/// into another, as a player would have them.
/// </summary>
public sealed class PackagedGame : IDisposable
{
    public PackagedGame()
    {
        Work = Directory.CreateTempSubdirectory("vantage-package-").FullName;
        var dist = Path.Combine(Work, "dist");
        var clock = Stopwatch.StartNew();
        var (code, output) = Run.Wait(Run.Start(Path.Combine(Paths.RepoRoot, "scripts", "package"), null, "--out", dist, "linux-x64", "win-x64"), TimeSpan.FromMinutes(10));
        Assert.True(code == 0, $"scripts/package failed ({code}):\n{output}");
        PackageSeconds = clock.Elapsed.TotalSeconds;
        LinuxArchive = Directory.GetFiles(dist, "vantage-*-linux-x64.tar.gz").Single();
        WindowsArchive = Directory.GetFiles(dist, "vantage-*-win-x64.zip").Single();
        Version = Regex.Match(Path.GetFileName(LinuxArchive), "^vantage-(.+)-linux-x64").Groups[1].Value;

        var unpacked = Directory.CreateDirectory(Path.Combine(Work, "unpacked")).FullName;
        (code, output) = Run.Wait(Run.Start("tar", null, "-xzf", LinuxArchive, "-C", unpacked), TimeSpan.FromMinutes(1));
        Assert.True(code == 0, output);
        GameFolder = Directory.GetDirectories(unpacked).Single();
    }

    public string Work { get; }
    public double PackageSeconds { get; }
    public string LinuxArchive { get; }
    public string WindowsArchive { get; }
    public string Version { get; }
    public string GameFolder { get; }

    /// <summary>A folder under the work folder; made empty and fresh.</summary>
    public string Fresh(string name)
    {
        var path = Path.Combine(Work, name);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        return Directory.CreateDirectory(path).FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(Work, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The downloads players get: the Linux build run from its unpacked folder with no .NET anywhere on the
/// PATH, its installer, and the Windows archive's contents (which cannot be run here).</summary>
public sealed class PackageTests(PackagedGame package, ITestOutputHelper output) : IClassFixture<PackagedGame>
{
    /// <summary>A player's environment: a display, a home, the XDG folders, and a PATH with nothing on it.</summary>
    Dictionary<string, string> PlayerEnvironment(string root, string? display) => new()
    {
        ["HOME"] = Path.Combine(root, "home"),
        ["PATH"] = Directory.CreateDirectory(Path.Combine(root, "empty-bin")).FullName,
        ["XDG_DATA_HOME"] = Path.Combine(root, "xdg-data"),
        ["XDG_STATE_HOME"] = Path.Combine(root, "xdg-state"),
        ["DISPLAY"] = display ?? "",
        ["VANTAGE_AUDIO"] = "off",
        ["VANTAGE_LOG"] = "Debug",
    };

    [WindowFact]
    public void The_unpacked_linux_build_starts_without_dotnet_shows_the_main_menu_and_keeps_its_files_in_the_xdg_folders()
    {
        var root = package.Fresh("run");
        var exe = Path.Combine(package.GameFolder, "Vantage");
        var env = PlayerEnvironment(root, null);
        var (code, text) = Run.Wait(Run.Start(exe, env, "--version"), TimeSpan.FromSeconds(30));
        Assert.Equal((0, $"Vantage {package.Version}"), (code, text.Trim()));

        using var display = new VirtualDisplay();
        env = PlayerEnvironment(root, display.Display);
        var stateFile = env["VANTAGE_STATE_FILE"] = Path.Combine(root, "state.json");
        var shot = Path.Combine(root, "menu.png");
        // the splash takes three seconds of game time, the menu's bar half a second more
        var game = Run.Start(exe, env, "--size", "1280x720", "--screenshot", shot, "--frames", "270", "--no-ads");
        string maps = "";
        var clock = Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60) && !File.Exists(stateFile)) Thread.Sleep(20);
        try { maps = File.ReadAllText($"/proc/{game.Id}/maps"); } catch (IOException) { }
        (code, text) = Run.Wait(game, TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game exited with {code}:\n{text}");

        // everything it ran on came from its own folder
        Assert.True(maps.Length > 0, "the game ended before its memory map could be read");
        Assert.Contains(Path.Combine(package.GameFolder, "libraylib.so"), maps);
        Assert.DoesNotContain("/usr/share/dotnet", maps);
        Assert.DoesNotContain("/usr/lib/dotnet", maps);

        using (var state = JsonDocument.Parse(File.ReadAllBytes(stateFile)))
        {
            var s = state.RootElement;
            Assert.Equal("MainMenu", Scene(s));
            Assert.Equal("Play", Text(s, "PlayButton"));
            Assert.Equal(package.Version, Text(s, "VersionText"));
            Assert.False(s.GetProperty("fontBuiltIn").GetBoolean(), "DejaVu Sans should be loaded");
            // the picture is that menu: the orange Play button where the state puts it, the white title over the city
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours(stopAt: 1000) >= 1000, $"only {png.DistinctColours()} colours in the screenshot");
            var play = Find(s, "PlayButton")!.Value.GetProperty("rect");
            var (r, g, b, _) = png.Pixel((int)play.GetProperty("x").GetSingle() + 12, (int)(play.GetProperty("y").GetSingle() + play.GetProperty("height").GetSingle() / 2));
            Assert.True(r > 200 && g is > 120 and < 200 && b < 110, $"the Play button's colour is {r},{g},{b}, not the menu's orange");
            int bright = 0;
            for (int y = 250; y < 330; y++)
                for (int x = 390; x < 890; x++)
                    if (png.Pixel(x, y) is { R: > 200, G: > 200, B: > 200 }) bright++;
            Assert.True(bright > 8000, $"{bright} white pixels where the title should be");
        }

        // the store in the XDG data folder it was pointed to, the log in the state folder, nothing in the home
        var data = Path.Combine(env["XDG_DATA_HOME"], "vantage");
        using (var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "store.json"))))
            Assert.Equal("1", store.RootElement.GetProperty("Version").GetString());
        var log = File.ReadAllText(Path.Combine(env["XDG_STATE_HOME"], "vantage", "vantage.log"));
        var first = Regex.Match(log, @"First frame drawn ([0-9.]+) s");
        Assert.True(first.Success, $"no first-frame line in the log:\n{log}");
        // its own font, as on Windows and macOS, where there is no DejaVu Sans to fall back on
        Assert.Contains($"Font {Path.Combine(package.GameFolder, "Fonts", "DejaVuSans.ttf")},", log);
        Assert.False(Directory.Exists(Path.Combine(env["HOME"], ".local")), "the game wrote into the home folder");
        output.WriteLine($"scripts/package linux-x64 win-x64: {package.PackageSeconds:0} s; first frame {first.Groups[1].Value} s after start; " +
                         $"archives {new FileInfo(package.LinuxArchive).Length / 1e6:0.0} MB and {new FileInfo(package.WindowsArchive).Length / 1e6:0.0} MB");
    }

    [Fact]
    public void Install_puts_the_game_menu_entry_icon_and_command_in_the_home_and_uninstall_takes_them_away_but_not_the_saves()
    {
        // a home with a space in it, as the desktop entry's Exec line must then be quoted
        var root = package.Fresh("install");
        var home = Directory.CreateDirectory(Path.Combine(root, "the player")).FullName;
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };
        var saves = Directory.CreateDirectory(Path.Combine(home, ".local", "share", "vantage")).FullName;
        File.WriteAllText(Path.Combine(saves, "store.json"), "{}");

        var (code, text) = Run.Wait(Run.Start("sh", env, Path.Combine(package.GameFolder, "install.sh")), TimeSpan.FromMinutes(1));
        Assert.True(code == 0, text);
        var game = Path.Combine(home, ".local", "lib", "vantage");
        Assert.True(File.Exists(Path.Combine(game, "Vantage")) && File.Exists(Path.Combine(game, "libraylib.so")) && Directory.Exists(Path.Combine(game, "Resources")));
        var command = new FileInfo(Path.Combine(home, ".local", "bin", "vantage"));
        Assert.Equal(Path.Combine(game, "Vantage"), command.LinkTarget);
        var entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "vantage.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(game, "Vantage")}\"\n", entry);
        Assert.Contains("Icon=vantage\n", entry);
        var icon = Png.Read(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "vantage.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        (code, text) = Run.Wait(Run.Start(Path.Combine(game, "Vantage"), env, "--version"), TimeSpan.FromSeconds(30));
        Assert.Equal((0, $"Vantage {package.Version}"), (code, text.Trim()));

        (code, text) = Run.Wait(Run.Start("sh", env, Path.Combine(game, "uninstall.sh")), TimeSpan.FromMinutes(1));
        Assert.True(code == 0, text);
        Assert.False(Directory.Exists(game));
        Assert.Null(new FileInfo(command.FullName).LinkTarget);
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "vantage.desktop")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "vantage.png")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(saves, "store.json")));
    }

    [Fact]
    public void The_archives_hold_the_game_its_native_library_resources_font_readme_and_licences()
    {
        // Windows cannot be run here: its archive is checked for a 64-bit Windows executable and library
        using var zip = ZipFile.OpenRead(package.WindowsArchive);
        var top = $"vantage-{package.Version}-win-x64/";
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "Vantage.exe", "raylib.dll", "Resources/languages.json", "Resources/weapons.json", "Fonts/DejaVuSans.ttf", "README.txt", "LICENSE.txt", "licences/dotnet-LICENSE.txt" })
            Assert.Contains(top + file, names);
        // an x64 program for the desktop, not the console (a console window would open behind the game)
        Assert.Equal((0x8664, 2), PeHeader(zip.GetEntry(top + "Vantage.exe")!));
        Assert.Equal(0x8664, PeHeader(zip.GetEntry(top + "raylib.dll")!).Machine);

        foreach (var file in new[] { "Vantage", "libraylib.so", "Resources/languages.json", "Fonts/DejaVuSans.ttf", "README.txt", "LICENSE.txt", "vantage.desktop", "install.sh", "uninstall.sh" })
            Assert.True(File.Exists(Path.Combine(package.GameFolder, file)), $"no {file} in the Linux archive");
        Assert.Contains(package.Version, File.ReadAllText(Path.Combine(package.GameFolder, "README.txt")));
        Assert.True(File.GetUnixFileMode(Path.Combine(package.GameFolder, "Vantage")).HasFlag(UnixFileMode.UserExecute));
        var icon = Png.Read(Path.Combine(package.GameFolder, "vantage.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
    }

    // the machine of a PE file's COFF header (0x8664 for x64) and the subsystem of its optional header (2 for the desktop)
    static (int Machine, int Subsystem) PeHeader(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var head = new byte[4096];
        stream.ReadExactly(head);
        Assert.Equal("MZ", Encoding.ASCII.GetString(head, 0, 2));
        int pe = BitConverter.ToInt32(head, 0x3C);
        Assert.Equal("PE\0\0", Encoding.ASCII.GetString(head, pe, 4));
        return (BitConverter.ToUInt16(head, pe + 4), BitConverter.ToUInt16(head, pe + 24 + 68));
    }
}

/// <summary>A program started with its output collected; with an environment given, in that environment only.</summary>
sealed class Run
{
    readonly StringBuilder text = new();

    Run(Process process) => Process = process;

    public Process Process { get; }
    public bool HasExited => Process.HasExited;
    public int Id => Process.Id;

    public static Run Start(string file, IDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        var run = new Run(new Process { StartInfo = psi });
        run.Process.OutputDataReceived += (_, e) => run.Add(e.Data);
        run.Process.ErrorDataReceived += (_, e) => run.Add(e.Data);
        run.Process.Start();
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    void Add(string? line)
    {
        if (line is not null) lock (text) text.AppendLine(line);
    }

    /// <summary>Waits for the end; the exit code and everything it printed (standard output and error together).</summary>
    public static (int Code, string Output) Wait(Run run, TimeSpan timeout)
    {
        using var p = run.Process;
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{p.StartInfo.FileName} did not finish within {timeout.TotalSeconds:0} s.");
        }
        p.WaitForExit();
        lock (run.text) return (p.ExitCode, run.text.ToString());
    }
}
