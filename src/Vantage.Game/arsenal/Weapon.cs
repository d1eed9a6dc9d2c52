namespace Vantage.Game;

/// <summary>
/// A catalogue weapon: its file values, the player's level of each part and its upgrade table.
/// The six stats are summed afresh on every read, so a purchase shows everywhere at once.
/// </summary>
public class Weapon : BaseWeapon
{
    /// <summary>The six parts in the order the stored data enters them.</summary>
    public static IReadOnlyList<Enums.Upgrade> StoredPartOrder { get; } =
    [
        Enums.Upgrade.Ammo, Enums.Upgrade.Body, Enums.Upgrade.Clip,
        Enums.Upgrade.Grip, Enums.Upgrade.Muzzle, Enums.Upgrade.Scope,
    ];

    /// <summary>Current level of each part, 0 = not upgraded; null until the stored data was merged.</summary>
    public Dictionary<Enums.Upgrade, int>? UpgradeLevels;

    /// <summary>Per part, the level records by level number, in the order the file lists them.</summary>
    public OrderedDictionary<Enums.Upgrade, OrderedDictionary<int, WeaponUpgrade>> WeaponUpgrades = new();

    public int Damage => Sum<DamageGain>(BaseDamage);
    public int Range => Sum<RangeGain>(BaseRange);
    public int Stability => Sum<StabilityGain>(BaseStability);
    public int MaxZoom => Sum<MaxZoomGain>(BaseMaxZoom);
    public int ClipSize => Sum<ClipSizeGain>(BaseClipSize);

    public float ReloadTime
    {
        get
        {
            // Summed in file order, in single precision, unclamped.
            float value = BaseReloadTime;
            foreach (var part in WeaponUpgrades)
            {
                if (!IsPart(part.Key)) continue;
                int level = LevelOf(part.Key);
                foreach (var record in part.Value)
                    if (level >= record.Key) value += record.Value.ReloadTime;
            }
            return value;
        }
    }

    /// <summary>The part's current level; 0 when it has none yet.</summary>
    public int LevelOf(Enums.Upgrade part) =>
        UpgradeLevels != null && UpgradeLevels.TryGetValue(part, out int level) ? level : 0;

    /// <summary>The highest level the weapons file lists for the part; 0 when it lists none.</summary>
    public int LastLevelOf(Enums.Upgrade part) =>
        WeaponUpgrades.TryGetValue(part, out var levels) && levels.Count > 0 ? Math.Max(0, levels.Keys.Max()) : 0;

    /// <summary>Gives the weapon all six parts at level 0 unless it has levels already.</summary>
    public Dictionary<Enums.Upgrade, int> EnsureUpgradeLevels()
    {
        if (UpgradeLevels == null)
        {
            UpgradeLevels = new Dictionary<Enums.Upgrade, int>(StoredPartOrder.Count);
            foreach (var part in StoredPartOrder) UpgradeLevels[part] = 0;
        }
        return UpgradeLevels;
    }

    // One copy per gain kind, so each stat's walk is compiled with its field read inline.
    int Sum<TGain>(int value) where TGain : struct, IGain
    {
        foreach (var part in WeaponUpgrades)
        {
            if (!IsPart(part.Key)) continue;
            int level = LevelOf(part.Key);
            foreach (var record in part.Value)
                if (level >= record.Key) value += TGain.Of(record.Value);
        }
        return value;
    }

    interface IGain { static abstract int Of(BaseWaponUpgrade u); }
    struct DamageGain : IGain { public static int Of(BaseWaponUpgrade u) => u.Damage; }
    struct RangeGain : IGain { public static int Of(BaseWaponUpgrade u) => u.Range; }
    struct StabilityGain : IGain { public static int Of(BaseWaponUpgrade u) => u.Stability; }
    struct MaxZoomGain : IGain { public static int Of(BaseWaponUpgrade u) => u.MaxZoom; }
    struct ClipSizeGain : IGain { public static int Of(BaseWaponUpgrade u) => u.ClipSize; }

    // A part number outside the six has no level to compare with; it adds nothing.
    static bool IsPart(Enums.Upgrade part) => part >= Enums.Upgrade.Muzzle && part <= Enums.Upgrade.Clip;
}
