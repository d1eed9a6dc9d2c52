/*
 * Turns a weapon's look and six upgrade levels into separate part meshes, together with the camera
 * anchors, muzzle tip and eye point that go with them. WeaponMeshes.Draw clamps the levels and
 * hands an empty WeaponDraft to the method for the shape's family, which fills the draft's named
 * builders and sets its points. The family methods share helpers for stocks, grips, scopes,
 * magazines and spare rounds, and these end in the Box, Sphere, Tube and Profile primitives, which
 * write triangles into a MeshBuilder. A caller then reads the finished draft through Bounds and
 * BuildPart. Part names are plain string keys shared by builders and anchors, so both sides must
 * spell them alike.
 */
using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Meshes;

/// <summary>The weapon families; each has its own silhouette.</summary>
public enum WeaponFamily { Sniper, Assault, Bullpup, Shotgun, Pistol, Revolver, Crossbow, Harpoon, Gauss }

/// <summary>
/// Read by Stock, which the sniper, the assault rifle and the shotgun call; the other families draw
/// their own rear end. Polymer has no case there and takes the default branch, so a kind added here
/// would look like Polymer until it gets a case. Wood also keeps the grip of a sniper or shotgun in
/// the full furniture colour.
/// </summary>
public enum StockKind { Wood, Polymer, Tactical, Skeleton, Solid }

/// <summary>
/// Read by the assault, bullpup and shotgun drawings. Both handle Drum and Box by name and send the
/// rest to a default: there an assault rifle gets the curved magazine and a shotgun the tube, so
/// Tube on a rifle still draws a curve.
/// </summary>
public enum MagazineKind { Box, Curved, Drum, Tube }

/// <summary>
/// What makes one weapon look like itself inside its family: barrel length and calibre (metres), the colours
/// of its furniture, metal and details, its stock and magazine, the size of its optic, a bipod.
/// </summary>
public sealed record WeaponShape(
    WeaponFamily Family, float Barrel, float Caliber, Color4 Furniture, Color4 Metal, Color4 Detail,
    StockKind Stock = StockKind.Polymer, MagazineKind Magazine = MagazineKind.Box, float Optic = 1f, bool Bipod = false);

/// <summary>
/// A weapon drawn as part meshes in the model's own frame, with the points the arsenal camera looks at, the
/// muzzle tip and the eye point behind the sight.
/// </summary>
public sealed class WeaponDraft
{
    /// <summary>
    /// Key of the barrel's builder. Lookups are ordinal, so "barrel" would be a different part.
    /// </summary>
    public const string Barrel = "Barrel";

    /// <summary>
    /// Filled on demand by the indexer: asking for a part creates its builder, so an entry may
    /// exist with no triangles. Bounds and BuildPart both check for that.
    /// </summary>
    readonly Dictionary<string, MeshBuilder> parts = new(StringComparer.Ordinal);

    /// <summary>The builder of one part ("Body", "Grip", "Scope", "Clip", "Ammo", "Muzzle" or "Barrel").</summary>
    public MeshBuilder this[string part] => parts.TryGetValue(part, out var b) ? b : parts[part] = new MeshBuilder();

    /// <summary>
    /// A live view of the dictionary's keys, which can include parts without triangles. Reading a
    /// new name through the indexer while looping over this adds a key and breaks the enumeration;
    /// BuildPart adds none.
    /// </summary>
    public IEnumerable<string> PartNames => parts.Keys;

    /// <summary>Where the camera looks for each upgrade part.</summary>
    public Dictionary<string, Vector3> Anchors { get; } = new(StringComparer.Ordinal);

    /// <summary>The end of the muzzle, where shots leave.</summary>
    public Vector3 Tip { get; set; }

    /// <summary>Where the eye sits behind the scope or the rear sight.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>The box around every part, in the model's frame.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        // The box starts inside out, so the first part with triangles replaces both corners
        // whatever its position.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in parts.Values)
        {
            // A builder that was asked for but never drawn into must not contribute a box of its
            // own.
            if (b.TriangleCount == 0) continue;
            // Builds a whole mesh per part just to read its box, so a caller that needs the bounds
            // often should keep the result.
            var bounds = b.Build().Bounds;
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
        }
        // If no part had triangles, min is still float.MaxValue and max float.MinValue; the
        // inverted box is returned as a zero-sized one at the origin.
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>A part's mesh with its vertices moved so that <paramref name="origin"/> is its local origin.</summary>
    public Mesh? BuildPart(string part, Vector3 origin)
    {
        // TryGetValue rather than the indexer, so asking for an unknown part returns null without
        // adding an empty builder.
        if (!parts.TryGetValue(part, out var b) || b.TriangleCount == 0) return null;
        // The shifted copy goes into a new builder, so the draft stays in the model's frame and
        // each part can be built again around another origin. With origin (0, 0.05, 0.3), a vertex
        // at (0, 0.05, 0.9) ends up at (0, 0, 0.6).
        return new MeshBuilder().Add(b.Build(), Matrix4x4.CreateTranslation(-origin)).Build(part);
    }
}

/// <summary>
/// Draws a weapon of each family from its look (the looks are data, see WeaponLooks). Model frame: the barrel points along +z, y is up, x is the weapon's right; the origin
/// is at the trigger, where the firing hand holds it; metres at real size.
/// </summary>
public static class WeaponMeshes
{
    static readonly Color4 Steel = Color4.FromHex("#6B727B");
    /// <summary>
    /// AmmoRow compares its band colour with this one and lightens a match instead of darkening it,
    /// so a change here also affects that test.
    /// </summary>
    static readonly Color4 Black = Color4.FromHex("#1B1D21");
    static readonly Color4 Slate = Color4.FromHex("#454B52");
    /// <summary>
    /// Also a test value: Shotgun draws red shells when the shape's detail colour equals this one,
    /// and blue shells otherwise.
    /// </summary>
    static readonly Color4 Brass = Color4.FromHex("#D2A640");
    static readonly Color4 Copper = Color4.FromHex("#B56A3A");
    static readonly Color4 Lens = Color4.FromHex("#4F8FB8");
    static readonly Color4 ShellRed = Color4.FromHex("#B3302B");
    static readonly Color4 Glow = Color4.FromHex("#6FE3FF");

    /// <summary>
    /// Draws a weapon at the given part levels (0 to 5): higher muzzle levels lengthen the muzzle device, higher
    /// scope levels enlarge the optic, higher clip levels enlarge the magazine, and ammo levels add rounds.
    /// </summary>
    public static WeaponDraft Draw(WeaponShape s, int muzzle, int ammo, int body, int grip, int scope, int clip)
    {
        // The single place where levels are limited: 9 counts as 5 and -2 as 0. The sizes, loop
        // counts and spacings below are worked out for 0 to 5 and don't check again.
        var lv = new Levels(Math.Clamp(muzzle, 0, 5), Math.Clamp(ammo, 0, 5), Math.Clamp(body, 0, 5),
            Math.Clamp(grip, 0, 5), Math.Clamp(scope, 0, 5), Math.Clamp(clip, 0, 5));
        var d = new WeaponDraft();
        switch (s.Family)
        {
            case WeaponFamily.Sniper: Sniper(d, s, lv); break;
            case WeaponFamily.Assault: Assault(d, s, lv, bullpup: false); break;
            case WeaponFamily.Bullpup: Assault(d, s, lv, bullpup: true); break;
            case WeaponFamily.Shotgun: Shotgun(d, s, lv); break;
            case WeaponFamily.Pistol: Pistol(d, s, lv); break;
            case WeaponFamily.Revolver: Revolver(d, s, lv); break;
            case WeaponFamily.Crossbow: Crossbow(d, s, lv); break;
            case WeaponFamily.Harpoon: Harpoon(d, s, lv); break;
            // Gauss has no case of its own, so a value outside the enum is drawn as a Gauss weapon
            // too.
            default: Gauss(d, s, lv); break;
        }
        return d;
    }

    /// <summary>
    /// The six levels after Draw has clamped them, each 0 to 5.
    /// </summary>
    readonly record struct Levels(int Muzzle, int Ammo, int Body, int Grip, int Scope, int Clip);

    // ---------------------------------------------------------------- families

