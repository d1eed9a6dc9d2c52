using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Arsenal;

/// <summary>The stat panel's numbers in every language of the real languages file.</summary>
public class StatFormatTests
{
    // per stat: a value and an upgrade's gain, as the weapons file has them (the reload's in sixteenths)
    static readonly (Stat Stat, float Value, float Gain)[] Samples =
    [
        (Stat.Damage, 250, 40), (Stat.Range, 2400, 200), (Stat.Stability, 65, 5),
        (Stat.MaxZoom, 8, 2), (Stat.ClipSize, 10, 2), (Stat.Reload, 2.6875f, -0.0625f),
    ];

    // language → the six values and the six gains, in the order of the samples
    public static TheoryData<string, string[], string[]> Table => new()
    {
        { "English", ["250", "2400ft", "65%", "8x", "10", "2.7s"], ["+40", "+200ft", "+5%", "+2x", "+2", "-0.1s"] },
        { "Español", ["250", "2400 pies", "65 %", "8x", "10", "2,7 s"], ["+40", "+200 pies", "+5 %", "+2x", "+2", "-0,1 s"] },
        { "Deutsch", ["250", "2400 Fuß", "65 %", "8x", "10", "2,7 s"], ["+40", "+200 Fuß", "+5 %", "+2x", "+2", "-0,1 s"] },
        { "Русский", ["250", "2400 фт", "65 %", "8×", "10", "2,7 с"], ["+40", "+200 фт", "+5 %", "+2×", "+2", "-0,1 с"] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_stat_reads_in_the_language_own_decimal_point_and_units_to_the_precision_a_player_uses(string language, string[] values, string[] gains)
    {
        using var w = new ShellWorld(toMenu: false);
        var format = StatFormat.For(LanguageManager.Instance!.Languages.Single(l => l.Name == language));
        Assert.Equal(values, Samples.Select(s => format.Value(s.Stat, s.Value)));
        Assert.Equal(gains, Samples.Select(s => format.Gain(s.Stat, s.Gain)));
        // gains that bring nothing (or make a stat worse, or round to nothing) show nothing
        Assert.All(Samples, s => Assert.Equal("", format.Gain(s.Stat, s.Stat == Stat.Reload ? 0.5f : -s.Gain)));
        Assert.Equal("", format.Gain(Stat.Reload, -0.04f));
        Assert.Equal("", format.Gain(Stat.Damage, 0));
    }

    [Fact]
    public void The_stat_panel_changes_its_numbers_with_the_language_keeping_a_preview()
    {
        using var w = new ArsenalWorld();
        w.Click("UpgradeButton");
        w.Click("MuzzleButton");
        w.Shell.Do(() => LanguageManager.Instance!.ChangeLanguage(3));
        var reload = w.Shell.Find("ReloadRow")!.Find("Value")!.GetComponent<Engine.UI.Label>()!.Text;
        Assert.Matches(@"^\d,\d с$", reload);
        Assert.EndsWith(" фт", w.Shell.Find("RangeRow")!.Find("Value")!.GetComponent<Engine.UI.Label>()!.Text);
        // the muzzle preview is still up
        Assert.StartsWith("+", w.Shell.Find("DamageRow")!.Find("UpgradeValue")!.GetComponent<Engine.UI.Label>()!.Text);
    }
}
