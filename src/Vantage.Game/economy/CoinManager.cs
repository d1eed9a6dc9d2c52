using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The coin wallet on the persistent root. Every assignment is stored before it is announced.</summary>
public class CoinManager : Behaviour
{
    public const string StoreKey = "UserCoin";
    public const int DefaultCoin = 1000;

    /// <summary>Raised with the new amount after it was stored.</summary>
    public ChangeEvent<int> CoinChanged { get; } = new();

    int _coin;

    /// <summary>Stored and announced as given: affordability is the caller's test.</summary>
    public int Coin
    {
        get => _coin;
        set
        {
            _coin = value;
            Store.SetInt(StoreKey, value);
            OnCoinChanged();
        }
    }

    protected override void OnCreate() => _coin = Store.GetInt(StoreKey, DefaultCoin);

    void OnCoinChanged()
    {
        if (CoinChanged.HasHandlers) CoinChanged.Raise(_coin);
    }
}
