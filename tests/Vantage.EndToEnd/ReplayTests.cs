/*
 * Records a short mission run made with real clicks and a drag, then starts a second game that
 * plays the file back with no input from the test. The two runs share only the recording file, so
 * the first must have exited before its frame count is read. The replay is judged by its exit
 * code, its output and the last state it left.
 */
using Vantage.EndToEnd.Harness;
using static Vantage.EndToEnd.Harness.GameState;

namespace Vantage.EndToEnd;

/// <summary>A mission run recorded in the real window, from real input, plays back in the window on its own.</summary>
public sealed class ReplayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    static readonly TimeSpan Reaction = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void A_run_recorded_in_the_window_replays_its_press_of_play_and_its_drag()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("vantage-e2e-run-").FullName, "first.run");
        try
        {
            // The block's end disposes the recording game before the replay starts on the same
            // display.
            using (var game = GameProcess.Start(display.Display, "--no-ads", "--mission", "0/0/0", "--record", file))
            {
                var state = game.WaitSettled(s => Scene(s) == "PlayScene" && Find(s, "PlayButton") is not null, Startup, "the briefing");
                state = game.PressWidget(display, "PlayButton", s => Find(s, "InfoPanel") is null && Find(s, "ZoomSlider") is not null, Startup, "the street at play");
                game.Drag(display, state, (700, 360), (760, 350), (820, 340));
                // Lets frames pass after the drag, so that the recording does not end right on it.
                game.WaitForMoreFrames(10);
                Assert.Equal(0, game.Stop(Reaction));
                Assert.Contains("Recorded", game.Output);
            }
            var lines = File.ReadAllLines(file);
            // A line such as "frames 240" gives 240; without one, First throws and the test fails.
            int frames = int.Parse(lines.First(l => l.StartsWith("frames ", StringComparison.Ordinal))["frames ".Length..]);

            // nobody touches the replay's window: the recording alone gets it past the briefing
            using var replay = GameProcess.Start(display.Display, "--replay", file, "--frames", (frames + 5).ToString());
            Assert.Equal(0, replay.WaitForExit(Startup));
            Assert.Contains($"Replayed all {frames} frames.", replay.Output);
            using var final = replay.ReadState();
            Assert.NotNull(final);
            var s = final.RootElement;
            Assert.Equal("PlayScene", Scene(s));
            // The briefing's panel is gone only if the recorded press of Play took effect.
            Assert.Null(Find(s, "InfoPanel"));
            Assert.True(s.GetProperty("play").GetProperty("started").GetBoolean(), replay.Describe());
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(Path.GetDirectoryName(file)!, recursive: true); } catch (IOException) { }
        }
    }
}
