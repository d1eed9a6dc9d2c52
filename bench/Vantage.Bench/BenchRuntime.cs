using Vantage.Content;
using Vantage.Engine;

namespace Vantage.Bench;

/// <summary>
/// The runtime the headless frame benchmarks run: the built resources, a fixed seed so that runs compare, and a
/// data folder under the temp folder, so no benchmark touches a player's store.
/// </summary>
static class BenchRuntime
{
    /// <summary>The frame a benchmark steps, as the game's at 60 frames a second.</summary>
    public const float FrameTime = 1f / 60f;

    public static Runtime Create(string dataFolder = "vantage-bench") => new(new RuntimeOptions
    {
        DataFolder = Path.Combine(Path.GetTempPath(), dataFolder),
        RandomSeed = 1,
        ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
    });

    /// <summary>The whole game registered on a new runtime and its first scene loaded; nothing has stepped yet.</summary>
    public static Runtime StartGame(string dataFolder)
    {
        var runtime = Create(dataFolder);
        GameSetup.Register(runtime);
        runtime.Scenes.Load(GameSetup.FirstScene);
        return runtime;
    }

    /// <summary>Runs <paramref name="frames"/> frames, for warm-up or as the measured work.</summary>
    public static void StepFrames(this Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Step(FrameTime);
    }
}
