/*
 * Checks how a weapon's six stats follow from its base values and its upgrade table, without the
 * game running. Make builds a weapon from a flat list of records, the test then sets the reached
 * level of each part, and the stat properties are read straight afterwards. A record counts when
 * its level number is not above the level reached by its part. The stats are worked out from the
 * current levels, so a test can raise a level and read again.
 */
namespace Vantage.Game.Tests;

public class WeaponStatTests
{
    /// <summary>
    /// A gain that is not named is zero, so a test lists just the stats it is about.
    /// </summary>
    static WeaponUpgrade Level(Enums.Upgrade part, int level, int damage = 0, float reload = 0, int range = 0,
        int stability = 0, int zoom = 0, int clip = 0) =>
        new() { Type = part, Level = level, Damage = damage, ReloadTime = reload, Range = range, Stability = stability, MaxZoom = zoom, ClipSize = clip };

    // Builds the table the way the loader does: parts in the order first met, levels in listed order.
    static Weapon Make(params WeaponUpgrade[] table)
    {
        var w = new Weapon
        {
            BaseDamage = 100, BaseRange = 300, BaseStability = 40, BaseMaxZoom = 4, BaseClipSize = 5, BaseReloadTime = 2.5f,
        };
        foreach (var u in table)
        {
            if (!w.WeaponUpgrades.TryGetValue(u.Type, out var levels))
                w.WeaponUpgrades.Add(u.Type, levels = new());
            // TryAdd keeps the first record when a part lists the same level twice, and ignores
            // the later one.
            levels.TryAdd(u.Level, u);
        }
        // Gives the weapon its level table, which the tests write into; the parts start at level
        // 0.
        w.EnsureUpgradeLevels();
        return w;
    }

    [Fact]
    public void GainsOfEveryReachedLevelAddUp()
    {
        var w = Make(
            Level(Enums.Upgrade.Ammo, 1, damage: 10),
            Level(Enums.Upgrade.Ammo, 2, damage: 10),
            Level(Enums.Upgrade.Muzzle, 1, damage: 5));
        Assert.Equal(100, w.Damage);
        w.UpgradeLevels![Enums.Upgrade.Ammo] = 1;
        Assert.Equal(110, w.Damage);
        w.UpgradeLevels[Enums.Upgrade.Ammo] = 2;
        w.UpgradeLevels[Enums.Upgrade.Muzzle] = 1;
        // Both ammo levels and the muzzle count: 100 + 10 + 10 + 5 = 125.
        Assert.Equal(125, w.Damage);
    }

    [Fact]
    public void AllSixStatsStartAtBaseAndFollowAnyPartsLevels()
    {
        var w = Make(
            Level(Enums.Upgrade.Scope, 1, zoom: 2, stability: -3),
            Level(Enums.Upgrade.Scope, 2, zoom: 2, range: 50),
            Level(Enums.Upgrade.Clip, 1, clip: 2, reload: -0.25f),
            Level(Enums.Upgrade.Grip, 1, stability: 10, damage: 1));
        Assert.Equal((100, 300, 40, 4, 5, 2.5f), (w.Damage, w.Range, w.Stability, w.MaxZoom, w.ClipSize, w.ReloadTime));

        w.UpgradeLevels![Enums.Upgrade.Scope] = 2;
        w.UpgradeLevels[Enums.Upgrade.Clip] = 1;
        w.UpgradeLevels[Enums.Upgrade.Grip] = 1;
        // Gains from different parts meet in one stat: stability is 40 − 3 + 10 = 47 and zoom is 4
        // + 2 + 2 = 8.
        Assert.Equal((101, 350, 47, 8, 7, 2.25f), (w.Damage, w.Range, w.Stability, w.MaxZoom, w.ClipSize, w.ReloadTime));
    }

    // levels present in the table, the part's level, the levels that count (each adds 2^level damage)
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 3, new[] { 1, 2 })]    // compared by number, not by position
    [InlineData(new[] { 4, 2, 1 }, 3, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2, 3 }, 9, new[] { 1, 2, 3 })] // above the top level counts them all
    [InlineData(new[] { 0, -1, 1 }, 0, new[] { 0, -1 })]  // a record numbered 0 or below always counts
    [InlineData(new[] { 1, 2 }, 0, new int[0])]
    public void LevelsCountByNumber(int[] levels, int partLevel, int[] counted)
    {
        // Each level adds a different power of two, so the total tells exactly which levels
        // counted. Level −1 adds 1, level 0 adds 2, level 1 adds 4 and level 2 adds 8, so the
        // first row expects 112.
        var w = Make(levels.Select(l => Level(Enums.Upgrade.Body, l, damage: 1 << (l + 1))).ToArray());
        w.UpgradeLevels![Enums.Upgrade.Body] = partLevel;
        Assert.Equal(100 + counted.Sum(l => 1 << (l + 1)), w.Damage);
    }

    [Fact]
    public void ReloadTimeIsSummedUnclampedInFileOrder()
    {
        var w = Make(
            Level(Enums.Upgrade.Clip, 1, reload: -1.1f),
            Level(Enums.Upgrade.Clip, 2, reload: -1.3f),
            Level(Enums.Upgrade.Ammo, 1, reload: -0.7f));
        w.UpgradeLevels![Enums.Upgrade.Clip] = 2;
        w.UpgradeLevels[Enums.Upgrade.Ammo] = 1;
        // The comparison is exact, and float sums depend on their order, so the terms stand in
        // table order: base, both clip levels, then ammo. The result is about −0.6, which must not
        // be raised to zero.
        Assert.Equal(2.5f + -1.1f + -1.3f + -0.7f, w.ReloadTime);
        Assert.True(w.ReloadTime < 0);
    }

    [Fact]
    public void APartOutsideTheSixAddsNothing()
    {
        // The first stray record is numbered 0, so it would count at once if its part were
        // considered.
        var w = Make(Level((Enums.Upgrade)6, 0, damage: 50), Level((Enums.Upgrade)(-1), 1, damage: 50), Level(Enums.Upgrade.Ammo, 1, damage: 5));
        w.UpgradeLevels![Enums.Upgrade.Ammo] = 1;
        Assert.Equal(105, w.Damage);
    }

    [Fact]
    public void AWeaponWithoutLevelsYetReadsAsLevelZero()
    {
        var w = Make(Level(Enums.Upgrade.Ammo, 0, damage: 7), Level(Enums.Upgrade.Ammo, 1, damage: 50));
        w.UpgradeLevels = null;
        // Without a level table the part reads as level 0, so the record numbered 0 still adds its
        // 7 and level 1 does not.
        Assert.Equal(107, w.Damage);
    }
}
