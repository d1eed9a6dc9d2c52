namespace Vantage.Game;

/// <summary>One entry of the language catalogue: its name, id, level file and UI words.</summary>
public sealed class Language
{
    public string Name = "";
    public int Id;
    /// <summary>Resource path of this language's level file.</summary>
    public string LevelJsonName = "";
    public Dictionary<string, string> Words = new(StringComparer.Ordinal);

    /// <summary>The word with that id; the id itself when this language lacks it, so a gap shows on screen instead of a blank.</summary>
    public string GetWord(string id) => Words.TryGetValue(id, out var word) ? word : id;
}
