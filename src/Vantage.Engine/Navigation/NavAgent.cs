using System.Numerics;

namespace Vantage.Engine.Navigation;

/// <summary>
/// Walks its object over the runtime's navigation mesh (<see cref="NavWorld"/>) to a destination, turning to
/// face the way it goes (yaw only). Movement uses game time, so nothing moves while the time scale is 0.
/// <para>
/// A destination is served like an asynchronous request: <see cref="PathPending"/> is true from
/// <see cref="SetDestination"/> until the agent's update in a later frame than the request, which finds the
/// path and starts walking it. Game code that polls for arrival checks <see cref="PathPending"/> first.
/// </para>
/// <para>
/// Distances are measured on the ground plane. The agent stops when <see cref="RemainingDistance"/> reaches
/// <see cref="StoppingDistance"/>; from then on its velocity is exactly zero and the path is kept.
/// </para>
/// <para>
/// Walking is a person's: it speeds up and brakes at <see cref="Acceleration"/>, turns to face its way at
/// <see cref="AngularSpeed"/>, keeps <see cref="Radius"/> from walls and kerbs where its path turns, and steps
/// aside for other agents and <see cref="NavObstacle"/>s (each keeps to its right, so two people meeting head on
/// pass each other) without ever leaving the mesh.
/// </para>
/// </summary>
public sealed class NavAgent : Behaviour
{
    // NaN: not set by this agent, so the mesh's default cost for the area holds
    readonly float[] areaCosts = new float[NavMesh.AreaCount];
    readonly float[] effectiveCosts = new float[NavMesh.AreaCount];
    readonly NavPath path = new();
    readonly List<float> lengthAfter = new(32); // path length from corner i to the end
    NavMesh? pathMesh; // the mesh the path was found on, which a scene may since have replaced
    Vector3 destination;
    int corner;       // the next corner to reach
    int standPolygon = -1; // the polygon of pathMesh the agent stands in
    Vector3 steer;         // the sidestep being taken for others, smoothed from frame to frame
    int requestFrame;
    bool pending;
    bool hasPath;
    bool arrived;
    bool failed;
    float arrivedRemaining;
    float currentSpeed;
    float stuckFor, pushThroughFor; // seconds walked without getting on; seconds left of walking through others

