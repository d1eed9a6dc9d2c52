/*
 * Checks that MissionReferee keeps the first outcome it is given, refuses later ones, and pays
 * only for a success and only once.
 */
namespace Vantage.Game.Tests.MissionPlay;

public class RefereeTests
{
    [Fact]
    public void The_first_outcome_decides_and_a_success_pays_once_saturated()
    {
        var failed = new MissionReferee();
        Assert.True(failed.Fail(Enums.GameOverType.CitizenDead));
        Assert.False(failed.Fail(Enums.GameOverType.Escaped));
        Assert.False(failed.Succeed());
        Assert.Equal((MissionOutcome.Failed, Enums.GameOverType.CitizenDead), (failed.Outcome, failed.FailReason));
        Assert.Equal(0, failed.TakePayout(200, 25));

        var won = new MissionReferee();
        Assert.True(won.Succeed());
        Assert.False(won.Fail(Enums.GameOverType.Escaped));
        // int.MaxValue + 25 would overflow, so the sum is held at int.MaxValue. The same call uses
        // up the payout, which is why the next one returns 0.
        Assert.Equal(int.MaxValue, won.TakePayout(int.MaxValue, 25));
        Assert.Equal(0, won.TakePayout(200, 25));
        Assert.True(won.PaidOut);
        Assert.Null(won.FailReason);
    }
}
