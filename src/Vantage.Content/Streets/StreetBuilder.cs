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
    /// <summary>
    /// No triangle of the static street is longer along an edge: the fog can then be worked out at the triangles'
    /// corners (<see cref="SceneLighting.FogPerVertexHolds"/>), where a long road or quay would bend it.
    /// </summary>
    public const float MaxEdge = 24f;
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

        // the land around the street, and the ground under everything (flat and wide: the renderer draws it
        // after what stands on it); the streets' surfaces stay merged with the buildings of their tile, as a
        // material of their own cost ten more draws a street for no gain measured
        var b = doc.Bounds;
        var ground = new MeshBuilder().AddPlane(new Vector3(b.Centre.X, -0.06f, b.Centre.Y), b.Width + 500, b.Depth + 500, Palette.Ground).Build("Ground");
        sink.Whole("Ground", ground, plain);

        foreach (var s in doc.Surfaces) AddSurface(sink, plain, s);
        for (int i = 0; i < doc.Buildings.Count; i++) AddBuilding(sink, plain, WindowMaterial, doc, i);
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

    /// <summary>
    /// Each kind's top sits at its own height, a few millimetres from the others, so overlapping
    /// rectangles do not share a plane and flicker: road 0, crossing 0.005, lane 0.01, and above
    /// the kerb height pavement +0, quay +0.002, square +0.004. Markings lie at least 2 mm above
    /// their own top, so a changed lift must move its markings too.
    /// </summary>
    static void AddSurface(ChunkSink sink, Material plain, Surface s)
    {
        var r = s.Rect;
        var m = new MeshBuilder();
        var centre = new Vector3(r.Centre.X, 0, r.Centre.Y);
        switch (s.Kind)
        {
            case SurfaceKind.Road:
                // The box is 0.1 thick and centred at -0.05, which puts its top exactly at 0, the
                // level that RoadLines draws on.
                m.AddBox(centre + new Vector3(0, -0.05f, 0), new Vector3(r.Width, 0.1f, r.Depth), Palette.Asphalt, bottom: false);
                RoadLines(m, r);
                break;
            case SurfaceKind.Crossing:
            {
                m.AddBox(centre + new Vector3(0, -0.045f, 0), new Vector3(r.Width, 0.1f, r.Depth), Palette.Asphalt, bottom: false);
                // stripes run the short way, repeated along the long way
                bool alongX = r.Width >= r.Depth;
                float length = alongX ? r.Width : r.Depth, across = alongX ? r.Depth : r.Width;
                // Each stripe covers t to t + 0.5, leaving an equal gap. A crossing 4 m long gets
                // stripes starting at 0.5, 1.5, 2.5 and 3.5, the last one ending at the far edge.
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
        // The vertices already hold street coordinates, hence the identity matrix. The whole
        // surface is one part, so a long road lands in the tile of its centre.
        sink.Add(plain, m.Build("Surface"), Matrix4x4.Identity, null);
        if (s.Kind == SurfaceKind.Quay) QuayEdges(sink, plain, r);
    }

    static void QuayEdges(ChunkSink sink, Material plain, GroundRect r)
    {
        var m = new MeshBuilder();
        // a painted safety line a metre in from every edge
        float y = StreetNavigation.KerbHeight + 0.006f;
        // The lines run along x, 0.8 m in from the MinZ and MaxZ edges and 0.6 m short at each
        // end. Their tops are above the quay's joints, so the joints do not cut through the paint.
        m.AddBox(new Vector3(r.Centre.X, y, r.MaxZ - 0.8f), new Vector3(r.Width - 1.2f, 0.01f, 0.15f), QuayEdge, bottom: false);
        m.AddBox(new Vector3(r.Centre.X, y, r.MinZ + 0.8f), new Vector3(r.Width - 1.2f, 0.01f, 0.15f), QuayEdge, bottom: false);
        sink.Add(plain, m.Build("QuayLines"), Matrix4x4.Identity, null);
    }

    /// <summary>A slab standing on the road level with kerb-coloured sides.</summary>
    static void Raised(MeshBuilder m, GroundRect r, float height, float lift, Color4 top, Color4 side)
    {
        // The sides start at 0 and rise to the lifted top, so no gap opens under the slab's edge.
        // There is no bottom face.
        float h = height + lift;
        var min = new Vector3(r.MinX, 0, r.MinZ);
        var x = new Vector3(r.Width, 0, 0);
        var y = new Vector3(0, h, 0);
        var z = new Vector3(0, 0, r.Depth);
        // The order of the two edge vectors sets the facing: first cross second points outwards,
        // as y cross z gives +x for the MaxX side. Swapping a pair turns that face inwards.
        m.AddQuad(min + x, y, z, side);
        m.AddQuad(min, z, y, side);
        m.AddQuad(min + z, x, y, side);
        m.AddQuad(min, y, x, side);
        m.AddQuad(min + y, z, x, top);
    }

    /// <summary>
    /// Draws thin lines across the short way, repeated along the long way. Starting at one step and
    /// stopping 0.1 m early keeps lines off both ends: 12 m at 3 m spacing gives lines at 3, 6 and
    /// 9.
    /// </summary>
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
        // The cell count is rounded down and the cells are stretched to fill the rectangle
        // exactly, so none is cut at an edge. A 10 m side with 4 m cells gets 2 cells of 5 m. A
        // side shorter than one cell still gets one.
        int nx = Math.Max(1, (int)(r.Width / size)), nz = Math.Max(1, (int)(r.Depth / size));
        float sx = r.Width / nx, sz = r.Depth / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                if ((i + j) % 2 == 0)
                    m.AddPlane(new Vector3(r.MinX + (i + 0.5f) * sx, y, r.MinZ + (j + 0.5f) * sz), sx, sz, colour);
    }

    /// <summary>
    /// Dashes of 3 m every 6 m down the middle of the long side. The loop stops where a dash would
    /// reach the end: a 20 m road gets dashes from 1.5, 7.5 and 13.5, the last ending at 16.5.
    /// Roads narrower than 5.5 m or shorter than 8 m stay unmarked.
    /// </summary>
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

    /// <summary>
    /// Shared by WallHeight and the mesh so that collider and walls agree. One or two floors give
    /// the 7 m minimum, and three give 10.5 m.
    /// </summary>
    static float WarehouseHeight(int floors) => MathF.Max(7f, floors * 3.5f);

    static readonly Color4[] RoofTiles = [Color4.FromHex("#9a4a36"), Color4.FromHex("#a85d3e"), Color4.FromHex("#5c616a"), Color4.FromHex("#74493a")];
    static readonly Color4 PaleStone = Color4.FromHex("#e2dbcc");
    static readonly Color4 Timber = Color4.FromHex("#4a3526");
    static readonly Color4 DoorColour = Color4.FromHex("#3e2b20");

    /// <summary>The façade a building is dressed in: its own, or one of its street's, picked by a seed of its place.</summary>
    public static Facade FacadeOf(StreetDocument doc, int index)
    {
        var b = doc.Buildings[index];
        IReadOnlyList<Facade> mix = doc.Facades.Count > 0 ? doc.Facades : Enum.GetValues<Facade>();
        var picked = b.Facade ?? mix[Seed(b) % mix.Count];
        // a timber frame belongs under a gable: a flat-roofed block picked for one gets plaster and shutters
        return picked == Facade.Timber && !HasGable(b) ? Facade.Shuttered : picked;
    }

    /// <summary>Whether a building is drawn with a pitched roof over its front (the low houses) rather than a flat one.</summary>
    public static bool HasGable(Building b) => b.Kind == BuildingKind.House && b.Floors <= 4;

    // the same building gets the same dressing in every run (string and HashCode hashes are not stable)
    static int Seed(Building b) =>
        (int)(unchecked((uint)((int)MathF.Round(b.Rect.MinX * 2) * 73856093 ^ (int)MathF.Round(b.Rect.MinZ * 2) * 19349663 ^ b.Floors * 83492791 ^ b.Style * 2654435)) % 1000003);

    /// <summary>
    /// Whether a roof fixture standing at a world point, <paramref name="radius"/> round and <paramref name="height"/>
    /// tall, keeps clear of every vantage: off the roof round the spot the player stands on, and under every
    /// sight line from the vantage down to its street (<see cref="SightTargets"/>).
    /// </summary>
    public static bool ClearOfVantages(StreetDocument doc, Vector3 at, float radius, float height)
    {
        var p = new Vector2(at.X, at.Z);
        foreach (var v in doc.Vantages)
        {
            var eye = new Vector2(v.Position.X, v.Position.Z);
            if (Vector2.Distance(p, eye) < VantageClearance + radius) return false;
            foreach (var target in SightTargets(v))
            {
                var to = new Vector2(target.X, target.Z);
                var seg = to - eye;
                float t = Math.Clamp(Vector2.Dot(p - eye, seg) / seg.LengthSquared(), 0, 1);
                if (Vector2.Distance(eye + seg * t, p) > radius + 1f) continue;
                // the line's height where it passes: the fixture's top must stay a margin under it
                float line = v.Position.Y + (target.Y - v.Position.Y) * t;
                if (at.Y + height > line - 0.5f) return false;
            }
        }
        return true;
    }

    /// <summary>How far round a vantage's spot its roof stays bare, in metres.</summary>
    public const float VantageClearance = 5f;

    /// <summary>
    /// The points a vantage must see: the ground it looks at, a head's height up, points 10 m either side and
    /// one 15 m beyond.
    /// </summary>
    public static IEnumerable<Vector3> SightTargets(VantageSpot v)
    {
        var look = new Vector3(v.LookAt.X, 1f, v.LookAt.Z);
        var d = new Vector3(look.X - v.Position.X, 0, look.Z - v.Position.Z);
        if (d.LengthSquared() < 1e-4f) yield break;
        d = Vector3.Normalize(d);
        var side = Vector3.Cross(Vector3.UnitY, d);
        yield return look;
        yield return look + side * 10;
        yield return look - side * 10;
        yield return look + d * 15;
    }

    static void AddBuilding(ChunkSink sink, Material plain, Func<int, Material> windows, StreetDocument doc, int index)
    {
        var bd = doc.Buildings[index];
        var r = bd.Rect;
        bool sideways = bd.Front is Facing.East or Facing.West;
        float width = sideways ? r.Depth : r.Width, depth = sideways ? r.Width : r.Depth;
        var world = Matrix4x4.CreateRotationY(Yaw(bd.Front) * MathF.PI / 180) * Matrix4x4.CreateTranslation(r.Centre.X, 0, r.Centre.Y);
        var wall = Palette.Walls[((bd.Style % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length];
        var sign = bd.Sign.Length > 0 ? Color4.FromHex(bd.Sign) : StreetMeshes.AwningColours[Math.Abs(bd.Style) % StreetMeshes.AwningColours.Length];
        var rng = new Random(Seed(bd));
        // fixtures on a roof far from every vantage would be a pixel or two: such a roof is left bare
        bool near = doc.Vantages.Count == 0 || doc.Vantages.Any(v => Vector2.Distance(new(v.Position.X, v.Position.Z), r.Centre) < FixtureReach);
        bool Clear(Vector3 local, float radius, float height) => near && ClearOfVantages(doc, Vector3.Transform(local, world), radius, height);
        switch (bd.Kind)
        {
            case BuildingKind.Warehouse:
                sink.Add(plain, Warehouse(width, depth, bd.Floors, wall, sign, rng, Clear), world, null);
                break;
            case BuildingKind.Church:
                sink.Add(plain, Church(width, depth, wall), world, null);
                break;
            default:
            {
                var facade = FacadeOf(doc, index);
                bool gable = HasGable(bd);
                // a brick front is laid in one of the brick colours; the others keep the document's colour
                int style = facade == Facade.Brick && !CityMeshes.IsBrick(bd.Style) ? (Math.Abs(bd.Style) % 2 == 0 ? 1 : 4) : bd.Style;
                wall = Palette.Walls[((style % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length];
                float height = bd.Floors * CityMeshes.FloorHeight;
                var groundColour = facade switch
                {
                    Facade.Stone => Color4.Lerp(wall, StreetMeshes.StoneColour, 0.7f),
                    Facade.Shuttered => wall * 0.86f,
                    Facade.Timber => wall * 0.82f,
                    _ => wall * 0.74f,
                };
                var look = facade switch
                {
                    Facade.Shuttered or Facade.Timber => CityMeshes.WindowLook.Shuttered,
                    Facade.Stone => CityMeshes.WindowLook.Surround,
                    _ => CityMeshes.WindowLook.Plain,
                };
                // a wall against a neighbour's, or turned away from every vantage, is never seen: only its cost would be
                bool Shown(int face, float y)
                {
                    var n = FaceNormal(face);
                    var centre = new Vector3(n.X * width / 2, y, n.Z * depth / 2);
                    return FaceSeen(doc, index, Vector3.Transform(centre, world), Vector3.TransformNormal(n, world));
                }
                var parts = CityMeshes.Building(width, depth, bd.Floors, style, flatRoofTrim: !gable, groundFront: false, plantRoom: false, groundColour: groundColour, look: look, shown: Shown);
                sink.Add(windows(style), parts.Walls, world, null);
                sink.Add(plain, parts.Trim, world, null);
                var extra = new MeshBuilder();
                if (gable)
                {
                    var tiles = RoofTiles[rng.Next(RoofTiles.Length)];
                    StreetMeshes.GableRoof(extra, width, depth, height + 0.1f, 2.2f, tiles, facade == Facade.Timber ? Color4.Lerp(wall, PaleStone, 0.5f) : wall * 0.9f);
                    if (facade == Facade.Timber) TimberGable(extra, width, depth, height + 0.1f, 2.2f);
                    Chimneys(extra, width, depth, height + 0.1f, 2.2f, rng, Clear);
                }
                else RoofFixtures(extra, width, depth, height + 0.1f, rng, Clear);
                bool shop = bd.Kind is BuildingKind.Shop || bd.Sign.Length > 0;
                // a street front far from every vantage keeps its doors and glass and leaves off the trim round them
                var frontAt = Vector3.Transform(new Vector3(0, 1.5f, depth / 2), world);
                bool close = doc.Vantages.Count == 0 || doc.Vantages.Any(v => Vector3.Distance(v.Position, frontAt) < ShopReach);
                if (shop) ShopFront(extra, width, depth, sign, rng, close);
                else Entrance(extra, width, depth, facade, wall, groundColour, bd.Kind == BuildingKind.Tower, close);
                if (facade == Facade.Stone) Rustication(extra, width, depth, groundColour, shop);
                bool Seen(int face, float y)
                {
                    var n = FaceNormal(face);
                    var centre = new Vector3(n.X * width / 2, y, n.Z * depth / 2);
                    // the cornice reads from anywhere it is seen; the thinner courses only as near as the sills
                    float reach = y > bd.Floors * CityMeshes.FloorHeight - 0.5f ? float.MaxValue : DressingReach;
                    return FaceSeen(doc, index, Vector3.Transform(centre, world), Vector3.TransformNormal(n, world), reach);
                }
                Bands(extra, width, depth, bd.Floors, facade, wall, gable, Seen);
                CornerStrips(extra, width, depth, bd.Floors, facade, wall, Seen);
                sink.Add(plain, extra.Build("BuildingExtra"), world, null);
                Dressing(sink, plain, doc, index, facade, wall);
                break;
            }
        }
    }

    /// <summary>
    /// A slab standing proud of a wall: its front, its top and (with <paramref name="ends"/>) its two ends; the
    /// back is against the wall and the bottom faces the street below, which a roof never sees.
    /// </summary>
    static void Proud(MeshBuilder m, Vector3 centre, Vector3 along, Vector3 facing, float halfWidth, float height, float depth, Color4 colour, bool ends = true, bool bottom = false, bool top = true)
    {
        var a = along * (2 * halfWidth);
        var up = new Vector3(0, height, 0);
        var f = facing * depth;
        var back = centre - along * halfWidth - up / 2;
        m.AddQuad(back + f, a, up, colour);
        if (top) m.AddQuad(back + up, f, a, colour * 1.04f);
        if (ends)
        {
            m.AddQuad(back, f, up, colour * 0.9f);
            m.AddQuad(back + a, up, f, colour * 0.9f);
        }
        if (bottom) m.AddQuad(back, a, f, colour * 0.8f);
    }

    // a building-local band round the walls at height y (a string course, a cornice, a plinth), on the faces seen
    static void Band(MeshBuilder m, float width, float depth, float y, float height, float proud, Color4 colour, Func<int, float, bool> seen, bool bottom = false)
    {
        float hw = width / 2, hd = depth / 2;
        if (seen(0, y)) Proud(m, new Vector3(0, y, hd), Vector3.UnitX, Vector3.UnitZ, hw + proud, height, proud, colour, ends: false, bottom);
        if (seen(1, y)) Proud(m, new Vector3(0, y, -hd), -Vector3.UnitX, -Vector3.UnitZ, hw + proud, height, proud, colour, ends: false, bottom);
        if (seen(2, y)) Proud(m, new Vector3(hw, y, 0), -Vector3.UnitZ, Vector3.UnitX, hd, height, proud, colour, ends: false, bottom);
        if (seen(3, y)) Proud(m, new Vector3(-hw, y, 0), Vector3.UnitZ, -Vector3.UnitX, hd, height, proud, colour, ends: false, bottom);
    }

    /// <summary>The outward direction of a building's local face: 0 front (+z), 1 back, 2 right (+x), 3 left.</summary>
    static Vector3 FaceNormal(int face) => face switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };

    /// <summary>
    /// Whether a wall's face at a world point, turned to <paramref name="normal"/>, is seen from the street's
    /// vantages: not against a neighbour's wall, and turned towards a vantage within <paramref name="reach"/>.
    /// Trim nobody can see costs the software renderer as much as trim in view, so it is left off.
    /// </summary>
    public static bool FaceSeen(StreetDocument doc, int self, Vector3 at, Vector3 normal, float reach = float.MaxValue)
    {
        var probe = at + normal * 0.6f;
        for (int i = 0; i < doc.Buildings.Count; i++)
            if (i != self && doc.Buildings[i] is var b && b.Rect.Contains(probe.X, probe.Z) && WallHeight(b) > at.Y) return false;
        if (doc.Vantages.Count == 0) return true;
        foreach (var v in doc.Vantages)
        {
            var to = v.Position - at;
            if (Vector3.Dot(to, normal) > 0 && to.Length() < reach) return true;
        }
        return false;
    }

    /// <summary>How far from a vantage a roof still gets its tanks, vents and chimneys.</summary>
    public const float FixtureReach = 100f;

    /// <summary>How far from a vantage a street front keeps its pilasters, mullions, surrounds and hanging signs.</summary>
    public const float ShopReach = 60f;
    /// <summary>How far from a vantage a window's sill is still worth its triangles.</summary>
    public const float DressingReach = 90f;
    /// <summary>How far from a vantage a window's head or pediment still reads.</summary>
    public const float HeadReach = 45f;

    // the lines that tie a front together: a string course over the ground floor, bands at the floors, a cornice
    static void Bands(MeshBuilder m, float width, float depth, int floors, Facade facade, Color4 wall, bool gable, Func<int, float, bool> seen)
    {
        float height = floors * CityMeshes.FloorHeight;
        var stone = Color4.Lerp(wall, PaleStone, facade == Facade.Brick ? 0.8f : 0.5f);
        var trim = facade == Facade.Timber ? Timber : stone;
        Band(m, width, depth, CityMeshes.FloorHeight + 0.05f, 0.22f, 0.12f, trim, seen);
        if (facade is Facade.Shuttered or Facade.Stone or Facade.Timber)
            for (int f = 2; f < floors; f++)
                Band(m, width, depth, f * CityMeshes.FloorHeight + 0.02f, 0.1f, 0.05f, trim * 0.97f, seen);
        if (gable)
        {
            // eaves under the slopes, a plain band under the gables
            Band(m, width, depth, height - 0.1f, 0.2f, 0.1f, trim * 0.9f, seen);
            return;
        }
        // a two-step cornice: a frieze, and a crown that projects further and catches the sky
        Band(m, width, depth, height - 0.38f, 0.3f, 0.07f, stone * 0.92f, seen);
        Band(m, width, depth, height - 0.1f, 0.2f, facade == Facade.Stone ? 0.3f : 0.22f, stone, seen);
    }

    // the window grid repeats every 3 m from one corner of each face, so a face that is not a whole number of
    // cells long ends in a cut window: a strip of stone (or plain render) stands over it up the corner instead
    static void CornerStrips(MeshBuilder m, float width, float depth, int floors, Facade facade, Color4 wall, Func<int, float, bool> seen)
    {
        const float glassLeft = 7f / 32 * CityMeshes.FloorHeight;
        float height = floors * CityMeshes.FloorHeight, bottom = CityMeshes.FloorHeight;
        if (height <= bottom) return;
        var colour = facade is Facade.Brick or Facade.Stone ? Color4.Lerp(wall, PaleStone, 0.6f) : wall * 0.93f;
        for (int face = 0; face < 4; face++)
        {
            float length = face < 2 ? width : depth;
            float whole = MathF.Floor((length + 0.01f - 25f / 32 * CityMeshes.FloorHeight) / CityMeshes.FloorHeight) + 1;
            float left = length - whole * CityMeshes.FloorHeight;
            if (left <= glassLeft) continue;
            if (!seen(face, (bottom + height) / 2)) continue;
            var n = FaceNormal(face);
            // every face's cells run from its corner at the lower x or z, so the cut one is at the upper end
            var along = face < 2 ? Vector3.UnitX : Vector3.UnitZ;
            float from = whole * CityMeshes.FloorHeight + glassLeft - 0.1f;
            float mid = -length / 2 + (from + length) / 2;
            var centre = n * ((face < 2 ? depth : width) / 2) + along * mid + new Vector3(0, (bottom + height) / 2, 0);
            // Proud's along runs so that Cross(up, facing) is its direction: flip it where that differs
            var a = Vector3.Cross(Vector3.UnitY, n);
            Proud(m, centre, a, n, (length - from) / 2, height - bottom, 0.03f, colour);
        }
    }

    // grooves across a stone ground floor, so it reads as coursed blocks under the plaster above
    static void Rustication(MeshBuilder m, float width, float depth, Color4 stone, bool shop)
    {
        float front = depth / 2 + 0.012f;
        for (float y = 0.9f; y < 2.9f; y += 0.55f)
        {
            if (shop && y < 2.7f) continue;
            m.AddQuad(new Vector3(-width / 2, y, front), new Vector3(width, 0, 0), new Vector3(0, 0.05f, 0), stone * 0.72f);
        }
    }

    // the cells of a front in the rhythm of the windows above, building-local x of each centre
    static IEnumerable<float> CellCentres(float width)
    {
        const float glassRight = 25f / 32 * CityMeshes.FloorHeight;
        for (float u = 0; u + glassRight <= width + 0.01f; u += CityMeshes.FloorHeight)
            yield return -width / 2 + u + CityMeshes.FloorHeight / 2;
    }

    // a house's door in the cell nearest the middle, windows in the others, each with its sill and head
    static void Entrance(MeshBuilder m, float width, float depth, Facade facade, Color4 wall, Color4 ground, bool tower, bool close)
    {
        float front = depth / 2;
        var cells = CellCentres(width).ToList();
        if (cells.Count == 0) cells.Add(0);
        float door = cells.MinBy(MathF.Abs);
        var stone = Color4.Lerp(wall, PaleStone, 0.6f);
        var trim = facade == Facade.Timber ? Timber : stone;
        var z = Vector3.UnitZ;
        foreach (float x in cells)
        {
            if (x == door)
            {
                float w = tower ? 2.4f : 1.2f;
                m.AddQuad(new Vector3(x - w / 2, 0, front + 0.012f), new Vector3(w, 0, 0), new Vector3(0, 2.4f, 0), tower ? Palette.Glass * 0.85f : DoorColour);
                m.AddQuad(new Vector3(x - w / 2, 2.44f, front + 0.012f), new Vector3(w, 0, 0), new Vector3(0, 0.36f, 0), Palette.Glass * 1.1f);
                if (!close) continue;
                // a stone surround standing proud, and a step
                Proud(m, new Vector3(x - w / 2 - 0.09f, 1.4f, front), Vector3.UnitX, z, 0.09f, 2.8f, 0.08f, trim, ends: false);
                Proud(m, new Vector3(x + w / 2 + 0.09f, 1.4f, front), Vector3.UnitX, z, 0.09f, 2.8f, 0.08f, trim, ends: false);
                Proud(m, new Vector3(x, 2.88f, front), Vector3.UnitX, z, w / 2 + 0.25f, 0.16f, 0.16f, trim);
                m.AddBox(new Vector3(x, 0.08f, front + 0.3f), new Vector3(w + 0.6f, 0.16f, 0.6f), StreetMeshes.StoneColour, bottom: false);
                continue;
            }
            const float gw = 0.84f;
            m.AddQuad(new Vector3(x - gw, 0.9f, front + 0.012f), new Vector3(2 * gw, 0, 0), new Vector3(0, 1.5f, 0), Palette.Glass * 0.9f);
            if (!close) continue;
            // the head's shadow on the glass, as on the floors above
            m.AddQuad(new Vector3(x - gw, 2.25f, front + 0.025f), new Vector3(2 * gw, 0, 0), new Vector3(0, 0.15f, 0), ground * 0.45f);
            Proud(m, new Vector3(x, 0.84f, front), Vector3.UnitX, z, gw + 0.1f, 0.1f, 0.12f, stone, ends: false);
        }
    }

    // every window of the floors above has its lintel, shutters or surround in the wall's texture; a face a vantage
    // sees gets a sill standing under each window, and near enough to read one, a head over it (a pediment over a
    // stone front's first floor)
    static void Dressing(ChunkSink sink, Material plain, StreetDocument doc, int index, Facade facade, Color4 wall)
    {
        const float gw = 0.84f;
        float gh = StreetNightLights.GlassHeight / 2;
        var stone = Color4.Lerp(wall, PaleStone, facade == Facade.Brick ? 0.8f : 0.55f);
        var trim = facade == Facade.Timber ? Timber : stone;
        var m = new MeshBuilder();
        var up = Vector3.UnitY;
        foreach (var (centre, facing) in StreetNightLights.WindowCells(doc.Buildings[index]))
        {
            if (!FaceSeen(doc, index, centre, facing, DressingReach)) continue;
            var along = Vector3.Cross(Vector3.UnitY, facing);
            Proud(m, centre - up * (gh + 0.07f), along, facing, gw + 0.1f, 0.1f, 0.14f, stone, ends: false);
            if (!FaceSeen(doc, index, centre, facing, HeadReach)) continue;
            switch (facade)
            {
                case Facade.Stone:
                    // over the texture's cornice hood, on the first floor only
                    if ((int)(centre.Y / CityMeshes.FloorHeight) == 1)
                        Pediment(m, centre + up * 1.13f, along, facing, gw + 0.3f, 0.36f, 0.1f, stone);
                    break;
                case Facade.Shuttered or Facade.Timber:
                    break;
                default:
                    // a lintel standing proud over the texture's
                    Proud(m, centre + up * 0.85f, along, facing, gw + 0.1f, 0.2f, 0.06f, trim, ends: false);
                    break;
            }
        }
        if (m.VertexCount > 0) sink.Add(plain, m.Build("WindowDressing"), Matrix4x4.Identity, null);
    }

    // a triangular pediment: its face and two sloping tops
    static void Pediment(MeshBuilder m, Vector3 baseCentre, Vector3 along, Vector3 facing, float halfWidth, float rise, float depth, Color4 colour)
    {
        var l = baseCentre - along * halfWidth + facing * depth;
        var rt = baseCentre + along * halfWidth + facing * depth;
        var apex = baseCentre + new Vector3(0, rise, 0) + facing * depth;
        m.AddTriangle(l, rt, apex, colour);
        var back = -facing * depth;
        m.AddQuad(l, back, apex - l, colour * 1.05f);
        m.AddQuad(rt, apex - rt, back, colour * 0.98f);
    }

    // the front gable's timber frame: posts, a tie beam and braces over a pale infill
    static void TimberGable(MeshBuilder m, float width, float depth, float baseY, float rise)
    {
        float front = depth / 2 + 0.02f, hw = width / 2, gw = hw / (hw + 0.3f);
        float top = baseY + rise * gw;
        var across = new Vector3(0.14f, 0, 0);
        m.AddQuad(new Vector3(-hw, baseY + 0.05f, front), new Vector3(width, 0, 0), new Vector3(0, 0.16f, 0), Timber);
        for (int i = -2; i <= 2; i++)
        {
            float x = i * hw / 3;
            float h = top - baseY - MathF.Abs(x) / hw * (top - baseY);
            if (h < 0.3f) continue;
            m.AddQuad(new Vector3(x - 0.07f, baseY + 0.1f, front), across, new Vector3(0, h - 0.15f, 0), Timber);
        }
        // the braces from the tie beam up towards the ridge
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var from = new Vector3(side * hw * 0.66f, baseY + 0.15f, front);
            var to = new Vector3(side * hw * 0.05f, baseY + (top - baseY) * 0.8f, front);
            var dir = Vector3.Normalize(to - from);
            var n = Vector3.Cross(Vector3.UnitZ, dir) * 0.07f;
            if (Vector3.Dot(Vector3.Cross(dir, n), Vector3.UnitZ) > 0) m.AddQuad(from - n, to - from, n * 2, Timber);
            else m.AddQuad(from + n, to - from, -n * 2, Timber);
        }
    }

    // chimney stacks on a pitched roof's ridge, each with pots
    static void Chimneys(MeshBuilder m, float width, float depth, float baseY, float rise, Random rng, Func<Vector3, float, float, bool> clear)
    {
        int stacks = rng.NextSingle() < 0.3f ? 2 : 1;
        var brick = Color4.FromHex("#8a4a3a");
        for (int i = 0; i < stacks; i++)
        {
            float z = (i == 0 ? 1 : -1) * (depth / 2 - 1.2f - rng.NextSingle() * 2);
            float x = (rng.NextSingle() - 0.5f) * width * 0.3f;
            float y = baseY + rise * (1 - MathF.Abs(x) / (width / 2 + 0.3f));
            var at = new Vector3(x, y, z);
            if (!clear(at, 0.8f, 1.6f)) continue;
            m.AddBox(at + new Vector3(0, 0.45f, 0), new Vector3(0.55f, 1.5f, 1.1f), brick, bottom: false);
            // a dark flue opening on top and a pair of pots as one block: from a roof they are a few pixels
            m.AddQuad(at + new Vector3(-0.2f, 1.201f, -0.45f), new Vector3(0, 0, 0.9f), new Vector3(0.4f, 0, 0), Color4.FromHex("#2a2624"));
            m.AddBox(at + new Vector3(0, 1.35f, 0), new Vector3(0.26f, 0.3f, 0.7f), Color4.FromHex("#b0643f"), bottom: false);
        }
    }

    // what stands on a flat roof: a plant room, water tanks on stands, vents, air conditioners and skylights,
    // placed by seed and never on or before a vantage
    static void RoofFixtures(MeshBuilder m, float width, float depth, float roofY, Random rng, Func<Vector3, float, float, bool> clear)
    {
        var placed = new List<(Vector2 At, float R)>();
        float inset = 1.2f;
        if (width < 2 * inset + 1 || depth < 2 * inset + 1) return;
        int count = Math.Clamp((int)(width * depth / 70), 2, 4);
        var metal = Color4.FromHex("#8d9296");
        for (int tries = 0; tries < count * 4 && placed.Count < count; tries++)
        {
            int kind = placed.Count == 0 ? 0 : rng.Next(1, 6);
            var size = kind switch { 0 => new Vector2(MathF.Min(3.5f, width * 0.3f), MathF.Min(3f, depth * 0.3f)), 1 => new Vector2(1.8f, 1.8f), 4 => new Vector2(1.4f, 2f), _ => new Vector2(1f, 1f) };
            float r = size.Length() / 2;
            var at = new Vector2(
                -width / 2 + inset + size.X / 2 + rng.NextSingle() * MathF.Max(0, width - 2 * inset - size.X),
                -depth / 2 + inset + size.Y / 2 + rng.NextSingle() * MathF.Max(0, depth - 2 * inset - size.Y));
            if (placed.Exists(p => Vector2.Distance(p.At, at) < p.R + r + 0.4f)) continue;
            var p3 = new Vector3(at.X, roofY, at.Y);
            if (!clear(p3, r, kind switch { 0 => 2.1f, 1 => 2.5f, 5 => 1.4f, 4 => 0.3f, _ => 0.8f })) continue;
            placed.Add((at, r));
            switch (kind)
            {
                case 0:
                    m.AddBox(p3 + new Vector3(0, 1f, 0), new Vector3(size.X, 2f, size.Y), Palette.Roof * 1.2f, bottom: false);
                    m.AddBox(p3 + new Vector3(0, 2.04f, 0), new Vector3(size.X + 0.15f, 0.08f, size.Y + 0.15f), Palette.Roof * 1.35f, bottom: false);
                    m.AddQuad(p3 + new Vector3(-0.45f, 0, size.Y / 2 + 0.01f), new Vector3(0.9f, 0, 0), new Vector3(0, 1.9f, 0), DoorColour * 1.3f);
                    break;
                case 1:
                    // a water tank on a stand
                    m.AddBox(p3 + new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.6f, 1.5f), Palette.Metal, top: true, bottom: false);
                    m.AddCylinder(p3 + new Vector3(0, 0.6f, 0), 0.8f, 1.4f, Color4.FromHex("#9a8a70"), 8, caps: false);
                    m.AddFrustum(p3 + new Vector3(0, 2f, 0), 0.85f, 0.1f, 0.45f, Color4.FromHex("#7f725e"), 8, caps: false);
                    break;
                case 2:
                case 3:
                    // mushroom vents in a row of two
                    foreach (float dx in (ReadOnlySpan<float>)[-0.3f, 0.3f])
                    {
                        m.AddCylinder(p3 + new Vector3(dx, 0, 0), 0.14f, 0.6f, metal, 5, caps: false);
                        m.AddFrustum(p3 + new Vector3(dx, 0.6f, 0), 0.26f, 0.05f, 0.18f, metal * 0.9f, 5, caps: false);
                    }
                    if (kind == 3)
                    {
                        // an air conditioner with its fan
                        m.AddBox(p3 + new Vector3(0, 0.35f, 0.5f), new Vector3(0.9f, 0.7f, 0.55f), Color4.FromHex("#c9ccc8"), bottom: false);
                        m.AddQuad(p3 + new Vector3(-0.3f, 0.711f, 0.3f), new Vector3(0, 0, 0.4f), new Vector3(0.6f, 0, 0), Palette.Metal);
                    }
                    break;
                case 4:
                    // a skylight: a glass lid in a frame
                    m.AddBox(p3 + new Vector3(0, 0.15f, 0), new Vector3(size.X, 0.3f, size.Y), Palette.Roof * 1.3f, bottom: false);
                    m.AddQuad(p3 + new Vector3(-size.X / 2 + 0.1f, 0.31f, -size.Y / 2 + 0.1f), new Vector3(0, 0, size.Y - 0.2f), new Vector3(size.X - 0.2f, 0, 0), Palette.Glass * 1.1f);
                    break;
                default:
                    // a flue stack
                    m.AddBox(p3 + new Vector3(0, 0.7f, 0), new Vector3(0.5f, 1.4f, 0.8f), Color4.FromHex("#8a4a3a"), bottom: false);
                    m.AddQuad(p3 + new Vector3(-0.2f, 1.41f, -0.3f), new Vector3(0, 0, 0.6f), new Vector3(0.4f, 0, 0), Color4.FromHex("#2a2624"));
                    break;
            }
        }
    }

    static void ShopFront(MeshBuilder m, float width, float depth, Color4 sign, Random rng, bool close)
    {
        float front = depth / 2;
        var z = Vector3.UnitZ;
        var pier = Color4.Lerp(sign, Color4.FromHex("#e8e2d4"), 0.55f);
        // pilasters at both ends, a deep fascia between them; a glazed front set back between, on a stall riser
        float inner = width / 2 - 0.45f;
        float door = (rng.Next(3) - 1) * inner * 0.55f;
        float hanging = rng.Next(2) * 2 - 1;
        m.AddQuad(new Vector3(-inner, 0.6f, front + 0.012f), new Vector3(2 * inner, 0, 0), new Vector3(0, 1.9f, 0), Palette.Glass * 0.8f);
        Proud(m, new Vector3(0, 0.3f, front), Vector3.UnitX, z, inner, 0.6f, 0.08f, sign * 0.55f, ends: false);
        // the door in one bay, mullions dividing the window into panes about a metre and a half wide
        m.AddQuad(new Vector3(door - 0.55f, 0, front + 0.09f), new Vector3(1.1f, 0, 0), new Vector3(0, 2.5f, 0), sign * 0.45f);
        m.AddQuad(new Vector3(door - 0.35f, 0.6f, front + 0.1f), new Vector3(0.7f, 0, 0), new Vector3(0, 1.6f, 0), Palette.Glass);
        if (close)
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                Proud(m, new Vector3(side * (width / 2 - 0.22f), 1.45f, front), Vector3.UnitX, z, 0.22f, 2.9f, 0.16f, pier);
        int panes = Math.Max(2, (int)MathF.Round(2 * inner / 1.5f));
        for (int i = 1; close && i < panes; i++)
        {
            float x = -inner + 2 * inner * i / panes;
            if (MathF.Abs(x - door) < 0.8f) continue;
            Proud(m, new Vector3(x, 1.55f, front), Vector3.UnitX, z, 0.04f, 1.9f, 0.06f, pier, ends: false);
        }
        if (close) Proud(m, new Vector3(0, 2.55f, front), Vector3.UnitX, z, inner, 0.1f, 0.08f, pier, ends: false);
        // a sign board with a pale panel and dark blocks that read as lettering from afar
        float boardW = MathF.Min(width * 0.7f, 7f);
        m.AddBox(new Vector3(0, 3.45f, front + 0.12f), new Vector3(boardW, 0.7f, 0.12f), sign);
        m.AddBox(new Vector3(0, 3.45f, front + 0.19f), new Vector3(boardW - 0.3f, 0.45f, 0.02f), Color4.FromHex("#f3eedf"));
        int letters = Math.Max(3, (int)(boardW / 0.55f) - 1);
        for (int i = 0; i < letters; i++)
            if (i % 4 != 3)
                m.AddBox(new Vector3(-boardW / 2 + 0.45f + i * 0.5f, 3.45f, front + 0.21f), new Vector3(0.32f, 0.3f, 0.02f), sign * 0.7f);
        // a striped awning over the shop window, sloping out and down, with a valance along its edge
        int stripes = Math.Max(2, (int)(width * 0.8f / 0.6f));
        float sw = width * 0.8f / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var origin = new Vector3(-width * 0.4f + i * sw, 2.95f, front + 0.05f);
            var colour = i % 2 == 0 ? sign : Color4.FromHex("#f1ece0");
            m.AddQuad(origin, new Vector3(sw, 0, 0), new Vector3(0, -0.55f, 1.3f), colour);
            m.AddQuad(origin + new Vector3(0, -0.55f, 1.3f), new Vector3(0, -0.22f, 0), new Vector3(sw, 0, 0), colour * 0.88f);
        }
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var a = new Vector3(side * width * 0.4f, 2.95f, front + 0.05f);
            var b = a + new Vector3(0, -0.55f, 1.3f);
            var c = b + new Vector3(0, -0.22f, 0);
            if (side < 0) m.AddTriangle(a, b, c, sign * 0.8f);
            else m.AddTriangle(a, c, b, sign * 0.8f);
        }
        if (!close) return;
        // a hanging sign on a bracket at one end, square to the street so it reads from along it
        float hx = hanging * (width / 2 - 0.6f);
        m.AddBox(new Vector3(hx, 4.25f, front + 0.35f), new Vector3(0.05f, 0.05f, 0.7f), Palette.Metal);
        m.AddBox(new Vector3(hx, 3.85f, front + 0.42f), new Vector3(0.06f, 0.6f, 0.56f), sign);
        m.AddBox(new Vector3(hx, 3.85f, front + 0.42f), new Vector3(0.08f, 0.36f, 0.38f), Color4.FromHex("#f3eedf"));
    }

    static Mesh Warehouse(float width, float depth, int floors, Color4 wall, Color4 accent, Random rng, Func<Vector3, float, float, bool> clear)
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
        float rise = MathF.Min(4f, width * 0.15f);
        StreetMeshes.GableRoof(m, width, depth, h, rise, Color4.FromHex("#6a7076"), cladding * 0.95f);
        // roof lights in both slopes and ventilators along the ridge, by seed, none near a vantage
        float hw = width / 2 + 0.3f;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var eave = new Vector3(side * hw, h, 0);
            var slope = new Vector3(-side * hw, rise, 0);
            var normal = Vector3.Normalize(new Vector3(side * rise, hw, 0));
            for (float z = -depth / 2 + 2.5f + rng.NextSingle() * 2; z < depth / 2 - 3.5f; z += 5f + rng.Next(3))
            {
                var at = eave + slope * 0.45f + new Vector3(0, 0, z);
                if (!clear(at, 2f, 0.1f)) continue;
                var origin = at + normal * 0.03f;
                var u = new Vector3(0, 0, 3f);
                var v = slope * 0.22f;
                if (Vector3.Dot(Vector3.Cross(u, v), normal) > 0) m.AddQuad(origin, u, v, Color4.FromHex("#a9bccb"));
                else m.AddQuad(origin + u, -u, v, Color4.FromHex("#a9bccb"));
            }
        }
        for (float z = -depth / 2 + 3; z < depth / 2 - 2; z += 6)
            if (clear(new Vector3(0, h + rise, z), 1f, 0.5f))
                m.AddBox(new Vector3(0, h + rise + 0.25f, z), new Vector3(1.1f, 0.5f, 1.6f), Color4.FromHex("#7d8388"), bottom: false);
        return m.Build("Warehouse");
    }

    static Mesh Church(float width, float depth, Color4 wall)
    {
        var m = new MeshBuilder();
        var stone = Color4.Lerp(wall, StreetMeshes.StoneColour, 0.6f);
        // The nave is narrower than the plot, and the tower takes its depth from the front. On a
        // 20 by 30 plot the nave is 12.4 wide, the tower 6.5 square and the nave 23.5 deep,
        // centred at -3.25. It then runs from -15 to 8.5, where the tower begins.
        float naveH = 11f, naveW = MathF.Min(width * 0.62f, 14f);
        float towerW = MathF.Min(naveW * 0.55f, 6.5f);
        float naveDepth = depth - towerW;
        float naveCentre = -towerW / 2;
        m.AddBox(new Vector3(0, naveH / 2, naveCentre), new Vector3(naveW, naveH, naveDepth), stone, top: false, bottom: false);
        // GableRoof takes no position and builds about the origin, so the roof is made in its own
        // builder and then moved back over the nave.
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
        // The courses lie at about 10.1, 17.5 and 23.7 m. The belfry openings, 18.7 to 21.3 m, fit
        // between the upper two, so moving either needs a check on the other.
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
        /// <summary>
        /// One builder in progress per material and tile. Finished chunks move to done, and counts
        /// numbers them per material across all tiles, which keeps chunk names apart when a tile
        /// fills more than once.
        /// </summary>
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
            int first = b.TriangleCount;
            b.Add(part, world, tint);
            b.SplitLongEdges(MaxEdge, first);
        }

        void Flush((Material Material, int X, int Z) key, MeshBuilder b)
        {
            int n = counts.GetValueOrDefault(key.Material);
            counts[key.Material] = n + 1;
            done.Add(new Chunk($"{key.Material.Name} {key.X},{key.Z} #{n}", b.Build(key.Material.Name), key.Material));
        }

        public List<Chunk> Finish()
        {
            // Sorted so that chunk order and numbers follow from the content and not from the
            // dictionary's enumeration order. Chunks closed early by Add stand before these in the
            // list.
            foreach (var (key, b) in open.OrderBy(e => e.Key.Item2).ThenBy(e => e.Key.Item3).ThenBy(e => e.Key.Item1.Name, StringComparer.Ordinal))
                if (b.VertexCount > 0) Flush(key, b);
            // Emptied so that a second call does not emit the same builders again. The list
            // returned is the sink's own, not a copy.
            open.Clear();
            return done;
        }
    }
}
