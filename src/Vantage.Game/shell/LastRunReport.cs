using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The crash report the last run left, set by the host at start-up: the first main menu of this run says that
/// the last run stopped and where the report is, once.
/// </summary>
public sealed class LastRunReport(string path)
{
    public const string WordId = "LastRunStopped";
    /// <summary>Long enough to read a file path.</summary>
    public const float ShownFor = 12f;

    public static LastRunReport? Current => Runtime.Current?.GetService<LastRunReport>();

    public string Path { get; } = path;
    public bool Told { get; private set; }

    public void TellOnce()
    {
        if (Told) return;
        Told = true;
        Notice.Show(WordId, Path).Duration = ShownFor;
    }
}
