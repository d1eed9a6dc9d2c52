using BenchmarkDotNet.Attributes;
using Vantage.Content;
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
        runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench-arsenal"),
            RandomSeed = 1,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        GameSetup.Register(runtime);
        runtime.Scenes.Load(GameSetup.FirstScene);
        runtime.Step(1f / 60f);
        runtime.Scenes.Load(Game.SceneNames.WeaponScreen);
        for (int i = 0; i < 60; i++) runtime.Step(1f / 60f);
        if (UpgradeMenu)
        {
            var screen = runtime.FindByName("WeaponScreen")!.GetComponent<Game.WeaponsScreenController>()!;
            screen.OpenUpgradeScreen();
            for (int i = 0; i < 60; i++) runtime.Step(1f / 60f);
            runtime.FindByName("UpgradeMenu")!.GetComponentInChildren<Game.UpgradeMenuControler>()!.ShowUpgradeInfo((int)Game.Enums.Upgrade.Scope);
        }
        for (int i = 0; i < 120; i++) runtime.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame of the arsenal")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
