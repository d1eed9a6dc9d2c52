/*
 * Checks the path search directly on small meshes, without agents or frames. FindPath fills a
 * NavPath supplied by the caller and returns a status: Complete, Partial when it ends short of the
 * goal, or Invalid when the start is too far off the mesh. An optional array gives a cost per
 * area, and infinity closes an area. Some tests use one NavPath for several searches, which works
 * because a new search replaces the old content.
 */
using System.Numerics;
using Vantage.Engine.Navigation;

namespace Vantage.Engine.Tests.Navigation;

public sealed class PathSearchTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Open_ground_of_many_polygons_gives_a_straight_line()
    {
        var b = new NavMeshBuilder();
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
                b.AddRect(x * 2, z * 2, x * 2 + 2, z * 2 + 2, 0, 0);
        var path = new NavPath();

        Assert.Equal(PathStatus.Complete, b.Build().FindPath(new(0.5f, 0, 0.3f), new(11.5f, 0, 9.7f), path));
        // Compared exactly: the corners are the two ends, with nothing added at the polygon
        // borders between them.
        Assert.Equal([new(0.5f, 0, 0.3f), new(11.5f, 0, 9.7f)], path.Corners);
        // Start and goal lie five columns and four rows apart, so a way through shared edges takes
        // at least ten squares.
        Assert.True(path.Polygons.Count > 6);
    }

    [Fact]
    public void Path_round_an_L_turns_exactly_at_the_inner_corner()
    {
        // up a corridor x in [0, 2] to z 10, then right along z in [8, 10]
        var b = new NavMeshBuilder();
        b.AddRect(0, 0, 2, 4, 0, 0);
        b.AddRect(0, 4, 2, 8, 0, 0);
        b.AddRect(0, 8, 2, 10, 0, 0);
        b.AddRect(2, 8, 6, 10, 0, 0);
        b.AddRect(6, 8, 10, 10, 0, 0);
        var mesh = b.Build();
        var path = new NavPath();

        Assert.Equal(PathStatus.Complete, mesh.FindPath(new(0.5f, 0, 1), new(9, 0, 9.5f), path));
        Assert.Equal(3, path.Corners.Count);
        // The inner walls of the two arms meet at x 2, z 8, and the shortest way just touches that
        // point.
        Near(new(2, 0, 8), path.Corners[1]);

        // and the same the other way round
        Assert.Equal(PathStatus.Complete, mesh.FindPath(new(9, 0, 9.5f), new(0.5f, 0, 1), path));
        // Still three, so the second search did not append to the first.
        Assert.Equal(3, path.Corners.Count);
        Near(new(2, 0, 8), path.Corners[1]);
    }

    /// <summary>
    /// Straight over costs 3 + 7 * road cost, round by the crossing about 34. So 73 loses at a cost
    /// of 10, 24 wins at 3, and the choice flips near 4.5.
    /// </summary>
    public static TheoryData<float, bool> RoadCosts => new()
    {
        { 10f, true },  // a pedestrian: round by the crossing
        { 1f, false },  // road walker: straight over
        { 3f, false },  // 7 m of road at 3 still beats the 30 m detour
        { float.PositiveInfinity, true },
    };

    [Theory, MemberData(nameof(RoadCosts))]
    public void Road_cost_decides_between_the_crossing_and_straight_over(float roadCost, bool viaCrossing)
    {
        var path = new NavPath();
        var status = Streets.Build().FindPath(Streets.LeftPavement, Streets.RightPavement, path, Streets.Costs(roadCost));

        Assert.Equal(PathStatus.Complete, status);
        Near(Streets.RightPavement, path.End);
        if (viaCrossing)
        {
            Assert.Contains(path.Corners, c => MathF.Abs(c.Z - Streets.CrossingZ) <= Streets.HalfCrossing);
            // every leg stays off the road: sample along it
            for (int i = 1; i < path.Corners.Count; i++)
                for (float t = 0; t <= 1; t += 0.05f)
                    Assert.False(Streets.OnRoad(Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t)));
        }
        else Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // Numbers follow the order of adding: 0 and 1 are the ground at the start, 2 is the
        // island, 3 the strip that joins it.
        var b = new NavMeshBuilder();
        b.AddRect(0, 0, 4, 4, 0, 0);
        b.AddRect(4, 0, 8, 4, 0, 0);
        b.AddRect(10, 0, 14, 4, 0, 0);  // an island
        b.AddRect(8, 0, 10, 4, 0, 5);   // joins the island through an area we forbid
        var mesh = b.Build();
        // Indexed by area. A new array holds zeros, so it is filled with 1 to make ordinary ground
        // cost its length.
        var costs = new float[NavMesh.AreaCount];
        Array.Fill(costs, 1f);
        costs[5] = float.PositiveInfinity;
        var path = new NavPath();

        Assert.Equal(PathStatus.Partial, mesh.FindPath(new(1, 0, 1), new(12, 0, 3), path, costs));
        // The reachable point nearest to (12, 3) is straight across from it, on the edge at x 8.
        Near(new(8, 0, 3), path.End);
        Assert.Equal([0, 1], path.Polygons);

        // with the area allowed the same goal is reached
        Assert.Equal(PathStatus.Complete, mesh.FindPath(new(1, 0, 1), new(12, 0, 3), path));
        Near(new(12, 0, 3), path.End);

        // a goal far off the mesh: as near as the mesh goes
        Assert.Equal(PathStatus.Partial, mesh.FindPath(new(1, 0, 1), new(2, 0, 30), path));
        Near(new(2, 0, 4), path.End);
    }

    [Fact]
    public void Start_off_the_mesh_or_bad_costs_give_no_path()
    {
        var b = new NavMeshBuilder();
        b.AddRect(0, 0, 4, 4, 0, 0);
        var mesh = b.Build();
        var path = new NavPath();

        // The start is 16 m off on both axes and is not moved onto the mesh, unlike a distant
        // goal, which still gives a partial path.
        Assert.Equal(PathStatus.Invalid, mesh.FindPath(new(20, 0, 20), new(1, 0, 1), path));
        Assert.Empty(path.Corners);
        // Bad costs throw, whereas a start that cannot be used is reported through the status.
        Assert.Throws<ArgumentException>(() => mesh.FindPath(new(1, 0, 1), new(2, 0, 2), path, [1f, -1f]));
        Assert.Throws<ArgumentException>(() => mesh.FindPath(new(1, 0, 1), new(2, 0, 2), path, [float.NaN]));
    }

    [Fact]
    public void Pavement_corners_keep_their_height_and_ends_snap_onto_the_mesh()
    {
        var path = new NavPath();
        // The start is 0.85 m above the pavement and the goal 0.65 m below it; both have to come
        // back at 0.15.
        Streets.Build().FindPath(Streets.LeftPavement with { Y = 1 }, Streets.RightPavement with { Y = -0.5f }, path, Streets.Costs(10));

        Near(Streets.LeftPavement, path.Corners[0]);
        Near(Streets.RightPavement, path.End);
    }
}
