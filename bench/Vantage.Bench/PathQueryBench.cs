using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantage.Engine.Navigation;

namespace Vantage.Bench;

/// <summary>
/// Path searches on a 400 m street (about 300 polygons, a crossing every 50 m) between 100 fixed random
/// pavement points, as pedestrians (road cost 10) and as road walkers (cost 1). Results are per query;
/// a query is expected to allocate nothing. Building the mesh is timed too.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBench
{
    const int Queries = 100;
    NavMesh mesh = null!;
    readonly NavPath path = new();
    readonly Vector3[] starts = new Vector3[Queries];
    readonly Vector3[] goals = new Vector3[Queries];
    readonly float[] pedestrian = new float[NavMesh.AreaCount];
    readonly float[] roadWalker = new float[NavMesh.AreaCount];

    static NavMesh Street()
    {
        var b = new NavMeshBuilder();
        b.AddStreet(new StraightStreet
        {
            EndZ = 400, PieceLength = 4, Crossings = [25, 75, 125, 175, 225, 275, 325, 375],
        });
        return b.Build();
    }

    [GlobalSetup]
    public void Setup()
    {
        mesh = Street();
        Console.WriteLine($"// street mesh: {mesh.PolygonCount} polygons");
        var random = new Random(7);
        Vector3 Pavement() => new((random.Next(2) == 0 ? -1 : 1) * (3.6f + 2.8f * random.NextSingle()), 0.15f, 400 * random.NextSingle());
        for (int i = 0; i < Queries; i++)
        {
            starts[i] = Pavement();
            goals[i] = Pavement();
        }
        Array.Fill(pedestrian, 1f);
        pedestrian[4] = 10f;
        Array.Fill(roadWalker, 1f);
        mesh.FindPath(starts[0], goals[0], path, pedestrian); // grow the search buffers
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Pedestrians()
    {
        int corners = 0;
        for (int i = 0; i < Queries; i++)
        {
            mesh.FindPath(starts[i], goals[i], path, pedestrian);
            corners += path.Corners.Count;
        }
        return corners;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int RoadWalkers()
    {
        int corners = 0;
        for (int i = 0; i < Queries; i++)
        {
            mesh.FindPath(starts[i], goals[i], path, roadWalker);
            corners += path.Corners.Count;
        }
        return corners;
    }

    /// <summary>Building the street's mesh, linking included: once per scene load.</summary>
    [Benchmark]
    public int BuildStreet() => Street().PolygonCount;

    [Benchmark(OperationsPerInvoke = Queries)]
    public int NearestPoint()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++) found += mesh.FindNearestPoint(goals[i], 2f).Polygon;
        return found;
    }
}
