/*
 * Checks that the hour and weather in the mission data reach the light of the drawn street. One
 * test loads each playable mission through a running game and compares the runtime's lighting with
 * a StreetAtmosphere applied by hand. Another creates no host: it reads the English briefings and
 * the mission files as plain JSON and matches words to hours. The last compares atmospheres with
 * each other through Lit and Brightness, so it holds orderings and a few thresholds, not exact
 * colours.
 */
using Vantage.Content;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;
using Vantage.Game.Tests.Campaign;

namespace Vantage.Game.Tests.Streets;

/// <summary>The hour and the weather each mission names, and the light the street is then drawn in.</summary>
public class AtmosphereTests
{
    public static TheoryData<int, int, int> Missions() => CampaignData.Playable();

    static SceneLighting Lit(StreetAtmosphere a)
    {
        // A fresh lighting and one fixed fog range for each call, so two results differ only by
        // their hour and weather.
        var l = new SceneLighting();
        a.ApplyTo(l, 90, 380);
        return l;
    }

    /// <summary>
    /// An unweighted sum, fit only for comparing two lightings. LensExposure is not in it, so the
    /// night check multiplies it in itself.
    /// </summary>
    static float Brightness(SceneLighting l) => l.Ambient.R + l.Ambient.G + l.Ambient.B + l.SunColor.R + l.SunColor.G + l.SunColor.B;

    [Theory]
    [MemberData(nameof(Missions))]
    public void Every_mission_names_an_hour_and_a_weather_that_light_its_street(int city, int group, int mission)
    {
        using var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        var root = host.Runtime.Resources.LoadTemplate(GameController.MissionPath(city, group, mission))!.Instantiate();
        var layout = root.GetComponentInChildren<StreetLayout>(includeInactive: true)!;
        // Parsed before the light is compared, so a misspelt hour or weather fails with its own
        // text and not as a colour mismatch.
        Assert.True(StreetAtmosphere.TryParseHour(layout.Hour, out var hour), $"Hour \"{layout.Hour}\"");
        Assert.True(StreetAtmosphere.TryParseWeather(layout.Weather, out var weather), $"Weather \"{layout.Weather}\"");

        var doc = StreetLayouts.Document(layout.Name);
        var expected = new SceneLighting();
        // The fog distances come from the street's document, so the expected light needs the same
        // two numbers to match.
        new StreetAtmosphere(hour, weather).ApplyTo(expected, doc.FogStart, doc.FogEnd);
        var l = host.Runtime.Lighting();
        Assert.Equal((expected.SunColor, expected.Ambient, expected.SkyTop, expected.FogColor, expected.FogEnd, expected.Rain, expected.LensExposure),
            (l.SunColor, l.Ambient, l.SkyTop, l.FogColor, l.FogEnd, l.Rain, l.LensExposure));
    }

    [Fact]
    public void The_hour_a_briefing_names_is_the_hour_its_mission_plays_in()
    {
        var library = new ResourceLibrary(TestHost.DefaultResources);
        var english = JsonNode.Parse(library.LoadText("Campaign/English")!);
        // words of the English briefings that tie a mission to an hour
        (string Word, string Hour)[] words = [("tonight", "night"), ("morning", "dawn"), ("evening", "dusk"), ("noon", "day")];
        int tied = 0;
        foreach (var c in english["Cities"]!.Elements)
            foreach (var g in c["MissionGroups"]!.Elements)
                foreach (var m in g["Missions"]!.Elements)
                {
                    var path = GameController.MissionPath(c["Id"]!.AsInt(), g["Id"]!.AsInt(), m["Id"]!.AsInt());
                    // A mission listed in the campaign without a file of its own is passed over;
                    // the count at the end keeps the test from passing on nothing.
                    if (!library.HasText(path)) continue;
                    var text = m["Description"]!.AsString().ToLowerInvariant();
                    var layout = JsonNode.Parse(library.LoadText(path)!)["Objects"]!.Elements
                        .SelectMany(o => o["Components"]?.Elements ?? []).First(x => x["Component"]?.AsString() == "StreetLayout");
                    // The first listed word found decides, and the break stops there: a briefing
                    // with both "tonight" and "morning" must play at night. Words match inside
                    // longer ones, so "afternoon" counts as "noon" and asks for day.
                    foreach (var (word, hour) in words)
                        if (text.Contains(word, StringComparison.Ordinal))
                        {
                            Assert.True(layout["Hour"]?.AsString() == hour, $"{path}: the briefing says \"{word}\", the mission plays at {layout["Hour"]?.AsString()}");
                            tied++;
                            break;
                        }
                }
        Assert.True(tied >= 8, $"only {tied} briefings name an hour");
    }

    [Fact]
    public void Night_is_darker_than_dusk_and_day_and_only_there_the_scope_gathers_light_while_rain_and_fog_close_in()
    {
        var day = Lit(new(TimeOfDay.Day, Weather.Clear));
        var dusk = Lit(new(TimeOfDay.Dusk, Weather.Clear));
        var night = Lit(new(TimeOfDay.Night, Weather.Clear));
        Assert.True(Brightness(night) < Brightness(dusk) && Brightness(dusk) < Brightness(day));
        Assert.True(night.SkyTop.B < day.SkyTop.B / 4);
        Assert.True(night.LensExposure > 1.5f && day.LensExposure == 1f);
        // the scope's brighter night still stays below a day's light
        Assert.True(Brightness(night) * night.LensExposure < Brightness(day));

        var rain = Lit(new(TimeOfDay.Day, Weather.Rain));
        var fog = Lit(new(TimeOfDay.Day, Weather.Fog));
        Assert.True(rain.Rain > 0 && day.Rain == 0 && fog.Rain == 0);
        // Fog must end nearest, then rain, then clear air, all three starting from the same 90 to
        // 380 range.
        Assert.True(fog.FogEnd < rain.FogEnd && rain.FogEnd < day.FogEnd && fog.FogStart < day.FogStart);
        Assert.True(Lit(new(TimeOfDay.Day, Weather.Overcast)).SunColor.R < day.SunColor.R / 2);
        // a low morning sun and a low evening one, from opposite sides
        Assert.True(Lit(new(TimeOfDay.Dawn, Weather.Clear)).SunDirection.X < -0.5f && dusk.SunDirection.X > 0.5f);
    }
}
