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
        h.Run(0.5);
        energy.PlayGame();
        h.Run(0.5);
        Assert.Equal("10:00", label.Text);
        h.Run(1);
        Assert.Equal("9:59", label.Text);

        h.Host.Runtime.Time.Scale = 0;
        h.Run(5);
        Assert.Equal("9:54", label.Text);
        h.Host.Runtime.Time.Scale = 1;

        // Five seconds of game time were lost to the pause, so the refill comes after the label has run out.
        h.Run(593);
        Assert.Equal("0:01", label.Text);
        h.Run(1);
        Assert.Equal("", label.Text);
        Assert.Equal(4, energy.Energy);
        h.Run(5);
        Assert.Equal(5, energy.Energy);
        h.Run(2);
        Assert.Equal("", label.Text);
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
        Assert.Equal("5:00", label.Text);
    }
}
