using System.Numerics;
using Vantage.Content;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Content;

/// <summary>Every mission template of the playable city, read and built as the play scene builds it.</summary>
public class MissionTemplateTests
{
    public static TheoryData<int, int> Missions()
    {
        var data = new TheoryData<int, int>();
        for (int g = 0; g < 3; g++)
            for (int m = 0; m < 5; m++) data.Add(g, m);
        return data;
    }

    sealed record Built(TestHost Host, SceneObject Root, NavMesh Mesh) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    static Built Build(int group, int mission)
    {
        var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        var template = host.Runtime.Resources.LoadTemplate(GameController.MissionPath(0, group, mission));
        Assert.NotNull(template);
        var root = template.Instantiate();
        var mesh = NavWorld.Of(host.Runtime).Mesh;
        Assert.NotNull(mesh); // the document names its street, which brings its navigation mesh
        return new Built(host, root, mesh);
    }

    static bool OnMesh(NavMesh mesh, Vector3 p) => mesh.FindNearestPoint(p, 0.5f).IsValid;

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_template_holds_what_the_setup_needs_and_every_route_can_be_walked(int group, int mission)
    {
        using var b = Build(group, mission);
        var rt = b.Host.Runtime;
        var spawns = rt.FindAllWithTag(Tags.Spawn);
        Assert.NotEmpty(spawns);
        Assert.All(spawns, s => Assert.True(OnMesh(b.Mesh, s.Transform.Position), s.Name));
        Assert.All(rt.FindAllWithTag(Tags.InitialS), s => Assert.True(OnMesh(b.Mesh, s.Transform.Position), s.Name));
        var pos = Assert.Single(rt.FindAllWithTag(Tags.PlayerPos));
        var limit = pos.GetComponent<PlayerLookLimit>();
        Assert.NotNull(limit);
        Assert.True(limit.left + limit.right > 0, "the view can turn");

        var targets = rt.FindAllWithTag(Tags.TargetData).Select(o => o.GetComponent<TargetScript>()!).ToList();
        Assert.InRange(targets.Count, 1, 3);
        int ordinary = PersonLooks.Ordinary.Count, reserved = PersonLooks.Reserved.Count;
        Assert.True(ordinary > targets.Count, "the crowd keeps at least one look");
        var taken = new HashSet<int>();
        foreach (var t in targets)
        {
            Assert.InRange(t.MaterialIndex, 0, (t.BadMaterials ? reserved : ordinary) - 1);
            if (!t.BadMaterials) Assert.True(taken.Add(t.MaterialIndex), $"{t.Owner.Name}: its look is already another target's");

            var steps = t.Route.Select(s => s.GetComponent<TargetActionData>()!).ToList();
            Assert.True(steps.Count >= 2, $"{t.Owner.Name}: a route appears and goes somewhere");
            Assert.All(steps, Assert.NotNull);
            Assert.Equal(Enums.Action.Spawn, steps[0].Type);
            Assert.DoesNotContain(steps.Skip(1), s => s.Type == Enums.Action.Spawn);
            Assert.NotEqual(Enums.Action.Spawn, steps[^1].Type);

            var costs = new float[NavMesh.AreaCount];
            for (int a = 0; a < costs.Length; a++) costs[a] = b.Mesh.GetDefaultAreaCost(a);
            if (t.WalkCarretera) costs[Citizen.RoadArea] = costs[Citizen.PavementArea] = 1f;
            var path = new NavPath();
            var at = t.Route[0].Transform.Position;
            Assert.True(OnMesh(b.Mesh, at), $"{t.Owner.Name}: its spawn is off the walkable ground");
            foreach (var step in t.Route.Skip(1))
            {
                var to = step.Transform.Position;
                Assert.True(OnMesh(b.Mesh, to), $"{step.Name} is off the walkable ground");
                Assert.Equal(PathStatus.Complete, b.Mesh.FindPath(at, to, path, costs));
                at = to;
            }
        }
    }

    [Fact]
    public void Across_the_campaign_the_templates_use_every_flag_every_step_kind_and_forbidden_moments()
    {
        var flags = new HashSet<string>();
        var kinds = new HashSet<Enums.Action>();
        bool forbidden = false, tutorialFirst = false, tutorialElsewhere = false;
        foreach (var row in Missions())
        {
            var (group, mission) = ((int)row[0], (int)row[1]);
            using var b = Build(group, mission);
            foreach (var t in b.Host.Runtime.FindAllWithTag(Tags.TargetData).Select(o => o.GetComponent<TargetScript>()!))
            {
                foreach (var (name, on) in new[] { ("Casco", t.Casco), ("Mochila", t.Mochila), ("Maletin", t.Maletin), ("Arma", t.Arma),
                             ("Bomba", t.Bomba), ("Tutorial", t.Tutorial), ("NoPanic", t.NoPanic), ("ShootPlayerPanic", t.ShootPlayerPanic),
                             ("BadMaterials", t.BadMaterials), ("WalkCarretera", t.WalkCarretera) })
                    if (on) flags.Add(name);
                if (t.Tutorial && group == 0 && mission == 0) tutorialFirst = true;
                else if (t.Tutorial) tutorialElsewhere = true;
                foreach (var s in t.Route.Select(r => r.GetComponent<TargetActionData>()!))
                {
                    kinds.Add(s.Type);
                    forbidden |= !s.CanDie;
                }
            }
        }
        Assert.Equal(10, flags.Count);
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
        using var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        const string name = "Levels/0/0/0";
        var text = host.Runtime.Resources.LoadText(name)!;
        Assert.Contains(from, text);
        text = text.Replace(from, to);
        if (field == null)
        {
            DataTemplate.Parse(name, text, ComponentTypes.Of(host.Runtime));
            return;
        }
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse(name, text, ComponentTypes.Of(host.Runtime)));
        Assert.StartsWith(name, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_route_with_no_steps_is_refused()
    {
        using var host = new TestHost(GameSetup.Register);
        host.Runtime.MakeCurrent();
        var doc = """{ "Objects": [ { "Name": "Target", "Tag": "TargetData", "Components": [ { "Component": "TargetScript", "Route": [] } ] } ] }""";
        var e = Assert.Throws<DataTemplateException>(() => DataTemplate.Parse("Levels/x", doc, ComponentTypes.Of(host.Runtime)));
        Assert.Contains("field 'TargetScript.Route'", e.Message);
        Assert.Contains("object 'Target'", e.Message);
    }
}
