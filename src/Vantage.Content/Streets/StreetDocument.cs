using System.Numerics;
using Vantage.Engine;

namespace Vantage.Content.Streets;

/// <summary>An axis-aligned rectangle on the ground, in metres (x right, z forward).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Centre => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// <summary>What a piece of ground is: how it is drawn and how people may walk on it.</summary>
public enum SurfaceKind { Road, Pavement, Square, Crossing, Quay, Lane, Grass, Water }

public sealed record Surface(SurfaceKind Kind, GroundRect Rect);

/// <summary>The way a building's front (door, shop window, sign) faces.</summary>
public enum Facing { North, East, South, West }

public enum BuildingKind { House, Shop, Warehouse, Church, Tower }

public sealed record Building(BuildingKind Kind, GroundRect Rect, int Floors, int Style, Facing Front, string Sign)
{
    /// <summary>The building's own façade style; null takes one of its street's <see cref="StreetDocument.Facades"/> by seed.</summary>
    public Facade? Facade { get; init; }
}

/// <summary>
/// How a windowed building's front is dressed: brick with stone lintels, plaster with shutters and bands,
/// a stone ground floor with pedimented windows over it, a timber-framed gable; plain is lintels and sills.
/// </summary>
public enum Facade { Plain, Brick, Shuttered, Stone, Timber }

/// <summary>A piece of street furniture; <see cref="Yaw"/> turns its front (+z) towards +x for 90.</summary>
public sealed record Prop(string Kind, Vector2 At, float Yaw);

public sealed record VantageSpot(string Name, Vector3 Position, Vector3 LookAt);

/// <summary>
/// A named thing on the street that mission texts may point at (fish stalls, a ferry, the town hall steps): an
/// arrangement of furniture of one <see cref="Kind"/> (see <see cref="StreetLandmarks"/>) around a ground point,
/// turned like a prop.
/// </summary>
public sealed record Landmark(string Name, string Kind, Vector2 At, float Yaw);

/// <summary>
/// A lane cars drive along, from its first ground point (x, z) to its last, with <see cref="Cars"/> cars on it;
/// a car at the end comes back in at the start. Every lane keeps to the road and its crossings.
/// </summary>
public sealed record Lane(string Name, IReadOnlyList<Vector2> Points, int Cars);

/// <summary>
/// A street layout as written in its document (a JSON text resource under "Streets/"): the ground as
/// rectangles of surfaces painted in order (later ones over earlier ones), buildings, street furniture and the
/// named points missions use. <see cref="StreetBuilder"/> turns it into scene objects and a navigation mesh.
/// </summary>
public sealed class StreetDocument
{
    public required string Name { get; init; }
    public string Title { get; init; } = "";
    public GroundRect Bounds { get; init; }
    public float FogStart { get; init; } = 80;
    public float FogEnd { get; init; } = 320;
    public IReadOnlyList<Surface> Surfaces { get; init; } = [];
    public IReadOnlyList<Building> Buildings { get; init; } = [];
    /// <summary>The façade styles the street mixes (a name twice weighs twice); empty mixes them all.</summary>
    public IReadOnlyList<Facade> Facades { get; init; } = [];
    public IReadOnlyList<Prop> Props { get; init; } = [];
    /// <summary>Ground points (x, z) by name; the height comes from the walkable ground under them.</summary>
    public IReadOnlyList<(string Name, Vector2 At)> Spawns { get; init; } = [];
    public IReadOnlyList<(string Name, Vector2 At)> CrowdPoints { get; init; } = [];
    public IReadOnlyList<(string Name, Vector2 At)> WayPoints { get; init; } = [];
    public IReadOnlyList<VantageSpot> Vantages { get; init; } = [];
    public IReadOnlyList<Landmark> Landmarks { get; init; } = [];
    public IReadOnlyList<Lane> Lanes { get; init; } = [];
    /// <summary>The text this was read from (null for a document made in code).</summary>
    public string? SourceText { get; init; }

    /// <summary>The landmark of that name, or null.</summary>
    public Landmark? Landmark(string name) => Landmarks.FirstOrDefault(l => l.Name == name);

