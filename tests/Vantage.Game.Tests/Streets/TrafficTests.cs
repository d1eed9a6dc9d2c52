/*
 * Builds the shipped streets in a test host, steps them in simulated time and checks where the
 * cars stand, how fast they go and what a ray hits. Built supplies the host, the street and its
 * traffic to the tests that run one, and each such test disposes the host. Ground and Heading
 * flatten world space to the 2D street plane, in which lanes, surfaces and footprints are
 * compared. One test needs no host: it gives small JSON documents straight to the street parser.
 */
using System.Numerics;
using Vantage.Content;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Streets;

/// <summary>The cars of the shipped streets: they drive their lanes, keep to the road and give way at crossings.</summary>
public class TrafficTests
{
    /// <summary>
    /// Both layout theories draw their cases from here, so a name added to StreetLayouts.Names is
    /// tested with no edit in this class.
    /// </summary>
    public static TheoryData<string> Layouts => [.. StreetLayouts.Names];

    /// <summary>
    /// The caller owns the returned host and must dispose it. Tests that load a person template
    /// pass templates: true, which hands GameSetup.Register to the host.
    /// </summary>
    static (TestHost Host, Street Street, StreetTraffic Traffic) Built(string name, bool templates = false)
    {
        var host = templates ? new TestHost(GameSetup.Register) : new TestHost();
        host.Runtime.MakeCurrent();
        var street = StreetLayouts.Build(name);
        return (host, street, street.Root!.GetComponentInChildren<StreetTraffic>()!);
    }

    /// <summary>
    /// Height is dropped, so the Y of a 2D point is the world's Z, the same convention as the
    /// surface lookups.
    /// </summary>
    static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Normalised again after flattening, because a tilted forward loses length: (0, 0.6, 0.8)
    /// becomes (0, 0.8), then (0, 1).
    /// </summary>
    static Vector2 Heading(SceneObject car) { var f = car.Transform.Forward; return Vector2.Normalize(new(f.X, f.Z)); }

    static float DistanceToLane(Lane lane, Vector2 p)
    {
        // Stays at this value for a lane of fewer than two points, which then fails any distance
        // check.
        float best = float.MaxValue;
        for (int i = 1; i < lane.Points.Count; i++)
        {
            var (a, b) = (lane.Points[i - 1], lane.Points[i]);
            // The clamp keeps the nearest point on the segment rather than on its endless line.
            // With a = (0, -20), b = (0, 20) and p = (3, 30), t is 2000 / 1600 = 1.25, cut to 1,
            // so the distance is measured to b: about 10.4. Neighbouring points must differ, as
            // their squared distance is the divisor.
            float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (b - a) * t));
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cars_drive_their_lanes_and_never_cover_the_pavement(string name)
    {
        var (host, street, traffic) = Built(name);
        using var _ = host;
        Assert.True(traffic.Cars.Count >= 4, $"{traffic.Cars.Count} cars");
        var start = traffic.Cars.Select(c => Ground(c.Body.Transform.Position)).ToList();
        float travelled = 0;
        // 1200 steps of 0.05 s make the 60 s that the distance check below multiplies the cruising
        // speed by.
        for (int frame = 0; frame < 1200; frame++)
        {
            var before = traffic.Cars.Select(c => Ground(c.Body.Transform.Position)).ToList();
            host.Step(1, 0.05f);
            for (int i = 0; i < traffic.Cars.Count; i++)
            {
                var car = traffic.Cars[i];
                var at = Ground(car.Body.Transform.Position);
                Assert.True(DistanceToLane(car.Path.Lane, at) < 0.01f, $"{car.Body.Name} at {at} is off its lane");
                foreach (var corner in StreetTrafficPaths.Footprint(at, Heading(car.Body)))
                    Assert.True(StreetTrafficPaths.IsDrivable(street.Document.SurfaceAt(corner.X, corner.Y)),
                        $"{car.Body.Name} at {at} covers {street.Document.SurfaceAt(corner.X, corner.Y)} at {corner}");
                float step = Vector2.Distance(before[i], at);
                // Five metres in one 0.05 s step would be 100 m/s, so ordinary driving stays well
                // under the limit and only the jump is left out of the sum.
                if (step < 5f) travelled += step; // a car coming back in at its lane's start jumps
            }
        }
        // a minute of driving with nobody crossing: each car about at its cruising speed
        Assert.True(travelled / traffic.Cars.Count > StreetTraffic.CruiseSpeed * 60 * 0.8f, $"{travelled / traffic.Cars.Count:0} m a car in a minute");
        Assert.NotEqual(start, traffic.Cars.Select(c => Ground(c.Body.Transform.Position)).ToList());
    }

