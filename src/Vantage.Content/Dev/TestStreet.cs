using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Sounds;
using Vantage.Engine;
using Vantage.Engine.Audio;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Dev;

/// <summary>
/// A lit test street: road with crossings, pavements, 40 buildings, lamps, benches, trees and a few people.
/// Used to look at the renderer before the real scenes exist, and by the frame-cost benchmark.
/// </summary>
public static class TestStreet
{
    /// <summary>
    /// The street runs along z, centred on the origin, so from -80 to 80. StandInStreet.Layout
    /// derives its navigation mesh from these three sizes, which keeps the walkable ground in line
    /// with the picture.
    /// </summary>
    public const float Length = 160f;
    public const float RoadWidth = 9f;
    public const float PavementWidth = 4f;

    /// <summary>
    /// World may hold only a rotation and a translation: Build and StandInStreet decompose it and
    /// drop the scale.
    /// </summary>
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
        // One generator serves both sides, west first, with three draws a building. Adding,
        // removing or reordering a draw changes every building after it for the same seed.
        var r = new Random(seed);
        var pieces = new List<Piece>();
        var plain = new Material("Street");
        pieces.Add(new("Ground", CityMeshes.Ground(600, 600), plain, Matrix4x4.Identity));
        // The same three z positions stand in StandInStreet.Layout; change both, or the painted
        // crossings and the navigation mesh part ways.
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
                // Drawn widths are 6, 7.5, 9 or 10.5. At z = 74.5 a width of 7.5 would end at 82,
                // so it is cut to 5.5. Once z has reached 80 the minimum of 3 applies, and the
                // next building stands from 80 to 83, past the street's end.
                if (z + width > Length / 2) width = Math.Max(3f, Length / 2 - z);
                int floors = 3 + r.Next(0, 6);
                int style = r.Next(0, Palette.Walls.Length);
                float depth = 12f;
                // Buildings with equal keys share their meshes and materials. Widths are multiples
                // of 0.5, so doubling them keeps the integer exact: 7.5 gives 15.
                var key = ((int)(width * 2), floors, style, (int)depth);
                if (!shared.TryGetValue(key, out var parts))
                {
                    var b = CityMeshes.Building(width, depth, floors, style);
                    parts = new CityMeshParts(b.Walls, b.WallMaterial, b.Trim, b.TrimMaterial);
                    shared[key] = parts;
                }
                // Centres lie at x = -14.5 and 14.5, which puts the fronts at 8.5, the outer edge
                // of the pavement.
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
            // Lamps stand at z = -70, -50 and so on to 70. Trees follow 10 further on, and benches
            // 5 further on at every second lamp.
            float z = -Length / 2 + 10 + i * 20;
            foreach (int side in new[] { -1, 1 })
            {
                float kerb = side * (RoadWidth / 2 + 0.5f);
                var arm = Matrix4x4.CreateRotationY(side < 0 ? MathF.PI / 2 : -MathF.PI / 2);
                pieces.Add(new($"Lamp{i}{side}", lamp, plain, arm * Matrix4x4.CreateTranslation(kerb, 0.15f, z)));
                // The + 2 keeps the index from going negative: i = 0 on side -1 gives 1, where -1
                // % 2 would give -1. Both sides get the same tree, alternating along the street.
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
        // Distance from the road's middle runs from 5.3 to 7.7, which leaves 0.8 free at either
        // edge of the pavement; z runs from -30 to 60.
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

    public const string SceneName = "TestStreet";

    /// <summary>Registers the test street as a scene of <paramref name="runtime"/>.</summary>
    public static void Register(Runtime runtime, int people = 24) => runtime.Scenes.Register(SceneName, r => Build(r, people));

    /// <summary>
    /// Builds the street into the runtime: static pieces, <paramref name="people"/> walking figures, a main
    /// camera on a roof and a zoomed picture-in-picture camera on one person.
    /// </summary>
    public static void Build(Runtime runtime, int people = 24)
    {
        var lighting = runtime.Lighting();
        lighting.FogStart = 70;
        lighting.FogEnd = 280;

        var city = new SceneObject("City");
        var ambience = city.AddComponent<AudioSource>();
        ambience.Clip = GameSounds.StreetAmbience;
        ambience.Loop = true;
        ambience.Volume = 0.6f;
        ambience.PlayOnStart = true;
        foreach (var piece in StaticPieces())
        {
            var o = new SceneObject(piece.Name, city);
            Matrix4x4.Decompose(piece.World, out _, out var rotation, out var position);
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = rotation;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = piece.Mesh;
            r.Material = piece.Material;
        }

        var crowd = new SceneObject("Crowd");
        SkinnedBodyRenderer? watched = null;
        int i = 0;
        foreach (var (pos, yaw) in PeopleSpots(people))
        {
            var body = HumanoidFigure.Create($"Person{i}", HumanoidRig.RandomBodyMaterial(i), crowd.Transform);
            body.Transform.LocalPosition = pos;
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
            var walker = body.Owner.AddComponent<TestWalker>();
            walker.Speed = 1.1f + (i % 5) * 0.12f;
            walker.Phase = i * 0.37f;
            if (watched is null && pos.X > 0 && pos.Z > -10) watched = body;
            i++;
        }

        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        main.Transform.Position = ViewPosition;
        main.Transform.LookAt(new Vector3(0, 0, 10));
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = 60;
        mainCamera.Far = 500;
        // on the roof, as a mission's view and scope are
        mainCamera.StaysPut = true;

        // a scope-like view: a narrow lens from the same roof, following one walker
        var zoom = new SceneObject("Zoom Camera") { Tag = Tags.ZoomCam };
        zoom.Transform.Position = ViewPosition;
        var zoomCamera = zoom.AddComponent<Camera>();
        zoomCamera.FieldOfView = 6;
        zoomCamera.Depth = 1;
        zoomCamera.TargetRect = new ViewRect(0.72f, 0.04f, 0.25f, 0.3f);
        zoomCamera.StaysPut = true;
        if (watched is not null) zoom.AddComponent<TestFollower>().Subject = watched.Transform;
    }

    /// <summary>Walks up and down the pavement, swinging arms and legs.</summary>
    public sealed class TestWalker : Behaviour
    {
        Transform[] bones = [];
        float startZ;

        public float Speed { get; set; } = 1.2f;
        public float Phase { get; set; }
        public float Range { get; set; } = 30f;

        /// <summary>
        /// Copies the bones once; without a body the array stays empty and Pose does nothing,
        /// though the object still moves.
        /// </summary>
        protected override void OnStart()
        {
            var body = Owner.GetComponent<SkinnedBodyRenderer>();
            bones = body is null ? [] : [.. body.Bones];
            startZ = Transform.Position.Z;
        }

        protected override void OnUpdate()
        {
            // The cycle angle comes from total time, not from added steps, so changing Speed while
            // walking makes the pose jump. A full cycle of 2π covers 2π / 3.2, about 1.96 m, at
            // any speed.
            float t = GameTime.Time + Phase;
            var forward = Transform.Forward;
            // The step is taken before the turn, so a walker may end slightly outside Range. The
            // sign test turns it only while it still heads outwards; without it, a walker still
            // outside on the next frame would flip back again.
            var pos = Transform.Position + forward * Speed * GameTime.Delta;
            // turn round at the end of the beat
            if (MathF.Abs(pos.Z - startZ) > Range && MathF.Sign(pos.Z - startZ) == MathF.Sign(forward.Z))
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Transform.Rotation;
            Transform.Position = pos;
            Pose(bones, t * Speed * 3.2f);
        }

        /// <summary>A walking pose at cycle angle <paramref name="a"/> (radians).</summary>
        public static void Pose(Transform[] bones, float a)
        {
            // The bones are indexed by HumanoidBone, so a shorter array is left alone.
            if (bones.Length < HumanoidRig.BoneCount) return;
            // At a = 0 the thighs are level with each other, the right knee is bent by 0.6 and the
            // hips are at 0.98. At π/2 the thighs are 0.5 radians either way, the knees straight
            // and the hips lowest at 0.95. Each arm swings against the leg on its own side.
            float swing = MathF.Sin(a) * 0.5f;
            static Quaternion Pitch(float r) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, r);
            bones[(int)HumanoidBone.LeftUpperLeg].LocalRotation = Pitch(swing);
            bones[(int)HumanoidBone.RightUpperLeg].LocalRotation = Pitch(-swing);
            bones[(int)HumanoidBone.LeftLowerLeg].LocalRotation = Pitch(MathF.Max(0, -MathF.Cos(a)) * 0.6f);
            bones[(int)HumanoidBone.RightLowerLeg].LocalRotation = Pitch(MathF.Max(0, MathF.Cos(a)) * 0.6f);
            bones[(int)HumanoidBone.LeftUpperArm].LocalRotation = Pitch(-swing * 0.8f);
            bones[(int)HumanoidBone.RightUpperArm].LocalRotation = Pitch(swing * 0.8f);
            bones[(int)HumanoidBone.LeftLowerArm].LocalRotation = Pitch(-0.25f);
            bones[(int)HumanoidBone.RightLowerArm].LocalRotation = Pitch(-0.25f);
            bones[(int)HumanoidBone.Hips].LocalPosition = new Vector3(0, 0.95f + MathF.Abs(MathF.Cos(a)) * 0.03f, 0);
        }
    }

    /// <summary>Keeps its camera aimed at a subject's chest.</summary>
    public sealed class TestFollower : Behaviour
    {
        public Transform? Subject { get; set; }

        protected override void OnLateUpdate()
        {
            // With no subject, or once its object is gone, the camera keeps its last aim.
            if (Subject is null || !SceneObject.Exists(Subject.Owner)) return;
            Transform.LookAt(Subject.Position + new Vector3(0, 1.3f, 0));
        }
    }
}
