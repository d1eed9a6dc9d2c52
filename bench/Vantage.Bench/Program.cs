using System.Diagnostics;
using BenchmarkDotNet.Running;

// `frames [N] [curve]` times N drawn frames of the test street (60 walking people, 40 buildings; with "curve"
// N frames at each of 0, 30, 60, 100 and 200 people) in the real window under software GL, plain and with the
// scope inset, by running the built game with --bench; anything else goes to BenchmarkDotNet.
// `all [--quick]` runs every benchmark with a target and writes bench/results.md (scripts/bench).
if (args.Length > 0 && args[0] == "all") return Vantage.Bench.Suite.Run(quick: args.Contains("--quick"));
if (args.Length > 0 && args[0] == "frames")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 600;
    return DrawnFrames.Run(frames, args.Contains("curve"));
}
BenchmarkSwitcher.FromAssembly(typeof(DrawnFrames).Assembly).Run(args);
return 0;

static class DrawnFrames
{
    public static int Run(int frames, bool curve)
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Vantage.slnx"))) root = Path.GetDirectoryName(root);
        if (root is null) { Console.Error.WriteLine("Run from inside the repository."); return 1; }
        var dll = Path.Combine(root, "src", "Vantage.Desktop", "bin", "Release", "net10.0", "Vantage.dll");
        if (!File.Exists(dll)) { Console.Error.WriteLine("Build the game first: dotnet build src/Vantage.Desktop -c Release"); return 1; }
        bool haveDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = haveDisplay ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run");
        if (!haveDisplay) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { dll, "--windowed", "--size", "1280x720", "--bench", curve ? "curve" : "60", "--frames", frames.ToString() }) psi.ArgumentList.Add(a);
        psi.Environment["VANTAGE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "vantage-bench");
        psi.Environment["VANTAGE_AUDIO"] = "off";
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.Write(output);
        return p.ExitCode;
    }
}
