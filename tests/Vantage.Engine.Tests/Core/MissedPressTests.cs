using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class MissedPressTests
{
    // Frames as the host sees them: 'd' key down, 'u' key up, 'D'/'U' the same with a press the level missed.
    // What the game then sees each frame: 'P' pressed, 'R' released, 'h' held, '-' nothing.
    [Theory]
    [InlineData("Uuu", "PR-", "pressed and let go within one frame")]
    [InlineData("dddu", "PhhR", "held, with its press reported too")]
    [InlineData("duu", "PR-", "let go the frame after the press")]
    [InlineData("UUuu", "PRPR", "a second quick press while the first is being fed")]
    [InlineData("dUuu", "PRPR", "held, let go, pressed and let go again within one frame")]
    [InlineData("dDdu", "PRPR", "let go and pressed again within one frame, then held")]
    [InlineData("UDdu", "PRPR", "a quick press, then a press that stays")]
    public void A_press_the_level_missed_reaches_the_game_as_one_press_and_one_release(string frames, string seen, string what)
    {
        using var host = new TestHost();
        var latch = new PressLatch();
        var got = new System.Text.StringBuilder();
        foreach (char f in frames)
        {
            host.Input.SetKey(Key.Escape, latch.Next(char.ToLowerInvariant(f) == 'd', char.IsUpper(f)));
            host.Step();
            got.Append(host.Input.GetKeyDown(Key.Escape) ? 'P' : host.Input.GetKeyUp(Key.Escape) ? 'R' : host.Input.GetKey(Key.Escape) ? 'h' : '-');
        }
        Assert.True(seen == got.ToString(), $"{what}: expected {seen}, got {got}");
    }

    // Frames separated by '|': the window's level first ('d' down, 'u' up), then the system's edges of that
    // frame ('p' press, 'r' release). Expected: how many releases end a click the window never showed.
    [Theory]
    [InlineData("upr|u", 1, "press and release between two polls")]
    [InlineData("uprpr|u", 2, "two such clicks between the same polls (the host feeds them as one)")]
    [InlineData("up|ur|u", 1, "press and release on either side of a frame, both between two polls of the window")]
    [InlineData("dp|d|ur", 0, "a held click the window saw")]
    [InlineData("up|dr|u", 0, "the window's poll a frame behind the system's events")]
    [InlineData("d|upr|u", 0, "the window's poll a frame ahead of the system's events")]
    [InlineData("dp|ur|u|upr", 1, "a held click, then a quick one two frames later")]
    public void Clicks_are_missed_only_when_the_window_never_showed_the_button_down(string frames, int missed, string what)
    {
        var clicks = new MissedClicks();
        int count = 0;
        foreach (var frame in frames.Split('|'))
        {
            clicks.Frame(frame[0] == 'd');
            foreach (char e in frame[1..])
                if (e == 'p') clicks.Press();
                else if (clicks.Release()) count++;
        }
        Assert.True(missed == count, $"{what}: expected {missed} missed, got {count}");
    }
}
