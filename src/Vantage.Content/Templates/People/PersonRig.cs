using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Templates.People;

/// <summary>Where a person's colours sit in a look's palette texture (one pixel each).</summary>
public enum PersonRegion { Skin, Hair, Shirt, Trousers, Shoes, Belt, Sleeve, Under }

/// <summary>
/// The person the two citizen templates are made of: about 1.88 m tall, origin on the ground between the feet,
/// facing +z, the left side towards -x. The bones keep the rig's order (<see cref="HumanoidBone"/>) under the
/// names the mission data uses for its dressing paths. Every vertex follows one bone; the colours come from
/// the look's palette, so one mesh serves every look.
/// </summary>
public static class PersonRig
{
    public const int PaletteWidth = 8;

    /// <summary>Hip joint to knee and knee to ankle, metres (the stride of every clip is worked out from these).</summary>
    public const float ThighLength = 0.44f;
    public const float ShinLength = 0.44f;
    /// <summary>The ankle's height over the ground when the foot stands flat.</summary>
    public const float AnkleHeight = 0.09f;
    /// <summary>The hip joints hang this far below the pelvis bone.</summary>
    public const float HipDrop = 0.03f;
    public const float PelvisHeight = AnkleHeight + ThighLength + ShinLength + HipDrop;

    static readonly int Count = HumanoidRig.BoneCount;

    /// <summary>The bone names, in <see cref="HumanoidBone"/> order.</summary>
    public static readonly string[] BoneNames = BuildNames();

    /// <summary>Bone positions in the person's frame in the bind pose (all bones unrotated).</summary>
    public static readonly Vector3[] BindPositions = BuildBind();

    public static string Name(HumanoidBone bone) => BoneNames[(int)bone];

    /// <summary>The path of a bone from the template's root, e.g. "Bip01/Bip01 Pelvis/Bip01 Spine".</summary>
    public static string PathOf(HumanoidBone bone)
    {
        var parts = new List<string>();
        for (int b = (int)bone; b >= 0; b = HumanoidRig.Parents[b]) parts.Add(BoneNames[b]);
        parts.Reverse();
        return string.Join('/', parts);
    }

    static string[] BuildNames()
    {
        var n = new string[Count];
        void Set(HumanoidBone b, string name) => n[(int)b] = name;
        Set(HumanoidBone.Root, "Bip01");
        Set(HumanoidBone.Hips, "Bip01 Pelvis");
        Set(HumanoidBone.Spine, "Bip01 Spine");
        Set(HumanoidBone.Chest, "Bip01 Spine1");
        Set(HumanoidBone.Neck, "Bip01 Neck");
        Set(HumanoidBone.Head, "Bip01 Head");
        Set(HumanoidBone.HeadTop, "Bip01 HeadNub");
        foreach (var (s, o, l) in new[] { ("L", 0, 0), ("R", HumanoidBone.RightShoulder - HumanoidBone.LeftShoulder, HumanoidBone.RightUpperLeg - HumanoidBone.LeftUpperLeg) })
        {
            n[(int)HumanoidBone.LeftShoulder + o] = $"Bip01 {s} Clavicle";
            n[(int)HumanoidBone.LeftUpperArm + o] = $"Bip01 {s} UpperArm";
            n[(int)HumanoidBone.LeftLowerArm + o] = $"Bip01 {s} Forearm";
            n[(int)HumanoidBone.LeftHand + o] = $"Bip01 {s} Hand";
            n[(int)HumanoidBone.LeftFingers + o] = $"Bip01 {s} Finger1";
            n[(int)HumanoidBone.LeftUpperLeg + l] = $"Bip01 {s} Thigh";
            n[(int)HumanoidBone.LeftLowerLeg + l] = $"Bip01 {s} Calf";
            n[(int)HumanoidBone.LeftFoot + l] = $"Bip01 {s} Foot";
        }
        return n;
    }

