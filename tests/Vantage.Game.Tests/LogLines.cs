using Vantage.Engine;

namespace Vantage.Game.Tests;

/// <summary>
/// The log lines this test's thread writes while it is open. Game tests run side by side, and each one's
/// runtime runs on its own thread, so lines of other tests never show up here.
/// </summary>
public sealed class LogLines : IDisposable
{
    readonly IDisposable sink;
    readonly List<string> lines = [];

    public LogLines(LogLevel atLeast = LogLevel.Debug)
    {
        var thread = Environment.CurrentManagedThreadId;
        sink = Log.AddSink((level, line) =>
        {
            if (level >= atLeast && Environment.CurrentManagedThreadId == thread)
                lock (lines) lines.Add(line);
        });
    }

    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>The lines that contain a text.</summary>
    public string[] Containing(string text) => Lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Dispose() => sink.Dispose();
}
