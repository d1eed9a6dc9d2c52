using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// A stored amount on the persistent root. Every assignment is stored before it is announced, and is taken as
/// given: affordability is the caller's test.
/// </summary>
public abstract class Wallet(string storeKey, int defaultAmount) : Behaviour
{
    int amount;

    /// <summary>Raised with the new amount after it was stored.</summary>
    protected ChangeEvent<int> Changed { get; } = new();

    protected int Amount
    {
        get => amount;
        set
        {
            amount = value;
            Store.SetInt(storeKey, value);
            if (Changed.HasHandlers) Changed.Raise(amount);
        }
    }

    protected override void OnCreate() => amount = Store.GetInt(storeKey, defaultAmount);
}
