/*
 * Checks how WeaponsManager joins the weapons file with the player's stored progress, and what it
 * writes back when weapons are bought, selected or upgraded. A fixture supplies the file, Start
 * seeds the store and adds the manager, and the tests then compare the manager's weapons with the
 * text under its two store keys. Loading itself rewrites the stored text, so many checks look at
 * the store before any purchase is made. Hosts are disposed before the fixture whose folder they
 * read, because using declarations unwind in reverse order.
 */
using Vantage.Engine;
using static Vantage.Game.Tests.WeaponsFixture;

namespace Vantage.Game.Tests;

public class WeaponsManagerTests
{
    const string Upgrades = WeaponsManager.UpgradesKey, Selected = WeaponsManager.SelectedKey;

    /// <summary>
    /// Only Hunting Rifle starts owned. The tier and class pairs are 1/1, 2/1 and 2/2, so each
    /// weapon can be told apart by them.
    /// </summary>
    static WeaponsFixture Catalogue() => new(
        Weapon("Hunting Rifle", purchased: true, tier: 1, cls: 1),
        Weapon("Marksman", tier: 2, cls: 1),
        Weapon("Storm", tier: 2, cls: 2));

    /// <summary>One stored entry; levels in the stored key order Ammo, Body, Clip, Grip, Muzzle, Scope.</summary>
    static string Entry(string name, int[] levels, bool purchased, int tier, int cls) =>
        $$"""{"Name":"{{name}}", "Ammo":"{{levels[0]}}", "Body":"{{levels[1]}}", "Clip":"{{levels[2]}}", "Grip":"{{levels[3]}}", "Muzzle":"{{levels[4]}}", "Scope":"{{levels[5]}}", "Purchased":"{{(purchased ? "true" : "false")}}", "Tier":"{{tier}}", "Class":"{{cls}}"}""";

    /// <summary>
    /// The spacing matters because results are compared as exact text: no entries give two spaces
    /// between the brackets, as an empty list is stored.
    /// </summary>
    static string Data(params string[] entries) => "{\"Weapons\":[ " + string.Join(", ", entries) + " ]}";

    // As text, so levels compare by value inside tuples.
    static string Levels(Weapon w) => string.Join(",", Weapon.StoredPartOrder.Select(p => w.UpgradeLevels![p]));
    /// <summary>
    /// Joins in the same way as Levels, so expected numbers must be given in stored part order:
    /// Ammo, Body, Clip, Grip, Muzzle, Scope.
    /// </summary>
    static string L(params int[] levels) => string.Join(",", levels);

    /// <summary>
    /// Seeds the store before adding the manager, since the manager reads it while being added;
    /// values set later would miss the load. A null argument leaves its key untouched, which lets a
    /// host on an existing data folder keep what is there. The caller must dispose the host.
    /// </summary>
    static (RootHost Host, WeaponsManager Manager) Start(WeaponsFixture file, string? dataFolder = null,
        string? storedUpgrades = null, string? storedSelection = null)
    {
        var h = new RootHost(dataFolder: dataFolder, resourcesRoot: file.Folder);
        if (storedUpgrades != null) h.Store.SetString(Upgrades, storedUpgrades);
        if (storedSelection != null) h.Store.SetString(Selected, storedSelection);
        return (h, h.Add<WeaponsManager>());
    }

