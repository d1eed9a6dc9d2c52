using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Meshes;

/// <summary>A building as two draw parts: window-textured walls, and roof and trim in plain colours.</summary>
public sealed record BuildingParts(Mesh Walls, Material WallMaterial, Mesh Trim, Material TrimMaterial, Vector3 Size);

/// <summary>Low-poly street pieces. Every mesh has its origin on the ground; +z is the way it faces.</summary>
public static class CityMeshes
{
    /// <summary>Width and height of one window cell on a facade, in metres.</summary>
    public const float FloorHeight = 3f;

    static readonly Dictionary<int, MaterialTexture> windowTextures = [];
    static readonly Lock gate = new();

    /// <summary>
    /// A window grid for one wall colour: one cell a floor high, a framed window in the middle. Shared by
    /// every building of that colour.
    /// </summary>
    public static MaterialTexture WindowGrid(int wallStyle)
    {
        lock (gate)
        {
            int style = ((wallStyle % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length;
            if (windowTextures.TryGetValue(style, out var cached)) return cached;
            const int n = 32;
            var wall = Palette.Walls[style];
            var frame = wall * 0.78f;
            var glass = Color4.Lerp(Palette.Glass, wall, 0.15f);
            var tex = MaterialTexture.Filled(n, n, wall, $"Windows{style}");
            // texture rows count up from the floor line: sill, then the window up to just under the next floor
            for (int y = 9; y < 26; y++)
                for (int x = 7; x < 25; x++)
                {
                    bool edge = y == 9 || y == 25 || x == 7 || x == 24 || x == 15 || x == 16;
                    float shade = 0.75f + 0.25f * (y - 9) / 16f; // glass darker towards the sill: reads as depth
                    tex.SetPixel(x, y, edge ? frame : glass * shade);
                }
            for (int x = 6; x < 26; x++) tex.SetPixel(x, 8, frame * 0.9f);
            windowTextures[style] = tex;
            return tex;
        }
    }

    /// <summary>A block of <paramref name="floors"/> floors standing on the origin; facades are textured with windows.</summary>
    public static BuildingParts Building(float width, float depth, int floors, int wallStyle, bool flatRoofTrim = true)
    {
        floors = Math.Max(1, floors);
        float height = floors * FloorHeight;
        var walls = new MeshBuilder()
            .AddBox(new Vector3(0, FloorHeight + (height - FloorHeight) / 2, 0), new Vector3(width, height - FloorHeight, depth), Color4.White,
                uvScale: FloorHeight, top: false, bottom: false)
            .Build("BuildingWalls");
        var wall = Palette.Walls[((wallStyle % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length];
        var trim = new MeshBuilder();
        // ground floor: a darker shop band with a door on the front
        trim.AddBox(new Vector3(0, FloorHeight / 2, 0), new Vector3(width, FloorHeight, depth), wall * 0.7f, bottom: false, top: false);
        trim.AddBox(new Vector3(0, 1.2f, depth / 2 + 0.02f), new Vector3(MathF.Min(1.6f, width * 0.3f), 2.4f, 0.06f), Palette.Wood);
        trim.AddBox(new Vector3(width * 0.3f, 1.5f, depth / 2 + 0.02f), new Vector3(width * 0.25f, 1.6f, 0.05f), Palette.Glass);
        trim.AddBox(new Vector3(-width * 0.3f, 1.5f, depth / 2 + 0.02f), new Vector3(width * 0.25f, 1.6f, 0.05f), Palette.Glass);
        // roof slab with a low parapet, and a small plant room on top
        trim.AddBox(new Vector3(0, height + 0.05f, 0), new Vector3(width, 0.1f, depth), Palette.Roof, bottom: false);
        if (flatRoofTrim)
        {
            float p = 0.25f, ph = 0.6f;
            trim.AddBox(new Vector3(0, height + ph / 2, depth / 2 - p / 2), new Vector3(width, ph, p), wall * 0.85f, bottom: false);
            trim.AddBox(new Vector3(0, height + ph / 2, -depth / 2 + p / 2), new Vector3(width, ph, p), wall * 0.85f, bottom: false);
            trim.AddBox(new Vector3(width / 2 - p / 2, height + ph / 2, 0), new Vector3(p, ph, depth - 2 * p), wall * 0.85f, bottom: false);
            trim.AddBox(new Vector3(-width / 2 + p / 2, height + ph / 2, 0), new Vector3(p, ph, depth - 2 * p), wall * 0.85f, bottom: false);
            trim.AddBox(new Vector3(width * 0.15f, height + 1.1f, -depth * 0.1f), new Vector3(width * 0.3f, 2f, depth * 0.3f), Palette.Roof * 1.15f, bottom: false);
        }
        return new BuildingParts(
            walls, new Material("BuildingWalls") { Texture = WindowGrid(wallStyle) },
            trim.Build("BuildingTrim"), new Material("BuildingTrim"),
            new Vector3(width, height, depth));
    }

    /// <summary>
    /// A straight road along z, centred on the origin: asphalt, dashed centre line, kerbs and raised
    /// pavements on both sides, and a zebra crossing at each z in <paramref name="crossings"/>.
    /// </summary>
    public static Mesh Street(float length, float roadWidth, float pavementWidth, IReadOnlyList<float> crossings)
    {
        var b = new MeshBuilder();
        const float kerb = 0.15f;
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(roadWidth, 0.1f, length), Palette.Asphalt, bottom: false);
        // dashed centre line; gaps where the crossings are
        for (float z = -length / 2 + 1.5f; z < length / 2 - 1.5f; z += 6f)
        {
            if (crossings.Any(c => MathF.Abs(c - z) < 4f)) continue;
            b.AddBox(new Vector3(0, 0.005f, z), new Vector3(0.15f, 0.01f, 3f), Palette.RoadLine, bottom: false);
        }
        foreach (float c in crossings)
        {
            for (float x = -roadWidth / 2 + 0.5f; x < roadWidth / 2 - 0.4f; x += 1.0f)
                b.AddBox(new Vector3(x + 0.25f, 0.006f, c), new Vector3(0.5f, 0.012f, 3.2f), Palette.RoadLine, bottom: false);
        }
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (roadWidth / 2 + pavementWidth / 2);
            b.AddBox(new Vector3(x, kerb / 2, 0), new Vector3(pavementWidth, kerb, length), Palette.Pavement, bottom: false);
            b.AddBox(new Vector3(side * (roadWidth / 2 + 0.1f), kerb / 2 + 0.005f, 0), new Vector3(0.2f, kerb + 0.01f, length), Palette.Kerb, bottom: false);
            // paving joints, every 3 m, for a sense of scale from above
            for (float z = -length / 2 + 3f; z < length / 2; z += 3f)
                b.AddBox(new Vector3(x, kerb + 0.002f, z), new Vector3(pavementWidth, 0.004f, 0.05f), Palette.Kerb, bottom: false);
        }
        return b.Build("Street");
    }

    /// <summary>A flat ground plane, for the area beyond the street.</summary>
    public static Mesh Ground(float sizeX, float sizeZ) =>
        new MeshBuilder().AddPlane(new Vector3(0, -0.02f, 0), sizeX, sizeZ, Palette.Ground).Build("Ground");

    /// <summary>A street lamp about 5 m tall whose arm reaches out along +z.</summary>
    public static Mesh StreetLamp()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.12f, 0.4f, Palette.Metal, 8);
        b.AddCylinder(new Vector3(0, 0.4f, 0), 0.07f, 4.8f, Palette.Metal, 8);
        b.AddBox(new Vector3(0, 5.1f, 0.55f), new Vector3(0.08f, 0.08f, 1.1f), Palette.Metal);
        b.AddBox(new Vector3(0, 5.0f, 1.05f), new Vector3(0.34f, 0.14f, 0.5f), Palette.Metal);
        b.AddBox(new Vector3(0, 4.91f, 1.05f), new Vector3(0.28f, 0.04f, 0.42f), Palette.LampGlass);
        return b.Build("StreetLamp");
    }

