using System.Diagnostics;

namespace Vantage.Desktop;

/// <summary>
/// Holds the frame rate by sleeping to each frame's deadline. The host paces frames itself rather than through
/// raylib's target rate, so a frame's own cost can be measured apart from the wait, and a frame that was not drawn
/// waits the same.
/// </summary>
sealed class FramePacer
{
    long last, next;

    /// <summary>Seconds since the previous call: the real length of the frame before this one (a 60th at first).</summary>
    public float SinceLastFrame()
    {
        long now = Stopwatch.GetTimestamp();
        // the first frame comes after the window, font and scene were made: none of that is game time
        float dt = last == 0 ? 1f / 60f : (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        return dt;
    }

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void Wait(int framesPerSecond)
    {
        long interval = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        long now = Stopwatch.GetTimestamp();
        // more than a frame behind (a slow frame, a new rate): start again from now instead of rushing to catch up
        if (next == 0 || now - next > interval || next - now > interval) next = now;
        next += interval;
        long wait = next - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    }
}
