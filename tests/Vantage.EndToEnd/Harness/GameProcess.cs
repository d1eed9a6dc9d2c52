using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Vantage.EndToEnd.Harness;

/// <summary>
/// The built game running on the virtual display with its own data folder (VANTAGE_DATA_DIR) and state file
/// (VANTAGE_STATE_FILE); tests wait on what the state file says instead of sleeping.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();
    readonly StringBuilder errors = new();

    GameProcess(Process process, string workFolder)
    {
        this.process = process;
        WorkFolder = workFolder;
    }

    /// <summary>The game's working directory; the data folder and state file live under it.</summary>
    public string WorkFolder { get; }
    public string DataFolder => Path.Combine(WorkFolder, "data");
    public string StateFile => Path.Combine(WorkFolder, "state.json");
    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>Starts the game. <paramref name="display"/> null starts it with no display at all.</summary>
    public static GameProcess Start(string? display, params string[] args) => Start(display, null, args);

    public static GameProcess Start(string? display, IDictionary<string, string>? environment, params string[] args) =>
        Start(display, environment, ownSize: false, store: null, args);

    /// <summary>Starts the game without a forced window size: it opens at the size it chooses for the screen.</summary>
    public static GameProcess StartAtOwnSize(string display, params string[] args) => Start(display, null, ownSize: true, store: null, args);

    /// <summary>Starts the game on a store the player already has (the store file's text), kept in <see cref="DataFolder"/>.</summary>
    public static GameProcess StartWithStore(string display, string store, params string[] args) => Start(display, null, ownSize: false, store, args);

    static GameProcess Start(string? display, IDictionary<string, string>? environment, bool ownSize, string? store, string[] args)
    {
        var work = Directory.CreateTempSubdirectory("vantage-e2e-").FullName;
        if (store is not null) File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(work, "data")).FullName, "store.json"), store);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        psi.ArgumentList.Add(Paths.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the screens and screenshots of these tests are laid out for a 1280 x 720 window, the whole virtual screen
        if (!ownSize && !args.Contains("--size")) { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add("1280x720"); }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["VANTAGE_DATA_DIR"] = Path.Combine(work, "data");
        psi.Environment["VANTAGE_STATE_FILE"] = Path.Combine(work, "state.json");
        psi.Environment["VANTAGE_LOG"] = "Info";
        // games run side by side, one per test class: a few raster threads each share the machine better than
        // one per core each
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = "3";
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var game = new GameProcess(p, work);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (game.output) game.output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (game.errors) game.errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    public bool HasExited => process.HasExited;

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{Describe()}");
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>The state file as last written, or null before the first write.</summary>
    public JsonDocument? ReadState()
    {
        try { return File.Exists(StateFile) ? JsonDocument.Parse(File.ReadAllBytes(StateFile)) : null; }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    /// <summary>Waits until the state file satisfies <paramref name="condition"/>; fails with the last state seen.</summary>
    public JsonElement WaitForState(Func<JsonElement, bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        string last = "(no state file yet)";
        while (clock.Elapsed < timeout)
        {
            using (var doc = ReadState())
            {
                if (doc is not null)
                {
                    last = doc.RootElement.GetRawText();
                    if (condition(doc.RootElement)) return doc.RootElement.Clone();
                }
            }
            if (process.HasExited) throw new InvalidOperationException($"The game exited (code {process.ExitCode}) while waiting for {what}.\n{Describe()}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"Timed out after {timeout.TotalSeconds:0} s waiting for {what}. Last state: {last}\n{Describe()}");
    }

    /// <summary>Waits for a state, then for the screen to stop moving (the same widget rectangles in two different frames).</summary>
    public JsonElement WaitSettled(Func<JsonElement, bool> condition, TimeSpan timeout, string what) => WaitForState(Settled(condition), timeout, what);

    static Func<JsonElement, bool> Settled(Func<JsonElement, bool> condition)
    {
        string last = "";
        long lastFrame = -1;
        return s =>
        {
            if (!condition(s)) return false;
            // the file is rewritten every few frames: compare two different frames
            long frame = s.GetProperty("frame").GetInt64();
            if (frame == lastFrame) return false;
            // the crosshair and hit marker follow the swaying barrel: they are never at rest
            var layout = string.Join(";", s.GetProperty("widgets").EnumerateArray()
                .Where(w => !FollowsAim(w.GetProperty("path").GetString()))
                .Select(w => w.GetProperty("name").GetString() + w.GetProperty("rect").GetRawText()));
            bool same = layout == last;
            (last, lastFrame) = (layout, frame);
            return same;
        };
    }

    static bool FollowsAim(string? path) => path is not null && (path.Contains("/Crosshair", StringComparison.Ordinal) || path.EndsWith("/HitMarker", StringComparison.Ordinal));

    /// <summary>As <see cref="WaitForState"/>, but null when the time runs out (for waits that may rightly fail).</summary>
    public JsonElement? TryWaitForState(Func<JsonElement, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            using (var doc = ReadState())
                if (doc is not null && condition(doc.RootElement)) return doc.RootElement.Clone();
            if (process.HasExited) throw new InvalidOperationException($"The game exited (code {process.ExitCode}).\n{Describe()}");
            Thread.Sleep(15);
        }
        return null;
    }

    /// <summary>Waits for the window to have drawn at least <paramref name="frames"/> frames.</summary>
    public JsonElement WaitForFrames(long frames, TimeSpan? timeout = null) =>
        WaitForState(s => s.TryGetProperty("frame", out var f) && f.GetInt64() >= frames, timeout ?? TimeSpan.FromSeconds(30), $"frame {frames}");

    /// <summary>Lets <paramref name="frames"/> more frames be drawn (for the screen to settle after a change).</summary>
    public JsonElement WaitForMoreFrames(int frames) => WaitForFrames(WaitForFrames(0).GetProperty("frame").GetInt64() + frames);

    static readonly TimeSpan InputSeen = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Presses a key (xdotool's name; <paramref name="engineKey"/> is the game's name when it differs) and lets it
    /// go only once the game reports it held, then waits to see it up: however slow the frames, the game sees one
    /// press, and a second press of the same key is a second press.
    /// </summary>
    public void Press(VirtualDisplay display, string key, string? engineKey = null)
    {
        string name = engineKey ?? (key.Length == 1 ? key.ToUpperInvariant() : char.ToUpperInvariant(key[0]) + key[1..]);
        display.XDoTool($"keydown {key}");
        try { WaitForState(s => HeldKeys(s).Contains(name), InputSeen, $"{name} held"); }
        finally { display.XDoTool($"keyup {key}"); }
        WaitForState(s => !HeldKeys(s).Contains(name), InputSeen, $"{name} let go");
    }

    /// <summary>
    /// Presses a widget as a player does and waits for what the press leads to: first for the widget to be on
    /// screen, interactable and in the same place for a few frames (so a sliding or fading panel has come to
    /// rest), then moves the pointer to its middle and presses and lets go, each step seen by the game and the
    /// press seen by the widget itself. A press that did not take (the widget did not report it, or nothing
    /// came of it while the widget stayed) is tried once more, and a failure message says what each try saw.
    /// </summary>
    public JsonElement PressWidget(VirtualDisplay display, string name, Func<JsonElement, bool> then, TimeSpan timeout, string what)
    {
        var limit = timeout;
        var tries = new StringBuilder();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            var (state, widget) = WaitForSteadyWidget(name, limit);
            var rect = widget.GetProperty("rect").GetRawText();
            bool pressed = PressAt(display, state, widget, name);
            if (!pressed)
            {
                tries.Append($"try {attempt}: '{name}' at {rect} did not report the press\n");
                continue;
            }
            // what the press leads to; while the widget stays where it was, nothing came of it
            var clock = Stopwatch.StartNew();
            try
            {
                while (true)
                {
                    // once there, the new screen is let come to rest (its texts are filled a frame or two on)
                    if (TryWaitForState(then, TimeSpan.FromSeconds(1)) is { } reached)
                        return TryWaitForState(Settled(then), TimeSpan.FromSeconds(3)) ?? reached;
                    var now = WaitForFrames(0);
                    bool stayed = GameState.Find(now, name) is { } w && w.GetProperty("rect").GetRawText() == rect
                        && w.GetProperty("interactable").GetBoolean();
                    if (clock.Elapsed > limit || (stayed && clock.Elapsed > PressTakes))
                    {
                        tries.Append($"try {attempt}: '{name}' pressed at {rect}, {what} not reached in {clock.Elapsed.TotalSeconds:0} s"
                            + (stayed ? " with the widget still there\n" : "\n"));
                        break;
                    }
                }
            }
            // a press that ends the game (Quit) leads nowhere else: the caller checks how it exited
            catch (InvalidOperationException) when (process.HasExited) { return state; }
            if (clock.Elapsed > limit) break;
        }
        string last;
        using (var doc = ReadState()) last = doc?.RootElement.GetRawText() ?? "(no state file)";
        throw new TimeoutException($"Pressing '{name}' did not lead to {what}:\n{tries}Last state: {last}\n{Describe()}");
    }

    /// <summary>How long a press that took may go without visible effect while its widget stays (a slow scene load moves it away).</summary>
    static readonly TimeSpan PressTakes = TimeSpan.FromSeconds(10);

    /// <summary>Frames a widget must keep its rectangle before it is pressed.</summary>
    const int SteadyFrames = 4;

    /// <summary>Waits until the widget is on screen, interactable and has kept the same rectangle for a few frames.</summary>
    (JsonElement State, JsonElement Widget) WaitForSteadyWidget(string name, TimeSpan timeout)
    {
        string? rect = null;
        long since = -1;
        var state = WaitForState(s =>
        {
            if (GameState.Find(s, name) is not { } w || !w.GetProperty("interactable").GetBoolean()) { rect = null; return false; }
            long frame = s.GetProperty("frame").GetInt64();
            var r = w.GetProperty("rect").GetRawText();
            if (r != rect) (rect, since) = (r, frame);
            return frame - since >= SteadyFrames;
        }, timeout, $"'{name}' on screen, interactable and at rest");
        return (state, GameState.Find(state, name)!.Value);
    }

    /// <summary>
    /// Moves the pointer to the widget's middle, presses and lets go, each step seen by the game; true when the
    /// widget reported the press (one that reports none, or went at once, counts as pressed).
    /// </summary>
    bool PressAt(VirtualDisplay display, JsonElement state, JsonElement widget, string name)
    {
        MovePointer(display, state, GameState.Center(widget.GetProperty("rect")));
        bool reports = widget.TryGetProperty("pressed", out _);
        bool pressed;
        display.XDoTool("mousedown 1");
        try
        {
            var down = WaitForState(s => Touches(s) == 1, InputSeen, "the button down");
            // gone at once counts too: some widgets answer the press itself by closing
            pressed = !reports || GameState.Find(down, name) is not { } w || (w.TryGetProperty("pressed", out var p) && p.GetBoolean());
        }
        finally { display.XDoTool("mouseup 1"); }
        // the release may be the game's last input (Quit)
        try { WaitForState(s => Touches(s) == 0, InputSeen, "the button up"); }
        catch (InvalidOperationException) when (process.HasExited) { }
        return pressed;
    }

    /// <summary>
    /// Clicks a widget as a fast tap does: once the widget is at rest under the pointer, the button goes down and
    /// up in one xdotool call with no delay between, so both usually reach the game between two frames. Returns
    /// the state the click led to, or null when it led nowhere within <paramref name="timeout"/> (no second try:
    /// a lost click is what the caller counts).
    /// </summary>
    public JsonElement? TapWidget(VirtualDisplay display, string name, Func<JsonElement, bool> then, TimeSpan timeout)
    {
        var (state, widget) = WaitForSteadyWidget(name, InputSeen);
        MovePointer(display, state, GameState.Center(widget.GetProperty("rect")));
        display.XDoTool("click 1");
        return TryWaitForState(then, timeout);
    }

    /// <summary>Moves the pointer to a place in the window (window pixels) and waits for the game to see it there.</summary>
    public void MovePointer(VirtualDisplay display, JsonElement state, (int X, int Y) to)
    {
        var (wx, wy) = GameState.WindowPlace(state);
        display.XDoTool($"mousemove {wx + to.X} {wy + to.Y}");
        WaitForState(s => Pointer(s) == to, InputSeen, $"the pointer at {to.X},{to.Y}");
    }

    /// <summary>
    /// Presses at <paramref name="from"/> (window pixels), moves through <paramref name="through"/> and lets go at
    /// the last point, waiting for the game to see every step, so no frame takes two of them at once.
    /// </summary>
    public void Drag(VirtualDisplay display, JsonElement state, (int X, int Y) from, params (int X, int Y)[] through)
    {
        var (wx, wy) = GameState.WindowPlace(state);
        MovePointer(display, state, from);
        display.XDoTool("mousedown 1");
        try
        {
            WaitForState(s => Touches(s) == 1, InputSeen, "the button down");
            foreach (var p in through)
            {
                display.XDoTool($"mousemove {wx + p.X} {wy + p.Y}");
                WaitForState(s => Pointer(s) == p, InputSeen, $"the pointer dragged to {p.X},{p.Y}");
            }
        }
        finally { display.XDoTool("mouseup 1"); }
        WaitForState(s => Touches(s) == 0, InputSeen, "the button up");
    }

    static HashSet<string> HeldKeys(JsonElement s) =>
        [.. s.GetProperty("input").GetProperty("keys").EnumerateArray().Select(k => k.GetString()!)];

    static (int, int) Pointer(JsonElement s)
    {
        var p = s.GetProperty("input").GetProperty("pointer");
        return ((int)MathF.Round(p[0].GetSingle()), (int)MathF.Round(p[1].GetSingle()));
    }

    static int Touches(JsonElement s) => s.GetProperty("input").GetProperty("touches").GetInt32();

    /// <summary>
    /// Presses F12 in the game, waits for the picture and copies it to artifacts/screenshots/<paramref name="name"/>.png;
    /// returns the copy's path.
    /// </summary>
    public string CaptureScreenshot(VirtualDisplay display, string name, TimeSpan? timeout = null)
    {
        // a panel still sliding or popping in makes a poor picture; a screen that keeps moving (a countdown bar)
        // is taken as it is after a moment
        TryWaitForState(Settled(_ => true), TimeSpan.FromSeconds(3));
        int before = ScreenshotCount();
        Press(display, "F12");
        var state = WaitForState(s => s.GetProperty("screenshots").GetArrayLength() > before, timeout ?? TimeSpan.FromSeconds(20), $"screenshot '{name}'");
        var shots = state.GetProperty("screenshots");
        var source = shots[shots.GetArrayLength() - 1].GetString()!;
        var target = Path.Combine(Paths.ArtifactsFolder, name + ".png");
        File.Copy(source, target, overwrite: true);
        return target;
    }

    /// <summary>
    /// Captures a screenshot as <see cref="CaptureScreenshot"/> does and checks that a frame was really drawn:
    /// <paramref name="size"/> when given, and at least <paramref name="minColours"/> colours, where a blank or
    /// failed frame has a handful. <paramref name="framesAfter"/> frames are then let pass: saving the picture can
    /// hold a frame up long enough to swallow a quick press that follows.
    /// </summary>
    public string Shot(VirtualDisplay display, string name, (int Width, int Height)? size, int minColours, int framesAfter = 0)
    {
        var path = CaptureScreenshot(display, name);
        var png = Png.Read(path);
        if (size is { } expected) Assert.Equal(expected, (png.Width, png.Height));
        Assert.True(png.DistinctColours(stopAt: minColours) >= minColours, $"only {png.DistinctColours()} colours in {path}");
        if (framesAfter > 0) WaitForMoreFrames(framesAfter);
        return path;
    }

    int ScreenshotCount()
    {
        using var doc = ReadState();
        return doc?.RootElement.TryGetProperty("screenshots", out var s) == true ? s.GetArrayLength() : 0;
    }

    public string Describe() => $"stdout:\n{Output}\nstderr:\n{Errors}";

    /// <summary>Asks the game to quit (SIGTERM), as a desktop would; returns its exit code.</summary>
    public int Stop(TimeSpan timeout)
    {
        if (!process.HasExited) Signal.Terminate(process);
        return WaitForExit(timeout);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Signal.Terminate(process);
            if (!process.WaitForExit(5000)) process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
        try { Directory.Delete(WorkFolder, recursive: true); } catch (IOException) { }
    }
}
