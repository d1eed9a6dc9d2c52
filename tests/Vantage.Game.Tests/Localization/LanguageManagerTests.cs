/*
 * Tests how the language manager picks a language, filters its catalogue, changes language and
 * keeps the choice over a restart. Each test builds a CampaignWorld from a dictionary of JSON
 * texts keyed by resource path without extension, in some cases seeding the store first. It then
 * acts through world.Do and compares the active language, the campaign's cities and the stored
 * "Language" key. City and mission names start with the level file's prefix, "en" or "es", which
 * shows which file the campaign was built from.
 */
using Vantage.Engine;
using Vantage.Game.Tests.Campaign;

namespace Vantage.Game.Tests.Localization;

public class LanguageManagerTests
{
    // Spanish first in the file, so "Id 0" and "first entry" differ.
    static Dictionary<string, string> Files() => new()
    {
        ["languages"] = Fixtures.Languages(new Fixtures.Lang("Español", 1, "Levels/es", ("Resume", "Continuar")),
                                           new Fixtures.Lang("English", 0, "Levels/en", ("Resume", "Resume"))),
        ["Levels/en"] = Fixtures.Level("en", "...|...", "..."),
        ["Levels/es"] = Fixtures.Level("es", "...|...", "..."),
    };

    /// <summary>
    /// Both creation orders must end in the same state, because the campaign needs the language's
    /// level file whichever manager comes first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the campaign manager created after the language manager: built when the latter starts
    public void Start_up_without_a_stored_choice_activates_id_0_and_its_campaign_and_stores_nothing(bool languageFirst)
    {
        // With nothing stored, id 0 wins over file position: English is the second entry, yet it
        // becomes active.
        using var world = new CampaignWorld(Files(), languageFirst: languageFirst);
        Assert.Same(LanguageManager.Instance, world.Language);
        Assert.Equal("English", world.Language.ActiveLanguage?.Name);
        Assert.Equal("en city 0", world.Cities[0].Name);
        // The default is not written back, so the store holds a language only once one has been
        // chosen.
        Assert.False(world.Store.HasKey("Language"));
    }

    [Fact]
    public void A_stored_language_that_left_the_catalogue_falls_back_to_the_first_entry_and_stores_nothing()
    {
        // No entry has id 9. The fallback is the first entry, Español, and not id 0, which is how
        // this case differs from a start without a stored choice.
        using var world = new CampaignWorld(Files(), before: s => s.SetInt("Language", 9));
        Assert.Equal("Español", world.Language.ActiveLanguage?.Name);
        Assert.Equal("es city 0", world.Cities[0].Name);
        // The stored 9 is left alone, so the choice would count again if that id returned to the
        // catalogue.
        Assert.Equal(9, world.Store.GetInt("Language"));
    }

    [Fact]
    public void Entries_with_an_empty_or_unusable_level_path_are_skipped_with_one_line_each()
    {
        var files = Files();
        // Blank has id 0 and would be the default if it were kept. Skipping therefore has to
        // happen before the choice, which then falls to the first usable entry.
        files["languages"] = Fixtures.Languages(new Fixtures.Lang("Blank", 0, "", ("Resume", "?")),
                                                new Fixtures.Lang("Outside", 2, "../../etc/passwd", ("Resume", "?")),
                                                new Fixtures.Lang("Español", 1, "Levels/es", ("Resume", "Continuar")));
        using var log = new LogLines(LogLevel.Warning);
        using var world = new CampaignWorld(files);
        Assert.Equal(["Español"], world.Language.Languages.Select(l => l.Name));
        Assert.Equal("Español", world.Language.ActiveLanguage?.Name);
        Assert.Equal("es city 0", world.Cities[0].Name);
        // One line for each skipped entry, in catalogue order, so index 0 is Blank and index 1 is
        // Outside.
        Assert.Equal(2, log.Containing("level file path").Length);
        Assert.Contains("Blank", log.Containing("level file path")[0]);
        Assert.Contains("Outside", log.Containing("level file path")[1]);
    }

