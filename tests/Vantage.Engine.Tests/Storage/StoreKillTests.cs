using System.Diagnostics;
using System.Globalization;

namespace Vantage.Engine.Tests.Storage
{
    /// <summary>
    /// Real kills: child processes write the store in a loop, reporting every write that returned, and are killed
    /// (SIGKILL) at random moments; the store each leaves must open to the last or the one-before-last completed
    /// write, whole. A few dozen kills by default; <c>VANTAGE_STORE_KILLS=200</c> asks for more. The child is this
    /// test assembly run with <c>dotnet exec</c> and a startup hook (<see cref="global::StartupHook"/>), so no extra
    /// project is needed. The delays come from a fixed seed (<c>VANTAGE_STORE_KILL_SEED</c> to change it).
    /// </summary>
    public class StoreKillTests : IDisposable
    {
        internal const string ChildFolderVariable = "VANTAGE_TEST_STORE_KILL_CHILD";
        const int ValueLength = 512 << 10; // half a megabyte per write, so a kill often lands inside one
        const int DefaultKills = 30;
        const int Lanes = 6; // children killed side by side, each in its own folder

        readonly TempFolder dir = new();

        public void Dispose() => dir.Dispose();

        internal static string ValueOf(int generation) =>
            $"gen-{generation}:" + new string((char)('a' + generation % 26), ValueLength);

        /// <summary>The generation a stored value was written by, or -1 for a value no write produced.</summary>
        static int GenerationOf(string value)
        {
            int colon = value.IndexOf(':');
            if (!value.StartsWith("gen-", StringComparison.Ordinal) || colon < 0 ||
                !int.TryParse(value.AsSpan(4, colon - 4), NumberStyles.None, CultureInfo.InvariantCulture, out int gen))
                return -1;
            return value == ValueOf(gen) ? gen : -1;
        }

        /// <summary>The child's body: write ever newer generations, each reported once written; stops by itself after 30 s.</summary>
        internal static void RunChild(string folder)
        {
            var store = new KeyValueStore(folder);
            int gen = Math.Max(0, GenerationOf(store.GetString("big")));
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                store.SetString("big", ValueOf(++gen));
                Console.Out.WriteLine("done " + gen.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            Environment.Exit(0);
        }

        [Fact]
        public async Task Processes_killed_mid_write_leave_the_last_or_the_one_before_last_write()
        {
            int kills = ChildRuns.Setting("VANTAGE_STORE_KILLS", DefaultKills);
            int seed = ChildRuns.Setting("VANTAGE_STORE_KILL_SEED", 7);
            var outcomes = await ChildRuns.InLanes(kills, Lanes, seed, (lane, rounds, laneSeed) => Lane(Path.Combine(dir.Path, "lane" + lane), rounds, laneSeed));
            Assert.Equal(kills, outcomes.Length);
            // How the kills fell (not asserted: timing): the last write, the one in flight, the one before.
            Console.WriteLine($"{kills} kills: " + string.Join(", ", outcomes.GroupBy(o => o).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}")));
        }

        /// <summary>Kills one child after another in one folder; returns which write each kill left.</summary>
        static async Task<List<string>> Lane(string folder, int kills, int seed)
        {
            var rng = new Random(seed);
            var outcomes = new List<string>();
            int known = 0; // the generation the store held before this child started

            for (int round = 0; round < kills; round++)
            {
                using var child = ChildRuns.Start(typeof(StoreKillTests).Assembly, ChildFolderVariable, folder);
                var stderr = child.StandardError.ReadToEndAsync();
                int done = known;
                using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
                {
                    string? first = null;
                    try { first = await child.StandardOutput.ReadLineAsync(timeout.Token); }
                    catch (OperationCanceledException) { }
                    if (first is not { } line || !line.StartsWith("done ", StringComparison.Ordinal))
                    {
                        try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                        await child.WaitForExitAsync(CancellationToken.None);
                        Assert.Fail($"the child did not start writing (exit {child.ExitCode}): {await stderr}");
                    }
                    done = int.Parse(first.AsSpan(5), CultureInfo.InvariantCulture);
                }
                await Task.Delay(rng.Next(0, 120));
                child.Kill(entireProcessTree: true);
                using (var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
                    await child.WaitForExitAsync(exit.Token);
                // Every line printed before the kill is still in the pipe: the last one is the last write that returned.
                while (await child.StandardOutput.ReadLineAsync() is { } more)
                    if (more.StartsWith("done ", StringComparison.Ordinal)) done = int.Parse(more.AsSpan(5), CultureInfo.InvariantCulture);

                var store = new KeyValueStore(folder);
                int gen = GenerationOf(store.GetString("big"));
                string where = $"{Path.GetFileName(folder)} round {round}";
                Assert.True(gen >= 1, $"{where}: a value that no write produced");
                // The write in flight may have renamed its file in before it could report; anything older than
                // the one before the last reported write is lost progress.
                Assert.True(gen >= done - 1 && gen <= done + 1, $"{where}: store holds write {gen}, the last completed write was {done}");
                Assert.DoesNotContain(Directory.EnumerateFiles(folder), f => Path.GetFileName(f) is not ("store.json" or "store.json.bak"));
                outcomes.Add(gen == done ? "last" : gen > done ? "in flight" : "one before");
                known = gen;
            }
            return outcomes;
        }
    }
}

/// <summary>
/// The runtime's startup-hook entry (it must be named StartupHook, in no namespace). It does nothing unless the
/// kill test started this assembly as its child.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(Vantage.Engine.Tests.Storage.StoreKillTests.ChildFolderVariable);
        if (!string.IsNullOrEmpty(folder)) Vantage.Engine.Tests.Storage.StoreKillTests.RunChild(folder);
    }
}
