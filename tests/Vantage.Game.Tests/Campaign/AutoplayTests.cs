using System.Text.Json;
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
