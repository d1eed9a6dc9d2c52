using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Rendering;

namespace Vantage.Bench;

/// <summary>
/// The people half of a crowd frame, headless: 200 copies of "Citizen/tall" in every clip (walking, running,
/// with a weapon, talking, standing, falling) posed by their animation controllers and skinned, as the host
/// does before drawing; walking itself is <see cref="StreetCrowdBench"/>. One operation is one frame, averaged
/// over 1,000 frames after 300 of warm-up, so "Allocated" is the bytes of a steady frame. With LowDetail every
/// body is skinned in its far-off mesh, as most of a crowd seen from a roof is.
/// </summary>
[MemoryDiagnoser]
public class PeopleBench
{
    const int Frames = 1000;
    Runtime runtime = null!;
    RenderWorld world = null!;

    [Params(200)]
    public int People { get; set; }

    [Params(false, true)]
    public bool LowDetail { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchRuntime.Create();
        PeopleTemplates.Register(runtime);
        runtime.Scenes.Register("People", _ =>
        {
            string?[] clips = [PersonClips.WalkParameter, PersonClips.WalkParameter, PersonClips.EscapeParameter, PersonClips.WalkWeaponParameter,
                PersonClips.RunWeaponParameter, PersonClips.SpeakParameter, null, PersonClips.DeathFParameter];
            var template = runtime.Resources.LoadTemplate(PeopleTemplates.Tall)!;
            for (int i = 0; i < People; i++)
            {
                var p = template.Instantiate();
                p.Transform.Position = new Vector3(i % 20 * 1.5f, 0, i / 20 * 1.5f);
                p.SetActive(true);
                if (clips[i % clips.Length] is { } parameter) p.GetComponent<AnimationController>()!.SetBool(parameter, true);
                PeopleTemplates.BodyOf(p).UseLowDetail = LowDetail;
            }
        });
        runtime.Scenes.Load("People");
        world = RenderWorld.Of(runtime);
        // past the fades and out of step with each other, and every buffer grown
        for (int i = 0; i < 300; i++) Frame1();
    }

    void Frame1()
    {
        runtime.Step(BenchRuntime.FrameTime);
        world.UpdatePoses();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "pose and skin 200 people, one frame")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) Frame1();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