    static void Sniper(WeaponDraft d, WeaponShape s, Levels lv)
    {
        const float boreY = 0.045f;
        // The receiver's front face: its box is centred at z 0.075 and 0.35 long, so it ends at
        // 0.25. The barrel is measured from here.
        float front = 0.25f;
        var body = d["Body"];
        Box(body, new(0, 0.04f, 0.075f), new(0.052f, 0.062f, 0.35f), s.Metal);
        Box(body, new(0, 0.072f, 0.06f), new(0.03f, 0.006f, 0.3f), Shade(s.Metal, 0.8f));
        // bolt with its knob on the right
        Tube(body, new(0.02f, 0.058f, -0.045f), new(0.075f, 0.045f, -0.06f), 0.0055f, Steel);
        Sphere(body, new(0.078f, 0.044f, -0.061f), 0.013f, Shade(s.Metal, 0.7f));
        // fore-end under the barrel
        Profile(body, [(0.0f, 0.02f), (0.5f, 0.026f), (0.53f, 0.016f), (0.51f, -0.012f), (0.12f, -0.03f), (0.0f, -0.03f)], -0.03f, 0.03f, s.Furniture);
        // The body level has a single step, this strip from level 3. It is 0.062 wide against the
        // fore-end's 0.06, so it stands 1 mm out on each side.
        if (lv.Body >= 3) Box(body, new(0, 0.002f, 0.3f), new(0.062f, 0.006f, 0.2f), s.Detail);
        Stock(body, s, -0.08f, 0.05f);
        TriggerGuard(body, s.Metal);
        // The mount moves forward with the barrel: a Barrel of 0.6 puts it at z 0.53.
        if (s.Bipod) Bipod(body, new(0, 0.0f, 0.2f + s.Barrel * 0.55f), 0.24f, Black);
        d.Anchors["Body"] = new(0, 0.035f, 0.05f);

        GripProfile(d["Grip"], s.Stock == StockKind.Wood ? s.Furniture : Shade(s.Furniture, 0.8f), lv.Grip, s.Detail, 0.055f);
        d.Anchors["Grip"] = new(0, -0.07f, -0.075f);

        BarrelAndMuzzle(d, s, lv.Muzzle, boreY, front, s.Barrel, taper: 0.78f);
        // The mounts start at 0.07, inside the top rail, which spans y 0.069 to 0.075, so no gap
        // shows beneath them.
        Scope(d, s, lv.Scope, 0.112f, -0.085f, 0.24f, mountAt: [0.0f, 0.16f], mountBase: 0.07f);
        // The top lies 3 mm inside the receiver, whose underside is at y 0.009. The height grows
        // from 0.035 at level 0 to 0.09 at level 5.
        BoxMagazine(d, new(0, 0.012f, 0.13f), 0.036f, 0.07f, 0.035f + 0.011f * lv.Clip, s.Metal, s.Detail, lv.Clip);
        // Level 5 asks for 8 rounds, which is also AmmoRow's cap, so a larger base count would
        // flatten the top levels.
        AmmoRow(d, new(0.034f, -0.008f, -0.44f), 3 + lv.Ammo, upright: true, Brass, Copper, s.Furniture);
    }

    /// <summary>
    /// Draws both the assault rifle and the bullpup. The flag moves the receiver back, swaps the
    /// stock for a butt pad and cheek rest on the receiver itself, and shifts the magazine behind
    /// the grip; handguard, barrel and optic follow from the same formulas.
    /// </summary>
    static void Assault(WeaponDraft d, WeaponShape s, Levels lv, bool bullpup)
    {
        const float boreY = 0.04f;
        var body = d["Body"];
        // The receiver's two ends, from which nearly everything below is placed: 0.5 long for a
        // bullpup, 0.32 for a rifle.
        float rear = bullpup ? -0.36f : -0.11f, front = bullpup ? 0.14f : 0.21f;
        Box(body, new(0, 0.038f, (rear + front) / 2), new(0.05f, 0.075f, front - rear), bullpup ? s.Furniture : s.Metal);
        // top rail with its notches
        Box(body, new(0, 0.08f, (rear + front) / 2 + 0.02f), new(0.024f, 0.01f, front - rear + 0.06f), Black);
        // The rail runs from rear - 0.01 to front + 0.05, and the notches stay inside it. On a
        // rifle they start at -0.09 and stop before 0.25, which makes 15.
        for (float z = rear + 0.02f; z < front + 0.04f; z += 0.024f) Box(body, new(0, 0.087f, z), new(0.026f, 0.005f, 0.01f), Shade(Black, 1.4f));
        // handguard with vents
        float hg = 0.16f + s.Barrel * 0.28f;
        Box(body, new(0, boreY - 0.002f, front + hg / 2), new(0.058f, 0.058f, hg), s.Furniture);
        for (int i = 0; i < 4; i++)
        {
            // Spreads the four vents evenly, 0.03 in from each end of the handguard. With a Barrel
            // of 0.4 the handguard is 0.272 long and the vents are about 0.071 apart.
            float z = front + 0.03f + i * (hg - 0.06f) / 3f;
            // The handguard's side is at x 0.029 and this plate reaches 0.0305, so it lies on top
            // of the surface instead of sharing its plane and flickering.
            Box(body, new(0.0295f, boreY, z), new(0.002f, 0.014f, 0.03f), Shade(s.Furniture, 0.5f));
            Box(body, new(-0.0295f, boreY, z), new(0.002f, 0.014f, 0.03f), Shade(s.Furniture, 0.5f));
        }
        if (lv.Body >= 3) Box(body, new(0.0295f, 0.01f, front + hg / 2), new(0.003f, 0.008f, hg * 0.8f), s.Detail);
        // charging handle, and the front sight post
        Box(body, new(0.03f, 0.055f, rear + 0.09f), new(0.012f, 0.012f, 0.03f), Black);
        Box(body, new(0, 0.085f, front + hg + 0.01f), new(0.008f, 0.05f, 0.012f), Black);
        if (bullpup)
        {
            // the stock is the receiver: a butt pad and a cheek rest
            Box(body, new(0, 0.03f, rear - 0.01f), new(0.052f, 0.1f, 0.02f), Black);
            Box(body, new(0, 0.085f, rear + 0.09f), new(0.04f, 0.02f, 0.14f), Shade(s.Furniture, 0.85f));
        }
        else Stock(body, s, rear, 0.065f);
        TriggerGuard(body, s.Metal);
        d.Anchors["Body"] = new(0, 0.04f, (rear + front) / 2);

        GripProfile(d["Grip"], Shade(s.Furniture, bullpup ? 1f : 0.7f), lv.Grip, s.Detail, 0.042f);
        if (lv.Grip >= 2) // a vertical foregrip
        {
            var g = d["Grip"];
            // The lower end drops with the level, from y -0.116 at level 2 to -0.14 at level 5.
            Tube(g, new(0, -0.005f, front + 0.08f), new(0, -0.1f - 0.008f * lv.Grip, front + 0.07f), 0.015f, Black);
        }
        d.Anchors["Grip"] = new(0, -0.06f, -0.06f);

        // The barrel starts at the receiver, not at the end of the handguard, so the handguard
        // hides its first stretch. With a Barrel of 0.4, 0.272 is covered and 0.128 shows.
        BarrelAndMuzzle(d, s, lv.Muzzle, boreY, front, s.Barrel, taper: 0.95f);
        // a short optic: a dot sight that grows into a small prism scope
        float len = 0.08f + 0.016f * lv.Scope * s.Optic;
        // The optic size is already in the length, because Scope doesn't scale the length of a
        // compact sight. The mount base of 0.085 is the top of the rail.
        Scope(d, s, lv.Scope, 0.118f, 0.0f, len, mountAt: [0.03f], mountBase: 0.085f, compact: true);
        // A bullpup feeds from behind the trigger, a rifle from in front of it.
        var magAt = new Vector3(0, 0.01f, bullpup ? -0.2f : 0.1f);
        float magLength = 0.13f + 0.022f * lv.Clip;
        switch (s.Magazine)
        {
            case MagazineKind.Drum: DrumMagazine(d, magAt, 0.055f + 0.006f * lv.Clip, 0.05f, s.Metal, s.Detail); break;
            // A straight magazine gets 80% of the curved one's length: 0.104 at level 0 and 0.192
            // at level 5.
            case MagazineKind.Box: BoxMagazine(d, magAt, 0.03f, 0.07f, magLength * 0.8f, s.Metal, s.Detail, lv.Clip); break;
            default: CurvedMagazine(d, magAt, magLength, Shade(s.Metal, 0.9f), s.Detail); break;
        }
        // The rifle carries its rounds beside the stock; a bullpup has no separate stock, so the
        // row moves up to the receiver.
        AmmoRow(d, bullpup ? new(0.03f, 0.04f, -0.06f) : new(0.034f, 0.0f, -0.36f), 3 + lv.Ammo, upright: true, Brass, Copper, Black);
    }

