/*
 * Checks that one player action reaches the disk as one write, for controls, missions, purchases,
 * exchanges and refills. Each test first brings the game to the point just before the action, then
 * hands the action and the keys it should change to OneWrite. That helper compares the store file
 * before and after, then compares the backup with the file as it was before.
 */
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Game.Tests.Arsenal;
using Vantage.Game.Tests.MissionPlay;

namespace Vantage.Game.Tests.Shell;

/// <summary>
/// A player action that changes several stored keys writes the store once: the backup, which holds the store as
/// it was before the last write, is then exactly the store before the action.
/// </summary>
public class OneWritePerActionTests
{
    /// <summary>
    /// Keeps the order of the keys passed in, so the result can be compared directly with the
    /// expected list. A key that appears or disappears counts as changed, because its missing side
    /// is null.
    /// </summary>
    static string[] Changed(string before, string after, params string[] keys) =>
        keys.Where(k => ValueOf(before, k) != ValueOf(after, k)).ToArray();

    // The key's value as the store file writes it ("key":"value" or "key":"{...}"), or null.
    static string? ValueOf(string file, string key)
    {
        // The quotes and the colon are part of the search, so a key that is only the beginning of
        // a longer one does not match.
        int at = file.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        if (at < 0) return null;
        // The search starts at the value's opening quote. In "A":"5", "B":"1" the key A is at 0,
        // the search starts at 4 and stops at 6, giving "A":"5 without its closing quote. The last
        // key has no separator after it and takes the rest of the file.
        int end = file.IndexOf("\", \"", at + key.Length + 3, StringComparison.Ordinal);
        return end < 0 ? file[at..] : file[at..end];
    }

    /// <summary>
    /// The action has to change each key listed, or the first assertion fails. Two writes, A to B
    /// to C, would leave B in the backup instead of A.
    /// </summary>
    static void OneWrite(KeyValueStore store, Action action, params string[] keys)
    {
        string before = File.ReadAllText(store.FilePath);
        action();
        string after = File.ReadAllText(store.FilePath);
        Assert.Equal(keys, Changed(before, after, keys)); // every key the action changes is in the file
        Assert.Equal(before, File.ReadAllText(store.BackupPath)); // and it got there in one write
    }

    [Fact]
    public void Restoring_the_default_controls_clears_every_control_key_in_one_write()
    {
        using var w = new ShellWorld();
        // Each setting is changed first, so that restoring has something to clear under all four
        // keys.
        w.Do(() =>
        {
            ControlSettings.LookSensitivity = 2f;
            ControlSettings.ScopeSensitivity = 0.5f;
            ControlSettings.InvertLook = true;
            ControlSettings.Bind(ControlAction.Fire, Key.F);
        });
        OneWrite(w.Store, () => w.Do(ControlSettings.RestoreDefaults), ControlSettings.LookSensitivityKey,
            ControlSettings.ScopeSensitivityKey, ControlSettings.InvertLookKey, ControlSettings.BindingsKey);
    }

    [Fact]
    public void A_won_mission_pays_marks_and_saves_in_one_write()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        // Runs ahead of the measured action, so its effects are already in place when the file is
        // first read.
        w.Do(w.Play.LastTargetDown);
        OneWrite(w.Shell.Store, () => w.Do(w.Play.SucceedMission), CoinManager.StoreKey, LevelsManager.SaveKey);
        Assert.True(w.Mission.Completed);
    }

    [Fact]
    public void Buying_a_weapon_pays_owns_and_selects_it_in_one_write()
    {
        using var w = new ArsenalWorld(before: s => s.SetInt(CoinManager.StoreKey, 5000));
        w.OpenList("Sniper", "Scout Rifle");
        OneWrite(w.Store, () => w.Click("BuyWeaponButton"), CoinManager.StoreKey, WeaponsManager.UpgradesKey, WeaponsManager.SelectedKey);
    }

    [Fact]
    public void Buying_an_upgrade_pays_and_raises_the_part_in_one_write()
    {
        using var w = new ArsenalWorld(before: s => s.SetInt(CoinManager.StoreKey, 5000));
        w.Click("UpgradeButton");
        w.Click("ScopeButton");
        OneWrite(w.Store, () => w.Click("BuyUpgradeButton", settle: 0.1f), CoinManager.StoreKey, WeaponsManager.UpgradesKey);
    }

    [Fact]
    public void An_exchange_takes_the_diamonds_and_pays_the_coins_in_one_write()
    {
        using var w = new ShellWorld();
        w.Do(() => w.Diamonds.Diamond = 12);
        w.Click("GetCoinsButton");
        // The amount is typed beforehand, so only the press of the button is measured.
        w.Click("DiamondField");
        w.Host.Type("5");
        OneWrite(w.Store, () => w.Click("ExchangeButton"), CoinManager.StoreKey, DiamondManager.StoreKey);
    }

    [Fact]
    public void A_refill_takes_the_diamonds_fills_the_energy_and_ends_the_interval_in_one_write()
    {
        using var w = new ShellWorld();
        // Playing a game uses energy and starts the interval, which gives the refill both keys to
        // change; 20 diamonds cover its price.
        w.Do(() =>
        {
            w.Diamonds.Diamond = 20;
            w.Energy.PlayGame();
        });
        w.Open(ShellTemplates.EnergyPopup);
        OneWrite(w.Store, () => w.Click("BuyEnergyButton"), DiamondManager.StoreKey, EnergyManager.EnergyKey, EnergyManager.IntervalStartKey);
    }
}
