/*
 * Reads the shipped languages file and every level file it names, and checks them as data: ids,
 * words, texts, rewards and agreement between languages. The first language is the baseline the
 * others are compared with. Most tests go through Catalogue to Load and walk the parsed nodes,
 * with Missions flattening a level file into one sequence. The last test instead runs a
 * CampaignWorld on the same content and switches through the languages there.
 */
using Vantage.Engine;
using Vantage.Game.Tests.Campaign;

namespace Vantage.Game.Tests.Content;

/// <summary>Invariants of the shipped languages file and level files that the campaign code relies on.</summary>
public class CampaignContentTests
{
    static readonly ResourceLibrary Library = new(Vantage.Engine.Testing.TestHost.DefaultResources);
    /// <summary>
    /// Texts that must be filled in for each mission in each language. They are left out of the
    /// comparison between languages, whereas the MissionNumbers below must match exactly.
    /// </summary>
    static readonly string[] MissionTexts = ["Name", "Description", "Goal", "FailMessage", "SuccessMessage"];
    static readonly string[] MissionNumbers = ["Id", "EnergyConsume", "Health", "Tier", "Class", "Completed"];

    /// <summary>
    /// A missing resource fails the test with its path, rather than with a null error inside the
    /// parser.
    /// </summary>
    static JsonNode Load(string path) =>
        JsonNode.Parse(Library.LoadText(path) ?? throw new Xunit.Sdk.XunitException($"resource '{path}' is missing"));

    /// <summary>
    /// Loads and parses the file again on each access, so nodes from two accesses are equal in
    /// content but are not the same objects.
    /// </summary>
    static IReadOnlyList<JsonNode> Catalogue => Load("languages")["Languages"]!.Elements;

    /// <summary>
    /// Yields missions in file order, which lets two level files be compared pair by pair. A city
    /// without groups or a group without missions contributes nothing instead of failing.
    /// </summary>
    static IEnumerable<(JsonNode City, JsonNode Group, JsonNode Mission)> Missions(JsonNode level) =>
        from city in level["Cities"]!.Elements
        from g in city["MissionGroups"]?.Elements ?? []
        from m in g["Missions"]?.Elements ?? []
        select (city, g, m);

