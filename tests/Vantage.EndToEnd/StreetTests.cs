/*
 * Launches the game as a separate process on named street layouts and judges it from outside, by
 * its exit code, the PNG it saves and the state it leaves. Layouts that exist run on the shared
 * virtual display; names that don't exist are tried with no display at all.
 */
using Vantage.EndToEnd.Harness;

namespace Vantage.EndToEnd;

/// <summary>The street layouts in the real window, from a rooftop, with the crowd walking; the pictures are kept.</summary>
public sealed class StreetTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowTheory]
    [InlineData("harbour", "TowerRoof")]
    [InlineData("harbour", "HarbourOfficeRoof")]
    [InlineData("oldtown", "SouthRoofs")]
    [InlineData("oldtown", "TownHallRoof")]
    public void A_street_shows_from_its_vantage_point_with_people_walking(string street, string vantage)
    {
        var shot = Path.Combine(Paths.ArtifactsFolder, $"street-{street}-{vantage}.png");
        // A picture left by an earlier run would let the checks below pass though this run saved
        // nothing.
        File.Delete(shot);
        using var game = GameProcess.Start(display.Display, "--street", street, "--vantage", vantage, "--screenshot", shot, "--frames", "90");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) == 0, game.Describe());
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(stopAt: 1000) >= 1000, $"only {png.DistinctColours()} colours in {shot}");
        using var state = game.ReadState();
        Assert.NotNull(state);
        Assert.Equal($"Street {street}", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(2, state.RootElement.GetProperty("cameras").GetInt32()); // the rooftop view and the scope inset
    }

    [Theory]
    [InlineData("atlantis", null, "harbour, oldtown")]
    [InlineData("oldtown", "Moon", "TownHallRoof, SouthRoofs")]
    public void An_unknown_street_or_vantage_point_is_refused_with_the_names_there_are(string street, string? vantage, string names)
    {
        // A null vantage leaves the option out, so "atlantis" is tried as an unknown street alone,
        // while "Moon" is an unknown vantage point on a known street.
        using var game = GameProcess.Start(null, vantage is null ? ["--street", street] : ["--street", street, "--vantage", vantage]);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(names, game.Describe());
    }
}
