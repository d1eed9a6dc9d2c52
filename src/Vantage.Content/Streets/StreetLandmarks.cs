using System.Numerics;

namespace Vantage.Content.Streets;

/// <summary>
/// What each kind of landmark is made of: pieces of street furniture placed around the landmark's point in its
/// own frame (front along +z, x along its width), and the ground it covers as the player sees it. The pieces are
/// ordinary props, so they are merged, drawn and walked round like the rest of the street's furniture.
/// </summary>
public static class StreetLandmarks
{
    sealed record Piece(string Kind, float X, float Z, float Yaw = 0);

    sealed record Plan(Piece[] Pieces, GroundRect Covers);

    static readonly Dictionary<string, Plan> Plans = new(StringComparer.Ordinal)
    {
        // four fish stalls in a row, fish boxes at both ends and stacked behind
        ["fishmarket"] = new(
            [
                new("fishstall", -6.75f, 0), new("fishstall", -2.25f, 0), new("fishstall", 2.25f, 0), new("fishstall", 6.75f, 0),
                new("fishcrates", -9f, 0.2f, 90), new("fishcrates", 9f, 0.2f, 270), new("fishcrates", -4.5f, -1.7f), new("fishcrates", 4.5f, -1.7f),
            ],
            new GroundRect(-9.6f, -2.3f, 9.6f, 1f)),
        // a fruit and vegetable market: two rows of stalls facing each other across an aisle
        ["market"] = new(
            [.. new[] { -16f, -8f, 0f, 8f, 16f }.SelectMany(x => new[] { new Piece("stall", x, -5), new Piece("stall", x, 5, 180) })],
            new GroundRect(-17.6f, -6.1f, 17.6f, 6.1f)),
        // one portal crane on its rails, the boom out over the water (+z)
        ["crane"] = new([new("crane", 0, 0)], new GroundRect(-3.2f, -3.2f, 3.2f, 3.2f)),
        // a passenger ferry moored alongside (+z is the water), its gangway and the gate and ticket booth on the quay
        ["ferry"] = new(
            [new("ferry", 0, 7f), new("gangway", 0, 1.2f), new("ferrygate", 0, -2f), new("ticketbooth", 4.6f, -2f)],
            new GroundRect(-3f, -3f, 5.8f, 3f)),
        // columns, steps, a pediment and a flag before a door in the building front at z = 0
        ["portico"] = new(
            [new("portico", 0, 0), .. new[] { -5f, -1.7f, 1.7f, 5f }.Select(x => new Piece("column", x, 2.2f))],
            new GroundRect(-7f, 0, 7f, 3.2f)),
        // a hotel's door: a canopy on two poles over a carpet, glass doors in the front at z = 0, a dark car at the kerb
        ["hotelentrance"] = new(
            [new("hotelcanopy", 0, 0), new("canopypole", -2.2f, 3.3f), new("canopypole", 2.2f, 3.3f), new("darkcar", 0, 7.1f, -90)],
            new GroundRect(-2.6f, 0, 2.6f, 3.6f)),
        // a bank's door in the building front at z = 0, between columns under its name
        ["bankdoor"] = new(
            [new("bankfront", 0, 0), .. new[] { -3.2f, -1.6f, 1.6f, 3.2f }.Select(x => new Piece("column", x, 2f))],
            new GroundRect(-4f, 0, 4f, 2.6f)),
        // four painted bays on the quay with pallets waiting in them and a forklift
        ["loadingbays"] = new(
            [new("baymarks", 0, 0), new("pallets", -5.25f, 2.5f), new("pallets", -1.75f, 2.8f), new("pallets", 1.75f, 2.8f), new("forklift", 4.5f, -1f, 160)],
            new GroundRect(-7f, -4f, 7f, 4f)),
        // the end of a pier (it runs back along -z): piles, bollards, a lamp and a dark car waiting
        ["pierend"] = new(
            [new("pierpiles", 0, 2.9f), new("darkcar", -1.2f, -1.5f), new("bollard", -2.6f, 2.5f), new("bollard", 2.6f, 2.5f), new("lamp", 2.7f, -3f, 270)],
            new GroundRect(-3f, -4f, 3f, 3f)),
        // an office tower's glass doors under a steel canopy, a planter either side
        ["towerentrance"] = new(
            [new("towerdoor", 0, 0), new("planter", -3.6f, 0.9f), new("planter", 3.6f, 0.9f)],
            new GroundRect(-4.2f, 0, 4.2f, 3f)),
        // a car park's way out at z = 0 with its barrier, booth and sign
        ["carparkexit"] = new([new("carparkexit", 0, 0)], new GroundRect(-3.7f, 0, 3.2f, 2.5f)),
        // an armoured van parked with its back (-z) to the pavement's people
        ["securityvan"] = new([new("securityvan", 0, 0)], new GroundRect(-1.05f, -2.7f, 1.05f, 2.7f)),
    };

    /// <summary>The kinds a street document may give its landmarks.</summary>
    public static IReadOnlyCollection<string> Kinds => Plans.Keys;

    /// <summary>The props a landmark stands on the street, in world placement.</summary>
    public static IEnumerable<Prop> Parts(Landmark l) =>
        Plans[l.Kind].Pieces.Select(p => new Prop(p.Kind, l.At + Turn(new Vector2(p.X, p.Z), l.Yaw), l.Yaw + p.Yaw));

    /// <summary>The ground a landmark covers (a turned landmark takes the bounding box).</summary>
    public static GroundRect Extent(Landmark l)
    {
        var c = Plans[l.Kind].Covers;
        Vector2[] corners = [Turn(new(c.MinX, c.MinZ), l.Yaw), Turn(new(c.MaxX, c.MinZ), l.Yaw), Turn(new(c.MinX, c.MaxZ), l.Yaw), Turn(new(c.MaxX, c.MaxZ), l.Yaw)];
        return new GroundRect(l.At.X + corners.Min(v => v.X), l.At.Y + corners.Min(v => v.Y), l.At.X + corners.Max(v => v.X), l.At.Y + corners.Max(v => v.Y));
    }

    /// <summary>How far a ground point is from a landmark: 0 on the ground it covers.</summary>
    public static float Distance(Landmark l, Vector2 point)
    {
        var r = Extent(l);
        float dx = MathF.Max(0, MathF.Max(r.MinX - point.X, point.X - r.MaxX));
        float dz = MathF.Max(0, MathF.Max(r.MinZ - point.Y, point.Y - r.MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // the same turn a prop's yaw gives its mesh: +z towards +x for 90
    static Vector2 Turn(Vector2 v, float yaw)
    {
        float a = yaw * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
