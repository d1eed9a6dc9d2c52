using System.Numerics;

namespace Vantage.Engine.Navigation;

/// <summary>
/// The navigation of one runtime: the mesh every agent walks on, the agents that avoid each other and the
/// obstacles nobody walks through. Neighbour lookups go through a coarse grid rebuilt once a frame, so a crowd of
/// a few hundred costs a handful of distance tests per agent and allocates nothing once it has grown.
/// </summary>
public sealed class NavWorld
{
    public static NavWorld Of(Runtime runtime) => runtime.GetOrAddService(static r => new NavWorld(r));

    const float CellSize = 4f;
    const int Buckets = 1024; // a power of two

    readonly Runtime runtime;
    readonly List<NavAgent> agents = [];
    readonly List<NavObstacle> obstacles = [];
    readonly int[] heads = new int[Buckets];
    int[] next = new int[64];
    Vector3[] positions = new Vector3[64];
    Vector3[] velocities = new Vector3[64];
    float[] radii = new float[64];
    int gridFrame = -1;

    NavWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Null until a scene puts one in; agents then get no path.</summary>
    public NavMesh? Mesh { get; set; }

    /// <summary>Agents that take part in avoidance (enabled ones).</summary>
    public int AgentCount => agents.Count;
    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    internal void Add(NavAgent a)
    {
        a.WorldIndex = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        int i = a.WorldIndex;
        if (i < 0 || i >= agents.Count || agents[i] != a) return;
        var last = agents[^1];
        agents[i] = last;
        last.WorldIndex = i;
        agents.RemoveAt(agents.Count - 1);
        a.WorldIndex = -1;
        gridFrame = -1;
    }

    internal void Add(NavObstacle o) => obstacles.Add(o);
    internal void Remove(NavObstacle o) => obstacles.Remove(o);

    /// <summary>
    /// Calls <paramref name="visit"/> for every other agent whose centre was within <paramref name="range"/>
    /// of <paramref name="at"/> when the frame's grid was built, with its position, velocity and radius then.
    /// </summary>
    internal void ForNeighbours<TVisitor>(NavAgent self, Vector3 at, float range, ref TVisitor visit) where TVisitor : struct, INeighbourVisitor
    {
        Rebuild();
        int cells = (int)MathF.Ceiling(range / CellSize);
        int cx = Cell(at.X), cz = Cell(at.Z);
        float r2 = range * range;
        for (int dz = -cells; dz <= cells; dz++)
            for (int dx = -cells; dx <= cells; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                for (int i = heads[b]; i >= 0; i = next[i])
                {
                    if (i == self.WorldIndex) continue;
                    var p = positions[i];
                    // buckets are shared by far-apart cells: keep only this cell's agents, then the near ones
                    if (Cell(p.X) != cx + dx || Cell(p.Z) != cz + dz) continue;
                    float ex = p.X - at.X, ez = p.Z - at.Z;
                    if (ex * ex + ez * ez > r2) continue;
                    visit.Visit(p, velocities[i], radii[i], false);
                }
            }
        foreach (var o in obstacles)
        {
            if (!o.IsActive) continue;
            var p = o.WorldCentre;
            float ex = p.X - at.X, ez = p.Z - at.Z;
            float reach = range + o.Radius;
            if (ex * ex + ez * ez > reach * reach) continue;
            visit.Visit(p, Vector3.Zero, o.Radius, true);
        }
    }

    void Rebuild()
    {
        int frame = runtime.Time.FrameCount;
        if (gridFrame == frame) return;
        gridFrame = frame;
        int n = agents.Count;
        if (next.Length < n)
        {
            int size = Math.Max(n, next.Length * 2);
            next = new int[size];
            positions = new Vector3[size];
            velocities = new Vector3[size];
            radii = new float[size];
        }
        Array.Fill(heads, -1);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var p = a.Transform.Position;
            positions[i] = p;
            velocities[i] = a.Velocity;
            radii[i] = a.Radius;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            next[i] = heads[b];
            heads[b] = i;
        }
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (Buckets - 1));
}

internal interface INeighbourVisitor
{
    void Visit(Vector3 position, Vector3 velocity, float radius, bool isObstacle);
}

/// <summary>
/// A round place nobody walks through (a body on the ground, a dropped crate) while it is enabled. Agents steer
/// round it and are pushed out of it; paths are not re-planned, so a narrow lane stays passable beside it.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    NavWorld? world;

    /// <summary>Metres, on the ground plane.</summary>
    public float Radius { get; set; } = 0.5f;
    /// <summary>Where the circle's centre sits in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    public Vector3 WorldCentre => Transform.TransformPoint(Center);
    internal bool IsActive => IsActiveAndEnabled;

    protected override void OnEnable()
    {
        world = NavWorld.Of(Owner.Runtime);
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);
}