    [Fact]
    public void FreshInstallationStoresEveryWeaponAtLevelZeroInFileOrder()
    {
        using var file = Catalogue();
        var (h, m) = Start(file);
        using var _ = h;

        Assert.Same(m, WeaponsManager.Instance);
        // This property keeps the text as it was read at the start, here the empty list, even
        // though the store has already been filled with all three weapons.
        Assert.Equal("{\"Weapons\":[  ]}", m.SavedUserUpgrades);
        // Written out in full to pin the exact format: key order, quoted numbers and booleans, and
        // the spaces between entries.
        Assert.Equal(
            """{"Weapons":[ {"Name":"Hunting Rifle", "Ammo":"0", "Body":"0", "Clip":"0", "Grip":"0", "Muzzle":"0", "Scope":"0", "Purchased":"true", "Tier":"1", "Class":"1"}, """
            + """{"Name":"Marksman", "Ammo":"0", "Body":"0", "Clip":"0", "Grip":"0", "Muzzle":"0", "Scope":"0", "Purchased":"false", "Tier":"2", "Class":"1"}, """
            + """{"Name":"Storm", "Ammo":"0", "Body":"0", "Clip":"0", "Grip":"0", "Muzzle":"0", "Scope":"0", "Purchased":"false", "Tier":"2", "Class":"2"} ]}""",
            h.Store.GetString(Upgrades));
        Assert.Equal(["Hunting Rifle", "Marksman", "Storm"], m.AllWeapons.Select(w => w.Name));
        Assert.All(m.AllWeapons, w => Assert.Equal(L(0, 0, 0, 0, 0, 0), Levels(w)));
        Assert.Equal("Hunting Rifle", m.SelectedWeapon?.Name);
        Assert.Equal("Hunting Rifle", h.Store.GetString(Selected));

        var rifle = m.AllWeapons[0];
        Assert.Equal((500, Enums.CoinType.Gold, 100, 2f), (rifle.Price, rifle.PriceType, rifle.Damage, rifle.ReloadTime));
        Assert.Equal(6, rifle.WeaponUpgrades.Count);
        // Level 0 means no upgrade and has no record of its own, so the records of each part run
        // from 1 to 5.
        Assert.All(rifle.WeaponUpgrades.Values, levels => Assert.Equal([1, 2, 3, 4, 5], levels.Keys));
    }

    [Fact]
    public void EmptyCatalogue()
    {
        using var file = new WeaponsFixture();
        var (h, m) = Start(file);
        using var _ = h;
        Assert.Equal("{\"Weapons\":[  ]}", h.Store.GetString(Upgrades));
        Assert.Equal("{\"Weapons\":[  ]}", m.CreateWeaponDataJson());
        Assert.Null(m.SelectedWeapon);
        // With nothing to select, no selection is stored, although the empty weapon list still is.
        Assert.False(h.Store.HasKey(Selected));
    }

    [Fact]
    public void StoredDataIsMergedWithTheCurrentFile()
    {
        // The player last played with "Old Gun" in the file; "Storm" has been added since.
        using var file = Catalogue();
        // Covers three outcomes at once: Old Gun is no longer in the file and is dropped,
        // Marksman's stored tier 7 and class 4 win over the file's 2 and 1, and Storm, absent
        // here, takes the file's values.
        var stored = Data(
            Entry("Old Gun", [5, 5, 5, 5, 5, 5], true, 3, 3),
            Entry("Hunting Rifle", [1, 2, 3, 4, 5, 0], true, 1, 1),
            Entry("Marksman", [0, 0, 2, 0, 0, 0], true, 7, 4));
        var (h, m) = Start(file, storedUpgrades: stored);
        using var _ = h;

        Assert.Equal(stored, m.SavedUserUpgrades);
        Assert.Equal(["Hunting Rifle", "Marksman", "Storm"], m.AllWeapons.Select(w => w.Name));
        Assert.Equal(L(1, 2, 3, 4, 5, 0), Levels(m.AllWeapons[0]));
        var marksman = m.AllWeapons[1];
        Assert.Equal((L(0, 0, 2, 0, 0, 0), true, 7, 4), (Levels(marksman), marksman.Purchased, marksman.Tier, marksman.Class));
        var storm = m.AllWeapons[2];
        Assert.Equal((L(0, 0, 0, 0, 0, 0), false, 2, 2), (Levels(storm), storm.Purchased, storm.Tier, storm.Class));
        // The rewritten text follows the file's order and has lost Old Gun, whereas
        // SavedUserUpgrades above still holds the text that was read.
        Assert.Equal(Data(
            Entry("Hunting Rifle", [1, 2, 3, 4, 5, 0], true, 1, 1),
            Entry("Marksman", [0, 0, 2, 0, 0, 0], true, 7, 4),
            Entry("Storm", [0, 0, 0, 0, 0, 0], false, 2, 2)), h.Store.GetString(Upgrades));
    }

