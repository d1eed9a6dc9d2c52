/*
 * Checks how a navigation agent finds, follows and drops a path on the street mesh. A test creates
 * a TestHost, has Pedestrian put a person into it, sets a destination and steps frames, since a
 * path is found and walked during a step and not inside SetDestination. Agent and mesh meet
 * through the NavWorld of the host's runtime. WalkUntilArrived steps until Arrived holds and
 * returns the positions on the way. Exact distances and angles in the tests rest on 60 frames a
 * second.
 */
using System.Numerics;
using Vantage.Engine.Navigation;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Installs the street mesh only while the runtime has none, so a mesh set beforehand is kept
    /// and a test may still swap it afterwards.
    /// </summary>
    static NavAgent Pedestrian(TestHost host, Vector3 at, float roadCost = 10f)
    {
        NavWorld.Of(host.Runtime).Mesh ??= Streets.Build();
        var person = new SceneObject("Person");
        person.Transform.Position = at;
        var agent = person.AddComponent<NavAgent>();
        // what the street scene gives every person; road walkers lower it
        agent.SetAreaCost(Streets.Road, roadCost);
        return agent;
    }

    /// <summary>
    /// A pending or failed path reports an infinite remaining distance and so fails the comparison.
    /// Speed must be exactly zero, but that is waived for an agent without a path, as after a warp.
    /// </summary>
    static bool Arrived(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity.LengthSquared() == 0);

    /// <summary>Steps until the agent stands at its goal, recording where it was each frame.</summary>
    static List<Vector3> WalkUntilArrived(TestHost host, NavAgent agent, float maxSeconds = 60f)
    {
        var trail = new List<Vector3>();
        // The predicate also records, so the last entry in the trail is the position at which
        // arrival was seen.
        Assert.True(host.StepUntil(() =>
        {
            trail.Add(agent.Transform.Position);
            return Arrived(agent);
        }, maxSeconds), $"not there after {maxSeconds} s; at {agent.Transform.Position}");
        return trail;
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(1f, false)]
    public void Pedestrian_keeps_to_the_pavement_and_crossing_unless_its_road_cost_is_lowered(float roadCost, bool viaCrossing)
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement, roadCost);
        agent.SetDestination(Streets.RightPavement);

        var trail = WalkUntilArrived(host, agent);

        Assert.True(Vector3.Distance(Streets.RightPavement, agent.Transform.Position) < 1e-3f);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        // Straight over is 3 m of pavement and 7 m of road: 73 at a road cost of 10, but 10 at a
        // cost of 1. Round by the crossing's near edge at z 23.5 comes to about 34, so the first
        // case detours and the second does not.
        if (viaCrossing)
        {
            Assert.DoesNotContain(trail, Streets.OnRoad);
            // the shortest way runs along the crossing's near edge
            Assert.Contains(trail, p => MathF.Abs(p.Z - Streets.CrossingZ) <= Streets.HalfCrossing + 0.01f && MathF.Abs(p.X) < 1);
        }
        else
        {
            // Start and goal share z 10, so a walk straight over may not drift from it.
            Assert.All(trail, p => Assert.Equal(10f, p.Z, 3));
            // off the curb and back up: the height follows the ground
            Assert.Contains(trail, p => p.Y == 0f);
        }
        // On the road the height must be one of the two levels; anything else is accepted only
        // from 2 cm inside the curb outwards.
        Assert.All(trail, p => Assert.True(p.Y is 0f or 0.15f || MathF.Abs(p.X) >= Streets.HalfRoad - 0.02f, $"{p}"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1.5f)]
    [InlineData(4f, 0f)]
    [InlineData(4f, 1.5f)]
    public void Agent_stops_with_velocity_exactly_zero_within_the_stopping_distance(float acceleration, float stopping)
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, new(-5, 0.15f, 5));
        agent.Speed = 3.6f;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(-5, 0.15f, 15);
        agent.SetDestination(goal);

        // Ten frames at an acceleration of 4 give 4 * 10 / 60 = 0.67 m/s, just over the 0.5 asked
        // for below. An acceleration of 0 means full speed at once, so those cases already walk at
        // 3.6.
        host.Step(10);
        Assert.True(agent.Velocity.Length() > 0.5f);
        Assert.True(agent.Velocity.Length() <= 3.6f + 1e-4f);
        Assert.True(Vector3.Dot(agent.Velocity, Vector3.UnitZ) > 0);
        WalkUntilArrived(host, agent);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance <= stopping);
        // The agent halts on the rim of the stopping distance, not somewhere inside it: near z
        // 13.5 for 1.5, at z 15 for 0.
        Assert.Equal(stopping, Vector3.Distance(goal, agent.Transform.Position), 2);
        // and it stays put
        var at = agent.Transform.Position;
        host.Step(20);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_at_its_destination_arrives_as_soon_as_the_path_is_found_and_one_beside_the_mesh_steps_onto_it()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.SetDestination(Streets.LeftPavement);
        // One step is enough: the path is found in it and, though it has no length, still counts
        // as a path.
        host.Step();
        Assert.True(Arrived(agent));
        Assert.True(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        // a metre outside the pavement's outer edge (x -6.5)
        agent.Transform.Position = new(-7.5f, 0.15f, 10);
        agent.SetDestination(new(-6, 0.15f, 20));
        var trail = WalkUntilArrived(host, agent);
        // Up to z 10.001 the agent may still be coming in sideways from x -7.5. Once it makes
        // headway along z it has to be on the pavement, to within a millimetre.
        Assert.All(trail.Where(p => p.Z > 10.001f), p => Assert.True(p.X >= -6.5f - 1e-3f, $"{p}"));
        Assert.Equal(new Vector3(-6, 0.15f, 20), agent.Transform.Position);
    }

    /// <summary>
    /// Game code that asks for a path and watches it from its own update. Agent and Goal must be
    /// set before the first step.
    /// </summary>
    sealed class Poller : Behaviour
    {
        public NavAgent Agent = null!;
        public Vector3 Goal;
        public readonly List<bool> Pending = [];

        protected override void OnUpdate()
        {
            // Pending is empty only in the first update, so the request is made once. Recording
            // after it makes the first entry show that the request counts as pending immediately.
            if (Pending.Count == 0 && !Agent.PathPending && !Agent.HasPath) Agent.SetDestination(Goal);
            Pending.Add(Agent.PathPending);
        }
    }

    [Fact]
    public void Path_is_pending_until_the_agent_updates_in_a_later_frame_than_the_request()
    {
        using var host = new TestHost();
        // the poller updates before the agent, as game code placed earlier in the scene does
        var poller = new SceneObject("Poller").AddComponent<Poller>();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.Acceleration = 0; // full speed at once, so the distance walked is exact
        poller.Agent = agent;
        poller.Goal = Streets.LeftPavement + new Vector3(0, 0, 10);

        host.Step(3);

        // Frame 1 asks, and the agent's own update later in that frame leaves the request open. In
        // frame 2 the poller still sees true, then the agent finds the path and takes a step.
        // Frame 3 records false before the second step.
        Assert.Equal([true, true, false], poller.Pending);
        Assert.True(agent.HasPath);
        // found and walked in the same update: two steps so far
        Assert.Equal(10f - 2 * 1.5f / 60f, agent.RemainingDistance, 3);

        // between frames: pending at once, with an infinite remaining distance so no poller takes it for arrival
        agent.SetDestination(Streets.LeftPavement);
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        // A request made between frames is answered by the very next step, unlike one made during
        // a frame.
        host.Step();
        Assert.False(agent.PathPending);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_0_and_walking_resumes_after()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.SetDestination(Streets.RightPavement);
        // Half a second of walking gives the agent a speed and a heading that the pause must
        // preserve.
        host.Step(30);
        var at = agent.Transform.Position;
        var facing = agent.Transform.Rotation;

        GameTime.Scale = 0;
        host.Step(60);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(facing, agent.Transform.Rotation);

        GameTime.Scale = 1;
        host.Step();
        // A frame at 1.5 m/s covers 0.025 m, so more than 0.02 m shows that the agent kept its
        // pace through the pause and did not set off from rest.
        Assert.True(Vector3.Distance(at, agent.Transform.Position) > 0.02f);
    }

    [Fact]
    public void Disabled_or_stopped_agent_stands_still()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.SetDestination(Streets.RightPavement);
        host.Step(30);

        agent.IsStopped = true;
        // The position is taken after one step with the flag set, so the check is that the agent
        // holds still from then on.
        host.Step();
        var at = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, so clearing the flag is enough to walk on without a new
        // request.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.Step();
        Assert.NotEqual(at, agent.Transform.Position);

        agent.Enabled = false;
        at = agent.Transform.Position;
        // Disabling drops path and velocity at once, with no step in between, and a disabled agent
        // turns a request down by returning false.
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(Streets.LeftPavement));
        host.Step(30);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Agent_turns_to_face_its_way_at_its_angular_speed_yaw_only()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.Transform.Rotation = Angles.FromEuler(20, 0, 10); // facing +z, tipped
        agent.AngularSpeed = 90;
        agent.SetDestination(Streets.LeftPavement + new Vector3(1, 0, 0)); // due +x: yaw 90

        // One step both finds the path and turns: 90 degrees a second for 1/60 s is 1.5 degrees of
        // yaw. The tilt is gone after the same step, not levelled gradually.
        host.Step();
        var euler = Angles.ToEuler(agent.Transform.Rotation);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        Assert.Equal(1.5f, euler.Y, 3);

        // An angular speed of 0 means no limit, so the remaining 88.5 degrees are turned in one
        // step.
        agent.AngularSpeed = 0;
        host.Step();
        Assert.Equal(90f, Angles.ToEuler(agent.Transform.Rotation).Y, 3);
    }

    [Fact]
    public void Unreachable_goal_is_walked_to_its_nearest_point_and_no_mesh_gives_no_path()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        // Infinity closes the road instead of making it dear, which leaves the two pavements
        // unconnected on a street without a crossing.
        agent.SetAreaCost(Streets.Road, float.PositiveInfinity);
        agent.SetAreaCost(0, 1);
        var island = new NavMeshBuilder();
        island.AddStreet(new StraightStreet { EndZ = 20, PieceLength = 5 }); // no crossing this time
        NavWorld.Of(host.Runtime).Mesh = island.Build();

        agent.SetDestination(Streets.RightPavement);
        WalkUntilArrived(host, agent);
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        // The reachable point nearest to the goal at x 5 is on the left curb, x -3.5. The end of a
        // partial path counts as arrival.
        Assert.Equal(-3.5f, agent.Transform.Position.X, 3);

        // Without a mesh the request is still answered in the next step, so it does not stay
        // pending.
        NavWorld.Of(host.Runtime).Mesh = null;
        agent.SetDestination(Streets.LeftPavement);
        host.Step();
        Assert.Equal(PathStatus.Invalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_and_drops_the_path()
    {
        using var host = new TestHost();
        var agent = Pedestrian(host, Streets.LeftPavement);
        agent.SetDestination(Streets.RightPavement);
        host.Step(5);

        // x and z are already over the pavement, so only the height changes, from 1.5 to 0.15, and
        // it does so without a step.
        Assert.True(agent.Warp(new(-5.5f, 1.5f, 40)));
        Assert.Equal(new Vector3(-5.5f, 0.15f, 40), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // A path dropped by a warp leaves a distance of 0, where a failed search leaves infinity.
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.Warp(new(50, 0, 0)));

        // Area 32 is out of range and costs may not be negative; the road cost set by Pedestrian
        // survives the rejected calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetAreaCost(32, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetAreaCost(0, -1));
        Assert.Equal(10f, agent.GetAreaCost(Streets.Road));
    }
}
