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
        Assert.True(ease.Evaluate(0.1f) < 1f); // flat start
        var three = new AnimationCurve(new Keyframe(1, 2), new Keyframe(0, 0), new Keyframe(2, 0));
        Assert.Equal(2f, three.Evaluate(1f), 4);
    }

    [Theory]
    [InlineData("https://example.org/vantage", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-n https://x.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_reach_the_opener(string? address, bool opened)
    {
        var launched = new List<string>();
        var old = WebAddress.Launcher;
        WebAddress.Launcher = launched.Add;
        try
        {
            Assert.Equal(opened, WebAddress.Open(address));
            Assert.Equal(opened ? [address!] : [], launched);
        }
        finally { WebAddress.Launcher = old; }
    }
}
