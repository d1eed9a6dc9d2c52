/*
 * Exposes the inherited stored amount and its change event as coins.
 */
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The coin wallet.</summary>
public class CoinManager() : Wallet(StoreKey, DefaultCoin)
{
    public const string StoreKey = "UserCoin";
    public const int DefaultCoin = 1000;

    public ChangeEvent<int> CoinChanged => Changed;

    public int Coin
    {
        get => Amount;
        // Stores, then raises CoinChanged; a negative value passes unchecked.
        set => Amount = value;
    }
}
