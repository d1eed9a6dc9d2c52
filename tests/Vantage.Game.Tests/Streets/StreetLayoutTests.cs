/*
 * Exercises the street layouts from document to moving people. StreetLayoutTests builds or loads
 * each shipped street and checks its navigation mesh, named points and paths, then feeds in small
 * inline documents, sound and faulty, to pin down how a layout is read and refused.
 * StreetCrowdTests runs a crowd of sixty on a street and judges where they end up and how far they
 * walked. Tests that step agents or look at scene objects need a live host, while those that only
 * query the mesh work on a loaded street after its host is gone.
 */
using System.Numerics;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Streets;

/// <summary>The shipped street layouts as a mission would use them: built into a scene, walked on, read by name.</summary>
public class StreetLayoutTests
{
    public static TheoryData<string> Layouts => [.. StreetLayouts.Names];

    /// <summary>
    /// Hands the live host to the caller, who must dispose it; the tests do so with a using on the
    /// returned value.
    /// </summary>
    static (TestHost Host, Street Street) Built(string name)
    {
        var host = new TestHost();
        host.Runtime.MakeCurrent();
        return (host, StreetLayouts.Build(name));
    }

    /// <summary>
    /// Loads the street without building it into a scene and disposes the host at once, so only its
    /// data and navigation mesh should be used afterwards.
    /// </summary>
    static Street Loaded(string name)
    {
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        return StreetLayouts.Load(name);
    }

    /// <summary>
    /// True only for a point clearly on the road: it must lie within 5 cm of the mesh on a road
    /// polygon and touch no pavement or crossing polygon.
    /// </summary>
    static bool OnRoad(NavMesh mesh, Vector3 p)
    {
        var at = mesh.FindNearestPoint(p, 0.05f);
        return at.IsValid && mesh.GetArea(at.Polygon) == StreetNavigation.RoadArea && !NearArea(mesh, p, StreetNavigation.WalkArea);
    }

    // a point on the shared edge of a pavement and the road counts as pavement
    static bool NearArea(NavMesh mesh, Vector3 p, int area)
    {
        // Looks through all polygons, because a nearest-point query gives just one of the two that
        // share an edge. The 2 cm margin takes in points lying a hair outside.
        for (int i = 0; i < mesh.PolygonCount; i++)
            if (mesh.GetArea(i) == area && mesh.ContainsXZ(i, p.X, p.Z, 0.02f)) return true;
        return false;
    }

    [Theory, MemberData(nameof(Layouts))]
    public void Layout_builds_its_street_navigation_and_named_points(string name)
    {
        var (host, street) = Built(name);
        using var _ = host;

        Assert.Same(street.NavMesh, NavWorld.Of(host.Runtime).Mesh);
        Assert.NotNull(street.Root);
        Assert.True(street.Root!.Transform.ChildCount > 10, "drawn pieces");
        var mesh = street.NavMesh;
        var areas = Enumerable.Range(0, mesh.PolygonCount).Select(mesh.GetArea).Distinct().Order().ToArray();
        // The areas were sorted, so this expects WalkArea to be the lower number. A crossing has
        // no area of its own: it counts as WalkArea, which is what lets pedestrians use it.
        Assert.Equal([StreetNavigation.WalkArea, StreetNavigation.RoadArea], areas);
        // The mesh's default cost applies to agents that set none of their own, and it is what
        // sends them round by a crossing.
        Assert.Equal(StreetNavigation.RoadCost, mesh.GetDefaultAreaCost(StreetNavigation.RoadArea));

        Assert.True(street.Spawns.Count >= 6 && street.CrowdPoints.Count >= 4 && street.WayPoints.Count >= 8 && street.Vantages.Count >= 3);
        // the points are objects too, found by path under the street's root
        var first = street.Spawns[0];
        // The scene path is part of what a layout promises: renaming the Points or Spawns objects
        // breaks lookups like this one.
        Assert.Equal(first.Position, street.Root.Find($"Points/Spawns/{first.Name}")!.Transform.Position);
        Assert.Equal(street.Spawn(first.Name), first);

        // every rooftop looks down on the crowd from 40 to 150 m away
        var action = street.CrowdPoints.Aggregate(Vector3.Zero, (s, p) => s + p.Position) / street.CrowdPoints.Count;
        // The distance is measured to the average of the crowd points, in three dimensions, so the
        // roof's height counts towards the 40 m.
        Assert.All(street.Vantages, v =>
        {
            Assert.InRange(Vector3.Distance(v.Position, action), 40f, 150f);
            Assert.True(v.Position.Y > 8 && v.Pitch > 5 && v.Pitch < 45, $"{v.Name}: {v.Position}, pitch {v.Pitch}");
        });
        // The error has to list the names that do exist, so a mistyped vantage can be put right
        // from the message.
        var ex = Assert.Throws<KeyNotFoundException>(() => street.Vantage("Nowhere"));
        Assert.Contains(street.Vantages[0].Name, ex.Message);
    }

