using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// Pays the reward of a rewarded video. Which reward is owed is kept in the store ("ADValue"), so a video
/// asked for before a restart is still paid; it runs whenever the ad service reports a video watched to
/// the end.
/// </summary>
public sealed class ClaimReward : Behaviour
{
    public const string PendingKey = "ADValue";
    public const int EnergyReward = 1;
    public const int CoinReward = 2;
    public const int CoinAmount = 20;

    public EnergyManager? EnergyMngr;
    public CoinManager? CoinMngr;

    AdService? service;

    protected override void OnStart()
    {
        EnergyMngr = RootTag.Get<EnergyManager>();
        CoinMngr = RootTag.Get<CoinManager>();
        service = AdService.Current;
        service.Finished.Subscribe(VideoFinished);
    }

    protected override void OnDestroyed() => service?.Finished.Unsubscribe(VideoFinished);

    void VideoFinished(AdOutcome outcome)
    {
        if (outcome == AdOutcome.WatchedToEnd) Claim();
    }

    public void Claim()
    {
        int pending = Store.GetInt(PendingKey, 0);
        // The claim and what it pays in one write, so a crash can neither pay twice nor lose the reward.
        using var batch = Store.Batch();
        if (pending == EnergyReward)
        {
            Store.SetInt(PendingKey, 0);
            if (EnergyMngr != null) EnergyMngr.Energy += 1;
        }
        else if (pending == CoinReward)
        {
            Store.SetInt(PendingKey, 0);
            CoinMngr?.Credit(CoinAmount);
        }
    }

    /// <summary>Asks for a rewarded video that pays <paramref name="reward"/> (1 energy, 2 coins) when watched.</summary>
    public static void RequestVideo(int reward)
    {
        Store.SetInt(PendingKey, reward);
        AdService.Current.ShowRewardedVideo(null);
    }
}
