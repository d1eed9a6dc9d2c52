using System.Reflection;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Replay;
using Vantage.Content.Scenes;
using Vantage.Content.Sounds;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.Audio;

namespace Vantage.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["validate", .. var rest]) return Validate(rest);
        var (options, error) = HostOptions.Parse(args);
        if (options is null)
        {
            if (error is { Length: > 0 }) Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return error is { Length: > 0 } ? 2 : 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Vantage {Vantage.Game.GameVersion.Text}");
            return 0;
        }
        if (options.IconPath is { } icon) return IconFile.Write(icon) ? 0 : 1;
        if (!HasDisplay())
        {
            // without a display the window library crashes instead of failing
            Console.Error.WriteLine("Vantage needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set.");
            Console.Error.WriteLine($"To run without a screen: xvfb-run -a -s '-screen 0 1280x720x24' {SelfCommand()} {string.Join(' ', args)}");
            return 1;
        }

        GameFolders.Prepare();
        Log.Info($"Vantage {Vantage.Game.GameVersion.Text}; saves in {GameFolders.Data}, log in {GameFolders.State}.");
        try { return Run(options); }
        finally { GameFolders.Close(); }
    }

    static int Run(HostOptions options)
    {
        RunRecording? replay = null;
        if (options.Replay is { } replayPath)
        {
            try { replay = RunRecording.Load(replayPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Cannot replay {replayPath}: {e.Message}");
                return 2;
            }
        }
        using var host = new GameHost(options);
        // Kept from here on, so a report holds the start-up's log lines too.
        using var crashes = new CrashReports(Path.Combine(GameFolders.State, "crashes"), Vantage.Game.GameVersion.Text, Environment.GetCommandLineArgs());
        host.Crashes = crashes;
        string? lastRunReport = CrashReports.TakeLastRunReport(crashes.Folder);
        host.Open(TestStreet.SampleTexts);
        Log.Debug($"Window, font and sound open {GameHost.SinceStart():0.00} s after start.");
        // with a device the sounds are made on worker threads now, so the music starts with the splash
        if (host.Audio.Ready) foreach (var clip in GameSounds.All) clip.MakeInBackground();
        // the recorded run's widgets were where its window put them: replay in a window of that size
        if (replay is { Frames: [var first, ..] } && options.Size is null)
            options = options with { Size = ((int)first.ScreenSize.X, (int)first.ScreenSize.Y) };
        // a replay plays on a copy of the recorded store, in a folder that goes when the window closes
        string? replayFolder = replay != null ? Path.Combine(Path.GetTempPath(), "vantage-replay-" + Guid.NewGuid().ToString("N")) : null;
        RunReplayer? player = null;
        void Services(Runtime r)
        {
            r.SetService<IAudioPlayer>(host.Audio);
            r.SetService(new Vantage.Game.ApplicationQuit(host.RequestQuit));
        }
        using var runtime = replay != null
            ? MissionRun.StartReplay(replay, Path.Combine(AppContext.BaseDirectory, "Resources"), replayFolder!, rethrow: false, out player, Services)
            : new Runtime(new RuntimeOptions { RandomSeed = options.Frames is not null ? 1 : Environment.TickCount, DataFolder = GameFolders.Data });
        host.Source = new RuntimeFrameSource(runtime);
        host.UseDisplaySettings(runtime);
        RunRecorder? recorder = null;
        if (replay == null)
        {
            Services(runtime);
            if (lastRunReport != null) runtime.SetService(new Vantage.Game.LastRunReport(lastRunReport));
            if (options.Hour is not null || options.Weather is not null)
            {
                Vantage.Content.Streets.StreetAtmosphere.TryParseHour(options.Hour, out var hour);
                Vantage.Content.Streets.StreetAtmosphere.TryParseWeather(options.Weather, out var weather);
                runtime.MakeCurrent();
                Vantage.Content.Streets.StreetLayout.Override.Value = new(hour, weather);
            }
            TestStreet.Register(runtime, people: options.Bench ? 100 : 24);
            GalleryScene.Register(runtime);
            WeaponLineup.Register(runtime);
            PeopleScenes.Register(runtime);
            StreetViewScene.Register(runtime, options.Crowd ?? StreetViewScene.DefaultCrowd, options.Vantage, options.Landmark);
            Vantage.Content.GameSetup.Register(runtime);
            if (options.Record != null && options.Mission is { } recorded)
                recorder = RunRecorder.Start(runtime, recorded, Environment.TickCount, ads: !options.NoAds);
            else
            {
                runtime.SetService(new Vantage.Game.AdService { Enabled = !options.NoAds });
                if (options.Mission is { } mission) Vantage.Content.Scenes.MissionContent.StartFromMenu(runtime, mission.City, mission.Group, mission.Mission);
                runtime.Scenes.Load(options.People is { } people ? PeopleScenes.Views[people] : options.Street is { } street ? StreetViewScene.SceneName(street) : options.Gallery ? GalleryScene.SceneName : options.Weapons ? (options.WeaponLevel >= 5 ? WeaponLineup.MaxedSceneName : WeaponLineup.SceneName) : options.Bench && options.Mission is null && options.Scene is null ? TestStreet.SceneName : Vantage.Content.GameSetup.FirstScene);
            }
        }
        Log.Debug($"First scene built {GameHost.SinceStart():0.00} s after start.");
        if (options.Scene is { } scene) new SceneObject("SceneJump").AddComponent<SceneJump>().Scene = scene;
        // The UI canvases draw over the 3D views, and the one state exporter reports the runtime to the state file.
        host.AddOverlay(new UiRenderer(runtime));
        host.State.AddReporter(new StateExport(runtime));
        if (options.Bench && options.Street is null) return FrameBench.Run(host, runtime, options);
        if (options.OpeningViews is { } openingViews) return OpeningViews.Run(host, runtime, openingViews);

        int code;
        try { code = host.Run(); }
        catch (Exception e)
        {
            // The window closes as the host is disposed; the store already holds every change made.
            var report = crashes.Write(e, runtime.Scenes.ActiveName, DateTimeOffset.Now);
            Console.Error.WriteLine($"Vantage stopped on an error ({e.GetType().Name}: {e.Message}); " +
                                    (report != null ? $"the report is {report}" : $"no report could be written to {crashes.Folder}"));
            return 70;
        }
        if (recorder != null && options.Record is { } recordPath)
        {
            recorder.Stop(runtime);
            recorder.Recording.Save(recordPath);
            Console.WriteLine($"Recorded {recorder.Recording.Frames.Count} frames of mission {recorder.Recording.Mission} into {recordPath}.");
        }
        if (player != null)
            Console.WriteLine(player.Finished ? $"Replayed all {player.FramesPlayed} frames." : $"The window closed after {player.FramesPlayed} of the recording's frames.");
        // The window closed, Quit was pressed or the desktop asked politely: every object gets its quit and
        // destroy steps, so what is saved on destruction (the campaign progress) is saved.
        runtime.Quit();
        if (replayFolder != null)
            try { Directory.Delete(replayFolder, recursive: true); } catch (IOException) { }
        if (options.Bench)
            Console.WriteLine($"{(options.Street is { } benched ? $"street {benched} with {options.Crowd ?? StreetViewScene.DefaultCrowd} people" : "test street")}, {host.Frame} frames at {host.WindowWidth}x{host.WindowHeight}: " +
                              $"{host.AverageFrameMs:0.00} ms/frame, {1000 / Math.Max(host.AverageFrameMs, 1e-6):0.0} fps " +
                              $"(world step {host.AverageSplitMs.Step:0.00} ms, scene and draw calls {host.AverageSplitMs.Draw:0.00} ms, " +
                              $"finish and present {host.AverageSplitMs.Present:0.00} ms)");
        return code;
    }

    /// <summary>
    /// Checks the resources (the shipped ones, or a folder given) and prints one line per problem, or one line
    /// saying all is well; a progress line on the error stream while it runs. Needs no display.
    /// </summary>
    static int Validate(string[] args)
    {
        if (args.Length > 1 || args is [var flag] && flag.StartsWith('-'))
        {
            Console.Error.WriteLine("Usage: Vantage validate [RESOURCES-FOLDER]");
            return 2;
        }
        var root = args is [var folder] ? Path.GetFullPath(folder) : Path.Combine(AppContext.BaseDirectory, "Resources");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"No resources folder at {root}.");
            return 2;
        }
        Log.Level = LogLevel.None;
        bool live = !Console.IsErrorRedirected;
        var problems = Vantage.Content.Checks.ContentValidator.Check(root, stage =>
        {
            if (live) Console.Error.Write($"\r\u001b[Kchecking {stage}...");
            else Console.Error.WriteLine($"checking {stage}...");
        });
        if (live) Console.Error.Write("\r\u001b[K");
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"{root}: the resources keep every rule."
            : $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} in {root}.");
        return problems.Count == 0 ? 0 : 1;
    }

    // the installed game starts from its own executable, a developer's build through dotnet
    static string SelfCommand() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) is "dotnet" or null ? "dotnet Vantage.dll" : Environment.ProcessPath!;

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>Goes to another scene on the first frame, once the splash scene has made the managers (--scene).</summary>
sealed class SceneJump : Behaviour
{
    public string Scene = "";

    protected override void OnUpdate()
    {
        if (Owner.Runtime.Scenes.Has(Scene)) Scenes.Load(Scene);
        else Console.Error.WriteLine($"No scene named '{Scene}'.");
        SceneObject.Destroy(Owner);
    }
}
