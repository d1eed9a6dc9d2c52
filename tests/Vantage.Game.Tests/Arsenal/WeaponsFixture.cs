/*
 * Writes a weapons.json into a temporary folder of its own and removes the folder on disposal, so
 * a test can load a catalogue it has made up. The static helpers produce the JSON for one weapon,
 * one upgrade and a full upgrade table; their results are passed to the constructor, which wraps
 * them in the Weapons array.
 */
using System.Globalization;
using System.Text;

namespace Vantage.Game.Tests;

/// <summary>A resources folder holding a small weapons file written by the test.</summary>
public sealed class WeaponsFixture : IDisposable
{
    public WeaponsFixture(params string[] weapons)
    {
        // A fresh GUID in the name keeps tests that run at the same time out of each other's
        // folders.
        Folder = Path.Combine(Path.GetTempPath(), "vantage-weapons-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "weapons.json"), "{\"Weapons\": [" + string.Join(",\n", weapons) + "]}");
    }

    public string Folder { get; }

    /// <summary>One weapon object as the file writes it: bare numbers and booleans.</summary>
    public static string Weapon(string name, bool purchased = false, int tier = 1, int cls = 1, int damage = 100,
        float reload = 2f, string? upgrades = null) =>
        $$"""
        {"Name": "{{name}}", "Price": 500, "PriceType": 0, "BaseDamage": {{damage}}, "BaseRange": 300,
         "BaseStability": 40, "BaseMaxZoom": 4, "BaseClipSize": 5, "BaseReloadTime": {{reload.ToString(CultureInfo.InvariantCulture)}},
         "Purchased": {{(purchased ? "true" : "false")}}, "Tier": {{tier}}, "Class": {{cls}},
         "Upgrades": [{{upgrades ?? SixParts()}}]}
        """;

    /// <summary>
    /// The invariant culture keeps the decimal point, since a comma from the machine's language
    /// would break the JSON.
    /// </summary>
    public static string Upgrade(Enums.Upgrade part, int level, int damage = 0, float reload = 0f, int price = 100) =>
        $$"""{"Damage": {{damage}}, "Range": 0, "Stability": 0, "MaxZoom": 0, "ClipSize": 0, "ReloadTime": {{reload.ToString(CultureInfo.InvariantCulture)}}, "Type": {{(int)part}}, "Level": {{level}}, "Price": {{price}}}""";

    /// <summary>All six parts with levels 1 to 5, each level adding (part number + 1) damage.</summary>
    public static string SixParts()
    {
        var sb = new StringBuilder();
        foreach (var part in Enum.GetValues<Enums.Upgrade>())
            for (int level = 1; level <= 5; level++)
            {
                // The separator goes before each record but the first, because JSON allows no
                // trailing comma.
                if (sb.Length > 0) sb.Append(", ");
                sb.Append(Upgrade(part, level, damage: (int)part + 1, price: 100 * level));
            }
        return sb.ToString();
    }

    public void Dispose()
    {
        // A folder that is still in use or already gone must not fail a test that has passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
