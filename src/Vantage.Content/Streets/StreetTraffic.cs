using System.Numerics;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>A lane as a path on the ground: its length, and the point and heading at a distance along it.</summary>
public sealed class LanePath
{
    readonly Vector2[] points;
    readonly float[] starts;

    public LanePath(Lane lane)
    {
        Lane = lane;
        points = [.. lane.Points];
        starts = new float[points.Length];
        for (int i = 1; i < points.Length; i++) starts[i] = starts[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = starts[^1];
    }

    public Lane Lane { get; }
    public float Length { get; }

    /// <summary>The ground point and the unit heading <paramref name="s"/> metres along (held within the ends).</summary>
    public (Vector2 At, Vector2 Heading) Sample(float s)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = 1;
        while (i < points.Length - 1 && starts[i] < s) i++;
        var a = points[i - 1];
        var b = points[i];
        float len = starts[i] - starts[i - 1];
        var heading = len > 1e-6f ? (b - a) / len : Vector2.UnitY;
        return (a + heading * (s - starts[i - 1]), heading);
    }
}

/// <summary>The ground a car takes up, and the check that keeps lanes off the pavement.</summary>
public static class StreetTrafficPaths
{
    /// <summary>Half the width and half the length of the ground a car or van covers.</summary>
    public const float HalfWidth = 1.0f, HalfLength = 2.4f;

    /// <summary>The four corners of a car's footprint at a point, heading that way.</summary>
    public static Vector2[] Footprint(Vector2 at, Vector2 heading)
    {
        var side = new Vector2(heading.Y, -heading.X) * HalfWidth;
        var ahead = heading * HalfLength;
        return [at + ahead + side, at + ahead - side, at - ahead - side, at - ahead + side];
    }

    public static bool IsDrivable(SurfaceKind? kind) => kind is SurfaceKind.Road or SurfaceKind.Crossing;

    /// <summary>The first point where a car on the lane would cover ground other than road or crossing; null when it never does.</summary>
    public static Vector2? OffTheRoad(StreetDocument doc, Lane lane)
    {
        var path = new LanePath(lane);
        for (float s = 0; s <= path.Length; s += 0.5f)
        {
            var (at, heading) = path.Sample(s);
            foreach (var corner in Footprint(at, heading))
                if (!IsDrivable(doc.SurfaceAt(corner.X, corner.Y))) return corner;
        }
        return null;
    }
}

/// <summary>
/// The cars of a street, driving its lanes. Each keeps its distance to the car ahead in its lane and stops
/// before a crossing while a person is on it (or about to step off the kerb onto it), then drives on; while the
/// crowd flees every car pulls up where it is. People's
/// navigation is untouched: cars give way, never the other way round. Drawn as a few shared tinted meshes,
/// each car on its own stretched contact shadow. Every car, moving or parked, is a solid body to a shot.
/// </summary>
public sealed class StreetTraffic : Behaviour
{
    public const float CruiseSpeed = 8.5f, Acceleration = 3f, Braking = 7f;
    /// <summary>Bumper to bumper, the gap a car keeps behind the one ahead when they stand.</summary>
    public const float StandingGap = 2f;
    /// <summary>How far round a crossing a person counts as crossing.</summary>
    public const float CrossingMargin = 1f;

    public sealed class Car
    {
        public required LanePath Path;
        public required SceneObject Body;
        public float Distance, Speed;
    }

    public StreetDocument? Document;

    /// <summary>Whether someone on the street is fleeing this frame: then every car brakes to a stop.</summary>
    public bool Panic { get; private set; }

    readonly List<Car> cars = [];
    readonly List<GroundRect> crossings = [];
    readonly List<SceneObject> people = [];
    bool[] occupied = [];
    // per lane: the crossings it passes and the distance along it where a car's front would enter each
    readonly Dictionary<LanePath, List<(int Crossing, float Enter)>> crossingsOnLane = [];

    public IReadOnlyList<Car> Cars => cars;

    static readonly string[] Kinds = ["car", "car", "van", "car", "darkcar"];
    static readonly Dictionary<(string, int), Mesh> tinted = [];
    static readonly Lock gate = new();
    static readonly Material body = new("Traffic");

    protected override void OnCreate()
    {
        if (Document is not { } doc) return;
        ParkedBodies(doc);
        foreach (var s in doc.Surfaces)
            if (s.Kind == SurfaceKind.Crossing) crossings.Add(s.Rect);
        occupied = new bool[crossings.Count];
        int n = 0;
        foreach (var lane in doc.Lanes)
        {
            var path = new LanePath(lane);
            crossingsOnLane[path] = CrossingsAlong(path);
            for (int i = 0; i < lane.Cars; i++, n++)
            {
                string kind = Kinds[n % Kinds.Length];
                var o = new SceneObject($"Car {lane.Name} {i}", Owner);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Tinted(kind, n);
                r.Material = body;
                var blob = StreetBuilder.VehicleShadow(kind)!.Value;
                var shadow = new SceneObject("ContactShadow", o);
                shadow.Transform.LocalPosition = new Vector3(0, ContactShadow.Lift, 0);
                shadow.Transform.LocalScale = new Vector3(blob.X / ContactShadow.Radius, 1, blob.Y / ContactShadow.Radius);
                var sr = shadow.AddComponent<MeshRenderer>();
                (sr.Mesh, sr.Material, sr.Merged) = (ContactShadow.DiscMesh, ContactShadow.Strengths[0], true);
                AddBodywork(o, kind);
                var car = new Car { Path = path, Body = o, Distance = path.Length * (i + 0.5f) / lane.Cars, Speed = CruiseSpeed * 0.5f };
                cars.Add(car);
                Place(car);
            }
        }
    }

