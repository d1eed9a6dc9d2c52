/*
 * Tests the balance of the shipped weapons, partly through the loaded catalogue and partly on the
 * raw JSON. Catalogue and WithCatalogue run a WeaponsManager in a short-lived host and hand back
 * what it loaded. Missions reads each language's level file, so weapons can be held against the
 * tier, class and health that missions ask for. Tests that need upgraded stats write to
 * UpgradeLevels with SetAll and then read the stat from the same weapon.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests;

/// <summary>Checks the shipped weapons file against what the arsenal, the missions and the sniper controls expect.</summary>
public class WeaponsFileTests
{
    static readonly Enums.Upgrade[] Parts = Enum.GetValues<Enums.Upgrade>();
    static readonly ResourceLibrary Content = new(Vantage.Engine.Testing.TestHost.DefaultResources);

    static string Text(string path) => Content.LoadText(path) ?? throw new FileNotFoundException(path);

    /// <summary>
    /// The host is gone when this returns, so read must hand back finished results; the callers use
    /// ToList for that reason, not a lazy query.
    /// </summary>
    static T WithCatalogue<T>(Func<WeaponsManager, T> read)
    {
        using var h = new RootHost();
        return read(h.Add<WeaponsManager>());
    }

    static List<Weapon> Catalogue() => WithCatalogue(m => m.AllWeapons.ToList());

    /// <summary>
    /// Level 0 means a part without an upgrade; bought levels run from 1 to 5. The weapon is
    /// changed in place.
    /// </summary>
    static void SetAll(Weapon w, int level)
    {
        foreach (var part in Parts) w.UpgradeLevels![part] = level;
    }

    [Fact]
    public void FiveFamiliesOfUniquelyNamedWeaponsPricedInBothCurrencies()
    {
        var weapons = Catalogue();
        Assert.InRange(weapons.Count, 15, 25);
        Assert.Equal(weapons.Count, weapons.Select(w => w.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(weapons, w => Assert.False(string.IsNullOrWhiteSpace(w.Name)));
        // Compares the full sorted set, so a missing class fails as surely as a sixth one.
        Assert.Equal([1, 2, 3, 4, 5], weapons.Select(w => w.Class).Distinct().Order());
        Assert.Contains(weapons, w => w.PriceType == Enums.CoinType.Gold && !w.Purchased);
        Assert.Contains(weapons, w => w.PriceType == Enums.CoinType.Diamond && !w.Purchased);
        Assert.All(weapons, w => Assert.True(w.Purchased || w.Price > 0, w.Name));
    }

    [Fact]
    public void TheHuntingRifleIsOwnedSelectedAndFitsTheFirstMission()
    {
        var (selected, owned) = WithCatalogue(m => (m.SelectedWeapon, m.AllWeapons.Where(w => w.Purchased).ToList()));
        Assert.NotNull(selected);
        Assert.Equal(WeaponsManager.DefaultWeaponName, selected.Name);
        // Says two things at once: just one weapon is owned at the start, and it is the selected
        // one.
        Assert.Equal([selected], owned);
        // First in campaign order, which means the first language's level file and its first city
        // and group.
        var first = Missions().First();
        Assert.Equal((first.Tier, first.Class), (selected.Tier, selected.Class));
        Assert.True(selected.Damage >= first.Health, $"base damage {selected.Damage} below the first mission's {first.Health}");
    }

    [Fact]
    public void EveryWeaponListsEachPartAndLevelOneToFiveExactlyOnce()
    {
        // Read the raw file: the loader would hide a repeated pair.
        var file = JsonNode.Parse(Text("weapons"));
        // Every (part, level) pair once. Both sides are sorted before the comparison, so the order
        // in the file is free, but a repeated or missing pair breaks the match.
        var expected = Parts.SelectMany(p => Enumerable.Range(1, 5).Select(l => ((int)p, l))).Order().ToList();
        foreach (var weapon in file["Weapons"]!.Elements)
        {
            var pairs = weapon["Upgrades"]!.Elements.Select(u => (u["Type"]!.AsInt(-1), u["Level"]!.AsInt(-1))).Order().ToList();
            Assert.True(expected.SequenceEqual(pairs), weapon["Name"]?.Text);
        }
    }

    [Fact]
    public void UpgradePricesRiseWithLevelAndTier()
    {
        var weapons = Catalogue();
        foreach (var w in weapons)
            foreach (var part in Parts)
            {
                var prices = Enumerable.Range(1, 5).Select(l => w.WeaponUpgrades[part][l].Price).ToList();
                // Pairing the list with itself shifted by one compares the five prices as four
                // neighbours: level 1 with 2, up to 4 with 5. Equal prices fail.
                Assert.True(prices[0] > 0 && prices.Zip(prices.Skip(1)).All(p => p.First < p.Second), $"{w.Name} {part}: {string.Join(", ", prices)}");
            }

        var tiers = weapons.Select(w => w.Tier).Distinct().Order().ToList();
        foreach (var part in Parts)
            for (int level = 1; level <= 5; level++)
                for (int i = 1; i < tiers.Count; i++)
                {
                    // The dearest weapon of the lower tier must still cost less than the cheapest
                    // of the next. Comparing neighbouring tiers is enough, since tier 1 below 2
                    // and 2 below 3 puts 1 below 3.
                    int lowerMax = weapons.Where(w => w.Tier == tiers[i - 1]).Max(w => w.WeaponUpgrades[part][level].Price);
                    int higherMin = weapons.Where(w => w.Tier == tiers[i]).Min(w => w.WeaponUpgrades[part][level].Price);
                    Assert.True(lowerMax < higherMin, $"{part} level {level}: tier {tiers[i - 1]} costs up to {lowerMax}, tier {tiers[i]} from {higherMin}");
                }
    }

    [Fact]
    public void WeaponPricesRiseWithTierWithinEachFamilyAndCurrency()
    {
        // Gold and diamond prices are on different scales, so they are never compared with each
        // other. Weapons owned from the start are left out because they need no price.
        foreach (var family in Catalogue().Where(w => !w.Purchased).GroupBy(w => (w.Class, w.PriceType)))
        {
            var byTier = family.GroupBy(w => w.Tier).OrderBy(g => g.Key).ToList();
            // A family with a single tier has no neighbour to compare and passes.
            for (int i = 1; i < byTier.Count; i++)
                Assert.True(byTier[i - 1].Max(w => w.Price) < byTier[i].Min(w => w.Price),
                    $"class {family.Key.Class} {family.Key.PriceType}: tier {byTier[i - 1].Key} against tier {byTier[i].Key}");
        }
    }

    [Fact]
    public void StatsStayUsableAtEveryCombinationOfPartLevels()
    {
        // A stat sums independent per-part gains, so its extremes come from each part's extreme level.
        foreach (var w in Catalogue())
        {
            // Stability is bounded on both sides, so its lowest and highest sums are each
            // searched; the other stats only have a lower limit.
            Assert.InRange(Extreme(w, x => x.Stability, min: true), 20, 100);
            Assert.InRange(Extreme(w, x => x.Stability, min: false), 20, 100);
            Assert.True(Extreme(w, x => x.ClipSize, min: true) >= 1, w.Name);
            Assert.True(Extreme(w, x => x.MaxZoom, min: true) >= 2, w.Name);
            Assert.True(Extreme(w, x => x.ReloadTime, min: true) > 0, w.Name);
        }
    }

    /// <summary>
    /// Finds the lowest or highest value of a stat by settling one part at a time, which works only
    /// while no part's gain depends on another's level. For the minimum, a part giving 40 at level
    /// 0, 42 at level 1 and 37 at level 2 would be left at level 2 if no later level went below 37.
    /// </summary>
    static float Extreme(Weapon w, Func<Weapon, float> stat, bool min)
    {
        SetAll(w, 0);
        foreach (var part in Parts)
        {
            // Level 0 is the starting candidate and the comparison is strict, so a tie keeps the
            // lower level.
            int best = 0;
            float bestValue = stat(w);
            for (int level = 1; level <= 5; level++)
            {
                w.UpgradeLevels![part] = level;
                float v = stat(w);
                if (min ? v < bestValue : v > bestValue) (best, bestValue) = (level, v);
            }
            // The chosen level stays set while the remaining parts are tried, so the final reading
            // combines every part's extreme.
            w.UpgradeLevels![part] = best;
        }
        // Read before the reset, because the stat follows the levels currently set. The reset then
        // leaves the weapon without upgrades for the next search.
        float result = stat(w);
        SetAll(w, 0);
        return result;
    }

    [Fact]
    public void EveryMissionCanBeReachedWithACoinWeaponOfItsTierAndClass()
    {
        var weapons = Catalogue();
        // Damage is compared with all parts at level 5, so a mission may require upgrades but not
        // more than a coin weapon can reach.
        foreach (var w in weapons) SetAll(w, 5);
        var missions = Missions().ToList();
        Assert.NotEmpty(missions);
        foreach (var m in missions)
        {
            // The two checks below tell apart a tier and class with no weapon at all from one
            // whose coin weapons are too weak. The second message is built even when the check
            // passes; DefaultIfEmpty lets Max give 0 there when no coin weapon fits, where it
            // would otherwise throw.
            var fitting = weapons.Where(w => w.Tier == m.Tier && w.Class == m.Class).ToList();
            Assert.True(fitting.Count > 0, $"{m.Where}: no weapon of tier {m.Tier}, class {m.Class}");
            Assert.True(fitting.Any(w => w.PriceType == Enums.CoinType.Gold && w.Damage >= m.Health),
                $"{m.Where}: health {m.Health}, best fully upgraded coin weapon {fitting.Where(w => w.PriceType == Enums.CoinType.Gold).Select(w => w.Damage).DefaultIfEmpty().Max()}");
        }
    }

    /// <summary>
    /// Where holds the level file and the city, group and mission ids, as in "path 0/1/2", and is
    /// used only in failure messages.
    /// </summary>
    record MissionNeed(string Where, int Health, int Tier, int Class);

    /// <summary>Every mission of every language's level file, in campaign order.</summary>
    static IEnumerable<MissionNeed> Missions()
    {
        // Being an iterator, this parses a level file only when the caller reaches its language;
        // taking just the first mission reads no further.
        var languages = JsonNode.Parse(Text("languages"));
        foreach (var language in languages["Languages"]!.Elements)
        {
            var path = language["LevelJsonName"]!.Text;
            var level = JsonNode.Parse(Text(path));
            foreach (var city in level["Cities"]!.Elements)
                foreach (var group in city["MissionGroups"]!.Elements)
                    foreach (var mission in group["Missions"]!.Elements)
                        yield return new MissionNeed($"{path} {city["Id"]!.Text}/{group["Id"]!.Text}/{mission["Id"]!.Text}",
                            mission["Health"]!.AsInt(), mission["Tier"]!.AsInt(), mission["Class"]!.AsInt());
        }
    }
}
