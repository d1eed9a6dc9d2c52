using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Desktop;

/// <summary>The window and its frame loop: steps the world, draws every camera, overlays, screenshots.</summary>
public sealed partial class GameHost : IDisposable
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
        Raylib.SetTargetFPS(0); // the host paces frames itself (FramePacer)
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
        screenshotFailed = false;
        // a polite kill (Ctrl+C, SIGTERM) ends the loop so the window, sound and temp files are released
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        while (!Raylib.WindowShouldClose() && !quitRequested)
        {
            bool last = options.Frames is { } n && frame + 1 >= n;
            // a fixed step when counting frames keeps screenshots the same from run to run
            float dt = (options.Frames is not null ? 1f / 60f : pacer.SinceLastFrame()) * options.GameSpeed;
            StepFrame(dt, last);
            if (frame == 1) Log.Info($"First frame drawn {SinceStart():0.00} s after the process started.");
            if (State.Enabled && (frame % 10 == 0 || frame < 3 || InputChanged() || State.WantsEveryFrame)) WriteState();
            if (last) break;
            // counted runs go as fast as they can
            if (options.Frames is null) pacer.Wait(FrameRateNow());
        }
        AverageFrameMs = frame > 0 ? runClock.Elapsed.TotalMilliseconds / frame : 0;
        RememberWindow();
        WriteState();
        return screenshotFailed ? 1 : 0;
    }

    bool screenshotFailed;

    /// <summary>
    /// One frame: input, the world's step, then drawing and presenting, or, when nothing on screen would change,
    /// only the input poll (the window keeps showing the last picture).
    /// </summary>
    bool StepFrame(float dt, bool last, bool mustDraw = false)
    {
        long t0 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        HandleHostKeys();
        if (Source is RuntimeFrameSource engine) BeforeEngineStep(engine);
        if (options.ThrowInFrame == frame) throw new InvalidOperationException($"Thrown on purpose in frame {frame} (--throw-in-frame).");
        Source?.Step(dt);
        if (Source is RuntimeFrameSource stepped && Crashes is { } crashes &&
            crashes.TooManyFaults(stepped.Runtime.FaultCount, runClock.Elapsed.TotalSeconds))
            throw new InvalidOperationException($"The game kept failing: more than {CrashReports.MostFaultsPerSecond} faults in a second; the last one follows.", stepped.Runtime.LastFault);
        stepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        long t1 = Stopwatch.GetTimestamp();
        Audio.Update();
        bool shot = screenshotRequested || shotPath is not null || (last && options.ScreenshotPath is not null);
        bool draw = PrepareFrame(mustDraw: shot || mustDraw);
        long t2 = t1;
        if (draw)
        {
            if (redraw == Redraw.Again)
            {
                Raylib.BeginDrawing();
                ShowPicture();
            }
            else DrawFrame();
            t2 = Stopwatch.GetTimestamp();
            if (shot) TakeScreenshots(last);
            Raylib.EndDrawing();
            drawnFrames++;
        }
        else Raylib.PollInputEvents();
        long t3 = Stopwatch.GetTimestamp();
        stepTicks += t1 - t0;
        drawTicks += t2 - t1;
        presentTicks += t3 - t2;
        if (draw) NoteDrawnFrame(t0, t3 - t0);
        frame++;
        return draw;
    }

    string? shotPath;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (for benchmarks that show what they timed).</summary>
    public void SaveNextFrame(string path) => shotPath = path;

    void TakeScreenshots(bool last)
    {
        if (shotPath is { } wanted && Screenshots.Save(wanted)) State.NoteScreenshot(Path.GetFullPath(wanted));
        shotPath = null;
        if (last && options.ScreenshotPath is { } path)
        {
            if (Screenshots.Save(path)) State.NoteScreenshot(Path.GetFullPath(path));
            else screenshotFailed = true;
        }
        if (!screenshotRequested) return;
        screenshotRequested = false;
        var next = Screenshots.NextPath(DataFolderPath);
        if (Screenshots.Save(next))
        {
            Log.Info($"Screenshot saved: {next}");
            State.NoteScreenshot(next);
        }
    }

    /// <summary>What a timed run of frames cost, in milliseconds a frame (averages, and the median frame's wall time).</summary>
    public readonly record struct FrameCost(
        double Frame, double MedianFrame, double Step, double Draw, double Present, double MainCpu, double AllCpu,
        double Triangles, double AllocatedBytes, double StepAllocatedBytes, double Cores, double DrawnShare, double AllocatingShare);

    /// <summary>
    /// Runs <paramref name="warmup"/> frames, then <paramref name="frames"/> more, and returns what the timed ones
    /// cost (for the frame-cost benchmark; the scene is whatever is loaded). Besides wall time it counts processor
    /// time, of this thread and of the whole process (raster threads included), which a busy machine inflates far
    /// less, and the bytes the main thread allocated. <paramref name="paced"/> holds the frame rate the game
    /// plays at (then <see cref="FrameCost.Cores"/> is what playing costs the machine); otherwise frames follow
    /// each other as fast as they can. <paramref name="everyFrameDrawn"/> draws frames that would otherwise rest
    /// (for the cost of a drawn frame).
    /// </summary>
    public FrameCost Measure(int frames, int warmup, bool paced = false, bool everyFrameDrawn = false)
    {
        double mainCpu = 0, allCpu = 0, triangles = 0;
        long allocated = 0, stepAllocated = 0, wallStart = 0, drawnStart = 0;
        // the frames that allocate at all: a steady frame does not, an event (a passer-by made) does
        int allocating = 0;
        var walls = new double[Math.Max(1, frames)];
        var process = Process.GetCurrentProcess();
        long s0 = 0, d0 = 0, p0 = 0;
        for (int i = 0; i < warmup + frames && !Raylib.WindowShouldClose() && !quitRequested; i++)
        {
            if (i == warmup)
            {
                process.Refresh();
                mainCpu = -ThreadCpuMs();
                allCpu = -process.TotalProcessorTime.TotalMilliseconds;
                triangles = -(renderer?.TrianglesSubmitted ?? 0);
                allocated = -GC.GetAllocatedBytesForCurrentThread();
                stepAllocated = -stepBytes;
                (s0, d0, p0) = (stepTicks, drawTicks, presentTicks);
                wallStart = Stopwatch.GetTimestamp();
                drawnStart = drawnFrames;
            }
            long t0 = Stopwatch.GetTimestamp(), bytes0 = GC.GetAllocatedBytesForCurrentThread();
            StepFrame(1f / 60f, last: false, mustDraw: everyFrameDrawn);
            if (i >= warmup)
            {
                walls[i - warmup] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (GC.GetAllocatedBytesForCurrentThread() != bytes0) allocating++;
            }
            if (paced) pacer.Wait(FrameRateNow());
        }
        allocated += GC.GetAllocatedBytesForCurrentThread();
        stepAllocated += stepBytes;
        process.Refresh();
        mainCpu += ThreadCpuMs();
        allCpu += process.TotalProcessorTime.TotalMilliseconds;
        triangles += renderer?.TrianglesSubmitted ?? 0;
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
        double n = Math.Max(1, frames), k = 1000.0 / Stopwatch.Frequency / n;
        Array.Sort(walls);
        return new FrameCost(walls.Average(), walls[walls.Length / 2], (stepTicks - s0) * k, (drawTicks - d0) * k, (presentTicks - p0) * k,
            mainCpu / n, allCpu / n, triangles / n, allocated / n, stepAllocated / n, allCpu / Math.Max(wall, 1e-6), (drawnFrames - drawnStart) / n,
            allocating / n);
    }

    long drawnFrames, stepBytes;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    // CLOCK_THREAD_CPUTIME_ID: processor time of the calling thread
    static double ThreadCpuMs() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    /// <summary>Frames a second while the window is in the background or minimised: enough to keep sound and timers going.</summary>
    public const int BackgroundFrameRate = 5;

    readonly FramePacer pacer = new();

    /// <summary>The game's own frame-rate target (60 if unset), or a few frames a second while nobody looks.</summary>
    int FrameRateNow()
    {
        int wanted = Source is RuntimeFrameSource engine && engine.Runtime.Time.TargetFrameRate > 0 ? engine.Runtime.Time.TargetFrameRate : 60;
        bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        return away ? Math.Min(wanted, BackgroundFrameRate) : wanted;
    }

    void BeforeEngineStep(RuntimeFrameSource engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        engine.WindowSize = new Vector2(w, h);
        InputFeeder.Feed(engine.Runtime.Input, w, h);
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
        // the player's keys for both, except while the controls page waits for a key to bind
        var store = (Source as RuntimeFrameSource)?.Runtime.Store ?? settingsRuntime?.Store;
        if (Source is RuntimeFrameSource { Runtime: var running } && Vantage.Engine.UI.UiSystem.For(running).IsCapturingKey) return;
        Key shot = store != null ? ControlSettings.KeyFor(store, ControlAction.Screenshot) : Key.F12;
        Key full = store != null ? ControlSettings.KeyFor(store, ControlAction.FullScreen) : Key.F11;
        if (IsPressed(shot)) screenshotRequested = true;
        if (IsPressed(full) && settingsRuntime is { } r)
        {
            r.MakeCurrent();
            DisplaySettings.SetFullScreen(!DisplaySettings.FullScreen);
        }
    }

    static bool IsPressed(Key key) => InputFeeder.ToRaylib(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyPressed(k);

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
        RenderScale.Changed.Subscribe(ApplyRenderScaleChoice);
        ApplyRenderScaleChoice(RenderScale.Choice);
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

    readonly RenderScaleGovernor governor = new();
    float renderScale = 1f;
    float? fixedScale;

    /// <summary>A drawn frame's cost (without the wait for the next) steers the automatic render scale.</summary>
    void NoteDrawnFrame(long start, long ticks)
    {
        // from the frame's start, so a slow frame does not stretch the gap to the next part
        lastDrawnAt = start;
        float scale = fixedScale ?? (options.Frames is not null ? 1f : governor.Scale);
        if (fixedScale is null && options.Frames is null && views.Count > 0 && governor.AddFrame(ticks * 1000.0 / Stopwatch.Frequency))
            scale = governor.Scale;
        if (scale == renderScale) return;
        renderScale = scale;
        if (settingsRuntime is { } r)
        {
            r.MakeCurrent();
            RenderScale.Current = scale;
        }
    }

    void ApplyRenderScaleChoice(float choice) => fixedScale = options.RenderScale ?? (choice > 0f ? choice : null);

    static int Scaled(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    void DrawFrame()
    {
        gpu!.BeginFrame();
        renderer!.BeginFrame();
        var lighting = Source?.Lighting ?? new SceneLighting();
        if (redraw == Redraw.Part || WholeIntoPicture())
        {
            DrawIntoPicture(redraw == Redraw.Part, lighting);
            return;
        }
        // no parts lately: the picture's memory goes back until a screen wants parts again
        ReleasePicture();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        float scale = renderScale;

        // offscreen passes first: rectangles of the window and render targets, at the render scale
        rectPasses.Clear();
        viewsDrawn.Clear();
        bool full = false;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.TargetRect is null && v.RenderTarget is null) { full = true; continue; }
            var (w, h) = v.TargetRect is { } r
                ? (Scaled(r.Width * width, scale), Scaled(r.Height * height, scale))
                : (Scaled(Math.Max(1, v.TargetWidth), scale), Scaled(Math.Max(1, v.TargetHeight), scale));
            // a window rectangle keeps its texture by its place in the camera order
            var rt = Target(v.RenderTarget ?? RectKey(i), w, h, out bool fresh);
            if (v.RenderTarget is null) rectPasses[i] = rt;
            // a picture another camera left at this place in the order is not this one's to show
            if (v.TargetRect is { } drawnAt && (!rectDrawnAt.TryGetValue(i, out var last) || last != drawnAt)) fresh = true;
            if (!fresh && IsSmallPicture(v) && drawnFrames % 2 == 1) continue;
            if (v.TargetRect is { } at) rectDrawnAt[i] = at;
            Raylib.BeginTextureMode(rt);
            viewsDrawn.Add(i);
            renderer!.DrawView(v.View, Visible(v), lighting, w, h);
            Raylib.EndTextureMode();
        }
        // below full scale the window's own views go through a smaller picture, stretched over the window
        RenderTexture2D? scene = null;
        if (full && scale < 1f)
        {
            int w = Scaled(width, scale), h = Scaled(height, scale);
            var rt = Target(SceneKey, w, h);
            Raylib.BeginTextureMode(rt);
            for (int i = 0; i < views.Count; i++)
                if (views[i] is { TargetRect: null, RenderTarget: null } v)
                {
                    viewsDrawn.Add(i);
                    renderer!.DrawView(v.View, Visible(v), lighting, w, h);
                }
            Raylib.EndTextureMode();
            scene = rt;
        }

        Raylib.BeginDrawing();
        if (scene is { } picture)
        {
            // drawn as a quad on the raster threads, without blending: a scaled framebuffer blit took several
            // times longer under software GL; only the part the views show (a scope's lens) is stretched
            var shown = ShownOfWindowViews();
            float tw = picture.Texture.Width, th = picture.Texture.Height;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(shown.X * tw, shown.Y * th, shown.Width * tw, -shown.Height * th),
                new Rectangle(shown.X * width, shown.Y * height, shown.Width * width, shown.Height * height), Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        bool any = scene is not null;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v.RenderTarget is not null) continue;
            if (v.TargetRect is { } r)
            {
                var rt = rectPasses[i];
                var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height); // textures come out upside down
                var dst = new Rectangle(r.X * width, r.Y * height, MathF.Round(r.Width * width), MathF.Round(r.Height * height));
                Raylib.DrawTexturePro(rt.Texture, src, dst, Vector2.Zero, 0, Color.White);
            }
            else if (scene is null)
            {
                viewsDrawn.Add(i);
                renderer!.DrawView(v.View, Visible(v), lighting, width, height);
            }
            any = true;
        }
        if (!any) Gl.ClearAll(new Color(18, 20, 24, 255));
        ReleaseUnusedTargets();

        foreach (var o in overlays) o.DrawOverlay(Overlay);
    }

    /// <summary>The share of the window its own views show: the union of their shown parts (all of it if any shows everything).</summary>
    RectF ShownOfWindowViews()
    {
        float x0 = 1, y0 = 1, x1 = 0, y1 = 0;
        foreach (var v in views)
        {
            if (v.TargetRect is not null || v.RenderTarget is not null) continue;
            if (v.View.Shown is not { } r) return new RectF(0, 0, 1, 1);
            (x0, y0, x1, y1) = (MathF.Min(x0, r.X), MathF.Min(y0, r.Y), MathF.Max(x1, r.X + r.Width), MathF.Max(y1, r.Y + r.Height));
        }
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : new RectF(0, 0, 1, 1);
    }

    static readonly object SceneKey = new();

    /// <summary>The last frame's camera passes, for benchmark output: where each draws, at what size, and how many items it drew.</summary>
    public string DescribeViews()
    {
        var counts = renderer?.ViewsThisFrame;
        return string.Join(", ", views.Select((v, i) =>
        {
            string name = v.RenderTarget is not null ? $"target {v.TargetWidth}x{v.TargetHeight}" : v.TargetRect is { } r ? $"rect {r.Width:0.##}x{r.Height:0.##}" : "window";
            int drawn = viewsDrawn.IndexOf(i);
            return counts is null ? name : drawn < 0 || drawn >= counts.Count ? name + " (kept from the frame before)"
                : name + $" ({counts[drawn].Draws} draws, {counts[drawn].Triangles / 1000.0:0.0}k triangles)";
        }));
    }

    // the views of the last frame in the order they were drawn
    readonly List<int> viewsDrawn = new(8);
    // where in the window the picture kept at each place in the camera order was last drawn for
    readonly Dictionary<int, RectF> rectDrawnAt = [];

    /// <summary>Of the window, the share under which a rectangle view counts as a small picture in a corner.</summary>
    public const float SmallPictureShare = 0.1f;

    // A small picture in a corner of the window (the target's face) is drawn again every other frame and shown
    // from the last in between: its view of the street costs the main thread as many triangles as the window's
    // own view, for a few hundredths of its pixels. Its texture goes when its camera stops, so a camera coming
    // back starts with a picture of its own.
    static bool IsSmallPicture(in ViewRequest v) => v.RenderTarget is null && v.TargetRect is { } r && r.Width * r.Height <= SmallPictureShare;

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

    RenderTexture2D Target(object key, int w, int h) => Target(key, w, h, out _);

    /// <param name="fresh">Made now: nothing has been drawn into it yet.</param>
    RenderTexture2D Target(object key, int w, int h, out bool fresh)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        fresh = false;
        if (targets.TryGetValue(key, out var rt))
        {
            if (rt.Texture.Width == w && rt.Texture.Height == h) { usedTargets.Add(key); return rt; }
            Raylib.UnloadRenderTexture(rt);
        }
        fresh = true;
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
            json.WriteNumber("drawnFrames", drawnFrames);
            json.WriteNumber("renderScale", renderScale);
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
        ReleasePicture();
        renderer?.Dispose();
        gpu?.Dispose();
        Font?.Dispose();
        Audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        try { scratch?.Delete(recursive: true); }
        catch (IOException) { }
    }
}