    /// <summary>
    /// The bore and the magazine tube run parallel, the tube 0.035 lower. The pump is drawn into
    /// the body in every case, while the magazine kind decides where it starts and what fills the
    /// clip part.
    /// </summary>
    static void Shotgun(WeaponDraft d, WeaponShape s, Levels lv)
    {
        const float boreY = 0.055f, tubeY = 0.02f;
        var body = d["Body"];
        float front = 0.17f;
        Box(body, new(0, 0.038f, 0.05f), new(0.052f, 0.074f, 0.24f), s.Metal);
        Box(body, new(0, 0.077f, 0.05f), new(0.012f, 0.006f, 0.22f), Shade(s.Metal, 1.5f));
        Box(body, new(0.027f, 0.045f, 0.06f), new(0.002f, 0.025f, 0.07f), Black); // ejection port
        Stock(body, s, -0.07f, 0.055f);
        TriggerGuard(body, s.Metal);
        d.Anchors["Body"] = new(0, 0.04f, 0.05f);

        GripProfile(d["Grip"], s.Stock == StockKind.Wood ? s.Furniture : Shade(s.Furniture, 0.8f), lv.Grip, s.Detail, 0.05f);
        d.Anchors["Grip"] = new(0, -0.06f, -0.07f);

        BarrelAndMuzzle(d, s, lv.Muzzle, boreY, front, s.Barrel, taper: 1f, bead: true);
        // a small dot sight over the receiver; the ghost ring stays for the lowest level
        Scope(d, s, lv.Scope, 0.108f, 0.0f, 0.06f + 0.012f * lv.Scope, mountAt: [0.03f], mountBase: 0.08f, compact: true);

        // Used directly by the tube magazine below; the drum and box helpers fetch the same
        // builder themselves.
        var clip = d["Clip"];
        switch (s.Magazine)
        {
            case MagazineKind.Drum:
                DrumMagazine(d, new(0, 0.005f, 0.09f), 0.07f + 0.006f * lv.Clip, 0.06f, Black, s.Detail);
                // Without a tube magazine the pump starts right at the receiver. The tube version
                // starts 0.06 further on and is slightly shorter.
                Pump(body, front, tubeY, s.Furniture, 0.2f);
                break;
            case MagazineKind.Box:
                BoxMagazine(d, new(0, 0.005f, 0.09f), 0.04f, 0.085f, 0.08f + 0.012f * lv.Clip, Black, s.Detail, lv.Clip);
                Pump(body, front, tubeY, s.Furniture, 0.2f);
                break;
            default:
                // the magazine tube under the barrel reaches further forward at higher levels
                float tube = s.Barrel * (0.55f + 0.07f * lv.Clip);
                // The tube covers 55% of the barrel's length at level 0 and 90% at level 5. With
                // its 0.012 end cap it stays behind the barrel's end as long as Barrel is more
                // than 0.12.
                Tube(clip, new(0, tubeY, front), new(0, tubeY, front + tube), 0.012f, s.Metal, 12, caps: true);
                Tube(clip, new(0, tubeY, front + tube), new(0, tubeY, front + tube + 0.012f), 0.0135f, Black);
                // Looks at the forward part of the tube, because that is where a higher level
                // shows.
                d.Anchors["Clip"] = new(0, tubeY, front + tube * 0.7f);
                Pump(body, front + 0.06f, tubeY, s.Furniture, 0.18f);
                break;
        }
        // shells on a side saddle
        ShellSaddle(d, new(0.03f, 0.045f, -0.02f), 2 + lv.Ammo, s.Detail == Brass ? ShellRed : Color4.FromHex("#2E6FB3"));
    }

    /// <summary>
    /// The at value is the pump's rear edge and length extends forward from it. Ribs 2 mm proud of
    /// the grip on every side run from 0.02 inside one end to 0.02 inside the other: 0.032 apart
    /// for a length of 0.2.
    /// </summary>
    static void Pump(MeshBuilder b, float at, float y, Color4 color, float length)
    {
        Box(b, new(0, y + 0.003f, at + length / 2), new(0.046f, 0.04f, length), color);
        for (int i = 0; i < 6; i++)
            Box(b, new(0, y + 0.003f, at + 0.02f + i * (length - 0.04f) / 5f), new(0.05f, 0.044f, 0.008f), Shade(color, 0.75f));
    }

    /// <summary>
    /// Takes just the three colours from the shape. The sizes are fixed, so Barrel, Caliber, Optic,
    /// Stock and Magazine don't change a pistol.
    /// </summary>
    static void Pistol(WeaponDraft d, WeaponShape s, Levels lv)
    {
        var body = d["Body"];
        Box(body, new(0, 0.018f, 0.035f), new(0.028f, 0.026f, 0.17f), s.Furniture);
        Box(body, new(0, 0.047f, 0.04f), new(0.03f, 0.032f, 0.19f), s.Metal);
        // Six slide serrations, 9 mm apart from z -0.045 to 0. Each is 1 mm wider than the slide
        // per side, so it shows as a dark ridge.
        for (int i = 0; i < 6; i++) Box(body, new(0, 0.047f, -0.045f + i * 0.009f), new(0.032f, 0.026f, 0.003f), Shade(s.Metal, 0.6f));
        Box(body, new(0.0155f, 0.05f, 0.06f), new(0.002f, 0.012f, 0.035f), Black); // ejection port
        if (lv.Body >= 3) Box(body, new(0.0155f, 0.038f, 0.09f), new(0.002f, 0.004f, 0.08f), s.Detail);
        TriggerGuard(body, s.Furniture, small: true);
        d.Anchors["Body"] = new(0, 0.035f, 0.04f);
        Tube(body, new(0, 0.047f, 0.135f), new(0, 0.047f, 0.137f), 0.006f, Black); // the bore's dark ring

        GripProfile(d["Grip"], s.Furniture, lv.Grip, s.Detail, 0.03f, pistol: true);
        d.Anchors["Grip"] = new(0, -0.05f, -0.04f);

        // a compensator grows ahead of the slide
        var muzzle = d["Muzzle"];
        // z0 is the front face of the slide (0.04 + 0.095), and m is how far the muzzle piece goes
        // beyond it: 0.008 at level 0 and 0.058 at level 5.
        float z0 = 0.135f, m = 0.008f + 0.01f * lv.Muzzle;
        if (lv.Muzzle > 0) Box(muzzle, new(0, 0.045f, z0 + m / 2), new(0.03f, 0.03f, m), Shade(s.Metal, 1.2f));
        else Tube(muzzle, new(0, 0.047f, z0), new(0, 0.047f, z0 + m), 0.007f, s.Metal);
        d.Tip = new(0, 0.047f, z0 + m);
        d.Anchors["Muzzle"] = new(0, 0.047f, z0 + m / 2);
        var barrel = d[WeaponDraft.Barrel];
        // Mostly hidden in the slide; it ends 1 mm past the front so that it meets the muzzle
        // piece without a gap.
        Tube(barrel, new(0, 0.047f, 0.1f), new(0, 0.047f, z0 + 0.001f), 0.0065f, Steel);

        // rear and front sights, and a small dot sight from level 2
        var scope = d["Scope"];
        Box(scope, new(0, 0.067f, -0.045f), new(0.026f, 0.008f, 0.008f), Black);
        Box(scope, new(0, 0.066f, 0.125f), new(0.004f, 0.006f, 0.006f), s.Detail);
        if (lv.Scope >= 2)
        {
            // Scales the dot sight from 0.96 at level 2 to 1.2 at level 5. The iron sights above
            // are drawn at every level.
            float k = 0.8f + 0.08f * lv.Scope;
            Box(scope, new(0, 0.072f, -0.01f), new(0.026f * k, 0.01f, 0.04f * k), Black);
            Box(scope, new(0, 0.09f * k, -0.01f), new(0.026f * k, 0.024f * k, 0.004f), Black);
            // The pane sits half a millimetre behind the frame's rear face, towards the eye;
            // centred in the frame it would be hidden inside the solid box.
            Box(scope, new(0, 0.09f * k, -0.012f), new(0.02f * k, 0.018f * k, 0.001f), Lens);
        }
        d.Anchors["Scope"] = new(0, 0.07f, -0.01f);
        d.Eye = new(0, 0.072f, -0.12f);

        // a longer magazine shows under the grip at higher levels
        var clip = d["Clip"];
        float ext = 0.006f * lv.Clip;
        // Moving the centre down by half the extension keeps the top edge at y -0.096, so the
        // magazine grows downward. Its bottom goes from -0.108 at level 0 to -0.138 at level 5.
        Box(clip, new(0, -0.102f - ext / 2, -0.048f), new(0.03f, 0.012f + ext, 0.036f), Black);
        d.Anchors["Clip"] = new(0, -0.1f, -0.048f);
        AmmoRow(d, new(0.017f, -0.02f, -0.03f), 1 + lv.Ammo, upright: false, Brass, Copper, s.Furniture, spacing: 0.011f);
    }