    /// <summary>
    /// The street's parked vehicles, drawn in its merged meshes, get the same solid bodies as the moving ones, on
    /// objects of their own under the traffic.
    /// </summary>
    void ParkedBodies(StreetDocument doc)
    {
        foreach (var p in doc.AllProps())
        {
            if (Bodywork(p.Kind).Length == 0) continue;
            var o = new SceneObject($"Parked {p.Kind}", Owner);
            o.Transform.SetPositionAndRotation(new Vector3(p.At.X, StreetBuilder.GroundHeight(doc, p.At), p.At.Y),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathF.PI / 180));
            AddBodywork(o, p.Kind);
        }
    }

    /// <summary>
    /// The boxes a vehicle's body fills, in its own frame (centre, size): the shot's query strikes them and the
    /// bullet stops there. Close to the drawn shape: the lower body and the cabin for a car, the box and the bonnet
    /// for a van. None for other props.
    /// </summary>
    public static (Vector3 Centre, Vector3 Size)[] Bodywork(string kind) => kind switch
    {
        "car" or "darkcar" => [(new(0, 0.45f, 0), new(1.76f, 0.9f, 4.2f)), (new(0, 1.16f, -0.25f), new(1.56f, 0.54f, 2.1f))],
        "van" or "securityvan" => [(new(0, 1.2f, -0.5f), new(2f, 2.4f, 4.2f)), (new(0, 0.8f, 2.1f), new(2f, 1.6f, 1.2f))],
        _ => [],
    };

    static void AddBodywork(SceneObject o, string kind)
    {
        int ground = Layers.NameToLayer(Vantage.Game.LayerNames.Ground);
        o.Layer = ground < 0 ? 0 : ground;
        foreach (var (centre, size) in Bodywork(kind))
        {
            var box = o.AddComponent<BoxCollider>();
            (box.Center, box.Size) = (centre, size);
        }
        o.AddComponent<Vantage.Game.ShotStop>();
    }

    static Mesh Tinted(string kind, int n)
    {
        var tint = StreetMeshes.Tint(kind, n + 3);
        lock (gate)
        {
            int key = tint is { } t ? HashCode.Combine(t.R, t.G, t.B) : 0;
            if (tinted.TryGetValue((kind, key), out var m)) return m;
            var made = new MeshBuilder().Add(StreetMeshes.Prop(kind)!, Matrix4x4.Identity, tint).Build($"Traffic {kind}");
            tinted[(kind, key)] = made;
            return made;
        }
    }

    List<(int, float)> CrossingsAlong(LanePath path)
    {
        var found = new List<(int, float)>();
        for (int c = 0; c < crossings.Count; c++)
            for (float s = 0; s <= path.Length; s += 0.25f)
            {
                var (at, heading) = path.Sample(s);
                var front = at + heading * StreetTrafficPaths.HalfLength;
                if (crossings[c].Contains(front.X, front.Y))
                {
                    found.Add((c, s));
                    break;
                }
            }
        return found;
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.Delta;
        if (dt <= 0f || cars.Count == 0) return;
        Array.Clear(occupied);
        Owner.Runtime.FindAllWithTag(Vantage.Game.Tags.Citizen, people);
        Panic = false;
        foreach (var p in people)
        {
            // someone running for their life: the drivers see it and pull up where they are
            if (!Panic && p.GetComponent<Vantage.Engine.Animation.AnimationController>() is { } a && a.GetBool(PersonClips.EscapeParameter)) Panic = true;
            var at = p.Transform.Position;
            for (int c = 0; c < crossings.Count; c++)
            {
                var r = crossings[c];
                if (at.X >= r.MinX - CrossingMargin && at.X <= r.MaxX + CrossingMargin && at.Z >= r.MinZ - CrossingMargin && at.Z <= r.MaxZ + CrossingMargin)
                    occupied[c] = true;
            }
        }
        foreach (var car in cars)
        {
            float room = float.MaxValue;
            // the car ahead in the same lane, round the lane's loop
            foreach (var other in cars)
            {
                if (other == car || other.Path != car.Path) continue;
                float gap = other.Distance - car.Distance;
                if (gap <= 0f) gap += car.Path.Length;
                room = MathF.Min(room, gap - 2 * StreetTrafficPaths.HalfLength - StandingGap);
            }
            // the stop line of an occupied crossing ahead; a car already over its line drives on across
            foreach (var (c, enter) in crossingsOnLane[car.Path])
            {
                float toLine = enter - 0.5f - car.Distance;
                if (occupied[c] && toLine > -0.3f) room = MathF.Min(room, toLine);
            }
            float allowed = Panic ? 0f : MathF.Sqrt(2f * Braking * MathF.Max(0f, room));
            float target = MathF.Min(CruiseSpeed, allowed);
            car.Speed = car.Speed < target ? MathF.Min(target, car.Speed + Acceleration * dt) : MathF.Max(target, car.Speed - Braking * 1.5f * dt);
            if (room <= 0.05f) car.Speed = 0f;
            car.Distance += MathF.Min(car.Speed * dt, MathF.Max(0f, room));
            if (car.Distance >= car.Path.Length) car.Distance -= car.Path.Length;
            Place(car);
        }
    }

    void Place(Car car)
    {
        var (at, heading) = car.Path.Sample(car.Distance);
        float y = Document is { } doc ? StreetBuilder.GroundHeight(doc, at) : 0f;
        car.Body.Transform.SetPositionAndRotation(new Vector3(at.X, y, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Y)));
    }
}
