/*
 * Loads the missions that CampaignData.Playable lists and tests them on three levels. The
 * validator judges each template by the rules authors see; Build instantiates templates in a live
 * host so that their targets and route steps can be surveyed across the campaign; and edited
 * copies of the first mission's text are parsed to see which values are refused. Build's result
 * owns its host, so a caller must dispose it only after it has finished with the scene objects.
 */
using Vantage.Content;
using Vantage.Content.Checks;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Testing;
using Vantage.Game.Tests.Campaign;

namespace Vantage.Game.Tests.Content;

/// <summary>Every mission template of the playable city, read and built as the play scene builds it.</summary>
public class MissionTemplateTests
{
    public static TheoryData<int, int, int> Missions() => CampaignData.Playable();

    /// <summary>
    /// Keeps the host together with what was built in it, so that one using declaration ends both.
    /// </summary>
    sealed record Built(TestHost Host, SceneObject Root, NavMesh Mesh) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    static Built Build(int city, int group, int mission)
    {
        var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        var template = host.Runtime.Resources.LoadTemplate(GameController.MissionPath(city, group, mission));
        Assert.NotNull(template);
        // Instantiating puts the objects into the current runtime, which is why the survey can
        // find targets by tag there without using Root. The mesh has to be read after this step.
        var root = template.Instantiate();
        var mesh = NavWorld.Of(host.Runtime).Mesh;
        Assert.NotNull(mesh); // the document names its street, which brings its navigation mesh
        return new Built(host, root, mesh);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_template_holds_what_the_setup_needs_and_every_route_can_be_walked(int city, int group, int mission)
    {
        // the rules are the resources check's, so an author hears of a fault the same way
        var problems = ContentValidator.CheckMissionTemplate(TestHost.DefaultResources, city, group, mission);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Across_the_campaign_the_templates_use_every_flag_every_step_kind_and_forbidden_moments()
    {
        // Flags and step kinds gather over every mission, so no single template has to use them
        // all.
        var flags = new HashSet<string>();
        var kinds = new HashSet<Enums.Action>();
        bool forbidden = false, tutorialFirst = false, tutorialElsewhere = false;
        foreach (var row in Missions())
        {
            var (city, group, mission) = ((int)row[0], (int)row[1], (int)row[2]);
            using var b = Build(city, group, mission);
            foreach (var t in b.Host.Runtime.FindAllWithTag(Tags.TargetData).Select(o => o.GetComponent<TargetScript>()!))
            {
                // The names only serve to count distinct flags. A flag added to this list also
                // raises the 10 expected at the end.
                foreach (var (name, on) in new[] { ("Casco", t.Casco), ("Mochila", t.Mochila), ("Maletin", t.Maletin), ("Arma", t.Arma),
                             ("Bomba", t.Bomba), ("Tutorial", t.Tutorial), ("NoPanic", t.NoPanic), ("ShootPlayerPanic", t.ShootPlayerPanic),
                             ("BadMaterials", t.BadMaterials), ("WalkCarretera", t.WalkCarretera) })
                    if (on) flags.Add(name);
                // The tutorial belongs to mission 0/0/0 alone: a flagged target there sets the
                // first marker, and one in any other mission sets the second, which must stay
                // false.
                if (t.Tutorial && city == 0 && group == 0 && mission == 0) tutorialFirst = true;
                else if (t.Tutorial) tutorialElsewhere = true;
                foreach (var s in t.Route.Select(r => r.GetComponent<TargetActionData>()!))
                {
                    kinds.Add(s.Type);
                    // Once one step forbids the kill, the marker stays true for the rest of the
                    // survey.
                    forbidden |= !s.CanDie;
                }
            }
        }
        Assert.Equal(10, flags.Count);
        // Compares against the enum itself, so a new step kind fails here until some mission uses
        // it.
        Assert.Equal(Enum.GetValues<Enums.Action>().Length, kinds.Count);
        Assert.True(forbidden);
        Assert.True(tutorialFirst);
        Assert.False(tutorialElsewhere);
    }

    // in the first mission's document: what is replaced, by what → the field the refusal names (null: accepted)
    [Theory]
    [InlineData("\"harbour\"", "\"Harbour\"", "StreetLayout.Name")]
    [InlineData("\"harbour\"", "\"\"", "StreetLayout.Name")]
    [InlineData("\"harbour\"", "\"../harbour\"", "StreetLayout.Name")]
    [InlineData("\"harbour\"", "\"harbour \"", "StreetLayout.Name")]
    [InlineData("\"harbour\"", "\"oldtown\"", null)]
    [InlineData("\"InitialCrowd\": 8", "\"InitialCrowd\": 100000", "StreetLayout.InitialCrowd")]
    [InlineData("\"InitialCrowd\": 8", "\"InitialCrowd\": 2147483647", "StreetLayout.InitialCrowd")]
    [InlineData("\"InitialCrowd\": 8", "\"InitialCrowd\": -1", "StreetLayout.InitialCrowd")]
    [InlineData("\"InitialCrowd\": 8", "\"InitialCrowd\": 400", null)]
    [InlineData("[-12, 22.8, -38.5]", "[-12, 1e39, -38.5]", "\"Position\"")]
    [InlineData("[-9, 0.15, -30]", "[1e400, 0.15, -30]", "\"Position\"")]
    [InlineData("[25.8, 22.5, 0]", "[25.8, -1e308, 0]", "\"Rotation\"")]
    [InlineData("\"MaterialIndex\": 0", "\"MaterialIndex\": 99", "TargetScript.MaterialIndex")]
    [InlineData("\"MaterialIndex\": 0", "\"MaterialIndex\": -1", "TargetScript.MaterialIndex")]
    [InlineData("\"MaterialIndex\": 0", "\"MaterialIndex\": 5, \"BadMaterials\": true", "TargetScript.MaterialIndex")] // five reserved looks, more ordinary ones
    public void A_mission_document_the_play_scene_could_not_build_is_refused_naming_the_document_and_the_field(string from, string to, string? field)
    {
        // The street name rows show that case, a trailing space and a path are not forgiven. For
        // InitialCrowd, 400 is accepted and 100000 refused. The number rows go past float's range
        // of about 3.4e38: 1e39 and -1e308 still fit a double, while 1e400 does not fit even that.
        using var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        const string name = "Levels/0/0/0";
        var text = host.Runtime.Resources.LoadText(name)!;
        // If the shipped document no longer held this text, Replace would change nothing and the
        // rows that expect acceptance would pass without testing their value.
        Assert.Contains(from, text);
        text = text.Replace(from, to);
        if (field == null)
        {
            // Parsing without an exception is the whole test for an accepted row.
            DataTemplate.Parse(name, text, ComponentTypes.Of(host.Runtime));
            return;
        }
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse(name, text, ComponentTypes.Of(host.Runtime)));
        // The message must lead with the document name and also name the field, so that an author
        // can find the value.
        Assert.StartsWith(name, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_route_with_no_steps_is_refused()
    {
        using var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        // The empty Route is the only thing tested, so the document holds a single target and no
        // street. The refusal comes at parse time, before anything is instantiated.
        var doc = """{ "Objects": [ { "Name": "Target", "Tag": "TargetData", "Components": [ { "Component": "TargetScript", "Route": [] } ] } ] }""";
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse("Levels/x", doc, ComponentTypes.Of(host.Runtime)));
        Assert.Contains("field 'TargetScript.Route'", e.Message);
        Assert.Contains("object 'Target'", e.Message);
    }
}
