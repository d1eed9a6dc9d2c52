/*
 * Checks how polygons become a linked navigation mesh and how points are looked up on it. Tests
 * add polygons to a NavMeshBuilder, which numbers them from 0 in the order of adding, and Build
 * joins those whose edges meet closely enough. Neighbours, areas and heights are then asked for by
 * that number, and FindNearestPoint leads from a position back to it.
 */
using System.Numerics;
using Vantage.Engine.Navigation;

namespace Vantage.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// Sorted, so a comparison does not hang on the order in which links are listed; expected lists
    /// must be ascending too.
    /// </summary>
    static int[] Neighbours(NavMesh mesh, int polygon) => [.. mesh.GetNeighbours(polygon).Order()];

    [Fact]
    public void Edges_link_within_the_tolerance_along_T_junctions_and_not_over_a_step_too_high()
    {
        var b = new NavMeshBuilder();
        int longOne = b.AddRect(0, 0, 2, 10, 0, 0);
        int lower = b.AddRect(2.005f, 0, 4, 4, 0, 0);   // a hair's gap: still linked
        int upper = b.AddRect(2, 4, 4, 10, 0.3f, 0);     // a curb: still linked
        int ledge = b.AddRect(-2, 0, 0, 10, 1f, 0);      // too high to step up
        int apart = b.AddRect(4.5f, 0, 6, 4, 0, 0);      // a real gap
        var mesh = b.Build(linkTolerance: 0.01f, maxStep: 0.4f);

        // One 10 m edge borders two shorter ones, z 0 to 4 and z 4 to 10, and links to both. The
        // ledge's step of 1 m exceeds maxStep, and the last gap of 0.5 m exceeds the tolerance.
        Assert.Equal([lower, upper], Neighbours(mesh, longOne));
        Assert.Equal([longOne, upper], Neighbours(mesh, lower));
        Assert.Empty(Neighbours(mesh, ledge));
        Assert.Empty(Neighbours(mesh, apart));
    }

    [Fact]
    public void Builder_accepts_either_winding_and_rejects_bad_polygons()
    {
        var b = new NavMeshBuilder();
        b.AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), 3); // clockwise
        b.AddRect(1, 0, 2, 1, 0, 4);
        // The link across x 1 shows that the clockwise quad's edge is matched, and that differing
        // areas do not prevent a link.
        Assert.Equal([1], Neighbours(b.Build(), 0));

        // Dented at (1, 0.2): the outline turns one way at (2, 0) and the other way there, so it
        // is not convex.
        Assert.Throws<ArgumentException>(() => b.AddPolygon([new(0, 0, 0), new(2, 0, 0), new(1, 0, 0.2f), new(1, 0, 2)], 0));
        // Three points on one line enclose no area.
        Assert.Throws<ArgumentException>(() => b.AddPolygon([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddRect(0, 0, 1, 1, 0, 32));
        // The rejected polygons leave nothing behind in the builder.
        Assert.Equal(2, b.PolygonCount);
    }

    /// <summary>
    /// Over a polygon the point is dropped straight down: the first case expects z 5, where the
    /// foot of a perpendicular on the slope would be near z 5.45.
    /// </summary>
    public static TheoryData<Vector3, float, int, Vector3> NearestCases => new()
    {
        // above a slope rising 1 m over 10 m of z: dropped onto it
        { new(1, 5, 5), 10f, 0, new(1, 0.5f, 5) },
        // beside the mesh: the nearest edge point
        { new(-1, 0, 2), 2f, 0, new(0, 0.2f, 2) },
        // on the flat neighbour
        { new(12, 0.1f, 3), 1f, 1, new(12, 0, 3) },
        // out of reach
        { new(-5, 0, 2), 2f, -1, default },
    };

    [Theory, MemberData(nameof(NearestCases))]
    public void Nearest_point_lies_on_the_polygon_surface_within_the_distance(Vector3 query, float max, int polygon, Vector3 expected)
    {
        var b = new NavMeshBuilder();
        b.AddQuad(new(0, 0, 0), new(10, 0, 0), new(10, 1, 10), new(0, 1, 10), 0);
        b.AddRect(10, 0, 20, 10, 0, 0);
        var found = b.Build().FindNearestPoint(query, max);

        Assert.Equal(polygon, found.Polygon);
        if (found.IsValid) Assert.True(Vector3.Distance(expected, found.Position) < 1e-4f, $"got {found.Position}");
    }

    [Fact]
    public void Street_builder_cuts_the_road_at_crossings_and_links_every_piece()
    {
        var mesh = Streets.Build(new StraightStreet { EndZ = 50, Crossings = [25], PieceLength = 10 });
        int crossing = mesh.FindNearestPoint(new(0, 0, 25), 0.1f).Polygon;
        int road = mesh.FindNearestPoint(new(0, 0, 10), 0.1f).Polygon;
        int pavement = mesh.FindNearestPoint(new(-5, 0.15f, 10), 0.1f).Polygon;

        Assert.Equal(0, mesh.GetArea(crossing));
        Assert.Equal(4, mesh.GetArea(road));
        Assert.Equal(0, mesh.GetArea(pavement));
        Assert.Equal(0.15f, mesh.HeightAt(pavement, -5, 10), 4);
        // crossing: two pavement sides and the road on both ends
        Assert.Equal(4, mesh.GetNeighbours(crossing).Count());
        // every piece is reachable from every other
        var seen = new HashSet<int> { 0 };
        // Flood fill from polygon 0. A polygon is pushed only when newly seen, so the loop ends,
        // and the count falls short if some piece is cut off.
        var todo = new Stack<int>([0]);
        while (todo.Count > 0)
            foreach (var n in mesh.GetNeighbours(todo.Pop()))
                if (seen.Add(n)) todo.Push(n);
        Assert.Equal(mesh.PolygonCount, seen.Count);
    }
}
