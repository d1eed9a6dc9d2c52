/*
 * Follows crash reports from being written to being picked up at the next start, and checks when
 * repeated faults count as a crash. A CrashReports object listens to the shared Log until it is
 * disposed, so the first test logs before, and again after, its lifetime ends. That test works in
 * a temporary folder.
 */
using Vantage.Engine.Tests.Storage;

namespace Vantage.Engine.Tests.Core;

public class CrashReportsTests
{
    /// <summary>
    /// An exception gets its stack trace by being thrown, and the report must contain a frame that
    /// names this method.
    /// </summary>
    static Exception Thrown()
    {
        try { throw new InvalidOperationException("the bridge is out"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void A_report_holds_time_version_scene_exception_with_stack_the_last_log_lines_and_the_command_line_and_is_told_once()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "crashes");
        // Log is shared, so a random marker tells this test's lines from those of other tests.
        string marker = Guid.NewGuid().ToString("N");
        string report;
        using (var crashes = new CrashReports(folder, "1.2.3+abc", ["Vantage.dll", "--mission", "0/1/2", "two words"]))
        {
            for (int i = 0; i < CrashReports.LogLinesKept + 50; i++) Log.Info($"{marker} line {i}.");
            var time = new DateTimeOffset(2027, 1, 2, 7, 30, 5, TimeSpan.FromHours(1));
            report = crashes.Write(Thrown(), "PlayScene", time)!;
            Assert.Equal(Path.Combine(folder, "crash-20270102-073005.txt"), report);
            Assert.Equal(Path.Combine(folder, "crash-20270102-073005-2.txt"), crashes.Write(Thrown(), "PlayScene", time)); // the same second
        }
        var text = File.ReadAllText(report);
        Assert.StartsWith("Vantage stopped: System.InvalidOperationException: the bridge is out", text);
        foreach (var part in new[] { "time: 2027-01-02 07:30:05 +01:00", "version: 1.2.3+abc", "scene: PlayScene",
                                     "command line: Vantage.dll --mission 0/1/2 \"two words\"", $"at {typeof(CrashReportsTests).FullName}.{nameof(Thrown)}",
                                     $"last {CrashReports.LogLinesKept} log lines:", $"[Info] {marker} line {CrashReports.LogLinesKept + 49}." })
            Assert.Contains(part, text);
        Assert.DoesNotContain($"{marker} line 49.", text); // only the last lines are kept
        Log.Info($"{marker} after"); // the reports stopped listening when disposed
        Assert.DoesNotContain($"{marker} after", File.ReadAllText(report));

        // The next start hears of the last report once.
        Assert.Equal(Path.Combine(folder, "crash-20270102-073005-2.txt"), CrashReports.TakeLastRunReport(folder));
        Assert.Null(CrashReports.TakeLastRunReport(folder));
        Assert.Null(CrashReports.TakeLastRunReport(Path.Combine(dir.Path, "never")));
    }

    [Fact]
    public void The_fault_guard_carrying_on_more_than_a_few_times_within_a_second_counts_as_a_crash()
    {
        // The first argument is the running total of faults, the second the time in seconds. At
        // 2.0 the total is 10, of which 5 are older than a second, leaving 5; at 2.1 it is 11,
        // leaving 6, one over the limit.
        using var crashes = new CrashReports(Path.GetTempPath(), "v", []);
        Assert.False(crashes.TooManyFaults(0, 0));
        Assert.False(crashes.TooManyFaults(CrashReports.MostFaultsPerSecond, 0.5)); // a burst of five
        Assert.False(crashes.TooManyFaults(CrashReports.MostFaultsPerSecond + 1, 1.6)); // the burst is over a second old
        Assert.False(crashes.TooManyFaults(2 * CrashReports.MostFaultsPerSecond, 2.0));
        Assert.True(crashes.TooManyFaults(2 * CrashReports.MostFaultsPerSecond + 1, 2.1)); // six within the second
    }
}