    [Fact]
    public void Cars_stop_before_a_crossing_while_a_person_is_on_it_and_drive_on_once_it_is_clear()
    {
        var (host, street, traffic) = Built(StreetLayouts.Harbour, templates: true);
        using var _ = host;
        // the crossing in the middle of the avenue, both lanes through it
        var crossing = street.Document.Surfaces.First(s => s.Kind == SurfaceKind.Crossing && s.Rect.Contains(0, 0)).Rect;
        var person = host.Runtime.Resources.LoadTemplate(Vantage.Content.Templates.People.PeopleTemplates.Tall)!.Instantiate();
        person.Transform.Position = new Vector3(-1.3f, 0, 0);
        person.SetActive(true);

        // One footprint point inside the rectangle is enough, so a car whose nose alone reaches
        // the crossing counts as covering it.
        bool Covers(StreetTraffic.Car car) => StreetTrafficPaths.Footprint(Ground(car.Body.Transform.Position), Heading(car.Body))
            .Any(c => crossing.Contains(c.X, c.Y));
        // Checked before the first step, so that a failure in the loop means a car drove on while
        // the person stood there.
        Assert.DoesNotContain(traffic.Cars, Covers);
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step(1, 0.05f);
            Assert.DoesNotContain(traffic.Cars, Covers);
        }
        // on each side a car waits at the stop line, standing
        var waiting = traffic.Cars.Where(c => c.Speed == 0f && MathF.Abs(c.Body.Transform.Position.Z) is > 2f and < 2f + 2 * StreetTrafficPaths.HalfLength + 2f).ToList();
        // Counts lanes, not cars: a second car queued in the same lane may also be in the list.
        Assert.Equal(2, waiting.Select(c => c.Path.Lane.Name).Distinct().Count());
        var at = waiting.Select(c => c.Distance).ToList();