    /// <summary>
    /// Barrel sets the length of the barrel and its rib; the bore radius is fixed, and Caliber,
    /// Stock, Magazine and Optic aren't read. The cylinder doubles as the clip part.
    /// </summary>
    static void Revolver(WeaponDraft d, WeaponShape s, Levels lv)
    {
        var body = d["Body"];
        Profile(body, [(-0.04f, 0.06f), (0.05f, 0.06f), (0.06f, 0.045f), (0.06f, 0.012f), (-0.02f, 0.005f), (-0.045f, 0.03f)], -0.011f, 0.011f, s.Metal);
        // Runs from z 0.04 to 0.06 + Barrel, so the rib ends level with the barrel's mouth at z0
        // below.
        Box(body, new(0, 0.068f, 0.05f + s.Barrel / 2), new(0.01f, 0.012f, s.Barrel + 0.02f), s.Metal); // top rib
        Tube(body, new(0, 0.058f, -0.045f), new(0, 0.075f, -0.06f), 0.005f, Steel); // hammer
        TriggerGuard(body, s.Metal, small: true);
        d.Anchors["Body"] = new(0, 0.04f, 0.01f);

        GripProfile(d["Grip"], s.Furniture, lv.Grip, s.Detail, 0.034f, pistol: true);
        d.Anchors["Grip"] = new(0, -0.05f, -0.045f);

        // the cylinder is the clip: longer chambers at higher levels
        var clip = d["Clip"];
        float cl = 0.042f + 0.004f * lv.Clip;
        // A radius of 0.021 against a frame half as thick, 0.011 to each side, makes the cylinder
        // bulge 10 mm out of both sides.
        Tube(clip, new(0, 0.036f, 0.0f), new(0, 0.036f, cl), 0.021f, Steel, 14, caps: true);
        for (int i = 0; i < 6; i++)
        {
            // Angle zero is the top and the flutes go round towards +x in steps of 60 degrees; the
            // second is at about x 0.018, y 0.0465. Their centres lie on the cylinder's surface,
            // so half of each stands out.
            float a = MathF.Tau * i / 6f;
            var o = new Vector3(MathF.Sin(a) * 0.021f, 0.036f + MathF.Cos(a) * 0.021f, 0);
            Tube(clip, o + new Vector3(0, 0, 0.006f), o + new Vector3(0, 0, cl - 0.006f), 0.004f, Shade(Steel, 0.55f));
        }
        d.Anchors["Clip"] = new(0, 0.036f, cl / 2);
        // cartridge rims at the back of the cylinder
        var ammo = d["Ammo"];
        // Six chambers, so six rims at most; level 5 reaches exactly that. The rims use the
        // flutes' angles on a smaller circle, just behind the rear face.
        int rounds = Math.Min(6, 1 + lv.Ammo);
        for (int i = 0; i < rounds; i++)
        {
            float a = MathF.Tau * i / 6f;
            var o = new Vector3(MathF.Sin(a) * 0.012f, 0.036f + MathF.Cos(a) * 0.012f, -0.001f);
            Tube(ammo, o, o + new Vector3(0, 0, -0.003f), 0.0055f, Brass);
        }
        d.Anchors["Ammo"] = new(0, 0.036f, -0.004f);

        var barrel = d[WeaponDraft.Barrel];
        float z0 = 0.06f + s.Barrel;
        Tube(barrel, new(0, 0.05f, 0.055f), new(0, 0.05f, z0), 0.009f, Steel, 12, caps: true);
        // Starts at the barrel's rear end and extends 0.9 of Barrel forward, leaving the mouth
        // free.
        Box(barrel, new(0, 0.04f, 0.055f + s.Barrel * 0.45f), new(0.014f, 0.012f, s.Barrel * 0.9f), s.Metal); // ejector shroud
        var muzzle = d["Muzzle"];
        float m = 0.006f + 0.01f * lv.Muzzle;
        Tube(muzzle, new(0, 0.05f, z0), new(0, 0.05f, z0 + m), 0.0105f, lv.Muzzle > 0 ? Shade(s.Metal, 0.7f) : Steel, 12, caps: true);
        d.Tip = new(0, 0.05f, z0 + m);
        d.Anchors["Muzzle"] = new(0, 0.05f, z0 + m / 2);

        var scope = d["Scope"];
        Box(scope, new(0, 0.079f, z0 - 0.006f), new(0.003f, 0.012f, 0.01f), s.Detail);
        Box(scope, new(0, 0.074f, -0.03f), new(0.018f, 0.006f, 0.008f), Black);
        if (lv.Scope >= 2) // a long-eye-relief pistol scope
        {
            // Scales the scope from 0.86 at level 2 to 1.1 at level 5. The pieces below share it
            // so that they keep meeting: at level 2 the tube ends at z 0.143 and the bell at 0.18.
            float k = 0.7f + 0.08f * lv.Scope;
            Tube(scope, new(0, 0.1f, 0.0f), new(0, 0.1f, 0.12f * k + 0.04f), 0.011f, Black, 12, caps: true);
            Tube(scope, new(0, 0.1f, 0.12f * k + 0.04f), new(0, 0.1f, 0.14f * k + 0.06f), 0.016f * k, Black, 12, caps: true);
            // Placed 0.5 mm ahead of the bell's closed end, which would otherwise cover the lens.
            Tube(scope, new(0, 0.1f, 0.14f * k + 0.0605f), new(0, 0.1f, 0.14f * k + 0.061f), 0.0145f * k, Lens);
            Box(scope, new(0, 0.084f, 0.02f), new(0.01f, 0.02f, 0.012f), Black);
            Box(scope, new(0, 0.084f, 0.1f), new(0.01f, 0.02f, 0.012f), Black);
        }
        d.Anchors["Scope"] = new(0, 0.085f, 0.05f);
        d.Eye = new(0, 0.085f, -0.12f);
    }

    /// <summary>
    /// The stock, limbs and bolt have fixed sizes: Barrel, Caliber, Stock and Magazine aren't read,
    /// while Optic still acts through Scope.
    /// </summary>
    static void Crossbow(WeaponDraft d, WeaponShape s, Levels lv)
    {
        var body = d["Body"];
        const float railY = 0.05f;
        Profile(body, [(-0.45f, 0.06f), (-0.1f, 0.055f), (0.44f, 0.055f), (0.46f, 0.035f), (0.44f, 0.025f), (0.0f, 0.02f), (-0.12f, -0.02f), (-0.3f, -0.02f), (-0.45f, -0.09f), (-0.47f, -0.06f)], -0.025f, 0.025f, s.Furniture);
        Box(body, new(0, railY + 0.01f, 0.18f), new(0.012f, 0.006f, 0.52f), s.Metal);
        // the prod: two limbs swept back, and the string
        var tipL = new Vector3(-0.33f, railY + 0.01f, 0.36f);
        var tipR = new Vector3(0.33f, railY + 0.01f, 0.36f);
        // The limbs meet here, 0.08 ahead of their tips, which gives the swept-back shape.
        var root = new Vector3(0, railY + 0.01f, 0.44f);
        Tube(body, root, tipL, 0.013f, s.Metal, 8);
        Tube(body, root, tipR, 0.013f, s.Metal, 8);
        Sphere(body, tipL, 0.016f, s.Detail);
        Sphere(body, tipR, 0.016f, s.Detail);
        // The point where both halves of the string meet and the loaded bolt begins. String and
        // bolt share it, so moving it keeps them together.
        var nock = new Vector3(0, railY + 0.012f, 0.08f);
        Tube(body, tipL, nock, 0.0025f, Color4.FromHex("#D8D2C4"), 5);
        Tube(body, tipR, nock, 0.0025f, Color4.FromHex("#D8D2C4"), 5);
        TriggerGuard(body, s.Metal);
        d.Anchors["Body"] = new(0, 0.04f, 0.1f);

        GripProfile(d["Grip"], Shade(s.Furniture, 0.8f), lv.Grip, s.Detail, 0.045f);
        d.Anchors["Grip"] = new(0, -0.06f, -0.07f);

        // the loaded bolt is the barrel; its head is the muzzle and reaches further with level
        var barrel = d[WeaponDraft.Barrel];
        Tube(barrel, nock, new(0, nock.Y, 0.46f), 0.0045f, Black, 8);
        var muzzle = d["Muzzle"];
        // Length of the bolt's head, 0.03 at level 0 to 0.09 at level 5. Tip below must include
        // it, since shots leave from its point.
        float m = 0.03f + 0.012f * lv.Muzzle;
        Tube(muzzle, new(0, nock.Y, 0.46f), new(0, nock.Y, 0.46f + m), 0.009f, 0.001f, Steel, 8);
        // The stirrup belongs to the muzzle part, so it goes wherever that mesh is placed, though
        // its size doesn't follow the level.
        Box(muzzle, new(0, 0.0f, 0.47f), new(0.07f, 0.012f, 0.02f), s.Metal); // foot stirrup
        Tube(muzzle, new(0, 0.0f, 0.47f), new(0, -0.06f, 0.5f), 0.006f, s.Metal, 8);
        d.Tip = new(0, nock.Y, 0.46f + m);
        d.Anchors["Muzzle"] = new(0, nock.Y, 0.46f + m / 2);

        Scope(d, s, lv.Scope, 0.11f, -0.02f, 0.12f + 0.02f * lv.Scope, mountAt: [0.02f, 0.09f], mountBase: 0.06f);
        // a quiver of bolts under the fore-end is the clip, spare bolts beside the stock the ammo
        BoxMagazine(d, new(0, 0.02f, 0.2f), 0.03f, 0.16f, 0.03f + 0.008f * lv.Clip, s.Metal, s.Detail, lv.Clip);
        var ammo = d["Ammo"];
        for (int i = 0; i < 2 + lv.Ammo; i++)
        {
            // Each further bolt lies 11 mm higher and 1 mm further out on the weapon's left. There
            // are 2 at level 0 and 7 at level 5.
            var a = new Vector3(-0.03f - 0.001f * i, 0.01f + 0.011f * i, -0.42f);
            Tube(ammo, a, a + new Vector3(0, 0, 0.3f), 0.004f, Black, 6);
            Tube(ammo, a + new Vector3(0, 0, 0.3f), a + new Vector3(0, 0, 0.33f), 0.006f, 0.0f, Steel, 6);
            Box(ammo, a + new Vector3(0, 0, 0.02f), new(0.001f, 0.012f, 0.03f), s.Detail);
        }
        d.Anchors["Ammo"] = new(-0.03f, 0.03f, -0.25f);
    }

