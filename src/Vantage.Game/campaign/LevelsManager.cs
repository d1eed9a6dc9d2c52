using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// Owns the campaign tree of the active language, the player's completion progress and the active selection.
/// Lives on the persistent root; the language manager builds the tree.
/// </summary>
public sealed partial class LevelsManager : Behaviour
{
    public const string SaveKey = "LevelSaveData";

    // Set once a level file was actually read; until then (or after a missing file) there is nothing
    // worth saving, and saving would wipe the stored progress.
    bool treeLoaded;

    public static LevelsManager? Instance { get => instance.Value; private set => instance.Value = value; }
    static readonly RuntimeLocal<LevelsManager?> instance = new();

    /// <summary>The tree of the active language; replaced by every <see cref="ParseAllLevels"/>.</summary>
    public List<City> Cities { get; private set; } = [];

    /// <summary>The progress as last read or saved; a rebuild applies it.</summary>
    public string SavedLevelDataJson { get; private set; } = "";

    protected override void OnCreate()
    {
        Instance = this;
        SavedLevelDataJson = Store.GetString(SaveKey, "");
    }

    protected override void OnDestroyed()
    {
        SaveGame();
        if (Instance == this) Instance = null;
    }

    /// <summary>Rebuilds <see cref="Cities"/> from the level file at <paramref name="source"/> and applies the stored progress.</summary>
    public void ParseAllLevels(string source)
    {
        Cities = [];
        treeLoaded = false;
        var text = Resources.LoadText(source);
        if (text == null)
        {
            Log.Error($"Level file '{source}' not found; the campaign is empty.");
            return;
        }

        var root = JsonNode.Parse(text);
        foreach (var cityNode in Elements(root["Cities"]))
        {
            var city = JsonMapper.Fill<City>(cityNode);
            city.MissionGroups = [];
            foreach (var groupNode in Elements(cityNode["MissionGroups"]))
            {
                var group = JsonMapper.Fill<MissionGroup>(groupNode);
                city.MissionGroups.Add(group);
                group.Missions = [];
                foreach (var missionNode in Elements(groupNode["Missions"]))
                {
                    var mission = JsonMapper.Fill<Mission>(missionNode);
                    group.Missions.Add(mission);
                    mission.FirstReward = Reward(missionNode["Rewards"]?["First"]);
                    mission.ReplayReward = Reward(missionNode["Rewards"]?["Replay"]);
                }
            }
            Cities.Add(city);
        }
        treeLoaded = true;

        if (SavedLevelDataJson.Length == 0) return;
        JsonNode saved;
        try { saved = JsonNode.Parse(SavedLevelDataJson); }
        catch (JsonParseException e)
        {
            // Read as no progress; the next save writes a good text over it.
            StoredValues.SetAside(SaveKey, SavedLevelDataJson, e.Message, "the campaign starts with no progress");
            SavedLevelDataJson = "";
            return;
        }
        ApplyProgress(saved);
    }

    /// <summary>
    /// A won mission: pays <paramref name="reward"/> into <paramref name="coins"/>, marks the mission completed and
    /// saves the progress, all in one store write, so a crash can never leave the reward paid and the mission
    /// open (which would pay the first reward again). Returns what was paid.
    /// </summary>
    public int CompleteMission(Mission? mission, Wallet? coins, int reward)
    {
        using (Store.Batch())
        {
            int paid = coins?.Credit(Math.Max(0, reward)) ?? 0;
            if (mission != null) mission.Completed = true;
            SaveGame();
            return paid;
        }
    }

    /// <summary>Stores the completion flags, shaped like the tree, and remembers them for the next rebuild.</summary>
    public void SaveGame()
    {
        if (!treeLoaded) return;
        var cities = JsonNode.NewArray();
        foreach (var city in Cities)
        {
            var groups = JsonNode.NewArray();
            foreach (var group in city.MissionGroups)
            {
                var missions = JsonNode.NewArray();
                foreach (var mission in group.Missions)
                    missions.Add(JsonNode.String(mission.Completed ? "true" : "false"));
                groups.Add(JsonNode.NewObject().Add("Missions", missions));
            }
            cities.Add(JsonNode.NewObject().Add("MissionGroups", groups));
        }
        var text = JsonWriter.Write(JsonNode.NewObject().Add("Cities", cities));
        Store.SetString(SaveKey, text);
        SavedLevelDataJson = text;
    }

    // By position; stored places the tree does not have (a level file that lost missions) are skipped.
    void ApplyProgress(JsonNode saved)
    {
        var cities = Elements(saved["Cities"]);
        for (int i = 0; i < cities.Count && i < Cities.Count; i++)
        {
            var groups = Elements(cities[i]["MissionGroups"]);
            var cityGroups = Cities[i].MissionGroups;
            for (int j = 0; j < groups.Count && j < cityGroups.Count; j++)
            {
                var flags = Elements(groups[j]["Missions"]);
                var missions = cityGroups[j].Missions;
                for (int k = 0; k < flags.Count && k < missions.Count; k++)
                    missions[k].Completed = ReadFlag(flags[k]);
            }
        }
    }

    static bool ReadFlag(JsonNode flag)
    {
        var text = flag.AsString();
        return text.Length != 0 && !text.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    static RewardVO Reward(JsonNode? node) => node == null ? new RewardVO() : JsonMapper.Fill<RewardVO>(node);

    static IReadOnlyList<JsonNode> Elements(JsonNode? array) => array?.Elements ?? [];
}
