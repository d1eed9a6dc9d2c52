/*
 * Times the stages of resolving one fixed shot against 100 standing people. Setup gives each
 * person a cheap capsule and a detailed mesh collider on separate layers, so a layer mask picks
 * the stage a world query tests. The first three benchmarks time single stages, and WholeShot
 * chains them. They share one world and one hit list, so each benchmark that switches colliders
 * puts them back before it returns.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantage.Content.Meshes;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Bench;

/// <summary>
/// A shot into a street crowd: 100 people stand on the pavements, each with a capsule on "PossibleTarget" and
/// a body whose pose can be baked into a mesh collider on "Shootable" (switched off at rest). The shot is aimed
/// from the roof-top vantage point at one person.
/// </summary>
[MemoryDiagnoser]
public class RayQueryBench
{
    Runtime runtime = null!;
    string dataFolder = "";
    PhysicsWorld world = null!;
    readonly List<RayHit> hits = [];
    Ray shot;
    int possibleTarget, shootable;
    MeshCollider aimedBody = null!;
    /// <summary>
    /// Keyed by the capsule because that is the collider a coarse hit reports; WholeShot goes from
    /// there to the same person's mesh and skin.
    /// </summary>
    readonly Dictionary<Collider, (MeshCollider Exact, SkinnedBodyRenderer Skin)> people = [];

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, RethrowErrors = true, RandomSeed = 1 });
        world = PhysicsWorld.Of(runtime);
        // Names are registered first, as the masks and the people's layers below are looked up by
        // name.
        LayerNames.Register();
        possibleTarget = Layers.Mask(LayerNames.PossibleTarget);
        shootable = Layers.Mask(LayerNames.Shootable);
        int i = 0;
        foreach (var (position, yaw) in TestStreet.PeopleSpots(100))
        {
            var person = new SceneObject($"Person{i}") { Layer = Layers.NameToLayer(LayerNames.PossibleTarget) };
            person.Transform.Position = position;
            person.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var coarse = person.AddComponent<CapsuleCollider>();
            coarse.Radius = 0.35f;
            coarse.Height = 1.8f;
            coarse.Center = new Vector3(0, 0.9f, 0);
            var skin = HumanoidFigure.Create("Body", HumanoidRig.RandomBodyMaterial(i), person.Transform);
            skin.Owner.Layer = Layers.NameToLayer(LayerNames.Shootable);
            var exact = skin.Owner.AddComponent<MeshCollider>();
            // Baked once here because ExactOnly casts against this mesh without baking it again.
            exact.BakePose(skin);
            exact.Enabled = false;
            people[coarse] = (exact, skin);
            // The spots must number at least 43, or aimedBody stays null and the aiming below
            // fails.
            if (i == 42) aimedBody = exact;
            i++;
        }
        // The aim point is 1.3 above the body's own origin, turned into world space so that it
        // follows the person's position and yaw.
        var target = aimedBody.Transform.TransformPoint(new Vector3(0, 1.3f, 0));
        shot = new Ray(TestStreet.ViewPosition, target - TestStreet.ViewPosition);
        Console.WriteLine($"// body collider: {aimedBody.TriangleCount} triangles; coarse hits on the shot: {world.RaycastAll(shot, 1e5f, possibleTarget, hits)}");
    }

    [Benchmark(Description = "coarse: all capsule hits of one shot (100 people)")]
    public int CoarseAll() => world.RaycastAll(shot, 1e5f, possibleTarget, hits);

    [Benchmark(Description = "nearest capsule hit (100 people)")]
    public bool CoarseNearest() => world.Raycast(shot, 1e5f, possibleTarget, out _);

    [Benchmark(Description = "exact: one baked body mesh collider")]
    public bool ExactOnly()
    {
        // The ray goes straight to this collider, so neither layer masks nor the other people take
        // part.
        aimedBody.Enabled = true;
        bool hit = aimedBody.Raycast(shot, 1e5f, out _);
        aimedBody.Enabled = false;
        return hit;
    }

    [Benchmark(Description = "whole shot: coarse, then bake and test each person crossed")]
    public int WholeShot()
    {
        int struck = 0;
        world.RaycastAll(shot, 1e5f, possibleTarget, hits);
        // Only one mesh is enabled at a time, so each person crossed adds at most one: three
        // capsules crossed with two bodies struck returns 2.
        for (int h = 0; h < hits.Count; h++)
        {
            var coarse = hits[h].Collider;
            var (exact, skin) = people[coarse];
            coarse.Enabled = false;
            exact.Enabled = true;
            exact.BakePose(skin);
            if (world.Raycast(shot, 1e5f, shootable, out _)) struck++;
            coarse.Enabled = true;
            exact.Enabled = false;
        }
        return struck;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        // An IOException leaves the temp folder behind without failing the run; the GUID in its
        // name keeps a later run from meeting it.
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