    /// <summary>
    /// The shape's Caliber is the radius of the launch tube here, and the scope mount is measured
    /// from it as well. The stock outline is fixed.
    /// </summary>
    static void Harpoon(WeaponDraft d, WeaponShape s, Levels lv)
    {
        var body = d["Body"];
        const float boreY = 0.05f;
        Profile(body, [(-0.42f, 0.06f), (-0.08f, 0.065f), (-0.04f, 0.02f), (-0.3f, -0.01f), (-0.42f, -0.08f), (-0.44f, -0.05f)], -0.022f, 0.022f, s.Furniture);
        TriggerGuard(body, s.Metal);
        d.Anchors["Body"] = new(0, 0.045f, 0.05f);
        GripProfile(d["Grip"], Shade(s.Furniture, 0.8f), lv.Grip, s.Detail, 0.045f);
        d.Anchors["Grip"] = new(0, -0.06f, -0.07f);

        // a fat launch tube; the spear's head is the muzzle
        var barrel = d[WeaponDraft.Barrel];
        float z1 = 0.1f + s.Barrel;
        Tube(barrel, new(0, boreY, -0.06f), new(0, boreY, z1), s.Caliber, s.Metal, 16, caps: true);
        // The bands are 12% wider than the tube and start at z 0.06, 0.22 and 0.38. The last ends
        // at 0.4, so Barrel has to be at least 0.3 for the tube to reach that far.
        for (int i = 0; i < 3; i++) Tube(barrel, new(0, boreY, 0.06f + i * 0.16f), new(0, boreY, 0.08f + i * 0.16f), s.Caliber * 1.12f, Black, 16, caps: true);
        var muzzle = d["Muzzle"];
        float m = 0.06f + 0.02f * lv.Muzzle;
        Tube(muzzle, new(0, boreY, z1), new(0, boreY, z1 + m), 0.006f, Steel, 8);
        Tube(muzzle, new(0, boreY, z1 + m), new(0, boreY, z1 + m + 0.05f), 0.016f, 0.0f, Steel, 8);
        Box(muzzle, new(0, boreY, z1 + m + 0.005f), new(0.04f, 0.003f, 0.02f), Steel);
        // Counts the shaft (m) and the 0.05 head, so the tip is the spear's point and not the
        // mouth of the tube.
        d.Tip = new(0, boreY, z1 + m + 0.05f);
        d.Anchors["Muzzle"] = new(0, boreY, z1 + m / 2);

        // The mount stands on top of the tube, so a thicker tube shortens it: a Caliber of 0.03
        // leaves 0.02 below the sight's axis at 0.1. Caliber must stay under 0.05 for the mount to
        // have any height.
        Scope(d, s, lv.Scope, 0.1f, -0.02f, 0.08f + 0.015f * lv.Scope, mountAt: [0.02f], mountBase: boreY + s.Caliber, compact: true);
        // the rope reel under the tube is the clip
        var clip = d["Clip"];
        float reel = 0.035f + 0.004f * lv.Clip;
        Tube(clip, new(-0.02f, -0.0f, 0.18f), new(0.02f, -0.0f, 0.18f), reel, Black, 14, caps: true);
        Tube(clip, new(-0.018f, 0.0f, 0.18f), new(0.018f, 0.0f, 0.18f), reel * 0.82f, Color4.FromHex("#D9C77A"), 14, caps: true);
        Box(clip, new(0, 0.025f, 0.18f), new(0.012f, 0.03f, 0.02f), s.Metal);
        d.Anchors["Clip"] = new(0, 0.0f, 0.18f);
        SpearRow(d, new(0.03f, 0.0f, -0.38f), 2 + lv.Ammo, s.Detail, Steel, s.Furniture);
    }

    /// <summary>
    /// The coils that show the muzzle level sit on the rails but are drawn into the muzzle part, so
    /// the barrel part stays the same at every level.
    /// </summary>
    static void Gauss(WeaponDraft d, WeaponShape s, Levels lv)
    {
        var body = d["Body"];
        const float boreY = 0.05f;
        Profile(body, [(-0.46f, 0.07f), (-0.12f, 0.09f), (0.28f, 0.09f), (0.32f, 0.06f), (0.3f, 0.0f), (0.0f, -0.01f), (-0.14f, 0.0f), (-0.32f, -0.02f), (-0.46f, -0.1f), (-0.5f, -0.08f)], -0.032f, 0.032f, s.Furniture);
        Box(body, new(0.0325f, 0.055f, 0.1f), new(0.002f, 0.01f, 0.34f), s.Detail);
        Box(body, new(-0.0325f, 0.055f, 0.1f), new(0.002f, 0.01f, 0.34f), s.Detail);
        Box(body, new(0, 0.05f, -0.3f), new(0.066f, 0.04f, 0.18f), s.Metal);
        TriggerGuard(body, s.Metal);
        d.Anchors["Body"] = new(0, 0.05f, 0.05f);
        GripProfile(d["Grip"], s.Metal, lv.Grip, s.Detail, 0.045f);
        d.Anchors["Grip"] = new(0, -0.06f, -0.07f);

        // twin rails with accelerator coils
        var barrel = d[WeaponDraft.Barrel];
        float z0 = 0.3f, z1 = z0 + s.Barrel;
        Box(barrel, new(0, boreY + 0.022f, (z0 + z1) / 2), new(0.02f, 0.012f, z1 - z0), s.Metal);
        Box(barrel, new(0, boreY - 0.022f, (z0 + z1) / 2), new(0.02f, 0.012f, z1 - z0), s.Metal);
        Tube(barrel, new(0, boreY, z0), new(0, boreY, z1), 0.006f, Glow, 8);
        var muzzle = d["Muzzle"];
        // From 3 coils at level 0 to 8 at level 5.
        int coils = 3 + lv.Muzzle;
        for (int i = 0; i < coils; i++)
        {
            // Counts back from the front, and the 7 stands for the gaps between the full 8 coils.
            // A higher level thus adds coils at the rear without moving the others, and the eighth
            // lands at z0 + 0.05. Barrel must exceed 0.08 for the spacing to be positive.
            float z = z1 - 0.03f - i * (s.Barrel - 0.08f) / 7f;
            Tube(muzzle, new(0, boreY, z), new(0, boreY, z + 0.022f), s.Caliber * 2.3f, i % 2 == 0 ? Slate : Shade(Slate, 0.7f), 14, caps: true);
            Tube(muzzle, new(0, boreY, z + 0.022f), new(0, boreY, z + 0.026f), s.Caliber * 2.0f, Glow, 14, caps: true);
        }
        Tube(muzzle, new(0, boreY, z1), new(0, boreY, z1 + 0.02f + 0.008f * lv.Muzzle), s.Caliber * 1.6f, s.Furniture, 14, caps: true);
        d.Tip = new(0, boreY, z1 + 0.02f + 0.008f * lv.Muzzle);
        // Aimed 0.1 behind the rail ends, at the coils, because they change more with the level
        // than the end ring does.
        d.Anchors["Muzzle"] = new(0, boreY, z1 - 0.1f);

        Scope(d, s, lv.Scope, 0.14f, -0.06f, 0.18f + 0.02f * lv.Scope, mountAt: [0.0f, 0.1f], mountBase: 0.09f);
        // a power cell under the receiver, with a glowing charge window
        var clip = d["Clip"];
        float h = 0.05f + 0.01f * lv.Clip;
        // The top stays at y -0.01 under the receiver while the cell grows downward, from 0.05
        // tall at level 0 to 0.1 at level 5.
        Box(clip, new(0, -0.01f - h / 2, 0.14f), new(0.05f, h, 0.09f), s.Metal);
        Box(clip, new(0.0255f, -0.01f - h / 2, 0.14f), new(0.002f, h * 0.7f, 0.05f), Glow);
        d.Anchors["Clip"] = new(0, -0.01f - h / 2, 0.14f);
        var ammo = d["Ammo"];
        for (int i = 0; i < 2 + lv.Ammo; i++)
        {
            var c = new Vector3(0.036f, 0.03f, -0.4f + i * 0.03f);
            Box(ammo, c, new(0.012f, 0.04f, 0.022f), Slate);
            Box(ammo, c + new Vector3(0.0065f, 0, 0), new(0.002f, 0.03f, 0.012f), Glow);
        }
        // A fixed point by the row, whatever the number of cells.
        d.Anchors["Ammo"] = new(0.036f, 0.03f, -0.34f);
    }

