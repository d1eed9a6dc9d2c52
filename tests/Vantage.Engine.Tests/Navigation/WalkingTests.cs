/*
 * Runs agents over small hand-built meshes and checks the course they take as well as where they
 * end. Each test sets the runtime's mesh first, then places its agents and steps the host until
 * they have arrived or a time limit runs out. The condition given to StepUntil doubles as the
 * probe: it samples distances, speeds or turns before it answers, because the closest approach
 * happens in mid-walk and cannot be read from the final positions.
 */
using System.Numerics;
using Vantage.Engine.Navigation;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Navigation;

/// <summary>How agents walk among walls, kerbs, each other and bodies on the ground.</summary>
public sealed class WalkingTests
{
    /// <summary>
    /// The object is placed before the agent is added and given its goal, so the walk starts from
    /// the given spot.
    /// </summary>
    static NavAgent Walker(string name, Vector3 at, Vector3 goal)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.SetDestination(goal);
        return agent;
    }

    /// <summary>
    /// A path still being worked out does not count, and the velocity must be exactly zero, so an
    /// agent braking inside its stopping distance has not arrived yet.
    /// </summary>
    static bool Arrived(NavAgent a) =>
        !a.PathPending && a.HasPath && a.RemainingDistance <= a.StoppingDistance && a.Velocity == Vector3.Zero;

    /// <summary>
    /// Height is left out, so only the gap on the ground is measured.
    /// </summary>
    static float DistanceXZ(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>A corridor along z from 0 to <paramref name="length"/>, <paramref name="width"/> wide, centred on x 0.</summary>
    static NavMesh Corridor(float width, float length)
    {
        var b = new NavMeshBuilder();
        // Laid in pieces of up to 5 m, the last one cut to fit: a length of 24 ends with a piece
        // from 20 to 24.
        for (float z = 0; z < length; z += 5) b.AddRect(-width / 2, z, width / 2, MathF.Min(z + 5, length), 0, 0);
        return b.Build();
    }

    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    public void Walker_keeps_its_radius_from_a_wall_corner_and_a_kerb_corner(bool kerb, float radius)
    {
        // an L of pavement round a corner at (3, 10): a building fills the inside of the L, or a dear road does
        using var host = new TestHost();
        // Area 4 costs ten times as much to cross; it matters only in the kerb cases, where a
        // rectangle of that area is added.
        var b = new NavMeshBuilder().SetDefaultAreaCost(4, 10);
        b.AddRect(0, 0, 3, 10, 0, 0);
        b.AddRect(0, 10, 3, 13, 0, 0);
        b.AddRect(3, 10, 10, 13, 0, 0);
        if (kerb) b.AddRect(3, 0, 10, 10, 0, 4);
        NavWorld.Of(host.Runtime).Mesh = b.Build();
        // The straight line to this goal would leave the pavement at about z 3.1, far short of the
        // corner at z 10, so the agent has to go round.
        var agent = Walker("Walker", new(1.5f, 0, 1), new(9, 0, 11.5f));
        agent.Radius = radius;

        float nearest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            nearest = MathF.Min(nearest, DistanceXZ(p, new(3, 0, 10)));
            Assert.False(p.X > 3.01f && p.Z < 9.99f, $"cut over the inside of the corner at {p}");
            return Arrived(agent);
        }, 30f));
        // The upper bound matters too: with a radius of 0.3 the agent must pass between 0.29 and
        // 0.4 m from the corner, neither clipping it nor swinging wide.
        if (radius > 0) Assert.InRange(nearest, radius - 0.01f, radius + 0.1f);
        else Assert.True(nearest < 0.02f, $"without a radius the path grazes the corner ({nearest})");
    }

    [Fact]
    public void Two_walkers_meeting_head_on_pass_each_other_without_touching()
    {
        using var host = new TestHost();
        NavWorld.Of(host.Runtime).Mesh = Corridor(4, 30);
        // Both start on the centre line and swap ends, so without stepping aside they would meet
        // in the middle.
        var a = Walker("A", new(0, 0, 2), new(0, 0, 28));
        var b = Walker("B", new(0, 0, 28), new(0, 0, 2));

        float nearest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            nearest = MathF.Min(nearest, DistanceXZ(a.Transform.Position, b.Transform.Position));
            return Arrived(a) && Arrived(b);
        }, 40f));
        // The distance runs from centre to centre, so touching begins at the sum of the two radii;
        // 2 cm is allowed.
        Assert.True(nearest >= a.Radius + b.Radius - 0.02f, $"they came within {nearest} m");
        Assert.Equal(28f, a.Transform.Position.Z, 2);
        Assert.Equal(2f, b.Transform.Position.Z, 2);

        // with avoidance off they walk straight through each other
        a.AvoidsOthers = b.AvoidsOthers = false;
        a.SetDestination(new(0, 0, 2));
        b.SetDestination(new(0, 0, 28));
        // Starts afresh so that the minimum belongs to the second walk alone.
        nearest = float.MaxValue;
        host.StepUntil(() =>
        {
            nearest = MathF.Min(nearest, DistanceXZ(a.Transform.Position, b.Transform.Position));
            return Arrived(a) && Arrived(b);
        }, 40f);
        Assert.True(nearest < 0.05f);
    }

    [Fact]
    public void A_crowded_crossing_stays_passable_both_ways()
    {
        using var host = new TestHost();
        NavWorld.Of(host.Runtime).Mesh = Corridor(3, 24);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            // Four columns at x -1.1, -0.37, 0.36 and 1.09, in rows 0.9 m apart; ten agents fill
            // two rows and half of a third.
            float x = -1.1f + (i % 4) * 0.73f, row = (i / 4) * 0.9f;
            agents.Add(Walker($"North{i}", new(x, 0, 1 + row), new(x, 0, 22.5f)));
            // The southbound group mirrors the other in x and starts from the far end, so the two
            // streams have to pass through each other.
            agents.Add(Walker($"South{i}", new(-x, 0, 23 - row), new(-x, 0, 1.5f)));
        }

        float worstOverlap = 0;
        bool all = host.StepUntil(() =>
        {
            // Visits each pair once per frame and keeps the deepest overlap, which is positive
            // when two centres are closer than 0.6 m.
            for (int i = 0; i < agents.Count; i++)
                for (int j = i + 1; j < agents.Count; j++)
                    worstOverlap = MathF.Max(worstOverlap, 0.6f - DistanceXZ(agents[i].Transform.Position, agents[j].Transform.Position));
            // up to three share a goal: they queue at it, each one body further back
            return agents.TrueForAll(a => Arrived(a) && DistanceXZ(a.Transform.Position, a.Destination) < 2f);
        }, 60f);

        // The filter is the negation of the stop condition above, so the message names just the
        // agents that failed it; change both together.
        Assert.True(all, string.Join(", ", agents.Where(a => !Arrived(a) || DistanceXZ(a.Transform.Position, a.Destination) >= 2f).Select(a => $"{a.Owner.Name} at {a.Transform.Position}")));
        Assert.True(worstOverlap < 0.15f, $"people overlapped by {worstOverlap} m");
        Assert.All(agents, a => Assert.InRange(a.Transform.Position.X, -1.5f, 1.5f));
    }

    [Fact]
    public void Nobody_walks_through_a_body_on_the_ground_and_a_goal_under_it_ends_at_its_edge()
    {
        using var host = new TestHost();
        NavWorld.Of(host.Runtime).Mesh = Corridor(3, 30);
        var body = new SceneObject("Body");
        body.Transform.Position = new(0, 0, 15);
        // In a corridor 3 m wide this leaves 0.6 m of floor on either side of the body, enough to
        // get past but not by a straight walk.
        body.AddComponent<NavObstacle>().Radius = 0.9f;
        var agent = Walker("Walker", new(0, 0, 2), new(0, 0, 28));

        float nearest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            nearest = MathF.Min(nearest, DistanceXZ(agent.Transform.Position, new(0, 0, 15)));
            return Arrived(agent);
        }, 40f));
        Assert.True(nearest >= 0.9f + agent.Radius - 0.02f, $"came within {nearest} m of the body");
        Assert.InRange(agent.Transform.Position.X, -1.5f, 1.5f);

        // This goal is only 0.2 m from the body's centre, well inside its 0.9 m radius, so the
        // agent has to settle for a place at the edge.
        agent.SetDestination(new(0.2f, 0, 15));
        Assert.True(host.StepUntil(() => Arrived(agent), 30f), $"stuck at {agent.Transform.Position}");
        Assert.InRange(DistanceXZ(agent.Transform.Position, new(0, 0, 15)), 1.1f, 1.4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Someone_standing_in_a_passage_too_narrow_to_pass_is_walked_through_after_a_moment_instead_of_for_ever(bool twoWalkers)
    {
        using var host = new TestHost();
        // A walker's centre can move at most 0.45 m off the middle line, where the other agent
        // stands.
        NavWorld.Of(host.Runtime).Mesh = Corridor(width: 0.9f, length: 20);
        // It gets no destination, so it has no walk to finish and is kept out of the list that
        // must arrive.
        var standing = new SceneObject("Standing").AddComponent<NavAgent>();
        standing.Transform.Position = new Vector3(0, 0, 10);
        var walkers = new List<NavAgent> { Walker("Walker", new(0, 0, 2), new(0, 0, 18)) };
        // two who meet head on where they cannot pass either
        if (twoWalkers) walkers.Add(Walker("Other", new(0, 0, 17), new(0, 0, 1)));
        Assert.True(host.StepUntil(() => walkers.All(Arrived), 40f),
            string.Join("; ", walkers.Select(w => $"{w.Owner.Name} stuck at {w.Transform.Position}")));
    }

    [Fact]
    public void Two_walkers_sent_to_the_same_spot_both_arrive_side_by_side()
    {
        using var host = new TestHost();
        NavWorld.Of(host.Runtime).Mesh = Corridor(6, 30);
        var first = Walker("First", new(-1, 0, 2), new(0, 0, 20));
        // Starts 2 m further along, so the two do not reach the goal in step.
        var second = Walker("Second", new(1, 0, 4), new(0, 0, 20));

        Assert.True(host.StepUntil(() => Arrived(first) && Arrived(second), 40f), $"{first.Transform.Position} {second.Transform.Position}");
        float apart = DistanceXZ(first.Transform.Position, second.Transform.Position);
        // The lower bound rules out standing inside each other, the upper one stopping far apart.
        Assert.InRange(apart, first.Radius + second.Radius - 0.02f, 0.8f);
        // whoever came first has the spot, the other stands beside them
        Assert.True(MathF.Min(DistanceXZ(first.Transform.Position, new(0, 0, 20)), DistanceXZ(second.Transform.Position, new(0, 0, 20))) < 0.05f);
    }

    [Fact]
    public void A_walker_sets_off_turns_and_stops_like_a_person()
    {
        using var host = new TestHost();
        NavWorld.Of(host.Runtime).Mesh = Corridor(30, 30);
        var agent = Walker("Walker", new(0, 0, 5), new(10, 0, 5)); // facing +z, walking off along +x
        var speeds = new List<float>();
        var yaws = new List<float>();
        Assert.True(host.StepUntil(() =>
        {
            speeds.Add(agent.Velocity.Length());
            yaws.Add(Angles.ToEuler(agent.Transform.Rotation).Y);
            return Arrived(agent);
        }, 30f));

        // Acceleration and turning limits are per second; times the frame length they give the
        // largest change allowed between neighbouring samples.
        float dt = host.FrameTime;
        // speeds up at no more than its acceleration, walks at its speed, brakes to a stop
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] - speeds[i - 1] <= agent.Acceleration * dt + 1e-3f, $"frame {i}");
        Assert.Contains(speeds, s => MathF.Abs(s - agent.Speed) < 1e-3f);
        // The final sample is the standstill that ended the walk. It is dropped because its zero
        // would satisfy the under 0.5 check by itself; the eleven before it must show the braking.
        var last = speeds.TakeLast(12).SkipLast(1).ToList();
        Assert.True(last.Zip(last.Skip(1)).All(p => p.Second <= p.First + 1e-4f) && last[^1] < 0.5f, string.Join(" ", last));
        // a quarter turn takes a quarter of a second, not a frame
        for (int i = 1; i < yaws.Count; i++) Assert.True(MathF.Abs(Angles.WrapSigned(yaws[i] - yaws[i - 1])) <= agent.AngularSpeed * dt + 0.01f);
        // Yaw 0 faces +z, so walking off along +x ends at 90 degrees.
        Assert.Equal(90f, yaws[^1], 1);
    }
}
