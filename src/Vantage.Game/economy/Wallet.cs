using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// A stored amount on the persistent root. Every assignment is stored before it is announced, and is taken as
/// given: affordability is the caller's test. Rewards and payments go through <see cref="Credit"/>, which stops at
/// the largest amount instead of wrapping round to a negative one.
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

    /// <summary>The most a wallet holds.</summary>
    public const int MaxAmount = int.MaxValue;

    /// <summary>How much more the wallet can take before it is full (0 when full, all of it when negative).</summary>
    public int Room => amount < 0 ? MaxAmount : MaxAmount - amount;

    /// <summary>
    /// Adds a reward or payment (zero or more), stopping at <see cref="MaxAmount"/>; what did not fit is lost,
    /// with a log line. Returns what was added.
    /// </summary>
    public int Credit(int credit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(credit);
        int added = Math.Min(credit, Room);
        if (added < credit)
            Log.Warning($"{GetType().Name}: {credit - added} of a credit of {credit} did not fit under the largest amount {MaxAmount} and was dropped.");
        Amount = amount + added;
        return added;
    }

    protected override void OnCreate()
    {
        amount = Store.GetInt(storeKey, defaultAmount);
        if (amount >= 0) return;
        StoredValues.Repaired(storeKey, amount.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
        Amount = 0;
    }
}
