using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Turns diamonds into coins at 20 coins a diamond. The field takes digits only, so the amount is never negative;
/// it holds no more than the diamonds held, nor more than the coin wallet has room for, so what is offered is
/// always paid in full.
/// </summary>
public sealed class ExchangePopup : Behaviour
{
    public const int CoinsPerDiamond = 20;
    /// <summary>Nine digits always fit an int, so no typed amount can overflow the reading.</summary>
    public const int MaxDigits = 9;

    public Label? CoinText;
    public InputField? DiamondIF;
    public DiamondManager? DiamondMngr;
    public CoinManager? CoinMngr;

    protected override void OnCreate()
    {
        if (DiamondIF == null) return;
        DiamondIF.CharacterFilter = InputField.DigitsOnly;
        DiamondIF.MaxLength = MaxDigits;
    }

    protected override void OnStart()
    {
        DiamondMngr = RootTag.Get<DiamondManager>();
        CoinMngr = RootTag.Get<CoinManager>();
        DiamondIF?.ValueChanged.Subscribe(FieldChanged);
        if (CoinText != null) CoinText.Text = (FieldValue() * CoinsPerDiamond).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed() => DiamondIF?.ValueChanged.Unsubscribe(FieldChanged);

    void FieldChanged(string _) => DiamondChanged();

    /// <summary>Runs whenever the field's text changes: no more than the diamonds held, and the coins it buys.</summary>
    public void DiamondChanged()
    {
        if (DiamondIF == null || DiamondMngr == null) return;
        int most = MostExchangeable();
        if (FieldValue() >= most) DiamondIF.Text = most.ToString(CultureInfo.InvariantCulture);
        if (CoinText != null) CoinText.Text = ((long)FieldValue() * CoinsPerDiamond).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the coins shown for the diamonds in the field, then closes.</summary>
    public void Exchange()
    {
        if (DiamondMngr == null || CoinMngr == null) return;
        int taken = Math.Min(FieldValue(), MostExchangeable());
        // The coins shown, yet never more than the diamonds taken buy.
        int paid = (int)Math.Min(ReadNumber(CoinText?.Text), (long)taken * CoinsPerDiamond);
        using (Store.Batch())
        {
            DiamondMngr.Diamond -= taken;
            CoinMngr.Credit(paid);
        }
        DisposePopup();
        if (taken == 0) Notice.Show("ExchangeNothing");
        else Notice.Show("ExchangeDone", taken, paid);
    }

    /// <summary>The diamonds held (none when in debt), and no more than the coin wallet has room to pay for.</summary>
    int MostExchangeable()
    {
        int held = Math.Max(0, DiamondMngr?.Diamond ?? 0);
        int fit = CoinMngr == null ? held : CoinMngr.Room / CoinsPerDiamond;
        return Math.Min(held, fit);
    }

    /// <summary>Asks for a rewarded video that pays 20 coins when watched to the end.</summary>
    public void WatchCoinVideo() => ClaimReward.RequestVideo(ClaimReward.CoinReward);

    public void DisposePopup() => SceneObject.Destroy(Owner);

    int FieldValue() => ReadNumber(DiamondIF?.Text);

    /// <summary>A whole number of zero or more; empty (or anything else) reads as 0.</summary>
    static int ReadNumber(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