    [Theory, MemberData(nameof(Layouts))]
    public void Every_spawn_point_reaches_every_other_on_foot(string name)
    {
        var street = Loaded(name);
        var path = new NavPath();
        foreach (var a in street.Spawns)
            foreach (var b in street.Spawns)
            {
                // Both directions are tried for each pair, so six spawns give 30 paths. Only a
                // Complete status passes.
                if (a.Name == b.Name) continue;
                var status = street.NavMesh.FindPath(a.Position, b.Position, path, radius: 0.3f);
                Assert.True(status == PathStatus.Complete, $"{name}: {a.Name} -> {b.Name} is {status}");
            }
    }

    // from one pavement to the pavement straight across the road, away from any crossing
    public static TheoryData<string, Vector2, Vector2> Crossings => new()
    {
        { StreetLayouts.Harbour, new(-8, 90), new(8, 90) },
        { StreetLayouts.Harbour, new(-40, 31.5f), new(-40, 48.5f) },
        { StreetLayouts.OldTown, new(-40, -33.5f), new(-40, -21.5f) },
        { StreetLayouts.OldTown, new(80, -33.5f), new(80, -21.5f) },
    };

    [Theory, MemberData(nameof(Crossings))]
    public void Pedestrian_crosses_at_a_crossing_while_a_road_walker_cuts_straight_over(string name, Vector2 from, Vector2 to)
    {
        var (host, street) = Built(name);
        using var _ = host;
        var mesh = street.NavMesh;
        // Snaps a plan position to the mesh. The query starts 0.2 m up, close to both pavement and
        // road height, and may move up to 1 m.
        Vector3 Ground(Vector2 p) => mesh.FindNearestPoint(new Vector3(p.X, 0.2f, p.Y), 1f).Position;

        (List<Vector3> Trail, NavAgent Agent) Walk(float? roadCost)
        {
            // With null the walker keeps the mesh's default costs and acts as a pedestrian. With a
            // value, road and pavement cost the same, so the shortest way wins.
            var person = new SceneObject("Walker");
            person.Transform.Position = Ground(from);
            var agent = person.AddComponent<NavAgent>();
            if (roadCost is { } c) { agent.SetAreaCost(StreetNavigation.RoadArea, c); agent.SetAreaCost(StreetNavigation.WalkArea, c); }
            agent.SetDestination(Ground(to));
            var trail = new List<Vector3>();
            Assert.True(host.StepUntil(() =>
            {
                // The condition is also the recorder: it notes one position per check, so the
                // trail's length stands for the walking time in frames.
                trail.Add(person.Transform.Position);
                // All four parts are needed: a path still pending or missing says nothing about
                // arrival, and a walker within stopping distance may still be moving.
                return !agent.PathPending && agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;
            }, 200f), $"walker at {person.Transform.Position}");
            // Both walks share one host, so the first walker is removed and a step is run before
            // the next one sets out.
            SceneObject.Destroy(person);
            host.Step();
            return (trail, agent);
        }

        var (pedestrian, _) = Walk(null);
        Assert.DoesNotContain(pedestrian, p => OnRoad(mesh, p));
        Assert.Contains(pedestrian, p => p.Y < 0.01f); // down on a crossing
        var (roadWalker, _) = Walk(1f);
        Assert.Contains(roadWalker, p => OnRoad(mesh, p));
        float straight = Vector2.Distance(from, to);
        // Frames times frame time times 1.5 m/s gives the metres walked. For the first Harbour row
        // the straight line is 16 m, so the walk may take up to 25.6 m worth of time.
        Assert.True(roadWalker.Count * host.FrameTime * 1.5f < straight * 1.6f, "the road walker goes straight over");
        Assert.True(pedestrian.Count > roadWalker.Count * 2, "the pedestrian goes round by a crossing");
    }

