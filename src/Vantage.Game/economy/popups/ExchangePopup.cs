using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>Turns diamonds into coins at 20 coins a diamond. The field takes digits only, so the amount is never negative.</summary>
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
        if (FieldValue() >= DiamondMngr.Diamond) DiamondIF.Text = DiamondMngr.Diamond.ToString(CultureInfo.InvariantCulture);
        if (CoinText != null) CoinText.Text = (FieldValue() * CoinsPerDiamond).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pays the coins shown for the diamonds in the field, then closes.</summary>
    public void Exchange()
    {
        if (DiamondMngr == null || CoinMngr == null) return;
        DiamondMngr.Diamond -= FieldValue();
        CoinMngr.Coin += ReadNumber(CoinText?.Text);
        DisposePopup();
    }

    /// <summary>Asks for a rewarded video that pays 20 coins when watched to the end.</summary>
    public void WatchCoinVideo() => ClaimReward.RequestVideo(ClaimReward.CoinReward);

    public void DisposePopup() => SceneObject.Destroy(Owner);

    int FieldValue() => ReadNumber(DiamondIF?.Text);

    /// <summary>A whole number of zero or more; empty (or anything else) reads as 0.</summary>
    static int ReadNumber(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
