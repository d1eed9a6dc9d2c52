using Vantage.Engine;

namespace Vantage.Game.Tests;

/// <summary>Collects the log lines that contain one text (other tests log in parallel).</summary>
public sealed class LogLines : IDisposable
{
    readonly IDisposable sink;
    readonly List<(LogLevel Level, string Message)> lines = [];

    public LogLines(string mustContain)
    {
        sink = Log.AddSink((level, message) =>
        {
            if (message.Contains(mustContain, StringComparison.Ordinal))
                lock (lines) lines.Add((level, message));
        });
    }

    public (LogLevel Level, string Message)[] All
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Dispose() => sink.Dispose();
}
