using BenchmarkDotNet.Attributes;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Bench;

/// <summary>
/// One frame of a mission being played, headless: the real game started at its splash, the market mission of
/// the old town (three armed targets, the initial crowd and a passer-by every five seconds) opened and its
/// play button pressed, then 600 frames of warm-up. One operation is one frame, averaged over 1,000 frames, so
/// "Allocated" is the bytes of a steady frame of targets, citizens, the play screen and the HUD.
/// </summary>
[MemoryDiagnoser]
public class MissionFrameBench
{
    const int Frames = 1000;
    Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchRuntime.StartGame("vantage-bench-mission");
        for (int i = 0; i < 400 && runtime.Scenes.ActiveName != SceneNames.MainMenu; i++) runtime.Step(BenchRuntime.FrameTime);
        LevelsManager.Instance!.SelectMission(0, 1, 3);
        runtime.Scenes.Load(SceneNames.PlayScene);
        runtime.Step(BenchRuntime.FrameTime);
        runtime.FindWithTag(Tags.PlayScreenController)!.GetComponent<PlayScreenController>()!.StartGame();
        runtime.StepFrames(600);
        Console.WriteLine($"// {runtime.FindAllWithTag(Tags.Citizen).Count} passers-by, {runtime.FindAllWithTag(Tags.Target).Count} targets");
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame of the old-town market mission")]
    public void Frame()
    {
        runtime.StepFrames(Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