    // ---------------------------------------------------------------- shared parts

    static void Stock(MeshBuilder b, WeaponShape s, float front, float width)
    {
        // The front value is where the stock meets the receiver, and the rear ends are fixed
        // numbers, so moving front changes the stock's length. It must stay ahead of z -0.14, the
        // foremost fixed point of the Wood and Polymer outlines, or the outline folds over itself;
        // the callers pass -0.07 to -0.11.
        var c = s.Furniture;
        switch (s.Stock)
        {
            case StockKind.Wood:
                Profile(b, [(front, 0.055f), (-0.3f, 0.045f), (-0.5f, 0.062f), (-0.56f, 0.062f), (-0.57f, 0.05f), (-0.57f, -0.115f),
                    (-0.53f, -0.125f), (-0.3f, -0.05f), (-0.14f, -0.03f), (front, -0.02f)], -width / 2, width / 2, c);
                // The pad is 1 mm wider than the stock on each side and overlaps its end by 1 mm,
                // so no seam shows.
                Box(b, new(0, -0.035f, -0.575f), new(width + 0.002f, 0.17f, 0.012f), Black); // butt pad
                break;
            case StockKind.Tactical:
                // skeleton stock with a cheek riser and an adjustable butt
                Profile(b, [(front, 0.06f), (-0.46f, 0.05f), (-0.46f, 0.03f), (front, 0.03f)], -width / 2, width / 2, c);
                Profile(b, [(front, -0.01f), (-0.46f, -0.08f), (-0.46f, -0.1f), (front, -0.03f)], -width / 2, width / 2, c);
                // Joins the two separate arms above, which both end at z -0.46.
                Box(b, new(0, -0.02f, -0.47f), new(width, 0.18f, 0.025f), Shade(c, 0.75f));
                Box(b, new(0, 0.085f, -0.3f), new(width * 0.7f, 0.03f, 0.14f), Shade(c, 1.2f));
                Tube(b, new(0, 0.075f, -0.34f), new(0, 0.06f, -0.34f), 0.004f, Steel);
                Tube(b, new(0, -0.11f, -0.42f), new(0, -0.14f, -0.42f), 0.009f, Black); // monopod
                break;
            case StockKind.Skeleton:
                // The tube alone bridges from the receiver to the butt frame, which doesn't move
                // with front.
                Tube(b, new(0, 0.045f, front), new(0, 0.045f, -0.33f), 0.013f, Black);
                Profile(b, [(-0.3f, 0.065f), (-0.34f, 0.065f), (-0.35f, -0.09f), (-0.3f, -0.09f), (-0.22f, 0.03f)], -width / 2, width / 2, c);
                break;
            case StockKind.Solid:
                Profile(b, [(front, 0.07f), (-0.4f, 0.055f), (-0.42f, 0.045f), (-0.42f, -0.1f), (-0.38f, -0.11f), (-0.2f, -0.03f), (front, -0.0f)], -width / 2, width / 2, c);
                Box(b, new(0, -0.025f, -0.425f), new(width + 0.002f, 0.15f, 0.012f), Black);
                break;
            default:
                Profile(b, [(front, 0.055f), (-0.46f, 0.05f), (-0.5f, 0.045f), (-0.5f, -0.11f), (-0.46f, -0.12f), (-0.3f, -0.07f),
                    (-0.24f, -0.02f), (-0.16f, -0.02f), (-0.14f, -0.04f), (front, -0.02f)], -width / 2, width / 2, c);
                Box(b, new(0, -0.03f, -0.505f), new(width + 0.002f, 0.16f, 0.012f), Black);
                break;
        }
    }

    /// <summary>
    /// The grip's shape doesn't depend on the level. From level 2 a second, smaller outline in the
    /// detail colour is added; it is 2 mm wider to each side, so it appears as a panel on both
    /// faces.
    /// </summary>
    static void GripProfile(MeshBuilder b, Color4 color, int level, Color4 detail, float width, bool pistol = false)
    {
        if (pistol)
        {
            Profile(b, [(-0.01f, 0.008f), (-0.065f, 0.012f), (-0.085f, -0.095f), (-0.03f, -0.1f), (-0.015f, -0.02f)], -width / 2, width / 2, color);
            if (level >= 2)
                Profile(b, [(-0.025f, -0.01f), (-0.06f, -0.005f), (-0.075f, -0.085f), (-0.04f, -0.088f)], -width / 2 - 0.002f, width / 2 + 0.002f, Shade(detail, 0.9f));
            return;
        }
        Profile(b, [(-0.02f, 0.0f), (-0.085f, 0.0f), (-0.125f, -0.13f), (-0.072f, -0.14f), (-0.035f, -0.03f)], -width / 2, width / 2, color);
        if (level >= 2)
            Profile(b, [(-0.045f, -0.03f), (-0.08f, -0.025f), (-0.11f, -0.12f), (-0.08f, -0.125f)], -width / 2 - 0.002f, width / 2 + 0.002f, Shade(detail, 0.9f));
    }

    /// <summary>
    /// The small form scales the guard by 0.6 towards the origin, which is the trigger's position,
    /// so it stays around the trigger for pistols and revolvers.
    /// </summary>
    static void TriggerGuard(MeshBuilder b, Color4 color, bool small = false)
    {
        float k = small ? 0.6f : 1f;
        Box(b, new(0, -0.035f * k, 0.015f * k), new(0.01f, 0.006f, 0.075f * k), color);
        Box(b, new(0, -0.02f * k, 0.05f * k), new(0.01f, 0.03f * k, 0.006f), color);
        Box(b, new(0, -0.012f * k, -0.004f), new(0.005f, 0.022f * k, 0.005f), Black);
    }

