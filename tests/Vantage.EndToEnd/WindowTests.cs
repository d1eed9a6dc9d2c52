/*
 * Starts the game as a real process and checks it from outside, through its exit code, error
 * output, saved pictures and the JSON state it reports. Tests that need a window share one virtual
 * display from the class fixture; desktop input goes in through XDoTool, and the test then waits
 * until the state shows the change. Each test starts its own process and disposes it at the end,
 * so no running game passes from one to the next.
 */
using Vantage.EndToEnd.Harness;

namespace Vantage.EndToEnd;

public sealed class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Bounds the waits that include starting the process; most waits on a game already running
    /// allow 20 seconds.
    /// </summary>
    static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void Screenshot_mode_runs_the_frames_and_saves_a_full_size_picture()
    {
        var shot = Path.Combine(Paths.ArtifactsFolder, "start.png");
        File.Delete(shot);
        using var game = GameProcess.Start(display.Display, "--screenshot", shot, "--frames", "30");

        Assert.True(game.WaitForExit(Startup) == 0, game.Describe());
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the splash's sky, skyline and text have thousands of colours; a blank or failed frame has one
        Assert.True(png.DistinctColours(stopAt: 1000) >= 1000, $"only {png.DistinctColours()} colours in {shot}");
        using var state = game.ReadState();
        Assert.NotNull(state);
        // The frame number must match the 30 asked for, so a run that stopped early or ran on
        // fails here.
        Assert.Equal(30, state.RootElement.GetProperty("frame").GetInt64());
        Assert.False(state.RootElement.GetProperty("fontBuiltIn").GetBoolean(), "DejaVu Sans should be loaded (fonts-dejavu-core)");
        // the game starts at its splash, a screen without 3D cameras
        Assert.Equal("Splash", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, state.RootElement.GetProperty("cameras").GetInt32());
    }

    [WindowFact]
    public void Mouse_and_keys_from_the_desktop_reach_the_engine()
    {
        using var game = GameProcess.Start(display.Display);
        // xdotool acts on the desktop whether or not a window is there to receive it, so the game
        // must be running before any input is sent.
        game.WaitForFrames(5, Startup);

        display.XDoTool("mousemove 400 300");
        // Each action is seen in the state before the next is sent. The game runs at its own pace
        // in another process, so this also pins a failure to one action.
        game.WaitForState(s => Pointer(s) == (400, 300), TimeSpan.FromSeconds(20), "the pointer at 400,300");
        display.XDoTool("mousedown 1");
        game.WaitForState(s => s.GetProperty("input").GetProperty("touches").GetInt32() == 1, TimeSpan.FromSeconds(20), "a finger down");
        // Move and release go in one command, and the wait wants both in the same state: a lift
        // that left the pointer at 400,300 would time out.
        display.XDoTool("mousemove 500 320 mouseup 1");
        game.WaitForState(s => Pointer(s) == (500, 320) && s.GetProperty("input").GetProperty("touches").GetInt32() == 0,
            TimeSpan.FromSeconds(20), "the finger lifted at 500,320");

        display.XDoTool("keydown a keydown Left");
        game.WaitForState(s => Keys(s).SetEquals(["A", "Left"]), TimeSpan.FromSeconds(20), "A and Left held");
        display.XDoTool("keyup a keyup Left");
        game.WaitForState(s => Keys(s).Count == 0, TimeSpan.FromSeconds(20), "no key held");
        // Escape belongs to the game: it must not close the window
        game.Press(display, "Escape");
        // Closing would take the game a moment, so HasExited means something only after it has had
        // more frames in which to act on Escape.
        game.WaitForMoreFrames(20);
        Assert.False(game.HasExited);
    }

    [WindowFact]
    public void With_a_sound_device_the_menu_music_plays_through_it()
    {
        // ALSA's null device stands in for a sound card
        var home = Directory.CreateTempSubdirectory("vantage-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        try
        {
            using var game = GameProcess.Start(display.Display, new Dictionary<string, string> { ["HOME"] = home });
            var state = game.WaitForFrames(60, Startup);

            Assert.True(state.GetProperty("audio").GetBoolean(), "the null ALSA device should open\n" + game.Describe());
            // The menu theme is the one voice playing from the start.
            Assert.Equal(1, state.GetProperty("audioVoices").GetInt32());
            Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    static (int, int) Pointer(System.Text.Json.JsonElement s)
    {
        var p = s.GetProperty("input").GetProperty("pointer");
        // The casts drop the fraction, so a pointer at 400.7 compares as 400.
        return ((int)p[0].GetSingle(), (int)p[1].GetSingle());
    }

    /// <summary>
    /// Returns a set, so callers compare the held keys without regard to their order, while an
    /// extra key still fails SetEquals.
    /// </summary>
    static HashSet<string> Keys(System.Text.Json.JsonElement s) =>
        [.. s.GetProperty("input").GetProperty("keys").EnumerateArray().Select(k => k.GetString()!)];

    [WindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_only()
    {
        using var game = GameProcess.Start(display.Display);
        game.WaitForFrames(5, Startup);

        var copy = game.CaptureScreenshot(display, "f12");

        using var state = game.ReadState()!;
        var path = state.RootElement.GetProperty("screenshots")[0].GetString()!;
        Assert.StartsWith(Path.Combine(game.DataFolder, "screenshots"), path);
        // Byte equality ties the copy the harness returned to the file named in the state, so the
        // checks on one hold for the other.
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(copy));
        var png = Png.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // nothing else may drop pictures into the working directory
        Assert.Empty(Directory.GetFiles(game.WorkFolder, "*.png"));
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    [WindowFact]
    public void The_window_follows_a_resize_from_outside()
    {
        using var game = GameProcess.Start(display.Display);
        game.WaitForFrames(3, Startup);

        // Both --sync options make xdotool wait, first for the window to exist and then for its
        // size to change. The game learns of the new size later, hence the wait on its state.
        display.XDoTool("search --sync --name Vantage windowsize --sync 960 600");

        game.WaitForState(s => s.GetProperty("width").GetInt32() == 960 && s.GetProperty("height").GetInt32() == 600,
            TimeSpan.FromSeconds(20), "the window at 960x600");
    }

    [Fact]
    public void Without_a_display_it_explains_and_exits_1()
    {
        using var game = GameProcess.Start(display: null);

        Assert.Equal(1, game.WaitForExit(Startup));
        Assert.Contains("DISPLAY", game.Errors);
        Assert.Contains("xvfb-run", game.Errors);
    }

    /// <summary>
    /// The cases are a count of zero, a count that is no number, a picture name ending in .jpg, an
    /// option without its value and an unknown option. Exit code 2 sets them apart from the 1 given
    /// for a missing display.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "lots")]
    [InlineData("--screenshot", "out.jpg")]
    [InlineData("--screenshot")]
    [InlineData("--fly")]
    public void Bad_arguments_print_usage_and_exit_2(params string[] args)
    {
        using var game = GameProcess.Start(display.Display, args);

        Assert.Equal(2, game.WaitForExit(Startup));
        Assert.Contains("Usage:", game.Errors);
    }
}
