/*
 * Checks that mission documents and street documents agree about landmarks. MissionLandmarks.Read
 * takes the routes and landmark list out of a mission, and MissionLandmarks.Check compares them
 * with the street it names, returning problems as text. The first two tests go through the mission
 * files found on disk, while the later ones fill the LIST slot of a small two-target fixture.
 * Faults surface in two ways: loading a template throws, whereas Check lists what it found.
 */
using Vantage.Content;
using Vantage.Content.Scenes;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Content;

/// <summary>The landmarks the mission texts name, on the streets where the routes pass them.</summary>
public class MissionLandmarkTests
{
    static readonly ResourceLibrary Library = new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    /// <summary>Every mission document the resources hold, by resource path.</summary>
    static IEnumerable<string> Paths()
    {
        var levels = Path.Combine(Library.Root, MissionContent.LevelsPrefix);
        // Turns each file into the name the library loads it by: "0/0/0.json" below the levels
        // folder becomes "Levels/0/0/0", without extension and with forward slashes on any
        // platform. The ordinal sort keeps the test rows in a stable order, which directory
        // enumeration does not promise.
        return Directory.EnumerateFiles(levels, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => MissionContent.LevelsPrefix + Path.ChangeExtension(Path.GetRelativePath(levels, f), null).Replace(Path.DirectorySeparatorChar, '/'));
    }

    public static TheoryData<string> Documents() => [.. Paths()];

    static MissionLandmarks Read(string path) => MissionLandmarks.Read(path, Library.LoadText(path)!);

    static StreetDocument Street(string name) => StreetDocument.Parse(name, Library.LoadText(StreetLayouts.Folder + name)!);

    [Theory, MemberData(nameof(Documents))]
    public void Every_landmark_a_mission_lists_stands_on_its_street_beside_the_step_it_is_tied_to(string path)
    {
        var mission = Read(path);
        Assert.NotNull(mission.Street);
        // Read and Check work on the text alone, so the template is also loaded through a host
        // below, which needs the game's registrations to know its components.
        var problems = MissionLandmarks.Check(mission, Street(mission.Street!));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // and the game reads the document with its landmarks
        using var host = new TestHost(GameSetup.Register);
        Assert.NotNull(host.Runtime.Resources.LoadTemplate(path));
    }

    [Fact]
    public void Where_a_kill_is_forbidden_until_the_target_leaves_a_place_the_route_waits_at_it_and_then_leaves()
    {
        // the harbour's fish stalls and the old town's town hall steps: every mission with such a moment ties
        // it to a landmark, and the check above holds it there
        var forbidding = Paths().Select(Read).Where(m => m.Routes.Any(r => r.Steps.Any(s => !s.CanDie))).ToList();
        // Without this the loop below would pass untested if no mission had a forbidden step.
        Assert.True(forbidding.Count >= 2, "the campaign has forbidden moments");
        foreach (var m in forbidding)
        {
            var street = Street(m.Street!);
            foreach (var (target, steps) in m.Routes.Where(r => r.Steps.Any(s => !s.CanDie)))
            {
                // Counts the killable steps at the end of the route to find the last forbidden
                // one. With the three steps of the fixture's Target 1, only "A 2" is forbidden:
                // one killable step trails, so 3 - 1 - 1 gives index 1. The route must go on after
                // that step, because steps[lastAt + 1] is read below.
                int lastAt = steps.Count - 1 - steps.Reverse().TakeWhile(s => s.CanDie).Count();
                var last = steps[lastAt];
                // Exactly one landmark may be tied to the last forbidden step. The tie is found by
                // step name alone, so step names have to be distinct across the mission's targets.
                var tie = Assert.Single(m.Landmarks, l => l.Step == last.Name);
                var place = street.Landmark(tie.Name)!;
                // Two distances are in play: each forbidden step must lie within Among of the
                // place, and the first step after them must be farther off than Near.
                Assert.All(steps.Where(s => !s.CanDie), s => Assert.InRange(Distance(place, s), 0, MissionLandmarks.Among));
                Assert.True(Distance(place, steps[lastAt + 1]) > MissionLandmarks.Near, $"{m.Document} {target}: the kill is allowed away from {place.Name}");
            }
        }
    }

    /// <summary>
    /// Only X and Z are passed on, so a step's height does not count towards the distance.
    /// </summary>
    static float Distance(Landmark l, RouteStep s) => StreetLandmarks.Distance(l, new(s.Position.X, s.Position.Z));

    // a two-target mission on the harbour: the first waits at the fish stalls, where it may not be killed
    const string Fixture = """
        {
          "Objects": [
            { "Name": "Street", "Components": [ { "Component": "StreetLayout", "Name": "harbour" } ] },
            { "Name": "Target 1", "Components": [ { "Component": "TargetScript", "Route": ["A 1", "A 2", "A 3"] } ],
              "Children": [
                { "Name": "A 1", "Position": [8, 0.15, -10], "Components": [ { "Component": "TargetActionData", "Type": "Spawn" } ] },
                { "Name": "A 2", "Position": [14, 0.15, 14], "Components": [ { "Component": "TargetActionData", "Type": "Wait", "CanDie": false } ] },
                { "Name": "A 3", "Position": [8, 0.15, 40], "Components": [ { "Component": "TargetActionData", "Type": "Walk" } ] } ] },
            { "Name": "Target 2", "Position": [0, 0, 50], "Components": [ { "Component": "TargetScript", "Route": ["B 1", "B 2"] } ],
              "Children": [
                { "Name": "B 1", "Position": [-8, 0.15, 0], "Components": [ { "Component": "TargetActionData", "Type": "Spawn" } ] },
                { "Name": "B 2", "Position": [-9, 0.15, 23], "Components": [ { "Component": "TargetActionData", "Type": "Walk" } ] } ] }
          ],
          "Landmarks": LIST
        }
        """;

