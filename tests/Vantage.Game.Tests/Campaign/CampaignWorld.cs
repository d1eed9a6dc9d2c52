using System.Text;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Campaign;

/// <summary>
/// A running game with a root tagged "MainScripts" carrying the campaign and language managers, the way the
/// splash scene builds it, over a small resources folder of the test's own (or the real content).
/// Disposing destroys the root (the campaign saves then) and the host; the data folder may outlive it to
/// simulate a restart.
/// </summary>
sealed class CampaignWorld : IDisposable
{
    readonly string? resources;
    readonly bool ownsData;

    public CampaignWorld(IReadOnlyDictionary<string, string>? files = null, string? dataFolder = null,
        bool languageFirst = false, bool withLanguages = true, Action<KeyValueStore>? before = null, Action<string>? arrangeResources = null)
    {
        if (files != null)
        {
            resources = Path.Combine(Path.GetTempPath(), "vantage-res-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(resources);
            foreach (var (path, text) in files)
            {
                var file = Path.Combine(resources, path + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, text);
            }
            arrangeResources?.Invoke(resources);
        }
        ownsData = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vantage-data-" + Guid.NewGuid().ToString("N"));
        Host = new TestHost(rt => rt.Scenes.Register("Splash", _ =>
        {
            Root = new SceneObject("MainScripts") { Tag = "MainScripts" };
            if (withLanguages && languageFirst) Root.AddComponent<LanguageManager>();
            Levels = Root.AddComponent<LevelsManager>();
            if (withLanguages && !languageFirst) Root.AddComponent<LanguageManager>();
        }), dataFolder: DataFolder, resourcesRoot: resources);
        before?.Invoke(Host.Store);
        Host.LoadScene("Splash");
        Host.Step();
    }

    public TestHost Host { get; }
    public string DataFolder { get; }
    public SceneObject Root { get; private set; } = null!;
    public LevelsManager Levels { get; private set; } = null!;
    public LanguageManager Language => Root.GetComponent<LanguageManager>()!;
    public KeyValueStore Store => Host.Store;
    public List<City> Cities => Levels.Cities;

    public Mission Mission(int city, int group, int mission) => Cities[city].MissionGroups[group].Missions[mission];

    /// <summary>Records every campaign and language event as "city 0", "group 2", "mission 1", "language".</summary>
    public List<string> Journal()
    {
        var journal = new List<string>();
        Levels.CityChanged.Subscribe(c => journal.Add($"city {c.Id}"));
        Levels.MissionGroupChanged.Subscribe(g => journal.Add($"group {g.Id}"));
        Levels.MissionChanged.Subscribe(m => journal.Add($"mission {m.Id}"));
        if (Root.GetComponent<LanguageManager>() is { } language) language.LanguageChanged.Subscribe(() => journal.Add("language"));
        return journal;
    }

    /// <summary>Runs an action between frames, the way a button handler would.</summary>
    public void Do(Action action)
    {
        Host.Runtime.MakeCurrent();
        action();
    }

    public void Dispose()
    {
        Host.Runtime.MakeCurrent();
        SceneObject.Destroy(Root);
        Host.Dispose();
        if (resources != null) Directory.Delete(resources, recursive: true);
        if (ownsData)
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes level and language files for tests from a compact description.</summary>
static class Fixtures
{
    /// <summary>
    /// A level file: one string per city, groups separated by '|', each group a run of mission marks
    /// ('.' open, 'x' completed in the file); a leading '!' flags the group Completed in the file.
    /// Group ids are 10 × position + 10 unless <paramref name="groupIds"/> says otherwise, so lookups by id
    /// and by position differ. Every name carries <paramref name="tag"/> to tell languages apart.
    /// </summary>
    public static string Level(string tag, params string[] cities) => Level(tag, null, cities);

    public static string Level(string tag, int[][]? groupIds, params string[] cities)
    {
        var sb = new StringBuilder("{\"Cities\":[");
        for (int c = 0; c < cities.Length; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append($"{{\"Name\":\"{tag} city {c}\",\"Id\":{c},\"MissionGroups\":[");
            var groups = cities[c].Length == 0 ? [] : cities[c].Split('|');
            for (int g = 0; g < groups.Length; g++)
            {
                if (g > 0) sb.Append(',');
                var marks = groups[g];
                bool done = marks.StartsWith('!');
                if (done) marks = marks[1..];
                int id = groupIds?[c][g] ?? 10 * g + 10;
                sb.Append($"{{\"Name\":\"{tag} group {id}\",\"Id\":{id},\"Completed\":{(done ? "true" : "false")},\"ShowTarget\":false,\"Missions\":[");
                for (int m = 0; m < marks.Length; m++)
                {
                    if (m > 0) sb.Append(',');
                    sb.Append($"{{\"Name\":\"{tag} mission {c}.{id}.{m}\",\"Id\":{m},\"Health\":100,\"Completed\":{(marks[m] == 'x' ? "true" : "false")},");
                    sb.Append($"\"Rewards\":{{\"First\":{{\"Coin\":{100 + m},\"Energy\":1}},\"Replay\":{{\"Coin\":{10 + m},\"Energy\":0}}}}}}");
                }
                sb.Append("]}");
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    public record Lang(string Name, int Id, string Level, params (string Id, string Text)[] Words);

    public static string Languages(params Lang[] languages)
    {
        var sb = new StringBuilder("{\"Languages\":[");
        for (int i = 0; i < languages.Length; i++)
        {
            var l = languages[i];
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"Name\":\"{l.Name}\",\"Id\":\"{l.Id}\",\"LevelJsonName\":\"{l.Level}\",\"Words\":{{");
            sb.Append(string.Join(',', l.Words.Select(w => $"\"{w.Id}\":\"{w.Text}\"")));
            sb.Append("}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>English and Spanish catalogues over two level files of the same shape.</summary>
    public static Dictionary<string, string> TwoLanguages(params string[] cities) => new()
    {
        ["languages"] = Languages(new Lang("English", 0, "Levels/en", ("Resume", "Resume")),
                                  new Lang("Español", 1, "Levels/es", ("Resume", "Continuar"))),
        ["Levels/en"] = Level("en", cities),
        ["Levels/es"] = Level("es", cities),
    };
}
