/*
 * Exposes the inherited stored amount and its change event as diamonds.
 */
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The diamond wallet.</summary>
public class DiamondManager() : Wallet(StoreKey, DefaultDiamond)
{
    public const string StoreKey = "UserDiamond";
    /// <summary>
    /// Applies while nothing is stored; exactly one energy refill's price.
    /// </summary>
    public const int DefaultDiamond = 15;

    public ChangeEvent<int> DiamondChanged => Changed;

    public int Diamond
    {
        get => Amount;
        set => Amount = value;
    }
}
