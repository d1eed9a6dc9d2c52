using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Game;

namespace Vantage.Bench;

/// <summary>
/// One shot's whole resolution by the rifle: ten people stand one behind the other on the line of fire, among
/// ninety more in the street; every one the coarse test crosses is baked in its pose, tested exactly and put
/// back, and the hits are ordered by distance. Blood marks are off (they are new objects by nature).
/// </summary>
[MemoryDiagnoser]
public class ShotBench
{
    sealed class Bystander : Behaviour, IPerson
    {
        public bool IsDead => false;
        public void Hit(bool isBack, bool isHeadshot) { }
        public void RunForestRun() { }
    }

    Runtime runtime = null!;
    string dataFolder = "";
    PlayerShooting rifle = null!;
    Ray shot;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, RethrowErrors = true, RandomSeed = 1 });
        for (int i = 0; i < 100; i++)
        {
            // ten on the line of fire, the rest spread over the street beside it
            var at = i < 10 ? new Vector3(0.02f * i, 0, 12 + 4 * i) : new Vector3(3 + (i % 9) * 2.5f, 0, 10 + (i / 9) * 5);
            Person(i, at);
        }
        rifle = new SceneObject("Barrel").AddComponent<PlayerShooting>();
        shot = new Ray(new Vector3(0, 1.3f, 0), Vector3.UnitZ);
        int struck = rifle.ResolveShot(shot, blood: false);
        if (struck != 10) throw new InvalidOperationException($"The shot should strike ten people, struck {struck}.");
    }

    void Person(int i, Vector3 at)
    {
        var root = new SceneObject($"Person{i}") { Tag = Tags.Citizen, Layer = Layers.NameToLayer(LayerNames.PossibleTarget) };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, 180 + 7 * i, 0);
        var coarse = root.AddComponent<CapsuleCollider>();
        coarse.Radius = 0.35f;
        coarse.Height = 1.85f;
        coarse.Center = new Vector3(0, 0.925f, 0);
        var body = HumanoidFigure.Create("Body", HumanoidRig.RandomBodyMaterial(i), root.Transform);
        body.Owner.Layer = Layers.NameToLayer(LayerNames.Shootable);
        // a stride, so every bake has a pose of its own to copy
        var leg = HumanoidFigure.Bone(body, HumanoidBone.LeftUpperLeg);
        leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        if (i < 10) legs.Add(leg);
        body.Owner.AddComponent<MeshCollider>().Enabled = false;
        var updater = body.Owner.AddComponent<MeshColliderUpdate>();
        updater.Enabled = false;
        if (i == 0) first = updater;
        root.AddComponent<Bystander>();
    }

    readonly List<Transform> legs = [];
    MeshColliderUpdate first = null!;
    int frame;

    [Benchmark(Description = "one shot through ten people: coarse, bake, exact, order")]
    public int WholeShot()
    {
        // the crowd walks between shots: each body is skinned anew before its bake
        frame++;
        var stride = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (frame & 1) == 0 ? 0.3f : 0.25f);
        for (int i = 0; i < legs.Count; i++) legs[i].LocalRotation = stride;
        return rifle.ResolveShot(shot, blood: false);
    }

    [Benchmark(Description = "one shot through ten people standing still since the last shot")]
    public int StillCrowd() => rifle.ResolveShot(shot, blood: false);

    [Benchmark(Description = "parts: skin and bake one body")]
    public void BakeOne()
    {
        frame++;
        legs[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (frame & 1) == 0 ? 0.3f : 0.25f);
        first.UpdateCollider();
    }

    readonly List<RayHit> hits = [];

    [Benchmark(Description = "parts: coarse test only")]
    public int CoarseOnly() => Rays.RaycastAll(shot, 1e5f, Layers.Mask(LayerNames.PossibleTarget), hits);

    [Benchmark(Description = "parts: exact test of one body, its tree built")]
    public bool ExactOne()
    {
        first.collider!.Enabled = true;
        bool hit = Rays.Raycast(shot, 1e5f, Layers.Mask(LayerNames.Shootable), out _);
        first.collider.Enabled = false;
        return hit;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
