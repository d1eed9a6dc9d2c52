using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests;

public class EnergyTimerTests
{
    [Theory]
    [InlineData(600, "10:00")]
    [InlineData(65, "1:05")]
    [InlineData(9, "0:09")]
    [InlineData(3599, "59:59")]
    [InlineData(7200, "120:00")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void TimeText(int seconds, string text) => Assert.Equal(text, EnergyTimerController.TimeText(seconds));

    static Label Timer()
    {
        var label = UiBuilder.Text(Canvas.Create("TopBar").Owner, "EnergyTimer", "");
        label.Owner.AddComponent<EnergyTimerController>();
        return label;
    }

    [Fact]
    public void EmptyAtFullEnergy()
    {
        using var h = new RootHost();
        h.Add<EnergyManager>();
        var label = Timer();
        label.Text = "stale";
        h.Run(3);
        Assert.Equal("", label.Text);
        Assert.True(EnergyManager.RemainingTime < 0);
    }

    [Fact]
    public void CountsDownEachRealSecondAlsoWhileTheGameStandsStillAndEmptiesOnRefill()
    {
        using var h = new RootHost();
        var energy = h.Add<EnergyManager>();
        var label = Timer();
        h.Run(1);
        energy.PlayGame(); // the interval starts at a whole second of the clock
        h.Run(1);
        Assert.Equal("9:59", label.Text);

        h.Host.Runtime.Time.Scale = 0;
        h.Run(5);
        Assert.Equal("9:54", label.Text);
        h.Host.Runtime.Time.Scale = 1;

        // The label follows the clock, not the game time lost to the pause, and the unit comes when it runs out.
        h.Run(593);
        Assert.Equal("0:01", label.Text);
        Assert.Equal(4, energy.Energy);
        h.Run(1);
        Assert.Equal(5, energy.Energy);
        Assert.Equal("", label.Text);
        h.Run(10); // the game-time refill that was still pending adds nothing past the cap
        Assert.Equal(5, energy.Energy);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Is_right_from_its_first_frame_after_a_launch()
    {
        using var h = new RootHost();
        h.Store.SetInt(EnergyManager.EnergyKey, 3);
        h.Store.SetString(EnergyManager.IntervalStartKey, EnergyManager.DateText(h.Clock.Now.AddSeconds(-125)));
        h.Add<EnergyManager>();
        h.Clock.Advance(TimeSpan.FromSeconds(2.5)); // the launch took a while before the first label drew
        var label = Timer();
        h.Host.Step();
        Assert.Equal("7:53", label.Text);
    }

    [Fact]
    public void ShowsTheRestOfACaughtUpInterval()
    {
        using var h = new RootHost();
        h.Store.SetInt(EnergyManager.EnergyKey, 2);
        h.Store.SetString(EnergyManager.IntervalStartKey, EnergyManager.DateText(h.Clock.Now.AddMinutes(-25)));
        h.Add<EnergyManager>();
        var label = Timer();
        h.Run(1);
        Assert.Equal("4:59", label.Text); // 25 minutes and the second just run
    }
}
