using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The menu screens' top bar: diamonds, coins and energy, kept current by the wallets' and energy's events.</summary>
public sealed class TopBarController : Behaviour
{
    public Label? DiamondText;
    public Label? CoinText;
    public Slider? Energy;
    public Template? EnergyPopup;
    public CoinManager? CoinMngr;
    public EnergyManager? EnergyMngr;
    public DiamondManager? DiamondMngr;

    /// <summary>Shows "4/5" beside the slider.</summary>
    public Label? EnergyCount;
    /// <summary>Shown instead of the refill timer while the energy is full.</summary>
    public SceneObject? EnergyFullMark;
    /// <summary>The refill timer's row, shown while the energy is below the cap.</summary>
    public SceneObject? EnergyTimerRow;
    public Template? ExchangePopup;

    protected override void OnStart()
    {
        CoinMngr = RootTag.Get<CoinManager>();
        EnergyMngr = RootTag.Get<EnergyManager>();
        DiamondMngr = RootTag.Get<DiamondManager>();
        if (DiamondMngr != null) DiamondChanged(DiamondMngr.Diamond);
        if (CoinMngr != null) CoinChanged(CoinMngr.Coin);
        if (EnergyMngr != null)
        {
            if (Energy != null)
            {
                Energy.WholeNumbers = true;
                Energy.MinValue = 0;
                Energy.MaxValue = EnergyMngr.MaxEnergy;
            }
            EnergyChanged(EnergyMngr.Energy);
        }
        CoinMngr?.CoinChanged.Subscribe(CoinChanged);
        DiamondMngr?.DiamondChanged.Subscribe(DiamondChanged);
        EnergyMngr?.EnergyChanged.Subscribe(EnergyChanged);
    }

    protected override void OnDestroyed()
    {
        CoinMngr?.CoinChanged.Unsubscribe(CoinChanged);
        DiamondMngr?.DiamondChanged.Unsubscribe(DiamondChanged);
        EnergyMngr?.EnergyChanged.Unsubscribe(EnergyChanged);
    }

    /// <summary>Bound to the bar's energy control: opens the refill popup unless the energy is full.</summary>
    public void OpenEnergyBuyPopup()
    {
        if (EnergyMngr == null || EnergyPopup == null) return;
        if (EnergyMngr.Energy < EnergyMngr.MaxEnergy) SceneObject.Instantiate(EnergyPopup);
    }

    /// <summary>Bound to the bar's coin control.</summary>
    public void OpenExchangePopup()
    {
        if (ExchangePopup != null) SceneObject.Instantiate(ExchangePopup);
    }

    void CoinChanged(int coin)
    {
        if (CoinText != null) CoinText.Text = coin.ToString(CultureInfo.InvariantCulture);
    }

    void DiamondChanged(int diamond)
    {
        if (DiamondText != null) DiamondText.Text = diamond.ToString(CultureInfo.InvariantCulture);
    }

    void EnergyChanged(int energy)
    {
        // The slider stays a plain display: shown values never go through its change event.
        Energy?.SetValueWithoutNotify(energy);
        int max = EnergyMngr?.MaxEnergy ?? energy;
        if (EnergyCount != null) EnergyCount.Text = $"{energy.ToString(CultureInfo.InvariantCulture)}/{max.ToString(CultureInfo.InvariantCulture)}";
        bool full = energy >= max;
        EnergyFullMark?.SetActive(full);
        EnergyTimerRow?.SetActive(!full);
    }
}