    /// <summary>
    /// The path "Out/en" contains no "..", so its text alone looks acceptable; only following the
    /// folder link shows that it leaves the resources.
    /// </summary>
    [Fact]
    public void An_entry_whose_level_path_runs_through_a_folder_link_out_of_the_resources_is_skipped_with_one_line()
    {
        var outside = Path.Combine(Path.GetTempPath(), "vantage-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            // A valid level file waits behind the link, so the entry is skipped for where the file
            // lies and not because it is missing or unreadable.
            File.WriteAllText(Path.Combine(outside, "en.json"), Fixtures.Level("out", "...", "..."));
            var files = Files();
            files["languages"] = Fixtures.Languages(new Fixtures.Lang("Linked", 0, "Out/en", ("Resume", "?")),
                                                    new Fixtures.Lang("Español", 1, "Levels/es", ("Resume", "Continuar")));
            using var log = new LogLines(LogLevel.Warning);
            using var world = new CampaignWorld(files, arrangeResources: root => Directory.CreateSymbolicLink(Path.Combine(root, "Out"), outside));
            Assert.Equal(["Español"], world.Language.Languages.Select(l => l.Name));
            Assert.Equal("es city 0", world.Cities[0].Name);
            var line = Assert.Single(log.Lines);
            Assert.Contains("'Linked'", line);
            Assert.Contains("outside the resources folder", line);
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Fact]
    public void Changing_language_rebuilds_and_reselects_the_campaign_then_announces_then_stores()
    {
        using var world = new CampaignWorld(Files());
        // Moves the selection off its starting point, to group 20 and its mission 1, so that
        // reselection after the change can be told from a plain reset.
        world.Do(world.Levels.UpdateSelectedMission);
        world.Do(() => world.Levels.ChangeMissionGroup(20));
        world.Do(world.Levels.NextMission);
        // The journal starts after those moves, so it holds only what the language change causes.
        var journal = world.Journal();
        // Records what a listener finds at the moment of the event: the name shows whether the
        // campaign is already rebuilt, and -1 means that no language is stored yet.
        world.Levels.CityChanged.Subscribe(c => journal.Add($"sees {world.Cities[0].Name}, stored {world.Store.GetInt("Language", -1)}"));
        world.Language.LanguageChanged.Subscribe(() =>
            journal.Add($"sees {world.Levels.ActiveMission?.Name}, stored {world.Store.GetInt("Language", -1)}"));

        world.Do(() => world.Language.ChangeLanguage(1));

        // The order is a contract for listeners. The new cities are in place when the city is
        // announced, the old group and mission are selected again, the language event follows, and
        // the store is written last, hence -1 in both "sees" entries.
        Assert.Equal(["city 0", "sees es city 0, stored -1", "group 20", "mission 1", "language", "sees es mission 0.20.1, stored -1"], journal);
        Assert.Equal(1, world.Store.GetInt("Language"));
        // Mission takes positions, while names carry group numbers: position 1 is group 20, so
        // this is mission 0.20.1. It must be the very object in the rebuilt campaign, not one left
        // from the old language.
        Assert.Same(world.Mission(0, 1, 1), world.Levels.ActiveMission);

        // The active language again: rebuilt and announced again.
        journal.Clear();
        world.Do(() => world.Language.ChangeLanguage(1));
        // The same six entries as before: three selection events, the language event and two
        // "sees" lines. Only the count is compared, since the stored value now reads 1.
        Assert.Equal(6, journal.Count);
    }

    [Fact]
    public void An_unknown_language_changes_nothing()
    {
        using var world = new CampaignWorld(Files());
        // Gives the campaign a selection, so a mistaken rebuild would have something to announce
        // in the journal.
        world.Do(world.Levels.UpdateSelectedMission);
        var active = world.Language.ActiveLanguage;
        var cities = world.Cities;
        var journal = world.Journal();

        world.Do(() => world.Language.ChangeLanguage(5));

        Assert.Empty(journal);
        Assert.Same(active, world.Language.ActiveLanguage);
        // Compares the reference, so even a rebuild with equal content would fail.
        Assert.Same(cities, world.Cities);
        Assert.False(world.Store.HasKey("Language"));
    }

    [Fact]
    public void Progress_and_language_survive_a_change_of_language_and_a_restart()
    {
        // Both worlds share this folder, which makes the second one a restart of the first; the
        // new Guid keeps runs apart.
        var data = Path.Combine(Path.GetTempPath(), "vantage-data-" + Guid.NewGuid().ToString("N"));
        using (var world = new CampaignWorld(Files(), dataFolder: data))
        {
            world.Mission(0, 1, 2).Completed = true;
            // Saved before the change of language, because the change builds new mission objects
            // and the flag set above lives on the old one.
            world.Do(world.Levels.SaveGame);
            world.Do(() => world.Language.ChangeLanguage(1));
            Assert.StartsWith("es", world.Mission(0, 1, 2).Name);
            // Completion set under English holds for the Spanish mission at the same position, so
            // progress does not hang on the translated names.
            Assert.True(world.Mission(0, 1, 2).Completed);
        }
        using (var world = new CampaignWorld(Files(), dataFolder: data))
        {
            Assert.Equal("Español", world.Language.ActiveLanguage?.Name);
            // Only the third mission of the second group was completed; the exact list also shows
            // that the flag did not spread to its neighbours.
            Assert.Equal([false, false, true], world.Cities[0].MissionGroups[1].Missions.Select(m => m.Completed));
            world.Do(world.Levels.UpdateSelectedMission);
            Assert.Equal("es mission 0.10.0", world.Levels.ActiveMission?.Name);
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Catalogue_values_and_lookups()
    {
        // Each entry tries one irregularity: a repeated word and a numeric word value, an id given
        // as text with no words, a duplicate id, and two unusable ids that also lack a level file.
        var files = new Dictionary<string, string>
        {
            ["languages"] = """
                {"Languages":[
                  {"Name":"Three","Id":3,"LevelJsonName":"Levels/en","Words":{"Resume":"one","Resume":"two","Level":5}},
                  {"Name":"Seven","Id":"7","LevelJsonName":"Levels/es"},
                  {"Name":"Seven again","Id":7,"LevelJsonName":"Levels/en","Words":{"Resume":"no"}},
                  {"Name":"Fraction","Id":"1.5"},
                  {"Id":"x","Words":{}}
                ]}
                """,
            ["Levels/en"] = Fixtures.Level("en", "."),
            ["Levels/es"] = Fixtures.Level("es", "."),
        };
        // Id 7 matches the entries at positions 1 and 2, which puts the duplicate rule to the
        // test.
        using var world = new CampaignWorld(files, before: s => s.SetInt("Language", 7));
        var manager = world.Language;

        Assert.Equal([3, 7, 7], manager.Languages.Select(l => l.Id)); // the two without a level file are skipped
        // Duplicate ids: the first entry wins, and the index is a position, not an id.
        Assert.Equal("Seven", manager.ActiveLanguage?.Name);
        Assert.Equal(1, manager.GetIndexOfLanguage());
        // An entry without "Words" gets an empty collection, not null, so lookups need no special
        // case.
        Assert.Empty(manager.ActiveLanguage!.Words);
        Assert.Equal("Resume", manager.GetWord("Resume"));   // a missing word shows its id

        world.Do(() => manager.ChangeLanguage(3));
        // Id 3 sits at position 0, which shows again that the index follows the catalogue's order
        // and not the ids.
        Assert.Equal(0, manager.GetIndexOfLanguage());
        Assert.Equal("two", manager.GetWord("Resume"));     // a repeated word keeps its last value
        // A number in the file, 5, is handed out as the text "5".
        Assert.Equal("5", manager.GetWord("Level"));
        Assert.Equal("Nope", manager.GetWord("Nope"));
    }

    [Fact]
    public void Without_a_languages_file_there_is_no_language_and_no_campaign_but_no_crash()
    {
        using var log = new LogLines(LogLevel.Error);
        using var world = new CampaignWorld(new Dictionary<string, string>());
        Assert.Null(world.Language.ActiveLanguage);
        Assert.Empty(world.Language.Languages);
        // The index is 0 even with an empty list, so it does not prove that an entry exists;
        // callers have to look at the list or at ActiveLanguage.
        Assert.Equal(0, world.Language.GetIndexOfLanguage());
        // Lookups work without an active language too and return the id, so texts still show
        // something.
        Assert.Equal("Resume", world.Language.GetWord("Resume"));
        Assert.Empty(world.Cities);
        Assert.Contains(log.Lines, l => l.Contains("languages"));
    }
}
