using Vantage.Engine;

namespace Vantage.Game;

/// <summary>What the managers do with a stored text they cannot read: keep it for inspection, say so once.</summary>
public static class StoredValues
{
    /// <summary>The key an unreadable stored text of <paramref name="key"/> is kept under ("UserUpgrades.unreadable").</summary>
    public static string AsideKey(string key) => key + ".unreadable";

    /// <summary>Keeps the text under its side key and logs one warning; the caller then stores a good value.</summary>
    public static void SetAside(string key, string text, string problem, string instead)
    {
        Store.SetString(AsideKey(key), text);
        Log.Warning($"Stored \"{key}\" could not be read ({problem}); {instead}. The text is kept under \"{AsideKey(key)}\".");
    }
}
