using Vantage.Engine;

namespace Vantage.Game;

/// <summary>What the managers do with a stored text they cannot read: keep it for inspection, say so once.</summary>
public static class StoredValues
{
    /// <summary>The key an unreadable stored text of <paramref name="key"/> is kept under ("UserUpgrades.unreadable").</summary>
    public static string AsideKey(string key) => key + ".unreadable";

    /// <summary>
    /// Logs one warning that a stored value was out of its range (a hand-edited or damaged save) and what it reads
    /// as instead; the caller stores the repair.
    /// </summary>
    public static void Repaired(string key, string held, string instead) =>
        Log.Warning($"Stored \"{key}\" held {held}, which it cannot; it reads as {instead}, and the repair is stored.");

    /// <summary>Keeps the text under its side key and logs one warning; the caller then stores a good value.</summary>
    public static void SetAside(string key, string text, string problem, string instead)
    {
        Store.SetString(AsideKey(key), text);
        Log.Warning($"Stored \"{key}\" could not be read ({problem}); {instead}. The text is kept under \"{AsideKey(key)}\".");
    }
}
