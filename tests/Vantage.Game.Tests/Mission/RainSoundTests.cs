/*
 * Checks when the rain sound plays and how loud it is, using the audio sources found under the
 * object tagged MainScripts. One test goes through the playable campaign missions and compares the
 * rain with the weather of the street's layout. The other builds a wet street from an edited
 * document and follows the rain's volume from the briefing through the scope and the pause menu
 * until the mission is left.
 */
using Vantage.Content.Sounds;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Audio;
using Vantage.Game.Tests.Campaign;
using Xunit;

namespace Vantage.Game.Tests.MissionPlay;

/// <summary>The rain heard under the street's ambience: in every wet mission, in no dry one, at the effects volume.</summary>
public class RainSoundTests
{
    public static TheoryData<int, int, int> Missions() => CampaignData.Playable();

    /// <summary>
    /// Finds a child by name and takes its AudioSource. A missing child or component makes the test
    /// fail with an exception, not with an assertion.
    /// </summary>
    static AudioSource Channel(MissionWorld w, string name) =>
        w.Runtime.FindWithTag(Tags.MainScripts)!.Find(name)!.GetComponent<AudioSource>()!;

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_rain_plays_under_the_ambience_of_a_mission_in_the_rain_and_only_there(int city, int group, int mission)
    {
        using var w = new MissionWorld(city, group, mission);
        w.StartPlaying();
        w.Host.Step();
        var layout = w.Runtime.FindAll<StreetLayout>().Single();
        var rain = Channel(w, "Rain");
        Assert.True(Channel(w, "City").IsPlaying);
        // The expected value comes from the loaded layout, so dry missions check silence with the
        // same line. The clip and the loop flag are set in both cases.
        Assert.Equal(layout.Weather == "rain", rain.IsPlaying);
        Assert.Same(GameSounds.Rain, rain.Clip);
        Assert.True(rain.Loop);
    }

    [Fact]
    public void The_rain_follows_the_effects_volume_drops_through_the_scope_and_stops_with_the_ambience()
    {
        // The weather is inserted by matching the name's exact text and spacing. If the document
        // were written differently, Replace would change nothing and the first rain assertion
        // would fail.
        var wet = Docs.OneTarget("", ("Walk", 40f, "")).Replace("\"Name\": \"harbour\"", "\"Name\": \"harbour\", \"Weather\": \"rain\"");
        using var w = new MissionWorld(document: wet);
        var rain = Channel(w, "Rain");
        var city = Channel(w, "City");
        // the briefing: the street is already heard, and the rain with it
        w.Host.Step();
        Assert.True(rain.IsPlaying);
        w.StartPlaying();
        Assert.Equal(1f, rain.Volume);

        w.Do(() => SoundManager.Instance!.OtherVolume = 0.5f);
        w.Host.Step();
        Assert.Equal(0.5f, rain.Volume);
        w.Do(() => w.Play.ZoomSlider!.Value = 3);
        // Half a second outlasts the scope's opening delay, so the lowered volume is in force: the
        // effects volume 0.5 times ScopeShare.
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Play.ZoomCam!.Enabled);
        Assert.Equal(0.5f * RainSound.ScopeShare, rain.Volume, 1e-5f);
        w.Do(() => w.Play.ZoomSlider!.Value = 1);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(0.5f, rain.Volume);

        // paused, the street is heard as before; left, both go quiet
        w.Do(w.Play.PauseMenu);
        w.Host.Step();
        Assert.Equal((true, true), (city.IsPlaying, rain.IsPlaying));
        w.Do(w.Play.LeaveFromPause);
        w.Host.Step();
        Assert.Equal(SceneNames.MissionScreen, w.Scene);
        Assert.Equal((false, false), (city.IsPlaying, rain.IsPlaying));
    }
}
