using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Streets;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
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
    public static void Register(Runtime runtime, int crowd = DefaultCrowd, string? vantage = null, string? landmark = null)
    {
        foreach (var name in StreetLayouts.Names)
            runtime.Scenes.Register(SceneName(name), r => Build(r, name, crowd, vantage, landmark));
    }

    /// <summary>The street from a vantage point; the inset follows a walker, or looks at <paramref name="landmark"/> when given.</summary>
    public static Street Build(Runtime runtime, string name, int crowd = DefaultCrowd, string? vantage = null, string? landmark = null)
    {
        var street = StreetLayouts.Build(StreetLayouts.Document(name), StreetLayout.Override.Value ?? StreetAtmosphere.Default);
        var view = vantage is null ? street.Vantages[0] : street.Vantage(vantage);

        var people = new SceneObject("Crowd");
        var random = runtime.Random;
        var template = runtime.Resources.LoadTemplate(PeopleTemplates.Tall);
        var looks = PersonLooks.Ordinary;
        Transform? watched = null;
        for (int i = 0; i < crowd; i++)
        {
            SceneObject o;
            if (template is not null)
            {
                o = template.Instantiate(people.Transform);
                o.Name = $"Person{i}";
                PeopleTemplates.BodyOf(o).Material = looks[i % looks.Count].Material;
            }
            else
            {
                // a runtime without the person templates: plain figures
                o = HumanoidFigure.Create($"Person{i}", HumanoidRig.RandomBodyMaterial(i), people.Transform).Owner;
                o.AddComponent<NavAgent>();
            }
            o.Transform.Position = street.RandomPavementPoint(random);
            o.Transform.Rotation = Angles.FromEuler(0, random.Range(0f, 360f), 0);
            var agent = o.GetComponent<NavAgent>()!;
            agent.Speed = 1.5f;
            var walker = o.AddComponent<Stroller>();
            walker.Street = street;
            walker.Phase = i * 0.37f;
            o.SetActive(true);
            if (watched is null || Vector3.DistanceSquared(o.Transform.Position, view.LookAt) < Vector3.DistanceSquared(watched.Position, view.LookAt))
                watched = o.Transform;
        }

        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        main.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        var mainCamera = main.AddComponent<Camera>();
        mainCamera.FieldOfView = 60;
        mainCamera.Far = 600;
        // at the vantage, as a mission's view and scope are
        mainCamera.StaysPut = true;

        var zoom = new SceneObject("Zoom Camera") { Tag = Tags.ZoomCam };
        zoom.Transform.Position = view.Position;
        var zoomCamera = zoom.AddComponent<Camera>();
        zoomCamera.FieldOfView = 5;
        zoomCamera.Depth = 1;
        zoomCamera.TargetRect = new ViewRect(0.72f, 0.04f, 0.25f, 0.3f);
        zoomCamera.UsesLensExposure = true; // the scope's inset, as bright as the mission's scope
        zoomCamera.StaysPut = true;
        if (landmark is not null)
        {
            var l = street.Document.Landmark(landmark)
                    ?? throw new KeyNotFoundException($"Street '{name}' has no landmark \"{landmark}\"; it has {string.Join(", ", street.Document.Landmarks.Select(x => x.Name))}.");
            var at = new Vector3(l.At.X, StreetBuilder.GroundHeight(street.Document, l.At) + 1.5f, l.At.Y);
            zoom.Transform.Rotation = Angles.LookRotation(at - view.Position);
            zoomCamera.FieldOfView = 8;
        }
        else if (watched is not null) zoom.AddComponent<TestStreet.TestFollower>().Subject = watched;
        return street;
    }

    /// <summary>
    /// Walks from one random place on the pavement or a street end to another, for ever, with the walk clip when
    /// the person has an animation controller (else the plain figure swings its limbs).
    /// </summary>
    public sealed class Stroller : Behaviour
    {
        NavAgent? agent;
        AnimationController? animator;
        Transform[] bones = [];
        float cycle;
        bool walking;

        public Street? Street { get; set; }
        public float Phase { get; set; }

        protected override void OnStart()
        {
            agent = Owner.GetComponent<NavAgent>();
            animator = Owner.GetComponent<AnimationController>();
            if (animator is null) bones = Owner.GetComponent<SkinnedBodyRenderer>() is { } body ? [.. body.Bones] : [];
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
            bool moving = speed > 0.3f;
            if (animator is not null)
            {
                if (moving != walking) animator.SetBool("Walk", moving);
                walking = moving;
                return;
            }
            cycle += speed * GameTime.Delta * 2.1f; // a stride of about 0.75 m per half cycle
            TestStreet.TestWalker.Pose(bones, moving ? cycle : MathF.PI / 2);
        }
    }
}
