using Vantage.Content.Replay;

namespace Vantage.Game.Tests.Campaign;

/// <summary>A recording is a file someone hands to --replay: a damaged one is refused with the line at fault.</summary>
public class RunRecordingTests
{
    const string Good = "vantage-run 1\nseed 7\nmission 0/0/1\nads off\nstore -\nframes 2\n0.033333335 s=1920,1080 k= p=0,0 b=0 f=\n0.033333335 k=Space p=10.5,20\n";

    [Fact]
    public void A_recording_reads_back_as_written()
    {
        var r = RunRecording.Parse(Good);
        Assert.Equal((7, (0, 0, 1), 2), (r.Seed, r.Mission, r.Frames.Count));
        Assert.Equal([Engine.Key.Space], r.Frames[1].Held);
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), r.Frames[1].ScreenSize);
        Assert.Equal(Good, r.ToText());
    }

    [Theory]
    [InlineData("vantage-run 1", "vantage-run 9", "line 1: not a run recording")]
    [InlineData("ads off\n", "", "line 4: \"ads ...\" expected")]
    [InlineData("0.033333335 k=Space p=10.5,20\n", "", "ends after 1 of its 2 frames")]
    [InlineData("k=Space", "k=Jump", "line 8: no key \"Jump\"")]
    [InlineData("p=10.5,20", "x=1", "line 8: unknown field \"x\"")]
    [InlineData("p=10.5,20", "p=10.5", "line 8: \"10.5\" is not x,y")]
    public void A_damaged_recording_is_refused_with_its_line(string find, string replace, string message)
    {
        var e = Assert.Throws<FormatException>(() => RunRecording.Parse(Good.Replace(find, replace)));
        Assert.Contains(message, e.Message);
    }
}
