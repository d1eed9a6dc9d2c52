using System.Diagnostics;

namespace Vantage.Engine.Tests.Storage
{
    /// <summary>
    /// A real kill: a child process writes the store in a loop and is killed (SIGKILL) at a random moment;
    /// the store it leaves must open cleanly with one complete value. The child is this test assembly run with
    /// <c>dotnet exec</c> and a startup hook (<see cref="global::StartupHook"/>), so no extra project is needed.
    /// </summary>
    public class StoreKillTests : IDisposable
    {
        internal const string ChildFolderVariable = "VANTAGE_TEST_STORE_KILL_CHILD";
        const int ValueLength = 4 << 20; // 4 MB per write, so a kill often lands inside one
        const int Rounds = 8;

        readonly TempFolder dir = new();

        public void Dispose() => dir.Dispose();

        internal static string ValueOf(int generation) =>
            $"gen-{generation}:" + new string((char)('a' + generation % 26), ValueLength);

        /// <summary>The child's body: write ever newer generations; stop by itself after 30 s at the latest.</summary>
        internal static void RunChild(string folder)
        {
            var store = new KeyValueStore(folder);
            var clock = Stopwatch.StartNew();
            for (int gen = 1; clock.Elapsed < TimeSpan.FromSeconds(30); gen++)
            {
                store.SetString("big", ValueOf(gen));
                store.SetInt("gen", gen);
                if (gen == 1)
                {
                    Console.Out.WriteLine("ready");
                    Console.Out.Flush();
                }
            }
            Environment.Exit(0);
        }

        [Fact]
        public async Task A_process_killed_mid_write_leaves_a_readable_store()
        {
            var assembly = typeof(StoreKillTests).Assembly.Location;
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var rng = new Random(7);
            int killedWithTempFile = 0;

            for (int round = 0; round < Rounds; round++)
            {
                var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("exec");
                psi.ArgumentList.Add(assembly);
                psi.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
                psi.Environment[ChildFolderVariable] = dir.Path;
                psi.Environment["VANTAGE_LOG"] = "None";

                using var child = Process.Start(psi)!;
                var stderr = child.StandardError.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                string? first = null;
                try { first = await child.StandardOutput.ReadLineAsync(timeout.Token); }
                catch (OperationCanceledException) { }
                if (first != "ready")
                {
                    try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    await child.WaitForExitAsync(CancellationToken.None);
                    Assert.Fail($"the child did not start writing (exit {child.ExitCode}): {await stderr}");
                }
                await Task.Delay(rng.Next(10, 200));
                child.Kill(entireProcessTree: true);
                using (var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
                    await child.WaitForExitAsync(exit.Token);

                if (Directory.EnumerateFiles(dir.Path, "store.json.tmp-*").Any()) killedWithTempFile++;

                using var log = new LogCapture(dir.Path);
                var store = new KeyValueStore(dir.Path);
                Assert.Empty(log.Lines); // not moved aside: the file was whole
                int gen = store.GetInt("gen", -1);
                Assert.True(gen >= 1, $"round {round}: gen {gen}");
                var big = store.GetString("big");
                Assert.True(big == ValueOf(gen) || big == ValueOf(gen + 1), $"round {round}: a value that no write produced (gen {gen}, {big.Length} chars)");
                Assert.DoesNotContain(Directory.EnumerateFiles(dir.Path), f => Path.GetFileName(f) != "store.json");
            }
            // How many kills hit a write between creating the temp file and the rename (not asserted: timing).
            Console.WriteLine($"kills that left a temp file: {killedWithTempFile} of {Rounds}");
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