    /// <summary>Every piece of furniture the street stands: its props, then the pieces of its landmarks.</summary>
    public IEnumerable<Prop> AllProps() => Props.Concat(Landmarks.SelectMany(StreetLandmarks.Parts));

    /// <summary>Reads a document; a <see cref="FormatException"/> names the street and what is wrong.</summary>
    public static StreetDocument Parse(string name, string json)
    {
        JsonNode root;
        try { root = JsonNode.Parse(json); }
        catch (Exception e) { throw new FormatException($"Street '{name}': not valid JSON ({e.Message})."); }
        if (!root.IsObject) throw new FormatException($"Street '{name}': the document must be a JSON object.");
        var r = new Reader(name);
        var props = new List<Prop>();
        foreach (var p in r.Array(root, "Props"))
        {
            string kind = r.Text(p, "Kind");
            float yaw = p["Face"]?.AsFloat() ?? 0;
            if (p["At"] is { } at) props.Add(new Prop(kind, r.Point2(at, "Props.At"), yaw));
            else
            {
                // a row of the same thing, evenly spaced, ends included
                var from = r.Point2(r.Required(p, "From"), "Props.From");
                var to = r.Point2(r.Required(p, "To"), "Props.To");
                int count = r.Required(p, "Count").AsInt();
                if (count < 1) throw r.Error("a row of props needs a Count of 1 or more");
                for (int i = 0; i < count; i++)
                    props.Add(new Prop(kind, count == 1 ? from : Vector2.Lerp(from, to, i / (float)(count - 1)), yaw));
            }
        }
        var fog = root["Fog"];
        var doc = new StreetDocument
        {
            Name = name,
            SourceText = json,
            Title = root["Title"]?.AsString() ?? name,
            Bounds = r.Rect(r.Required(root, "Bounds"), "Bounds"),
            FogStart = fog?[0]?.AsFloat(80) ?? 80,
            FogEnd = fog?[1]?.AsFloat(320) ?? 320,
            Surfaces = [.. r.Array(root, "Surfaces").Select(s => new Surface(r.Enum<SurfaceKind>(s, "Kind"), r.Rect(r.Required(s, "Rect"), "Surfaces.Rect")))],
            Buildings = [.. r.Array(root, "Buildings").Select(b => new Building(
                b["Kind"] is null ? BuildingKind.House : r.Enum<BuildingKind>(b, "Kind"),
                r.Rect(r.Required(b, "Rect"), "Buildings.Rect"),
                Math.Max(1, b["Floors"]?.AsInt(3) ?? 3),
                b["Style"]?.AsInt() ?? 0,
                b["Front"] is null ? Facing.South : r.Enum<Facing>(b, "Front"),
                b["Sign"]?.AsString() ?? "") { Facade = b["Facade"] is null ? null : r.Enum<Facade>(b, "Facade") })],
            Facades = [.. r.Array(root, "Facades").Select(f => r.Named<Facade>(f.AsString(), "Facades"))],
            Props = props,
            Spawns = r.Named(root, "Spawns"),
            CrowdPoints = r.Named(root, "Crowd"),
            WayPoints = r.Named(root, "Way"),
            Vantages = [.. r.Members(root, "Vantage").Select(m => new VantageSpot(m.Key,
                r.Point3(r.Required(m.Value, "At"), $"Vantage.{m.Key}.At"), r.Point3(r.Required(m.Value, "Look"), $"Vantage.{m.Key}.Look")))],
            Landmarks = [.. r.Members(root, "Landmarks").Select(m =>
            {
                string kind = r.Text(m.Value, "Kind");
                if (!StreetLandmarks.Kinds.Contains(kind))
                    throw r.Error($"landmark \"{m.Key}\" is of kind \"{kind}\"; one of {string.Join(", ", StreetLandmarks.Kinds)} was expected");
                return new Landmark(m.Key, kind, r.Point2(r.Required(m.Value, "At"), $"Landmarks.{m.Key}.At"), m.Value["Face"]?.AsFloat() ?? 0);
            })],
            Lanes = [.. r.Members(root, "Lanes").Select(m =>
            {
                var points = r.Array(m.Value, "Points").Select((p, i) => r.Point2(p, $"Lanes.{m.Key}.Points[{i}]")).ToList();
                if (points.Count < 2) throw r.Error($"lane \"{m.Key}\" needs at least two points");
                int cars = m.Value["Cars"]?.AsInt(2) ?? 2;
                if (cars is < 0 or > 12) throw r.Error($"lane \"{m.Key}\" has {cars} cars; a lane takes 0 to 12");
                return new Lane(m.Key, points, cars);
            })],
        };
        foreach (var lane in doc.Lanes)
            if (StreetTrafficPaths.OffTheRoad(doc, lane) is { } off)
                throw r.Error($"lane \"{lane.Name}\" leaves the road at [{off.X:0.##}, {off.Y:0.##}]: cars keep to the road and its crossings");
        return doc;
    }

