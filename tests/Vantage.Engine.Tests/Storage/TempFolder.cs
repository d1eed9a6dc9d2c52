namespace Vantage.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed on dispose. Never the user's data folder.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantage-store-tests", Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.Exists(Path)
        ? Directory.GetFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray()
        : [];

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines that mention one folder (other tests log in parallel).</summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable sink;
    readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture(string mustContain)
    {
        sink = Log.AddSink((level, message) =>
        {
            if (message.Contains(mustContain, StringComparison.Ordinal))
                lock (lines) lines.Add((level, message));
        });
    }

    public (LogLevel Level, string Message)[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Dispose() => sink.Dispose();
}
