/*
 * Checks the ad service on its own, without a scene: the tests move its countdown with Tick and
 * read what is showing and which outcomes the callbacks receive. An ad stays in Showing after its
 * countdown until Close is called.
 */
using Vantage.Engine.Testing;
using Vantage.Game;

namespace Vantage.Game.Tests.Shell;

public class AdServiceTests
{
    [Fact]
    public void Rewarded_video_reports_watched_once_when_its_countdown_ends()
    {
        var ads = new AdService();
        var outcomes = new List<AdOutcome>();
        ads.ShowRewardedVideo(outcomes.Add);
        Assert.Equal(AdKind.RewardedVideo, ads.Showing);
        ads.Tick(4.9f);
        Assert.Empty(outcomes);
        // The ticks add up to 5.1 and then 6.1 seconds. The tick past the end reports the outcome;
        // the later tick and the Close below must not report it again.
        ads.Tick(0.2f);
        ads.Tick(1f);
        Assert.Equal([AdOutcome.WatchedToEnd], outcomes);
        ads.Close();
        Assert.Null(ads.Showing);
        Assert.Equal([AdOutcome.WatchedToEnd], outcomes);
    }

    [Fact]
    public void Rewarded_video_closed_early_is_skipped_and_a_second_request_waits_for_the_first()
    {
        var ads = new AdService();
        var outcomes = new List<AdOutcome>();
        ads.ShowRewardedVideo(outcomes.Add);
        ads.ShowRewardedVideo(_ => outcomes.Add(AdOutcome.Closed)); // ignored while one is up
        ads.Tick(2f);
        // Two seconds is short of the end, so closing reports a skip, and only to the first
        // caller.
        ads.Close();
        Assert.Equal([AdOutcome.Skipped], outcomes);
    }

    [Fact]
    public void Interstitial_shows_only_when_loaded_closes_after_its_countdown_and_nothing_shows_when_ads_are_off()
    {
        var ads = new AdService();
        ads.ShowInterstitial();
        Assert.Null(ads.Showing);
        ads.LoadInterstitial();
        ads.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, ads.Showing);
        ads.Close();
        // Close is refused without effect until the delay has been ticked away, so a caller has to
        // try again.
        Assert.NotNull(ads.Showing); // not yet closable
        ads.Tick(AdService.InterstitialCloseDelay);
        ads.Close();
        Assert.Null(ads.Showing);

        var off = new AdService { Enabled = false };
        off.LoadInterstitial();
        off.ShowInterstitial();
        bool called = false;
        off.ShowRewardedVideo(_ => called = true);
        Assert.Null(off.Showing);
        // With ads off the callback is dropped rather than given an outcome, so callers cannot
        // rely on being answered.
        Assert.False(called);
    }
}
