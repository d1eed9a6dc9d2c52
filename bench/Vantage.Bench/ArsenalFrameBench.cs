using BenchmarkDotNet.Attributes;
using Vantage.Engine;

namespace Vantage.Bench;

/// <summary>
/// The arsenal headless: the weapon spinning on its turntable with the stat panel and the bottom menu (the main
/// view), and with the upgrade menu open after a camera flight. One operation is one frame, averaged over 1,000
/// frames after the panels have settled, so "Allocated" is the bytes of a steady frame.
/// </summary>
[MemoryDiagnoser]
public class ArsenalFrameBench
{
    const int Frames = 1000;
    Runtime runtime = null!;

    [Params(false, true)]
    public bool UpgradeMenu { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchRuntime.StartGame("vantage-bench-arsenal");
        runtime.Step(BenchRuntime.FrameTime);
        runtime.Scenes.Load(Game.SceneNames.WeaponScreen);
        runtime.StepFrames(60);
        if (UpgradeMenu)
        {
            var screen = runtime.FindByName("WeaponScreen")!.GetComponent<Game.WeaponsScreenController>()!;
            screen.OpenUpgradeScreen();
            runtime.StepFrames(60);
            runtime.FindByName("UpgradeMenu")!.GetComponentInChildren<Game.UpgradeMenuControler>()!.ShowUpgradeInfo((int)Game.Enums.Upgrade.Scope);
        }
        runtime.StepFrames(120);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame of the arsenal")]
    public void Frame()
    {
        runtime.StepFrames(Frames);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