    [Fact]
    public void WhatWasStoredReadsBackUnchangedAfterARestart()
    {
        using var file = Catalogue();
        var (h, m) = Start(file);
        string written;
        using (h)
        {
            // Buying also selects, so the upgrades in the loop go to Storm.
            m.WeaponPurchased("Storm");
            // The remainder keeps each level within 1 to 5 while varying it between parts, so
            // swapped parts would show: Ammo gets 2, Body 3 and Scope 5, as the last assertion
            // spells out.
            foreach (var part in Enum.GetValues<Enums.Upgrade>())
                m.UpgradePurchased(m.SelectedWeapon!.WeaponUpgrades[part][1 + (int)part % 5]);
            m.WeaponPurchased("Marksman");
            m.UpgradePurchased(m.SelectedWeapon!.WeaponUpgrades[Enums.Upgrade.Scope][2]);
            written = h.Store.GetString(Upgrades);

            // Opens a second host on the same data folder while the first is still undisposed, so
            // the progress must be readable there without a shutdown. Nothing is seeded.
            var (again, m2) = Start(file, dataFolder: h.DataFolder);
            using var _ = again;
            Assert.Equal(written, m2.SavedUserUpgrades);
            Assert.Equal(written, again.Store.GetString(Upgrades));
            Assert.Equal("Marksman", m2.SelectedWeapon?.Name);
            for (int i = 0; i < m.AllWeapons.Count; i++)
            {
                // Pairing by index relies on both managers keeping file order. Damage is compared
                // as well because it is worked out from the levels, not stored.
                Weapon a = m.AllWeapons[i], b = m2.AllWeapons[i];
                Assert.Equal((Levels(a), a.Purchased, a.Tier, a.Class, a.Damage), (Levels(b), b.Purchased, b.Tier, b.Class, b.Damage));
            }
        }
        Assert.Contains("{\"Name\":\"Storm\", \"Ammo\":\"2\", \"Body\":\"3\", \"Clip\":\"1\", \"Grip\":\"4\", \"Muzzle\":\"1\", \"Scope\":\"5\", \"Purchased\":\"true\"", written);
    }

    // Stored data the game never writes itself: each case is read without throwing.
    [Theory]
    [InlineData("""{"Name":"Hunting Rifle", "Ammo":"3", "Purchased":"true"}""", new[] { 3, 0, 0, 0, 0, 0 }, true, 0, 0)]
    [InlineData("""{"Name":"Hunting Rifle", "Ammo":"x", "Body":"2.5", "Clip":"", "Grip":"4", "Muzzle":"99999999999", "Scope":"-1", "Purchased":"yes", "Tier":"t", "Class":"2"}""",
        new[] { 0, 0, 0, 4, 0, 0 }, false, 0, 2)] // a level below 0 reads as 0
    [InlineData("""{"Name":"Hunting Rifle", "Ammo":2, "Body":{"a":1}, "Clip":[1], "Purchased":"TRUE", "Tier":"3", "Class":1}""", new[] { 2, 0, 0, 0, 0, 0 }, true, 3, 1)]
    [InlineData("""{"Ammo":"5"}, {"Name":"Hunting Rifle", "Grip":"1", "Purchased":"false", "Tier":"1", "Class":"1"}, {"Name":"Hunting Rifle", "Grip":"5", "Purchased":"true"}""",
        new[] { 0, 0, 0, 1, 0, 0 }, false, 1, 1)]
    public void OddStoredEntriesReadAsZeroAndTheFirstOfARepeatedNameWins(string entries, int[] levels, bool purchased, int tier, int cls)
    {
        using var file = Catalogue();
        // The entries are spliced in as raw text because Entry can only build well-formed ones,
        // not missing keys, bare numbers, nested objects or a nameless entry.
        var (h, m) = Start(file, storedUpgrades: "{\"Weapons\":[ " + entries + " ]}");
        using var _ = h;
        var rifle = m.AllWeapons[0];
        // A matching entry replaces the file's values even where it is incomplete: in the first
        // case Tier and Class are missing and read as 0, not the file's 1. In the last case the
        // first Hunting Rifle gives Grip 1 and the later 5 is ignored.
        Assert.Equal((L(levels), purchased, tier, cls), (Levels(rifle), rifle.Purchased, rifle.Tier, rifle.Class));
        Assert.Equal(3, m.AllWeapons.Count);
    }

    [Fact]
    public void StoredDataWithoutAWeaponsListGivesTheFilesValues()
    {
        using var file = Catalogue();
        // This text parses but has no list, so each weapon counts as not stored and keeps the
        // file's values, including Hunting Rifle's ownership.
        var (h, m) = Start(file, storedUpgrades: "{}");
        using var _ = h;
        Assert.True(m.AllWeapons[0].Purchased);
        Assert.Equal(L(0, 0, 0, 0, 0, 0), Levels(m.AllWeapons[0]));
    }

