using System.Globalization;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The weapon catalogue on the persistent root: the weapons file merged with the player's stored ownership and
/// part levels, and the selected weapon. Every change is stored before the call returns.
/// </summary>
public class WeaponsManager : Behaviour
{
    public const string UpgradesKey = "UserUpgrades";
    public const string SelectedKey = "SelectedWeaponName";
    public const string WeaponsResource = "weapons";
    /// <summary>Owned and selected on a fresh installation.</summary>
    public const string DefaultWeaponName = "Hunting Rifle";

    public static WeaponsManager? Instance { get => instance.Value; private set => instance.Value = value; }
    static readonly RuntimeLocal<WeaponsManager?> instance = new();

    /// <summary>In weapons-file order; one record per weapon, shared by every reader.</summary>
    public readonly List<Weapon> AllWeapons = [];
    /// <summary>The stored owned-weapon data as read on creation.</summary>
    public string SavedUserUpgrades = "";
    /// <summary>The stored selection as read on creation.</summary>
    public string SelectedWeaponName = "";
    public Weapon? SelectedWeapon;

    protected override void OnCreate()
    {
        Instance = this;
        SavedUserUpgrades = Store.GetString(UpgradesKey, CreateWeaponDataJson());
        SelectedWeaponName = Store.GetString(SelectedKey, DefaultWeaponName);
        ParseAllWeapons();
        if (GetWeaponWithName(SelectedWeaponName) is { Purchased: true } stored)
        {
            SelectWeapon(stored.Name);
            return;
        }
        // The stored weapon left the catalogue or was never bought; every screen expects a selection.
        var fallback = AllWeapons.Find(w => w.Purchased && w.Name == DefaultWeaponName) ?? AllWeapons.Find(w => w.Purchased)
                       ?? GetWeaponWithName(DefaultWeaponName) ?? (AllWeapons.Count > 0 ? AllWeapons[0] : null);
        if (fallback == null) return;
        if (Store.HasKey(SelectedKey))
            StoredValues.Repaired(SelectedKey, $"\"{SelectedWeaponName}\", " + (GetWeaponWithName(SelectedWeaponName) != null ? "a weapon not owned" : "no weapon of the catalogue"),
                $"\"{fallback.Name}\"");
        SelectWeapon(fallback.Name);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public Weapon? GetWeaponWithName(string name)
    {
        foreach (var w in AllWeapons)
            if (string.Equals(w.Name, name, StringComparison.Ordinal)) return w;
        return null;
    }

    public void SelectWeapon(string name)
    {
        var w = GetWeaponWithName(name);
        if (w == null) return;
        SelectedWeapon = w;
        Store.SetString(SelectedKey, name);
    }

    /// <summary>Records a purchase the caller has paid for, and selects the weapon.</summary>
    public void WeaponPurchased(string name)
    {
        var w = GetWeaponWithName(name);
        if (w == null) return;
        w.Purchased = true;
        Log.Debug("ARMA COMPRADA: " + name);
        using (Store.Batch())
        {
            Store.SetString(UpgradesKey, CreateWeaponDataJson());
            SelectedWeapon = w;
            Store.SetString(SelectedKey, name);
        }
    }

    /// <summary>Sets the selected weapon's part to the record's level (assigned, not incremented); the caller has paid.</summary>
    public void UpgradePurchased(WeaponUpgrade upgrade)
    {
        if (SelectedWeapon == null) return;
        SelectedWeapon.EnsureUpgradeLevels()[upgrade.Type] = upgrade.Level;
        Store.SetString(UpgradesKey, CreateWeaponDataJson());
    }

    /// <summary>The owned-weapon data of the whole catalogue, as stored under "UserUpgrades".</summary>
    public string CreateWeaponDataJson()
    {
        var list = JsonNode.NewArray();
        foreach (var w in AllWeapons)
        {
            var levels = w.EnsureUpgradeLevels();
            var entry = JsonNode.NewObject().Add("Name", JsonNode.String(w.Name));
            foreach (var part in Weapon.StoredPartOrder)
                entry.Add(part.ToString(), JsonNode.Number(levels.GetValueOrDefault(part)));
            entry.Add("Purchased", JsonNode.Bool(w.Purchased))
                .Add("Tier", JsonNode.Number(w.Tier))
                .Add("Class", JsonNode.Number(w.Class));
            list.Add(entry);
        }
        return JsonWriter.Write(JsonNode.NewObject().Add("Weapons", list));
    }

    void ParseAllWeapons()
    {
        var stored = new Dictionary<string, UpgradeLevelParseHelper>(StringComparer.Ordinal);
        foreach (var element in Elements(ReadStored()))
        {
            if (element["Name"] is not { IsScalar: true } name) continue;
            // A repeated name keeps its first entry.
            stored.TryAdd(name.Text, ReadStoredEntry(element));
        }

        var text = Resources.LoadText(WeaponsResource)
            ?? throw new InvalidOperationException($"The weapons file '{WeaponsResource}' is missing from the resources.");
        foreach (var element in Elements(JsonNode.Parse(text)))
        {
            var w = JsonMapper.Fill<Weapon>(element);
            w.UpgradeLevels = null;
            w.WeaponUpgrades = new();
            if (element["Upgrades"] is { } upgrades)
                foreach (var u in upgrades.Elements)
                {
                    var record = JsonMapper.Fill<WeaponUpgrade>(u);
                    if (!w.WeaponUpgrades.TryGetValue(record.Type, out var levels))
                        w.WeaponUpgrades.Add(record.Type, levels = new());
                    // A part and level listed twice keeps the first.
                    levels.TryAdd(record.Level, record);
                }

            if (stored.TryGetValue(w.Name, out var entry))
            {
                w.UpgradeLevels = new Dictionary<Enums.Upgrade, int>(6)
                {
                    [Enums.Upgrade.Ammo] = entry.Ammo,
                    [Enums.Upgrade.Body] = entry.Body,
                    [Enums.Upgrade.Clip] = entry.Clip,
                    [Enums.Upgrade.Grip] = entry.Grip,
                    [Enums.Upgrade.Muzzle] = entry.Muzzle,
                    [Enums.Upgrade.Scope] = entry.Scope,
                };
                w.Purchased = entry.Purchased;
                w.Tier = entry.Tier;
                w.Class = entry.Class;
            }
            AllWeapons.Add(w);
        }

        RepairLevels();
        // Weapons new to the player get level 0 everywhere; entries of weapons no longer in the file drop out.
        Store.SetString(UpgradesKey, CreateWeaponDataJson());
    }

    // A stored level below 0 or past the part's last level reads as the nearest one; one line names them all.
    void RepairLevels()
    {
        var repairs = new List<string>();
        foreach (var w in AllWeapons)
        {
            if (w.UpgradeLevels is not { } levels) continue;
            foreach (var part in Weapon.StoredPartOrder)
            {
                int level = levels.GetValueOrDefault(part);
                int valid = Math.Clamp(level, 0, w.LastLevelOf(part));
                if (valid == level) continue;
                levels[part] = valid;
                repairs.Add($"{w.Name} {part} {level} (now {valid})");
            }
        }
        if (repairs.Count > 0)
            StoredValues.Repaired(UpgradesKey, "levels out of range: " + string.Join(", ", repairs), "the nearest levels");
    }

    /// <summary>The stored owned-weapon data; a text that is not JSON reads as none (the weapons file's defaults).</summary>
    JsonNode ReadStored()
    {
        try
        {
            return JsonNode.Parse(SavedUserUpgrades);
        }
        catch (JsonParseException e)
        {
            // Set aside before the catalogue below stores a good text over it.
            StoredValues.SetAside(UpgradesKey, SavedUserUpgrades, e.Message, "the weapons start as the weapons file has them");
            return JsonNode.NewObject();
        }
    }

    static IReadOnlyList<JsonNode> Elements(JsonNode root) => root.IsObject ? root["Weapons"]?.Elements ?? [] : [];

    // Missing keys and values that are not decimal integers or booleans read as 0 and false.
    static UpgradeLevelParseHelper ReadStoredEntry(JsonNode e) => new()
    {
        Ammo = Int(e["Ammo"]),
        Muzzle = Int(e["Muzzle"]),
        Body = Int(e["Body"]),
        Grip = Int(e["Grip"]),
        Scope = Int(e["Scope"]),
        Clip = Int(e["Clip"]),
        Name = e["Name"]?.Text ?? "",
        Purchased = e["Purchased"] is { IsScalar: true } p && bool.TryParse(p.Text, out bool owned) && owned,
        Tier = Int(e["Tier"]),
        Class = Int(e["Class"]),
    };

    static int Int(JsonNode? node) =>
        node is { IsScalar: true } && int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
