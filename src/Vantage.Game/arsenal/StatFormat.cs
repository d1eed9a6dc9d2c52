using System.Globalization;

namespace Vantage.Game;

/// <summary>The six stats of the stat panel.</summary>
public enum Stat { Damage, Range, Stability, MaxZoom, ClipSize, Reload }

/// <summary>
/// How a language writes the stat panel's numbers: its decimal point and its units, from the language's words
/// ("NumberDecimalPoint", and "UnitFeet", "UnitPercent", "UnitZoom", "UnitSeconds" with {0} for the number).
/// Whole stats are written whole; the reload time to a tenth of a second, which is as fine as a player can use,
/// and its gain to the same tenth, so a gain never reads finer than the times it compares.
/// </summary>
public sealed class StatFormat
{
    readonly string point;
    readonly Dictionary<Stat, string> units;

    StatFormat(Func<string, string?> word)
    {
        point = word("NumberDecimalPoint") ?? ".";
        units = new()
        {
            [Stat.Damage] = "{0}",
            [Stat.Range] = word("UnitFeet") ?? "{0}ft",
            [Stat.Stability] = word("UnitPercent") ?? "{0}%",
            [Stat.MaxZoom] = word("UnitZoom") ?? "{0}x",
            [Stat.ClipSize] = "{0}",
            [Stat.Reload] = word("UnitSeconds") ?? "{0}s",
        };
    }

    /// <summary>The language's way, or the English one where a word is missing (or no language is active).</summary>
    public static StatFormat For(Language? language) =>
        new(id => language != null && language.Words.TryGetValue(id, out var w) ? w : null);

    /// <summary>The stat's number with its unit.</summary>
    public string Value(Stat stat, float value) => Unit(stat, Number(stat, value));

    /// <summary>
    /// What an upgrade adds, signed, or empty when it brings nothing: a rise for the whole stats, a shorter
    /// time for the reload (the sign shows the direction, the bar shows that shorter is better).
    /// </summary>
    public string Gain(Stat stat, float gain)
    {
        double shown = Rounded(stat, gain);
        if (stat == Stat.Reload ? shown >= 0 : shown <= 0) return "";
        return (shown > 0 ? "+" : "-") + Unit(stat, Number(stat, MathF.Abs(gain)));
    }

    static double Rounded(Stat stat, float value) =>
        stat == Stat.Reload ? Math.Round(value, 1, MidpointRounding.AwayFromZero) : Math.Round(value, MidpointRounding.AwayFromZero);

    string Number(Stat stat, float value)
    {
        double v = Rounded(stat, value);
        return stat == Stat.Reload
            ? v.ToString("0.0", CultureInfo.InvariantCulture).Replace(".", point)
            : v.ToString("0", CultureInfo.InvariantCulture);
    }

    // a unit word without its {0} goes after the number, so the number never goes missing
    string Unit(Stat stat, string number) => units[stat].Contains("{0}") ? units[stat].Replace("{0}", number) : number + units[stat];

    /// <summary>The words a language gives for its numbers.</summary>
    public static readonly string[] Words = ["NumberDecimalPoint", "UnitFeet", "UnitPercent", "UnitZoom", "UnitSeconds"];
}