    [Fact]
    public void The_catalogue_has_the_four_languages_each_with_its_own_level_file()
    {
        var ids = Catalogue.Select(l => l["Id"]!.AsInt(-1)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Subset takes the containing set first: ids 0 to 3 must be present, and a further
        // language with a new id still passes.
        Assert.Subset(ids.ToHashSet(), new HashSet<int> { 0, 1, 2, 3 });
        Assert.Equal(0, ids[0]);   // the default stored choice is also the fall-back entry

        var files = Catalogue.Select(l => l["LevelJsonName"]!.AsString()).ToList();
        Assert.Equal(files.Count, files.Distinct().Count());
        Assert.All(files, f => Assert.True(Library.HasText(f), $"level file '{f}' is missing"));
        Assert.All(Catalogue, l => Assert.NotEqual("", l["Name"]?.AsString() ?? ""));
    }

    [Fact]
    public void No_mission_goal_repeats_the_caption_of_the_box_it_is_shown_in()
    {
        foreach (var language in Catalogue)
        {
            // The box already shows this caption, so a goal that starts with it, in whatever
            // letter case, would read twice on screen.
            string caption = language["Words"]!["PlayGoal"]!.AsString();
            foreach (var (_, _, mission) in Missions(Load(language["LevelJsonName"]!.AsString())))
                Assert.False(mission["Goal"]!.AsString().StartsWith(caption, StringComparison.OrdinalIgnoreCase),
                    $"{language["Name"]!.AsString()}: the goal box says \"{caption}\" and its goal again: {mission["Goal"]!.AsString()}");
        }
    }

    [Fact]
    public void Every_language_defines_the_same_words_including_those_the_code_looks_up()
    {
        // Game-over words come from the enum's own names, so a new GameOverType member needs a
        // word in the languages file before this test passes.
        string[] fromCode = ["Resume", "Level", .. Enum.GetNames<Enums.GameOverType>(), .. StatFormat.Words];
        var english = Catalogue[0]["Words"]!.Members.Select(m => m.Key).ToHashSet();
        Assert.Subset(english, fromCode.ToHashSet());
        foreach (var language in Catalogue)
        {
            var name = language["Name"]!.AsString();
            var words = language["Words"]!.Members;
            var keys = words.Select(w => w.Key).ToHashSet();
            // Starts as a copy because SymmetricExceptWith changes the set in place. What remains
            // is the words found in only one of the two languages, so both missing and surplus
            // words are reported.
            var differ = new HashSet<string>(keys);
            differ.SymmetricExceptWith(english);
            Assert.True(differ.Count == 0, $"{name} differs from the first language in: {string.Join(", ", differ)}");
            // The key sets above hide a word defined twice; comparing the member count with the
            // distinct count reveals it.
            Assert.Equal(words.Count, words.Select(w => w.Key).Distinct().Count());
            Assert.All(words, w => Assert.False(string.IsNullOrWhiteSpace(w.Value.AsString()), $"{name}: '{w.Key}' is empty"));
        }
    }

    [Fact]
    public void Every_level_file_keeps_the_ids_the_campaign_relies_on_and_gives_both_rewards()
    {
        foreach (var language in Catalogue)
        {
            var path = language["LevelJsonName"]!.AsString();
            var cities = Load(path)["Cities"]!.Elements;
            for (int c = 0; c < cities.Count; c++)
            {
                // City and mission ids must equal their positions, counted from 0. Group ids need
                // only be unique within their city, so a group must not be looked up by using its
                // id as an index.
                Assert.Equal(c, cities[c]["Id"]!.AsInt(-1));
                var groups = cities[c]["MissionGroups"]!.Elements;
                var groupIds = groups.Select(g => g["Id"]!.AsInt(-1)).ToList();
                Assert.Equal(groupIds.Count, groupIds.Distinct().Count());
                foreach (var group in groups)
                {
                    var missions = group["Missions"]!.Elements;
                    Assert.NotEmpty(missions);
                    for (int m = 0; m < missions.Count; m++)
                    {
                        var where = $"{path} {c}/{group["Id"]!.Text}/{m}";
                        Assert.True(m == missions[m]["Id"]!.AsInt(-1), $"{where}: Id is not its position");
                        // Only the presence of Coin is required, so a reward of 0 coins passes.
                        foreach (var kind in new[] { "First", "Replay" })
                            Assert.True(missions[m]["Rewards"]?[kind]?["Coin"] != null, $"{where}: no {kind} reward");
                        foreach (var key in MissionTexts)
                            Assert.False(string.IsNullOrWhiteSpace(missions[m][key]?.AsString()), $"{where}: no {key}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Every_level_file_describes_the_same_campaign_and_only_its_texts_differ()
    {
        // Turns a level into one line per mission, so that a failed comparison shows the mission
        // that differs. A mission with Id 5, EnergyConsume 1, Health 86, Tier 1 and Class 1
        // contributes "5 1 86 1 1" after its city and group values. An absent value leaves a gap,
        // so absent and present also count as different.
        string Shape(JsonNode level) => string.Join("\n", Missions(level).Select(x =>
            $"{x.City["Id"]!.Text}/{x.Group["Id"]!.Text} {x.Group["Completed"]?.Text} {x.Group["ShowTarget"]?.Text} " +
            string.Join(" ", MissionNumbers.Select(k => x.Mission[k]?.Text)) + " " +
            string.Join(" ", from kind in new[] { "First", "Replay" } from k in new[] { "Coin", "Energy" }
                             select x.Mission["Rewards"]?[kind]?[k]?.Text)));

        var levels = Catalogue.Select(l => (Name: l["Name"]!.AsString(), Level: Load(l["LevelJsonName"]!.AsString()))).ToList();
        var english = levels[0].Level;
        var cities = english["Cities"]!.Elements;
        Assert.True(cities.Count >= 2);
        Assert.NotEmpty(cities[0]["MissionGroups"]!.Elements);
        Assert.NotEmpty(cities[1]["MissionGroups"]!.Elements);   // the coming-soon city still navigates

        foreach (var (name, level) in levels.Skip(1))
        {
            // Must come before the Zip below, which pairs missions by position and stops at the
            // shorter sequence; equal shapes guarantee that each pair is the same mission.
            Assert.Equal(Shape(english), Shape(level));
            // City names name the map templates, so they stay; the mission prose is translated.
            Assert.Equal(cities.Select(c => c["Name"]!.Text), level["Cities"]!.Elements.Select(c => c["Name"]!.Text));
            var untranslated = Missions(english).Zip(Missions(level))
                .Where(p => p.First.Mission["Description"]!.Text == p.Second.Mission["Description"]!.Text)
                .Select(p => p.First.Mission["Name"]!.Text);
            Assert.True(!untranslated.Any(), $"{name} copies the English description of: {string.Join(", ", untranslated)}");
        }
    }

    [Fact]
    public void Switching_through_every_shipped_language_keeps_progress_and_selection()
    {
        // With no files given, the world runs on the real content and keeps its saves in a
        // temporary data folder of its own.
        using var world = new CampaignWorld();
        Assert.Equal(0, world.Language.ActiveLanguage!.Id);
        world.Mission(0, 0, 0).Completed = true;
        world.Mission(0, 0, 1).Completed = true;
        world.Do(world.Levels.SaveGame);
        // Moves the selection past the two completed missions to the first open one, index 2. This
        // relies on that mission being shipped as not completed.
        world.Do(world.Levels.UpdateSelectedMission);
        Assert.Equal((0, 0, 2), (world.Levels.ActiveCity!.Id, world.Levels.ActiveMissionGroup!.Id, world.Levels.ActiveMission!.Id));
        var english = world.Levels.ActiveMission.Name;

        // The list is copied first, so the loop does not depend on what ChangeLanguage does to
        // Languages. The first pass selects the language that is already active, which must also
        // change nothing.
        foreach (var language in world.Language.Languages.ToList())
        {
            world.Do(() => world.Language.ChangeLanguage(language.Id));
            // Compares references: the active mission has to be the very object now in Cities, not
            // one left from the previous language's level file with equal values.
            Assert.Same(world.Mission(0, 0, 2), world.Levels.ActiveMission);
            Assert.Equal([true, true], world.Cities[0].MissionGroups[0].Missions.Take(2).Select(m => m.Completed));
            Assert.DoesNotContain(world.Cities[0].MissionGroups[0].Missions.Skip(2), m => m.Completed);
            // A changed name proves that the texts really were swapped while the progress stayed;
            // language 0 is skipped because its name is the one being compared with.
            if (language.Id != 0) Assert.NotEqual(english, world.Levels.ActiveMission!.Name);
            Assert.Equal(language.Id, world.Store.GetInt("Language"));
        }
    }
}