    /// <summary>
    /// Used by the sniper, the assault types and the shotgun; the other families set their own
    /// barrel, Tip and muzzle anchor. The taper multiplies the radius at the front end, and the
    /// muzzle device is sized from that narrowed radius.
    /// </summary>
    static void BarrelAndMuzzle(WeaponDraft d, WeaponShape s, int level, float boreY, float from, float length, float taper, bool bead = false)
    {
        var barrel = d[WeaponDraft.Barrel];
        float z1 = from + length;
        // Begins 0.02 behind the receiver's front face, so the joint is buried inside the
        // receiver.
        Tube(barrel, new(0, boreY, from - 0.02f), new(0, boreY, z1), s.Caliber, s.Caliber * taper, s.Metal, 14);
        if (bead) Sphere(barrel, new(0, boreY + s.Caliber, z1 - 0.01f), 0.0035f, Brass);
        var muzzle = d["Muzzle"];
        float r = s.Caliber * taper;
        float m;
        // Level 5 replaces the brake with a suppressor: the device goes from 0.108 long at level 4
        // to 0.17.
        if (level >= 5)
        {
            // a suppressor
            m = 0.17f;
            Tube(muzzle, new(0, boreY, z1 - 0.01f), new(0, boreY, z1 + m), r * 2.4f, Black, 16, caps: true);
            Tube(muzzle, new(0, boreY, z1 + 0.02f), new(0, boreY, z1 + 0.03f), r * 2.5f, s.Detail, 16, caps: true);
        }
        else
        {
            // a crown, then a compensator, then a brake with more ports each level
            m = 0.02f + 0.022f * level;
            Tube(muzzle, new(0, boreY, z1 - 0.005f), new(0, boreY, z1 + m), r * (level == 0 ? 1.1f : 1.55f), level == 0 ? s.Metal : Shade(s.Metal, 0.75f), 14, caps: true);
            for (int i = 0; i < level; i++)
            {
                // Shares the device's length among the ports. At level 4 it is 0.108 long, so the
                // ports start at 0.01 past the barrel's end and follow every 0.023.
                float z = z1 + 0.01f + i * (m - 0.015f) / Math.Max(1, level);
                // At 3.3 r wide against the device's diameter of 3.1 r, each port breaks through
                // both sides, and its small height keeps it off the top.
                Box(muzzle, new(0, boreY, z + 0.006f), new(r * 3.3f, r * 0.9f, 0.007f), Black);
            }
        }
        d.Tip = new(0, boreY, z1 + m);
        d.Anchors["Muzzle"] = new(0, boreY, z1 + m / 2);
    }

    /// <summary>A tube optic on rings: bells grow with the level and the family's optic size.</summary>
    static void Scope(WeaponDraft d, WeaponShape s, int level, float y, float rear, float length, float[] mountAt, float mountBase, bool compact = false)
    {
        var b = d["Scope"];
        // Overall size factor: with an Optic of 1 it goes from 1 at level 0 to 1.45 at level 5.
        float k = s.Optic * (1f + 0.09f * level);
        // The cap of 1.3 stops the tube thickening at high levels while the front bell goes on
        // growing.
        float tube = (compact ? 0.014f : 0.013f) * MathF.Min(k, 1.3f);
        // The rear end stays put and growth goes forward. Full scopes stretch by k, so the
        // sniper's 0.24 becomes 0.348 at level 5; compact callers have already put the level into
        // their length.
        float front = rear + length * (compact ? 1f : k);
        foreach (float z in mountAt)
        {
            // A post from mountBase up to the optic's axis, so y must be greater than mountBase.
            Box(b, new(0, (mountBase + y) / 2, z), new(0.014f, y - mountBase, 0.016f), Black);
            Tube(b, new(-0.0f, y, z - 0.009f), new(0, y, z + 0.009f), tube + 0.004f, Black, 12, caps: true);
        }
        var body = Shade(Black, 1.15f);
        if (compact)
        {
            // a boxy dot sight housing, bigger at higher levels
            float h = 0.026f * k;
            Box(b, new(0, y, (rear + front) / 2), new(0.03f * MathF.Min(k, 1.3f), h, front - rear), body);
            Box(b, new(0, y + h / 2 + 0.003f, rear + (front - rear) * 0.4f), new(0.012f, 0.006f, 0.014f), Black);
            // The pane starts 0.1 mm in front of the housing's face, which avoids two surfaces in
            // one plane. The rear pane mirrors this.
            Box(b, new(0, y, front + 0.0006f), new(0.024f * MathF.Min(k, 1.3f), h * 0.78f, 0.001f), Lens);
            Box(b, new(0, y, rear - 0.0006f), new(0.024f * MathF.Min(k, 1.3f), h * 0.78f, 0.001f), Shade(Lens, 0.6f));
        }
        else
        {
            // The eyepiece stops growing at 1.35, but the objective follows k without a limit.
            float eye = 0.02f * MathF.Min(k, 1.35f), objective = 0.025f * k;
            Tube(b, new(0, y, rear), new(0, y, front), tube, body, 14, caps: false);
            // The eyepiece is built backwards from rear: a flare of 0.055, then a straight piece
            // of 0.02, then the lens just behind its cap.
            Tube(b, new(0, y, rear - 0.055f), new(0, y, rear), eye, tube, body, 14);
            Tube(b, new(0, y, rear - 0.075f), new(0, y, rear - 0.055f), eye, body, 14, caps: true);
            Tube(b, new(0, y, front), new(0, y, front + 0.05f * k), tube, objective, body, 16);
            Tube(b, new(0, y, front + 0.05f * k), new(0, y, front + 0.09f * k), objective, body, 16, caps: true);
            Tube(b, new(0, y, front + 0.0902f * k), new(0, y, front + 0.0905f * k), objective * 0.85f, Lens, 16, caps: true);
            Tube(b, new(0, y, rear - 0.0752f), new(0, y, rear - 0.0756f), eye * 0.8f, Shade(Lens, 0.6f), 14, caps: true);
            // turrets on top and on the right, in the weapon's detail colour at higher levels
            var turret = level >= 3 ? s.Detail : Black;
            float mid = (rear + front) / 2;
            Tube(b, new(0, y + tube * 0.8f, mid), new(0, y + tube + 0.018f, mid), 0.009f, turret, 12, caps: true);
            Tube(b, new(tube * 0.8f, y, mid), new(tube + 0.018f, y, mid), 0.009f, turret, 12, caps: true);
            // A third turret on the left, mirroring the one on the right but 4 mm shorter.
            if (level >= 4) Tube(b, new(-tube * 0.8f, y, mid), new(-tube - 0.014f, y, mid), 0.008f, turret, 12, caps: true);
        }
        d.Anchors["Scope"] = new(0, y, (rear + front) / 2);
        // Measured from the rear end, which no level moves, so the aiming view stays steady when
        // the scope is upgraded. For a full scope the eye is about 0.084 behind the rear lens.
        d.Eye = new(0, y, rear - (compact ? 0.14f : 0.16f));
    }

    /// <summary>
    /// The top is the centre of the upper face, and the box hangs down from it. Callers raise the
    /// height with the level, so the magazine grows downward and its upper end stays in the weapon.
    /// </summary>
    static void BoxMagazine(WeaponDraft d, Vector3 top, float width, float depth, float height, Color4 color, Color4 detail, int level)
    {
        var b = d["Clip"];
        Box(b, top - new Vector3(0, height / 2, 0), new(width, height, depth), color);
        Box(b, top - new Vector3(0, height + 0.004f, 0), new(width + 0.006f, 0.008f, depth + 0.008f), level >= 3 ? detail : Black);
        // Subtracting a negative x puts this plate on the weapon's right side, just outside the
        // box.
        Box(b, top - new Vector3(-width / 2 - 0.0005f, height * 0.55f, 0), new(0.001f, height * 0.5f, depth * 0.35f), Shade(color, 0.7f));
        d.Anchors["Clip"] = top - new Vector3(0, height / 2, 0);
    }

    /// <summary>
    /// Walks down from top in six equal steps, turning the direction 4.5 degrees before each one,
    /// so the first step already leans and the last is at 27 degrees.
    /// </summary>
    static void CurvedMagazine(WeaponDraft d, Vector3 top, float length, Color4 color, Color4 detail)
    {
        var b = d["Clip"];
        const int segments = 6;
        float seg = length / segments;
        var p = top;
        float angle = 0;
        for (int i = 0; i < segments; i++)
        {
            // each segment leans a little further forward: the banana curve
            angle += 4.5f * MathF.PI / 180f;
            // Down and towards +z; a growing angle moves each step further forward.
            var dir = new Vector3(0, -MathF.Cos(angle), MathF.Sin(angle));
            var c = p + dir * (seg / 2);
            var m = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(c);
            b.AddBox(m, new Vector3(0.026f, seg * 1.04f, 0.066f), color);
            // The end plate goes just past the last step. It needs that step's angle and start, so
            // it is placed before p advances.
            if (i == segments - 1)
                b.AddBox(Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(p + dir * (seg + 0.004f)), new Vector3(0.03f, 0.008f, 0.072f), detail);
            p += dir * seg;
        }
        // Halfway along the straight line from the top to the lower end, so it follows the
        // magazine as it lengthens.
        d.Anchors["Clip"] = (top + p) / 2;
    }

