using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>
/// The player's folders for this run: saves, settings and screenshots in <see cref="Data"/>, the log and crash
/// reports in <see cref="State"/> (see <see cref="UserFolders"/> for where they are on each system).
/// </summary>
public static class GameFolders
{
    static readonly UserFolders folders = UserFolders.ForCurrentUser();
    static LogFile? log;

    public static string Data => folders.Data;

    /// <summary>Logs (<see cref="LogFileName"/>, the previous run's beside it) and crash reports.</summary>
    public static string State => folders.State;

    public const string LogFileName = "vantage.log";

    /// <summary>Opens this run's log in <see cref="State"/> and moves a store an earlier build left elsewhere.</summary>
    public static void Prepare()
    {
        log ??= LogFile.Open(Path.Combine(State, LogFileName));
        try
        {
            if (folders.MoveEarlierStore() is var (line, complete)) Log.Write(complete ? LogLevel.Info : LogLevel.Warning, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saves of an earlier version in {folders.Previous} could not be moved: {e.Message}");
        }
    }

    public static void Close()
    {
        log?.Dispose();
        log = null;
    }
}

/// <summary>Every log line at Info and above (Debug too when asked for), with its time, in one file a run.</summary>
sealed class LogFile : IDisposable
{
    readonly StreamWriter writer;
    readonly IDisposable sink;

    LogFile(StreamWriter writer)
    {
        this.writer = writer;
        var level = Log.Level < LogLevel.Info ? Log.Level : LogLevel.Info;
        sink = Log.AddSink((l, message) =>
        {
            if (l < level) return;
            lock (writer) writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{l}] {message}");
        });
    }

    /// <summary>The log at <paramref name="path"/>, the last run's kept as <c>.previous</c>; null (with a line on stderr) when the folder cannot be written.</summary>
    public static LogFile? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFile(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file: {path} cannot be written ({e.Message}).");
            return null;
        }
    }

    public void Dispose()
    {
        sink.Dispose();
        lock (writer) writer.Dispose();
    }
}
