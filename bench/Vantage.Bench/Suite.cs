/*
 * Runs the built game many times on a private virtual display, then the headless crowd benchmarks
 * inside this process, and turns both into one table of figures. Run drives it all: each game
 * launch prints tab-separated result lines, which are collected by figure name, one value per
 * line. BenchmarkDotNet's statistics join the same dictionary afterwards as ready-made min, median
 * and max. A figure's name is the only link to its target, so renaming a figure in the game's
 * output or here can silently drop its target. Table sorts each figure's values and judges the
 * median against that target.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Vantage.Bench;

/// <summary>
/// Every benchmark with a target, in one run: the built game's own --bench for drawn frames (in an Xvfb server
/// started and stopped here), BenchmarkDotNet in-process for the headless crowd frame. Prints one table, figure |
/// target | min / median / max | ratio, with the machine on top, and writes it to bench/results.md.
/// </summary>
static class Suite
{
    /// <summary>One measured figure over the runs, and what it should be at most.</summary>
    sealed record Figure(string Name, string Unit, double? Target, List<double> Values);

    sealed record Settings(int Runs, int Frames, int CurveFrames, int MissionFrames, int BdnIterations);

    /// <summary>
    /// Returns 1 only when the repository root or the built game is not found. A missed target or a
    /// game run that ends badly still gives 0, so a caller has to read the table or the error
    /// output.
    /// </summary>
    public static int Run(bool quick)
    {
        var clock = Stopwatch.StartNew();
        // Climbs from the output folder until Vantage.slnx is found; GetDirectoryName gives null
        // above the file system's root, which ends the loop.
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Vantage.slnx"))) root = Path.GetDirectoryName(root);
        if (root is null) { Console.Error.WriteLine("Run from inside the repository."); return 1; }
        var dll = Path.Combine(root, "src", "Vantage.Desktop", "bin", "Release", "net10.0", "Vantage.dll");
        if (!File.Exists(dll)) { Console.Error.WriteLine("Build the game first: dotnet build Vantage.slnx -c Release"); return 1; }
        var s = quick ? new Settings(1, 60, 40, 30, 3) : new Settings(5, 300, 200, 300, 15);
        // Read before any work starts, so the suite's own load is not in it. The first field is
        // the one-minute average.
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

        var figures = new Dictionary<string, Figure>();
        string renderer = "unknown", threads = "default";
        void Add(string name, double value, string unit)
        {
            // The first value of a name creates its figure, fixing unit and target; later runs
            // only append. So a figure is never without values, which Table relies on when it
            // indexes them.
            if (!figures.TryGetValue(name, out var f)) figures[name] = f = new Figure(name, unit, TargetOf(name), []);
            f.Values.Add(value);
        }

        // The screen is as large as the largest window asked for below. The block ends before the
        // headless part, so the server is gone by then and takes no processor time from it.
        using (var display = new Xvfb(2560, 1440))
        {
            void Game(string size, params string[] args)
            {
                var (lines, code) = display.RunGame(dll, size, args);
                foreach (var line in lines)
                {
                    // Only lines with exactly these fields count, such as "result", name, value
                    // and unit parted by tabs; anything else the game prints is passed over.
                    // Numbers are read in the invariant culture, so a comma-decimal locale does
                    // not change them.
                    var parts = line.Split('\t');
                    if (parts is ["renderer", var r]) renderer = r;
                    else if (parts is ["raster threads", var t]) threads = t;
                    else if (parts is ["result", var name, var value, var unit])
                        Add(name, double.Parse(value, CultureInfo.InvariantCulture), unit);
                }
                // A failed launch is reported but does not stop the suite, and the results it
                // printed before ending are kept.
                if (code != 0) Console.Error.WriteLine($"The game's --bench {string.Join(' ', args)} at {size} ended with {code}.");
            }
            string frames = s.Frames.ToString(CultureInfo.InvariantCulture);
            // Each run goes once through every combination instead of repeating one, so a slow
            // spell of the machine spreads over the figures. One run is 4 mission, 1 curve and 6
            // scene launches: 11, or 55 over the full mode's five runs.
            for (int run = 0; run < s.Runs; run++)
            {
                Console.Error.WriteLine($"drawn frames, run {run + 1} of {s.Runs} ({clock.Elapsed.TotalSeconds:0} s)");
                foreach (var mission in new[] { "0/0/0", "0/1/3" })
                    foreach (var size in new[] { "1920x1080", "1280x720" })
                        Game(size, "--mission", mission, "--bench", "--frames", frames);
                Game("1280x720", "--bench", "curve", "--frames", s.CurveFrames.ToString(CultureInfo.InvariantCulture));
                foreach (var scene in new[] { "MainMenu", "MissionScreen", "WeaponScreen" })
                    foreach (var size in new[] { "1280x720", "2560x1440" })
                        Game(size, "--scene", scene, "--bench", "--frames", frames);
            }
            Console.Error.WriteLine($"ten missions back to back ({clock.Elapsed.TotalSeconds:0} s)");
            Game("1280x720", "--mission", "0/1/3", "--bench", "missions", "--frames", s.MissionFrames.ToString(CultureInfo.InvariantCulture));
        }

        Console.Error.WriteLine($"headless crowd frames ({clock.Elapsed.TotalSeconds:0} s)");
        // The filter leaves out the tag lookups of MissionCrowdBench. The three methods kept run
        // at each of its People values, 200, 400 and 800, which makes nine cases.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(quick ? 1 : 2).WithIterationCount(s.BdnIterations)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(quick ? 150 : 500)))
            .AddLogger(NullLogger.Instance)
            .AddFilter(new SimpleFilter(b => b.Descriptor.WorkloadMethod.Name is nameof(MissionCrowdBench.Frame) or nameof(MissionCrowdBench.FrameAndSkin)
                or nameof(MissionCrowdBench.FrameAndSkinDrawn)))
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<MissionCrowdBench>(config);
        foreach (var report in summary.Reports)
        {
            // A case that gave no measurements has no statistics, and its row is simply missing.
            if (report.ResultStatistics is not { } stats) continue;
            var people = report.BenchmarkCase.Parameters["People"];
            string what = report.BenchmarkCase.Descriptor.WorkloadMethod.Name switch
            {
                nameof(MissionCrowdBench.Frame) => "headless frame",
                nameof(MissionCrowdBench.FrameAndSkin) => "headless frame and skinning",
                _ => "headless frame and skinning the drawn bodies",
            };
            // The statistics are in nanoseconds, so 1,500,000 becomes 1.5 ms. Storing exactly
            // these three values makes Table's middle element the true median; the spread here is
            // over iterations, not over runs of the suite.
            var f = new Figure($"{what}, {people} people", "ms", TargetOf($"{what}, {people} people"),
                [stats.Min / 1e6, stats.Median / 1e6, stats.Max / 1e6]);
            figures[f.Name] = f;
        }

        string table = Table(figures.Values, renderer, threads, load, quick, clock.Elapsed);
        Console.Write(table);
        File.WriteAllText(Path.Combine(root, "bench", "results.md"), table);
        Console.Error.WriteLine($"written to bench/results.md ({clock.Elapsed.TotalSeconds:0} s in all)");
        return 0;
    }

    /// <summary>The target of a figure, from its name; null when it has none (shown for the picture).</summary>
    static double? TargetOf(string name)
    {
        bool full = name.Contains("1920x1080"), small = name.Contains("1280x720"), large = name.Contains("2560x1440");
        // Every mission name is settled inside this branch, so the general rules for cores and
        // allocation below do not reach it.
        if (name.StartsWith("mission", StringComparison.Ordinal))
        {
            if (name.EndsWith(" frame", StringComparison.Ordinal)) return full ? 14 : small ? 7 : null;
            if (name.EndsWith(" cores at 60", StringComparison.Ordinal)) return full ? 3.5 : small ? 2 : null;
            if (name.EndsWith(" allocated", StringComparison.Ordinal)) return 0;
            // The text "resident after 1" also matches "resident after 10", which gets the limit;
            // a name ending in " 1" is the state after the first mission and is turned away here.
            if (name.Contains("resident after 1", StringComparison.Ordinal) && !name.EndsWith(" 1", StringComparison.Ordinal)) return 300;
            if (name.EndsWith(" growth", StringComparison.Ordinal)) return 10;
            return null;
        }
        // The space after each number keeps "street 60 " from matching a count such as 600. Other
        // counts are shown without a target.
        if (name.StartsWith("street", StringComparison.Ordinal) && name.EndsWith(" frame", StringComparison.Ordinal))
            return name.StartsWith("street 60 ", StringComparison.Ordinal) ? 8 : name.StartsWith("street 200 ", StringComparison.Ordinal) ? 12
                : name.StartsWith("street 400 ", StringComparison.Ordinal) ? 16 : null;
        if (name.EndsWith(" cores", StringComparison.Ordinal))
            // the arsenal's weapon turns on its stand all the time: a screen that animates
            return large ? 1.5 : small ? (name.StartsWith("WeaponScreen", StringComparison.Ordinal) ? 1 : 0.5) : null;
        if (name.EndsWith(" allocated", StringComparison.Ordinal) && !name.StartsWith("MainMenu", StringComparison.Ordinal)) return 0;
        // Whole names are compared, so the figures that include skinning, and the one for 200
        // people, have no target.
        if (name == "headless frame, 400 people") return 1;
        if (name == "headless frame, 800 people") return 2;
        return null;
    }

    static string Table(IEnumerable<Figure> figures, string renderer, string threads, string load, bool quick, TimeSpan took)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine("# Benchmark results");
        b.AppendLine();
        b.AppendLine(string.Create(c, $"Machine: {Environment.ProcessorCount} cores, GL renderer {renderer}, raster threads {threads}, load average {load} at the start; {(quick ? "quick mode" : "full run")}, {took.TotalMinutes:0.0} min. "));
        b.AppendLine("Drawn frames: min / median / max over the runs of each run's median frame (uncapped); cores at the game's 60 frames a second. A ratio over 1 misses its target.");
        b.AppendLine();
        b.AppendLine("| figure | target | min / median / max | ratio |");
        b.AppendLine("|---|---|---|---|");
        foreach (var f in figures)
        {
            // For five runs the median is v[2]; for a single run all three numbers are the same;
            // an even count would take the upper of the two middle values.
            var v = f.Values.Order().ToList();
            double median = v[v.Count / 2];
            string target = f.Target is { } t ? string.Create(c, $"≤ {t:0.##} {f.Unit}") : "—";
            // Zero has its own case because it cannot be divided by: it is met only by a median of
            // exactly 0. Otherwise a median of 10.5 against 14 gives 0.75.
            string ratio = f.Target switch
            {
                null => "—",
                0 => median == 0 ? "0 (met)" : "missed",
                var limit => string.Create(c, $"{median / limit.Value:0.00}"),
            };
            b.AppendLine(string.Create(c, $"| {f.Name} | {target} | {v[0]:0.##} / {median:0.##} / {v[^1]:0.##} {f.Unit} | {ratio} |"));
        }
        return b.ToString();
    }

    /// <summary>An Xvfb server on a display it picks itself, stopped with SIGTERM.</summary>
    sealed class Xvfb : IDisposable
    {
        readonly Process server;
        readonly string display;
        readonly string data = Path.Combine(Path.GetTempPath(), "vantage-bench-" + Guid.NewGuid().ToString("N"));

        public Xvfb(int width, int height)
        {
            // With -displayfd 1 the server chooses a free display and writes its number to
            // standard output, so it does not collide with a display already in use.
            server = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Standard error is read and dropped, since a full pipe nobody reads would block the
            // server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            // A server that exits at once closes its output, so the line is null and fails to
            // parse; one that hangs runs into the 20 seconds. Both end in the exception.
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int n))
                throw new InvalidOperationException("Xvfb did not start (scripts/setup-machine --tests installs it).");
            display = $":{n}";
        }

        /// <summary>Runs the game with these arguments in a window of that size; its output lines and exit code.</summary>
        public (List<string> Lines, int Code) RunGame(string dll, string size, string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--windowed", "--size", size }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // One data folder serves all launches on this display, so what one launch stores is
            // there for the next, until Dispose deletes it.
            psi.Environment["VANTAGE_DATA_DIR"] = data;
            psi.Environment["VANTAGE_AUDIO"] = "off";
            psi.Environment["VANTAGE_LOG"] = "None";
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while the loop below reads standard
            // output to its end. Waiting for the exit first could hang both sides once a pipe is
            // full.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
            p.WaitForExit();
            return (lines, p.ExitCode);
        }

        public void Dispose()
        {
            if (!server.HasExited)
            {
                // Signal 15 is SIGTERM, which lets the server remove its lock file and socket;
                // Process.Kill sends SIGKILL on Unix and is kept for a server still running after
                // five seconds.
                _ = Kill(server.Id, 15);
                if (!server.WaitForExit(5000)) server.Kill();
            }
            server.Dispose();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }

        [DllImport("libc", EntryPoint = "kill")]
        static extern int Kill(int pid, int signal);
    }
}
