using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Dev;

/// <summary>
/// A street layout seen from one of its vantage points with a walking crowd, and a scope-like inset that
/// follows one walker: for looking at a layout (<c>--street NAME</c>) and for timing a crowd on it.
/// </summary>
public static class StreetViewScene
{
    public const string Prefix = "Street ";
    public const int DefaultCrowd = 60;

    public static string SceneName(string street) => Prefix + street;

    /// <summary>Registers one scene per shipped street ("Street harbour", ...).</summary>
    public static void Register(Runtime runtime, int crowd = DefaultCrowd, string? vantage = null)
    {
        foreach (var name in StreetLayouts.Names)
            runtime.Scenes.Register(SceneName(name), r => Build(r, name, crowd, vantage));
    }

    public static Street Build(Runtime runtime, string name, int crowd = DefaultCrowd, string? vantage = null)
    {
        var street = StreetLayouts.Build(name);
        var view = vantage is null ? street.Vantages[0] : street.Vantage(vantage);

        var people = new SceneObject("Crowd");
        var random = runtime.Random;
        SkinnedBodyRenderer? watched = null;
        for (int i = 0; i < crowd; i++)
        {
            var body = HumanoidFigure.Create($"Person{i}", HumanoidRig.RandomBodyMaterial(i), people.Transform);
            var o = body.Owner;
            o.Transform.Position = street.RandomPavementPoint(random);
            o.Transform.Rotation = Angles.FromEuler(0, random.Range(0f, 360f), 0);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = random.Range(1.25f, 1.6f);
            var walker = o.AddComponent<Stroller>();
            walker.Street = street;
            walker.Phase = i * 0.37f;
            if (watched is null || Vector3.DistanceSquared(o.Transform.Position, view.LookAt) < Vector3.DistanceSquared(watched.Transform.Position, view.LookAt))
                watched = body;
        }

        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        main.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = 60;
        mainCamera.Far = 600;

        var zoom = new SceneObject("Zoom Camera") { Tag = Tags.ZoomCam };
        zoom.Transform.Position = view.Position;
        var zoomCamera = zoom.AddComponent<Camera>();
        zoomCamera.FieldOfView = 5;
        zoomCamera.Depth = 1;
        zoomCamera.TargetRect = new ViewRect(0.72f, 0.04f, 0.25f, 0.3f);
        if (watched is not null) zoom.AddComponent<TestStreet.TestFollower>().Subject = watched.Transform;
        return street;
    }

    /// <summary>Walks from one random place on the pavement or a street end to another, for ever.</summary>
    public sealed class Stroller : Behaviour
    {
        NavAgent? agent;
        Transform[] bones = [];
        float cycle;

        public Street? Street { get; set; }
        public float Phase { get; set; }

        protected override void OnStart()
        {
            agent = Owner.GetComponent<NavAgent>();
            bones = Owner.GetComponent<SkinnedBodyRenderer>() is { } body ? [.. body.Bones] : [];
            cycle = Phase;
            NextGoal();
        }

        void NextGoal()
        {
            if (agent is null || Street is null) return;
            var random = Owner.Runtime.Random;
            agent.SetDestination(random.Value < 0.25f
                ? Street.Spawns[random.Range(0, Street.Spawns.Count)].Position
                : Street.RandomPavementPoint(random));
        }

        protected override void OnUpdate()
        {
            if (agent is null) return;
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.05f && agent.Velocity == Vector3.Zero)
                NextGoal();
            float speed = agent.Velocity.Length();
            // stride of about 0.75 m per half cycle
            cycle += speed * GameTime.Delta * 2.1f;
            if (speed > 0.05f) TestStreet.TestWalker.Pose(bones, cycle);
            else TestStreet.TestWalker.Pose(bones, MathF.PI / 2);
        }
    }
}
