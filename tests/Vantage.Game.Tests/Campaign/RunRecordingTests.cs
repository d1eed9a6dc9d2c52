/*
 * Checks the text form of a run recording in both directions: parsing yields the seed, mission and
 * frames, and writing them out gives the same text. One test also feeds parsed frames to a host's
 * input to see the gamepad state arrive. The rest damage a good text in one place and expect a
 * FormatException whose message locates the fault.
 */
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

    [Fact]
    public void A_gamepad_played_run_keeps_the_pad_and_replays_it()
    {
        const string withPad = "vantage-run 1\nseed 7\nmission 0/0/1\nads off\nstore -\nframes 3\n0.033333335 s=1920,1080 k= p=0,0 b=0 f=\n" +
            "0.033333335 g=c:32768:0.5:0:0:0:0:1\n0.033333335 g=-\n";
        var r = RunRecording.Parse(withPad);
        Assert.Equal(withPad, r.ToText());
        using var host = new Engine.Testing.TestHost();
        // Apply only hands the frame over; the host is stepped before the pad is read, here and
        // again for the disconnecting frame.
        host.Input.Apply(r.Frames[1]);
        host.Step();
        var pad = host.Input.Pad;
        Assert.True(pad.Connected);
        Assert.True(pad.Get(Engine.PadButton.RightTrigger));
        Assert.Equal(0.5f, pad.Axis(Engine.PadAxis.LeftX));
        Assert.Equal(r.Frames[1].Pad, host.Input.Capture(0f).Pad);
        host.Input.Apply(r.Frames[2]);
        host.Step();
        Assert.True(pad.JustDisconnected);

        var e = Assert.Throws<FormatException>(() => RunRecording.Parse(withPad.Replace("g=c:32768", "g=c:x")));
        Assert.Contains("line 8: \"c:x", e.Message);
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
