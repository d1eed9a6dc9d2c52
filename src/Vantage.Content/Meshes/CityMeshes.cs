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

    /// <summary>Pixels of the window grid's texture across one 3 m cell.</summary>
    public const int CellPixels = 64;

    // the glass's opening in a cell, in pixels up from the floor line; the lit windows at night cover it
    const int OpenLeft = 14, OpenRight = 49, OpenBottom = 19, OpenTop = 50;

    /// <summary>Whether a wall colour is laid in brick courses (the others are stone, plaster or render).</summary>
    public static bool IsBrick(int wallStyle) => Wrap(wallStyle) is 1 or 4;

    static int Wrap(int style) => ((style % Palette.Walls.Length) + Palette.Walls.Length) % Palette.Walls.Length;

    /// <summary>How many window looks a wall colour's grid holds, one above the other (see <see cref="WindowLook"/>).</summary>
    public const int Looks = 4;

    /// <summary>
    /// A window grid for one wall colour: a cell a floor high with a window set into the wall in the middle, its
    /// reveal's shadow baked under the head and down one side so the opening reads as deep from a roof. Each
    /// colour has its own wall (brick courses, ashlar joints, plaster) and glazing bars, in every
    /// <see cref="WindowLook"/>, the looks stacked up the texture so one material draws them all. Shared by every
    /// building of that colour.
    /// </summary>
    public static MaterialTexture WindowGrid(int wallStyle)
    {
        lock (gate)
        {
            int style = Wrap(wallStyle);
            if (windowTextures.TryGetValue(style, out var cached)) return cached;
            const int n = CellPixels;
            var wall = Palette.Walls[style];
            var tex = MaterialTexture.Filled(n, n * Looks, wall, $"Windows{style}");
            for (int look = 0; look < Looks; look++) Cell(tex, style, look % 3, look * n);
            windowTextures[style] = tex;
            return tex;
        }
    }

    static readonly Color4[] ShutterColours =
    [
        Color4.FromHex("#4f6f8a"), Color4.FromHex("#3f6b4f"), Color4.FromHex("#2f5560"),
        Color4.FromHex("#4f6f8a"), Color4.FromHex("#7a3a2e"), Color4.FromHex("#3f6b4f"),
    ];

    // one cell of a window grid at texture row y0 (its floor line): the wall, then the window in its look
    static void Cell(MaterialTexture tex, int style, int look, int y0)
    {
        const int n = CellPixels;
        var wall = Palette.Walls[style];
        void Set(int x, int y, Color4 c) => tex.SetPixel(x, y0 + y, c);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = wall;
                switch (style)
                {
                    case 1 or 4:
                        // brick courses 3 px high with lighter mortar, joints staggered course by course
                        int course = y / 3;
                        bool joint = y % 3 == 0 || (x + (course % 2) * 4) % 8 == 0;
                        c = joint ? Color4.Lerp(wall, Color4.FromHex("#d8cfc0"), 0.35f) : wall * (0.96f + 0.05f * ((x / 8 + course * 3) % 3) / 2f);
                        break;
                    case 0:
                        // ashlar: blocks 10 px high, joints half a block apart
                        bool seam = y % 10 == 0 || (x + (y / 10 % 2) * 11) % 22 == 0;
                        c = seam ? wall * 0.9f : wall;
                        break;
                    default:
                        // plaster and render: a faint unevenness so a wide wall is not a flat card
                        c = wall * (0.985f + 0.015f * (((x * 7 + y * 13) % 5) / 4f));
                        break;
                }
                Set(x, y, c);
            }
        var stone = Color4.Lerp(wall, Color4.FromHex("#ebe6da"), 0.5f);
        switch (look)
        {
            case 1:
                // open shutters folded back either side, louvred, their outer edges throwing a thin shadow
                var shutter = ShutterColours[style];
                foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                    for (int y = OpenBottom - 1; y <= OpenTop + 1; y++)
                        for (int i = 0; i < 13; i++)
                        {
                            int x = side < 0 ? OpenLeft - 2 - i : OpenRight + 2 + i;
                            var c = i == 12 ? wall * 0.7f : (y - OpenBottom) % 3 == 0 ? shutter * 0.75f : shutter;
                            Set(x, y, i == 0 ? shutter * 0.6f : c);
                        }
                // a plain hood over the opening, its shadow under it
                for (int x = OpenLeft - 3; x <= OpenRight + 3; x++)
                {
                    for (int y = OpenTop + 2; y <= OpenTop + 4; y++) Set(x, y, stone * (y == OpenTop + 4 ? 1.08f : 1f));
                    Set(x, OpenTop + 1, wall * 0.6f);
                }
                break;
            case 2:
                // a moulded stone surround and a cornice hood on top, the hood's shadow beneath it
                for (int y = OpenBottom - 2; y <= OpenTop + 3; y++)
                    for (int i = 1; i <= 4; i++)
                    {
                        Set(OpenLeft - i, y, stone * (i == 4 ? 0.85f : 1f));
                        Set(OpenRight + i, y, stone * (i == 4 ? 0.9f : 1.05f));
                    }
                for (int x = OpenLeft - 4; x <= OpenRight + 4; x++)
                    for (int y = OpenTop + 1; y <= OpenTop + 3; y++) Set(x, y, stone);
                for (int x = OpenLeft - 7; x <= OpenRight + 7; x++)
                {
                    Set(x, OpenTop + 4, wall * 0.55f);
                    for (int y = OpenTop + 5; y <= OpenTop + 8; y++) Set(x, y, stone * (y == OpenTop + 8 ? 1.1f : 0.97f));
                }
                break;
            default:
                // over the opening: a brick soldier course or a stone lintel
                for (int y = OpenTop + 1; y <= OpenTop + 4; y++)
                    for (int x = OpenLeft - 2; x <= OpenRight + 2; x++)
                        Set(x, y, style is 1 or 4 ? (x % 3 == 0 ? wall * 1.1f : wall * 0.86f) : Color4.Lerp(wall, Color4.FromHex("#ebe6da"), 0.4f));
                break;
        }
        var frame = style switch
        {
            1 => Color4.FromHex("#efece4"),
            4 => Color4.FromHex("#3c4a44"),
            3 => Color4.FromHex("#50585e"),
            0 => Color4.FromHex("#e6e0d2"),
            _ => Color4.FromHex("#f4f1ea"),
        };
        var glass = Color4.Lerp(Palette.Glass, wall, 0.12f);
        var sky = Color4.FromHex("#a8bccb");
        // glazing bars: columns across and rails up, in fractions of the glass
        (float[] Columns, float[] Rails) bars = style switch
        {
            0 => ([0.5f], [0.74f]),
            1 => ([0.5f], [0.5f]),
            2 => ([1 / 3f, 2 / 3f], [0.5f]),
            3 => ([], [0.8f]),
            4 => ([0.5f], []),
            _ => ([0.5f], [1 / 3f, 2 / 3f]),
        };
        for (int y = OpenBottom; y <= OpenTop; y++)
            for (int x = OpenLeft; x <= OpenRight; x++)
            {
                int fromTop = OpenTop - y, fromLeft = x - OpenLeft, fromRight = OpenRight - x, fromBottom = y - OpenBottom;
                Color4 c;
                // the reveal: the head's shadow, a shaded left side, the lit right side
                if (fromTop < 3) c = wall * (0.42f + 0.06f * fromTop);
                else if (fromLeft < 2) c = wall * 0.58f;
                else if (fromRight < 2) c = wall * 0.9f;
                else if (fromBottom < 1) c = wall * 1.08f;
                else
                {
                    int gx = x - OpenLeft - 2, gy = y - OpenBottom - 1, gw = OpenRight - OpenLeft - 4, gh = OpenTop - OpenBottom - 4;
                    bool edge = gx < 2 || gx > gw - 2 || gy < 2 || gy > gh - 2;
                    foreach (float f in bars.Columns) edge |= Math.Abs(gx - f * gw) < 1f;
                    foreach (float f in bars.Rails) edge |= Math.Abs(gy - f * gh) < 1f;
                    float t = gy / (float)gh;
                    // the sky's reflection high in the pane, darker low down and just under the head
                    var pane = Color4.Lerp(glass * 0.8f, sky, 0.35f * t) * (gy > gh - 5 ? 0.8f : 1f);
                    c = edge ? frame * (gy > gh - 3 ? 0.75f : 1f) : pane;
                }
                Set(x, y, c);
            }
    }

    /// <summary>The look of a building's windows, a band of its wall colour's <see cref="WindowGrid"/>.</summary>
    public enum WindowLook { Plain = 0, Shuttered = 1, Surround = 2 }

    /// <summary>
    /// A block of <paramref name="floors"/> floors standing on the origin; facades are textured with windows.
    /// Without <paramref name="groundFront"/> the ground floor's front is left bare for a shop or door to be put on;
    /// <paramref name="shown"/> (a face, 0 front, 1 back, 2 right, 3 left, and a height) leaves off the walls nobody sees.
    /// </summary>
    public static BuildingParts Building(float width, float depth, int floors, int wallStyle, bool flatRoofTrim = true, bool groundFront = true, bool plantRoom = true, Color4? groundColour = null, WindowLook look = WindowLook.Plain, Func<int, float, bool>? shown = null)
    {
        floors = Math.Max(1, floors);
        float height = floors * FloorHeight;
        shown ??= (_, _) => true;
        var walls = Walls(width, depth, floors, look, shown).Build("BuildingWalls");
        var wall = Palette.Walls[Wrap(wallStyle)];
        var trim = new MeshBuilder();
        // ground floor: a darker band, with a door and two windows on the front
        var ground = groundColour ?? wall * 0.7f;
        var g = new Vector3(0, FloorHeight, 0);
        if (shown(0, FloorHeight / 2)) trim.AddQuad(new Vector3(-width / 2, 0, depth / 2), new Vector3(width, 0, 0), g, ground);
        if (shown(1, FloorHeight / 2)) trim.AddQuad(new Vector3(width / 2, 0, -depth / 2), new Vector3(-width, 0, 0), g, ground);
        if (shown(2, FloorHeight / 2)) trim.AddQuad(new Vector3(width / 2, 0, depth / 2), new Vector3(0, 0, -depth), g, ground);
        if (shown(3, FloorHeight / 2)) trim.AddQuad(new Vector3(-width / 2, 0, -depth / 2), new Vector3(0, 0, depth), g, ground);
        if (groundFront)
        {
            trim.AddBox(new Vector3(0, 1.2f, depth / 2 + 0.02f), new Vector3(MathF.Min(1.6f, width * 0.3f), 2.4f, 0.06f), Palette.Wood);
            trim.AddBox(new Vector3(width * 0.3f, 1.5f, depth / 2 + 0.02f), new Vector3(width * 0.25f, 1.6f, 0.05f), Palette.Glass);
            trim.AddBox(new Vector3(-width * 0.3f, 1.5f, depth / 2 + 0.02f), new Vector3(width * 0.25f, 1.6f, 0.05f), Palette.Glass);
        }
        // roof slab with a low parapet with a paler coping, and a small plant room on top
        trim.AddBox(new Vector3(0, height + 0.05f, 0), new Vector3(width, 0.1f, depth), Palette.Roof, bottom: false);
        if (flatRoofTrim)
        {
            // the coping's top stays at the parapet's old 0.6 m, so no sight line over it changes
            float p = 0.25f, ph = 0.52f;
            var parapet = wall * 0.85f;
            var coping = Color4.Lerp(wall, Color4.FromHex("#bdbab2"), 0.8f);
            trim.AddBox(new Vector3(0, height + ph / 2, depth / 2 - p / 2), new Vector3(width, ph, p), parapet, bottom: false, top: false);
            trim.AddBox(new Vector3(0, height + ph / 2, -depth / 2 + p / 2), new Vector3(width, ph, p), parapet, bottom: false, top: false);
            trim.AddBox(new Vector3(width / 2 - p / 2, height + ph / 2, 0), new Vector3(p, ph, depth - 2 * p), parapet, bottom: false, top: false);
            trim.AddBox(new Vector3(-width / 2 + p / 2, height + ph / 2, 0), new Vector3(p, ph, depth - 2 * p), parapet, bottom: false, top: false);
            // the coping overhangs the parapet a little each side: its top and edges catch the sky from a roof
            float c = p + 0.1f;
            trim.AddBox(new Vector3(0, height + ph + 0.04f, depth / 2 - p / 2), new Vector3(width + 0.1f, 0.08f, c), coping, bottom: false);
            trim.AddBox(new Vector3(0, height + ph + 0.04f, -depth / 2 + p / 2), new Vector3(width + 0.1f, 0.08f, c), coping, bottom: false);
            trim.AddBox(new Vector3(width / 2 - p / 2, height + ph + 0.04f, 0), new Vector3(c, 0.08f, depth - 2 * p - 0.1f), coping, bottom: false);
            trim.AddBox(new Vector3(-width / 2 + p / 2, height + ph + 0.04f, 0), new Vector3(c, 0.08f, depth - 2 * p - 0.1f), coping, bottom: false);
            if (plantRoom)
                trim.AddBox(new Vector3(width * 0.15f, height + 1.1f, -depth * 0.1f), new Vector3(width * 0.3f, 2f, depth * 0.3f), Palette.Roof * 1.15f, bottom: false);
        }
        return new BuildingParts(
            walls, new Material("BuildingWalls") { Texture = WindowGrid(wallStyle) },
            trim.Build("BuildingTrim"), new Material("BuildingTrim"),
            new Vector3(width, height, depth));
    }

    // the upper floors' walls, a quad a floor high on each face, its texture coordinates in the look's band; each
    // face's cells run from its corner at the lower x or z, where the lit windows at night count them from
    static MeshBuilder Walls(float width, float depth, int floors, WindowLook look, Func<int, float, bool> shown)
    {
        var m = new MeshBuilder();
        float v0 = (int)look / (float)Looks, v1 = ((int)look + 1) / (float)Looks;
        (Vector3 Origin, Vector3 Along, Vector3 Normal, float Length)[] faces =
        [
            (new(-width / 2, 0, depth / 2), Vector3.UnitX, Vector3.UnitZ, width),
            (new(-width / 2, 0, -depth / 2), Vector3.UnitX, -Vector3.UnitZ, width),
            (new(width / 2, 0, -depth / 2), Vector3.UnitZ, Vector3.UnitX, depth),
            (new(-width / 2, 0, -depth / 2), Vector3.UnitZ, -Vector3.UnitX, depth),
        ];
        var up = new Vector3(0, FloorHeight, 0);
        for (int i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            float u = f.Length / FloorHeight;
            bool outward = Vector3.Dot(Vector3.Cross(f.Along, Vector3.UnitY), f.Normal) > 0;
            for (int floor = 1; floor < floors; floor++)
            {
                if (!shown(i, (floor + 0.5f) * FloorHeight)) continue;
                var p = f.Origin + new Vector3(0, floor * FloorHeight, 0);
                var q = p + f.Along * f.Length;
                int a = m.AddVertex(p, f.Normal, Color4.White, new Vector2(0, v0));
                int b = m.AddVertex(q, f.Normal, Color4.White, new Vector2(u, v0));
                int c = m.AddVertex(q + up, f.Normal, Color4.White, new Vector2(u, v1));
                int d = m.AddVertex(p + up, f.Normal, Color4.White, new Vector2(0, v1));
                if (outward) m.AddIndices(a, b, c).AddIndices(a, c, d);
                else m.AddIndices(a, c, b).AddIndices(a, d, c);
            }
        }
        return m;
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
