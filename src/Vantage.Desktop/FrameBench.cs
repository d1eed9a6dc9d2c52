using System.Globalization;
using Vantage.Content.Dev;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Desktop;

/// <summary>
/// The drawn-frame benchmarks of --bench: the test street with a crowd (one count or the curve), a mission
/// (--mission, plain and through the scope), or a screen at rest (--scene). Each prints a table for people and a
/// "result" line a figure for scripts (name, value, unit, tab-separated).
/// </summary>
static class FrameBench
{
    const int Warmup = 30;

    public static int Run(GameHost host, Runtime runtime, HostOptions options)
    {
        int frames = options.Frames ?? 300;
        Console.WriteLine($"{host.WindowWidth}x{host.WindowHeight}, {frames} frames a figure");
        Console.WriteLine($"renderer\t{Gl.Renderer()}");
        // software GL starts a raster thread a core unless told otherwise
        string? threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"raster threads\t{(string.IsNullOrEmpty(threads) ? "one a core" : threads)}");
        if (options.Mission is { } m && options.BenchMissions is { } times) return Missions(host, runtime, $"{m.City}/{m.Group}/{m.Mission}", times, frames);
        if (options.Mission is { } m2) return Mission(host, runtime, $"{m2.City}/{m2.Group}/{m2.Mission}", frames, options.ScreenshotPath);
        if (options.Scene is { } scene) return Screen(host, runtime, scene, frames);
        return Street(host, runtime, options, frames);
    }

    static void Result(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result\t{name}\t{value:0.###}\t{unit}"));

    /// <summary>Runs frames until <paramref name="ready"/> holds (at most <paramref name="limit"/>); false if it never does.</summary>
    internal static bool RunUntil(GameHost host, Runtime runtime, Func<bool> ready, int limit = 1200)
    {
        for (int i = 0; i < limit; i++)
        {
            runtime.MakeCurrent();
            if (ready()) return true;
            host.Measure(0, 1);
        }
        return false;
    }

    /// <summary>The play controller once the play scene is up (null if it never comes).</summary>
    static PlayScreenController? WaitForPlay(GameHost host, Runtime runtime)
    {
        PlayScreenController? play = null;
        RunUntil(host, runtime, () => runtime.Scenes.ActiveName == SceneNames.PlayScene &&
            (play = runtime.FindWithTag(Tags.PlayScreenController)?.GetComponent<PlayScreenController>()) is not null);
        return play;
    }

    /// <summary>The mission played <paramref name="times"/> times back to back (loaded again as a restart does), with the memory after each.</summary>
    static int Missions(GameHost host, Runtime runtime, string id, int times, int frames)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        double first = 0, last = 0;
        for (int n = 1; n <= times; n++)
        {
            if (n > 1)
            {
                runtime.MakeCurrent();
                runtime.Scenes.Load(SceneNames.PlayScene);
                host.Measure(0, 2);
            }
            if (WaitForPlay(host, runtime) is not { } play)
            {
                Console.Error.WriteLine($"Mission {id} did not open.");
                return 1;
            }
            runtime.MakeCurrent();
            play.StartGame();
            host.Measure(0, frames);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            process.Refresh();
            last = process.WorkingSet64 / (1024.0 * 1024.0);
            if (n == 1) first = last;
            Console.WriteLine($"mission {id}, run {n}: resident {last:0} MB");
        }
        Result($"mission {id} resident after 1", first, "MB");
        Result($"mission {id} resident after {times}", last, "MB");
        Result($"mission {id} resident growth", (last / first - 1) * 100, "%");
        return 0;
    }

    /// <summary>The mission started (briefing closed), then plain and at the scope's widest zoom: uncapped and at 60 frames a second.</summary>
    static int Mission(GameHost host, Runtime runtime, string id, int frames, string? screenshot)
    {
        if (WaitForPlay(host, runtime) is not { } play)
        {
            Console.Error.WriteLine($"Mission {id} did not open.");
            return 1;
        }
        RunUntil(host, runtime, () => false, 10);
        runtime.MakeCurrent();
        play.StartGame();
        Console.WriteLine($"mission {id}      median ms  mean ms   cores at 60   main CPU ms   B a frame");
        foreach (bool scope in new[] { false, true })
        {
            runtime.MakeCurrent();
            if (scope && play.ZoomSlider is { } zoom) zoom.Value = zoom.MaxValue;
            host.Measure(0, Math.Min(90, frames));
            if (screenshot is not null)
            {
                host.SaveNextFrame(Path.ChangeExtension(screenshot, null) + "-" + (scope ? "scope" : "plain") + ".png");
                host.Measure(0, 1);
            }
            var fast = host.Measure(frames, Warmup, everyFrameDrawn: true);
            var paced = host.Measure(frames, Warmup, paced: true, everyFrameDrawn: true);
            string view = scope ? "scope" : "plain";
            Console.WriteLine($"  {view} views: {host.DescribeViews()}");
            // a frame rate under 60 would understate the cores playing at 60 takes: then the processor time of a frame says it
            double cores = paced.Frame > 1000.0 / 58 ? fast.AllCpu * 60 / 1000 : paced.Cores;
            Console.WriteLine($"  {view,-14} {fast.MedianFrame,9:0.00} {fast.Frame,8:0.00} {cores,10:0.00} {fast.MainCpu,12:0.00} {paced.AllocatedBytes,11:0}");
            string name = $"mission {id} {view} {host.WindowWidth}x{host.WindowHeight}";
            Result(name + " frame", fast.MedianFrame, "ms");
            Result(name + " CPU", fast.AllCpu, "ms/frame");
            Result(name + " cores at 60", cores, "cores");
            Result(name + " allocated", paced.AllocatedBytes, "B/frame");
            Result(name + " allocating frames", paced.AllocatingShare * 100, "% of frames");
            Console.WriteLine($"  {view} step {fast.Step:0.00} ms, draw {fast.Draw:0.00} ms, present {fast.Present:0.00} ms a frame");
            Console.WriteLine($"  {view} bytes a frame: {paced.StepAllocatedBytes:0} in the world's step, {paced.AllocatedBytes - paced.StepAllocatedBytes:0} in drawing; {paced.AllocatingShare * 100:0.#} % of frames allocate");
        }
        return 0;
    }

    /// <summary>A screen left alone: what it costs at 60 frames a second, how many of its frames were drawn, the bytes a frame.</summary>
    static int Screen(GameHost host, Runtime runtime, string scene, int frames)
    {
        if (!RunUntil(host, runtime, () => runtime.Scenes.ActiveName == scene))
        {
            Console.Error.WriteLine($"The screen {scene} did not open.");
            return 1;
        }
        // past the screen's opening animations
        host.Measure(0, Math.Min(180, frames * 2), paced: true);
        var cost = host.Measure(frames, Warmup, paced: true);
        Console.WriteLine($"{scene}: {cost.Cores:0.00} cores at 60 frames a second, {cost.DrawnShare * 100:0}% of frames drawn, {cost.AllocatedBytes:0} B a frame ({cost.StepAllocatedBytes:0} in the world's step)");
        string name = $"{scene} {host.WindowWidth}x{host.WindowHeight}";
        Result(name + " cores", cost.Cores, "cores");
        Result(name + " drawn", cost.DrawnShare * 100, "% of frames");
        Result(name + " allocated", cost.AllocatedBytes, "B/frame");
        return 0;
    }

    /// <summary>The test street with people on it, plain and with the scope inset, a line per count.</summary>
    static int Street(GameHost host, Runtime runtime, HostOptions options, int frames)
    {
        int[] counts = options.BenchPeople is { } n ? [n] : HostOptions.BenchCurve;
        PeopleScenes.RegisterBench(runtime, counts);
        Console.WriteLine("frame cost on the test street");
        Console.WriteLine("         median ms a frame   main thread CPU ms    all threads CPU ms    k triangles a frame   B a frame");
        Console.WriteLine("people   plain    scope      plain    scope         plain    scope         plain    scope          plain");
        foreach (int count in counts)
        {
            var cost = new GameHost.FrameCost[2];
            for (int scope = 0; scope < 2; scope++)
            {
                runtime.MakeCurrent();
                runtime.Scenes.Load(PeopleScenes.BenchScene(count, scope == 1));
                cost[scope] = host.Measure(frames, Warmup, everyFrameDrawn: true);
                string name = $"street {count} people {(scope == 1 ? "scope" : "plain")} {host.WindowWidth}x{host.WindowHeight}";
                Result(name + " frame", cost[scope].MedianFrame, "ms");
                Result(name + " CPU", cost[scope].AllCpu, "ms/frame");
            }
            var (p, s) = (cost[0], cost[1]);
            Console.WriteLine($"{count,6} {p.MedianFrame,7:0.00} {s.MedianFrame,8:0.00}   {p.MainCpu,8:0.00} {s.MainCpu,8:0.00}      {p.AllCpu,8:0.00} {s.AllCpu,8:0.00}      {p.Triangles / 1000,8:0.0} {s.Triangles / 1000,8:0.0}   {p.AllocatedBytes,10:0}");
        }
        return 0;
    }
}
