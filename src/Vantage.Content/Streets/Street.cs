using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Navigation;

namespace Vantage.Content.Streets;

/// <summary>A named place on the street's walkable ground (its height is the ground's).</summary>
public readonly record struct StreetPoint(string Name, Vector3 Position);

/// <summary>A rooftop spot for the player's rig, with the point it looks at first.</summary>
public readonly record struct VantagePoint(string Name, Vector3 Position, Vector3 LookAt)
{
    /// <summary>The rig's rotation looking from <see cref="Position"/> at <see cref="LookAt"/> (no roll).</summary>
    public Quaternion Rotation => Angles.FromEuler(Pitch, Yaw, 0);

    /// <summary>Degrees about y, 0 looking along +z, 90 along +x.</summary>
    public float Yaw
    {
        get
        {
            var d = LookAt - Position;
            return Angles.Wrap(MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg);
        }
    }

    /// <summary>Degrees about x, positive looking down.</summary>
    public float Pitch
    {
        get
        {
            var d = LookAt - Position;
            return MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Angles.Rad2Deg;
        }
    }
}

/// <summary>
/// A street layout ready to play on: its document, its navigation mesh and its named points placed on that
/// mesh. Made by <see cref="StreetLayouts.Load"/> (no scene objects) or <see cref="StreetLayouts.Build"/>.
/// </summary>
public sealed class Street
{
    readonly float[] pavementWeights; // running total of walkable area, area 0 polygons only
    readonly int[] pavementPolygons;

    internal Street(StreetDocument document, NavMesh mesh)
    {
        Document = document;
        NavMesh = mesh;
        Spawns = Place(document.Spawns, "spawn point");
        CrowdPoints = Place(document.CrowdPoints, "crowd point");
        WayPoints = Place(document.WayPoints, "way point");
        Vantages = [.. document.Vantages.Select(v => new VantagePoint(v.Name, v.Position, v.LookAt))];
        var polys = new List<int>();
        var weights = new List<float>();
        float total = 0;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            if (mesh.GetArea(p) != StreetNavigation.WalkArea) continue;
            total += AreaOf(mesh.GetVertices(p));
            polys.Add(p);
            weights.Add(total);
        }
        pavementPolygons = [.. polys];
        pavementWeights = [.. weights];
    }

    public string Name => Document.Name;
    public StreetDocument Document { get; }
    public NavMesh NavMesh { get; }
    /// <summary>The scene object holding the drawn street; null for a street only loaded.</summary>
    public SceneObject? Root { get; internal set; }

    /// <summary>The hour and weather it was built in.</summary>
    public StreetAtmosphere Atmosphere { get; internal set; } = StreetAtmosphere.Default;

    /// <summary>Where people enter and leave: the street's ends and doorways.</summary>
    public IReadOnlyList<StreetPoint> Spawns { get; }
    /// <summary>Where people gather: bus stops, a market, a quay side.</summary>
    public IReadOnlyList<StreetPoint> CrowdPoints { get; }
    /// <summary>Places a mission can route a target through.</summary>
    public IReadOnlyList<StreetPoint> WayPoints { get; }
    public IReadOnlyList<VantagePoint> Vantages { get; }

    public StreetPoint Spawn(string name) => Find(Spawns, name, "spawn point");
    public StreetPoint Crowd(string name) => Find(CrowdPoints, name, "crowd point");
    public StreetPoint Way(string name) => Find(WayPoints, name, "way point");

    public VantagePoint Vantage(string name)
    {
        foreach (var v in Vantages) if (v.Name == name) return v;
        throw new KeyNotFoundException($"Street '{Name}' has no vantage point \"{name}\"; it has {string.Join(", ", Vantages.Select(v => v.Name))}.");
    }

    /// <summary>A point drawn evenly over the walkable ground that is not road (pavements, squares, crossings, quays).</summary>
    public Vector3 RandomPavementPoint(RandomSource random)
    {
        if (pavementPolygons.Length == 0) throw new InvalidOperationException($"Street '{Name}' has no pavement.");
        float pick = random.Value * pavementWeights[^1];
        int i = Array.BinarySearch(pavementWeights, pick);
        if (i < 0) i = ~i;
        int p = pavementPolygons[Math.Min(i, pavementPolygons.Length - 1)];
        var vs = NavMesh.GetVertices(p);
        // a triangle of the fan by its area, then a point inside it
        float total = 0;
        for (int t = 1; t + 1 < vs.Length; t++) total += Triangle(vs[0], vs[t], vs[t + 1]);
        float at = random.Value * total;
        int tri = 1;
        for (; tri + 2 < vs.Length; tri++)
        {
            at -= Triangle(vs[0], vs[tri], vs[tri + 1]);
            if (at <= 0) break;
        }
        float u = random.Value, w = random.Value;
        if (u + w > 1) { u = 1 - u; w = 1 - w; }
        var q = vs[0] + (vs[tri] - vs[0]) * u + (vs[tri + 1] - vs[0]) * w;
        return new Vector3(q.X, NavMesh.HeightAt(p, q.X, q.Z), q.Z);
    }

    StreetPoint Find(IReadOnlyList<StreetPoint> list, string name, string what)
    {
        foreach (var s in list) if (s.Name == name) return s;
        throw new KeyNotFoundException($"Street '{Name}' has no {what} \"{name}\"; it has {string.Join(", ", list.Select(s => s.Name))}.");
    }

    IReadOnlyList<StreetPoint> Place(IReadOnlyList<(string Name, Vector2 At)> points, string what)
    {
        var placed = new List<StreetPoint>(points.Count);
        foreach (var (name, at) in points)
        {
            // a point must stand on walkable ground (a doorway's point sits on the pavement in front of the door)
            var on = NavMesh.FindNearestPoint(new Vector3(at.X, 0.1f, at.Y), 0.6f);
            if (!on.IsValid)
                throw new FormatException($"Street '{Document.Name}': {what} \"{name}\" at ({at.X}, {at.Y}) is not on walkable ground.");
            placed.Add(new StreetPoint(name, on.Position));
        }
        return placed;
    }

    static float Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) * 0.5f;

    static float AreaOf(ReadOnlySpan<Vector3> vs)
    {
        float sum = 0;
        for (int t = 1; t + 1 < vs.Length; t++) sum += Triangle(vs[0], vs[t], vs[t + 1]);
        return sum;
    }
}
