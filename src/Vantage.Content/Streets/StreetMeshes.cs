/*
 * Turns a prop's kind name into one shared mesh, and the index of a copy into its colour. Prop
 * looks the kind up in a locked cache; on a miss Make calls the matching builder, which adds
 * simple solids to a MeshBuilder. AddBox takes a centre and a full size, so a box standing on the
 * ground has its centre at half its height. Tint stays outside the cache because the copies share
 * a mesh and their colour cannot be part of it. GableRoof is separate: it adds faces to the
 * caller's builder and caches nothing.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Streets;

/// <summary>
/// The street furniture and building parts the layouts use, low-poly, origin on the ground, front along +z.
/// Parts meant to take a colour per copy (car bodies, containers) are white where the tint should show.
/// </summary>
public static class StreetMeshes
{
    static readonly Color4 Dark = Color4.FromHex("#24262a");
    static readonly Color4 Tyre = Color4.FromHex("#1b1b1d");
    static readonly Color4 CarGlass = Color4.FromHex("#9fb4c8");
    /// <summary>
    /// A paint colour, not a mesh; the crane itself comes from PortalCrane.
    /// </summary>
    static readonly Color4 Crane = Color4.FromHex("#e0a526");
    static readonly Color4 Water = Color4.FromHex("#3f6f8c");
    static readonly Color4 Stone = Color4.FromHex("#bdb6a6");
    static readonly Color4 Green = Color4.FromHex("#2f5a3f");

    /// <summary>
    /// Tint picks from these by index modulo the length, so with eight colours index 9 gives entry
    /// 1, the blue. Reordering or adding entries recolours the cars and vans of existing streets.
    /// </summary>
    public static readonly Color4[] CarColours =
    [
        Color4.FromHex("#b22d2d"), Color4.FromHex("#2d5fa8"), Color4.FromHex("#e8e6e0"), Color4.FromHex("#2a2c30"),
        Color4.FromHex("#8f9396"), Color4.FromHex("#3d7a4f"), Color4.FromHex("#d9b23a"), Color4.FromHex("#6b3f2a"),
    ];

    /// <summary>
    /// Also read by Boat for its deck cargo, which takes entries 1, 3 and 5; a change here shows
    /// there as well as on the tinted containers.
    /// </summary>
    public static readonly Color4[] ContainerColours =
    [
        Color4.FromHex("#b5412f"), Color4.FromHex("#2f6ea8"), Color4.FromHex("#3e8a52"), Color4.FromHex("#c98a2a"),
        Color4.FromHex("#7a7f86"), Color4.FromHex("#8a3050"),
    ];

    /// <summary>
    /// Shared by stalls and kiosks, so a stall and a kiosk with the same index get the same colour.
    /// </summary>
    public static readonly Color4[] AwningColours =
    [
        Color4.FromHex("#b83a32"), Color4.FromHex("#2f6e5a"), Color4.FromHex("#d89a2a"), Color4.FromHex("#34558f"),
        Color4.FromHex("#7b3f7a"),
    ];

    /// <summary>
    /// Keyed by kind, case-sensitive, and read or written only under the gate. Entries are never
    /// removed, so a mesh handed out stays the one for its kind.
    /// </summary>
    static readonly Dictionary<string, Mesh> props = [];
    static readonly Lock gate = new();

    /// <summary>The mesh of a prop kind (shared, never changed); null for a kind the street does not know.</summary>
    public static Mesh? Prop(string kind)
    {
        // The lock is held while the mesh is built too, so two threads asking for a new kind at
        // once get the same instance rather than one each.
        lock (gate)
        {
            if (props.TryGetValue(kind, out var m)) return m;
            var made = Make(kind);
            // An unknown kind is not stored: it goes through Make again on each call, and the
            // cache holds no nulls.
            if (made != null) props[kind] = made;
            return made;
        }
    }

    /// <summary>Whether copies of this kind take a colour each (see <see cref="Tint"/>).</summary>
    public static Color4? Tint(string kind, int index) => kind switch
    {
        "car" or "van" => CarColours[index % CarColours.Length],
        "container" => ContainerColours[index % ContainerColours.Length],
        "stall" or "kiosk" => AwningColours[index % AwningColours.Length],
        _ => null,
    };

    /// <summary>
    /// Builds a fresh mesh on each call; Prop does the sharing. A new kind also needs a size in
    /// StreetNavigation.Footprint, or agents walk through it, and an entry in Tint if its copies
    /// differ in colour.
    /// </summary>
    static Mesh? Make(string kind) => kind switch
    {
        "lamp" => CityMeshes.StreetLamp(),
        "bench" => CityMeshes.Bench(),
        "tree" => CityMeshes.Tree(5.5f, 0),
        "kiosk" => Kiosk(),
        "bin" => Bin(),
        "car" => Car(),
        "van" => Van(),
        "crane" => PortalCrane(),
        "stall" => Stall(),
        "fountain" => Fountain(),
        "container" => Container(),
        "crates" => Crates(),
        "statue" => Statue(),
        "planter" => Planter(),
        "boat" => Boat(),
        "bollard" => Bollard(),
        "rails" => Rails(),
        _ => null,
    };

    static Mesh Kiosk()
    {
        var b = new MeshBuilder();
        // Top and bottom faces are left out: the roof slab starts at 2.4, exactly where the walls
        // end, and overhangs them on all sides. Raising or shrinking the roof would open a hole.
        b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 1.8f), Color4.FromHex("#d8d2c4"), top: false, bottom: false);
        b.AddBox(new Vector3(0, 1.25f, 0.92f), new Vector3(1.8f, 0.9f, 0.05f), Palette.Glass);
        b.AddBox(new Vector3(0, 0.85f, 1.05f), new Vector3(2.2f, 0.06f, 0.35f), Palette.Wood);
        // a coloured roof and fascia (tinted per kiosk)
        b.AddBox(new Vector3(0, 2.5f, 0.1f), new Vector3(2.8f, 0.2f, 2.4f), Color4.White);
        b.AddBox(new Vector3(0, 2.2f, 0.93f), new Vector3(2.4f, 0.4f, 0.06f), Color4.White);
        // newspapers and magazines on the counter
        for (int i = 0; i < 5; i++)
            b.AddBox(new Vector3(-0.8f + i * 0.4f, 0.9f, 1.05f), new Vector3(0.3f, 0.04f, 0.25f), Palette.Clothes[i % Palette.Clothes.Length]);
        return b.Build("Kiosk");
    }

    static Mesh Bin()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 0.24f, 0.28f, 0.85f, Green, 8);
        // The lid starts at 0.85, the height of the body, and its wider radius of 0.3 matches the
        // half size in the bin's footprint.
        b.AddFrustum(new Vector3(0, 0.85f, 0), 0.3f, 0.22f, 0.12f, Green * 0.8f, 8);
        return b.Build("Bin");
    }

    /// <summary>
    /// Adds four square blocks as wheels. The centre height equals r and the block is 2r high, so
    /// they stand on the ground at any radius. Front and back are z positions, not distances.
    /// </summary>
    static void Wheels(MeshBuilder b, float halfTrack, float front, float back, float r)
    {
        foreach (float x in new[] { -halfTrack, halfTrack })
            foreach (float z in new[] { front, back })
                b.AddBox(new Vector3(x, r, z), new Vector3(0.22f, r * 2, r * 2), Tyre);
    }

    static Mesh Car()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.76f, 0.6f, 4.2f), Color4.White);
        // Spans 0.87 to 1.37 in height, so it sinks 0.03 into the body top at 0.9 and leaves no
        // gap; the roof plate then starts at 1.37.
        b.AddBox(new Vector3(0, 1.12f, -0.25f), new Vector3(1.56f, 0.5f, 2.1f), CarGlass);
        b.AddBox(new Vector3(0, 1.4f, -0.25f), new Vector3(1.5f, 0.06f, 1.9f), Color4.White);
        b.AddBox(new Vector3(0, 0.55f, 2.11f), new Vector3(1.4f, 0.18f, 0.04f), Color4.FromHex("#f2efe0"));
        b.AddBox(new Vector3(0, 0.62f, -2.11f), new Vector3(1.4f, 0.14f, 0.04f), Color4.FromHex("#a02020"));
        // The wheels' outer faces lie at 0.8 + 0.11 = 0.91, just outside the body's 0.88, so they
        // show, yet within the footprint's 0.95.
        Wheels(b, 0.8f, 1.35f, -1.35f, 0.32f);
        return b.Build("Car");
    }

    static Mesh Van()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.35f, -0.5f), new Vector3(2f, 2.1f, 4.2f), Color4.White);
        // The cab runs from z 1.5 to 2.7 and overlaps the load box, which ends at 1.6, so the two
        // join without a slit.
        b.AddBox(new Vector3(0, 0.95f, 2.1f), new Vector3(2f, 1.3f, 1.2f), Color4.White);
        b.AddBox(new Vector3(0, 1.55f, 2.45f), new Vector3(1.8f, 0.6f, 0.5f), CarGlass);
        Wheels(b, 0.9f, 1.9f, -1.8f, 0.38f);
        return b.Build("Van");
    }

    static Mesh PortalCrane()
    {
        var b = new MeshBuilder();
        // four legs on the rails, a machine house on top and a boom out over the water (+z)
        foreach (float x in new[] { -2.8f, 2.8f })
            foreach (float z in new[] { -2.8f, 2.8f })
            {
                // Legs stand at x ±2.8, the same spacing as the tracks in Rails; change both
                // together or the crane leaves its rails.
                b.AddBox(new Vector3(x, 6f, z), new Vector3(0.6f, 12f, 0.6f), Crane);
                b.AddBox(new Vector3(x, 0.3f, z), new Vector3(0.9f, 0.6f, 1.2f), Dark);
            }
        // These beams and the cross pair below are 6.2 long, ending at ±3.1, flush with the outer
        // faces of the legs (2.8 + 0.3).
        foreach (float x in new[] { -2.8f, 2.8f })
            b.AddBox(new Vector3(x, 11.7f, 0), new Vector3(0.5f, 0.6f, 6.2f), Crane);
        foreach (float z in new[] { -2.8f, 2.8f })
            b.AddBox(new Vector3(0, 11.7f, z), new Vector3(6.2f, 0.6f, 0.5f), Crane);
        b.AddBox(new Vector3(0, 13.5f, -0.5f), new Vector3(4.5f, 3f, 5f), Crane * 0.95f);
        b.AddBox(new Vector3(1.5f, 13.8f, 2.2f), new Vector3(1.4f, 1.4f, 0.05f), Palette.Glass);
        b.AddBox(new Vector3(0, 15.5f, -1f), new Vector3(0.8f, 5f, 0.8f), Crane);
        // Reaches from z -1 to 23. The crane's footprint covers only the area around the legs, so
        // the ground under the boom stays walkable.
        b.AddBox(new Vector3(0, 15f, 11f), new Vector3(0.9f, 0.9f, 24f), Crane);
        b.AddBox(new Vector3(0, 17.5f, 4f), new Vector3(0.15f, 0.15f, 14f), Dark);
        // The rope runs from 15, the middle of the boom, down to 9, just inside the hook block's
        // top at 9.05. Move boom, rope and block together.
        b.AddBox(new Vector3(0, 12f, 21f), new Vector3(0.06f, 6f, 0.06f), Dark);
        b.AddBox(new Vector3(0, 8.8f, 21f), new Vector3(0.8f, 0.5f, 0.5f), Dark);
        b.AddBox(new Vector3(0, 14f, -4.5f), new Vector3(3f, 2.2f, 2f), Stone * 0.8f);
        return b.Build("PortalCrane");
    }

    static Mesh Stall()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(2.8f, 0.9f, 1.6f), Palette.Wood);
        foreach (float x in new[] { -1.35f, 1.35f })
            foreach (float z in new[] { -0.75f, 0.75f })
                b.AddBox(new Vector3(x, 1.2f, z), new Vector3(0.06f, 2.4f, 0.06f), Palette.Metal);
        // striped canopy: tinted stripes and white ones
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-1.25f + i * 0.5f, 2.45f, 0), new Vector3(0.5f, 0.06f, 1.9f), i % 2 == 0 ? Color4.White : Color4.FromHex("#f1ece0"));
        // One colour per tray, indexed directly by the loop below; a sixth tray without a sixth
        // colour would throw.
        Color4[] produce = [Color4.FromHex("#d23a2a"), Color4.FromHex("#e89a2a"), Color4.FromHex("#6aa33a"), Color4.FromHex("#e8d23a"), Color4.FromHex("#7a3a6a")];
        for (int i = 0; i < 5; i++)
        {
            // Trays rest on the table top: 0.98 - 0.08 = 0.9. The produce starts at 1.05, slightly
            // sunk into the tray's top at 1.06.
            b.AddBox(new Vector3(-1.1f + i * 0.55f, 0.98f, 0.3f), new Vector3(0.48f, 0.16f, 0.7f), Palette.Wood * 1.2f);
            b.AddBox(new Vector3(-1.1f + i * 0.55f, 1.1f, 0.3f), new Vector3(0.4f, 0.1f, 0.6f), produce[i]);
        }
        return b.Build("Stall");
    }

    static Mesh Fountain()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 2.2f, 2.1f, 0.6f, Stone, 10);
        // A thin disc on top of the basin; its radius of 1.9 leaves a stone rim visible around the
        // water.
        b.AddFrustum(new Vector3(0, 0.6f, 0), 1.9f, 1.9f, 0.02f, Water, 10);
        b.AddFrustum(new Vector3(0, 0.6f, 0), 0.35f, 0.25f, 1.4f, Stone, 8);
        b.AddFrustum(new Vector3(0, 2f, 0), 0.9f, 0.7f, 0.25f, Stone, 10);
        b.AddSphere(new Vector3(0, 2.5f, 0), 0.28f, Stone * 1.05f, 8, 5);
        return b.Build("Fountain");
    }

    static Mesh Container()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(2.44f, 2.6f, 6.06f), Color4.White);
        // Nine ribs per side, from z -2.6 to 2.6. Their outer faces at 1.25 stand 0.03 proud of
        // the walls at 1.22, which keeps the surfaces from coinciding and flickering.
        for (int i = 0; i < 9; i++)
            foreach (float x in new[] { -1.23f, 1.23f })
                b.AddBox(new Vector3(x, 1.3f, -2.6f + i * 0.65f), new Vector3(0.04f, 2.4f, 0.12f), new Color4(0.82f, 0.82f, 0.82f));
        b.AddBox(new Vector3(0, 1.3f, 3.04f), new Vector3(2.3f, 2.4f, 0.04f), new Color4(0.75f, 0.75f, 0.75f));
        return b.Build("Container");
    }

    static Mesh Crates()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.3f, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), Palette.Wood * 1.1f);
        b.AddBox(new Vector3(0.35f, 0.25f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood);
        // Sits on the larger crate, whose top is at 0.6: 0.85 - 0.25 = 0.6.
        b.AddBox(new Vector3(-0.25f, 0.85f, 0.05f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood * 0.9f);
        return b.Build("Crates");
    }

    static Mesh Statue()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.6f), Stone);
        b.AddBox(new Vector3(0, 1.65f, 0), new Vector3(1.8f, 0.1f, 1.8f), Stone * 0.9f);
        var bronze = Color4.FromHex("#4f6b5a");
        // The capsule's round end reaches 1.9 - 0.28 = 1.62, below the slab's top at 1.7, so the
        // figure is rooted in its plinth. The head and the raised arm likewise start inside the
        // body.
        b.AddCapsuleBetween(new Vector3(0, 1.9f, 0), new Vector3(0, 3.1f, 0), 0.28f, bronze, 8, 4);
        b.AddSphere(new Vector3(0, 3.5f, 0), 0.2f, bronze, 8, 5);
        b.AddCapsuleBetween(new Vector3(0.2f, 3f, 0), new Vector3(0.6f, 3.7f, 0.2f), 0.08f, bronze, 6, 3);
        return b.Build("Statue");
    }

    static Mesh Planter()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.6f, 1.2f), Stone * 0.9f);
        b.AddSphere(new Vector3(0, 0.8f, 0), 0.5f, Palette.Leaves, 7, 5);
        b.AddSphere(new Vector3(0.25f, 1f, 0.2f), 0.15f, Color4.FromHex("#d8487a"), 5, 3);
        b.AddSphere(new Vector3(-0.2f, 0.95f, -0.2f), 0.15f, Color4.FromHex("#e8c83a"), 5, 3);
        return b.Build("Planter");
    }

    static Mesh Boat()
    {
        var b = new MeshBuilder();
        // a small freighter: a hull with a pointed bow (+z), a deck house aft and a funnel
        var hull = Color4.FromHex("#2c3e57");
        // Points are x and z, listed in order around the hull: 6 wide, 24 long, tapering from z 7
        // to the bow at 12.
        var outline = new List<Vector2> { new(-3, -12), new(3, -12), new(3, 7), new(0, 12), new(-3, 7) };
        // The hull runs from 1.5 below the origin to 1.7 above it, so unlike the other props the
        // boat reaches under ground level.
        b.AddExtrusion(outline, -1.5f, 3.2f, hull);
        // The deck starts where the hull ends, so its underside is hidden and left out; the 0.98
        // scale draws its edge in from the hull's.
        b.AddExtrusion(outline.Select(p => p * 0.98f).ToList(), 1.7f, 0.3f, Color4.FromHex("#a8362c"), bottom: false);
        b.AddBox(new Vector3(0, 3.8f, -8.5f), new Vector3(5f, 4f, 4.5f), Color4.FromHex("#e8e4da"));
        b.AddBox(new Vector3(0, 5f, -6.2f), new Vector3(4.4f, 0.8f, 0.05f), Palette.Glass);
        b.AddCylinder(new Vector3(0, 5.8f, -9.5f), 0.6f, 2.5f, Color4.FromHex("#b83a32"), 8);
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(0, 2.9f, -2 + i * 3.2f), new Vector3(2.44f, 2.4f, 2.9f), ContainerColours[(i * 2 + 1) % ContainerColours.Length]);
        return b.Build("Boat");
    }

    /// <summary>24 m of crane track along z: two rails 5.6 m apart, flush with the ground.</summary>
    static Mesh Rails()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -2.8f, 2.8f })
        {
            // Undersides face the ground and are skipped. The bed is 0.02 high and the rail tops
            // out at 0.05; neither blocks walking, as rails have no footprint.
            b.AddBox(new Vector3(x, 0.01f, 0), new Vector3(0.5f, 0.02f, 24f), Color4.FromHex("#77736b"), bottom: false);
            b.AddBox(new Vector3(x, 0.03f, 0), new Vector3(0.12f, 0.04f, 24f), Color4.FromHex("#5b5e63"), bottom: false);
        }
        return b.Build("Rails");
    }

    static Mesh Bollard()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.14f, 0.5f, Dark, 8);
        b.AddFrustum(new Vector3(0, 0.5f, 0), 0.2f, 0.12f, 0.12f, Dark, 8);
        return b.Build("Bollard");
    }

    /// <summary>A pitched roof over a width × depth box top at <paramref name="baseY"/>, its ridge along z.</summary>
    public static void GableRoof(MeshBuilder b, float width, float depth, float baseY, float rise, Color4 roof, Color4 gable)
    {
        // The roof overhangs the walls by 0.3 on every side; the gables below use the plain wall
        // size instead.
        float hw = width / 2 + 0.3f, hd = depth / 2 + 0.3f;
        var ridgeBack = new Vector3(0, baseY + rise, -hd);
        var ridgeFront = new Vector3(0, baseY + rise, hd);
        // the two slopes, each facing outwards and up
        b.AddQuad(new Vector3(hw, baseY, -hd), ridgeBack - new Vector3(hw, baseY, -hd), new Vector3(0, 0, 2 * hd), roof * 0.92f);
        // The two edges come in the opposite order from the first slope. Their cross product then
        // points to -x and up; in the same order this slope would face inwards.
        b.AddQuad(new Vector3(-hw, baseY, -hd), new Vector3(0, 0, 2 * hd), ridgeBack - new Vector3(-hw, baseY, -hd), roof);
        float gw = width / 2;
        // Scaling the rise by gw / hw keeps the gable's edges parallel to the slopes and under
        // them. With width 8 and rise 3 the peak is 3 × 4 / 4.3 = 2.79 up, 0.21 below the ridge.
        b.AddTriangle(new Vector3(-gw, baseY, depth / 2), new Vector3(gw, baseY, depth / 2), new Vector3(0, baseY + rise * gw / hw, depth / 2), gable);
        // The base corners are swapped against the front gable so that this one faces -z.
        b.AddTriangle(new Vector3(gw, baseY, -depth / 2), new Vector3(-gw, baseY, -depth / 2), new Vector3(0, baseY + rise * gw / hw, -depth / 2), gable);
    }

    public static Color4 WaterColour => Water;
    public static Color4 StoneColour => Stone;
}