    /// <summary>The kind of the ground at a point: the last surface painted there, or null off every surface.</summary>
    public SurfaceKind? SurfaceAt(float x, float z)
    {
        SurfaceKind? kind = null;
        foreach (var s in Surfaces)
            if (s.Rect.Contains(x, z)) kind = s.Kind;
        return kind;
    }

    sealed class Reader(string street)
    {
        public FormatException Error(string what) => new($"Street '{street}': {what}.");

        public JsonNode Required(JsonNode o, string key) => o[key] ?? throw Error($"missing \"{key}\"");

        public string Text(JsonNode o, string key) => Required(o, key).AsString();

        public IReadOnlyList<JsonNode> Array(JsonNode o, string key) =>
            o[key] is null ? [] : o[key]!.IsArray ? o[key]!.Elements : throw Error($"\"{key}\" must be a list");

        public IReadOnlyList<KeyValuePair<string, JsonNode>> Members(JsonNode o, string key) =>
            o[key] is null ? [] : o[key]!.IsObject ? o[key]!.Members : throw Error($"\"{key}\" must be an object of named points");

        public T Enum<T>(JsonNode o, string key) where T : struct, System.Enum =>
            System.Enum.TryParse<T>(Text(o, key), ignoreCase: true, out var v) && System.Enum.IsDefined(v)
                ? v
                : throw Error($"\"{key}\" is \"{Text(o, key)}\"; one of {string.Join(", ", System.Enum.GetNames<T>())} was expected");

        public T Named<T>(string text, string what) where T : struct, System.Enum =>
            System.Enum.TryParse<T>(text, ignoreCase: true, out var v) && System.Enum.IsDefined(v)
                ? v
                : throw Error($"\"{what}\" holds \"{text}\"; one of {string.Join(", ", System.Enum.GetNames<T>())} was expected");

        float[] Numbers(JsonNode n, int count, string what)
        {
            if (!n.IsArray || n.Count != count) throw Error($"{what} must be a list of {count} numbers");
            var v = new float[count];
            for (int i = 0; i < count; i++)
            {
                var e = n[i]!;
                if (!e.IsScalar || !float.TryParse(e.Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i]))
                    throw Error($"{what} holds \"{e.Text}\", not a number");
            }
            return v;
        }

        public GroundRect Rect(JsonNode n, string what)
        {
            var v = Numbers(n, 4, what + " [minX, minZ, maxX, maxZ]");
            if (v[2] <= v[0] || v[3] <= v[1]) throw Error($"{what} [{string.Join(", ", v)}] has no area (max must exceed min)");
            return new GroundRect(v[0], v[1], v[2], v[3]);
        }

        public Vector2 Point2(JsonNode n, string what)
        {
            var v = Numbers(n, 2, what + " [x, z]");
            return new Vector2(v[0], v[1]);
        }

        public Vector3 Point3(JsonNode n, string what)
        {
            var v = Numbers(n, 3, what + " [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public IReadOnlyList<(string, Vector2)> Named(JsonNode o, string key)
        {
            var list = new List<(string, Vector2)>();
            foreach (var m in Members(o, key))
            {
                if (list.Exists(e => e.Item1 == m.Key)) throw Error($"\"{key}\" names \"{m.Key}\" twice");
                list.Add((m.Key, Point2(m.Value, $"{key}.{m.Key}")));
            }
            return list;
        }
    }
}
