using Vantage.EndToEnd.Harness;

namespace Vantage.EndToEnd;

/// <summary>Every mission's opening view from one game process, with the contact sheet of them all; the pictures are kept.</summary>
public sealed class OpeningViewTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>The spread of the pixels' brightness (0 to 255): a blank or one-colour picture has next to none.</summary>
    static double BrightnessSpread(PngImage png)
    {
        double sum = 0, squares = 0;
        int n = 0;
        for (int i = 0; i < png.Rgba.Length; i += 16, n++)
        {
            double y = 0.3 * png.Rgba[i] + 0.59 * png.Rgba[i + 1] + 0.11 * png.Rgba[i + 2];
            sum += y;
            squares += y * y;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    /// <summary>One picture a mission document the built game ships: Levels/C/G/M.json gives mission-C-G-M.png.</summary>
    static List<string> ExpectedPictures()
    {
        var levels = Path.Combine(Path.GetDirectoryName(Paths.GameDll)!, "Resources", "Levels");
        return [.. Directory.GetFiles(levels, "*.json", SearchOption.AllDirectories)
            .Select(f => "mission-" + Path.GetRelativePath(levels, Path.ChangeExtension(f, null)).Replace(Path.DirectorySeparatorChar, '-') + ".png")
            .Order(StringComparer.Ordinal)];
    }

    [WindowFact]
    public void Every_mission_opens_on_a_picture_and_the_sheet_shows_them_all()
    {
        var folder = Path.Combine(Paths.ArtifactsFolder, "opening-views");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using var game = GameProcess.Start(display.Display, "--opening-views", folder, "--size", "960x540");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)) == 0, game.Describe());
        var expected = ExpectedPictures();
        Assert.Equal(15, expected.Count);
        var made = Directory.GetFiles(folder, "mission-*.png").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, made);
        foreach (var name in made)
        {
            var png = Png.Read(Path.Combine(folder, name));
            Assert.Equal((960, 540), (png.Width, png.Height));
            double spread = BrightnessSpread(png);
            Assert.True(spread > 12, $"{name} is nearly one colour (brightness spread {spread:0.0})");
        }
        var sheet = Png.Read(Path.Combine(folder, "opening-views.png"));
        Assert.True(sheet.Width > 4 * 960 / 3 && sheet.Height > 540, $"the sheet is {sheet.Width}x{sheet.Height}");
        Assert.True(BrightnessSpread(sheet) > 12);
        // each picture's line names its street and light
        Assert.Equal(15, game.Output.Split('\n').Count(l => l.Contains("mission-") && l.Contains("target")));
    }
}