    /// <summary>
    /// Expects the whole JSON array, brackets included; "[]" stands for a mission that ties
    /// nothing.
    /// </summary>
    static MissionLandmarks Fixed(string list) => MissionLandmarks.Read("Levels/t", Fixture.Replace("LIST", list));

    /// <summary>
    /// Each row is one list entry and the words its refusal must contain. "Street" is an object in
    /// the fixture but not on a route, so an existing object name is not enough for a Step. The
    /// other rows cover misspelt names, missing and unknown keys, and an entry that is not an
    /// object.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { """{"Name": "FishStals", "Step": "A 2"}""", "field 'Landmarks[0].Name': street 'harbour' has no landmark 'FishStals' (it has FishStalls" },
        { """{"Name": "FishStalls", "Step": "A 9"}""", "field 'Landmarks[0].Step': 'A 9' is no step" },
        { """{"Name": "FishStalls", "Step": "Street"}""", "field 'Landmarks[0].Step': 'Street' is no step" },
        { """{"Name": "FishStalls"}""", "field 'Landmarks[0].Step'" },
        { """{"Step": "A 2"}""", "field 'Landmarks[0].Name'" },
        { """{"Name": "FishStalls", "Step": "A 2", "Target": 0}""", "field 'Landmarks[0].Target': unknown key" },
        { "\"FishStalls\"", "field 'Landmarks[0]'" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void The_game_refuses_a_mission_whose_landmark_list_it_cannot_check_naming_the_document_and_the_field(string entry, string message)
    {
        // a resources folder holding the harbour and the fixture as a mission document
        var root = Directory.CreateTempSubdirectory("vantage-landmarks-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Streets"));
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            // The mission names its street as "harbour", and the landmark names are checked
            // against it, so the street must be present under this root too.
            File.WriteAllText(Path.Combine(root, "Streets", "harbour.json"), Library.LoadText(StreetLayouts.Folder + StreetLayouts.Harbour));
            File.WriteAllText(Path.Combine(root, "Levels", "t.json"), Fixture.Replace("LIST", $"[{entry}]"));
            File.WriteAllText(Path.Combine(root, "Levels", "good.json"), Fixture.Replace("LIST", """[{"Name": "FishStalls", "Step": "A 2"}]"""));
            using var host = new TestHost(MissionContent.Register, resourcesRoot: root);
            // The same fixture with a valid entry must load first. This shows that the refusal of
            // "Levels/t" comes from the entry and not from the fixture or the temporary folder.
            Assert.NotNull(host.Runtime.Resources.LoadTemplate("Levels/good"));
            var e = Assert.Throws<DataTemplateException>(() => host.Runtime.Resources.LoadTemplate("Levels/t"));
            Assert.StartsWith("Levels/t: ", e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_check_finds_a_far_step_an_untied_forbidden_moment_and_a_kill_allowed_still_at_the_place()
    {
        var harbour = Street(StreetLayouts.Harbour);
        // The baseline: both ties hold, so each problem found below comes from the one thing
        // changed there.
        Assert.Empty(MissionLandmarks.Check(Fixed("""[{"Name": "FishStalls", "Step": "A 2"}, {"Name": "HotelEntrance", "Step": "B 2"}]"""), harbour));

        // Target 2's steps sit under its own position: B 2 is at (-9, 73), the hotel door, not near the cranes
        var far = MissionLandmarks.Check(Fixed("""[{"Name": "FishStalls", "Step": "A 2"}, {"Name": "Cranes", "Step": "B 2"}]"""), harbour);
        // Single also proves that the moved tie is the only complaint; the fish stalls tie is
        // still accepted.
        Assert.Contains("'Cranes' is ", Assert.Single(far));

        var untied = MissionLandmarks.Check(Fixed("[]"), harbour);
        Assert.Contains("Target 1 may not be killed until after 'A 2', and no landmark", Assert.Single(untied));

        // the forbidden wait moved off up the quay and the allowed walk ending among the stalls: neither can be judged
        var moved = MissionLandmarks.Read("Levels/t", Fixture.Replace("[14, 0.15, 14]", "[8, 0.15, 30]").Replace("[8, 0.15, 40]", "[14, 0.15, 24]")
            .Replace("LIST", """[{"Name": "FishStalls", "Step": "A 2"}]"""));
        // "A 2" now lies at (8, 30) and "A 3" at (14, 24), which breaks the tie's distance, the
        // forbidden wait and the allowed kill together. The three are looked for separately, so
        // their order in the list does not matter.
        var problems = MissionLandmarks.Check(moved, harbour);
        Assert.Contains(problems, p => p.Contains("'FishStalls' is ") && p.Contains("'A 2'"));
        Assert.Contains(problems, p => p.Contains("at 'A 2' Target 1 may not be killed yet"));
        Assert.Contains(problems, p => p.Contains("at 'A 3' Target 1 may be killed, but is still at 'FishStalls'"));

        var elsewhere = MissionLandmarks.Check(Fixed("""[{"Name": "MarketStalls", "Step": "A 2"}]"""), harbour);
        // Check reports an unknown landmark as its first problem and does not throw, unlike
        // loading the template. Only that entry is pinned, so more problems may follow it.
        Assert.Contains("street 'harbour' has no landmark 'MarketStalls'", elsewhere[0]);
    }
}