    [Fact]
    public void AFileThatRepeatsAPartAndLevelKeepsTheFirst()
    {
        using var file = new WeaponsFixture(Weapon("Hunting Rifle", upgrades: string.Join(", ",
            Upgrade(Enums.Upgrade.Ammo, 1, damage: 10, price: 50),
            Upgrade(Enums.Upgrade.Muzzle, 1, damage: 1),
            Upgrade(Enums.Upgrade.Ammo, 1, damage: 99, price: 9),
            Upgrade(Enums.Upgrade.Ammo, 2, damage: 20))));
        // Stored levels of Ammo 2 and Muzzle 1 bring all the kept records into the damage.
        var (h, m) = Start(file, storedUpgrades: Data(Entry("Hunting Rifle", [2, 0, 0, 0, 1, 0], true, 1, 1)));
        using var _ = h;
        var rifle = m.SelectedWeapon!;
        // Only parts that the file lists get an entry, in order of first appearance.
        Assert.Equal([Enums.Upgrade.Ammo, Enums.Upgrade.Muzzle], rifle.WeaponUpgrades.Keys);
        Assert.Equal((10, 50), (rifle.WeaponUpgrades[Enums.Upgrade.Ammo][1].Damage, rifle.WeaponUpgrades[Enums.Upgrade.Ammo][1].Price));
        // Base 100, plus Ammo levels 1 and 2 (10 + 20), plus Muzzle level 1 (1). Taking the
        // repeated record instead would give 220.
        Assert.Equal(131, rifle.Damage);
    }

    // the stored selection, the weapons in the file, the weapon selected
    [Theory]
    [InlineData("Storm", "Hunting Rifle,Marksman,Storm", "Hunting Rifle")] // a weapon never bought is no selection either
    [InlineData("Old Gun", "Marksman,Hunting Rifle,Storm", "Hunting Rifle")]
    [InlineData("Old Gun", "Marksman,Storm", "Marksman")]
    [InlineData("storm", "Marksman,Storm", "Marksman")] // names compare exactly
    public void AStoredSelectionThatNamesNoWeaponFallsBack(string stored, string names, string expected)
    {
        // The weapons are left unbought, so the fallback does not depend on ownership: Hunting
        // Rifle is taken wherever it stands in the file, and without it the first weapon.
        using var file = new WeaponsFixture(names.Split(',').Select(n => Weapon(n)).ToArray());
        var (h, m) = Start(file, storedSelection: stored);
        using var _ = h;
        Assert.Equal(expected, m.SelectedWeapon?.Name);
        Assert.Equal(expected, h.Store.GetString(Selected));
        // The store now holds the fallback, but this property still gives the name that was read.
        Assert.Equal(stored, m.SelectedWeaponName);
    }

    [Fact]
    public void SelectingChangesAndStoresOnlyForAKnownName()
    {
        using var file = Catalogue();
        var (h, m) = Start(file);
        using var _ = h;
        // Selecting does not ask for ownership: Storm is unbought here and is still selected and
        // stored, though a fresh start would not accept it.
        m.SelectWeapon("Storm");
        Assert.Equal("Storm", m.SelectedWeapon?.Name);
        Assert.Equal("Storm", h.Store.GetString(Selected));
        // SelectedWeaponName does not follow later selections; SelectedWeapon does.
        Assert.Equal("Hunting Rifle", m.SelectedWeaponName);

        m.SelectWeapon("Nothing");
        Assert.Equal("Storm", m.SelectedWeapon?.Name);
        Assert.Equal("Storm", h.Store.GetString(Selected));
        // The lookup returns the very object in AllWeapons, so a change made through it is a
        // change to the catalogue.
        Assert.Same(m.AllWeapons[2], m.GetWeaponWithName("Storm"));
        Assert.Null(m.GetWeaponWithName("Nothing"));
    }

