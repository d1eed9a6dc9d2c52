using BenchmarkDotNet.Attributes;
using Vantage.Content.Streets;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Bench;

/// <summary>
/// A mission-shaped crowd, headless: the harbour street with its navigation mesh, 200 people from the person
/// templates (each with a navigation agent, an animation controller, a capsule and the "Citizen" tag, about
/// 7,000 objects in all) walking from one pavement point to the next, and a main camera. One frame call is one
/// engine frame; the lookups are the ones the mission makes every frame and every shot. The main camera stands at
/// the street's first vantage point looking where the mission's view looks, for the figure that skins only what
/// that view draws.
/// </summary>
// The machine is shared: the minimum of the iterations shows the cost without other processes in the way.
[MemoryDiagnoser, MinColumn, MedianColumn]
public class MissionCrowdBench
{
    /// <summary>Walks to a random pavement point, and to another once there: what the citizens do between events.</summary>
    sealed class Stroller : Behaviour
    {
        public Street Street = null!;
        NavAgent agent = null!;

        protected override void OnStart()
        {
            agent = Owner.GetComponent<NavAgent>()!;
            Owner.GetComponent<AnimationController>()!.SetBool(PersonClips.WalkParameter, true);
            agent.SetDestination(Street.RandomPavementPoint(Owner.Runtime.Random));
        }

        protected override void OnUpdate()
        {
            if (!agent.PathPending && (!agent.HasPath || agent.RemainingDistance < 0.5f))
                agent.SetDestination(Street.RandomPavementPoint(Owner.Runtime.Random));
        }
    }

    Runtime runtime = null!;
    RenderWorld world = null!;
    Camera camera = null!;
    readonly BodyView[] views = new BodyView[1];
    string dataFolder = "";
    readonly List<SceneObject> citizens = new(256);

    [Params(200, 400, 800)]
    public int People { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, RethrowErrors = true, RandomSeed = 1 });
        LayerNames.Register();
        PeopleTemplates.Register(runtime);
        runtime.Scenes.Register("Crowd", r =>
        {
            var street = StreetLayouts.Build(StreetLayouts.Harbour);
            var eye = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
            camera = eye.AddComponent<Camera>();
            camera.FieldOfView = PlayScreenController.PlainFieldOfView;
            camera.Far = 500;
            camera.Aspect = 16f / 9f;
            var vantage = street.Vantages[0];
            eye.Transform.Position = vantage.Position;
            eye.Transform.Rotation = Angles.LookRotation(vantage.LookAt - vantage.Position);
            var tall = r.Resources.LoadTemplate(PeopleTemplates.Tall)!;
            var bad = r.Resources.LoadTemplate(PeopleTemplates.TallBad)!;
            for (int i = 0; i < People; i++)
            {
                var person = (i % 10 == 0 ? bad : tall).Instantiate();
                person.Transform.Position = street.RandomPavementPoint(r.Random);
                person.AddComponent<Stroller>().Street = street;
                person.SetActive(true);
            }
        });
        runtime.Scenes.Load("Crowd");
        world = RenderWorld.Of(runtime);
        // past the first paths and every first allocation: what remains is the steady frame
        for (int i = 0; i < 600; i++) runtime.Step(1f / 60f);
        if (runtime.FindAllWithTag(Tags.Citizen, citizens) != People) throw new InvalidOperationException("The crowd is not all there.");
        views[0] = BodyView.Of(camera, 1080f);
        world.UpdatePoses(views, LowDetailBelowPixels);
        int low = 0;
        foreach (var b in world.PosedBodies) if (b.UseLowDetail && !b.AlsoFullDetail) low++;
        // skinning every body is measured in full detail, as before the view picked the detail
        foreach (var b in world.SkinnedBodies) b.UseLowDetail = b.AlsoFullDetail = false;
        Console.WriteLine($"// crowd: {People} people, {runtime.Objects.Count} objects, {world.SkinnedBodies.Count} bodies, {world.PosedBodies.Count} in the view ({low} in low detail)");
    }

    [Benchmark(Description = "engine frame: agents, animation controllers, behaviours")]
    public void Frame() => runtime.Step(1f / 60f);

    [Benchmark(Description = "engine frame and skinning every body (as the host does before drawing)")]
    public void FrameAndSkin()
    {
        runtime.Step(1f / 60f);
        world.UpdatePoses();
    }

    [Benchmark(Description = "engine frame and skinning the bodies the main view draws, in the detail it draws them (a 1080-pixel-high window)")]
    public int FrameAndSkinDrawn()
    {
        runtime.Step(1f / 60f);
        views[0] = BodyView.Of(camera, 1080f);
        world.UpdatePoses(views, LowDetailBelowPixels);
        return world.PosedBodies.Count;
    }

    /// <summary>The host's height, in pixels, under which a body is drawn in its low detail.</summary>
    const float LowDetailBelowPixels = 90f;

    [Benchmark(Description = "all \"Citizen\" into a kept list")]
    public int AllCitizens() => runtime.FindAllWithTag(Tags.Citizen, citizens);

    [Benchmark(Description = "the \"MainCamera\" check")]
    public bool MainCameraCheck() => runtime.FindWithTag(Tags.MainCamera) != null;

    [Benchmark(Description = "all \"Citizen\" as a new list")]
    public int AllCitizensNewList() => runtime.FindAllWithTag(Tags.Citizen).Count;

    [Benchmark(Baseline = true, Description = "all \"Citizen\" by walking every object (the lookup before the index)")]
    public int AllCitizensByWalk()
    {
        citizens.Clear();
        var all = runtime.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Tag == Tags.Citizen && o.ActiveInHierarchy) citizens.Add(o);
        }
        return citizens.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
