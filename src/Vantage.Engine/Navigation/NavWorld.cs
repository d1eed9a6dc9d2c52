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
    const int Buckets = 4096; // a power of two, well over the cells a street fills, so few cells share one

    readonly Runtime runtime;
    readonly List<NavAgent> agents = [];
    readonly List<NavObstacle> obstacles = [];
    // The frame's agents sorted by bucket: bucket b holds entries starts[b]..starts[b + 1] - 1, each bucket's
    // agents from the last added to the first, so neighbours come in the same order as ever.
    readonly int[] starts = new int[Buckets + 1];
    readonly int[] fill = new int[Buckets];
    // one entry an agent, all a neighbour test reads side by side
    struct Entry
    {
        public Vector3 Position, Velocity;
        public float Radius;
        public int CellX, CellZ, Agent;
    }
    Entry[] entries = new Entry[64];
    int[] bucketOf = new int[64];   // by agent index, while sorting
    Vector3[] unsorted = new Vector3[64];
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
        // only the cells the range reaches into (a centimetre over, against rounding): in a dense crowd most of
        // the square around is too far
        float reachOut = range + 0.01f;
        int fromX = Math.Max(-cells, Cell(at.X - reachOut) - cx), toX = Math.Min(cells, Cell(at.X + reachOut) - cx);
        int fromZ = Math.Max(-cells, Cell(at.Z - reachOut) - cz), toZ = Math.Min(cells, Cell(at.Z + reachOut) - cz);
        int selfIndex = self.WorldIndex;
        for (int dz = fromZ; dz <= toZ; dz++)
            for (int dx = fromX; dx <= toX; dx++)
            {
                int x = cx + dx, z = cz + dz;
                int b = Bucket(x, z);
                foreach (ref readonly var e in entries.AsSpan(starts[b], starts[b + 1] - starts[b]))
                {
                    // buckets are shared by far-apart cells: keep only this cell's agents, then the near ones
                    if (e.CellX != x || e.CellZ != z || e.Agent == selfIndex) continue;
                    float ex = e.Position.X - at.X, ez = e.Position.Z - at.Z;
                    if (ex * ex + ez * ez > r2) continue;
                    visit.Visit(e.Position, e.Velocity, e.Radius, false);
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
        if (entries.Length < n)
        {
            int size = Math.Max(n, entries.Length * 2);
            entries = new Entry[size];
            bucketOf = new int[size];
            unsorted = new Vector3[size];
        }
        Array.Clear(starts);
        for (int i = 0; i < n; i++)
        {
            var p = unsorted[i] = agents[i].Transform.Position;
            int b = bucketOf[i] = Bucket(Cell(p.X), Cell(p.Z));
            starts[b + 1]++;
        }
        for (int b = 0; b < Buckets; b++) starts[b + 1] += starts[b];
        // each bucket filled from its end, so its agents run from the last added to the first
        starts.AsSpan(1).CopyTo(fill);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            var p = unsorted[i];
            entries[--fill[bucketOf[i]]] = new Entry
            {
                Position = p, Velocity = a.Velocity, Radius = a.Radius, CellX = Cell(p.X), CellZ = Cell(p.Z), Agent = i,
            };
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