    /// <summary>
    /// The drum's axis runs across the weapon.
    /// </summary>
    static void DrumMagazine(WeaponDraft d, Vector3 top, float radius, float width, Color4 color, Color4 detail)
    {
        var b = d["Clip"];
        // The rim stays 0.02 below top at any radius, so a larger drum hangs lower. The neck
        // reaches 0.027 down and overlaps the rim by 7 mm.
        var center = top - new Vector3(0, radius + 0.02f, 0);
        Box(b, top - new Vector3(0, 0.012f, 0), new(0.028f, 0.03f, 0.05f), color);
        Tube(b, center - new Vector3(width / 2, 0, 0), center + new Vector3(width / 2, 0, 0), radius, color, 20, caps: true);
        Tube(b, center + new Vector3(width / 2, 0, 0), center + new Vector3(width / 2 + 0.006f, 0, 0), radius * 0.45f, detail, 16, caps: true);
        Tube(b, center - new Vector3(width / 2 + 0.006f, 0, 0), center - new Vector3(width / 2, 0, 0), radius * 0.45f, detail, 16, caps: true);
        d.Anchors["Clip"] = center;
    }

    /// <summary>
    /// Rounds run forward from first at the given spacing. Upright ones stand with the tip up; the
    /// others lie with the tip towards +z and are much smaller, for the pistol.
    /// </summary>
    static void AmmoRow(WeaponDraft d, Vector3 first, int count, bool upright, Color4 casing, Color4 tip, Color4 band, float spacing = 0.026f)
    {
        var b = d["Ammo"];
        // At least one round is drawn, so the carrier length below can't turn negative.
        count = Math.Clamp(count, 1, 8);
        // Shows which side of the weapon the row is on, so that the carrier can be shifted inward,
        // behind the rounds. An x of zero counts as the right side.
        float side = first.X >= 0 ? 1 : -1;
        for (int i = 0; i < count; i++)
        {
            var at = first + new Vector3(0, 0, i * spacing);
            if (upright)
            {
                Tube(b, at - new Vector3(0, 0.022f, 0), at + new Vector3(0, 0.014f, 0), 0.0055f, casing, 8);
                Tube(b, at + new Vector3(0, 0.014f, 0), at + new Vector3(0, 0.032f, 0), 0.0045f, 0.0012f, tip, 8);
            }
            else
            {
                Tube(b, at, at + new Vector3(0, 0, 0.008f), 0.0035f, casing, 6);
                Tube(b, at + new Vector3(0, 0, 0.008f), at + new Vector3(0, 0, 0.012f), 0.003f, 0.001f, tip, 6);
            }
        }
        // the elastic carrier the rounds sit in
        float len = (count - 1) * spacing + (upright ? 0.02f : 0.016f);
        var mid = first + new Vector3(side * -0.002f, upright ? -0.006f : 0, (count - 1) * spacing / 2 + (upright ? 0 : 0.006f));
        // Darkening Black further would leave the carrier hard to make out, so that colour is
        // brightened instead.
        Box(b, mid, new(0.004f, upright ? 0.02f : 0.006f, len), band == Black ? Shade(band, 1.5f) : Shade(band, 0.6f));
        d.Anchors["Ammo"] = first + new Vector3(0, 0, (count - 1) * spacing / 2);
    }

    /// <summary>The harpoon's spare spears, stacked beside the stock.</summary>
    static void SpearRow(WeaponDraft d, Vector3 first, int count, Color4 casing, Color4 tip, Color4 band)
    {
        var b = d["Ammo"];
        count = Math.Clamp(count, 1, 8);
        for (int i = 0; i < count; i++)
        {
            // Spears stack upward, 12 mm apart, unlike AmmoRow, which runs forward.
            var at = first + new Vector3(0, 0.012f * i, 0);
            Tube(b, at, at + new Vector3(0, 0, 0.24f), 0.004f, casing, 6);
            Tube(b, at + new Vector3(0, 0, 0.24f), at + new Vector3(0, 0, 0.27f), 0.008f, 0f, tip, 6);
        }
        // The strap grows with the stack and is centred on it: 7 spears give a height of 0.094
        // centred 0.036 above the first.
        Box(b, first + new Vector3(0.002f, 0.006f * (count - 1), 0.05f), new(0.004f, 0.012f * count + 0.01f, 0.02f), Shade(band, 0.6f));
        d.Anchors["Ammo"] = first + new Vector3(0, 0.006f * (count - 1), 0.12f);
    }

    /// <summary>
    /// The shells stand brass end up on a black plate. The cap of 7 equals the shotgun's count at
    /// ammo level 5, which is 2 + 5.
    /// </summary>
    static void ShellSaddle(WeaponDraft d, Vector3 first, int count, Color4 hull)
    {
        var b = d["Ammo"];
        count = Math.Clamp(count, 1, 7);
        const float spacing = 0.024f;
        Box(b, first + new Vector3(-0.002f, 0, (count - 1) * spacing / 2), new(0.004f, 0.05f, (count - 1) * spacing + 0.026f), Black);
        for (int i = 0; i < count; i++)
        {
            // Moves the shell 9 mm out from the plate's outer face; with a radius of 9.5 mm it
            // sinks in slightly and doesn't float.
            var at = first + new Vector3(0.009f, 0, i * spacing);
            Tube(b, at - new Vector3(0, 0.028f, 0), at + new Vector3(0, 0.012f, 0), 0.0095f, hull, 10, caps: true);
            Tube(b, at + new Vector3(0, 0.012f, 0), at + new Vector3(0, 0.024f, 0), 0.0098f, Brass, 10, caps: true);
        }
        d.Anchors["Ammo"] = first + new Vector3(0.009f, 0, (count - 1) * spacing / 2);
    }

    /// <summary>
    /// The legs spread 0.07 to each side and 0.06 forward while dropping by length, so the legs
    /// themselves are a little longer than that value.
    /// </summary>
    static void Bipod(MeshBuilder b, Vector3 at, float length, Color4 color)
    {
        Box(b, at + new Vector3(0, 0.0f, 0), new(0.04f, 0.02f, 0.03f), color);
        foreach (float side in new[] { -1f, 1f })
        {
            var foot = at + new Vector3(side * 0.07f, -length, 0.06f);
            Tube(b, at + new Vector3(side * 0.012f, -0.005f, 0), foot, 0.006f, color, 8);
            Box(b, foot, new(0.02f, 0.008f, 0.03f), Black);
        }
    }

    // ---------------------------------------------------------------- primitives

    static Color4 Shade(Color4 c, float f) => new(MathF.Min(1, c.R * f), MathF.Min(1, c.G * f), MathF.Min(1, c.B * f), c.A);

    static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color4 color) => b.AddBox(center, size, color);

    /// <summary>
    /// The mesh detail is fixed here for all spheres, so their triangle count doesn't depend on
    /// size.
    /// </summary>
    static void Sphere(MeshBuilder b, Vector3 center, float radius, Color4 color) => b.AddSphere(center, radius, color, 10, 6);

    static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float radius, Color4 color, int segments = 10, bool caps = true) =>
        Tube(b, from, to, radius, radius, color, segments, caps);

    /// <summary>A cylinder or cone between two points.</summary>
    static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Color4 color, int segments = 10, bool caps = true)
    {
        var axis = to - from;
        float length = axis.Length();
        // With both ends in the same place there is no direction, and the division by length below
        // would give invalid numbers; nothing is drawn.
        if (length < 1e-6f) return;
        // Built upright along y at the origin, with r0 at the start and r1 at the far end; a
        // radius of 0 gives a point, as on the bolt and spear heads.
        var part = new MeshBuilder().AddFrustum(Vector3.Zero, r0, r1, length, color, segments, caps).Build();
        var rotation = MeshBuilder.FromToRotation(Vector3.UnitY, axis / length);
        // System.Numerics applies the left matrix first: the piece is turned about its base, then
        // moved to from. Swapping the factors would swing it around the model's origin.
        b.Add(part, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>A side outline in (z, y) pushed out across x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    static void Profile(MeshBuilder b, (float Z, float Y)[] outline, float x0, float x1, Color4 color)
    {
        var pts = new List<Vector2>(outline.Length);
        foreach (var (z, y) in outline) pts.Add(new Vector2(z, y));
        // The extrusion takes a start and a depth, not two ends: -0.03 to 0.03 is passed as -0.03
        // and 0.06.
        var part = new MeshBuilder().AddExtrusion(pts, x0, x1 - x0, color).Build();
        // the extrusion runs along y with the outline in (x, z): send y to x, z to y and x to z
        var swap = new Matrix4x4(
            0, 0, 1, 0,
            1, 0, 0, 0,
            0, 1, 0, 0,
            0, 0, 0, 1);
        // An outline point (z 0.5, y 0.026) at extrusion height 0.03 is (0.5, 0.03, 0.026) before
        // the swap and (0.03, 0.026, 0.5) after it. The axes change places in a cycle, which is a
        // rotation and not a mirror, so the triangles keep facing the same way.
        b.Add(part, swap);
    }
}
