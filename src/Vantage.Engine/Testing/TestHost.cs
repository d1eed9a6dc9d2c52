using System.Numerics;

namespace Vantage.Engine.Testing;

/// <summary>
/// A headless host for tests: a runtime with a temporary data folder, a test clock and the content
/// resources; it steps frames with a chosen frame time and feeds pointer and key input.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly bool ownsFolder;

    public TestHost(Action<Runtime>? setup = null, string? dataFolder = null, string? resourcesRoot = null,
        TestClock? clock = null, int seed = 12345)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vantage-test-" + Guid.NewGuid().ToString("N"));
        Clock = clock ?? new TestClock();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = DataFolder,
            Clock = Clock,
            ResourcesRoot = resourcesRoot ?? DefaultResources,
            RandomSeed = seed,
            RethrowErrors = true,
        });
        Runtime.Input.ScreenSize = ScreenSize;
        setup?.Invoke(Runtime);
    }

    /// <summary>
    /// The resources a test host reads unless told otherwise: the built ones beside the tests, or the folder
    /// that VANTAGE_RESOURCES names (to run the same tests on a copy with more missions or weapons).
    /// </summary>
    public static string DefaultResources =>
        Environment.GetEnvironmentVariable(ResourcesVariable) is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Resources");

    public const string ResourcesVariable = "VANTAGE_RESOURCES";

    public Runtime Runtime { get; }
    public TestClock Clock { get; }
    public string DataFolder { get; }
    public InputState Input => Runtime.Input;
    public KeyValueStore Store => Runtime.Store;
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);
    public float FrameTime { get; set; } = 1f / 60f;

    public void LoadScene(string name)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.Load(name);
    }

    public void Step(int frames = 1, float? dt = null)
    {
        Runtime.MakeCurrent();
        Runtime.Input.ScreenSize = ScreenSize;
        for (int i = 0; i < frames; i++) Runtime.Step(dt ?? FrameTime);
    }

    /// <summary>Steps frames until this much real time has passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        float step = dt ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / step - 1e-4f);
        Step(Math.Max(frames, 1), step);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time given.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f, float? dt = null)
    {
        float step = dt ?? FrameTime;
        for (float t = 0; t <= maxSeconds; t += step)
        {
            if (condition()) return true;
            Step(1, step);
        }
        return condition();
    }

    // ---- pointer (window pixels, origin top left) and keys ----
    public void PointerMove(Vector2 at) => Input.SetPointer(at);

    public void PointerDown(Vector2 at)
    {
        Input.SetPointer(at);
        Input.SetMouseButton(0, true);
    }

    public void PointerUp(Vector2? at = null)
    {
        if (at is { } p) Input.SetPointer(p);
        Input.SetMouseButton(0, false);
    }

    /// <summary>Presses and releases at a point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    /// <summary>Presses at one point, moves in steps to another, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);
    public void KeyUp(Key key) => Input.SetKey(key, false);

    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        foreach (var c in text) Input.AddTypedChar(c);
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownsFolder)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