        // Deactivating the person clears the crossing; the waiting cars then have 200 steps, 10 s,
        // to gain more than 15 m each.
        person.SetActive(false);
        host.Step(200, 0.05f);
        for (int i = 0; i < waiting.Count; i++) Assert.True(waiting[i].Distance > at[i] + 15f, $"{waiting[i].Body.Name} is still waiting");
    }

    [Fact]
    public void While_the_crowd_flees_every_car_pulls_up_and_then_drives_on()
    {
        var (host, _, traffic) = Built(StreetLayouts.OldTown, templates: true);
        using var __ = host;
        // far from any crossing, on the square
        var person = host.Runtime.Resources.LoadTemplate(Vantage.Content.Templates.People.PeopleTemplates.Tall)!.Instantiate();
        person.Transform.Position = new Vector3(0, 0.15f, 30);
        person.SetActive(true);
        host.Step(40, 0.05f);
        Assert.All(traffic.Cars, c => Assert.True(c.Speed > 1f, $"{c.Body.Name} at {c.Speed} m/s"));

        // This flag is all that changes between the driving check above and the standing check
        // below, so the stop comes from it.
        person.GetComponent<Engine.Animation.AnimationController>()!.SetBool(Vantage.Content.Templates.People.PersonClips.EscapeParameter, true);
        host.Step(60, 0.05f);
        // Taken after 3 s of braking time. The next 20 steps must leave each distance exactly
        // equal, which shows that the cars stand rather than creep.
        var at = traffic.Cars.Select(c => c.Distance).ToList();
        host.Step(20, 0.05f);
        Assert.All(traffic.Cars, c => Assert.Equal(0f, c.Speed));
        Assert.Equal(at, traffic.Cars.Select(c => c.Distance).ToList());

        person.GetComponent<Engine.Animation.AnimationController>()!.SetBool(Vantage.Content.Templates.People.PersonClips.EscapeParameter, false);
        host.Step(60, 0.05f);
        Assert.All(traffic.Cars, c => Assert.True(c.Speed > 1f));
    }

    /// <summary>
    /// The road spans x from -4 to 4. The first lane is accepted although it runs over the
    /// crossing. The second turns onto the pavement at x = 7. The third keeps its centre line on
    /// the road at 3.5 and is still refused, so the room a car takes up beside the line counts too.
    /// </summary>
    [Theory]
    [InlineData("[[0, -20], [0, 20]]", null)]
    [InlineData("[[0, -20], [0, 10], [7, 10]]", "lane \"Test\" leaves the road at")]
    [InlineData("[[3.5, -20], [3.5, 20]]", "lane \"Test\" leaves the road at")]
    [InlineData("[[0, -20]]", "lane \"Test\" needs at least two points")]
    public void A_street_document_refuses_a_lane_off_the_road(string points, string? refused)
    {
        var json = $$"""
            { "Bounds": [-30, -30, 30, 30],
              "Surfaces": [ {"Kind": "Road", "Rect": [-4, -25, 4, 25]}, {"Kind": "Pavement", "Rect": [4, -25, 9, 25]},
                            {"Kind": "Crossing", "Rect": [-4, -2, 4, 2]} ],
              "Lanes": { "Test": {"Points": {{points}}, "Cars": 1} } }
            """;
        // A null message marks the lane that must parse. For the others only the start of the
        // message is compared, since the text goes on after "at".
        if (refused is null) Assert.Single(StreetDocument.Parse("test", json).Lanes);
        else Assert.Contains(refused, Assert.Throws<FormatException>(() => StreetDocument.Parse("test", json)).Message);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_vehicle_driving_or_parked_is_a_solid_body_a_shot_stops_at_where_it_is_drawn(string name)
    {
        var (host, street, traffic) = Built(name);
        using var _ = host;
        // A prop counts as a vehicle when its kind has bodywork; its 2D Y goes into the world's Z.
        var parked = street.Document.AllProps().Where(p => StreetTraffic.Bodywork(p.Kind).Length > 0)
            .Select(p => (p.Kind, At: new Vector3(p.At.X, 0, p.At.Y))).ToList();
        // Without a parked vehicle the loop below would pass having tested the moving cars alone.
        Assert.NotEmpty(parked);
        host.Step(1, 0.5f);
        var driving = traffic.Cars.Select(c => ("moving " + c.Body.Name, c.Body.Transform.Position));
        int ground = Layers.Mask(LayerNames.Ground);
        foreach (var (what, at) in parked.Concat(driving))
        {
            // straight down onto its roof, which stands a car's or a van's height over the road
            bool struck = Vantage.Engine.Physics.Rays.Raycast(new(at + new Vector3(0, 10, 0), -Vector3.UnitY), 20f, ground, out var hit);
            Assert.True(struck, $"nothing solid at the {what} at {at}");
            Assert.NotNull(hit.Collider.Owner.GetComponent<ShotStop>());
            // The ray starts 10 m above the vehicle's position and reaches 10 m below it, so it
            // could also strike the road. The lower bound rules that out, and the upper one rules
            // out something hanging overhead.
            Assert.InRange(hit.Point.Y, 1.2f, 2.8f);
        }
    }
}