    [Theory, MemberData(nameof(Layouts))]
    public void Random_pavement_points_lie_on_walkable_ground_off_the_road(string name)
    {
        var street = Loaded(name);
        // A fixed seed draws the same 300 points on each run, so a failure can be repeated.
        var random = new RandomSource(3);
        for (int i = 0; i < 300; i++)
        {
            var p = street.RandomPavementPoint(random);
            // The reach is only 1 cm, so the point itself must lie on the mesh; one merely near a
            // pavement fails.
            var at = street.NavMesh.FindNearestPoint(p, 0.01f);
            Assert.True(at.IsValid && street.NavMesh.GetArea(at.Polygon) == StreetNavigation.WalkArea, $"{p}");
        }
    }

    [Fact]
    public void A_mission_template_names_its_street_with_one_component()
    {
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        // The layout's fields are set inside the factory, before Instantiate, and the street is
        // read right after it without a step, so it has to be built by then.
        var template = new Template(() =>
        {
            var root = new SceneObject("Mission");
            var layout = root.AddComponent<StreetLayout>();
            layout.Name = StreetLayouts.OldTown;
            layout.TagSpawns = true;
            layout.InitialCrowd = 12;
            return root;
        });
        var mission = template.Instantiate();
        var street = mission.GetComponent<StreetLayout>()!.Street!;

        Assert.Equal(StreetLayouts.OldTown, street.Name);
        Assert.Same(street.NavMesh, NavWorld.Of(host.Runtime).Mesh);
        // Compares the positions in order, so tagged spawn objects must come back in the same
        // order as the street's spawn list.
        Assert.Equal(street.Spawns.Select(s => s.Position), SceneObject.FindAllWithTag(Tags.Spawn).Select(o => o.Transform.Position));
        var initial = SceneObject.FindAllWithTag(Tags.InitialS);
        Assert.Equal(12, initial.Count);
        Assert.All(initial, o => Assert.True(street.NavMesh.FindNearestPoint(o.Transform.Position, 0.01f).IsValid));
    }

