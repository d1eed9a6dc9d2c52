namespace Vantage.Engine;

/// <summary>The clocks of one runtime. Game time and frame time follow the time scale; unscaled ones do not.</summary>
public sealed class TimeState
{
    public const float FixedStep = 0.02f;
    /// <summary>A frame longer than this (a debugger stop, a slow load) advances game time by this much only.</summary>
    public const float MaxFrameStep = 1f / 3f;

    float scale = 1f;

    public double Time { get; internal set; }
    public float Delta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealTimeSinceStartup { get; internal set; }
    public double SceneLoadTime { get; internal set; }
    public double TimeSinceSceneLoad => Time - SceneLoadTime;
    public int FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = -1;

    public float Scale
    {
        get => scale;
        set => scale = MathF.Max(0f, value);
    }

    /// <summary>Moves the real-time clock without a frame, as when the application was suspended.</summary>
    public void AdvanceRealTime(double seconds) => RealTimeSinceStartup += Math.Max(0, seconds);
}

/// <summary>The current runtime's clocks, for game code.</summary>
public static class GameTime
{
    static TimeState T => Runtime.Current?.Time ?? throw new InvalidOperationException("No runtime on this thread.");

    public const float FixedDelta = TimeState.FixedStep;
    public static float Time => (float)T.Time;
    public static double TimeDouble => T.Time;
    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float RealTimeSinceStartup => (float)T.RealTimeSinceStartup;
    public static float TimeSinceSceneLoad => (float)T.TimeSinceSceneLoad;
    public static int FrameCount => T.FrameCount;

    public static float Scale
    {
        get => T.Scale;
        set => T.Scale = value;
    }

    public static int TargetFrameRate
    {
        get => T.TargetFrameRate;
        set => T.TargetFrameRate = value;
    }
}
