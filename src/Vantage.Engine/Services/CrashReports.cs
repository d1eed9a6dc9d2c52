using System.Globalization;
using System.Text;

namespace Vantage.Engine;

/// <summary>
/// Short reports of a run that stopped on an error, one text file each in a folder given by the host
/// (<c>crash-yyyyMMdd-HHmmss.txt</c>): the time, the version, the scene, the exception with its stack, the last
/// <see cref="LogLinesKept"/> log lines and the command line. The report also leaves a note in the folder, so the
/// next start can say once that the last run stopped and where its report is (<see cref="TakeLastRunReport"/>).
/// Keeps the log lines from the moment it is made, whatever the log's own level.
/// </summary>
public sealed class CrashReports : IDisposable
{
    public const int LogLinesKept = 200;
    /// <summary>More faults than this in one second of the fault guard carrying on count as a crash.</summary>
    public const int MostFaultsPerSecond = 5;
    const string NoteName = "last-run";

    readonly string version;
    readonly IReadOnlyList<string> commandLine;
    readonly Queue<string> lines = new();
    readonly Queue<double> faultTimes = new();
    readonly IDisposable sink;
    int faultsSeen;

    public CrashReports(string folder, string version, IReadOnlyList<string> commandLine)
    {
        Folder = Path.GetFullPath(folder);
        this.version = version;
        this.commandLine = commandLine;
        sink = Log.AddSink((level, message) =>
        {
            lock (lines)
            {
                lines.Enqueue($"[{level}] {message}");
                while (lines.Count > LogLinesKept) lines.Dequeue();
            }
        });
    }

    public string Folder { get; }

    /// <summary>
    /// Notes the fault guard's count at a moment of the run (seconds from any fixed start); true once it has
    /// carried on past more than <see cref="MostFaultsPerSecond"/> faults within one second.
    /// </summary>
    public bool TooManyFaults(int faultCount, double seconds)
    {
        for (; faultsSeen < faultCount; faultsSeen++) faultTimes.Enqueue(seconds);
        while (faultTimes.Count > 0 && faultTimes.Peek() <= seconds - 1) faultTimes.Dequeue();
        return faultTimes.Count > MostFaultsPerSecond;
    }

    /// <summary>Writes the report and the note for the next start; returns the report's path, or null when it could not be written.</summary>
    public string? Write(Exception error, string scene, DateTimeOffset time)
    {
        var text = new StringBuilder();
        text.AppendLine($"Vantage stopped: {error.GetType().FullName}: {error.Message}");
        text.AppendLine($"time: {time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine($"version: {version}");
        text.AppendLine($"scene: {(scene.Length > 0 ? scene : "(none)")}");
        text.AppendLine($"command line: {string.Join(' ', commandLine.Select(Quoted))}");
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        string[] kept;
        lock (lines) kept = [.. lines];
        text.AppendLine($"last {kept.Length} log lines:");
        foreach (var line in kept) text.AppendLine(line);
        try
        {
            Directory.CreateDirectory(Folder);
            string stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(Folder, $"crash-{stamp}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"crash-{stamp}-{n}.txt");
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(Folder, NoteName), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report the last run left, once: the note is removed as it is read. Null when there is none.</summary>
    public static string? TakeLastRunReport(string folder)
    {
        var note = Path.Combine(folder, NoteName);
        try
        {
            if (!File.Exists(note)) return null;
            var path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string Quoted(string arg) => arg.Length > 0 && !arg.Any(char.IsWhiteSpace) ? arg : $"\"{arg}\"";

    public void Dispose() => sink.Dispose();
}
