/*
 * Runs the content validator over whole resource folders and compares the problems it returns. One
 * test expects none for the shipped folder or for a grown copy. The other takes its rows from
 * Broken, edits a fresh ContentCopy per row, and looks for a problem carrying the row's file and
 * words. Each copy is held by a using declaration, so it is disposed only after its Root has been
 * checked.
 */
using Vantage.Content.Checks;

namespace Vantage.Game.Tests.Content;

/// <summary>The resources check that authors run: clean on the shipped and the grown resources, and one row per rule broken.</summary>
public class ContentValidatorTests
{
    [Fact]
    public void The_shipped_resources_and_a_campaign_grown_in_data_alone_keep_every_rule()
    {
        // The callback collects stage names because an empty problem list alone would not show
        // that the mission templates were looked at. The prefix match leaves room for more text
        // after "mission templates".
        var stages = new List<string>();
        Assert.Empty(ContentValidator.Check(Engine.Testing.TestHost.DefaultResources, stages.Add));
        Assert.Contains(stages, s => s.StartsWith("mission templates", StringComparison.Ordinal));
        // Grow's result must stay alive until the check below has read its Root. An empty result
        // there shows that a larger campaign can keep the rules through data changes alone.
        using var grown = new ContentCopy(from: Path.Combine(AppContext.BaseDirectory, "Resources")).Grow();
        Assert.Empty(ContentValidator.Check(grown.Root));
    }

    /// <summary>Each row breaks one rule in a copy: the file the problem is reported in, and words of its message.</summary>
    public static TheoryData<string, string, string, string, string, string> Broken() => new()
    {
        // rule, file edited, find, replace, file reported, message
        { "same word ids", "languages.json", "\"Resume\": \"Fortsetzen\",\n", "", "languages.json", "has no word \"Resume\"" },
        { "same shape", "Campaign/Spanish.json", "\"Health\": 40", "\"Health\": 41", "Campaign/Spanish.json", "another campaign" },
        { "city id = position", "Campaign/*.json", "\"Id\": 1,\n      \"MissionGroups\"", "\"Id\": 7,\n      \"MissionGroups\"", "Campaign/English.json", "Cities[1]: Id 7 is not its position 1" },
        { "mission id = position", "Campaign/*.json", "\"Id\": 2,\n              \"Health\"", "\"Id\": 9,\n              \"Health\"", "Campaign/English.json", "Missions[2]: Id 9 is not its position 2" },
        { "unique group ids", "Campaign/*.json", "\"Id\": 1,\n          \"Completed\"", "\"Id\": 0,\n          \"Completed\"", "Campaign/English.json", "group Id 0 is another group's" },
        { "both rewards", "Campaign/*.json", "\"Replay\": \\{\n\\s*\"Coin\": 80,", "\"Again\": {\n \"Coin\": 80,", "Campaign/English.json", "no Replay reward" },
        { "six parts at levels 1-5", "weapons.json", "\n        \\{\"Type\": 3, \"Level\": 4,[^\n]*", "", "weapons.json", "part Grip has no level 4" },
        { "stability at least 20", "weapons.json", "\"BaseStability\": 40", "\"BaseStability\": 5", "weapons.json", "stability falls to" },
        { "clip at least 1", "weapons.json", "\"BaseClipSize\": 4", "\"BaseClipSize\": 0", "weapons.json", "the clip falls to" },
        { "reload above 0", "weapons.json", "\"BaseReloadTime\": 3.0", "\"BaseReloadTime\": 0.5", "weapons.json", "the reload falls to" },
        { "a weapon for every tier and class", "Campaign/*.json", "\"Tier\": 1,\n              \"Class\": 1", "\"Tier\": 3,\n              \"Class\": 4", "weapons.json", "no weapon of tier 3 and class 4" },
        { "template: document", "Levels/0/0/0.json", "\"Tutorial\": true", "\"Tutorial\": true, \"Colour\": 3", "Levels/0/0/0.json", "Colour" },
        { "template: one vantage point", "Levels/0/1/0.json", "\"Tag\": \"PlayerPos\",", "", "Levels/0/1/0.json", "0 objects tagged \"PlayerPos\"" },
        { "template: vantage on the street's", "Levels/0/0/0.json", "\"Position\": \\[-12, 22.8, -38.5\\]", "\"Position\": [-16, 22.8, -44]", "Levels/0/0/0.json", "PlayerPos: stands at none of the street's vantage points (TowerRoof" },
        { "template: material index", "Levels/0/0/0.json", "\"MaterialIndex\": 0", "\"MaterialIndex\": 40", "Levels/0/0/0.json", "MaterialIndex': 40 is not one of the 20 ordinary looks" },
        { "template: reachable route", "Levels/0/0/0.json", "\\[26, 0.15, 54\\]", "[26, 0.15, 5400]", "Levels/0/0/0.json", "T1 7 Walk: the step is off the walkable ground" },
        { "every city with a map", "Campaign/*.json", "\"Name\": \"Velmora\"", "\"Name\": \"Corvane\"", "Campaign/English.json", "no map for the city \"Corvane\"" },
        { "every weapon with a look", "weapons.json", "(?s)\"Name\": \"Crossbow\",(.*?)\"Class\": 5,", "\"Name\": \"Arbalest\",$1\"Class\": 6,", "weapon-looks.json", "no look for \"Arbalest\" and none for its class 6" },
        { "every look a weapon", "weapon-looks.json", "\"Name\": \"Scout Rifle\"", "\"Name\": \"Scout Rifel\"", "weapon-looks.json", "Looks \"Scout Rifel\": no weapon of that name" },
        { "template: an hour with a light", "Levels/0/0/0.json", "\"Hour\": \"night\"", "\"Hour\": \"teatime\"", "Levels/0/0/0.json", "\"teatime\" is not an hour (dawn, day, dusk, night)" },
        { "template: a weather with a light", "Levels/0/1/0.json", "\"Weather\": \"clear\"", "\"Weather\": \"snow\"", "Levels/0/1/0.json", "\"snow\" is not a weather" },
        { "template: names its hour", "Levels/0/0/4.json", ", \"Hour\": \"night\"", "", "Levels/0/0/4.json", "no Hour" },
        { "landmarks beside their steps", "Levels/0/0/0.json", "\\{\"Name\": \"Cranes\"", "{\"Name\": \"FishStalls\"", "Levels/0/0/0.json", "FishStalls" },
        { "looks checked at load", "weapon-looks.json", "\"Family\": \"Gauss\"", "\"Family\": \"Laser\"", "weapon-looks.json", "Looks[19] \"Gauss Rifle\": Family: \"Laser\" is not one of" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_copy_that_breaks_a_rule_is_reported_with_its_file_and_place(string rule, string file, string find, string replace, string reported, string message)
    {
        // The edit has to be complete before Check reads the folder, and the row's message holds
        // only if its pattern still matches the shipped text. Reformatting a resource file can
        // therefore require a new pattern in Broken.
        using var copy = new ContentCopy().Edit(file, find, replace);
        var problems = ContentValidator.Check(copy.Root);
        // One matching problem is enough, since a single edit may break further rules. The words
        // are sought in the problem's ToString, so a row can also pin the place, as "Cities[1]: Id
        // 7 is not its position 1" does. On failure the whole list is printed.
        Assert.True(problems.Any(p => p.File == reported && p.ToString().Contains(message, StringComparison.Ordinal)),
            $"{rule}: expected \"{message}\" in {reported}; got:\n{string.Join("\n", problems)}");
    }
}
