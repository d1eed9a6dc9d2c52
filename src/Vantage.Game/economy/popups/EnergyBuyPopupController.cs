using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The energy refill popup: a full refill for diamonds, or one unit for a watched video. It follows the energy
/// while open: at the cap it says so, stops showing a countdown and offers neither refill.
/// </summary>
public sealed class EnergyBuyPopupController : Behaviour
{
    public const int RefillPrice = 15;

    public EnergyManager? EnergyMngr;
    public DiamondManager? DiamondMngr;

    /// <summary>Set in the template: the caption beside the countdown, the countdown, the two offers.</summary>
    public LanguageItem? NextCaption;
    public SceneObject? Countdown;
    public Button? BuyButton;
    public Button? VideoButton;

    protected override void OnStart()
    {
        EnergyMngr = RootTag.Get<EnergyManager>();
        DiamondMngr = RootTag.Get<DiamondManager>();
        EnergyMngr?.EnergyChanged.Subscribe(ShowEnergy);
        ShowEnergy(EnergyMngr?.Energy ?? 0);
    }

    protected override void OnDestroyed() => EnergyMngr?.EnergyChanged.Unsubscribe(ShowEnergy);

    public bool IsFull => EnergyMngr != null && EnergyMngr.Energy >= EnergyMngr.MaxEnergy;

    void ShowEnergy(int _)
    {
        bool full = IsFull;
        NextCaption?.Show(full ? "EnergyFull" : "EnergyNext");
        Countdown?.SetActive(!full);
        if (BuyButton != null) BuyButton.Interactable = !full;
        if (VideoButton != null) VideoButton.Interactable = !full && AdService.Current.Enabled;
    }

    /// <summary>The reward is paid when the service reports the video watched to the end; the popup stays open.</summary>
    public void WatchVideoClicked() => ClaimReward.RequestVideo(ClaimReward.EnergyReward);

    public void BuyEnergyClicked()
    {
        if (EnergyMngr == null || DiamondMngr == null) return;
        if (DiamondMngr.Diamond < RefillPrice)
        {
            DisposePopup();
            Notice.Show("NotEnoughDiamonds");
            return;
        }
        if (EnergyMngr.Energy >= EnergyMngr.MaxEnergy) return;
        using (Store.Batch())
        {
            DiamondMngr.Diamond -= RefillPrice;
            EnergyMngr.Energy = EnergyMngr.MaxEnergy;
        }
        DisposePopup();
    }

    public void DisposePopup() => SceneObject.Destroy(Owner);
}
