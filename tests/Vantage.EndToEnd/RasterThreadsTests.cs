using Vantage.Desktop;

namespace Vantage.EndToEnd;

public class RasterThreadsTests
{
    [Theory]
    [InlineData(15, null, 10)]   // a big machine: capped
    [InlineData(15, "", 10)]
    [InlineData(64, null, 10)]
    [InlineData(10, null, null)] // no more cores than the cap: the driver's own count
    [InlineData(4, null, null)]
    [InlineData(15, "4", null)]  // the player's own setting stays, lower or higher
    [InlineData(15, "15", null)]
    public void AsksForAtMostTenUnlessTold(int cores, string? asked, int? expected) =>
        Assert.Equal(expected, RasterThreads.Choose(cores, asked));
}
