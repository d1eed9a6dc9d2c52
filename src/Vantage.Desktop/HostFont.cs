using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantage.Engine;

namespace Vantage.Desktop;

/// <summary>
/// The game's one typeface: DejaVu Sans with a glyph for every character the game's texts use
/// (every text file under Resources, plus ASCII and Latin-1), or Raylib's built-in font when the
/// TTF is missing.
/// </summary>
public sealed class HostFont : IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Pixel size the atlas is rendered at; smaller text is scaled down from it.</summary>
    public const int AtlasSize = 48;

    HostFont(Font font, bool builtIn, int glyphs)
    {
        Font = font;
        IsBuiltIn = builtIn;
        GlyphCount = glyphs;
    }

    public Font Font { get; }
    public bool IsBuiltIn { get; }
    public int GlyphCount { get; }

    /// <summary>The typeface an installed game carries beside its executable (Windows and macOS have no DejaVu).</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    public static HostFont Load(string resourcesFolder, IEnumerable<string> extraTexts, string? path = null)
    {
        path ??= File.Exists(BundledPath) ? BundledPath : DefaultPath;
        if (!File.Exists(path))
        {
            Log.Warning($"Font {path} not found (Debian package fonts-dejavu-core); using the built-in font, which lacks Cyrillic.");
            return new HostFont(Raylib.GetFontDefault(), true, 95);
        }
        var codepoints = CollectCodepoints(resourcesFolder, extraTexts);
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Font {path} could not be read; using the built-in font.");
            return new HostFont(Raylib.GetFontDefault(), true, 95);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Log.Debug($"Font {path}, {codepoints.Length} glyphs.");
        return new HostFont(font, false, codepoints.Length);
    }

    /// <summary>ASCII, Latin-1 and every character of the texts under <paramref name="resourcesFolder"/>, sorted.</summary>
    public static int[] CollectCodepoints(string resourcesFolder, IEnumerable<string> extraTexts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        foreach (var extra in new[] { "\u2014\u2013\u2026\u2018\u2019\u201C\u201D\u20AC\u2022" }.Concat(extraTexts)) AddText(set, extra);
        if (Directory.Exists(resourcesFolder))
        {
            foreach (var file in Directory.EnumerateFiles(resourcesFolder, "*", SearchOption.AllDirectories))
            {
                string text;
                try { text = File.ReadAllText(file, Encoding.UTF8); }
                catch (IOException) { continue; }
                AddText(set, text);
            }
        }
        return [.. set];
    }

    static void AddText(SortedSet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !Rune.IsControl(rune)) set.Add(rune.Value);
    }

    public void Draw(string text, Vector2 position, float size, Color color, float spacing = 0f) =>
        Raylib.DrawTextEx(Font, text, position, size, spacing, color);

    public Vector2 Measure(string text, float size, float spacing = 0f) => Raylib.MeasureTextEx(Font, text, size, spacing);

    public void Dispose()
    {
        if (!IsBuiltIn) Raylib.UnloadFont(Font);
    }
}
