using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The energy refill popup: a full refill for diamonds, or one unit for a watched video. It follows the energy
/// while open: at the cap it says so, stops showing a countdown and offers neither refill. A refill the diamonds
/// do not cover is shown dimmed with its price in the warning colour; pressing it keeps the popup (and the video
/// offer) open and says why in the offer itself.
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
    /// <summary>The refill's price, its colours, the dimming of its button and the offer's caption, which turns into the reason it cannot be bought.</summary>
    public Label? PriceText;
    public Engine.Rendering.Color4 PriceColor = Engine.Rendering.Color4.White, WarningColor = new(1f, 0.3f, 0.3f);
    public Engine.Rendering.Color4 CaptionColor = Engine.Rendering.Color4.White;
    public UiGroup? BuyDim;
    public LanguageItem? BuyCaption;
    public string CaptionWord = "EnergyRefillCost";
    public const string TooFewWord = "NotEnoughDiamonds";
    public const float DimAlpha = 0.5f;

    protected override void OnStart()
    {
        EnergyMngr = RootTag.Get<EnergyManager>();
        DiamondMngr = RootTag.Get<DiamondManager>();
        EnergyMngr?.EnergyChanged.Subscribe(ShowEnergy);
        DiamondMngr?.DiamondChanged.Subscribe(ShowDiamonds);
        ShowEnergy(EnergyMngr?.Energy ?? 0);
        ShowDiamonds(DiamondMngr?.Diamond ?? 0);
    }

    protected override void OnDestroyed()
    {
        EnergyMngr?.EnergyChanged.Unsubscribe(ShowEnergy);
        DiamondMngr?.DiamondChanged.Unsubscribe(ShowDiamonds);
    }

    public bool CanPay => DiamondMngr != null && DiamondMngr.Diamond >= RefillPrice;

    void ShowDiamonds(int _)
    {
        bool pays = CanPay;
        if (PriceText != null) PriceText.Color = pays ? PriceColor : WarningColor;
        if (BuyDim != null) BuyDim.Alpha = pays ? 1f : DimAlpha;
        // enough diamonds again (an exchange): the offer reads as an offer again
        if (!pays || BuyCaption == null) return;
        BuyCaption.Show(CaptionWord);
        if (BuyCaption.Owner.GetComponent<Label>() is { } caption) caption.Color = CaptionColor;
    }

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
        if (!CanPay)
        {
            BuyCaption?.Show(TooFewWord);
            if (BuyCaption?.Owner.GetComponent<Label>() is { } caption) caption.Color = WarningColor;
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