    [Fact]
    public void A_third_street_is_one_document()
    {
        // a 40 m road with pavements, a crossing, a shop on the west side, a lamp, a kiosk and fish stalls on the east pavement
        const string json = """
            {
              "Title": "Test Lane", "Bounds": [-30, 0, 30, 40],
              "Surfaces": [
                {"Kind": "Road", "Rect": [-4, 0, 4, 40]},
                {"Kind": "Pavement", "Rect": [-8, 0, -4, 40]}, {"Kind": "Pavement", "Rect": [4, 0, 8, 40]},
                {"Kind": "Crossing", "Rect": [-4, 18, 4, 22]}, {"Kind": "Water", "Rect": [8, 0, 30, 40]}
              ],
              "Buildings": [{"Kind": "Shop", "Rect": [-20, 10, -8, 22], "Floors": 3, "Front": "East", "Sign": "#b83a32"}],
              "Props": [{"Kind": "lamp", "At": [4.6, 10], "Face": 270}, {"Kind": "kiosk", "At": [6, 30]}],
              "Spawns": {"North": [-6, 39], "South": [6, 1]},
              "Landmarks": {"Stalls": {"Kind": "fishmarket", "At": [6.5, 12], "Face": 270}},
              "Vantage": {"Roof": {"At": [-9, 10.7, 16], "Look": [0, 0, 20]}}
            }
            """;
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        var street = StreetLayouts.Build(StreetDocument.Parse("lane", json));
        var mesh = street.NavMesh;
        // A nearest point alone is not enough, because beside a hole the query returns the hole's
        // rim. The result must also lie within 1 cm of the asked spot in plan, so the middle of
        // the lamp post is refused.
        bool Walkable(float x, float z)
        {
            var at = mesh.FindNearestPoint(new Vector3(x, 0.1f, z), 0.2f);
            return at.IsValid && Vector2.Distance(new(at.Position.X, at.Position.Z), new(x, z)) < 0.01f;
        }

        // The bare road at (0, 5) is walkable too; it only costs more than the crossing at (0,
        // 20).
        Assert.True(Walkable(-6, 5) && Walkable(0, 20) && Walkable(0, 5), "pavement, crossing, road");
        Assert.False(Walkable(-14, 16), "inside the shop");
        Assert.False(Walkable(20, 20), "in the water");
        Assert.False(Walkable(4.6f, 10), "through the lamp post");
        Assert.False(Walkable(6, 30), "through the kiosk");
        // the stalls face the road, in a row along the pavement: the second of four stands 2.25 m north of the middle
        Assert.False(Walkable(6.5f, 14.25f), "through a fish stall");
        var stalls = street.Document.Landmark("Stalls")!;
        // The query is 2 m west of the stalls' middle line and the distance is 1 m, so the row
        // reaches 1 m towards the road.
        Assert.Equal(1f, StreetLandmarks.Distance(stalls, new(4.5f, 12)), 3);
        Assert.Equal(0f, StreetLandmarks.Distance(stalls, new(6.5f, 20)));
        // From z = 25 the row is 3 to 3.5 m away, so it ends between z = 21.5 and 22.
        Assert.InRange(StreetLandmarks.Distance(stalls, new(6.5f, 25)), 3f, 3.5f);
        Assert.Equal(0.15f, mesh.FindNearestPoint(new Vector3(-6, 0.1f, 5), 0.2f).Position.Y, 3);
        var path = new NavPath();
        // North is on the west pavement and South on the east, so the path has to get across the
        // road, and the only WalkArea over it is the crossing from z = 18 to 22.
        Assert.Equal(PathStatus.Complete, mesh.FindPath(street.Spawn("North").Position, street.Spawn("South").Position, path, radius: 0.3f));
        // the pedestrian's way over goes down onto the crossing
        Assert.Contains(path.Polygons, p => mesh.GetArea(p) == StreetNavigation.WalkArea && mesh.GetVertices(p)[0].Y == 0f);
        Assert.DoesNotContain(path.Polygons, p => mesh.GetArea(p) == StreetNavigation.RoadArea);
        Assert.Equal(10.7f, street.Vantage("Roof").Position.Y);
    }

