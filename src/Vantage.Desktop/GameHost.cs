using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Desktop;

/// <summary>The window and its frame loop: steps the world, draws every camera, overlays, screenshots.</summary>
public sealed class GameHost : IDisposable
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    readonly HostOptions options;
    readonly List<IOverlayDrawer> overlays = [];
    readonly List<ViewRequest> views = [];
    readonly List<DrawItem> items = [];
    readonly List<DrawItem> masked = [];
    readonly Dictionary<object, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly Stopwatch runClock = new();
    DirectoryInfo? scratch;
    GpuResources? gpu;
    SceneRenderer? renderer;
    bool screenshotRequested;
    long frame;

    public GameHost(HostOptions options)
    {
        this.options = options;
        DataFolderPath = GameFolders.Data;
        State = new StateFile(options.StateFile ?? Environment.GetEnvironmentVariable(StateFile.Variable));
    }

    public string DataFolderPath { get; }
    public StateFile State { get; }
    public HostFont Font { get; private set; } = null!;
    public AudioOutput Audio { get; private set; } = null!;
    public OverlayContext Overlay { get; private set; } = null!;
    public IFrameSource? Source { get; set; }
    /// <summary>Where a run that stops on an error is reported; the fault guard carrying on too often counts too.</summary>
    public CrashReports? Crashes { get; set; }
    public long Frame => frame;
    public int WindowWidth => Raylib.IsWindowReady() ? Raylib.GetScreenWidth() : 0;
    public int WindowHeight => Raylib.IsWindowReady() ? Raylib.GetScreenHeight() : 0;

    /// <summary>Frame-cost figures of the last run (for --bench).</summary>
    public double AverageFrameMs { get; private set; }

    long stepTicks, drawTicks, presentTicks;

    /// <summary>Average milliseconds a frame spent stepping the world, building and issuing draws, and finishing on the GPU.</summary>
    public (double Step, double Draw, double Present) AverageSplitMs
    {
        get
        {
            double k = 1000.0 / Stopwatch.Frequency / Math.Max(1, frame);
            return (stepTicks * k, drawTicks * k, presentTicks * k);
        }
    }

    /// <summary>Plugs in a 2D drawer; drawers run in the order added, after every 3D view.</summary>
    public void AddOverlay(IOverlayDrawer drawer) => overlays.Add(drawer);

    /// <summary>Opens the window, sound and font. Needs a display (checked by the caller).</summary>
    public void Open(IEnumerable<string> textsToShow)
    {
        Raylib.SetTraceLogLevel(Log.Level <= LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Raylib's own F12 capture writes into the working directory it sees at start-up; let it write
        // into a scratch folder that goes away with the window, so only our screenshots are kept
        var workingDirectory = Directory.GetCurrentDirectory();
        scratch = Directory.CreateTempSubdirectory("vantage-window-");
        Directory.SetCurrentDirectory(scratch.FullName);
        try { Raylib.InitWindow(StartWidth, StartHeight, "Vantage"); }
        finally { Directory.SetCurrentDirectory(workingDirectory); }
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        Raylib.SetTargetFPS(options.Frames is not null ? 0 : 60);
        Font = HostFont.Load(Path.Combine(AppContext.BaseDirectory, "Resources"), textsToShow);
        Audio = AudioOutput.Open(Environment.GetEnvironmentVariable("VANTAGE_AUDIO") != "off");
        gpu = new GpuResources();
        renderer = new SceneRenderer(gpu);
        Overlay = new OverlayContext { Font = Font, TargetTexture = key => targets.TryGetValue(key, out var t) ? t.Texture : null };
    }

    /// <summary>Runs frames until the window closes or --frames is reached. Returns the process exit code.</summary>
    public int Run()
    {
        runClock.Start();
        int exit = 0;
        // a polite kill (Ctrl+C, SIGTERM) ends the loop so the window, sound and temp files are released
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        while (!Raylib.WindowShouldClose() && !quitRequested)
        {
            // a fixed step when counting frames keeps screenshots the same from run to run
            float dt = (options.Frames is not null ? 1f / 60f : Raylib.GetFrameTime()) * options.GameSpeed;
            HandleHostKeys();
            if (Source is RuntimeFrameSource engine) BeforeEngineStep(engine);
            long t0 = Stopwatch.GetTimestamp();
            if (options.ThrowInFrame == frame) throw new InvalidOperationException($"Thrown on purpose in frame {frame} (--throw-in-frame).");
            Source?.Step(dt);
            if (Source is RuntimeFrameSource stepped && Crashes is { } crashes &&
                crashes.TooManyFaults(stepped.Runtime.FaultCount, runClock.Elapsed.TotalSeconds))
                throw new InvalidOperationException($"The game kept failing: more than {CrashReports.MostFaultsPerSecond} faults in a second; the last one follows.", stepped.Runtime.LastFault);
            long t1 = Stopwatch.GetTimestamp();
            Audio.Update();
            DrawFrame();
            long t2 = Stopwatch.GetTimestamp();
            bool last = options.Frames is { } n && frame + 1 >= n;
            if (last && options.ScreenshotPath is { } shot)
            {
                if (Screenshots.Save(shot)) State.NoteScreenshot(Path.GetFullPath(shot));
                else exit = 1;
            }
            if (screenshotRequested)
            {
                screenshotRequested = false;
                var path = Screenshots.NextPath(DataFolderPath);
                if (Screenshots.Save(path))
                {
                    Log.Info($"Screenshot saved: {path}");
                    State.NoteScreenshot(path);
                }
            }
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            stepTicks += t1 - t0;
            drawTicks += t2 - t1;
            presentTicks += t3 - t2;
            frame++;
            if (frame == 1) Log.Info($"First frame drawn {SinceStart():0.00} s after the process started.");
            if (State.Enabled && (frame % 10 == 0 || frame < 3 || InputChanged() || State.WantsEveryFrame)) WriteState();
            if (last) break;
        }
        AverageFrameMs = frame > 0 ? runClock.Elapsed.TotalMilliseconds / frame : 0;
        RememberWindow();
        WriteState();
        return exit;
    }

    /// <summary>What a timed run of frames cost on average, in milliseconds a frame.</summary>
    public readonly record struct FrameCost(double Frame, double Step, double Draw, double Present, double MainCpu, double AllCpu, double Triangles);

    /// <summary>
    /// Runs <paramref name="warmup"/> frames, then <paramref name="frames"/> more, and returns the average of the
    /// timed ones (for the frame-cost benchmark; the scene is whatever is loaded). Besides wall time it counts
    /// processor time, of this thread and of the whole process (raster threads included), which a busy machine
    /// inflates far less.
    /// </summary>
    public FrameCost Measure(int frames, int warmup)
    {
        double total = 0, step = 0, draw = 0, present = 0, mainCpu = 0, allCpu = 0, triangles = 0;
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < warmup + frames && !Raylib.WindowShouldClose() && !quitRequested; i++)
        {
            if (i == warmup)
            {
                process.Refresh();
                mainCpu = -ThreadCpuMs();
                allCpu = -process.TotalProcessorTime.TotalMilliseconds;
                triangles = -(renderer?.TrianglesSubmitted ?? 0);
            }
            if (Source is RuntimeFrameSource engine) BeforeEngineStep(engine);
            long t0 = Stopwatch.GetTimestamp();
            Source?.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            DrawFrame();
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            frame++;
            if (i < warmup) continue;
            double k = 1000.0 / Stopwatch.Frequency;
            total += (t3 - t0) * k;
            step += (t1 - t0) * k;
            draw += (t2 - t1) * k;
            present += (t3 - t2) * k;
        }
        process.Refresh();
        mainCpu += ThreadCpuMs();
        allCpu += process.TotalProcessorTime.TotalMilliseconds;
        triangles += renderer?.TrianglesSubmitted ?? 0;
        double n = Math.Max(1, frames);
        return new FrameCost(total / n, step / n, draw / n, present / n, mainCpu / n, allCpu / n, triangles / n);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    // CLOCK_THREAD_CPUTIME_ID: processor time of the calling thread
    static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    int appliedFrameRate = int.MinValue;

    void BeforeEngineStep(RuntimeFrameSource engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        engine.WindowSize = new Vector2(w, h);
        InputFeeder.Feed(engine.Runtime.Input, w, h);
        // counted runs go as fast as they can; otherwise the game's own frame-rate target holds (60 if unset)
        int wanted = engine.Runtime.Time.TargetFrameRate;
        if (options.Frames is null && wanted != appliedFrameRate)
        {
            Raylib.SetTargetFPS(wanted > 0 ? wanted : 60);
            appliedFrameRate = wanted;
        }
    }

    volatile bool quitRequested;

    void Quit(PosixSignalContext context)
    {
        context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Seconds since this process started (start-up figures).</summary>
    public static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>Ends the frame loop after the current frame.</summary>
    public void RequestQuit() => quitRequested = true;

    void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) screenshotRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) && settingsRuntime is { } r)
        {
            r.MakeCurrent();
            DisplaySettings.SetFullScreen(!DisplaySettings.FullScreen);
        }
    }

    Runtime? settingsRuntime;

    /// <summary>
    /// Opens the window where the player last had it (or at a size that fits the monitor), full screen if they
    /// left it so, and follows the full-screen choice from then on, whoever changes it (F11 or the settings).
    /// </summary>
    public void UseDisplaySettings(Runtime runtime)
    {
        settingsRuntime = runtime;
        runtime.MakeCurrent();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) (mw, mh) = (StartWidth, StartHeight);
        var place = options.Size is var (w, h)
            ? new WindowPlace(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2), w, h)
            : DisplaySettings.ChooseWindow(runtime.Store, mw, mh);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        DisplaySettings.FullScreenChanged.Subscribe(ApplyFullScreen);
        if (DisplaySettings.FullScreen) ApplyFullScreen(true);
    }

    bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    void ApplyFullScreen(bool on)
    {
        if (options.Windowed || IsFullScreen == on) return;
        if (on) RememberWindow();
        Raylib.ToggleBorderlessWindowed();
        State.NoteEvent(IsFullScreen ? "fullscreen" : "windowed");
    }

    /// <summary>Keeps the windowed size and place for the next start (a size from the command line is not kept).</summary>
    void RememberWindow()
    {
        if (settingsRuntime is not { } r || options.Size is not null || IsFullScreen || !Raylib.IsWindowReady()) return;
        var p = Raylib.GetWindowPosition();
        DisplaySettings.RememberWindow(r.Store, new WindowPlace((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    void DrawFrame()
    {
        gpu!.BeginFrame();
        renderer!.BeginFrame();
        views.Clear();
        items.Clear();
        var source = Source;
        source?.CollectViews(views);
        source?.CollectItems(items);
        views.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var lighting = source?.Lighting ?? new SceneLighting();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();

        // offscreen passes first: rectangles of the window and render targets
        rectPasses.Clear();
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.TargetRect is null && v.RenderTarget is null) continue;
            var (w, h) = v.TargetRect is { } r
                ? ((int)MathF.Round(r.Width * width), (int)MathF.Round(r.Height * height))
                : (Math.Max(1, v.TargetWidth), Math.Max(1, v.TargetHeight));
            // a window rectangle keeps its texture by its place in the camera order
            var rt = Target(v.RenderTarget ?? RectKey(i), w, h);
            if (v.RenderTarget is null) rectPasses[i] = rt;
            Raylib.BeginTextureMode(rt);
            renderer!.DrawView(v.View, Visible(v), lighting, w, h);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        bool any = false;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.RenderTarget is not null) continue;
            if (v.TargetRect is { } r)
            {
                var rt = rectPasses[i];
                var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height); // textures come out upside down
                var dst = new Rectangle(r.X * width, r.Y * height, rt.Texture.Width, rt.Texture.Height);
                Raylib.DrawTexturePro(rt.Texture, src, dst, Vector2.Zero, 0, Color.White);
            }
            else renderer!.DrawView(v.View, Visible(v), lighting, width, height);
            any = true;
        }
        if (!any) Raylib.ClearBackground(new Color(18, 20, 24, 255));
        ReleaseUnusedTargets();

        Overlay.Width = Raylib.GetScreenWidth();
        Overlay.Height = Raylib.GetScreenHeight();
        Overlay.Frame = frame;
        foreach (var o in overlays) o.DrawOverlay(Overlay);
    }

    IReadOnlyList<DrawItem> Visible(in ViewRequest v)
    {
        if (v.CullingMask == -1) return items;
        masked.Clear();
        foreach (var item in items)
            if ((v.CullingMask & (1 << (item.Layer & 31))) != 0) masked.Add(item);
        return masked;
    }

    readonly HashSet<object> usedTargets = new(ReferenceEqualityComparer.Instance);

    readonly Dictionary<int, RenderTexture2D> rectPasses = [];
    readonly List<object> rectKeys = [];

    object RectKey(int index)
    {
        while (rectKeys.Count <= index) rectKeys.Add(new object());
        return rectKeys[index];
    }

    RenderTexture2D Target(object key, int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (targets.TryGetValue(key, out var rt))
        {
            if (rt.Texture.Width == w && rt.Texture.Height == h) { usedTargets.Add(key); return rt; }
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        targets[key] = rt;
        usedTargets.Add(key);
        return rt;
    }

    // targets of cameras that are gone or disabled go back to the driver
    void ReleaseUnusedTargets()
    {
        // every used key is one of the targets: the same count means none is left over (the usual frame, no list made)
        if (usedTargets.Count == targets.Count) { usedTargets.Clear(); return; }
        foreach (var key in targets.Keys.Where(k => !usedTargets.Contains(k)).ToList())
        {
            Raylib.UnloadRenderTexture(targets[key]);
            targets.Remove(key);
        }
        usedTargets.Clear();
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    long inputMark;

    // The state file follows the input at once (a key or button down or up, the pointer moved), so a test that
    // waits to see its key held before letting go is as quick at 10 frames a second as at 60.
    bool InputChanged()
    {
        if (Source is not RuntimeFrameSource engine) return false;
        var input = engine.Runtime.Input;
        long mark = input.TouchCount;
        foreach (var key in AllKeys)
            if (input.GetKey(key)) mark = mark * 131 + (int)key + 1;
        mark = (mark * 131 + (long)input.PointerPosition.X) * 8209 + (long)input.PointerPosition.Y;
        if (mark == inputMark) return false;
        inputMark = mark;
        return true;
    }

    void WriteState()
    {
        State.Write(json =>
        {
            json.WriteNumber("frame", frame);
            json.WriteString("source", Source?.Name ?? "");
            json.WriteNumber("width", Raylib.GetScreenWidth());
            json.WriteNumber("height", Raylib.GetScreenHeight());
            json.WriteBoolean("focused", Raylib.IsWindowFocused());
            json.WriteBoolean("fullscreen", Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());
            json.WriteNumber("fps", Raylib.GetFPS());
            json.WriteBoolean("audio", Audio.Ready);
            json.WriteNumber("audioVoices", Audio.ActiveVoices);
            json.WriteBoolean("fontBuiltIn", Font.IsBuiltIn);
            json.WriteNumber("fontGlyphs", Font.GlyphCount);
            json.WriteNumber("drawn", renderer?.DrawnLastView ?? 0);
            json.WriteNumber("meshUploads", gpu?.MeshUploads ?? 0);
            json.WriteNumber("meshUpdates", gpu?.MeshUpdates ?? 0);
        });
    }

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        renderer?.Dispose();
        gpu?.Dispose();
        Font?.Dispose();
        Audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        try { scratch?.Delete(recursive: true); }
        catch (IOException) { }
    }
}