    /// <summary>A park bench 1.8 m wide, seat facing +z.</summary>
    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0, 0.45f, -0.15f + i * 0.15f), new Vector3(1.8f, 0.05f, 0.12f), Palette.Wood);
        for (int i = 0; i < 2; i++) b.AddBox(new Vector3(0, 0.65f + i * 0.18f, -0.27f), new Vector3(1.8f, 0.12f, 0.04f), Palette.Wood);
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            b.AddBox(new Vector3(x, 0.22f, -0.12f), new Vector3(0.06f, 0.44f, 0.06f), Palette.Metal);
            b.AddBox(new Vector3(x, 0.22f, 0.12f), new Vector3(0.06f, 0.44f, 0.06f), Palette.Metal);
            b.AddBox(new Vector3(x, 0.65f, -0.3f), new Vector3(0.06f, 0.5f, 0.05f), Palette.Metal);
        }
        return b.Build("Bench");
    }

    /// <summary>A round street tree of about <paramref name="height"/> metres.</summary>
    public static Mesh Tree(float height = 5f, int variant = 0)
    {
        var b = new MeshBuilder();
        float trunk = height * 0.45f;
        b.AddFrustum(Vector3.Zero, 0.16f, 0.11f, trunk, Palette.Bark, 7);
        var leaves = variant % 2 == 0 ? Palette.Leaves : Palette.LeavesDark;
        float r = height * 0.28f;
        b.AddSphere(new Vector3(0, trunk + r * 0.7f, 0), r, leaves, 8, 6);
        b.AddSphere(new Vector3(r * 0.5f, trunk + r * 0.45f, r * 0.2f), r * 0.7f, leaves * 0.92f, 7, 5);
        b.AddSphere(new Vector3(-r * 0.45f, trunk + r * 0.55f, -r * 0.25f), r * 0.65f, leaves * 1.06f, 7, 5);
        return b.Build("Tree");
    }
}