    /// <summary>
    /// Each row pairs a document with a piece of the message it must cause. A rectangle reads min
    /// x, min z, max x, max z, so [5, 0, 1, 1] ends before it starts and has no area, and the spawn
    /// at [20, 20] lies outside bounds that stop at 10.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{"Surfaces": []}""", "missing \"Bounds\"" },
        { """{"Bounds": [0, 0, 10]}""", "list of 4 numbers" },
        { """{"Bounds": [0, 0, 10, 10], "Surfaces": [{"Kind": "Lava", "Rect": [0, 0, 1, 1]}]}""", "\"Lava\"" },
        { """{"Bounds": [0, 0, 10, 10], "Surfaces": [{"Kind": "Road", "Rect": [5, 0, 1, 1]}]}""", "has no area" },
        { """{"Bounds": [0, 0, 10, 10], "Surfaces": [{"Kind": "Road", "Rect": [0, 0, 10, 10]}], "Spawns": {"Roof": [20, 20]}}""", "spawn point \"Roof\"" },
        { """{"Bounds": [0, 0, 10, 10], "Props": [{"Kind": "lamp", "From": [0, 0], "To": [1, 1]}]}""", "missing \"Count\"" },
        { """{"Bounds": [0, 0, 10, 10], "Landmarks": {"Tower": {"Kind": "eiffel", "At": [1, 1]}}}""", "landmark \"Tower\" is of kind \"eiffel\"" },
        { """{"Bounds": [0, 0, 10, 10], "Facades": ["Brick", "Glass"]}""", "\"Facades\" holds \"Glass\"; one of Plain, Brick" },
        { """{"Bounds": [0, 0, 10, 10], "Buildings": [{"Rect": [0, 0, 5, 5], "Facade": "Marble"}]}""", "\"Facade\" is \"Marble\"" },
        { """[1, 2]""", "must be a JSON object" },
        { """{"Bounds": """, "not valid JSON" },
    };

    [Theory, MemberData(nameof(BadDocuments))]
    public void A_faulty_document_is_refused_with_what_is_wrong(string json, string expected)
    {
        // Parsing and loading run inside the same lambda, so either stage may refuse the document,
        // but always with a FormatException. Broken JSON must be turned into one as well.
        var ex = Assert.Throws<FormatException>(() => StreetLayouts.Load(StreetDocument.Parse("test", json)));
        Assert.Contains("Street 'test'", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void An_unknown_street_or_prop_names_what_exists()
    {
        using var host = new TestHost();
        host.Runtime.MakeCurrent();
        var missing = Assert.Throws<KeyNotFoundException>(() => StreetLayouts.Build("atlantis"));
        Assert.Contains(StreetLayouts.Harbour, missing.Message);
        // Parsed outside the assertion on purpose: an unknown prop kind gets through parsing and
        // is refused only when the street is built.
        var doc = StreetDocument.Parse("test", """{"Bounds": [0, 0, 10, 10], "Props": [{"Kind": "spaceship", "At": [1, 1]}]}""");
        Assert.Contains("spaceship", Assert.Throws<FormatException>(() => StreetLayouts.Build(doc)).Message);
    }
}

/// <summary>The street view's crowd over half a minute: people stay on the ground they may walk and keep walking.</summary>
public class StreetCrowdTests
{
    // walking at a steady 30 frames a second, and running in panic through slow frames of 1/12 s
    public static TheoryData<string, float, float> Gaits => new()
    {
        { StreetLayouts.Harbour, 1.5f, 1f / 30f },
        { StreetLayouts.OldTown, 1.5f, 1f / 30f },
        { StreetLayouts.Harbour, 3.6f, 1f / 12f },
        { StreetLayouts.OldTown, 3.6f, 1f / 12f },
    };

    [Theory, MemberData(nameof(Gaits))]
    public void Sixty_strollers_keep_to_walkable_ground_keep_apart_and_keep_moving(string name, float speed, float frameTime)
    {
        // The game's own types are registered here, unlike in the layout tests, because the street
        // view scene is built with its crowd.
        using var host = new TestHost(Vantage.Content.GameSetup.Register);
        host.Runtime.MakeCurrent();
        host.FrameTime = frameTime;
        var street = Vantage.Content.Dev.StreetViewScene.Build(host.Runtime, name, 60);
        var people = SceneObject.FindAllWithTag(Tags.Citizen);
        Assert.Equal(60, people.Count);
        // One step runs before the speeds are set and the starting positions noted, so the
        // distances cover only the timed steps below.
        host.Step();
        foreach (var p in people) p.GetComponent<NavAgent>()!.Speed = speed;
        var start = people.Select(p => p.Transform.Position).ToArray();
        var travelled = new float[people.Count];
        var last = start.ToArray();

        // Half a minute at either frame rate: about 900 steps of 1/30 s or 360 of 1/12 s.
        for (int f = 0; f < (int)(30 / frameTime); f++)
        {
            host.Step();
            for (int i = 0; i < people.Count; i++)
            {
                var p = people[i].Transform.Position;
                // Adds up the ground covered step by step, so a stroller who walks out and back
                // still counts as moving.
                travelled[i] += Vector2.Distance(new(p.X, p.Z), new(last[i].X, last[i].Z));
                last[i] = p;
            }
        }

        var mesh = street.NavMesh;
        // Looks at the positions after the last step; people passing through each other or leaving
        // the mesh for a moment earlier would not show here.
        Assert.All(last, p => Assert.True(mesh.FindNearestPoint(p, 0.05f).IsValid, $"off the walkable ground at {p}"));
        // At 1.5 m/s a free walker covers 45 m in 30 s, so 15 m leaves room for waiting and
        // turning, and up to five people may fall short.
        Assert.True(travelled.Count(d => d > 15) >= 55, $"walked: {string.Join(", ", travelled.Select(d => d.ToString("0")))}");
        // Starting j after i visits each pair once, 1770 pairs for 60 people, and keeps anyone
        // from being compared with themselves.
        for (int i = 0; i < last.Length; i++)
            for (int j = i + 1; j < last.Length; j++)
                Assert.True(Vector2.Distance(new(last[i].X, last[i].Z), new(last[j].X, last[j].Z)) > 0.45f, $"{people[i].Name} and {people[j].Name} overlap at {last[i]}");
    }
}
