/*
 * Makes the meshes of the things that stand in a street, putting each together in code from boxes,
 * frustums, extrusions and the like. A caller names a kind to Prop, which answers from a locked
 * cache or has Make run the builder method for that name and keeps the result. Each builder fills
 * a MeshBuilder of its own, in metres, and returns the finished mesh. Colour per copy stays
 * outside the shared mesh: Tint picks it from the kind and the copy's index, and the builders
 * leave white the surfaces that should show it. GableRoof works differently, adding its faces to a
 * builder the caller owns.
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
    /// <summary>
    /// The colours down to Green are shared by several builders, which shade them by multiplying
    /// (Stone * 0.9f for a cap, Green * 0.8f for a lid), so a change here carries through to the
    /// shaded parts as well.
    /// </summary>
    static readonly Color4 Dark = Color4.FromHex("#24262a");
    static readonly Color4 Tyre = Color4.FromHex("#1b1b1d");
    static readonly Color4 CarGlass = Color4.FromHex("#9fb4c8");
    static readonly Color4 Crane = Color4.FromHex("#e0a526");
    static readonly Color4 Water = Color4.FromHex("#3f6f8c");
    static readonly Color4 Stone = Color4.FromHex("#bdb6a6");
    static readonly Color4 Green = Color4.FromHex("#2f5a3f");

    /// <summary>
    /// Tint picks an entry by index modulo the length, so copy 8 of these eight gets the first
    /// colour again. Reordering or resizing the list recolours existing streets. The index must not
    /// be negative: % keeps the sign in C#, and -1 would fall outside the array.
    /// </summary>
    public static readonly Color4[] CarColours =
    [
        Color4.FromHex("#b22d2d"), Color4.FromHex("#2d5fa8"), Color4.FromHex("#e8e6e0"), Color4.FromHex("#2a2c30"),
        Color4.FromHex("#8f9396"), Color4.FromHex("#3d7a4f"), Color4.FromHex("#d9b23a"), Color4.FromHex("#6b3f2a"),
    ];

    /// <summary>
    /// Besides tinting the container kind, this list colours the cargo in Boat, which reads entries
    /// 1, 3 and 5 for its three containers. Changing the order or length therefore alters the ships
    /// too.
    /// </summary>
    public static readonly Color4[] ContainerColours =
    [
        Color4.FromHex("#b5412f"), Color4.FromHex("#2f6ea8"), Color4.FromHex("#3e8a52"), Color4.FromHex("#c98a2a"),
        Color4.FromHex("#7a7f86"), Color4.FromHex("#8a3050"),
    ];

    /// <summary>
    /// Shared by the stall and kiosk kinds, so a stall and a kiosk with the same index get the same
    /// colour.
    /// </summary>
    public static readonly Color4[] AwningColours =
    [
        Color4.FromHex("#b83a32"), Color4.FromHex("#2f6e5a"), Color4.FromHex("#d89a2a"), Color4.FromHex("#34558f"),
        Color4.FromHex("#7b3f7a"),
    ];

    /// <summary>
    /// Finished meshes by kind, read and written only while holding gate. Keys compare exactly,
    /// case included, and an entry is never replaced, so a mesh once handed out stays the one for
    /// its kind.
    /// </summary>
    static readonly Dictionary<string, Mesh> props = [];
    static readonly Lock gate = new();

    /// <summary>The mesh of a prop kind (shared, never changed); null for a kind the street does not know.</summary>
    public static Mesh? Prop(string kind)
    {
        // The lock covers lookup, building and storing, so two threads asking for the same new
        // kind get one mesh, built once. The price is that a request for another kind waits while
        // a build runs.
        lock (gate)
        {
            if (props.TryGetValue(kind, out var m)) return m;
            var made = Make(kind);
            // An unknown kind is not stored: the cache holds only real meshes, and asking for that
            // name again simply goes through Make and returns null once more.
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
        "darkcar" => Color4.FromHex("#1c2230"),
        "securityvan" => Color4.FromHex("#6a7078"),
        _ => null,
    };

    /// <summary>
    /// A new prop needs an arm here, and one in Tint too if its copies are to be coloured. Two
    /// names may share a builder: "darkcar" has the shape of "car" but is cached under its own
    /// name, and only Tint makes it differ.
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
        "fishstall" => FishStall(),
        "fishcrates" => FishCrates(),
        "ferry" => Ferry(),
        "gangway" => Gangway(),
        "ferrygate" => FerryGate(),
        "ticketbooth" => TicketBooth(),
        "portico" => Portico(),
        "column" => Column(),
        "hotelcanopy" => HotelCanopy(),
        "canopypole" => CanopyPole(),
        "darkcar" => Car(),
        "securityvan" => SecurityVan(),
        "baymarks" => BayMarks(),
        "pallets" => Pallets(),
        "forklift" => Forklift(),
        "pierpiles" => PierPiles(),
        "bankfront" => BankFront(),
        "carparkexit" => CarParkExit(),
        "towerdoor" => TowerDoor(),
        _ => null,
    };

    /// <summary>
    /// The body ends at 2.4 m, where the 0.2 m roof slab begins, so a change of wall height has to
    /// move the roof and fascia too.
    /// </summary>
    static Mesh Kiosk()
    {
        var b = new MeshBuilder();
        // Top and bottom faces are left out because the roof slab covers the one and the other
        // lies on the ground.
        b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 1.8f), Color4.FromHex("#d8d2c4"), top: false, bottom: false);
        // The wall's front is at z = 0.9 and the pane reaches from 0.895 to 0.945. Standing
        // slightly proud keeps the two faces out of one plane, where they would flicker. Windows
        // and panels on other props use the same trick.
        b.AddBox(new Vector3(0, 1.25f, 0.92f), new Vector3(1.8f, 0.9f, 0.05f), Palette.Glass);
        // The shelf's top is at 0.88 m, exactly where the 0.04 m thick papers added below begin.
        b.AddBox(new Vector3(0, 0.85f, 1.05f), new Vector3(2.2f, 0.06f, 0.35f), Palette.Wood);
        // a coloured roof and fascia (tinted per kiosk)
        b.AddBox(new Vector3(0, 2.5f, 0.1f), new Vector3(2.8f, 0.2f, 2.4f), Color4.White);
        // The fascia fills 2.0 to 2.4 m, right under the roof. Both are white so that they take
        // the awning colour from Tint.
        b.AddBox(new Vector3(0, 2.2f, 0.93f), new Vector3(2.4f, 0.4f, 0.06f), Color4.White);
        // newspapers and magazines on the counter
        for (int i = 0; i < 5; i++)
            b.AddBox(new Vector3(-0.8f + i * 0.4f, 0.9f, 1.05f), new Vector3(0.3f, 0.04f, 0.25f), Palette.Clothes[i % Palette.Clothes.Length]);
        return b.Build("Kiosk");
    }

    /// <summary>
    /// AddFrustum takes the centre of the base, the bottom and top radius, then the height. The lid
    /// therefore starts at 0.85, the body's height, and its 0.3 radius overhangs the body's 0.28.
    /// </summary>
    static Mesh Bin()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 0.24f, 0.28f, 0.85f, Green, 8);
        b.AddFrustum(new Vector3(0, 0.85f, 0), 0.3f, 0.22f, 0.12f, Green * 0.8f, 8);
        return b.Build("Bin");
    }

    /// <summary>
    /// Adds four box wheels to a vehicle under construction. The centres sit at height r, so the
    /// wheels touch the ground whatever their size. halfTrack is the x of a wheel's centre, and
    /// front and back are positions along z. For the car, 0.8 plus half the 0.22 width reaches
    /// 0.91, leaving 0.03 showing beyond the body's side at 0.88.
    /// </summary>
    static void Wheels(MeshBuilder b, float halfTrack, float front, float back, float r)
    {
        foreach (float x in new[] { -halfTrack, halfTrack })
            foreach (float z in new[] { front, back })
                b.AddBox(new Vector3(x, r, z), new Vector3(0.22f, r * 2, r * 2), Tyre);
    }

    /// <summary>
    /// Serves both "car" and "darkcar", so a change of shape shows in both kinds.
    /// </summary>
    static Mesh Car()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.76f, 0.6f, 4.2f), Color4.White);
        // One glass block stands for the whole cabin. It runs from 0.87 to 1.37 m: the lower end
        // sinks 0.03 into the body so no gap shows, and the roof plate begins exactly at the upper
        // end.
        b.AddBox(new Vector3(0, 1.12f, -0.25f), new Vector3(1.56f, 0.5f, 2.1f), CarGlass);
        b.AddBox(new Vector3(0, 1.4f, -0.25f), new Vector3(1.5f, 0.06f, 1.9f), Color4.White);
        // The pale strip at +z and the red one at -z are what tell the front of the car from its
        // back.
        b.AddBox(new Vector3(0, 0.55f, 2.11f), new Vector3(1.4f, 0.18f, 0.04f), Color4.FromHex("#f2efe0"));
        b.AddBox(new Vector3(0, 0.62f, -2.11f), new Vector3(1.4f, 0.14f, 0.04f), Color4.FromHex("#a02020"));
        Wheels(b, 0.8f, 1.35f, -1.35f, 0.32f);
        return b.Build("Car");
    }

    /// <summary>
    /// SecurityVan builds on this mesh and places its side strips by the 2 m body width, so a wider
    /// van needs those moved out as well.
    /// </summary>
    static Mesh Van()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.35f, -0.5f), new Vector3(2f, 2.1f, 4.2f), Color4.White);
        // The cab reaches back to z = 1.5 and the load box forward to 1.6. The 0.1 overlap closes
        // the joint between them.
        b.AddBox(new Vector3(0, 0.95f, 2.1f), new Vector3(2f, 1.3f, 1.2f), Color4.White);
        b.AddBox(new Vector3(0, 1.55f, 2.45f), new Vector3(1.8f, 0.6f, 0.5f), CarGlass);
        Wheels(b, 0.9f, 1.9f, -1.8f, 0.38f);
        return b.Build("Van");
    }

    /// <summary>
    /// The legs stand at x = ±2.8, the same spacing as the tracks in Rails. Change the two together
    /// or the crane leaves its rails.
    /// </summary>
    static Mesh PortalCrane()
    {
        var b = new MeshBuilder();
        // four legs on the rails, a machine house on top and a boom out over the water (+z)
        foreach (float x in new[] { -2.8f, 2.8f })
            foreach (float z in new[] { -2.8f, 2.8f })
            {
                b.AddBox(new Vector3(x, 6f, z), new Vector3(0.6f, 12f, 0.6f), Crane);
                b.AddBox(new Vector3(x, 0.3f, z), new Vector3(0.9f, 0.6f, 1.2f), Dark);
            }
        // The beams are 6.2 long because the legs are 5.6 apart between centres and 0.6 thick, so
        // they end flush with the outer faces. Their tops at 12 m are level with the legs, and the
        // machine house stands on that height.
        foreach (float x in new[] { -2.8f, 2.8f })
            b.AddBox(new Vector3(x, 11.7f, 0), new Vector3(0.5f, 0.6f, 6.2f), Crane);
        foreach (float z in new[] { -2.8f, 2.8f })
            b.AddBox(new Vector3(0, 11.7f, z), new Vector3(6.2f, 0.6f, 0.5f), Crane);
        b.AddBox(new Vector3(0, 13.5f, -0.5f), new Vector3(4.5f, 3f, 5f), Crane * 0.95f);
        b.AddBox(new Vector3(1.5f, 13.8f, 2.2f), new Vector3(1.4f, 1.4f, 0.05f), Palette.Glass);
        b.AddBox(new Vector3(0, 15.5f, -1f), new Vector3(0.8f, 5f, 0.8f), Crane);
        // The boom starts at the mast (z = -1) and ends at z = 23, about 20 m beyond the front
        // legs, which puts the crane's reach far outside its footprint.
        b.AddBox(new Vector3(0, 15f, 11f), new Vector3(0.9f, 0.9f, 24f), Crane);
        b.AddBox(new Vector3(0, 17.5f, 4f), new Vector3(0.15f, 0.15f, 14f), Dark);
        // The cable runs from 15 m, inside the boom, down to 9 m. The hook block under it spans
        // 8.55 to 9.05, so the two overlap slightly and read as joined.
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
        // The loop below reads one colour for each of its five trays, so this list must keep at
        // least five entries.
        Color4[] produce = [Color4.FromHex("#d23a2a"), Color4.FromHex("#e89a2a"), Color4.FromHex("#6aa33a"), Color4.FromHex("#e8d23a"), Color4.FromHex("#7a3a6a")];
        for (int i = 0; i < 5; i++)
        {
            // The tray stands on the counter at 0.9 m and ends at 1.06. The produce block is
            // smaller in plan and ends at 1.15, so it shows as a heap inside a wooden rim.
            b.AddBox(new Vector3(-1.1f + i * 0.55f, 0.98f, 0.3f), new Vector3(0.48f, 0.16f, 0.7f), Palette.Wood * 1.2f);
            b.AddBox(new Vector3(-1.1f + i * 0.55f, 1.1f, 0.3f), new Vector3(0.4f, 0.1f, 0.6f), produce[i]);
        }
        return b.Build("Stall");
    }

    static Mesh Fountain()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, 2.2f, 2.1f, 0.6f, Stone, 10);
        // The basin is a solid block, so the water is a 2 cm disc on its top and not a filling.
        // Its 1.9 radius against the basin's 2.1 leaves a stone rim of 0.2 showing.
        b.AddFrustum(new Vector3(0, 0.6f, 0), 1.9f, 1.9f, 0.02f, Water, 10);
        b.AddFrustum(new Vector3(0, 0.6f, 0), 0.35f, 0.25f, 1.4f, Stone, 8);
        // The bowl starts at 2 m, the stem's base of 0.6 plus its height of 1.4. The ball above
        // reaches down to 2.22 and so sinks a little into the bowl, which ends at 2.25.
        b.AddFrustum(new Vector3(0, 2f, 0), 0.9f, 0.7f, 0.25f, Stone, 10);
        b.AddSphere(new Vector3(0, 2.5f, 0), 0.28f, Stone * 1.05f, 8, 5);
        return b.Build("Fountain");
    }

    /// <summary>
    /// The body is white for the tint, while the ribs and the end panel are greys, so they stand
    /// out from the walls they lie on.
    /// </summary>
    static Mesh Container()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.3f, 0), new Vector3(2.44f, 2.6f, 6.06f), Color4.White);
        // Nine ribs at 0.65 m steps run from z = -2.6 to 2.6, evenly about the middle. Each stands
        // 0.03 out of the side wall, whose face is at x = 1.22.
        for (int i = 0; i < 9; i++)
            foreach (float x in new[] { -1.23f, 1.23f })
                b.AddBox(new Vector3(x, 1.3f, -2.6f + i * 0.65f), new Vector3(0.04f, 2.4f, 0.12f), new Color4(0.82f, 0.82f, 0.82f));
        b.AddBox(new Vector3(0, 1.3f, 3.04f), new Vector3(2.3f, 2.4f, 0.04f), new Color4(0.75f, 0.75f, 0.75f));
        return b.Build("Container");
    }

    /// <summary>
    /// The third crate starts at 0.6 m, the height of the larger one below it. Three shades of the
    /// same wood keep touching crates apart to the eye.
    /// </summary>
    static Mesh Crates()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.3f, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), Palette.Wood * 1.1f);
        b.AddBox(new Vector3(0.35f, 0.25f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood);
        b.AddBox(new Vector3(-0.25f, 0.85f, 0.05f), new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood * 0.9f);
        return b.Build("Crates");
    }

    /// <summary>
    /// The raised arm leans towards +z as well as outwards, which gives the otherwise round figure
    /// a front.
    /// </summary>
    static Mesh Statue()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.8f, 0), new Vector3(1.6f, 1.6f, 1.6f), Stone);
        b.AddBox(new Vector3(0, 1.65f, 0), new Vector3(1.8f, 0.1f, 1.8f), Stone * 0.9f);
        var bronze = Color4.FromHex("#4f6b5a");
        b.AddCapsuleBetween(new Vector3(0, 1.9f, 0), new Vector3(0, 3.1f, 0), 0.28f, bronze, 8, 4);
        b.AddSphere(new Vector3(0, 3.5f, 0), 0.2f, bronze, 8, 5);
        b.AddCapsuleBetween(new Vector3(0.2f, 3f, 0), new Vector3(0.6f, 3.7f, 0.2f), 0.08f, bronze, 6, 3);
        return b.Build("Statue");
    }

    /// <summary>
    /// The bush is a full sphere centred at 0.8 m with radius 0.5. Its lower part is hidden in the
    /// box, which ends at 0.6, so only a dome shows.
    /// </summary>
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
        // Corners are x and z, listed in turn round the hull in the same sense as the ferry's. The
        // sides are parallel up to z = 7 and meet at the bow at z = 12.
        var outline = new List<Vector2> { new(-3, -12), new(3, -12), new(3, 7), new(0, 12), new(-3, 7) };
        // AddExtrusion takes the height of the base and then the thickness, so the hull runs from
        // -1.5 to 1.7 m. The part below zero lies under ground level, in the water beside a quay.
        b.AddExtrusion(outline, -1.5f, 3.2f, hull);
        // The deck is the same outline shrunk by 2 percent and laid on the hull's top, which
        // leaves a narrow edge of hull. Its underside rests on the hull and is left out.
        b.AddExtrusion(outline.Select(p => p * 0.98f).ToList(), 1.7f, 0.3f, Color4.FromHex("#a8362c"), bottom: false);
        b.AddBox(new Vector3(0, 3.8f, -8.5f), new Vector3(5f, 4f, 4.5f), Color4.FromHex("#e8e4da"));
        b.AddBox(new Vector3(0, 5f, -6.2f), new Vector3(4.4f, 0.8f, 0.05f), Palette.Glass);
        b.AddCylinder(new Vector3(0, 5.8f, -9.5f), 0.6f, 2.5f, Color4.FromHex("#b83a32"), 8);
        // Containers 2.9 long at steps of 3.2 leave gaps of 0.3, and the last ends at z = 5.85,
        // before the hull narrows at 7. The picks 1, 3 and 5 give three different colours.
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(0, 2.9f, -2 + i * 3.2f), new Vector3(2.44f, 2.4f, 2.9f), ContainerColours[(i * 2 + 1) % ContainerColours.Length]);
        return b.Build("Boat");
    }

    /// <summary>24 m of crane track along z: two rails 5.6 m apart, flush with the ground.</summary>
    static Mesh Rails()
    {
        // The 2.8 offsets match the crane's legs. The undersides are left out because the strips
        // lie on the ground, and the rails rise 0.05 above it.
        var b = new MeshBuilder();
        foreach (float x in new[] { -2.8f, 2.8f })
        {
            b.AddBox(new Vector3(x, 0.01f, 0), new Vector3(0.5f, 0.02f, 24f), Color4.FromHex("#77736b"), bottom: false);
            b.AddBox(new Vector3(x, 0.03f, 0), new Vector3(0.12f, 0.04f, 24f), Color4.FromHex("#5b5e63"), bottom: false);
        }
        return b.Build("Rails");
    }

    /// <summary>
    /// The cap starts where the post ends, at 0.5 m, and is wider (0.2 against 0.14), giving the
    /// overhang that holds a rope.
    /// </summary>
    static Mesh Bollard()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.14f, 0.5f, Dark, 8);
        b.AddFrustum(new Vector3(0, 0.5f, 0), 0.2f, 0.12f, 0.12f, Dark, 8);
        return b.Build("Bollard");
    }

    /// <summary>
    /// Also the colour of the ferry gate, the ticket booth's roof and the label in Pallets, so
    /// changing it reaches well past the fish stall.
    /// </summary>
    static readonly Color4 FishBlue = Color4.FromHex("#2f6ea8");
    static readonly Color4 Ice = Color4.FromHex("#e4f0f4");
    static readonly Color4 Canvas = Color4.FromHex("#f1ece0");

    /// <summary>A thin slab tilted about x by <paramref name="pitch"/> degrees (front edge down), centred on <paramref name="at"/>.</summary>
    static void Slab(MeshBuilder b, Vector3 at, Vector3 size, float pitch, Color4 colour) =>
        b.AddBox(Matrix4x4.CreateRotationX(pitch * MathF.PI / 180) * Matrix4x4.CreateTranslation(at), size, colour);

    /// <summary>A sign board with a pale panel and dark blocks that read as lettering from afar, facing +z.</summary>
    static void SignBoard(MeshBuilder b, Vector3 at, float width, Color4 colour)
    {
        // Board, panel and letters are stacked along z: the board's face is at 0.06, the panel
        // fills 0.06 to 0.08 and the letters 0.08 to 0.10. Making one thicker means moving those
        // in front of it.
        b.AddBox(at, new Vector3(width, 0.7f, 0.12f), colour);
        b.AddBox(at + new Vector3(0, 0, 0.07f), new Vector3(width - 0.3f, 0.45f, 0.02f), Color4.FromHex("#f3eedf"));
        // One block per half metre, less one for the margin: a width of 5 gives 9 and 2.4 gives 3.
        // At least three are used, and these need a board of about 1.7 m to stay on the panel.
        int letters = Math.Max(3, (int)(width / 0.5f) - 1);
        // Each fourth place is left empty to look like the space between words. With nine places,
        // 3 and 7 are skipped and seven blocks are drawn.
        for (int i = 0; i < letters; i++)
            if (i % 4 != 3)
                b.AddBox(at + new Vector3(-width / 2 + 0.4f + i * 0.5f, 0, 0.09f), new Vector3(0.3f, 0.28f, 0.02f), colour * 0.7f);
    }

    /// <summary>A fishmonger's stall: a white counter with a bed of ice and fish, under a blue and white awning.</summary>
    static Mesh FishStall()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(2.8f, 0.9f, 1.2f), Color4.FromHex("#e6e4dc"));
        b.AddBox(new Vector3(0, 0.55f, 0.61f), new Vector3(2.8f, 0.25f, 0.02f), FishBlue);
        // Tilted 12 degrees so the bed drops towards the customer at +z. The fish and the awning
        // use the same angle.
        Slab(b, new Vector3(0, 1f, 0.1f), new Vector3(2.7f, 0.1f, 1.05f), 12, Ice);
        Color4[] fish = [Color4.FromHex("#b9c3c9"), Color4.FromHex("#6f7e88"), Color4.FromHex("#e58a6a"), Color4.FromHex("#c9483a")];
        // Each row lies 0.32 further forward and 0.06 lower, following the tilt. The colour index
        // alternates two kinds along a row: 0 and 1 in the back row, 1 and 3 in the middle, 2 and
        // 3 in front. The doubled step in the middle row keeps its mix different from its
        // neighbours'.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 7; i++)
                Slab(b, new Vector3(-1.15f + i * 0.38f, 1.07f - row * 0.06f, -0.25f + row * 0.32f), new Vector3(0.3f, 0.06f, 0.13f), 12,
                    fish[(row + i % 2 * (row == 1 ? 2 : 1)) % fish.Length]);
        foreach (float x in new[] { -1.35f, 1.35f })
            foreach (float z in new[] { -0.55f, 0.55f })
                b.AddBox(new Vector3(x, 1.25f, z), new Vector3(0.06f, 2.5f, 0.06f), Palette.Metal);
        // the awning slopes out over the customers, stripes running front to back
        for (int i = 0; i < 7; i++)
            Slab(b, new Vector3(-1.5f + 0.25f + i * (3f / 7), 2.45f, 0.3f), new Vector3(3f / 7, 0.04f, 2.1f), 12, i % 2 == 0 ? FishBlue : Canvas);
        // The valance hangs at the awning's front edge: half its 2.1 length, turned by 12 degrees,
        // puts that edge at about z = 1.33 and 2.23 m high. A new angle or length moves the edge,
        // and these numbers with it.
        b.AddBox(new Vector3(0, 2.2f, 1.33f), new Vector3(3f, 0.25f, 0.03f), FishBlue);
        SignBoard(b, new Vector3(0, 2.95f, -0.5f), 2.4f, FishBlue);
        return b.Build("FishStall");
    }

    /// <summary>A stack of blue fish boxes, the top ones full of ice.</summary>
    static Mesh FishCrates()
    {
        // The left stack has three boxes and the right one two (3 - i). Their tops are at 1.01 and
        // 0.67 m, which is where the two ice slabs begin, so a change in the number of boxes has
        // to move the ice.
        var b = new MeshBuilder();
        var box = Color4.FromHex("#3a78b8");
        for (int i = 0; i < 2; i++)
            for (int h = 0; h < 3 - i; h++)
                b.AddBox(new Vector3(-0.32f + i * 0.64f, 0.17f + h * 0.34f, 0), new Vector3(0.6f, 0.32f, 0.8f), h % 2 == 0 ? box : box * 0.85f);
        b.AddBox(new Vector3(-0.32f, 1.03f, 0), new Vector3(0.52f, 0.04f, 0.72f), Ice);
        b.AddBox(new Vector3(0.32f, 0.69f, 0), new Vector3(0.52f, 0.04f, 0.72f), Ice);
        return b.Build("FishCrates");
    }

    /// <summary>A passenger ferry lying alongside, its length along x, the quay at -z: two white decks of windows, a funnel.</summary>
    static Mesh Ferry()
    {
        var b = new MeshBuilder();
        var hull = Color4.FromHex("#1f3f66");
        var white = Color4.FromHex("#f2f0ea");
        var outline = new List<Vector2> { new(-14, -3.2f), new(-12, -4), new(12, -4), new(15, -1.5f), new(15, 1.5f), new(12, 4), new(-12, 4), new(-14, 3.2f) };
        // The layers build on one another by height: hull to 0.7, white band to 1.3, main cabin to
        // 3.7, upper deck to 5.9, where the funnel starts. Changing one height shifts what stands
        // above it.
        b.AddExtrusion(outline, -1.5f, 2.2f, hull);
        b.AddExtrusion([.. outline.Select(p => p * 1.005f)], 0.7f, 0.6f, white, bottom: false);
        // Scaled by 1.01, the red stripe stands about 0.04 out from the hull's sides. It is only a
        // ring round the hull, so its top and bottom faces are left out.
        b.AddExtrusion([.. outline.Select(p => p * 1.01f)], 0.5f, 0.2f, Color4.FromHex("#b83a32"), top: false, bottom: false);
        // main deck cabin with a band of windows, the upper deck and bridge over it
        b.AddBox(new Vector3(-1, 2.5f, 0), new Vector3(22, 2.4f, 6.6f), white);
        foreach (float z in new[] { -3.32f, 3.32f })
            b.AddBox(new Vector3(-1, 2.7f, z), new Vector3(20.5f, 0.9f, 0.05f), Palette.Glass);
        b.AddBox(new Vector3(-2, 4.8f, 0), new Vector3(14, 2.2f, 5.6f), white);
        foreach (float z in new[] { -2.82f, 2.82f })
            b.AddBox(new Vector3(-2, 5f, z), new Vector3(12.5f, 0.8f, 0.05f), Palette.Glass);
        // The bridge is 6.2 wide on a deck of 5.6 and so juts 0.3 over each side. It also reaches
        // past the deck's front end, from x = 5 to 6.7.
        b.AddBox(new Vector3(5.4f, 6.5f, 0), new Vector3(2.6f, 1.4f, 6.2f), white);
        b.AddBox(new Vector3(6.72f, 6.6f, 0), new Vector3(0.05f, 0.7f, 5.6f), Palette.Glass);
        b.AddCylinder(new Vector3(-6, 5.9f, 0), 0.9f, 2.6f, Color4.FromHex("#e0a526"), 10);
        b.AddCylinder(new Vector3(-6, 8.5f, 0), 0.92f, 0.5f, Dark, 10);
        // orange lifeboats on the quay side, a railing round the open foredeck
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(-8 + i * 5, 4.2f, -3.6f), new Vector3(2.6f, 0.6f, 0.8f), Color4.FromHex("#e86a2a"));
        b.AddBox(new Vector3(12, 1.8f, -3.7f), new Vector3(5, 0.06f, 0.06f), white);
        b.AddBox(new Vector3(12, 1.8f, 3.7f), new Vector3(5, 0.06f, 0.06f), white);
        return b.Build("Ferry");
    }

    /// <summary>A railed ramp from the quay (z = 0) up to a deck 2.4 m out.</summary>
    static Mesh Gangway()
    {
        var b = new MeshBuilder();
        // Slab lowers the +z end for a positive angle, so the ramp takes a negative one to climb
        // away from the quay. A rise of 1.1 over 3.6 gives about -17 degrees.
        float pitch = -MathF.Atan2(1.1f, 3.6f) * 180 / MathF.PI;
        Slab(b, new Vector3(0, 0.75f, 1.2f), new Vector3(1.4f, 0.1f, 3.8f), pitch, Palette.Metal);
        // The handrails have the ramp's length and pitch and sit exactly 1 m above it, so they
        // stay parallel only while the three share these values.
        foreach (float x in new[] { -0.7f, 0.7f })
            Slab(b, new Vector3(x, 1.75f, 1.2f), new Vector3(0.06f, 0.06f, 3.8f), pitch, Color4.FromHex("#f2f0ea"));
        // The factor 0.3 is roughly the ramp's slope (1.1 / 3.6) and z + 0.4 is the distance from
        // the lower post. The lower post is 1 m tall with its centre at 0.5, and the upper one is
        // 1.96 tall with its centre at 1.46.
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -0.4f, 2.8f })
                b.AddBox(new Vector3(x, 0.5f + (z + 0.4f) * 0.3f, z), new Vector3(0.05f, 1f + (z + 0.4f) * 0.3f, 0.05f), Color4.FromHex("#f2f0ea"));
        return b.Build("Gangway");
    }

    /// <summary>The terminal gate: two posts and a blue sign over the way to the gangway (+z).</summary>
    static Mesh FerryGate()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -2.2f, 2.2f })
            b.AddBox(new Vector3(x, 1.6f, 0), new Vector3(0.2f, 3.2f, 0.2f), FishBlue * 0.8f);
        // The 5 m board reaches 0.2 past the outer faces of the posts, and its lower edge at 3.05
        // overlaps their tops at 3.2, so it looks fixed to them.
        SignBoard(b, new Vector3(0, 3.4f, 0), 5f, FishBlue);
        SignBoard(b, new Vector3(0, 3.4f, -0.14f), 5f, FishBlue);
        // a rope barrier either side of the way
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            b.AddBox(new Vector3(x, 0.45f, 1.4f), new Vector3(0.08f, 0.9f, 0.08f), Dark);
            // The rope runs from the gate's line at z = 0 to the post at 1.4. The two ropes leave
            // a way 2.4 m wide between them.
            b.AddBox(new Vector3(x, 0.8f, 0.7f), new Vector3(0.04f, 0.04f, 1.4f), Color4.FromHex("#b83a32"));
        }
        return b.Build("FerryGate");
    }

    /// <summary>
    /// Built like the kiosk, with the roof covering an open-topped body. Its roof carries its own
    /// blue because Tint gives this kind no colour.
    /// </summary>
    static Mesh TicketBooth()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.2f, 0), new Vector3(2f, 2.4f, 1.6f), Color4.FromHex("#e8e4da"), top: false, bottom: false);
        b.AddBox(new Vector3(0, 1.4f, 0.82f), new Vector3(1.5f, 0.9f, 0.05f), Palette.Glass);
        b.AddBox(new Vector3(0, 2.5f, 0.1f), new Vector3(2.4f, 0.2f, 2f), FishBlue);
        return b.Build("TicketBooth");
    }

    /// <summary>
    /// The front of a civic building at z = 0: shallow steps out to z = 3.2, a door, an entablature and pediment
    /// the columns hold up, a flag over it. The columns are pieces of their own, so they can be walked round.
    /// </summary>
    static Mesh Portico()
    {
        // The step loop moves each centre back by half of what it takes off the depth, so the
        // three steps share a back edge at z = 0 and end at 3.2, 2.2 and 1.2. Together they rise
        // 0.18 m.
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
            b.AddBox(new Vector3(0, 0.03f + i * 0.06f, 1.6f - i * 0.5f), new Vector3(14f - i * 0.6f, 0.06f, 3.2f - i * 1f), Stone * (1f - i * 0.04f), bottom: false);
        b.AddBox(new Vector3(0, 1.8f, 0.06f), new Vector3(2.6f, 3.6f, 0.1f), Palette.Wood * 0.7f);
        b.AddBox(new Vector3(0, 3.8f, 0.08f), new Vector3(3f, 0.3f, 0.12f), Stone);
        b.AddBox(new Vector3(0, 6.2f, 1.35f), new Vector3(12.6f, 0.8f, 2.9f), Stone * 1.04f);
        b.AddBox(new Vector3(0, 6.65f, 1.4f), new Vector3(13f, 0.12f, 3f), Stone * 0.9f);
        b.AddTriangle(new Vector3(-6.5f, 6.7f, 2.9f), new Vector3(6.5f, 6.7f, 2.9f), new Vector3(0, 8.3f, 2.9f), Stone * 1.08f);
        // The same triangle as the front one with its first two corners exchanged, which turns its
        // face to -z. The order of corners decides which side is the outside.
        b.AddTriangle(new Vector3(6.5f, 6.7f, 0.1f), new Vector3(-6.5f, 6.7f, 0.1f), new Vector3(0, 8.3f, 0.1f), Stone);
        // A quad is a corner and two edges, and the order of the edges sets the side it faces. The
        // left slope gives the edge along z first, the right slope gives it second, so both face
        // up and outwards.
        b.AddQuad(new Vector3(-6.5f, 6.7f, 0.1f), new Vector3(0, 0, 2.8f), new Vector3(6.5f, 1.6f, 0), Stone * 0.85f);
        b.AddQuad(new Vector3(6.5f, 6.7f, 0.1f), new Vector3(-6.5f, 1.6f, 0), new Vector3(0, 0, 2.8f), Stone * 0.92f);
        b.AddCylinder(new Vector3(0, 8.3f, 1.5f), 0.05f, 3f, Palette.Metal, 6);
        // The flag starts at x = 0.05, the surface of the pole, and so flies to one side of it and
        // not through it.
        b.AddBox(new Vector3(0.8f, 10.7f, 1.5f), new Vector3(1.5f, 0.9f, 0.03f), Color4.FromHex("#2f5fa8"));
        b.AddBox(new Vector3(0.8f, 10.7f, 1.52f), new Vector3(1.5f, 0.3f, 0.02f), Color4.FromHex("#e8c83a"));
        return b.Build("Portico");
    }

    /// <summary>
    /// A separate kind that Portico and BankFront rely on to look supported. It ends at 5.7 m, and
    /// their entablatures begin at 5.8 and 5.5, so these heights have to be changed with each other
    /// in mind.
    /// </summary>
    static Mesh Column()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.8f, 0.3f, 0.8f), Stone * 0.95f);
        b.AddCylinder(new Vector3(0, 0.3f, 0), 0.3f, 5.2f, Stone * 1.06f, 10);
        b.AddBox(new Vector3(0, 5.6f, 0), new Vector3(0.8f, 0.2f, 0.8f), Stone * 0.95f);
        return b.Build("Column");
    }

    /// <summary>A hotel's door at z = 0 with a dark canopy reaching 3.6 m out over a red carpet.</summary>
    static Mesh HotelCanopy()
    {
        var b = new MeshBuilder();
        var gold = Color4.FromHex("#c9a24a");
        b.AddBox(new Vector3(0, 1.35f, 0.06f), new Vector3(3.2f, 2.7f, 0.1f), Palette.Glass * 0.8f);
        b.AddBox(new Vector3(0, 1.35f, 0.1f), new Vector3(0.08f, 2.7f, 0.04f), gold);
        b.AddBox(new Vector3(0, 2.8f, 0.1f), new Vector3(3.4f, 0.15f, 0.06f), gold);
        // The canopy's underside is at 3.15 m. CanopyPole is 3.2 tall and ends inside the slab, so
        // raising the canopy means lengthening the pole.
        b.AddBox(new Vector3(0, 3.25f, 1.8f), new Vector3(5.2f, 0.2f, 3.6f), Color4.FromHex("#1e2a3a"));
        b.AddBox(new Vector3(0, 3.25f, 3.61f), new Vector3(5.2f, 0.36f, 0.05f), gold);
        foreach (float x in new[] { -2.61f, 2.61f })
            b.AddBox(new Vector3(x, 3.25f, 1.8f), new Vector3(0.05f, 0.36f, 3.6f), gold);
        // The carpet ends at z = 3.8, 0.2 beyond the canopy, and lies 2 cm high on the ground, so
        // it needs no underside.
        b.AddBox(new Vector3(0, 0.01f, 1.9f), new Vector3(1.8f, 0.02f, 3.8f), Color4.FromHex("#9a2a2a"), bottom: false);
        return b.Build("HotelCanopy");
    }

    static Mesh CanopyPole()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.06f, 3.2f, Color4.FromHex("#c9a24a"), 6);
        return b.Build("CanopyPole");
    }

    /// <summary>An armoured cash van: a grey box body with a yellow band and small dark windows.</summary>
    static Mesh SecurityVan()
    {
        var b = new MeshBuilder();
        // Van is called directly and not through Prop, so this starts from a fresh mesh and leaves
        // the cached van untouched. The white body comes along and takes this kind's grey from
        // Tint.
        b.Add(Van(), Matrix4x4.Identity);
        // The van's sides are at x = ±1, and the strips begin 5 mm outside them. Further in, they
        // would disappear into the body.
        foreach (float x in new[] { -1.02f, 1.02f })
        {
            b.AddBox(new Vector3(x, 1.3f, -0.5f), new Vector3(0.03f, 0.3f, 4f), Color4.FromHex("#e8c83a"));
            b.AddBox(new Vector3(x, 1.9f, -1.8f), new Vector3(0.03f, 0.3f, 0.5f), Dark);
        }
        return b.Build("SecurityVan");
    }

    /// <summary>Four loading bays painted on the ground along x, 3.5 m wide and 8 m deep, with their numbers as blocks.</summary>
    static Mesh BayMarks()
    {
        var b = new MeshBuilder();
        var paint = Color4.FromHex("#e2c23a");
        // Five lines bound four bays, hence the <= in the loop. They stand at x = -7 to 7 and
        // float 1 mm above the ground, so the paint does not share a plane with it.
        for (int i = 0; i <= 4; i++)
            b.AddBox(new Vector3(-7 + i * 3.5f, 0.006f, 0), new Vector3(0.15f, 0.01f, 8f), paint, bottom: false);
        // The length is the 14 m between the outer lines plus one line width, which closes the
        // corners.
        b.AddBox(new Vector3(0, 0.006f, -4f), new Vector3(14.15f, 0.01f, 0.15f), paint, bottom: false);
        // A bay's mark is a bar that widens with its place: 0.25, 0.45, 0.65 and 0.85 m, centred
        // in bays whose middles start at -5.25.
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-5.25f + i * 3.5f, 0.006f, -3.2f), new Vector3(0.25f + i * 0.2f, 0.01f, 0.6f), paint, bottom: false);
        return b.Build("BayMarks");
    }

    /// <summary>Two pallets, one of sacks and one of wrapped boxes.</summary>
    static Mesh Pallets()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.55f, 0.55f })
            b.AddBox(new Vector3(x, 0.07f, 0), new Vector3(1f, 0.14f, 1.2f), Palette.Wood * 1.15f);
        // i % 2 chooses the left or right sack and i / 2, a whole-number division, the layer.
        // Sacks 0 and 1 lie at 0.3 m and sacks 2 and 3 at 0.6.
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.55f + (i % 2 - 0.5f) * 0.45f, 0.3f + i / 2 * 0.3f, 0), new Vector3(0.45f, 0.28f, 1f), Color4.FromHex("#cdbb92"));
        b.AddBox(new Vector3(0.55f, 0.64f, 0), new Vector3(0.95f, 1f, 1.15f), Color4.FromHex("#c8c2b2"));
        b.AddBox(new Vector3(0.55f, 0.64f, 0.58f), new Vector3(0.5f, 0.3f, 0.02f), FishBlue);
        return b.Build("Pallets");
    }

    /// <summary>A yellow forklift, its forks to +z.</summary>
    static Mesh Forklift()
    {
        var b = new MeshBuilder();
        var body = Color4.FromHex("#e0a526");
        b.AddBox(new Vector3(0, 0.65f, -0.3f), new Vector3(1.1f, 0.9f, 1.8f), body);
        b.AddBox(new Vector3(0, 0.6f, -1.25f), new Vector3(1.1f, 0.8f, 0.3f), Dark);
        // One loop over both sides places the cage posts at ±0.5 and, through x * 0.6, the forks
        // at ±0.3. The forks begin at z = 0.65, in the middle of the mast.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            b.AddBox(new Vector3(x, 1.6f, -0.9f), new Vector3(0.06f, 1.9f, 0.06f), Dark);
            b.AddBox(new Vector3(x, 1.6f, 0.3f), new Vector3(0.06f, 1.9f, 0.06f), Dark);
            b.AddBox(new Vector3(x * 0.6f, 0.08f, 1.2f), new Vector3(0.12f, 0.05f, 1.1f), Palette.Metal);
        }
        b.AddBox(new Vector3(0, 2.55f, -0.3f), new Vector3(1.1f, 0.06f, 1.4f), Dark);
        b.AddBox(new Vector3(0, 1.6f, 0.65f), new Vector3(0.9f, 2.2f, 0.08f), Dark);
        Wheels(b, 0.55f, 0.3f, -0.9f, 0.28f);
        return b.Build("Forklift");
    }

    /// <summary>Timber piles under both edges of a pier 6 m wide, from its end (z = 0) 18 m back along -z.</summary>
    static Mesh PierPiles()
    {
        var b = new MeshBuilder();
        var timber = Color4.FromHex("#5a4632");
        // Seven pairs, from 0 to -18 inclusive. Counting in floats still reaches the last one,
        // because multiples of 3 this small are exact; a step such as 0.1 could miss it.
        for (float z = 0; z >= -18; z -= 3)
            foreach (float x in new[] { -3.05f, 3.05f })
                b.AddCylinder(new Vector3(x, -1.3f, z - 0.2f), 0.22f, 1.45f, timber, 6);
        b.AddBox(new Vector3(0, 0.1f, 0.05f), new Vector3(6.2f, 0.22f, 0.14f), timber);
        return b.Build("PierPiles");
    }

    /// <summary>A bank's door at z = 0: steps, a heavy door, an entablature on the columns with the bank's name in gold.</summary>
    static Mesh BankFront()
    {
        var b = new MeshBuilder();
        var gold = Color4.FromHex("#c9a24a");
        // As in Portico, the steps share their back edge at z = 0, here with fronts at 2.6 and
        // 1.6.
        for (int i = 0; i < 2; i++)
            b.AddBox(new Vector3(0, 0.04f + i * 0.08f, 1.3f - i * 0.5f), new Vector3(8f - i * 0.6f, 0.08f, 2.6f - i * 1f), Stone * (1f - i * 0.04f), bottom: false);
        b.AddBox(new Vector3(0, 1.6f, 0.06f), new Vector3(2.2f, 3.2f, 0.1f), Color4.FromHex("#3a2a1e"));
        b.AddBox(new Vector3(0, 1.6f, 0.12f), new Vector3(0.05f, 3.2f, 0.03f), gold);
        b.AddBox(new Vector3(0, 5.9f, 1.2f), new Vector3(7.6f, 0.8f, 2.5f), Stone * 1.04f);
        b.AddBox(new Vector3(0, 5.9f, 2.46f), new Vector3(5.6f, 0.45f, 0.04f), Color4.FromHex("#24262a"));
        // Eight blocks at steps of 0.7 run from -2.45 to 2.45, centred on the dark plate. Another
        // number of letters needs a new starting point, and the plate's 5.6 m limits the row.
        for (int i = 0; i < 8; i++)
            b.AddBox(new Vector3(-2.45f + i * 0.7f, 5.9f, 2.49f), new Vector3(0.42f, 0.3f, 0.02f), gold);
        b.AddBox(new Vector3(0, 6.4f, 1.25f), new Vector3(8f, 0.2f, 2.7f), Stone * 0.9f);
        return b.Build("BankFront");
    }

    /// <summary>The way out of a car park at z = 0: a red and white barrier arm across it, a pay booth and a blue "P" sign.</summary>
    static Mesh CarParkExit()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-2.4f, 0.55f, 0.5f), new Vector3(0.35f, 1.1f, 0.35f), Color4.FromHex("#e8e4da"));
        // Six pieces of 0.75 make an arm from x = -1.9 to 2.6, where it meets the sign's post. The
        // added 0.375 is half a piece, since boxes are placed by their centre.
        for (int i = 0; i < 6; i++)
            b.AddBox(new Vector3(-1.9f + i * 0.75f + 0.375f, 1f, 0.5f), new Vector3(0.75f, 0.1f, 0.1f), i % 2 == 0 ? Color4.FromHex("#c8322a") : Color4.White);
        b.AddBox(new Vector3(-3.1f, 1.1f, 0.7f), new Vector3(1.2f, 2.2f, 1.2f), Color4.FromHex("#e8e4da"));
        b.AddBox(new Vector3(-3.1f, 1.3f, 1.31f), new Vector3(0.9f, 0.7f, 0.03f), Palette.Glass);
        b.AddBox(new Vector3(2.6f, 1.6f, 0.5f), new Vector3(0.12f, 3.2f, 0.12f), Palette.Metal);
        b.AddBox(new Vector3(2.6f, 3.5f, 0.5f), new Vector3(1.2f, 1.2f, 0.1f), Color4.FromHex("#2f5fa8"));
        // the P: a white upright and bowl
        b.AddBox(new Vector3(2.4f, 3.5f, 0.57f), new Vector3(0.18f, 0.9f, 0.03f), Color4.White);
        b.AddBox(new Vector3(2.65f, 3.8f, 0.57f), new Vector3(0.4f, 0.15f, 0.03f), Color4.White);
        b.AddBox(new Vector3(2.65f, 3.5f, 0.57f), new Vector3(0.4f, 0.15f, 0.03f), Color4.White);
        // This bar closes the bowl: it spans 3.425 to 3.875 m, from the lower edge of the lower
        // bar to the upper edge of the upper one. Moving either bar means resizing it.
        b.AddBox(new Vector3(2.85f, 3.65f, 0.57f), new Vector3(0.15f, 0.45f, 0.03f), Color4.White);
        return b.Build("CarParkExit");
    }

    /// <summary>An office tower's way in at z = 0: a wall of glass doors in steel, a cantilevered steel canopy and a name plate.</summary>
    static Mesh TowerDoor()
    {
        var b = new MeshBuilder();
        var steel = Color4.FromHex("#8a949c");
        b.AddBox(new Vector3(0, 1.5f, 0.06f), new Vector3(5f, 3f, 0.1f), Palette.Glass * 0.85f);
        // Six uprights at 1 m steps divide the 5 m of glass into five doors, with one at each end,
        // hence the <=.
        for (int i = 0; i <= 5; i++)
            b.AddBox(new Vector3(-2.5f + i, 1.5f, 0.12f), new Vector3(0.08f, 3f, 0.04f), steel);
        b.AddBox(new Vector3(0, 3.05f, 0.12f), new Vector3(5.2f, 0.12f, 0.05f), steel);
        b.AddBox(new Vector3(0, 3.4f, 1.5f), new Vector3(6f, 0.18f, 3f), steel);
        b.AddBox(new Vector3(0, 3.4f, 3f), new Vector3(6f, 0.3f, 0.04f), Color4.FromHex("#2c3e57"));
        b.AddBox(new Vector3(3.4f, 1.1f, 0.3f), new Vector3(0.9f, 0.5f, 0.06f), Color4.FromHex("#2c3e57"));
        b.AddBox(new Vector3(3.4f, 1.1f, 0.34f), new Vector3(0.6f, 0.12f, 0.02f), Color4.FromHex("#e8e4da"));
        return b.Build("TowerDoor");
    }

    /// <summary>A pitched roof over a width × depth box top at <paramref name="baseY"/>, its ridge along z.</summary>
    public static void GableRoof(MeshBuilder b, float width, float depth, float baseY, float rise, Color4 roof, Color4 gable)
    {
        // The roof reaches 0.3 beyond the walls on each side, while the gables further down stay
        // in the wall planes. The overhang also keeps hw above zero for a width of zero, and the
        // gable height divides by hw.
        float hw = width / 2 + 0.3f, hd = depth / 2 + 0.3f;
        var ridgeBack = new Vector3(0, baseY + rise, -hd);
        var ridgeFront = new Vector3(0, baseY + rise, hd);
        // the two slopes, each facing outwards and up
        b.AddQuad(new Vector3(hw, baseY, -hd), ridgeBack - new Vector3(hw, baseY, -hd), new Vector3(0, 0, 2 * hd), roof * 0.92f);
        // The edges come in the opposite order to the other slope's, so this one faces -x and up.
        // The slightly darker shade on the other side makes the ridge visible.
        b.AddQuad(new Vector3(-hw, baseY, -hd), new Vector3(0, 0, 2 * hd), ridgeBack - new Vector3(-hw, baseY, -hd), roof);
        float gw = width / 2;
        // The gable's peak is lowered by gw / hw so that its edges run parallel to the slopes and
        // stay beneath them. With a width of 8 and a rise of 2, hw is 4.3 and the peak is at 1.86,
        // which leaves 0.14 under the ridge.
        b.AddTriangle(new Vector3(-gw, baseY, depth / 2), new Vector3(gw, baseY, depth / 2), new Vector3(0, baseY + rise * gw / hw, depth / 2), gable);
        // The corners run the other way round than on the front gable, so that this one faces -z.
        b.AddTriangle(new Vector3(gw, baseY, -depth / 2), new Vector3(-gw, baseY, -depth / 2), new Vector3(0, baseY + rise * gw / hw, -depth / 2), gable);
    }

    /// <summary>
    /// Gives code outside the class the same water colour the fountain uses, so a change to the
    /// field keeps them matched.
    /// </summary>
    public static Color4 WaterColour => Water;
    /// <summary>
    /// The tone behind the fountain, statue, planter, portico, column and bank front, offered so
    /// that other stonework can match them.
    /// </summary>
    public static Color4 StoneColour => Stone;
}
