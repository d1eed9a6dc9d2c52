using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>
/// Turns a street document into drawable scene objects. Everything static is merged into a few meshes per
/// 48 m tile and material, so a street costs a few dozen draw calls and the renderer can still skip the
/// tiles behind the camera.
/// </summary>
public static class StreetBuilder
{
    const float Tile = 48f;
    const int MaxChunkVertices = 60000;
    static readonly Color4 Cobble = Color4.FromHex("#b0a48f");
    static readonly Color4 CobbleDark = Color4.FromHex("#a99c87");
    static readonly Color4 LaneStone = Color4.FromHex("#8f8577");
    static readonly Color4 Quay = Color4.FromHex("#a7a297");
    static readonly Color4 QuayEdge = Color4.FromHex("#d6b23a");
    static readonly Color4 Lawn = Color4.FromHex("#5f8f46");

    /// <summary>The static meshes of a street, merged by material and tile.</summary>
    public sealed record Chunk(string Name, Mesh Mesh, Material Material);

    /// <summary>With <paramref name="night"/>, also what glows in the dark (<see cref="StreetNightLights"/>).</summary>
    public static List<Chunk> Meshes(StreetDocument doc, bool night = false)
    {
        var sink = new ChunkSink();
        var plain = new Material("Street");
        var shadows = new Material("VehicleShadows", new Color4(1, 1, 1, 0.9f)) { Unlit = true, Transparent = true };
        var windows = new Dictionary<int, Material>();
        Material WindowMaterial(int style)
        {
            int s = ((style % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length;
            if (!windows.TryGetValue(s, out var m))
                windows[s] = m = new Material($"Windows{s}") { Texture = CityMeshes.WindowGrid(s) };
            return m;
        }

        // the land around the street, and the ground under everything; the surfaces on it get meshes of their
        // own (a material of their own), flat ones the renderer draws after what stands on them
        var b = doc.Bounds;
        var groundMaterial = new Material("Ground");
        var ground = new MeshBuilder().AddPlane(new Vector3(b.Centre.X, -0.06f, b.Centre.Y), b.Width + 500, b.Depth + 500, Palette.Ground).Build("Ground");
        sink.Whole("Ground", ground, groundMaterial);

        foreach (var s in doc.Surfaces) AddSurface(sink, groundMaterial, s);
        foreach (var bd in doc.Buildings) AddBuilding(sink, plain, WindowMaterial, bd);
        var counts = new Dictionary<string, int>();
        foreach (var p in doc.AllProps())
        {
            var mesh = StreetMeshes.Prop(p.Kind) ?? throw new FormatException($"Street '{doc.Name}': unknown prop kind \"{p.Kind}\".");
            int n = counts.GetValueOrDefault(p.Kind);
            counts[p.Kind] = n + 1;
            float y = GroundHeight(doc, p.At);
            var world = Matrix4x4.CreateRotationY(p.Yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(p.At.X, y, p.At.Y);
            if (p.Kind == "tree" && n % 2 == 1) world = Matrix4x4.CreateScale(1.15f, 1.25f, 1.15f) * world;
            sink.Add(plain, mesh, world, StreetMeshes.Tint(p.Kind, n));
            // vehicles stand on a soft shadow of their own, like the people: the same blob, stretched
            if (VehicleShadow(p.Kind) is { } blob)
                sink.Add(shadows, ContactShadow.DiscMesh,
                    Matrix4x4.CreateScale(blob.X / ContactShadow.Radius, 1, blob.Y / ContactShadow.Radius) * Matrix4x4.CreateTranslation(0, ContactShadow.Lift, 0) * world, null);
        }
        var chunks = sink.Finish();
        if (night) chunks.AddRange(NightMeshes(doc));
        return chunks;
    }

    /// <summary>What a street adds at night: its lit windows and lamp heads, and the lamps' light on the ground.</summary>
    public static List<Chunk> NightMeshes(StreetDocument doc)
    {
        var (glow, pools) = StreetNightLights.Build(doc);
        return
        [
            new Chunk("LitWindows", glow, new Material("LitWindows") { Unlit = true }),
            new Chunk("LampPools", pools, new Material("LampPools") { Unlit = true, Transparent = true }),
        ];
    }

    /// <summary>The half width and half length of the shadow a vehicle of that kind stands on; null for other props.</summary>
    public static Vector2? VehicleShadow(string kind) => kind switch
    {
        "car" or "darkcar" => new Vector2(1.2f, 2.6f),
        "van" or "securityvan" => new Vector2(1.35f, 3.0f),
        "forklift" => new Vector2(0.9f, 1.5f),
        _ => null,
    };

    /// <summary>The drawn height of the ground at a point: the last surface painted there.</summary>
    public static float GroundHeight(StreetDocument doc, Vector2 at)
    {
        float y = 0;
        // by index: the moving cars ask every frame, and an enumerator of the list would be garbage each time
        for (int i = 0; i < doc.Surfaces.Count; i++)
            if (doc.Surfaces[i] is var s && s.Rect.Contains(at.X, at.Y))
                y = s.Kind == SurfaceKind.Water ? -1.2f : StreetNavigation.Walk(s.Kind)?.Height ?? StreetNavigation.KerbHeight;
        return y;
    }

    static void AddSurface(ChunkSink sink, Material plain, Surface s)
    {
        var r = s.Rect;
        var m = new MeshBuilder();
        var centre = new Vector3(r.Centre.X, 0, r.Centre.Y);
        switch (s.Kind)
        {
            case SurfaceKind.Road:
                m.AddBox(centre + new Vector3(0, -0.05f, 0), new Vector3(r.Width, 0.1f, r.Depth), Palette.Asphalt, bottom: false);
                RoadLines(m, r);
                break;
            case SurfaceKind.Crossing:
            {
                m.AddBox(centre + new Vector3(0, -0.045f, 0), new Vector3(r.Width, 0.1f, r.Depth), Palette.Asphalt, bottom: false);
                // stripes run the short way, repeated along the long way
                bool alongX = r.Width >= r.Depth;
                float length = alongX ? r.Width : r.Depth, across = alongX ? r.Depth : r.Width;
                for (float t = 0.5f; t < length - 0.3f; t += 1f)
                {
                    var c = alongX ? new Vector3(r.MinX + t + 0.25f, 0.008f, r.Centre.Y) : new Vector3(r.Centre.X, 0.008f, r.MinZ + t + 0.25f);
                    m.AddBox(c, alongX ? new Vector3(0.5f, 0.012f, across - 0.2f) : new Vector3(across - 0.2f, 0.012f, 0.5f), Palette.RoadLine, bottom: false);
                }
                break;
            }
            case SurfaceKind.Pavement:
                Raised(m, r, StreetNavigation.KerbHeight, 0.000f, Palette.Pavement, Palette.Kerb);
                Joints(m, r, StreetNavigation.KerbHeight + 0.002f, 3f, Palette.Kerb);
                break;
            case SurfaceKind.Square:
                Raised(m, r, StreetNavigation.KerbHeight, 0.004f, Cobble, Palette.Kerb);
                Checker(m, r, StreetNavigation.KerbHeight + 0.006f, 4f, CobbleDark);
                break;
            case SurfaceKind.Quay:
                Raised(m, r, StreetNavigation.KerbHeight, 0.002f, Quay, Palette.Kerb);
                Joints(m, r, StreetNavigation.KerbHeight + 0.004f, 6f, Palette.Kerb);
                break;
            case SurfaceKind.Lane:
                m.AddBox(centre + new Vector3(0, -0.04f, 0), new Vector3(r.Width, 0.1f, r.Depth), LaneStone, bottom: false);
                Checker(m, r, 0.012f, 2f, LaneStone * 0.9f);
                break;
            case SurfaceKind.Grass:
                Raised(m, r, 0.25f, 0.006f, Lawn, Palette.Kerb);
                break;
            case SurfaceKind.Water:
                m.AddPlane(centre + new Vector3(0, -0.03f, 0), r.Width, r.Depth, StreetMeshes.WaterColour);
                // long low swells, lighter, so it reads as water from a roof
                for (float z = r.MinZ + 3; z < r.MaxZ - 1; z += 7)
                    m.AddPlane(new Vector3(r.Centre.X, -0.025f, z), r.Width, 0.4f, StreetMeshes.WaterColour * 1.18f);
                break;
        }
        sink.Add(plain, m.Build("Surface"), Matrix4x4.Identity, null);
        if (s.Kind == SurfaceKind.Quay) QuayEdges(sink, plain, r);
    }

    static void QuayEdges(ChunkSink sink, Material plain, GroundRect r)
    {
        var m = new MeshBuilder();
        // a painted safety line a metre in from every edge
        float y = StreetNavigation.KerbHeight + 0.006f;
        m.AddBox(new Vector3(r.Centre.X, y, r.MaxZ - 0.8f), new Vector3(r.Width - 1.2f, 0.01f, 0.15f), QuayEdge, bottom: false);
        m.AddBox(new Vector3(r.Centre.X, y, r.MinZ + 0.8f), new Vector3(r.Width - 1.2f, 0.01f, 0.15f), QuayEdge, bottom: false);
        sink.Add(plain, m.Build("QuayLines"), Matrix4x4.Identity, null);
    }

    /// <summary>A slab standing on the road level with kerb-coloured sides.</summary>
    static void Raised(MeshBuilder m, GroundRect r, float height, float lift, Color4 top, Color4 side)
    {
        float h = height + lift;
        var min = new Vector3(r.MinX, 0, r.MinZ);
        var x = new Vector3(r.Width, 0, 0);
        var y = new Vector3(0, h, 0);
        var z = new Vector3(0, 0, r.Depth);
        m.AddQuad(min + x, y, z, side);
        m.AddQuad(min, z, y, side);
        m.AddQuad(min + z, x, y, side);
        m.AddQuad(min, y, x, side);
        m.AddQuad(min + y, z, x, top);
    }

    static void Joints(MeshBuilder m, GroundRect r, float y, float every, Color4 colour)
    {
        bool alongX = r.Width >= r.Depth;
        float length = alongX ? r.Width : r.Depth;
        for (float t = every; t < length - 0.1f; t += every)
        {
            if (alongX) m.AddPlane(new Vector3(r.MinX + t, y, r.Centre.Y), 0.06f, r.Depth, colour);
            else m.AddPlane(new Vector3(r.Centre.X, y, r.MinZ + t), r.Width, 0.06f, colour);
        }
    }

    static void Checker(MeshBuilder m, GroundRect r, float y, float size, Color4 colour)
    {
        int nx = Math.Max(1, (int)(r.Width / size)), nz = Math.Max(1, (int)(r.Depth / size));
        float sx = r.Width / nx, sz = r.Depth / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                if ((i + j) % 2 == 0)
                    m.AddPlane(new Vector3(r.MinX + (i + 0.5f) * sx, y, r.MinZ + (j + 0.5f) * sz), sx, sz, colour);
    }

    static void RoadLines(MeshBuilder m, GroundRect r)
    {
        bool alongZ = r.Depth >= r.Width;
        float width = alongZ ? r.Width : r.Depth, length = alongZ ? r.Depth : r.Width;
        if (width < 5.5f || length < 8f) return;
        for (float t = 1.5f; t < length - 3f; t += 6f)
        {
            var c = alongZ ? new Vector3(r.Centre.X, 0.005f, r.MinZ + t + 1.5f) : new Vector3(r.MinX + t + 1.5f, 0.005f, r.Centre.Y);
            m.AddBox(c, alongZ ? new Vector3(0.15f, 0.01f, 3f) : new Vector3(3f, 0.01f, 0.15f), Palette.RoadLine, bottom: false);
        }
    }

    /// <summary>The yaw that turns a building's local front (+z) to face <paramref name="f"/>.</summary>
    public static float Yaw(Facing f) => f switch { Facing.North => 0, Facing.East => 90, Facing.South => 180, _ => 270 };

    /// <summary>How high a building's collider stands: the height of its walls (a church's a little over its nave).</summary>
    public static float WallHeight(Building b) => b.Kind switch
    {
        BuildingKind.Church => 12f,
        BuildingKind.Warehouse => WarehouseHeight(b.Floors),
        _ => b.Floors * CityMeshes.FloorHeight,
    };

    static float WarehouseHeight(int floors) => MathF.Max(7f, floors * 3.5f);

    static void AddBuilding(ChunkSink sink, Material plain, Func<int, Material> windows, Building bd)
    {
        var r = bd.Rect;
        bool sideways = bd.Front is Facing.East or Facing.West;
        float width = sideways ? r.Depth : r.Width, depth = sideways ? r.Width : r.Depth;
        var world = Matrix4x4.CreateRotationY(Yaw(bd.Front) * MathF.PI / 180) * Matrix4x4.CreateTranslation(r.Centre.X, 0, r.Centre.Y);
        var wall = Palette.Walls[((bd.Style % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length];
        var sign = bd.Sign.Length > 0 ? Color4.FromHex(bd.Sign) : StreetMeshes.AwningColours[Math.Abs(bd.Style) % StreetMeshes.AwningColours.Length];
        switch (bd.Kind)
        {
            case BuildingKind.Warehouse:
                sink.Add(plain, Warehouse(width, depth, bd.Floors, wall, sign), world, null);
                break;
            case BuildingKind.Church:
                sink.Add(plain, Church(width, depth, wall), world, null);
                break;
            default:
            {
                var parts = CityMeshes.Building(width, depth, bd.Floors, bd.Style, flatRoofTrim: bd.Kind != BuildingKind.House || bd.Floors > 4);
                sink.Add(windows(bd.Style), parts.Walls, world, null);
                sink.Add(plain, parts.Trim, world, null);
                var extra = new MeshBuilder();
                if (bd.Kind == BuildingKind.House && bd.Floors <= 4)
                    StreetMeshes.GableRoof(extra, width, depth, bd.Floors * CityMeshes.FloorHeight + 0.1f, 2.2f, Color4.FromHex("#9a4a36"), wall * 0.9f);
                if (bd.Kind is BuildingKind.Shop || bd.Sign.Length > 0) ShopFront(extra, width, depth, sign);
                // a cornice under the roof line
                extra.AddBox(new Vector3(0, bd.Floors * CityMeshes.FloorHeight - 0.15f, depth / 2 + 0.1f), new Vector3(width + 0.1f, 0.3f, 0.2f), wall * 0.8f);
                if (extra.VertexCount > 0) sink.Add(plain, extra.Build("BuildingExtra"), world, null);
                Sills(sink, plain, bd, wall);
                break;
            }
        }
    }

    // a stone sill under every window and a ledge between the floors of the front: the flat façade gains
    // depth and catches the light, in the street's merged meshes
    static void Sills(ChunkSink sink, Material plain, Building bd, Color4 wall)
    {
        var stone = Color4.Lerp(wall, Color4.FromHex("#e4ddd0"), 0.55f);
        var m = new MeshBuilder();
        foreach (var (centre, facing) in StreetNightLights.WindowCells(bd))
        {
            // only the top and the front: the ends are a hand's width and the bottom faces the street below
            var along = Vector3.Cross(Vector3.UnitY, facing) * 0.95f;
            var top = centre - new Vector3(0, StreetNightLights.GlassHeight / 2 - 0.02f, 0);
            var outer = top + facing * 0.16f;
            m.AddQuad(outer - along, along * 2, -facing * 0.16f, stone);
            m.AddQuad(outer - along - new Vector3(0, 0.12f, 0), along * 2, new Vector3(0, 0.12f, 0), stone * 0.92f);
        }
        if (m.VertexCount > 0) sink.Add(plain, m.Build("Sills"), Matrix4x4.Identity, null);
    }

    static void ShopFront(MeshBuilder m, float width, float depth, Color4 sign)
    {
        float front = depth / 2;
        // a sign board with a pale panel and dark blocks that read as lettering from afar
        float boardW = MathF.Min(width * 0.7f, 7f);
        m.AddBox(new Vector3(0, 3.45f, front + 0.12f), new Vector3(boardW, 0.7f, 0.12f), sign);
        m.AddBox(new Vector3(0, 3.45f, front + 0.19f), new Vector3(boardW - 0.3f, 0.45f, 0.02f), Color4.FromHex("#f3eedf"));
        int letters = Math.Max(3, (int)(boardW / 0.55f) - 1);
        for (int i = 0; i < letters; i++)
            if (i % 4 != 3)
                m.AddBox(new Vector3(-boardW / 2 + 0.45f + i * 0.5f, 3.45f, front + 0.21f), new Vector3(0.32f, 0.3f, 0.02f), sign * 0.7f);
        // a striped awning over the shop window, sloping out and down
        int stripes = Math.Max(2, (int)(width * 0.8f / 0.6f));
        float sw = width * 0.8f / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var origin = new Vector3(-width * 0.4f + i * sw, 2.95f, front + 0.05f);
            m.AddQuad(origin, new Vector3(sw, 0, 0), new Vector3(0, -0.55f, 1.3f), i % 2 == 0 ? sign : Color4.FromHex("#f1ece0"));
        }
    }

    static Mesh Warehouse(float width, float depth, int floors, Color4 wall, Color4 accent)
    {
        var m = new MeshBuilder();
        float h = WarehouseHeight(floors);
        var cladding = Color4.Lerp(wall, Color4.FromHex("#8e9aa3"), 0.55f);
        m.AddBox(new Vector3(0, h / 2, 0), new Vector3(width, h, depth), cladding, top: false, bottom: false);
        // ribbed cladding, roller doors and a strip of high windows on the front
        for (float x = -width / 2 + 1; x < width / 2 - 0.5f; x += 1.5f)
            m.AddBox(new Vector3(x, h / 2, depth / 2 + 0.03f), new Vector3(0.12f, h - 0.2f, 0.06f), cladding * 0.85f);
        int doors = Math.Max(1, (int)(width / 12));
        for (int i = 0; i < doors; i++)
        {
            float x = -width / 2 + width * (i + 0.5f) / doors;
            m.AddBox(new Vector3(x, 2.3f, depth / 2 + 0.07f), new Vector3(4.2f, 4.6f, 0.08f), Color4.FromHex("#6d7378"));
            for (float y = 0.4f; y < 4.5f; y += 0.45f)
                m.AddBox(new Vector3(x, y, depth / 2 + 0.12f), new Vector3(4.1f, 0.05f, 0.02f), Color4.FromHex("#585d61"));
            m.AddBox(new Vector3(x, 4.9f, depth / 2 + 0.1f), new Vector3(4.6f, 0.25f, 0.1f), accent);
        }
        m.AddBox(new Vector3(0, h - 1.4f, depth / 2 + 0.05f), new Vector3(width * 0.85f, 0.9f, 0.05f), Palette.Glass);
        m.AddBox(new Vector3(0, h - 2.6f, depth / 2 + 0.1f), new Vector3(MathF.Min(width * 0.5f, 12f), 0.8f, 0.08f), accent);
        // the gable end faces the street, as on the old harbour sheds
        StreetMeshes.GableRoof(m, width, depth, h, MathF.Min(4f, width * 0.15f), Color4.FromHex("#6a7076"), cladding * 0.95f);
        return m.Build("Warehouse");
    }

    static Mesh Church(float width, float depth, Color4 wall)
    {
        var m = new MeshBuilder();
        var stone = Color4.Lerp(wall, StreetMeshes.StoneColour, 0.6f);
        float naveH = 11f, naveW = MathF.Min(width * 0.62f, 14f);
        float towerW = MathF.Min(naveW * 0.55f, 6.5f);
        float naveDepth = depth - towerW;
        float naveCentre = -towerW / 2;
        m.AddBox(new Vector3(0, naveH / 2, naveCentre), new Vector3(naveW, naveH, naveDepth), stone, top: false, bottom: false);
        var roof = new MeshBuilder();
        StreetMeshes.GableRoof(roof, naveW, naveDepth, naveH, 5.5f, Color4.FromHex("#5b4a44"), stone * 0.95f);
        m.Add(roof.Build(), Matrix4x4.CreateTranslation(0, 0, naveCentre));
        // tall arched windows down both sides
        for (float z = naveCentre - naveDepth / 2 + 3; z < naveCentre + naveDepth / 2 - 2; z += 4)
            foreach (int side in new[] { -1, 1 })
                m.AddBox(new Vector3(side * (naveW / 2 + 0.03f), 5.5f, z), new Vector3(0.06f, 5f, 1.3f), Color4.FromHex("#4e6a8a"));
        // buttresses between the windows and a darker plinth, so the long walls read as stone
        for (float z = naveCentre - naveDepth / 2 + 1; z <= naveCentre + naveDepth / 2 - 0.5f; z += 4)
            foreach (int side in new[] { -1, 1 })
                m.AddBox(new Vector3(side * (naveW / 2 + 0.35f), 3.5f, z), new Vector3(0.7f, 7f, 0.9f), stone * 0.9f);
        m.AddBox(new Vector3(0, 0.5f, naveCentre), new Vector3(naveW + 0.1f, 1f, naveDepth + 0.1f), stone * 0.8f, top: false, bottom: false);
        m.AddBox(new Vector3(0, naveH - 0.3f, naveCentre), new Vector3(naveW + 0.3f, 0.4f, naveDepth + 0.3f), stone * 0.85f, bottom: false);
        // the tower at the front with a spire
        float towerZ = depth / 2 - towerW / 2;
        float towerH = 24f;
        m.AddBox(new Vector3(0, towerH / 2, towerZ), new Vector3(towerW, towerH, towerW), stone * 1.04f, bottom: false);
        m.AddFrustum(new Vector3(0, towerH, towerZ), towerW * 0.72f, 0.05f, 12f, Color4.FromHex("#4f6b5a"), 4);
        // belfry openings on all four sides, string courses between the stages
        var opening = Color4.FromHex("#2c2a28");
        m.AddBox(new Vector3(0, towerH - 4, towerZ + towerW / 2 + 0.04f), new Vector3(1.6f, 2.6f, 0.06f), opening);
        m.AddBox(new Vector3(0, towerH - 4, towerZ - towerW / 2 - 0.04f), new Vector3(1.6f, 2.6f, 0.06f), opening);
        foreach (int side in new[] { -1, 1 })
            m.AddBox(new Vector3(side * (towerW / 2 + 0.04f), towerH - 4, towerZ), new Vector3(0.06f, 2.6f, 1.6f), opening);
        foreach (float y in new[] { towerH * 0.42f, towerH - 6.5f, towerH - 0.3f })
            m.AddBox(new Vector3(0, y, towerZ), new Vector3(towerW + 0.3f, 0.35f, towerW + 0.3f), stone * 0.85f);
        m.AddCylinder(new Vector3(0, towerH - 9, towerZ + towerW / 2), 1.1f, 0.08f, Color4.FromHex("#f0ead8"), 12);
        // a round window over the great door
        m.AddBox(new Vector3(0, 2.2f, towerZ + towerW / 2 + 0.05f), new Vector3(2.2f, 4.4f, 0.08f), Palette.Wood * 0.8f);
        m.AddBox(new Vector3(0, 7.5f, towerZ + towerW / 2 + 0.05f), new Vector3(1.8f, 1.8f, 0.06f), Color4.FromHex("#8a3a4a"));
        // stone steps before the door
        m.AddBox(new Vector3(0, 0.12f, towerZ + towerW / 2 + 0.8f), new Vector3(3.6f, 0.24f, 1.6f), StreetMeshes.StoneColour);
        return m.Build("Church");
    }

    /// <summary>Collects parts into merged meshes per material and tile.</summary>
    sealed class ChunkSink
    {
        readonly Dictionary<(Material, int, int), MeshBuilder> open = [];
        readonly List<Chunk> done = [];
        readonly Dictionary<Material, int> counts = [];

        public void Whole(string name, Mesh mesh, Material material) => done.Add(new Chunk(name, mesh, material));

        public void Add(Material material, Mesh part, Matrix4x4 world, Color4? tint)
        {
            var c = Vector3.Transform(part.Bounds.Center, world);
            var key = (material, (int)MathF.Floor(c.X / Tile), (int)MathF.Floor(c.Z / Tile));
            if (!open.TryGetValue(key, out var b)) open[key] = b = new MeshBuilder();
            if (b.VertexCount + part.VertexCount > MaxChunkVertices)
            {
                Flush(key, b);
                open[key] = b = new MeshBuilder();
            }
            b.Add(part, world, tint);
        }

        void Flush((Material Material, int X, int Z) key, MeshBuilder b)
        {
            int n = counts.GetValueOrDefault(key.Material);
            counts[key.Material] = n + 1;
            done.Add(new Chunk($"{key.Material.Name} {key.X},{key.Z} #{n}", b.Build(key.Material.Name), key.Material));
        }

        public List<Chunk> Finish()
        {
            foreach (var (key, b) in open.OrderBy(e => e.Key.Item2).ThenBy(e => e.Key.Item3).ThenBy(e => e.Key.Item1.Name, StringComparer.Ordinal))
                if (b.VertexCount > 0) Flush(key, b);
            open.Clear();
            return done;
        }
    }
}