    static Vector3[] BuildBind()
    {
        var b = new Vector3[Count];
        b[(int)HumanoidBone.Root] = Vector3.Zero;
        b[(int)HumanoidBone.Hips] = new(0, PelvisHeight, 0);
        b[(int)HumanoidBone.Spine] = new(0, 1.10f, 0);
        b[(int)HumanoidBone.Chest] = new(0, 1.28f, 0);
        b[(int)HumanoidBone.Neck] = new(0, 1.50f, 0);
        b[(int)HumanoidBone.Head] = new(0, 1.62f, 0);
        b[(int)HumanoidBone.HeadTop] = new(0, 1.88f, 0);
        foreach (int side in new[] { -1, 1 })
        {
            int o = side < 0 ? 0 : HumanoidBone.RightShoulder - HumanoidBone.LeftShoulder;
            int l = side < 0 ? 0 : HumanoidBone.RightUpperLeg - HumanoidBone.LeftUpperLeg;
            b[(int)HumanoidBone.LeftShoulder + o] = new(side * 0.04f, 1.49f, 0);
            b[(int)HumanoidBone.LeftUpperArm + o] = new(side * 0.222f, 1.46f, 0);
            b[(int)HumanoidBone.LeftLowerArm + o] = new(side * 0.24f, 1.17f, 0);
            b[(int)HumanoidBone.LeftHand + o] = new(side * 0.25f, 0.92f, 0.01f);
            b[(int)HumanoidBone.LeftFingers + o] = new(side * 0.25f, 0.83f, 0.02f);
            b[(int)HumanoidBone.LeftUpperLeg + l] = new(side * 0.095f, PelvisHeight - HipDrop, 0);
            b[(int)HumanoidBone.LeftLowerLeg + l] = new(side * 0.095f, AnkleHeight + ShinLength, 0);
            b[(int)HumanoidBone.LeftFoot + l] = new(side * 0.095f, AnkleHeight, 0);
        }
        return b;
    }

    static Vector2 Uv(PersonRegion r) => new(((int)r + 0.5f) / PaletteWidth, 0.5f);

    // a body part on one bone, its texture coordinates in its region of the look's atlas
    static void AddPart(MeshBuilder b, HumanoidBone bone, PersonRegion region, Action<MeshBuilder> add)
    {
        b.Bone = (int)bone;
        int first = b.VertexCount;
        add(b);
        b.SetUv(first, Uv(region));
    }

