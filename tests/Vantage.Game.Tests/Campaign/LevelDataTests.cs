/*
 * Checks how LevelsManager turns a level file into cities, groups and missions, lays saved
 * progress over them, and writes that progress back under "LevelSaveData". Most tests use the
 * Levels helper, which seeds the store, starts a CampaignWorld and parses one level file; the
 * restart tests keep a data folder of their own across worlds. Saved progress holds no ids or
 * names, only flags nested by position, so matching depends on the order of cities, groups and
 * missions.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests.Campaign;

public class LevelDataTests
{
    /// <summary>
    /// The before callback runs ahead of the scene load, so stored progress is present when the
    /// manager starts. No language manager is added, so the helper names the level file to parse
    /// itself. The caller disposes the world, which also saves the campaign.
    /// </summary>
    static CampaignWorld Levels(string levelFile, Action<KeyValueStore>? before = null)
    {
        var world = new CampaignWorld(new Dictionary<string, string> { ["Levels/test"] = levelFile }, withLanguages: false, before: before);
        world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
        return world;
    }

    /// <summary>
    /// Mixes quoted and bare numbers and flags, and leaves out rewards, mission lists and group
    /// lists, so one parse covers both spellings and the defaults.
    /// </summary>
    const string Shapes = """
        {"Cities":[
          {"Name":"Harbour","Id":"0","MissionGroups":[
            {"Name":"Docks","Id":7,"Completed":"TRUE","ShowTarget":true,"Missions":[
              {"Name":"Crane","Description":"d","Goal":"g","FailMessage":"f","SuccessMessage":"s",
               "EnergyConsume":"2","Id":0,"Health":"150","Tier":3,"Class":"1","Completed":true,
               "Rewards":{"First":{"Coin":"400","Energy":2},"Replay":{"Coin":40,"Energy":"0"}}},
              {"Name":"No rewards","Id":1},
              {"Name":"No replay","Id":2,"Rewards":{"First":{"Coin":5}}},
              {"Name":"No first","Id":3,"Rewards":{"Replay":{"Coin":6}}}
            ]},
            {"Name":"Bare group","Id":8}
          ]},
          {"Name":"Soon","Id":1}
        ]}
        """;

    [Fact]
    public void Level_file_fills_every_record_and_absent_parts_read_as_defaults()
    {
        using var world = Levels(Shapes);
        var city = Assert.Single(world.Cities, c => c.Id == 0);
        Assert.Equal("Harbour", city.Name);
        var group = city.MissionGroups[0];
        Assert.Equal(("Docks", 7, true, true), (group.Name, group.Id, group.Completed, group.ShowTarget));

        var m = group.Missions[0];
        Assert.Equal(("Crane", "d", "g", "f", "s"), (m.Name, m.Description, m.Goal, m.FailMessage, m.SuccessMessage));
        Assert.Equal((2, 0, 150, 3, 1, true), (m.EnergyConsume, m.Id, m.Health, m.Tier, m.Class, m.Completed));
        Assert.Equal((400, 2, 40, 0), (m.FirstReward.Coin, m.FirstReward.Energy, m.ReplayReward.Coin, m.ReplayReward.Energy));

        // A missing reward is a zero record, never a null the screens would trip on.
        var rewards = group.Missions.Skip(1).Select(x => (x.FirstReward.Coin, x.ReplayReward.Coin));
        // In file order: no rewards at all gives (0, 0), only a first reward gives (5, 0), only a
        // replay reward gives (0, 6).
        Assert.Equal([(0, 0), (5, 0), (0, 6)], rewards);
        Assert.Equal(("", false), (group.Missions[1].Description, group.Missions[1].Completed));

        Assert.Empty(city.MissionGroups[1].Missions);
        Assert.Empty(world.Cities[1].MissionGroups);
    }

    /// <summary>
    /// A level file that cannot be found must not cost the player their progress: saving the
    /// resulting empty campaign leaves the stored text alone. A file that loads but lists no cities
    /// is different, and saving then writes an empty list.
    /// </summary>
    [Fact]
    public void Missing_level_file_logs_an_error_gives_an_empty_campaign_and_keeps_the_stored_progress()
    {
        const string stored = """{"Cities":[ {"MissionGroups":[ {"Missions":[ "true" ]} ]} ]}""";
        using var log = new LogLines(LogLevel.Error);
        using (var world = new CampaignWorld(new Dictionary<string, string>(), withLanguages: false,
                   before: s => s.SetString("LevelSaveData", stored)))
        {
            world.Do(() => world.Levels.ParseAllLevels("Levels/gone"));
            Assert.Empty(world.Cities);
            Assert.Contains(log.Lines, l => l.Contains("Levels/gone"));

            world.Do(world.Levels.SaveGame);
            Assert.Equal(stored, world.Store.GetString("LevelSaveData"));
        }
    }

    /// <summary>
    /// Bad progress counts as no progress, so both missions keep the file's open state. The bad
    /// text is copied to the aside key, where it survives the save that replaces it under the main
    /// key.
    /// </summary>
    [Theory]
    [InlineData("{\"Cities\":[ {\"MissionGroups\":[ {\"Missions\":[ \"true\"")] // truncated
    [InlineData("not json at all")]
    public void Unreadable_progress_reads_as_none_is_kept_aside_and_the_next_save_writes_a_good_text(string bad)
    {
        using var log = new LogLines(LogLevel.Warning);
        using var world = Levels("{\"Cities\":[{\"Id\":0,\"MissionGroups\":[{\"Id\":1,\"Missions\":[{\"Id\":0},{\"Id\":1}]}]}]}",
            before: s => s.SetString("LevelSaveData", bad));
        Assert.Equal([false, false], world.Cities[0].MissionGroups[0].Missions.Select(m => m.Completed));
        Assert.Equal(bad, world.Store.GetString(StoredValues.AsideKey("LevelSaveData"), "none"));
        Assert.Single(log.Containing("\"LevelSaveData\" could not be read"));

        world.Do(() => world.Levels.ParseAllLevels("Levels/test")); // a language switch rebuilds quietly
        // Still one warning after the second parse, so the same bad text is reported once, not on
        // each rebuild.
        Assert.Single(log.Containing("\"LevelSaveData\" could not be read"));
        world.Mission(0, 0, 1).Completed = true;
        world.Do(world.Levels.SaveGame);
        Assert.Equal("""{"Cities":[ {"MissionGroups":[ {"Missions":[ "false", "true" ]} ]} ]}""", world.Store.GetString("LevelSaveData"));
    }

    /// <summary>
    /// The text is compared character by character, including the two spaces an empty list leaves
    /// between its brackets. Cities and groups without children still get an entry, because a
    /// skipped one would shift the position of those after it.
    /// </summary>
    [Theory]
    [InlineData("{\"Cities\":[{\"Id\":0,\"MissionGroups\":[{\"Id\":1,\"Missions\":[{\"Id\":0},{\"Id\":1}]}]}]}",
                """{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""")]
    [InlineData("{\"Cities\":[]}", """{"Cities":[  ]}""")]
    [InlineData("{\"Cities\":[{\"Id\":0},{\"Id\":1,\"MissionGroups\":[{\"Id\":1}]}]}",
                """{"Cities":[ {"MissionGroups":[  ]}, {"MissionGroups":[ {"Missions":[  ]} ]} ]}""")]
    public void Saving_writes_the_exact_progress_text(string levelFile, string expected)
    {
        using var world = Levels(levelFile);
        // Only the first case has a mission to complete; the guard keeps the other two from
        // indexing an empty list.
        if (world.Cities.Count > 0 && world.Cities[0].MissionGroups.Count > 0) world.Mission(0, 0, 0).Completed = true;
        world.Do(world.Levels.SaveGame);
        Assert.Equal(expected, world.Store.GetString("LevelSaveData"));
        Assert.Equal(expected, world.Levels.SavedLevelDataJson);
    }

    /// <summary>
    /// A stored flag beats the level file in both directions, and the file's value counts only at
    /// positions that were not saved.
    /// </summary>
    [Fact]
    public void Progress_survives_a_restart_and_unsaved_missions_keep_their_level_file_values()
    {
        var level = Fixtures.Level("en", "...|x..", "..");
        // CampaignWorld deletes only a folder it made itself, so this one outlives the first world
        // and the test removes it at the end.
        var data = Path.Combine(Path.GetTempPath(), "vantage-data-" + Guid.NewGuid().ToString("N"));
        using (var first = new CampaignWorld(new Dictionary<string, string> { ["Levels/test"] = level }, dataFolder: data, withLanguages: false))
        {
            first.Do(() => first.Levels.ParseAllLevels("Levels/test"));
            Assert.Equal([false, false, false, true, false, false, false, false],
                first.Cities.SelectMany(c => c.MissionGroups).SelectMany(g => g.Missions).Select(m => m.Completed));
            first.Mission(0, 0, 1).Completed = true;
            // Reopens a mission the file marks as completed, to show that a stored "false" is
            // applied too.
            first.Mission(0, 1, 0).Completed = false;
            first.Mission(1, 0, 1).Completed = true;
            first.Do(first.Levels.SaveGame);
        }
        // The level file grew since: a mission at the end of a group, a group, a city.
        var grown = Fixtures.Level("en", "....|x..|x", "..", "x");
        using (var world = new CampaignWorld(new Dictionary<string, string> { ["Levels/test"] = grown }, dataFolder: data, withLanguages: false))
        {
            world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
            // In city 0 the second mission is completed from the store, the second group reads
            // "..." although the file has "x..", and the new third group keeps the file's x. City
            // 1 takes its stored flag, and city 2, unknown to the store, keeps the file's value.
            Assert.Equal(["0:.x..|...|x", "1:.x", "2:x"], world.Cities.Select(c => $"{c.Id}:" +
                string.Join('|', c.MissionGroups.Select(g => string.Concat(g.Missions.Select(m => m.Completed ? 'x' : '.'))))));
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The tree has one city with one group of two missions. The third flag, the second group and
    /// the second city in the store have no counterpart and are ignored without an exception.
    /// </summary>
    [Fact]
    public void Stored_progress_larger_than_the_tree_is_applied_only_where_both_exist()
    {
        const string stored = """
            {"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "true", "true" ]}, {"Missions":[ "true" ]} ]},
                        {"MissionGroups":[ {"Missions":[ "true" ]} ]} ]}
            """;
        using var world = Levels(Fixtures.Level("en", ".."), s => s.SetString("LevelSaveData", stored));
        Assert.Equal([true, true], world.Cities.Single().MissionGroups.Single().Missions.Select(m => m.Completed));
    }

    [Theory]
    [InlineData("\"true\"", true)]
    [InlineData("\"false\"", false)]
    [InlineData("\"FaLsE\"", false)]
    [InlineData("\"\"", false)]
    [InlineData("\"yes\"", true)]
    [InlineData("\"0\"", true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void Stored_flags_read_false_only_for_false_in_any_case_or_empty(string flag, bool completed)
    {
        var stored = $$"""{"Cities":[ {"MissionGroups":[ {"Missions":[ {{flag}} ]} ]} ]}""";
        // The level file marks the mission completed, so a false result can only come from the
        // stored flag.
        using var world = Levels(Fixtures.Level("en", "x"), s => s.SetString("LevelSaveData", stored));
        Assert.Equal(completed, world.Mission(0, 0, 0).Completed);
    }

    /// <summary>
    /// Parsing again replaces the mission objects, so a reference kept from before a rebuild no
    /// longer belongs to the tree, and changes made through it would not be saved.
    /// </summary>
    [Fact]
    public void The_tree_is_rebuilt_with_new_records_and_the_manager_saves_when_destroyed()
    {
        var data = Path.Combine(Path.GetTempPath(), "vantage-data-" + Guid.NewGuid().ToString("N"));
        using (var world = new CampaignWorld(new Dictionary<string, string> { ["Levels/test"] = Fixtures.Level("en", "..") },
                   dataFolder: data, withLanguages: false))
        {
            world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
            var before = world.Mission(0, 0, 0);
            world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
            Assert.NotSame(before, world.Mission(0, 0, 0));
            // Nothing calls SaveGame after this change; disposing the world destroys the manager's
            // root, and that must write it.
            world.Mission(0, 0, 1).Completed = true;
        }
        // A new store over the same folder shows that the text reached the disk and not just the
        // first store's memory.
        Assert.Equal("""{"Cities":[ {"MissionGroups":[ {"Missions":[ "false", "true" ]} ]} ]}""",
            new KeyValueStore(data).GetString("LevelSaveData"));
        Directory.Delete(data, recursive: true);
    }
}
