using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The energy refill popup: a full refill for diamonds, or one unit for a watched video.</summary>
public sealed class EnergyBuyPopupController : Behaviour
{
    public const int RefillPrice = 15;

    public EnergyManager? EnergyMngr;
    public DiamondManager? DiamondMngr;

    protected override void OnStart()
    {
        EnergyMngr = RootTag.Get<EnergyManager>();
        DiamondMngr = RootTag.Get<DiamondManager>();
    }

    /// <summary>The reward is paid when the service reports the video watched to the end; the popup stays open.</summary>
    public void WatchVideoClicked() => ClaimReward.RequestVideo(ClaimReward.EnergyReward);

    public void BuyEnergyClicked()
    {
        if (EnergyMngr == null || DiamondMngr == null) return;
        if (DiamondMngr.Diamond < RefillPrice)
        {
            DisposePopup();
            return;
        }
        if (EnergyMngr.Energy >= EnergyMngr.MaxEnergy) return;
        DiamondMngr.Diamond -= RefillPrice;
        EnergyMngr.Energy = EnergyMngr.MaxEnergy;
        DisposePopup();
    }

    public void DisposePopup() => SceneObject.Destroy(Owner);
}
