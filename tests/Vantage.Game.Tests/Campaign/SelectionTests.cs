/*
 * Pins down how the campaign picks, moves and restores the active city, mission group and mission.
 * The tests build small campaigns from strings: a string is a city, '|' separates its groups, 'x'
 * is a completed mission, '.' an open one, and a leading '!' sets the group's own completed flag.
 * Parsing selects nothing, so a test calls UpdateSelectedMission when it needs a starting point.
 * Results are read as ids through Selection and as events through the journal, which holds only
 * what was raised after it was opened.
 */
namespace Vantage.Game.Tests.Campaign;

public class SelectionTests
{
    static CampaignWorld Campaign(params string[] cities) => Campaign(null, cities);

    /// <summary>
    /// With null groupIds a city's groups get the ids 10, 20 and so on; otherwise groupIds[c] lists
    /// the ids for city c in order.
    /// </summary>
    static CampaignWorld Campaign(int[][]? groupIds, params string[] cities)
    {
        var world = new CampaignWorld(new Dictionary<string, string> { ["Levels/test"] = Fixtures.Level("en", groupIds, cities) },
            withLanguages: false);
        world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
        return world;
    }

    /// <summary>
    /// A missing part becomes empty text: "1//" is city 1 without group or mission, and "//" is no
    /// selection at all.
    /// </summary>
    static string Selection(CampaignWorld w) =>
        $"{w.Levels.ActiveCity?.Id}/{w.Levels.ActiveMissionGroup?.Id}/{w.Levels.ActiveMission?.Id}";

    /// <summary>
    /// City, group and mission are picked in that order, and where nothing is open the last entry
    /// is taken. For "..x|x.." city 0 has no flagged group, so it stays; group 10 is passed over
    /// because its last mission is done, although two are open; group 20 then gives mission 1, its
    /// first open one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "...|...", "..." }, "0/10/0")]          // nothing completed
    [InlineData(new[] { "!...|!...", "...|..." }, "1/10/0")]    // city choice follows the group flags of the file only
    [InlineData(new[] { "..x|x..", "..." }, "0/20/1")]          // a group whose last mission is done counts as done
    [InlineData(new[] { "xx.|...", "..." }, "0/10/2")]          // earlier missions done, last one not: chosen
    [InlineData(new[] { "!xxx|!xxx", "!xx|!xx" }, "1/20/1")]    // everything done: the very last mission
    [InlineData(new[] { "!x", "|...|" }, "1/20/0")]              // groups without missions are skipped
    public void First_incomplete_selection(string[] cities, string expected)
    {
        using var world = Campaign(cities);
        world.Do(world.Levels.UpdateSelectedMission);
        Assert.Equal(expected, Selection(world));
    }

    [Fact]
    public void Selecting_raises_city_group_mission_in_order_even_when_nothing_changes()
    {
        using var world = Campaign("...|...", "...");
        var journal = world.Journal();
        world.Levels.MissionChanged.Subscribe(m =>
        {
            // A mission handler already sees the matching city and group.
            Assert.Same(world.Levels.ActiveMissionGroup!.Missions[m.Id], m);
            Assert.Contains(world.Levels.ActiveMissionGroup, world.Levels.ActiveCity!.MissionGroups);
        });
        // Each of the three calls adds one city, group and mission entry. The second reselects
        // 0/10/0 and must still raise them, so an event is no proof of a change.
        world.Do(world.Levels.UpdateSelectedMission);
        world.Do(world.Levels.UpdateSelectedMission);
        world.Do(world.Levels.NextCity);
        Assert.Equal(["city 0", "group 10", "mission 0", "city 0", "group 10", "mission 0", "city 1", "group 10", "mission 0"], journal);
    }

    [Fact]
    public void Navigation_moves_by_one_and_does_nothing_at_the_ends()
    {
        using var world = Campaign("...|xx.", "x.x");
        world.Do(world.Levels.UpdateSelectedMission);
        var journal = world.Journal();

        world.Do(world.Levels.PreviousMission);
        world.Do(world.Levels.PreviousCity);
        Assert.Empty(journal);

        // The third step stops at mission 2 and does not run on into group 20. Mission steps raise
        // only a mission event, while a city step selects afresh and raises all three.
        world.Do(world.Levels.NextMission);
        world.Do(world.Levels.NextMission);
        world.Do(world.Levels.NextMission);
        Assert.Equal("0/10/2", Selection(world));
        world.Do(world.Levels.PreviousMission);
        Assert.Equal(["mission 1", "mission 2", "mission 1"], journal);

        journal.Clear();
        // City 1 is "x.x": its only group counts as done through its last mission, yet is still
        // chosen for want of another, and the open mission 1 is picked in it.
        world.Do(world.Levels.NextCity);   // picks the new city's first incomplete mission
        Assert.Equal("1/10/1", Selection(world));
        world.Do(world.Levels.NextCity);
        world.Do(world.Levels.NextMission);
        world.Do(world.Levels.NextMission);
        Assert.Equal(["city 1", "group 10", "mission 1", "mission 2"], journal);

        journal.Clear();
        world.Do(world.Levels.PreviousCity);
        Assert.Equal(["city 0", "group 10", "mission 0"], journal);
    }

