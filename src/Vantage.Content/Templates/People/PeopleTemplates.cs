using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Navigation;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Templates.People;

/// <summary>
/// The two person templates, "Citizen/tall" (ordinary people) and "Citizen/tallBad" (road workers: work clothes
/// and a high-visibility vest). Each copy is built inactive and tagged "Citizen":
/// <code>
/// tall                       root: NavAgent, AnimationController, capsule on "PossibleTarget"
///   Bip01                    the bone tree (Bip01 Pelvis, Bip01 Spine, Bip01 Spine1, ... Bip01 L Finger1)
///   Body                     the skinned body (<see cref="BodyOf"/>), a disabled mesh collider on "Shootable"
///   Arrow                    the marker over the head
///   ContactShadow            the soft shadow on the ground under the hips (<see cref="ContactShadow"/>)
/// </code>
/// and the dressing items, all inactive, at the child paths of <see cref="DressingPaths"/>.
/// The animation controller's booleans are "Walk", "Escape", "RunWeapon", "WalkWeapon", "DeathF", "DeathB" and
/// "Speak": with "Speak" set and no movement parameter the person talks, with gestures (see
/// <see cref="PersonClips.Setup"/> for which parameter wins).
/// </summary>
public static partial class PeopleTemplates
{
    // the play scene loads them by these paths
    public const string Tall = GameController.CitizenTemplate;
    public const string TallBad = GameController.RoadCitizenTemplate;

    /// <summary>The body object's name, below the root.</summary>
    public const string BodyName = "Body";

    /// <summary>
    /// In the person's own frame (origin on the ground under them, y up, facing +z), a point higher than this
    /// is on the head: the neck and the shoulders end below it, the chin is just under it.
    /// </summary>
    public const float HeadHeight = 1.65f;
    /// <summary>The top of the head, without a hat.</summary>
    public const float HeadTop = 1.88f;

    /// <summary>The coarse collider: an upright capsule round the whole person, raised hands included.</summary>
    public const float CapsuleRadius = 0.36f, CapsuleHeight = 2.2f;

    public const string Arma = "Arma", Mochila = "Mochila", Bomba = "Bomba", Maletin = "Maletin", CascoObra = "CascoObra", Arrow = "Arrow";

    /// <summary>The dressing children, by their path from the root, in the order missions dress them.</summary>
    public static readonly IReadOnlyList<(string Item, string Path)> DressingPaths =
    [
        (Arma, PersonRig.PathOf(HumanoidBone.LeftFingers) + "/" + Arma),
        (Mochila, PersonRig.PathOf(HumanoidBone.Chest) + "/" + Mochila),
        (Bomba, PersonRig.PathOf(HumanoidBone.Chest) + "/" + Bomba),
        (Maletin, PersonRig.PathOf(HumanoidBone.LeftHand) + "/" + Maletin),
        (CascoObra, PersonRig.PathOf(HumanoidBone.HeadTop) + "/" + CascoObra),
        (Arrow, Arrow),
    ];

    static readonly Lazy<Mesh> bodyMesh = new(() => PersonRig.BuildMesh()), lowDetailMesh = new(() => PersonRig.BuildMesh(lowDetail: true)),
        leastDetailMesh = new(() => PersonRig.BuildLeastMesh());

    /// <summary>The full-detail body mesh every person shares in its rest pose.</summary>
    public static Mesh BodyMesh => bodyMesh.Value;

    /// <summary>The body drawn for people far off (the renderer picks it by their size on screen).</summary>
    public static Mesh LowDetailMesh => lowDetailMesh.Value;

    /// <summary>The body drawn for people a few dozen pixels tall in every view.</summary>
    public static Mesh LeastDetailMesh => leastDetailMesh.Value;

