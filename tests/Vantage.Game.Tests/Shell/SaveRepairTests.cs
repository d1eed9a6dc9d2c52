/*
 * Starts the game twice on one data folder for each damaged save. The first start is seeded with
 * the bad value and must show the repaired one with a single warning; the second gets no seed and
 * must show the same value with no warning, which proves that the repair was stored. Each row
 * carries the key, the seeding action, the name of what Shown should read, and the text expected
 * from it.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests.Shell;

/// <summary>
/// A saved value out of its range (a hand-edited or damaged save) reads as the nearest valid one, says so in one
/// log line naming its key, and is stored repaired: the next start reads it quietly.
/// </summary>
public class SaveRepairTests
{
    /// <summary>
    /// Builds one weapon's entry as JSON. The levels argument is pasted in raw right after the
    /// name, so it has to bring its own leading comma.
    /// </summary>
    static string Owned(string weapon, string levels = "", bool purchased = true) =>
        $$"""{"Name":"{{weapon}}"{{levels}}, "Purchased":"{{(purchased ? "true" : "false")}}", "Tier":"1", "Class":"1"}""";

    static string Upgrades(params string[] weapons) => $$"""{"Weapons":[ {{string.Join(", ", weapons)}} ]}""";

    // key, what the save holds, what the game shows for it
    public static TheoryData<string, Action<KeyValueStore>, string, string> Rows => new()
    {
        { CoinManager.StoreKey, s => s.SetInt(CoinManager.StoreKey, -500), "coins", "0" },
        { CoinManager.StoreKey, s => s.SetInt(CoinManager.StoreKey, int.MinValue), "coins", "0" },
        { DiamondManager.StoreKey, s => s.SetInt(DiamondManager.StoreKey, -5), "diamonds", "0" },
        { EnergyManager.EnergyKey, s => s.SetInt(EnergyManager.EnergyKey, -100), "energy", "0" },
        { EnergyManager.EnergyKey, s => s.SetInt(EnergyManager.EnergyKey, 9), "energy", "5" },
        {
            WeaponsManager.UpgradesKey,
            s => s.SetString(WeaponsManager.UpgradesKey, Upgrades(Owned("Hunting Rifle", """, "Muzzle":"999", "Scope":"-7", "Clip":"2" """))),
            "Hunting Rifle levels", "Muzzle 5, Ammo 0, Body 0, Grip 0, Scope 0, Clip 2"
        },
        {
            WeaponsManager.SelectedKey, s => s.SetString(WeaponsManager.SelectedKey, "Heavy Sniper"),
            "selected", "Hunting Rifle"
        },
        {
            WeaponsManager.SelectedKey,
            s =>
            {
                // With the Hunting Rifle not purchased, the selection has to fall to the Scout
                // Rifle, the one weapon this save owns.
                s.SetString(WeaponsManager.UpgradesKey, Upgrades(Owned("Hunting Rifle", purchased: false), Owned("Scout Rifle")));
                s.SetString(WeaponsManager.SelectedKey, "Heavy Sniper");
            },
            "selected", "Scout Rifle"
        },
    };

    /// <summary>
    /// Anything but the four fixed names is read as a weapon name followed by " levels"; the suffix
    /// is cut off and the level of each upgrade part is listed in enum order.
    /// </summary>
    static string Shown(ShellWorld w, string what) => what switch
    {
        "coins" => w.Coins.Coin.ToString(),
        "diamonds" => w.Diamonds.Diamond.ToString(),
        "energy" => w.Energy.Energy.ToString(),
        "selected" => w.Manager<WeaponsManager>().SelectedWeapon!.Name,
        _ => string.Join(", ", Enum.GetValues<Enums.Upgrade>().Select(p => $"{p} {w.Manager<WeaponsManager>().GetWeaponWithName(what[..^" levels".Length])!.LevelOf(p)}")),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_value_out_of_range_reads_as_the_nearest_valid_one_with_one_line_and_is_stored_so(
        string key, Action<KeyValueStore> save, string shown, string expected)
    {
        // A fresh folder for each row keeps the rows apart while letting both starts share one
        // save.
        var folder = Path.Combine(Path.GetTempPath(), "vantage-repair-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The log is opened before the world, so it also catches warnings raised while the
            // game starts.
            using (var log = new LogLines(LogLevel.Warning))
            using (var w = new ShellWorld(dataFolder: folder, before: save))
            {
                // For example, 9 energy shows as 5 and -100 as 0; Muzzle 999 becomes 5 and Scope
                // -7 becomes 0, while a valid Clip of 2 is kept.
                Assert.Equal(expected, Shown(w, shown));
                var line = Assert.Single(log.Lines);
                Assert.Contains($"\"{key}\"", line);
            }
            // The first world is disposed by now, and this one is given no seed, so it reads only
            // what the first left on disk.
            using (var log = new LogLines(LogLevel.Warning))
            using (var w = new ShellWorld(dataFolder: folder))
            {
                Assert.Equal(expected, Shown(w, shown));
                Assert.Empty(log.Lines);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
