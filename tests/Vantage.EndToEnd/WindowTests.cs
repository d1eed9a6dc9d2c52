using Vantage.EndToEnd.Harness;

namespace Vantage.EndToEnd;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualDisplay display)
{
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
        // a lit street with sky, buildings and text has thousands of colours; a blank or failed frame has one
        Assert.True(png.DistinctColours(stopAt: 1000) >= 1000, $"only {png.DistinctColours()} colours in {shot}");
        using var state = game.ReadState();
        Assert.NotNull(state);
        Assert.Equal(30, state.RootElement.GetProperty("frame").GetInt64());
        Assert.False(state.RootElement.GetProperty("fontBuiltIn").GetBoolean(), "DejaVu Sans should be loaded (fonts-dejavu-core)");
    }

    [WindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_only()
    {
        using var game = GameProcess.Start(display.Display);
        game.WaitForFrames(5, Startup);

        display.Key("F12");
        var state = game.WaitForState(s => s.GetProperty("screenshots").GetArrayLength() > 0, TimeSpan.FromSeconds(20), "an F12 screenshot");

        var path = state.GetProperty("screenshots")[0].GetString()!;
        Assert.StartsWith(Path.Combine(game.DataFolder, "screenshots"), path);
        var png = Png.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        File.Copy(path, Path.Combine(Paths.ArtifactsFolder, "f12.png"), overwrite: true);
        // nothing else may drop pictures into the working directory
        Assert.Empty(Directory.GetFiles(game.WorkFolder, "*.png"));
        Assert.Equal(0, game.Stop(TimeSpan.FromSeconds(20)));
    }

    [WindowFact]
    public void The_window_follows_a_resize_from_outside()
    {
        using var game = GameProcess.Start(display.Display);
        game.WaitForFrames(3, Startup);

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