    static void Ellipsoid(MeshBuilder m, Vector3 c, Vector3 radii, int s, int r) =>
        m.Add(new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color4.White, s, r).Build(),
            Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(c));

    // an upright elliptical section (depth a fraction of width), tapering from bottom to top
    static void Section(MeshBuilder m, float y0, float y1, float r0, float r1, float depth, int segments, bool caps, float z = 0f) =>
        m.Add(new MeshBuilder().AddFrustum(Vector3.Zero, r0, r1, y1 - y0, Color4.White, segments, caps).Build(),
            Matrix4x4.CreateScale(1f, 1f, depth) * Matrix4x4.CreateTranslation(0, y0, z));

    // a limb far off: a straight tube of a few sides, turned about its axis by turn, reaching half its radius
    // past either joint so the ends hide in the next part
    static void Tube(MeshBuilder m, Vector3 from, Vector3 to, float radius, int sides, float turn)
    {
        var axis = to - from;
        float length = axis.Length();
        var tube = new MeshBuilder().AddFrustum(new Vector3(0, -radius * 0.5f, 0), radius * 1.2f, radius * 1.2f, length + radius, Color4.White, sides, caps: false).Build();
        m.Add(tube, Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateFromQuaternion(MeshBuilder.FromToRotation(Vector3.UnitY, axis / length)) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>
    /// The body mesh. Full detail has round limbs, a shaped head with hair and a nose, an open front; low detail
    /// (for people far off, where a pixel covers several centimetres) keeps the silhouette and the colours with
    /// a fraction of the triangles.
    /// </summary>
    public static Mesh BuildMesh(bool lowDetail = false)
    {
        var b = new MeshBuilder();
        var w = Color4.White;
        var bind = BindPositions;
        Vector3 P(HumanoidBone bone) => bind[(int)bone];
        void Part(HumanoidBone bone, PersonRegion region, Action<MeshBuilder> add) => AddPart(b, bone, region, add);
        int seg = lowDetail ? 4 : 8, ring = lowDetail ? 1 : 3;
        void Section(MeshBuilder m, float y0, float y1, float r0, float r1, float depth, float z = 0f) =>
            PersonRig.Section(m, y0, y1, r0, r1, depth, seg, caps: !lowDetail, z);
        // a limb: round at full detail; far off a square tube, turned to show an edge
        void Limb(MeshBuilder m, Vector3 from, Vector3 to, float radius)
        {
            if (!lowDetail) m.AddCapsuleBetween(from, to, radius, w, seg, ring);
            else Tube(m, from, to, radius, 4, MathF.PI / 4);
        }

        // trunk: hips, belt, waist, chest, shoulders
        Part(HumanoidBone.Hips, PersonRegion.Trousers, m => Section(m, 0.88f, 1.06f, 0.172f, 0.16f, 0.66f));
        if (!lowDetail) Part(HumanoidBone.Spine, PersonRegion.Belt, m => Section(m, 1.04f, 1.09f, 0.163f, 0.163f, 0.66f));
        Part(HumanoidBone.Spine, PersonRegion.Shirt, m => Section(m, 1.09f, 1.29f, 0.158f, 0.182f, 0.64f));
        // far off the shoulders are the chest's top, as wide as the rounded ones
        Part(HumanoidBone.Chest, PersonRegion.Shirt, m => Section(m, 1.28f, lowDetail ? 1.5f : 1.45f, 0.185f, lowDetail ? 0.235f : 0.215f, 0.6f));
        if (!lowDetail) Part(HumanoidBone.Chest, PersonRegion.Shirt, m => Ellipsoid(m, new Vector3(0, 1.45f, -0.005f), new Vector3(0.235f, 0.065f, 0.125f), seg, ring));
        if (!lowDetail)
        {
            // the shirt under an open jacket (the same colour as the jacket when there is none)
            Part(HumanoidBone.Chest, PersonRegion.Under, m => m.AddBox(new Vector3(0, 1.37f, 0.12f), new Vector3(0.08f, 0.17f, 0.02f), w));
            Part(HumanoidBone.Spine, PersonRegion.Under, m => m.AddBox(new Vector3(0, 1.2f, 0.106f), new Vector3(0.065f, 0.16f, 0.02f), w));
        }
        Part(HumanoidBone.Neck, PersonRegion.Skin, m => m.AddCylinder(new Vector3(0, 1.46f, 0.005f), 0.052f, 0.18f, w, seg, caps: false));
        // head: face in front, hair over the crown and the back
        Part(HumanoidBone.Head, PersonRegion.Skin, m => Ellipsoid(m, new Vector3(0, 1.745f, 0.016f), new Vector3(0.095f, 0.118f, 0.105f), lowDetail ? 4 : 10, lowDetail ? 2 : 6));
        Part(HumanoidBone.Head, PersonRegion.Hair, m => Ellipsoid(m, new Vector3(0, 1.8f, -0.018f), new Vector3(0.104f, 0.092f, 0.11f), lowDetail ? 4 : 10, lowDetail ? 2 : 5));
        if (!lowDetail)
            Part(HumanoidBone.Head, PersonRegion.Hair, m => Ellipsoid(m, new Vector3(0, 1.735f, -0.045f), new Vector3(0.097f, 0.088f, 0.08f), 8, 4));
        if (!lowDetail)
            Part(HumanoidBone.Head, PersonRegion.Skin, m => m.AddBox(new Vector3(0, 1.735f, 0.115f), new Vector3(0.025f, 0.04f, 0.03f), w));

        foreach (var (upper, lower, hand) in new[]
                 {
                     (HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.LeftHand),
                     (HumanoidBone.RightUpperArm, HumanoidBone.RightLowerArm, HumanoidBone.RightHand),
                 })
        {
            Part(upper, PersonRegion.Shirt, m => Limb(m, P(upper), P(lower), 0.063f));
            Part(lower, PersonRegion.Sleeve, m => Limb(m, P(lower), P(hand), 0.051f));
            Part(hand, PersonRegion.Skin, m => Ellipsoid(m, P(hand) + new Vector3(0, -0.06f, 0.005f), new Vector3(0.03f, 0.065f, 0.045f), lowDetail ? 3 : 6, lowDetail ? 2 : 3));
        }
        foreach (var (upper, lower, foot) in new[]
                 {
                     (HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot),
                     (HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot),
                 })
        {
            Part(upper, PersonRegion.Trousers, m => Limb(m, P(upper), P(lower), 0.092f));
            Part(lower, PersonRegion.Trousers, m => Limb(m, P(lower), P(foot) + new Vector3(0, 0.02f, 0), 0.069f));
            Part(foot, PersonRegion.Shoes, m =>
            {
                m.AddBox(P(foot) + new Vector3(0, -0.05f, lowDetail ? 0.05f : 0.035f), new Vector3(0.1f, 0.08f, lowDetail ? 0.29f : 0.24f), w);
                if (!lowDetail) Ellipsoid(m, P(foot) + new Vector3(0, -0.055f, 0.15f), new Vector3(0.05f, 0.04f, 0.05f), 6, 2);
            });
        }
        var mesh = b.Build(lowDetail ? "PersonLow" : "Person");
        mesh.Dynamic = true;
        return mesh;
    }

    /// <summary>
    /// The body for people a few dozen pixels tall: the trunk in two sections, a head with its hair, each limb
    /// a three-sided tube reaching to the hand or the sole; no neck, hands or feet of their own (about half the
    /// triangles of the low-detail body, the same height and width).
    /// </summary>
    public static Mesh BuildLeastMesh()
    {
        var b = new MeshBuilder();
        var bind = BindPositions;
        Vector3 P(HumanoidBone bone) => bind[(int)bone];
        void Part(HumanoidBone bone, PersonRegion region, Action<MeshBuilder> add) => AddPart(b, bone, region, add);
        void Section(MeshBuilder m, float y0, float y1, float r0, float r1, float depth) => PersonRig.Section(m, y0, y1, r0, r1, depth, 4, caps: false);
        void Limb(MeshBuilder m, Vector3 from, Vector3 to, float radius) => Tube(m, from, to, radius, 3, 0f);

        Part(HumanoidBone.Hips, PersonRegion.Trousers, m => Section(m, 0.88f, 1.09f, 0.172f, 0.16f, 0.66f));
        Part(HumanoidBone.Chest, PersonRegion.Shirt, m => Section(m, 1.08f, 1.5f, 0.165f, 0.235f, 0.62f));
        Part(HumanoidBone.Head, PersonRegion.Skin, m => Ellipsoid(m, new Vector3(0, 1.72f, 0.016f), new Vector3(0.095f, 0.14f, 0.105f), 4, 2));
        Part(HumanoidBone.Head, PersonRegion.Hair, m => Ellipsoid(m, new Vector3(0, 1.8f, -0.018f), new Vector3(0.104f, 0.092f, 0.11f), 4, 2));
        foreach (var (upper, lower, hand) in new[]
                 {
                     (HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.LeftHand),
                     (HumanoidBone.RightUpperArm, HumanoidBone.RightLowerArm, HumanoidBone.RightHand),
                 })
        {
            Part(upper, PersonRegion.Shirt, m => Limb(m, P(upper), P(lower), 0.063f));
            Part(lower, PersonRegion.Sleeve, m => Limb(m, P(lower), P(hand) + new Vector3(0, -0.1f, 0), 0.051f));
        }
        foreach (var (upper, lower, foot) in new[]
                 {
                     (HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot),
                     (HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot),
                 })
        {
            Part(upper, PersonRegion.Trousers, m => Limb(m, P(upper), P(lower), 0.092f));
            // down to the sole, where the low-detail shoe stands (the tube reaches half its radius past its end)
            Part(lower, PersonRegion.Trousers, m => Limb(m, P(lower), P(foot) + new Vector3(0, -0.0555f, 0), 0.069f));
        }
        var mesh = b.Build("PersonLeast");
        mesh.Dynamic = true;
        return mesh;
    }

    /// <summary>A look's palette: one pixel per region.</summary>
    public static MaterialTexture Palette(string name, IReadOnlyDictionary<PersonRegion, Color4> colours)
    {
        var palette = MaterialTexture.Filled(PaletteWidth, 1, Color4.White, name + " palette");
        palette.Smooth = false;
        foreach (var (region, colour) in colours) palette.SetPixel((int)region, 0, colour);
        return palette;
    }
}
