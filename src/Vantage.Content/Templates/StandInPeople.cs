/*
 * Fills in the two citizen templates where none is registered yet, each with a factory that
 * assembles a whole person in code. A build starts from the humanoid figure, adds agent, animator,
 * collider, citizen and gait, and last hangs the hidden items, whose parents are looked up by bone
 * name. The gait then poses the skeleton each frame from the agent's speed, the animator's flags
 * and whether the citizen is dead. Item meshes and their material are static and shared between
 * people.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Navigation;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>
/// Simple person templates "Citizen/tall" and "Citizen/tallBad" with the bone tree, dressing items, agent,
/// animation parameters and colliders the mission needs, walked by a procedural gait. They keep the missions
/// playable until the full people templates take their place; they never replace templates already there.
/// </summary>
public static class StandInPeople
{
    /// <summary>
    /// Build declares these on the animator, and the gait reads some of them back by literal name,
    /// so a rename must be made in both places.
    /// </summary>
    public static readonly string[] Parameters = ["Walk", "Escape", "RunWeapon", "WalkWeapon", "DeathF", "DeathB", Citizen.TalkParameter];

    public static void Register(Runtime runtime)
    {
        var r = runtime.Resources;
        if (r.LoadTemplate(GameController.CitizenTemplate) == null)
            r.RegisterTemplate(GameController.CitizenTemplate, new Template(() => Build(false), "Citizen/tall"));
        if (r.LoadTemplate(GameController.RoadCitizenTemplate) == null)
            r.RegisterTemplate(GameController.RoadCitizenTemplate, new Template(() => Build(true), "Citizen/tallBad"));
    }

    /// <summary>
    /// Dress finds parents by these names, so a renamed bone that an item path still mentions makes
    /// the build throw. An enum value without its own arm falls through to the right foot.
    /// </summary>
    static string BoneName(HumanoidBone b) => b switch
    {
        HumanoidBone.Root => "Bip01",
        HumanoidBone.Hips => "Bip01 Pelvis",
        HumanoidBone.Spine => "Bip01 Spine",
        HumanoidBone.Chest => "Bip01 Spine1",
        HumanoidBone.Neck => "Bip01 Neck",
        HumanoidBone.Head => "Bip01 Head",
        HumanoidBone.HeadTop => "Bip01 HeadNub",
        HumanoidBone.LeftShoulder => "Bip01 L Clavicle",
        HumanoidBone.LeftUpperArm => "Bip01 L UpperArm",
        HumanoidBone.LeftLowerArm => "Bip01 L Forearm",
        HumanoidBone.LeftHand => "Bip01 L Hand",
        HumanoidBone.LeftFingers => "Bip01 L Finger1",
        HumanoidBone.RightShoulder => "Bip01 R Clavicle",
        HumanoidBone.RightUpperArm => "Bip01 R UpperArm",
        HumanoidBone.RightLowerArm => "Bip01 R Forearm",
        HumanoidBone.RightHand => "Bip01 R Hand",
        HumanoidBone.RightFingers => "Bip01 R Finger1",
        HumanoidBone.LeftUpperLeg => "Bip01 L Thigh",
        HumanoidBone.LeftLowerLeg => "Bip01 L Calf",
        HumanoidBone.LeftFoot => "Bip01 L Foot",
        HumanoidBone.RightUpperLeg => "Bip01 R Thigh",
        HumanoidBone.RightLowerLeg => "Bip01 R Calf",
        _ => "Bip01 R Foot",
    };

    /// <summary>
    /// One material and one mesh per item serve everyone built here, so altering one in place
    /// alters it for all of them. The meshes are made on first use.
    /// </summary>
    static readonly Material Item = new("DressingItem");
    static readonly Lazy<Mesh> Pistol = new(() => new MeshBuilder().AddBox(new Vector3(0, -0.05f, 0.08f), new Vector3(0.05f, 0.12f, 0.22f), Color4.FromHex("#1d1f22")).Build("Pistol"));
    static readonly Lazy<Mesh> Backpack = new(() => new MeshBuilder().AddBox(new Vector3(0, 0, -0.2f), new Vector3(0.34f, 0.42f, 0.2f), Color4.FromHex("#15171a")).Build("Backpack"));
    static readonly Lazy<Mesh> Bomb = new(() => new MeshBuilder()
        .AddBox(new Vector3(0, -0.05f, 0.17f), new Vector3(0.36f, 0.26f, 0.1f), Color4.FromHex("#6b5a3a"))
        .AddBox(new Vector3(0, 0.02f, 0.23f), new Vector3(0.12f, 0.06f, 0.03f), Color4.FromHex("#d23a2a")).Build("Bomb"));
    static readonly Lazy<Mesh> Briefcase = new(() => new MeshBuilder().AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.3f, 0.42f), Color4.FromHex("#3a2617")).Build("Briefcase"));
    static readonly Lazy<Mesh> HardHat = new(() => new MeshBuilder()
        .AddFrustum(new Vector3(0, -0.09f, 0), 0.15f, 0.12f, 0.12f, Color4.FromHex("#f2c230"), 12)
        .AddCylinder(new Vector3(0, -0.1f, 0.02f), 0.17f, 0.02f, Color4.FromHex("#f2c230"), 12).Build("HardHat"));
    static readonly Lazy<Mesh> Arrow = new(() => new MeshBuilder()
        .AddFrustum(new Vector3(0, 0, 0), 0f, 0.22f, 0.35f, Color4.FromHex("#ff3b30"), 4)
        .AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.12f, 0.35f, 0.12f), Color4.FromHex("#ff3b30")).Build("Arrow"));

    /// <summary>
    /// With road set, the road costs the agent 1 instead of 12, so its paths use the road far more
    /// readily.
    /// </summary>
    static SceneObject Build(bool road)
    {
        var body = HumanoidFigure.Create("Citizen", HumanoidRig.RandomBodyMaterial(road ? 1 : 0), null, BoneName);
        var o = body.Owner;
        o.Tag = Tags.Citizen;
        o.Layer = Layers.NameToLayer(LayerNames.PossibleTarget);
        // The person is handed back switched off; nothing here turns it on again.
        o.SetActive(false);

        var agent = o.AddComponent<NavAgent>();
        agent.Speed = Citizen.WalkSpeed;
        agent.StoppingDistance = 0.3f;
        agent.Acceleration = 8f;
        agent.AngularSpeed = 540f;
        // Pedestrians keep off the road unless they must cross it.
        agent.SetAreaCost(Citizen.RoadArea, road ? 1f : 12f);
        var animator = o.AddComponent<AnimationController>();
        foreach (var p in Parameters) animator.AddParameter(p);
        var collider = o.AddComponent<CapsuleCollider>();
        // Half the height, so the capsule runs from 0 to 1.8 above the person's origin; change
        // centre and height together.
        collider.Center = new Vector3(0, 0.9f, 0);
        collider.Radius = 0.32f;
        collider.Height = 1.8f;
        var citizen = o.AddComponent<Citizen>();
        citizen.SMR = body;
        o.AddComponent<StandInGait>();

        Dress(o, GameController.ArmaPath, Pistol.Value);
        Dress(o, GameController.MochilaPath, Backpack.Value);
        Dress(o, GameController.BombaPath, Bomb.Value);
        Dress(o, GameController.MaletinPath, Briefcase.Value);
        Dress(o, GameController.CascoPath, HardHat.Value);
        var arrow = Dress(o, GameController.ArrowPath, Arrow.Value);
        // The other items stay where their parent puts them, with any offset built into the mesh;
        // only the arrow is moved, within its parent's space.
        arrow.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        var spin = arrow.AddComponent<SimpleRotator>();
        spin._axis = Vector3.UnitY;
        spin._rotationSpeed = 120f;
        spin._running = true;
        return o;
    }

    static SceneObject Dress(SceneObject person, string path, Mesh mesh)
    {
        // The last slash splits parent from item: "A/B/Hat" hangs "Hat" on "A/B", while a plain
        // "Hat" becomes a direct child of the person. A missing parent throws instead of leaving
        // the item out.
        int cut = path.LastIndexOf('/');
        var parent = cut < 0 ? person : person.Find(path[..cut]) ?? throw new InvalidOperationException($"No bone '{path[..cut]}'.");
        var item = new SceneObject(path[(cut + 1)..], parent);
        var r = item.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Item;
        item.SetActive(false);
        return item;
    }

    /// <summary>Swings arms and legs at the pace the agent moves, stands still otherwise, and falls when the person dies.</summary>
    public sealed class StandInGait : Behaviour
    {
        /// <summary>
        /// Indexed by HumanoidBone value, so the renderer's bones must come in enum order. Empty
        /// without a body renderer, which makes OnUpdate do nothing.
        /// </summary>
        Transform[] bones = [];
        NavAgent? agent;
        Citizen? citizen;
        AnimationController? animator;
        float phase;
        /// <summary>
        /// Progress of the fall, from 0 upright to 1 lying; it is never set back.
        /// </summary>
        float fall;

        protected override void OnStart()
        {
            bones = Owner.GetComponent<SkinnedBodyRenderer>() is { } b ? [.. b.Bones] : [];
            agent = Owner.GetComponent<NavAgent>();
            citizen = Owner.GetComponent<Citizen>();
            animator = Owner.GetComponent<AnimationController>();
            // A random start keeps people from walking in step.
            phase = Rng.Range(0f, 6f);
        }

        protected override void OnUpdate()
        {
            if (bones.Length == 0) return;
            if (citizen is { IsDead: true })
            {
                // Grows by 3 a second, so the fall takes a third of a second, or about 20 frames
                // at 60 a second.
                fall = MathF.Min(1f, fall + GameTime.Delta * 3f);
                // Without an animator the person falls forward; with one, an unset DeathF means
                // backward, and DeathB is not consulted.
                bool forward = animator?.GetBool("DeathF") ?? true;
                bones[(int)HumanoidBone.Root].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (forward ? 1 : -1) * fall * MathF.PI / 2);
                bones[(int)HumanoidBone.Root].LocalPosition = new Vector3(0, fall * 0.2f, 0);
                return;
            }
            float speed = agent?.Velocity.Length() ?? 0f;
            // Advances with distance covered, not time, so the stride keeps pace with the agent:
            // 1.5 units a second adds 5.1 in one second.
            phase += speed * GameTime.Delta * 3.4f;
            // Slower than this counts as standing. The phase is kept, so walking resumes at the
            // same point of the stride.
            if (speed < 0.05f)
            {
                Dev.TestStreet.TestWalker.Pose(bones, 0f);
                // Has to follow Pose, which sets the arms; the talking arm then sways between
                // -1.15 and -0.65 radians.
                if (animator != null && animator.GetBool(Citizen.TalkParameter))
                    bones[(int)HumanoidBone.RightUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f + MathF.Sin(GameTime.Time * 4f) * 0.25f);
            }
            else Dev.TestStreet.TestWalker.Pose(bones, phase);
            // Applied after either pose, so an armed person holds the left arm still whether
            // walking or standing.
            bool armed = animator != null && (animator.GetBool("RunWeapon") || animator.GetBool("WalkWeapon"));
            if (armed) bones[(int)HumanoidBone.LeftUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.1f);
        }
    }
}
