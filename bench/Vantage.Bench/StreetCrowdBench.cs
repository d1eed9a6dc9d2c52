using BenchmarkDotNet.Attributes;
using Vantage.Content.Dev;
using Vantage.Content.Streets;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Navigation;

namespace Vantage.Bench;

/// <summary>
/// A crowd walking the harbour (the larger street), headless: every person strolls from one random pavement
/// point to the next, finding paths, avoiding the others and turning. One operation is one frame, averaged over
/// 1,000 frames after 600 frames of warm-up, so "Allocated" is the bytes of a steady frame.
/// "agents" are bare navigation agents; "people" are copies of "Citizen/tall", with their animation.
/// </summary>
[MemoryDiagnoser]
public class StreetCrowdBench
{
    const int Frames = 1000;
    Runtime runtime = null!;

    [Params(200)]
    public int Crowd { get; set; }

    [Params(false, true)]
    public bool People { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchRuntime.Create();
        if (People) PeopleTemplates.Register(runtime);
        runtime.Scenes.Register("Crowd", r => StreetViewScene.Build(r, StreetLayouts.Harbour, Crowd));
        runtime.Scenes.Load("Crowd");
        runtime.StepFrames(600);
        Console.WriteLine($"// {NavWorld.Of(runtime).AgentCount} agents on {NavWorld.Of(runtime).Mesh!.PolygonCount} polygons");
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame of the crowd on the harbour")]
    public void Frame()
    {
        runtime.StepFrames(Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}

/// <summary>Building a street from its document: parsing, the navigation mesh and the merged meshes.</summary>
[MemoryDiagnoser]
public class StreetBuildBench
{
    string text = "";

    [Params(StreetLayouts.Harbour, StreetLayouts.OldTown)]
    public string Street { get; set; } = StreetLayouts.Harbour;

    [GlobalSetup]
    public void Setup()
    {
        text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Streets", Street + ".json"));
        var doc = StreetDocument.Parse(Street, text);
        var mesh = StreetNavigation.Build(doc);
        int triangles = StreetBuilder.Meshes(doc).Sum(c => c.Mesh.TriangleCount);
        Console.WriteLine($"// {Street}: {mesh.PolygonCount} navigation polygons, {StreetBuilder.Meshes(doc).Count} drawn chunks, {triangles} triangles");
    }

    [Benchmark(Description = "navigation mesh from the document")]
    public int Navigation() => StreetNavigation.Build(StreetDocument.Parse(Street, text)).PolygonCount;

    [Benchmark(Description = "navigation mesh and drawn meshes from the document")]
    public int Everything()
    {
        var doc = StreetDocument.Parse(Street, text);
        return StreetNavigation.Build(doc).PolygonCount + StreetBuilder.Meshes(doc).Count;
    }
}