    /// <summary>Registers both templates with the runtime's resources.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Resources.RegisterTemplate(Tall, new Template(() => Build(bad: false), "tall"));
        runtime.Resources.RegisterTemplate(TallBad, new Template(() => Build(bad: true), "tallBad"));
    }

    /// <summary>The body renderer of a person made from either template (the one a look is set on).</summary>
    public static SkinnedBodyRenderer BodyOf(SceneObject person) =>
        person.Find(BodyName)?.GetComponent<SkinnedBodyRenderer>()
        ?? throw new ArgumentException($"'{person.Name}' is not a person: it has no {BodyName} with a skinned body.", nameof(person));

    /// <summary>A bone of a person made from either template.</summary>
    public static Transform Bone(SceneObject person, HumanoidBone bone) => BodyOf(person).Bones[(int)bone];

    /// <summary>
    /// The behaviours of the game's people, added to every copy once the person is built: the mission code
    /// implements this (in its own file of this class) to put the citizen behaviour on the root, with its
    /// body renderer from <paramref name="body"/>.
    /// </summary>
    static partial void AddBehaviours(SceneObject root, SkinnedBodyRenderer body, bool bad);

    /// <summary>Builds one person, as the templates do (inactive, tagged "Citizen").</summary>
    public static SceneObject Build(bool bad)
    {
        var root = new SceneObject(bad ? "tallBad" : "tall") { Tag = Tags.Citizen, Layer = Layers.NameToLayer(LayerNames.PossibleTarget) };
        root.SetActive(false);

        var bones = new Transform[HumanoidRig.BoneCount];
        for (int b = 0; b < bones.Length; b++)
        {
            int parent = HumanoidRig.Parents[b];
            var o = new SceneObject(PersonRig.BoneNames[b]);
            o.Transform.SetParent(parent < 0 ? root.Transform : bones[parent], keepWorld: false);
            o.Transform.LocalPosition = PersonRig.BindPositions[b] - (parent < 0 ? Vector3.Zero : PersonRig.BindPositions[parent]);
            bones[b] = o.Transform;
        }

        ContactShadow.AddTo(root, bones[(int)HumanoidBone.Hips], PersonRig.BindPositions[(int)HumanoidBone.Hips].Y);

        var bodyObject = new SceneObject(BodyName, root) { Layer = Layers.NameToLayer(LayerNames.Shootable) };
        var body = bodyObject.AddComponent<SkinnedBodyRenderer>();
        body.Bind(BodyMesh, bones);
        body.BindLowDetail(LowDetailMesh);
        body.BindLeastDetail(LeastDetailMesh);
        body.Material = bad ? PersonLooks.RoadWorker.Material : PersonLooks.Ordinary[0].Material;
        // made exact by a shot only: the pose is baked into it at that moment
        bodyObject.AddComponent<MeshCollider>().Enabled = false;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0, CapsuleHeight / 2, 0);

        Item(bones[(int)HumanoidBone.LeftFingers], Arma, PersonItems.Rifle);
        Item(bones[(int)HumanoidBone.Chest], Mochila, PersonItems.Backpack, PersonRig.BindPositions[(int)HumanoidBone.Chest]);
        Item(bones[(int)HumanoidBone.Chest], Bomba, PersonItems.BombVest, PersonRig.BindPositions[(int)HumanoidBone.Chest]);
        Item(bones[(int)HumanoidBone.LeftHand], Maletin, PersonItems.Briefcase);
        Item(bones[(int)HumanoidBone.HeadTop], CascoObra, PersonItems.HardHat, material: PersonItems.YellowHardHat);
        var arrow = Item(root.Transform, Arrow, PersonItems.Arrow, material: PersonItems.MarkerMaterial).Owner;
        arrow.AddComponent<MarkerBob>();
        // readable from the roof at any distance: about 24 pixels, grown from its tip over the head
        var size = arrow.AddComponent<KeepScreenSize>();
        (size.Pixels, size.Size, size.Pivot) = (24f, 0.58f, new Vector3(0, 2.15f, 0));
        if (bad)
            Item(bones[(int)HumanoidBone.Chest], "HiVisVest", PersonItems.HiVisVest, PersonRig.BindPositions[(int)HumanoidBone.Chest]).Owner.SetActive(true);

        root.AddComponent<NavAgent>();
        PersonClips.Setup(root.AddComponent<AnimationController>());
        AddBehaviours(root, body, bad);
        return root;
    }

    // An inactive item under a bone. Items modelled in the person's frame give the bone's bind position to undo.
    static MeshRenderer Item(Transform bone, string name, Mesh mesh, Vector3 modelledAt = default, Material? material = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(bone, keepWorld: false);
        o.Transform.LocalPosition = -modelledAt;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? PersonItems.Material;
        o.SetActive(false);
        return r;
    }
}

/// <summary>Bobs the marker over a person's head and turns it slowly, so it catches the eye.</summary>
public sealed class MarkerBob : Behaviour
{
    protected override void OnUpdate()
    {
        float t = GameTime.Time;
        Transform.LocalPosition = new Vector3(0, 0.08f * MathF.Sin(t * 3f), 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
    }
}
