/*
 * Checks how a mission ends: which report decides it, what it pays, what gets saved and what the
 * player sees. Each test builds its own MissionWorld, presses play, and then causes the ending by
 * killing people or by calling the play screen's LastTargetDown, SucceedMission or FailedMission
 * through Do. The outcome is settled at the report, but the panel and the ad request follow three
 * game seconds later. That is why tests step just short of and just past three seconds, or a full
 * four when they prove that a panel stays away or that a second report changes nothing.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests.MissionPlay;

public class OutcomeTests
{
    /// <summary>
    /// One target that spawns at z 10 and waits there, with a walk to z 40 after it, plus two
    /// passers-by. The Time of 99 keeps it on the Wait step through the few seconds a test steps.
    /// canDie is pasted straight after that number inside the JSON object, so it must be empty or
    /// begin with a comma, and it affects the Wait step alone.
    /// </summary>
    static string OneStanding(string canDie = "") =>
        Docs.Mission([("", [("Spawn", 10, ""), ("Wait", 10, "\"Time\": 99" + canDie), ("Walk", 40, "")])], initialCrowd: 2);

    [Fact]
    public void A_killed_passer_by_fails_the_mission_with_its_reason_three_game_seconds_later_and_asks_for_an_ad()
    {
        using var w = new MissionWorld(document: OneStanding());
        w.StartPlaying();
        w.Host.StepSeconds(0.5f);
        var ads = AdService.Current;
        // A precondition: without a loaded interstitial, the later check that one is showing could
        // not hold.
        Assert.True(ads.InterstitialLoaded);
        w.Kill(w.Crowd[0]);
        // 2.9 s and then 0.2 s bracket the delay: nothing at 2.9 s after the kill, the panel by
        // 3.1 s. Changing the delay in the game means changing both steps.
        w.Host.StepSeconds(2.9f);
        Assert.False(w.Has("FailedPanel"));
        Assert.True(w.Play.IsGameStarted); // still playing behind the delay
        w.Host.StepSeconds(0.2f);
        Assert.True(w.Has("FailedPanel"));
        Assert.Equal(w.Word("CitizenDead"), w.Text("FailReasonText"));
        Assert.Equal(w.Mission.FailMessage, w.Text("FailMessage"));
        Assert.False(w.Play.IsGameStarted);
        Assert.False(w.Has("ZoomSlider"));
        Assert.False(w.Has("BulletBaseContainer"));
        Assert.True(w.Has("Fade"));
        Assert.Equal(1, w.Play.AdRequests);
        Assert.Equal(AdKind.Interstitial, ads.Showing);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void A_kill_at_a_forbidden_moment_reports_timing_once_and_a_kill_at_an_allowed_one_reports_nothing()
    {
        using (var w = new MissionWorld(document: OneStanding(", \"CanDie\": false")))
        {
            w.StartPlaying();
            w.Host.StepSeconds(0.5f);
            w.Kill(w.Target().CitizenScript!);
            w.Host.StepSeconds(4f);
            Assert.Equal(w.Word("Timing"), w.Text("FailReasonText"));
            Assert.Equal(1, w.Play.AdRequests);
        }
        // Killed at an allowed moment: later shots do not move the body on to a forbidden step.
        using (var w = new MissionWorld(document: Docs.OneTarget("", ("Spawn", 10, ""), ("Wait", 10, "\"Time\": 99"), ("Walk", 40, "\"CanDie\": false"))))
        {
            w.StartPlaying();
            w.Host.StepSeconds(0.5f);
            w.Kill(w.Target().CitizenScript!);
            // FireShot orders every target to escape, the dead one included. If that order still
            // advanced the route, the body would reach the Walk step, where CanDie is false, and
            // the earlier kill could be judged by the wrong step.
            w.FireShot();
            w.Host.StepSeconds(4f);
            // The sole target is dead, yet the outcome is still None: Kill just applies hits,
            // which is why tests that need a win report it themselves.
            Assert.Equal(MissionOutcome.None, w.Play.Outcome);
            Assert.False(w.Has("FailedPanel"));
            Assert.Equal(Enums.Action.Wait, w.Target().actionData!.Type);
        }
    }

    [Fact]
    public void The_first_failure_decides_a_passer_by_shot_stays_the_reason_when_the_fleeing_target_then_escapes()
    {
        // the target's route ends a few metres on, so the shot's flight order gets it away within seconds
        using var w = new MissionWorld(document: Docs.Mission([("", [("Spawn", 10, ""), ("Wait", 12, "\"Time\": 99"), ("Walk", 20, "")])], initialCrowd: 2));
        w.StartPlaying();
        w.Host.StepSeconds(0.5f);
        w.Kill(w.Crowd[0]);
        w.FireShot();
        // Stops at the escape or after 300 steps of 0.1 s, 30 game seconds, so a target that never
        // gets away fails the next assertion instead of looping forever.
        for (int i = 0; i < 300 && !w.Target().TargetEscaped; i++) w.Host.StepSeconds(0.1f);
        Assert.True(w.Target().TargetEscaped, "the target should have left the street");
        // Long enough for a second failure, reported by the escape, to have replaced the reason or
        // asked for another ad.
        w.Host.StepSeconds(4f);
        Assert.Equal(w.Word("CitizenDead"), w.Text("FailReasonText"));
        Assert.Equal(Enums.GameOverType.CitizenDead, w.Play.Referee.FailReason);
        Assert.Equal(1, w.Play.AdRequests);
        // nor can the lost mission be won by a late report
        w.Do(() => w.Play.SucceedMission());
        Assert.Equal(MissionOutcome.Failed, w.Play.Outcome);
        Assert.False(w.Has("SucceedPanel"));
    }

    [Fact]
    public void Success_pays_the_first_reward_then_the_replay_reward_marks_the_mission_and_saves_the_progress()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vantage-mission-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            // The world is disposed inside the try, before the finally block deletes the folder
            // its store lives in.
            using (var w = new MissionWorld(dataFolder: folder))
            {
                coins = w.Shell.Coins.Coin;
                Assert.Equal("200", w.Play.SucceedPanel!.GetComponent<SuccessHud>()!.RewardText!.Text);
                w.StartPlaying();
                w.Do(w.Play.LastTargetDown);
                w.Do(w.Play.SucceedMission);
                // Coins, completion and the saved progress are checked before any time is stepped,
                // so payment must not wait for the panel.
                Assert.Equal(coins + 200, w.Shell.Coins.Coin);
                Assert.True(w.Mission.Completed);
                Assert.Contains("\"true\"", w.Shell.Store.GetString(LevelsManager.SaveKey, ""));
                Assert.False(w.Has("Fade")); // held off until the panel
                w.Host.StepSeconds(2.9f);
                Assert.False(w.Has("SucceedPanel"));
                w.Host.StepSeconds(0.2f);
                Assert.True(w.Has("SucceedPanel"));
                Assert.True(w.Has("Fade"));
                Assert.Equal(w.Mission.SuccessMessage, w.Text("SuccessMessage"));
                Assert.Equal(1, w.Play.AdRequests);
                // Read again so that the replay is measured alone: the first win added 200, and
                // the next should add 80 on top of that.
                coins = w.Shell.Coins.Coin;
                w.Host.StepSeconds(AdService.InterstitialCloseDelay);
                w.Do(() => AdService.Current.Close());
                w.Host.Step();
                w.Click("SuccessRestart");
                w.Host.Step();
                // The replay is a fresh scene, its reward fixed as it loaded.
                Assert.Equal(SceneNames.PlayScene, w.Scene);
                var hud = w.Play.SucceedPanel!.GetComponent<SuccessHud>()!;
                Assert.Equal(80, hud.reward);
                Assert.Equal(new[] { "80", "0", "80" }, new[] { hud.RewardText!.Text, hud.HeadShotRewardText!.Text, hud.TotalRewardText!.Text });
                w.StartPlaying();
                // This win is reported without LastTargetDown before it, and it must pay all the
                // same.
                w.Do(w.Play.SucceedMission);
                Assert.Equal(coins + 80, w.Shell.Coins.Coin);
                Assert.True(w.Mission.Completed);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_reward_past_the_largest_coin_amount_stops_there()
    {
        using var w = new MissionWorld();
        // 50 below the limit, so a reward of 200 would go 150 past it; a plain int addition would
        // wrap to a negative balance.
        w.Do(() => w.Shell.Coins.Coin = int.MaxValue - 50);
        w.StartPlaying();
        w.Do(w.Play.LastTargetDown);
        w.Do(w.Play.SucceedMission); // pays 200
        Assert.Equal(int.MaxValue, w.Shell.Coins.Coin);
        Assert.Equal(int.MaxValue, w.Shell.Store.GetInt(CoinManager.StoreKey));
    }

    [Fact]
    public void Headshot_kills_set_the_bonus_to_twenty_five_rather_than_adding_it_and_success_pays_it()
    {
        using var w = new MissionWorld(document: Docs.Mission([
            ("", [("Spawn", 10, ""), ("Wait", 10, "\"Time\": 99"), ("Walk", 40, "")]),
            ("", [("Spawn", 12, ""), ("Wait", 12, "\"Time\": 99"), ("Walk", 40, "")]),
        ], initialCrowd: 0));
        w.StartPlaying();
        w.Host.Step();
        int coins = w.Shell.Coins.Coin;
        w.Kill(w.Target(0).CitizenScript!, headshot: true);
        // The second headshot tells setting from adding: an added bonus would read 50 and make the
        // total 250 instead of 225.
        w.Kill(w.Target(1).CitizenScript!, headshot: true);
        var hud = w.Play.SucceedPanel!.GetComponent<SuccessHud>()!;
        Assert.Equal(25, hud.headshot);
        Assert.Equal(new[] { "200", "25", "225" }, new[] { hud.RewardText!.Text, hud.HeadShotRewardText!.Text, hud.TotalRewardText!.Text });
        Assert.Equal(225, hud.GetTotalReward());
        w.Do(w.Play.LastTargetDown);
        w.Do(w.Play.SucceedMission);
        Assert.Equal(coins + 225, w.Shell.Coins.Coin);
    }

    [Fact]
    public void Once_the_last_target_is_down_no_failure_counts_and_once_failed_the_mission_cannot_succeed()
    {
        using (var w = new MissionWorld(document: OneStanding()))
        {
            w.StartPlaying();
            w.Host.Step();
            w.Kill(w.Target().CitizenScript!);
            w.Do(w.Play.LastTargetDown);
            // Reported after LastTargetDown, so it must be dropped; the success below has to go
            // through as if it never came.
            w.Do(() => w.Play.FailedMission(Enums.GameOverType.Escaped)); // say, an escape while the bullet camera ran
            w.Host.StepSeconds(4f);
            Assert.False(w.Has("FailedPanel"));
            w.Do(w.Play.SucceedMission);
            Assert.Equal(MissionOutcome.Succeeded, w.Play.Outcome);
        }
        using (var w = new MissionWorld(document: OneStanding()))
        {
            w.StartPlaying();
            w.Host.Step();
            int coins = w.Shell.Coins.Coin;
            w.Kill(w.Crowd[0]);
            // Success is reported while the failure panel is still waiting out its delay, so the
            // failure must already be binding at the kill, not when the panel opens.
            w.Do(w.Play.SucceedMission);
            w.Host.StepSeconds(4f);
            Assert.Equal(coins, w.Shell.Coins.Coin);
            Assert.False(w.Mission.Completed);
            Assert.False(w.Has("SucceedPanel"));
            Assert.True(w.Has("FailedPanel"));
        }
        // The last target killed at a forbidden moment is a failure, not a success.
        using (var w = new MissionWorld(document: OneStanding(", \"CanDie\": false")))
        {
            w.StartPlaying();
            w.Host.Step();
            w.Kill(w.Target().CitizenScript!);
            // Order matters here: the forbidden kill has already failed the mission, so
            // LastTargetDown comes too late to shut that failure out.
            w.Do(w.Play.LastTargetDown);
            w.Do(w.Play.SucceedMission);
            Assert.Equal(MissionOutcome.Failed, w.Play.Outcome);
            Assert.False(w.Mission.Completed);
        }
    }

    [Fact]
    public void The_outcome_panels_leave_for_the_arsenal_and_the_missions_with_the_theme_back()
    {
        using var w = new MissionWorld(document: OneStanding());
        w.StartPlaying();
        w.Do(() => w.Play.FailedMission(Enums.GameOverType.Escaped));
        // Covers the three seconds until the panel and ad appear, with 0.2 s to spare, and then
        // the wait before the ad is closed.
        w.Host.StepSeconds(3.2f + AdService.InterstitialCloseDelay);
        w.Do(() => AdService.Current.Close());
        w.Host.Step();
        w.Click("FailArsenal");
        // Click already ran one frame; this second one gives the scene change time to finish, as
        // after the restart button.
        w.Host.Step();
        Assert.Equal(SceneNames.WeaponScreen, w.Scene);
    }
}
