using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>
/// The playable streets. Each is a document "Streets/" + name in the resources; a new street is a new document.
/// <see cref="Build"/> puts one into the current scene (drawn objects, wall colliders, its navigation mesh,
/// its light and fog); <see cref="Load"/> only reads it, for its points and mesh.
/// </summary>
public static class StreetLayouts
{
    public const string Folder = "Streets/";
    public const string Harbour = "harbour";
    public const string OldTown = "oldtown";
    /// <summary>The streets the game ships with.</summary>
    public static readonly IReadOnlyList<string> Names = [Harbour, OldTown];

    static readonly Dictionary<string, List<StreetBuilder.Chunk>> meshCache = new(StringComparer.Ordinal); // by hour and document text
    static readonly Lock gate = new();

    /// <summary>Reads a street's document from the current runtime's resources.</summary>
    public static StreetDocument Document(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A street needs a name.", nameof(name));
        var text = Resources.LoadText(Folder + name)
                   ?? throw new KeyNotFoundException($"No street \"{name}\": there is no resource \"{Folder}{name}\" (streets: {string.Join(", ", Names)}).");
        return StreetDocument.Parse(name, text);
    }

    /// <summary>The street's document, navigation mesh and points, without touching the scene.</summary>
    public static Street Load(string name) => Load(Document(name));

    public static Street Load(StreetDocument doc) => new(doc, StreetNavigation.Build(doc));

    /// <summary>
    /// Builds the street into the current scene under one root object, makes its navigation mesh the one
    /// every agent walks on and sets the fog. The named points become child objects of "Points" (untagged).
    /// </summary>
    public static Street Build(string name) => Build(Document(name));

    public static Street Build(StreetDocument doc) => Build(doc, StreetAtmosphere.Default);

    /// <summary>Builds the street in the light of an hour and a weather (the fog's distances are the document's, scaled by them).</summary>
    public static Street Build(StreetDocument doc, StreetAtmosphere atmosphere)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.");
        var street = Load(doc);
        var root = new SceneObject($"Street {doc.Name}");
        foreach (var chunk in Meshes(doc, atmosphere.IsNight))
        {
            var o = new SceneObject(chunk.Name, root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Mesh;
            r.Material = chunk.Material;
        }
        // the buildings' shade on the ground, baked for the hour, as strong as the weather lets the sun be
        float strength = StreetBakedLight.Strength(atmosphere);
        var baked = strength > 0f ? BakedLight(doc, atmosphere.Hour) : null;
        var shade = baked is null ? null : new Material("BakedShade", Color4.White.WithAlpha(strength)) { Texture = baked.Light, Unlit = true, Transparent = true };
        foreach (var tiles in baked?.Tiles ?? [])
        {
            var o = new SceneObject("BakedShade", root);
            var r = o.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (tiles, shade);
        }
        // buildings stop bullets and rays
        var walls = new SceneObject("Walls", root);
        int ground = Layers.NameToLayer(Vantage.Game.LayerNames.Ground);
        foreach (var b in doc.Buildings)
        {
            var o = new SceneObject("Wall", walls) { Layer = ground < 0 ? 0 : ground };
            float h = StreetBuilder.WallHeight(b);
            o.Transform.Position = new(b.Rect.Centre.X, h / 2, b.Rect.Centre.Y);
            o.AddComponent<BoxCollider>().Size = new(b.Rect.Width, h, b.Rect.Depth);
        }
        var points = new SceneObject("Points", root);
        void Group(string group, IReadOnlyList<StreetPoint> list)
        {
            var g = new SceneObject(group, points);
            foreach (var p in list) new SceneObject(p.Name, g).Transform.Position = p.Position;
        }
        Group("Spawns", street.Spawns);
        Group("Crowd", street.CrowdPoints);
        Group("Way", street.WayPoints);
        var vantage = new SceneObject("Vantage", points);
        foreach (var v in street.Vantages)
        {
            var o = new SceneObject(v.Name, vantage);
            o.Transform.SetPositionAndRotation(v.Position, v.Rotation);
        }
        if (doc.Lanes.Count > 0)
        {
            // inactive until the traffic knows its street, so its creation step sees the lanes
            var traffic = new SceneObject("Traffic", root);
            traffic.SetActive(false);
            traffic.AddComponent<StreetTraffic>().Document = doc;
            traffic.SetActive(true);
        }
        street.Root = root;

        NavWorld.Of(runtime).Mesh = street.NavMesh;
        atmosphere.ApplyTo(runtime.Lighting(), doc.FogStart, doc.FogEnd);
        street.Atmosphere = atmosphere;
        return street;
    }

    /// <summary>
    /// The merged meshes of a document, by day or by night (the day's and what glows at night); the same document
    /// text gets the same meshes (they are never changed), so every mission on a street shares them.
    /// </summary>
    public static List<StreetBuilder.Chunk> Meshes(StreetDocument doc, bool night = false)
    {
        if (doc.SourceText is not { } text) return StreetBuilder.Meshes(doc, night);
        var day = Cached("day\n" + text, () => StreetBuilder.Meshes(doc));
        return night ? [.. day, .. Cached("night\n" + text, () => StreetBuilder.NightMeshes(doc))] : day;
    }

    static readonly Dictionary<string, StreetBakedLight.Baked> bakedCache = new(StringComparer.Ordinal); // by hour and document text

    /// <summary>The street's baked shade at an hour: made once per document text and hour, and shared by every mission there.</summary>
    public static StreetBakedLight.Baked BakedLight(StreetDocument doc, TimeOfDay hour)
    {
        var sun = StreetAtmosphere.SunDirectionAt(hour);
        if (doc.SourceText is not { } text) return StreetBakedLight.Bake(doc, sun);
        var key = $"{hour}\n{text}";
        lock (gate)
            if (bakedCache.TryGetValue(key, out var cached)) return cached;
        var made = StreetBakedLight.Bake(doc, sun);
        // two threads may bake the same at once: the first stored wins, so everyone shares one
        lock (gate) return bakedCache.TryAdd(key, made) ? made : bakedCache[key];
    }

    static List<StreetBuilder.Chunk> Cached(string key, Func<List<StreetBuilder.Chunk>> make)
    {
        lock (gate)
            if (meshCache.TryGetValue(key, out var cached)) return cached;
        var made = make();
        lock (gate) return meshCache.TryAdd(key, made) ? made : meshCache[key];
    }
}
