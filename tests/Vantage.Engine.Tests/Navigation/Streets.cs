using System.Numerics;
using Vantage.Engine.Navigation;

namespace Vantage.Engine.Tests.Navigation;

/// <summary>
/// The street the navigation tests walk: road x in [-3.5, 3.5] at y 0, pavements 3 m wide at y 0.15 on both
/// sides, z from 0 to 60, one crossing 3 m wide centred on z 25.
/// </summary>
static class Streets
{
    public const float CrossingZ = 25f;
    public const float HalfCrossing = 1.5f;
    public const float HalfRoad = 3.5f;
    public const int Road = 4;
    public static readonly Vector3 LeftPavement = new(-5, 0.15f, 10);
    public static readonly Vector3 RightPavement = new(5, 0.15f, 10);

    public static NavMesh Build(StraightStreet? layout = null)
    {
        var b = new NavMeshBuilder();
        b.AddStreet(layout ?? new StraightStreet { EndZ = 60, Crossings = [CrossingZ], PieceLength = 5 });
        return b.Build();
    }

    /// <summary>On the road itself rather than on a pavement or the crossing.</summary>
    public static bool OnRoad(Vector3 p) =>
        MathF.Abs(p.X) < HalfRoad - 0.01f && MathF.Abs(p.Z - CrossingZ) > HalfCrossing + 0.01f;

    public static float[] Costs(float road)
    {
        var costs = new float[NavMesh.AreaCount];
        Array.Fill(costs, 1f);
        costs[Road] = road;
        return costs;
    }
}
