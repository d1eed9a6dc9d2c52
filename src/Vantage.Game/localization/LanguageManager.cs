using System.Globalization;
using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The language catalogue and the active language. Activating a language rebuilds the campaign from that
/// language's level file before <see cref="LanguageChanged"/> is raised.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public const string CatalogueResource = "languages";
    public const string StoreKey = "Language";

    public static LanguageManager? Instance { get => instance.Value; private set => instance.Value = value; }
    static readonly RuntimeLocal<LanguageManager?> instance = new();

    /// <summary>The catalogue in file order; read once, on creation.</summary>
    public List<Language> Languages { get; } = [];

    public Language? ActiveLanguage { get; private set; }

    /// <summary>Raised after every activation of a language, the start-up one included.</summary>
    public ChangeEvent LanguageChanged { get; } = new();

    protected override void OnCreate()
    {
        Instance = this;
        ParseAllLanguages();
        // A stored id that left the catalogue falls back to the first entry; the stored choice is kept.
        if (!SetLanguage(Store.GetInt(StoreKey, 0)) && Languages.Count > 0)
            SetLanguage(Languages[0].Id);
    }

    protected override void OnStart() => UpdateLevelData();

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Switches to the language with that id and stores the choice; an unknown id does nothing.</summary>
    public void ChangeLanguage(int id)
    {
        if (SetLanguage(id)) Store.SetInt(StoreKey, id);
    }

    /// <summary>The catalogue position of the active language (first entry with its id); 0 when there is none.</summary>
    public int GetIndexOfLanguage()
    {
        if (ActiveLanguage == null) return 0;
        int i = Languages.FindIndex(l => l.Id == ActiveLanguage.Id);
        return i < 0 ? 0 : i;
    }

    /// <summary>The active language's word with that id, or the id itself when it has none.</summary>
    public string GetWord(string id) => ActiveLanguage?.GetWord(id) ?? id;

    bool SetLanguage(int id)
    {
        var language = Languages.Find(l => l.Id == id);
        if (language == null) return false;
        ActiveLanguage = language;
        UpdateLevelData();
        LanguageChanged.Raise();
        return true;
    }

    void UpdateLevelData()
    {
        var levels = LevelsManager.Instance;
        if (levels == null || levels.IsDestroyed || ActiveLanguage == null) return;
        levels.ParseAllLevels(ActiveLanguage.LevelJsonName);
        levels.UpdateActiveDatas();
    }

    void ParseAllLanguages()
    {
        var text = Resources.LoadText(CatalogueResource);
        if (text == null)
        {
            Log.Error($"Languages file '{CatalogueResource}' not found; there are no languages.");
            return;
        }
        foreach (var node in JsonNode.Parse(text)["Languages"]?.Elements ?? [])
        {
            var language = new Language
            {
                LevelJsonName = node["LevelJsonName"]?.AsString() ?? "",
                Name = node["Name"]?.AsString() ?? "",
                Id = ParseId(node["Id"]),
            };
            if (UnusableLevelPath(language.LevelJsonName) is { } why)
            {
                // Activating it would fail the whole set-up; the other languages still work.
                Log.Warning($"Language '{language.Name}' (id {language.Id}) skipped: its level file path '{language.LevelJsonName}' {why}.");
                continue;
            }
            foreach (var (wordId, word) in node["Words"]?.Members ?? [])
                language.Words[wordId] = word.AsString();
            Languages.Add(language);
        }
    }

    /// <summary>Why a level path cannot be read, or null; a missing file is usable (it reads as an empty campaign).</summary>
    static string? UnusableLevelPath(string path)
    {
        if (!ResourceLibrary.IsUsablePath(path)) return "is empty or not a resource path";
        try
        {
            Resources.HasText(path);
            return null;
        }
        catch (ResourcePathException)
        {
            return "leads outside the resources folder (through a link)";
        }
    }

    static int ParseId(JsonNode? node) =>
        node != null && int.TryParse(node.AsString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : 0;
}
