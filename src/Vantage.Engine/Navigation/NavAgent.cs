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
/// </summary>
public sealed class NavAgent : Behaviour
{
    // NaN: not set by this agent, so the mesh's default cost for the area holds
    readonly float[] areaCosts = new float[NavMesh.AreaCount];
    readonly float[] effectiveCosts = new float[NavMesh.AreaCount];
    readonly NavPath path = new();
    readonly List<float> lengthAfter = []; // path length from corner i to the end
    NavMesh? pathMesh; // the mesh the path was found on, which a scene may since have replaced
    Vector3 destination;
    int corner;       // the next corner to reach
    int polygonIndex; // where the agent stands, as an index into the path's polygons
    int requestFrame;
    bool pending;
    bool hasPath;
    bool arrived;
    bool failed;
    float arrivedRemaining;
    float currentSpeed;

    public NavAgent() => Array.Fill(areaCosts, float.NaN);

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 1.5f;
    /// <summary>Degrees per second; 0 or less faces the movement direction at once.</summary>
    public float AngularSpeed { get; set; } = 720f;
    /// <summary>Metres per second squared, for speeding up and braking; 0 or less changes speed at once.</summary>
    public float Acceleration { get; set; }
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

    protected override void OnDisable() => ResetPath();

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
        polygonIndex = 0;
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
        bool arriving = step >= toStop - 1e-5f;
        var pos = Advance(start, arriving ? MathF.Max(toStop, 0) : step);
        if (arriving && StoppingDistance <= 0) pos = path.Corners[^1];
        pos.Y = GroundHeight(pos);
        Transform.Position = pos;
        Face(pos - start, dt);
        if (arriving) Arrive(DistanceToEnd(pos));
        else Velocity = (pos - start) / dt;
    }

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

    float GroundHeight(Vector3 pos)
    {
        var mesh = pathMesh;
        var polys = path.Polygons;
        if (mesh == null || polys.Count == 0) return pos.Y;
        // The agent only ever walks forward along its corridor.
        for (int i = polygonIndex; i < polys.Count; i++)
        {
            if (mesh.ContainsXZ(polys[i], pos.X, pos.Z, 1e-3f))
            {
                polygonIndex = i;
                break;
            }
        }
        return mesh.HeightAt(polys[polygonIndex], pos.X, pos.Z);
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