    [Fact]
    public void Changing_group_finds_it_by_id_and_ignores_the_active_or_unknown_ids()
    {
        // The ids are out of order and differ from the positions 0 to 2, so only a lookup by id
        // finds them. Group 3 ("x..") opens at mission 1; group 9 ("xxx") has nothing open and
        // gives its last mission, 2.
        using var world = Campaign([[5, 3, 9]], "...|x..|xxx");
        world.Do(world.Levels.UpdateSelectedMission);
        Assert.Equal("0/5/0", Selection(world));
        var journal = world.Journal();

        world.Do(() => world.Levels.ChangeMissionGroup(5));
        world.Do(() => world.Levels.ChangeMissionGroup(1));   // a position, not an id
        Assert.Empty(journal);

        world.Do(() => world.Levels.ChangeMissionGroup(3));
        Assert.Equal(["group 3", "mission 1"], journal);
        world.Do(() => world.Levels.ChangeMissionGroup(9));
        Assert.Equal("0/9/2", Selection(world));
    }

    [Fact]
    public void Cities_are_found_by_id_and_by_exact_name()
    {
        using var world = Campaign(".", ".");
        Assert.Same(world.Cities[1], world.Levels.GetCityWithId(1));
        Assert.Same(world.Cities[1], world.Levels.GetCityWithName("en city 1"));
        Assert.Null(world.Levels.GetCityWithId(2));
        Assert.Null(world.Levels.GetCityWithName("EN CITY 1"));
    }

    /// <summary>
    /// With "|" both groups are empty and the last one, 20, ends up active, even though group 10 is
    /// asked for on the way. City and group events may appear in the journal; only mission events
    /// are ruled out.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "//")]
    [InlineData(new[] { "" }, "0//")]           // a city without groups
    [InlineData(new[] { "|" }, "0/20/")]        // groups without missions
    public void Empty_parts_of_the_campaign_leave_the_selection_empty_and_navigation_harmless(string[] cities, string expected)
    {
        using var world = Campaign(cities);
        var journal = world.Journal();
        world.Do(() =>
        {
            world.Levels.UpdateSelectedMission();
            world.Levels.NextMission();
            world.Levels.PreviousMission();
            world.Levels.NextCity();
            world.Levels.PreviousCity();
            world.Levels.ChangeMissionGroup(10);
            world.Levels.UpdateActiveDatas();
        });
        Assert.Equal(expected, Selection(world));
        Assert.DoesNotContain(journal, e => e.StartsWith("mission"));
    }

    [Fact]
    public void A_city_without_groups_clears_the_old_group_and_mission()
    {
        using var world = Campaign("..", "");
        world.Do(world.Levels.UpdateSelectedMission);
        var journal = world.Journal();
        // Clearing the group and mission raises no events of their own, so a listener learns of it
        // only through the city event.
        world.Do(world.Levels.NextCity);
        Assert.Equal(["city 1"], journal);
        Assert.Equal("1//", Selection(world));
        world.Do(world.Levels.PreviousCity);
        Assert.Equal("0/10/0", Selection(world));
    }

    [Fact]
    public void Rebuilding_keeps_the_selection_by_ids_in_the_new_tree()
    {
        using var world = Campaign("...|...", "...");
        world.Do(() => world.Levels.UpdateActiveDatas());
        Assert.Null(world.Levels.ActiveCity);   // no selection yet: nothing to look up

        world.Do(world.Levels.UpdateSelectedMission);
        world.Do(() => world.Levels.ChangeMissionGroup(20));
        world.Do(world.Levels.NextMission);
        var old = world.Levels.ActiveMission;
        // Parsing creates new objects, so the selection has to be looked up again by city 0, group
        // 20 and mission 1, and all three events are raised for the replacements.
        world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
        var journal = world.Journal();
        world.Do(world.Levels.UpdateActiveDatas);

        Assert.Equal(["city 0", "group 20", "mission 1"], journal);
        Assert.Same(world.Mission(0, 1, 1), world.Levels.ActiveMission);
        Assert.Same(world.Cities[0], world.Levels.ActiveCity);
        Assert.Same(world.Cities[0].MissionGroups[1], world.Levels.ActiveMissionGroup);
        Assert.NotSame(old, world.Levels.ActiveMission);
    }

    /// <summary>
    /// From 0/20/1 the small file offers either groups 10 and 30, or a group 20 with only mission
    /// 0. Both restart the whole selection at 0/10/0; a surviving group 20 is not kept with another
    /// mission.
    /// </summary>
    [Theory]
    [InlineData(true)]    // the old group is gone
    [InlineData(false)]   // the old mission position is gone
    public void Rebuilding_into_a_tree_without_the_old_selection_falls_back_to_the_first_incomplete(bool groupGone)
    {
        var files = new Dictionary<string, string>
        {
            ["Levels/test"] = Fixtures.Level("en", "...|...|..."),
            ["Levels/small"] = groupGone ? Fixtures.Level("en", [[10, 30]], "...|...") : Fixtures.Level("en", "...|."),
        };
        using var world = new CampaignWorld(files, withLanguages: false);
        world.Do(() => world.Levels.ParseAllLevels("Levels/test"));
        world.Do(world.Levels.UpdateSelectedMission);
        world.Do(() => world.Levels.ChangeMissionGroup(20));
        world.Do(world.Levels.NextMission);

        world.Do(() => world.Levels.ParseAllLevels("Levels/small"));
        var journal = world.Journal();
        world.Do(world.Levels.UpdateActiveDatas);
        Assert.Equal("0/10/0", Selection(world));
        Assert.Equal(["city 0", "group 10", "mission 0"], journal);
        Assert.Same(world.Mission(0, 0, 0), world.Levels.ActiveMission);
    }
}
