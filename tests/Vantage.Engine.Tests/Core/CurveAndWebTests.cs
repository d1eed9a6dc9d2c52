/*
 * Checks curve values at, between and beyond their keys, and which web addresses are let through
 * to the opener and in what form. The address test puts a list in place of the launcher, so
 * nothing is really opened and the exact text handed over can be compared.
 */
using Vantage.Engine;

namespace Vantage.Engine.Tests.Core;

public class CurveAndWebTests
{
    [Fact]
    public void Curves_pass_through_keys_hold_ends_and_ease()
    {
        var line = AnimationCurve.Linear(0, 0, 1, 1);
        Assert.Equal(0.25f, line.Evaluate(0.25f), 4);
        Assert.Equal(1f, line.Evaluate(5f));
        Assert.Equal(0f, line.Evaluate(-1f));
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 10);
        Assert.Equal(5f, ease.Evaluate(0.5f), 3);
        // A straight line would give exactly 1 here, so a smaller value shows the slow start.
        Assert.True(ease.Evaluate(0.1f) < 1f); // flat start
        // The keys are given out of order, and the curve still has to find the one at time 1.
        var three = new AnimationCurve(new Keyframe(1, 2), new Keyframe(0, 0), new Keyframe(2, 0));
        Assert.Equal(2f, three.Evaluate(1f), 4);
    }

    // the address given → what the opener gets (null: refused)
    [Theory]
    [InlineData("https://example.org/vantage", "https://example.org/vantage")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  https://example.org/a  ", "https://example.org/a")]
    [InlineData("https://example.org\\games\\more", "https://example.org/games/more")]
    [InlineData("https://example.org/a\nb", "https://example.org/a%0Ab")]
    [InlineData("https://example.org/a b?q=\"x\"", "https://example.org/a%20b?q=%22x%22")]
    [InlineData("HTTPS://Example.ORG/Path", "https://example.org/Path")]
    [InlineData("\nhttps://example.org", "https://example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("-n https://x.org", null)]
    [InlineData("example.org", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_http_and_https_addresses_reach_the_opener_parsed_and_normalised(string? address, string? opened)
    {
        var launched = new List<string>();
        var old = WebAddress.Launcher;
        // The launcher is static, so the finally block puts the old one back even when an assert
        // fails.
        WebAddress.Launcher = launched.Add;
        try
        {
            // The return value and the launcher have to agree: a refused address gives false and
            // launches nothing.
            Assert.Equal(opened != null, WebAddress.Open(address));
            Assert.Equal(opened != null ? [opened] : [], launched);
        }
        finally { WebAddress.Launcher = old; }
    }
}
