namespace Vantage.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>
/// The debug log. Lines go to stderr at or above <see cref="Level"/>; extra sinks (tests that
/// assert on a line, the host's on-screen console) see every line at or above their own level.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static Action<LogLevel, string>[] sinks = [];

    /// <summary>Threshold for stderr. Tests set None unless VANTAGE_LOG asks for lines.</summary>
    public static LogLevel Level { get; set; } = ParseLevel(Environment.GetEnvironmentVariable("VANTAGE_LOG"), LogLevel.Info);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level >= Level && level != LogLevel.None)
            Console.Error.WriteLine($"[{level}] {message}");
        var current = sinks;
        foreach (var sink in current) sink(level, message);
    }

    /// <summary>Adds a sink; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
        return new Removal(sink);
    }

    public static LogLevel ParseLevel(string? text, LogLevel fallback) =>
        Enum.TryParse<LogLevel>(text, ignoreCase: true, out var level) ? level : fallback;

    sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
        }
    }
}
