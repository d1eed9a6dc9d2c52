using System.Text.Json;
using Vantage.Content.Replay;
using Vantage.Engine.Testing;
using Vantage.Engine;
using Xunit.Abstractions;

namespace Vantage.Game.Tests.Campaign;

/// <summary>Every mission that has a template can be won by a player who only aims, zooms and fires.</summary>
public class AutoplayTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, int> Missions() => CampaignData.Playable();

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_mission_is_won_by_aimed_shots_without_harming_a_passer_by(int city, int group, int mission)
    {
        using var p = new AutoPlayer(city, group, mission);
        int coins = p.Shell.Coins.Coin;
        var outcome = p.PlayThrough();
        output.WriteLine($"{p.Mission.Name}: {p.Weapon.Name}, {p.Shots} shots, last kill after {p.KillTime:0.0} s");

        Assert.True(outcome == MissionOutcome.Succeeded, Explain(p));
        Assert.True(p.Shell.Has("SucceedPanel"));
        Assert.DoesNotContain(p.Crowd, c => c.IsDead);
        var paid = p.Play.SucceedPanel!.GetComponent<SuccessHud>()!;
        Assert.Equal(p.Mission.FirstReward.Coin, paid.reward);
        Assert.Equal(coins + paid.GetTotalReward(), p.Shell.Coins.Coin);
        Assert.True(p.Mission.Completed);
        using var saved = JsonDocument.Parse(p.Shell.Store.GetString(LevelsManager.SaveKey, ""));
        Assert.Equal("true", saved.RootElement.GetProperty("Cities")[city].GetProperty("MissionGroups")[group]
            .GetProperty("Missions")[mission].GetString());

        // the run was recorded from its first frame: played back without the player, it goes the same way
        var (recording, digests) = p.Recorded();
        Keep(recording, $"{city}-{group}-{mission}");
        var replayed = MissionRun.ReplayHeadless(RunRecording.Parse(recording.ToText()), TestHost.DefaultResources);
        Assert.True(MissionRun.FirstDifference(digests, replayed) is null, MissionRun.FirstDifference(digests, replayed));
        Assert.Contains("outcome Succeeded", replayed[^1].Summary);
    }

    /// <summary>With VANTAGE_RECORDINGS set, the recordings are kept there (to watch with scripts/play --replay).</summary>
    static void Keep(RunRecording recording, string name)
    {
        if (Environment.GetEnvironmentVariable("VANTAGE_RECORDINGS") is { Length: > 0 } dir)
            recording.Save(Path.Combine(dir, $"autoplay-{name}.run"));
    }

    [Fact]
    public void A_replay_with_one_input_changed_parts_from_the_recording_at_the_second_it_was_changed()
    {
        using var p = new AutoPlayer(0, 0, 0);
        Assert.Equal(MissionOutcome.Succeeded, p.PlayThrough());
        var (recording, digests) = p.Recorded();
        // the briefing's play button is the first press; the drag that turns the view the next: from one of its
        // moves on it goes forty pixels further
        var frames = recording.Frames.ToList();
        int play = frames.FindIndex(f => f.Buttons == 1), up = frames.FindIndex(play, f => f.Buttons == 0);
        int changed = frames.FindIndex(up, f => f.Buttons == 1) + 2;
        Assert.True(changed > up + 2, "the player dragged the view");
        // the rest of that drag goes forty pixels further too: a lone move would be taken back by the next one
        for (int f = changed; f < frames.Count && frames[f].Buttons == 1; f++)
            frames[f] = frames[f] with { Pointer = frames[f].Pointer + new System.Numerics.Vector2(40, 0) };
        var altered = new RunRecording { Seed = recording.Seed, Mission = recording.Mission, Ads = recording.Ads, Store = recording.Store, Frames = frames };

        var replayed = MissionRun.ReplayHeadless(altered, TestHost.DefaultResources);
        var expected = digests.First(d => d.Frame > changed);
        var difference = MissionRun.FirstDifference(digests, replayed);
        Assert.NotNull(difference);
        Assert.StartsWith($"the runs part at second {expected.Second} of game time", difference);
    }

    /// <summary>What the player was left with: the reason shown, and where each target's route stood.</summary>
    static string Explain(AutoPlayer p)
    {
        var lines = new List<string> { $"{p.Mission.Name}: {p.Play.Outcome} after {p.Shots} shots" };
        if (p.Shell.Has("FailReasonText")) lines.Add("reason: " + p.Shell.Text("FailReasonText"));
        foreach (var o in p.Game.Targets)
        {
            var t = o.GetComponent<TargetScript>()!;
            lines.Add($"{o.Name}: step {t.NextActionIndex}/{t.Route.Length} {t.actionData?.Type} canDie={t.actionData?.CanDie} " +
                $"shown={t.TargetObj?.ActiveInHierarchy} dead={t.CitizenScript?.IsDead} escaped={t.TargetEscaped} " +
                $"at={t.TargetObj?.Transform.Position}");
        }
        return string.Join("\n", lines);
    }
}
