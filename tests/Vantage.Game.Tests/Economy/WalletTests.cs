/*
 * Runs the coin and diamond wallets through the same checks of reading, storing, announcing and
 * crediting an amount. Wallets() describes both as a Wallet record whose Attach adds the manager
 * to a fresh RootHost and returns delegates to read, set and subscribe, so the test bodies need
 * not name a manager. Credits() pairs the wallets with amounts at the edges of int. Attach has to
 * run before Wallet.Of, which looks the component up on the root.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests;

public class WalletTests
{
    // The two wallets differ only in names, key and default; each case drives one through the same steps.
    public sealed record Wallet(string Key, int Default, Func<RootHost, (Func<int> Get, Action<int> Set, ChangeEvent<int> Changed)> Attach)
    {
        public override string ToString() => Key;
        /// <summary>The one wallet each test puts on the root.</summary>
        public static Game.Wallet Of(RootHost h) => h.Root.Components.OfType<Game.Wallet>().Single();
    }

    /// <summary>
    /// The getter and setter are lambdas over the manager that Attach has just added, so get()
    /// reads the live amount at every call, not one captured when the wallet was attached.
    /// </summary>
    public static TheoryData<Wallet> Wallets() =>
    [
        new Wallet(CoinManager.StoreKey, 1000, h => { var w = h.Add<CoinManager>(); return (() => w.Coin, v => w.Coin = v, w.CoinChanged); }),
        new Wallet(DiamondManager.StoreKey, 15, h => { var w = h.Add<DiamondManager>(); return (() => w.Diamond, v => w.Diamond = v, w.DiamondChanged); }),
    ];

    [Theory]
    [MemberData(nameof(Wallets))]
    public void FreshInstallationReadsTheDefaultAndWritesNothing(Wallet wallet)
    {
        using var h = new RootHost();
        var (get, _, _) = wallet.Attach(h);
        Assert.Equal(wallet.Default, get());
        Assert.False(h.Store.HasKey(wallet.Key));
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void ReadsTheStoredAmount(Wallet wallet)
    {
        using var h = new RootHost();
        h.Store.SetInt(wallet.Key, 250);
        var (get, _, _) = wallet.Attach(h);
        Assert.Equal(250, get());
    }

    [Theory]
    [MemberData(nameof(Wallets))]
    public void EveryAssignmentIsStoredBeforeItIsAnnounced(Wallet wallet)
    {
        using var h = new RootHost();
        var (get, set, changed) = wallet.Attach(h);
        var seen = new List<(int Value, int Stored)>();
        // The store is read inside the handler, so each pair shows what was already saved when the
        // announcement came; int.MinValue would turn up if the key were still missing.
        changed.Subscribe(v => seen.Add((v, h.Store.GetInt(wallet.Key, int.MinValue))));

        set(get());         // the same amount still stores and announces
        set(-40);           // no test of any kind
        set(get() + 100);

        Assert.Equal([(wallet.Default, wallet.Default), (-40, -40), (60, 60)], seen);
        Assert.Equal(60, get());
    }

    // amount before, credit → amount after, what was added
    public static TheoryData<Wallet, int, int, int, int> Credits()
    {
        var data = new TheoryData<Wallet, int, int, int, int>();
        foreach (Wallet w in Wallets())
        {
            data.Add(w, 100, 20, 120, 20);
            data.Add(w, int.MaxValue - 5, 20, int.MaxValue, 5);     // saturates instead of wrapping
            data.Add(w, int.MaxValue, 1, int.MaxValue, 0);
            data.Add(w, 0, int.MaxValue, int.MaxValue, int.MaxValue);
            data.Add(w, -40, int.MaxValue, int.MaxValue - 40, int.MaxValue); // a debt is paid off first
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Credits))]
    public void CreditsStopAtTheLargestAmount(Wallet wallet, int before, int credit, int after, int added)
    {
        using var h = new RootHost();
        var (get, set, changed) = wallet.Attach(h);
        set(before);
        // Subscribing only after set(before) keeps that assignment out of the list. The one entry
        // expected below is the credit's own, and it comes even when int.MaxValue leaves room for
        // 0 more.
        var seen = new List<int>();
        changed.Subscribe(seen.Add);
        Assert.Equal(added, Wallet.Of(h).Credit(credit));
        Assert.Equal(after, get());
        Assert.Equal(after, h.Store.GetInt(wallet.Key));
        Assert.Equal([after], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Wallet.Of(h).Credit(-1));
    }
}
