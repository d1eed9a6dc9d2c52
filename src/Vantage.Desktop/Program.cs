using Vantage.Content.Dev;
using Vantage.Content.Kit;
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
        var (options, error) = HostOptions.Parse(args);
        if (options is null)
        {
            if (error is { Length: > 0 }) Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return error is { Length: > 0 } ? 2 : 0;
        }
        if (!HasDisplay())
        {
            // without a display the window library crashes instead of failing
            Console.Error.WriteLine("Vantage needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set.");
            Console.Error.WriteLine("To run without a screen: xvfb-run -a -s '-screen 0 1280x720x24' dotnet Vantage.dll " + string.Join(' ', args));
            return 1;
        }

        using var host = new GameHost(options);
        host.Open(TestStreet.SampleTexts);
        Log.Debug($"Window, font and sound open {GameHost.SinceStart():0.00} s after start.");
        // with a device the sounds are made on worker threads now, so the music starts with the splash
        if (host.Audio.Ready) foreach (var clip in new[] { GameSounds.MenuTheme, GameSounds.StreetAmbience, GameSounds.RifleShot }) clip.MakeInBackground();
        using var runtime = new Runtime(new RuntimeOptions { RandomSeed = options.Frames is not null ? 1 : Environment.TickCount });
        runtime.SetService<IAudioPlayer>(host.Audio);
        host.Source = new RuntimeFrameSource(runtime);
        host.UseDisplaySettings(runtime);

        TestStreet.Register(runtime, people: options.Bench ? 100 : 24);
        GalleryScene.Register(runtime);
        WeaponLineup.Register(runtime);
        PeopleScenes.Register(runtime);
        StreetViewScene.Register(runtime, options.Crowd ?? StreetViewScene.DefaultCrowd, options.Vantage);
        Vantage.Content.GameSetup.Register(runtime);
        runtime.SetService(new Vantage.Game.AdService { Enabled = !options.NoAds });
        if (options.Mission is { } mission) Vantage.Content.Scenes.MissionContent.StartFromMenu(runtime, mission.City, mission.Group, mission.Mission);
        runtime.SetService(new Vantage.Game.ApplicationQuit(host.RequestQuit));
        runtime.Scenes.Load(options.People is { } people ? PeopleScenes.Views[people] : options.Street is { } street ? StreetViewScene.SceneName(street) : options.Gallery ? GalleryScene.SceneName : options.Weapons ? (options.WeaponLevel >= 5 ? WeaponLineup.MaxedSceneName : WeaponLineup.SceneName) : options.Bench && options.Mission is null && options.Scene is null ? TestStreet.SceneName : Vantage.Content.GameSetup.FirstScene);
        Log.Debug($"First scene built {GameHost.SinceStart():0.00} s after start.");
        if (options.Scene is { } scene) new SceneObject("SceneJump").AddComponent<SceneJump>().Scene = scene;
        // The UI canvases draw over the 3D views, and the one state exporter reports the runtime to the state file.
        host.AddOverlay(new UiRenderer(runtime));
        host.State.AddReporter(new StateExport(runtime));
        if (options.Bench && options.Street is null) return FrameBench.Run(host, runtime, options);

        int code = host.Run();
        // The window closed, Quit was pressed or the desktop asked politely: every object gets its quit and
        // destroy steps, so what is saved on destruction (the campaign progress) is saved.
        runtime.Quit();
        if (options.Bench)
            Console.WriteLine($"{(options.Street is { } benched ? $"street {benched} with {options.Crowd ?? StreetViewScene.DefaultCrowd} people" : "test street")}, {host.Frame} frames at {host.WindowWidth}x{host.WindowHeight}: " +
                              $"{host.AverageFrameMs:0.00} ms/frame, {1000 / Math.Max(host.AverageFrameMs, 1e-6):0.0} fps " +
                              $"(world step {host.AverageSplitMs.Step:0.00} ms, scene and draw calls {host.AverageSplitMs.Draw:0.00} ms, " +
                              $"finish and present {host.AverageSplitMs.Present:0.00} ms)");
        return code;
    }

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
