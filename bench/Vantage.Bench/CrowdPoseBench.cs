using BenchmarkDotNet.Attributes;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Bench;

/// <summary>
/// The CPU side of a crowd frame: 100 figures swing their limbs and are skinned, as the host does each
/// frame before drawing. One call is one frame.
/// </summary>
[MemoryDiagnoser]
public class CrowdPoseBench
{
    Runtime runtime = null!;
    RenderWorld world = null!;
    SkinnedBodyRenderer[] bodies = [];
    Transform[][] bones = [];
    float cycle;

    [Params(100)]
    public int People { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench"), RandomSeed = 1 });
        TestStreet.Register(runtime, People);
        runtime.Scenes.Load(TestStreet.SceneName);
        world = RenderWorld.Of(runtime);
        bodies = [.. world.SkinnedBodies];
        bones = [.. bodies.Select(b => b.Bones.ToArray())];
    }

    [Benchmark(Description = "pose and skin 100 figures")]
    public void PoseAndSkin()
    {
        cycle += 0.1f;
        for (int i = 0; i < bones.Length; i++) TestStreet.TestWalker.Pose(bones[i], cycle + i);
        world.UpdatePoses();
    }

    [Benchmark(Description = "whole engine frame (walkers update, then skin)")]
    public void EngineFrame()
    {
        runtime.Step(1f / 60f);
        world.UpdatePoses();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
