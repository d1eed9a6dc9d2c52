using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Scenes;

/// <summary>
/// A lit test street: road with crossings, pavements, 40 buildings, lamps, benches, trees and a few people.
/// Used to look at the renderer before the real scenes exist, and by the frame-cost benchmark.
/// </summary>
public static class TestStreet
{
    public const float Length = 160f;
    public const float RoadWidth = 9f;
    public const float PavementWidth = 4f;

    public sealed record Piece(string Name, Mesh Mesh, Material Material, Matrix4x4 World);

    /// <summary>The texts the start view shows, one line per script the language files use.</summary>
    public static readonly string[] SampleTexts =
    [
        "Café, niño, Straße, Größe — Москва, Привет!",
        "Français: à l'œil, déjà vu · Español: ¿Dónde está? ¡Sí! · Português: ação, pão",
        "Deutsch: Schützenfest, Fußgänger · Italiano: città, perché · Русский: Цель найдена — выстрел.",
    ];

    /// <summary>The vantage point of the test view: up on a roof, looking down the street.</summary>
    public static readonly Vector3 ViewPosition = new(-11f, 17f, -40f);

    /// <summary>Every static piece of the street, world placed. Same seed, same street.</summary>
    public static List<Piece> StaticPieces(int seed = 7)
    {
        var r = new Random(seed);
        var pieces = new List<Piece>();
        var plain = new Material("Street");
        pieces.Add(new("Ground", CityMeshes.Ground(600, 600), plain, Matrix4x4.Identity));
        float[] crossings = [-40f, 0f, 40f];
        pieces.Add(new("Street", CityMeshes.Street(Length, RoadWidth, PavementWidth, crossings), plain, Matrix4x4.Identity));

        // 20 buildings a side, shoulder to shoulder, facing the road
        var shared = new Dictionary<(int, int, int, int), CityMeshParts>();
        foreach (int side in new[] { -1, 1 })
        {
            float z = -Length / 2;
            for (int i = 0; i < 20; i++)
            {
                float width = 6 + r.Next(0, 4) * 1.5f;
                if (z + width > Length / 2) width = Math.Max(3f, Length / 2 - z);
                int floors = 3 + r.Next(0, 6);
                int style = r.Next(0, Palette.Walls.Length);
                float depth = 12f;
                var key = ((int)(width * 2), floors, style, (int)depth);
                if (!shared.TryGetValue(key, out var parts))
                {
                    var b = CityMeshes.Building(width, depth, floors, style);
                    parts = new CityMeshParts(b.Walls, b.WallMaterial, b.Trim, b.TrimMaterial);
                    shared[key] = parts;
                }
                float x = side * (RoadWidth / 2 + PavementWidth + depth / 2);
                // the building's front (+z) turns to face the road
                var world = Matrix4x4.CreateRotationY(side < 0 ? MathF.PI / 2 : -MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0, z + width / 2);
                pieces.Add(new($"Building{(side < 0 ? "W" : "E")}{i}", parts.Walls, parts.WallMaterial, world));
                pieces.Add(new($"Building{(side < 0 ? "W" : "E")}{i}Trim", parts.Trim, parts.TrimMaterial, world));
                z += width;
            }
        }

        var lamp = CityMeshes.StreetLamp();
        var bench = CityMeshes.Bench();
        var trees = new[] { CityMeshes.Tree(5f, 0), CityMeshes.Tree(6f, 1) };
        for (int i = 0; i < 8; i++)
        {
            float z = -Length / 2 + 10 + i * 20;
            foreach (int side in new[] { -1, 1 })
            {
                float kerb = side * (RoadWidth / 2 + 0.5f);
                var arm = Matrix4x4.CreateRotationY(side < 0 ? MathF.PI / 2 : -MathF.PI / 2);
                pieces.Add(new($"Lamp{i}{side}", lamp, plain, arm * Matrix4x4.CreateTranslation(kerb, 0.15f, z)));
                pieces.Add(new($"Tree{i}{side}", trees[(i + side + 2) % 2], plain,
                    Matrix4x4.CreateRotationY(i * 1.3f) * Matrix4x4.CreateTranslation(side * (RoadWidth / 2 + 1.2f), 0.15f, z + 10)));
                if (i % 2 == 0)
                    pieces.Add(new($"Bench{i}{side}", bench, plain,
                        Matrix4x4.CreateRotationY(side < 0 ? MathF.PI / 2 : -MathF.PI / 2) * Matrix4x4.CreateTranslation(side * (RoadWidth / 2 + PavementWidth - 0.6f), 0.15f, z + 5)));
            }
        }
        return pieces;
    }

    sealed record CityMeshParts(Mesh Walls, Material WallMaterial, Mesh Trim, Material TrimMaterial);

    /// <summary>Where the test people stand and walk: on the pavements, facing along the street.</summary>
    public static List<(Vector3 Position, float Yaw)> PeopleSpots(int count, int seed = 11)
    {
        var r = new Random(seed);
        var spots = new List<(Vector3, float)>();
        for (int i = 0; i < count; i++)
        {
            int side = r.Next(2) == 0 ? -1 : 1;
            float x = side * (RoadWidth / 2 + 0.8f + (float)r.NextDouble() * (PavementWidth - 1.6f));
            float z = -30 + (float)r.NextDouble() * 90f;
            float yaw = r.Next(2) == 0 ? 0 : 180;
            spots.Add((new Vector3(x, 0.15f, z), yaw));
        }
        return spots;
    }
}