    [Fact]
    public void BuyingRecordsOwnershipSelectsAndLogs()
    {
        using var file = Catalogue();
        var (h, m) = Start(file);
        using var _ = h;
        using var log = new LogLines();

        m.WeaponPurchased("Marksman");
        Assert.True(m.AllWeapons[1].Purchased);
        Assert.Same(m.AllWeapons[1], m.SelectedWeapon);
        Assert.Equal("Marksman", h.Store.GetString(Selected));
        Assert.Contains("\"Name\":\"Marksman\", \"Ammo\":\"0\", \"Body\":\"0\", \"Clip\":\"0\", \"Grip\":\"0\", \"Muzzle\":\"0\", \"Scope\":\"0\", \"Purchased\":\"true\"", h.Store.GetString(Upgrades));
        Assert.Contains("ARMA COMPRADA: Marksman", log.Lines);

        // Buying an owned weapon again: still owned, selected, both keys written again.
        h.Store.Delete(Upgrades);
        h.Store.Delete(Selected);
        // With both keys deleted just before, the checks below can only pass if this call writes
        // them again.
        m.WeaponPurchased("Hunting Rifle");
        Assert.True(m.AllWeapons[0].Purchased);
        Assert.Equal("Hunting Rifle", h.Store.GetString(Selected));
        Assert.Equal(m.CreateWeaponDataJson(), h.Store.GetString(Upgrades));

        var before = h.Store.GetString(Upgrades);
        // An unknown name must leave both the selection and the stored text as they were.
        m.WeaponPurchased("Nothing");
        Assert.Equal(("Hunting Rifle", before), (m.SelectedWeapon?.Name, h.Store.GetString(Upgrades)));
    }

    [Fact]
    public void AnUpgradeAssignsItsLevelToTheSelectedWeapon()
    {
        using var file = Catalogue();
        var (h, m) = Start(file);
        using var _ = h;
        var rifle = m.SelectedWeapon!;
        m.UpgradePurchased(rifle.WeaponUpgrades[Enums.Upgrade.Ammo][1]);
        // Each Ammo level of the fixture adds 2 damage and lower levels count too: level 1 gives
        // 102, and level 3 gives 100 + 3 × 2 = 106 even though level 2 was never bought.
        Assert.Equal(102, rifle.Damage);
        m.UpgradePurchased(rifle.WeaponUpgrades[Enums.Upgrade.Ammo][3]);
        Assert.Equal(3, rifle.UpgradeLevels![Enums.Upgrade.Ammo]);
        Assert.Equal(106, rifle.Damage);
        // The level is assigned, not raised to the highest seen, so a lower record takes the
        // weapon from 3 down to 2.
        m.UpgradePurchased(rifle.WeaponUpgrades[Enums.Upgrade.Ammo][2]);
        Assert.Equal(2, rifle.UpgradeLevels[Enums.Upgrade.Ammo]);

        // A record taken from another weapon still applies to the selected one.
        m.UpgradePurchased(m.AllWeapons[2].WeaponUpgrades[Enums.Upgrade.Scope][4]);
        // Only the part and level of the record count; the weapon it came from stays at 0.
        Assert.Equal(4, rifle.UpgradeLevels[Enums.Upgrade.Scope]);
        Assert.Equal(0, m.AllWeapons[2].UpgradeLevels![Enums.Upgrade.Scope]);
        Assert.Contains("{\"Name\":\"Hunting Rifle\", \"Ammo\":\"2\", \"Body\":\"0\", \"Clip\":\"0\", \"Grip\":\"0\", \"Muzzle\":\"0\", \"Scope\":\"4\"", h.Store.GetString(Upgrades));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Weapons\":[ {\"Name\":\"Marksman\", ")] // cut off mid-write by another program
    [InlineData("\u0000\u0001binary")]
    public void UnreadableOwnedWeaponDataReadsAsTheWeaponsFileAndIsKeptAside(string bad)
    {
        using var file = Catalogue();
        // Must listen before Start, because the warning is written while the manager loads.
        using var log = new LogLines(LogLevel.Warning);
        var (h, m) = Start(file, storedUpgrades: bad);
        using var _ = h;

        Assert.Equal(["Hunting Rifle", "Marksman", "Storm"], m.AllWeapons.Select(w => w.Name));
        Assert.Equal([true, false, false], m.AllWeapons.Select(w => w.Purchased));
        Assert.Equal("Hunting Rifle", m.SelectedWeapon?.Name);
        // The second argument is what an absent key returns, so a copy that was never made cannot
        // pass for the bad text.
        Assert.Equal(bad, h.Store.GetString(StoredValues.AsideKey(Upgrades), "none"));
        Assert.Single(log.Containing("\"UserUpgrades\" could not be read"));
        Assert.StartsWith("{\"Weapons\":[ {\"Name\":\"Hunting Rifle\"", h.Store.GetString(Upgrades)); // a good text again

        // Replacing the manager on the same host loads again from the store, which by now holds
        // the rewritten text, so the count of warnings must stay at one.
        SceneObject.Destroy(m);
        var again = h.Add<WeaponsManager>();
        Assert.Equal(3, again.AllWeapons.Count);
        Assert.Single(log.Containing("\"UserUpgrades\" could not be read")); // read quietly from then on
    }
}