    public NavAgent() => Array.Fill(areaCosts, float.NaN);

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 1.5f;
    /// <summary>Degrees per second; 0 or less faces the movement direction at once.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>Metres per second squared, for speeding up and braking; 0 or less changes speed at once.</summary>
    public float Acceleration { get; set; } = 4f;
    /// <summary>Whether the agent steps aside for other agents and obstacles.</summary>
    public bool AvoidsOthers { get; set; } = true;
    /// <summary>
    /// Seconds an agent may make next to no headway for others before it walks on through those that stand (or
    /// hardly move) for a moment: people pressed together in a narrow place can hold each other still for good
    /// otherwise. Walkers that move and obstacles are still kept clear of.
    /// </summary>
    public const float StuckTime = 3f, PushThroughTime = 2f;
    /// <summary>How far ahead, in seconds, the agent looks for people it may bump into.</summary>
    public float AvoidanceHorizon { get; set; } = 1.5f;
    public float StoppingDistance { get; set; }
    /// <summary>How wide the walker is: its path keeps this far from walls and kerbs, and other agents this far from it.</summary>
    public float Radius { get; set; } = 0.3f;
    /// <summary>How far from the mesh a destination or warp point may lie and still be moved onto it.</summary>
    public float SnapDistance { get; set; } = 2f;
    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool PathPending => pending;
    /// <summary>A path (complete or partial) is being walked or was walked to its end.</summary>
    public bool HasPath => hasPath;
    public PathStatus PathStatus => path.Status;
    public IReadOnlyList<Vector3> Corners => path.Corners;
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Distance left along the path to its end (which for a partial path is the nearest reachable point).
    /// Infinity while a path is pending or when the last request found no path; 0 with no path asked for.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (pending || failed) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            if (arrived) return arrivedRemaining;
            return DistanceToEnd(Transform.Position);
        }
    }

    /// <summary>Asks for a path to <paramref name="point"/>; false (and ignored) while the agent is disabled.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (!Enabled || IsDestroyed) return false;
        destination = point;
        pending = true;
        requestFrame = Owner.Runtime.Time.FrameCount;
        return true;
    }

    /// <summary>Cost per metre of walking through an area; infinity forbids it. Used from the next request on.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= NavMesh.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0..31.");
        if (!(cost >= 0)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "Costs are 0 or more.");
        areaCosts[area] = cost;
    }

    /// <summary>This agent's cost for an area: its own if it set one, else the current mesh's default (else 1).</summary>
    public float GetAreaCost(int area)
    {
        if ((uint)area >= NavMesh.AreaCount) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0..31.");
        float own = areaCosts[area];
        if (!float.IsNaN(own)) return own;
        return Owner is null ? 1f : NavWorld.Of(Owner.Runtime).Mesh?.GetDefaultAreaCost(area) ?? 1f;
    }

    /// <summary>Moves the agent onto the mesh point nearest to <paramref name="point"/> and drops its path.</summary>
    public bool Warp(Vector3 point)
    {
        var mesh = NavWorld.Of(Owner.Runtime).Mesh;
        var at = mesh?.FindNearestPoint(point, SnapDistance) ?? NavLocation.None;
        if (!at.IsValid) return false;
        Transform.Position = at.Position;
        ResetPath();
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands where it is.</summary>
    public void ResetPath()
    {
        pending = false;
        hasPath = false;
        arrived = false;
        failed = false;
        path.Clear();
        Velocity = Vector3.Zero;
        currentSpeed = 0;
    }

    internal int WorldIndex { get; set; } = -1;
    NavWorld? world;

    protected override void OnEnable()
    {
        world = NavWorld.Of(Owner.Runtime);
        world.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        ResetPath();
    }

    protected override void OnUpdate()
    {
        if (pending && Owner.Runtime.Time.FrameCount > requestFrame) ComputePath();
        float dt = GameTime.Delta;
        // At time scale 0 the agent is frozen, not stopped: it keeps its velocity for when time runs again.
        if (!hasPath || dt <= 0) return;
        if (IsStopped || arrived)
        {
            Velocity = Vector3.Zero;
            currentSpeed = 0;
            return;
        }
        Move(dt);
    }

    void ComputePath()
    {
        pending = false;
        arrived = false;
        stuckFor = 0f;
        var mesh = pathMesh = NavWorld.Of(Owner.Runtime).Mesh;
        if (mesh != null)
            for (int a = 0; a < effectiveCosts.Length; a++)
                effectiveCosts[a] = float.IsNaN(areaCosts[a]) ? mesh.GetDefaultAreaCost(a) : areaCosts[a];
        var status = mesh?.FindPath(Transform.Position, destination, path, effectiveCosts, SnapDistance, Radius) ?? PathStatus.Invalid;
        if (status == PathStatus.Invalid)
        {
            path.Clear();
            hasPath = false;
            failed = true;
            Velocity = Vector3.Zero;
            currentSpeed = 0;
            return;
        }
        failed = false;
        hasPath = true;
        var cs = path.Corners;
        // Standing off the mesh (within the snap distance), walk onto it first.
        corner = NavPath.DistanceXZ(Transform.Position, cs[0]) > 1e-3f ? 0 : 1;
        standPolygon = path.Polygons.Count > 0 ? path.Polygons[0] : -1;
        lengthAfter.Clear();
        for (int i = 0; i < cs.Count; i++) lengthAfter.Add(0);
        for (int i = cs.Count - 2; i >= 0; i--) lengthAfter[i] = lengthAfter[i + 1] + NavPath.DistanceXZ(cs[i], cs[i + 1]);
        float remaining = DistanceToEnd(Transform.Position);
        if (remaining <= StoppingDistance) Arrive(remaining);
    }

    float DistanceToEnd(Vector3 from)
    {
        var cs = path.Corners;
        if (corner >= cs.Count) return NavPath.DistanceXZ(from, cs[^1]);
        return NavPath.DistanceXZ(from, cs[corner]) + lengthAfter[corner];
    }

    void Arrive(float remaining)
    {
        arrived = true;
        arrivedRemaining = MathF.Min(remaining, StoppingDistance);
        Velocity = Vector3.Zero;
        currentSpeed = 0;
    }

    void Move(float dt)
    {
        var start = Transform.Position;
        float toStop = DistanceToEnd(start) - StoppingDistance;
        if (Acceleration > 0)
        {
            float braking = MathF.Sqrt(2 * Acceleration * MathF.Max(toStop, 0));
            currentSpeed = MathF.Min(MathF.Min(Speed, currentSpeed + Acceleration * dt), braking);
        }
        else currentSpeed = Speed;
        float step = MathF.Max(currentSpeed, 0) * dt;
        if (BlockedAtEnd(start, toStop))
        {
            Arrive(DistanceToEnd(start));
            return;
        }
        bool arriving = step >= toStop - 1e-5f;
        var pos = Advance(start, arriving ? MathF.Max(toStop, 0) : step);
        if (arriving && StoppingDistance <= 0) pos = path.Corners[^1];
        var wanted = pos;
        if (pushThroughFor > 0) pushThroughFor -= dt;
        if (!arriving && AvoidsOthers && world != null) pos = Avoid(start, pos, dt);
        pos = KeepOnMesh(start, pos);
        Unstick(start, wanted, pos, dt);
        Transform.Position = pos;
        Face(pos - start, dt);
        if (arriving) Arrive(DistanceToEnd(pos));
        else Velocity = (pos - start) / dt;
    }

    // Headway under a fifth of the step it meant to take, for long enough, and it stops giving way for a while.
    void Unstick(Vector3 start, Vector3 wanted, Vector3 got, float dt)
    {
        float meant = NavPath.DistanceXZ(start, wanted);
        if (meant < 1e-5f) return;
        var way = new Vector2(wanted.X - start.X, wanted.Z - start.Z) / meant;
        float made = Vector2.Dot(new Vector2(got.X - start.X, got.Z - start.Z), way);
        stuckFor = made < 0.2f * meant ? stuckFor + dt : MathF.Max(0f, stuckFor - dt);
        if (stuckFor < StuckTime) return;
        stuckFor = 0f;
        pushThroughFor = PushThroughTime;
        steer = Vector3.Zero;
    }

    /// <summary>
    /// Near the end of its path the agent touches an obstacle over the end, or someone standing still nearer to
    /// the end (on it, or queueing for it): as near as it gets, so it counts as arrived instead of pushing for ever.
    /// </summary>
    bool BlockedAtEnd(Vector3 at, float toStop)
    {
        if (world == null || toStop > 2.5f) return false;
        var end = path.Corners[^1];
        var v = new Occupant { At = at, End = end, Radius = Radius };
        world.ForNeighbours(this, at, 2.5f, ref v);
        return v.Blocked;
    }

    struct Occupant : INeighbourVisitor
    {
        public Vector3 At, End;
        public float Radius;
        public bool Blocked;

        public void Visit(Vector3 position, Vector3 velocity, float radius, bool isObstacle)
        {
            // only what stands still takes a place; walkers move on
            if (Blocked || (!isObstacle && velocity.LengthSquared() > 1e-6f)) return;
            float reach = Radius + radius;
            if (NavPath.DistanceXZ(position, At) > reach + 0.08f) return;
            // touching someone who stands on the goal, or nearer to it in the queue for it
            if (isObstacle ? NavPath.DistanceXZ(position, End) < reach : NavPath.DistanceXZ(position, End) < NavPath.DistanceXZ(At, End))
                Blocked = true;
        }
    }

    struct Avoidance : INeighbourVisitor
    {
        public Vector3 Position, Velocity, Direction, Side, Steer, Push;
        public float Radius, Horizon, Brake;
        public bool PassStill;

        public void Visit(Vector3 position, Vector3 velocity, float radius, bool isObstacle)
        {
            if (PassStill && !isObstacle && velocity.LengthSquared() < 0.04f) return;
            float rx = position.X - Position.X, rz = position.Z - Position.Z;
            float dist = MathF.Sqrt(rx * rx + rz * rz);
            float reach = Radius + radius;
            if (dist < reach)
            {
                // already touching: move apart (an obstacle does not give way, so the agent takes it all)
                float overlap = (reach - dist) * (isObstacle ? 1f : 0.5f);
                var away = dist > 1e-4f ? new Vector3(-rx / dist, 0, -rz / dist) : -Side;
                Push += away * overlap;
            }
            // where the other will be, relative to this agent, at the moment they come closest
            float vx = Velocity.X - velocity.X, vz = Velocity.Z - velocity.Z;
            float vv = vx * vx + vz * vz;
            float t = vv > 1e-6f ? Math.Clamp((rx * vx + rz * vz) / vv, 0f, Horizon) : 0f;
            float cx = rx - vx * t, cz = rz - vz * t;
            float closest = MathF.Sqrt(cx * cx + cz * cz);
            float room = reach + 0.15f;
            if (closest >= room || (rx * Direction.X + rz * Direction.Z) < -0.2f) return;
            float urgency = (1f - t / (Horizon + 1e-3f)) * (room - closest) / room;
            // step to the side away from where the other will be; head on, to the right
            float sideOf = cx * Side.X + cz * Side.Z;
            float sign = MathF.Abs(sideOf) < 0.05f ? 1f : -MathF.Sign(sideOf);
            Steer += Side * (sign * urgency);
            // someone right ahead and in the way, not walking off: slow down
            float ahead = rx * Direction.X + rz * Direction.Z;
            if (ahead > 0 && dist < reach + 0.6f)
            {
                float along = velocity.X * Direction.X + velocity.Z * Direction.Z;
                if (along < 0.5f * MathF.Sqrt(Velocity.X * Velocity.X + Velocity.Z * Velocity.Z))
                    Brake = MathF.Min(Brake, Math.Clamp((dist - reach) / 0.6f, 0.25f, 1f));
            }
        }
    }

    Vector3 Avoid(Vector3 start, Vector3 pos, float dt)
    {
        var move = pos - start;
        float len = MathF.Sqrt(move.X * move.X + move.Z * move.Z);
        var dir = len > 1e-6f ? new Vector3(move.X / len, 0, move.Z / len) : Transform.Forward with { Y = 0 };
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        var v = new Avoidance
        {
            Position = start,
            Velocity = move / dt,
            Direction = dir,
            Side = new Vector3(dir.Z, 0, -dir.X), // the right hand
            Radius = Radius,
            Horizon = AvoidanceHorizon,
            Brake = 1f,
            PassStill = pushThroughFor > 0,
        };
        float range = Radius + 0.6f + MathF.Max(currentSpeed, Speed) * AvoidanceHorizon;
        world!.ForNeighbours(this, start, MathF.Min(range, 8f), ref v);
        // the sidestep eases in and out so nobody twitches
        steer = Vector3.Lerp(steer, v.Steer, MathF.Min(1f, dt * 6f));
        if (steer.LengthSquared() < 1e-6f && v.Push == Vector3.Zero && v.Brake >= 1f)
        {
            steer = Vector3.Zero;
            return pos;
        }
        var want = dir + steer * 1.4f;
        float wl = MathF.Sqrt(want.X * want.X + want.Z * want.Z);
        var moved = wl > 1e-6f ? want / wl * (len * v.Brake) : Vector3.Zero;
        return start + moved + v.Push;
    }

    /// <summary>Keeps a step on walkable ground: into the polygon it is in, a neighbour, or slid along the edge.</summary>
    Vector3 KeepOnMesh(Vector3 start, Vector3 pos)
    {
        var mesh = pathMesh;
        if (mesh == null || standPolygon < 0 || standPolygon >= mesh.PolygonCount) return pos;
        int at = FindStand(mesh, standPolygon, pos.X, pos.Z);
        if (at >= 0)
        {
            standPolygon = at;
            pos.Y = mesh.HeightAt(at, pos.X, pos.Z);
            return pos;
        }
        if (!mesh.ContainsXZ(standPolygon, start.X, start.Z, 1e-3f))
        {
            // moved by someone else since, or walking onto the mesh from beside it: find the ground afresh
            var found = mesh.FindNearestPoint(pos, SnapDistance);
            if (found.IsValid) standPolygon = found.Polygon;
            if (found.IsValid && mesh.ContainsXZ(found.Polygon, pos.X, pos.Z, 1e-3f)) return found.Position;
            pos.Y = mesh.HeightAt(standPolygon, pos.X, pos.Z);
            return pos;
        }
        return mesh.ClosestPointOn(standPolygon, pos);
    }

    int FindStand(NavMesh mesh, int from, float x, float z)
    {
        if (mesh.ContainsXZ(from, x, z, 1e-3f)) return from;
        // a step is a few centimetres; two rings of neighbours cover slivers between furniture
        foreach (var l in mesh.GetLinks(from))
        {
            if (!Walkable(mesh, l.To)) continue;
            if (mesh.ContainsXZ(l.To, x, z, 1e-3f)) return l.To;
        }
        foreach (var l in mesh.GetLinks(from))
        {
            if (!Walkable(mesh, l.To)) continue;
            foreach (var l2 in mesh.GetLinks(l.To))
                if (l2.To != from && Walkable(mesh, l2.To) && mesh.ContainsXZ(l2.To, x, z, 1e-3f)) return l2.To;
        }
        // a long step (a slow frame, a run) over a row of slivers: look the point up on the whole mesh
        var found = mesh.FindNearestPoint(new Vector3(x, Transform.Position.Y, z), 0.5f);
        if (found.IsValid && Walkable(mesh, found.Polygon) && mesh.ContainsXZ(found.Polygon, x, z, 1e-3f)) return found.Polygon;
        return -1;
    }

    bool Walkable(NavMesh mesh, int polygon) => !float.IsPositiveInfinity(effectiveCosts[mesh.GetArea(polygon)]);

    Vector3 Advance(Vector3 pos, float distance)
    {
        var cs = path.Corners;
        while (distance > 0 && corner < cs.Count)
        {
            var target = cs[corner];
            float seg = NavPath.DistanceXZ(pos, target);
            if (seg <= distance)
            {
                pos = new Vector3(target.X, pos.Y, target.Z);
                distance -= seg;
                corner++;
            }
            else
            {
                float t = distance / seg;
                pos = new Vector3(pos.X + (target.X - pos.X) * t, pos.Y, pos.Z + (target.Z - pos.Z) * t);
                distance = 0;
            }
        }
        return pos;
    }

    void Face(Vector3 moved, float dt)
    {
        if (moved.X * moved.X + moved.Z * moved.Z < 1e-12f) return;
        float want = MathF.Atan2(moved.X, moved.Z) * Angles.Rad2Deg;
        var forward = Transform.Forward;
        float have = MathF.Atan2(forward.X, forward.Z) * Angles.Rad2Deg;
        float turn = Angles.WrapSigned(want - have);
        if (AngularSpeed > 0) turn = Math.Clamp(turn, -AngularSpeed * dt, AngularSpeed * dt);
        Transform.Rotation = Angles.FromEuler(0, have + turn, 0);
    }
}
