using System.Diagnostics;
using System.Globalization;
using Vantage.Engine;

namespace Vantage.Game.Tests.MissionPlay;

/// <summary>
/// Real kills around a mission's end: a child process plays the first mission up to its last target, says so,
/// and wins it; it is killed (SIGKILL) a random moment after saying so. Every store it leaves must hold the
/// mission either not paid and not completed, or paid once and completed. 30 kills by default;
/// <c>VANTAGE_MISSION_KILLS=200</c> asks for more (<c>VANTAGE_MISSION_KILL_SEED</c> changes the delays). The
/// child is this test assembly run with <c>dotnet exec</c> and a startup hook (<see cref="global::StartupHook"/>).
/// </summary>
public class MissionEndKillTests : IDisposable
{
    internal const string ChildFolderVariable = "VANTAGE_TEST_MISSION_KILL_CHILD";
    const int DefaultKills = 30;
    const int Lanes = 6;
    const int StartCoins = CoinManager.DefaultCoin;
    // The child waits this long after its "ready" line before it wins, so kills fall before, during and after
    // the mission's end (a store write takes a few milliseconds here), whatever the pipe's latency.
    const int ChildPauseMs = 8;
    const double MaxDelayMs = 24;

    readonly string dir = Path.Combine(Path.GetTempPath(), "vantage-mission-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The child's body: the first mission on the real scenes, won once; then it waits to be killed.</summary>
    internal static void RunChild(string folder)
    {
        using (var w = new MissionWorld(dataFolder: folder))
        {
            w.StartPlaying();
            w.Do(w.Play.LastTargetDown);
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            Thread.Sleep(ChildPauseMs);
            w.Do(w.Play.SucceedMission);
            Console.Out.WriteLine("done");
            Console.Out.Flush();
            Thread.Sleep(TimeSpan.FromSeconds(30));
        }
        Environment.Exit(0);
    }

    [Fact]
    public async Task A_kill_around_a_missions_end_leaves_it_unpaid_and_open_or_paid_once_and_completed()
    {
        int kills = ChildRuns.Setting("VANTAGE_MISSION_KILLS", DefaultKills);
        int seed = ChildRuns.Setting("VANTAGE_MISSION_KILL_SEED", 11);
        var outcomes = await ChildRuns.InLanes(kills, Lanes, seed, (lane, rounds, laneSeed) => Lane(Path.Combine(dir, "lane" + lane), rounds, laneSeed));
        Assert.Equal(kills, outcomes.Length);
        var counts = outcomes.GroupBy(o => o).ToDictionary(g => g.Key, g => g.Count());
        Console.WriteLine($"{kills} kills: paid once {counts.GetValueOrDefault("paid once")}, not paid {counts.GetValueOrDefault("not paid")}, " +
                          $"inconsistent {outcomes.Count(o => o.StartsWith("inconsistent", StringComparison.Ordinal))}");
        Assert.All(outcomes, o => Assert.True(o is "paid once" or "not paid", o));
    }

    static async Task<List<string>> Lane(string folder, int kills, int seed)
    {
        var rng = new Random(seed);
        var outcomes = new List<string>();
        for (int round = 0; round < kills; round++)
        {
            string roundFolder = Path.Combine(folder, round.ToString(CultureInfo.InvariantCulture));
            using var child = ChildRuns.Start(typeof(MissionEndKillTests).Assembly, ChildFolderVariable, roundFolder);
            var stderr = child.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
            {
                string? first = null;
                try { first = await child.StandardOutput.ReadLineAsync(timeout.Token); }
                catch (OperationCanceledException) { }
                if (first != "ready")
                {
                    try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    await child.WaitForExitAsync(CancellationToken.None);
                    Assert.Fail($"the child did not reach the mission's end (exit {child.ExitCode}): {first} {await stderr}");
                }
            }
            var wait = Stopwatch.StartNew();
            double delay = rng.NextDouble() * MaxDelayMs;
            while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(50);
            child.Kill(); // the child alone: walking the whole process tree first takes longer than a write
            using (var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
                await child.WaitForExitAsync(exit.Token);

            var store = new KeyValueStore(roundFolder);
            int coins = store.GetInt(CoinManager.StoreKey, StartCoins);
            bool completed = store.GetString(LevelsManager.SaveKey, "").Contains("\"true\"", StringComparison.Ordinal);
            outcomes.Add((coins - StartCoins, completed) switch
            {
                (0, false) => "not paid",
                (200, true) => "paid once",
                var (paid, done) => $"inconsistent: round {round} of {Path.GetFileName(folder)} paid {paid}, completed {done}",
            });
            try { Directory.Delete(roundFolder, recursive: true); } catch (IOException) { }
        }
        return outcomes;
    }
}
