using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Meshes;

/// <summary>The bones of a person, in the order the rig lists them.</summary>
public enum HumanoidBone
{
    Root, Hips, Spine, Chest, Neck, Head, HeadTop,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand, LeftFingers,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand, RightFingers,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>Where the body colours sit in a body material's palette texture.</summary>
public enum BodyRegion { Skin, Hair, Shirt, Trousers, Shoes, Accent }

/// <summary>
/// A person about 1.8 m tall, origin on the ground between the feet, facing +z, right hand towards +x,
/// arms hanging. One mesh whose vertices each follow one bone; its colours come from the body material's
/// palette texture, so one material dresses the whole figure and another material dresses it differently.
/// </summary>
public static class HumanoidRig
{
    public const int PaletteWidth = 8;
    public static readonly int BoneCount = Enum.GetValues<HumanoidBone>().Length;

    /// <summary>Each bone's parent (-1 for the root). Shoulders hang from the neck, legs from the hips.</summary>
    public static readonly int[] Parents = BuildParents();

    /// <summary>Bone positions in the figure's own frame when it stands in its bind pose.</summary>
    public static readonly Vector3[] BindPositions = BuildBindPositions();

    /// <summary>Default bone names; a game may name the bones its own way when it builds a figure.</summary>
    public static string DefaultName(HumanoidBone bone) => bone.ToString();

    static int[] BuildParents()
    {
        var p = new int[BoneCount];
        void Set(HumanoidBone child, HumanoidBone parent) => p[(int)child] = (int)parent;
        p[(int)HumanoidBone.Root] = -1;
        Set(HumanoidBone.Hips, HumanoidBone.Root);
        Set(HumanoidBone.Spine, HumanoidBone.Hips);
        Set(HumanoidBone.Chest, HumanoidBone.Spine);
        Set(HumanoidBone.Neck, HumanoidBone.Chest);
        Set(HumanoidBone.Head, HumanoidBone.Neck);
        Set(HumanoidBone.HeadTop, HumanoidBone.Head);
        Set(HumanoidBone.LeftShoulder, HumanoidBone.Neck);
        Set(HumanoidBone.LeftUpperArm, HumanoidBone.LeftShoulder);
        Set(HumanoidBone.LeftLowerArm, HumanoidBone.LeftUpperArm);
        Set(HumanoidBone.LeftHand, HumanoidBone.LeftLowerArm);
        Set(HumanoidBone.LeftFingers, HumanoidBone.LeftHand);
        Set(HumanoidBone.RightShoulder, HumanoidBone.Neck);
        Set(HumanoidBone.RightUpperArm, HumanoidBone.RightShoulder);
        Set(HumanoidBone.RightLowerArm, HumanoidBone.RightUpperArm);
        Set(HumanoidBone.RightHand, HumanoidBone.RightLowerArm);
        Set(HumanoidBone.RightFingers, HumanoidBone.RightHand);
        Set(HumanoidBone.LeftUpperLeg, HumanoidBone.Hips);
        Set(HumanoidBone.LeftLowerLeg, HumanoidBone.LeftUpperLeg);
        Set(HumanoidBone.LeftFoot, HumanoidBone.LeftLowerLeg);
        Set(HumanoidBone.RightUpperLeg, HumanoidBone.Hips);
        Set(HumanoidBone.RightLowerLeg, HumanoidBone.RightUpperLeg);
        Set(HumanoidBone.RightFoot, HumanoidBone.RightLowerLeg);
        return p;
    }

    static Vector3[] BuildBindPositions()
    {
        var b = new Vector3[BoneCount];
        b[(int)HumanoidBone.Root] = Vector3.Zero;
        b[(int)HumanoidBone.Hips] = new(0, 0.95f, 0);
        b[(int)HumanoidBone.Spine] = new(0, 1.05f, 0);
        b[(int)HumanoidBone.Chest] = new(0, 1.22f, 0);
        b[(int)HumanoidBone.Neck] = new(0, 1.46f, 0);
        b[(int)HumanoidBone.Head] = new(0, 1.56f, 0);
        b[(int)HumanoidBone.HeadTop] = new(0, 1.80f, 0);
        foreach (int side in new[] { -1, 1 })
        {
            int o = side < 0 ? 0 : HumanoidBone.RightShoulder - HumanoidBone.LeftShoulder;
            int l = side < 0 ? 0 : HumanoidBone.RightUpperLeg - HumanoidBone.LeftUpperLeg;
            b[(int)HumanoidBone.LeftShoulder + o] = new(side * 0.05f, 1.44f, 0);
            b[(int)HumanoidBone.LeftUpperArm + o] = new(side * 0.21f, 1.42f, 0);
            b[(int)HumanoidBone.LeftLowerArm + o] = new(side * 0.23f, 1.14f, 0);
            b[(int)HumanoidBone.LeftHand + o] = new(side * 0.24f, 0.88f, 0.01f);
            b[(int)HumanoidBone.LeftFingers + o] = new(side * 0.24f, 0.79f, 0.01f);
            b[(int)HumanoidBone.LeftUpperLeg + l] = new(side * 0.1f, 0.92f, 0);
            b[(int)HumanoidBone.LeftLowerLeg + l] = new(side * 0.1f, 0.5f, 0.01f);
            b[(int)HumanoidBone.LeftFoot + l] = new(side * 0.1f, 0.09f, 0);
        }
        return b;
    }

    static Vector2 RegionUv(BodyRegion r) => new(((int)r + 0.5f) / PaletteWidth, 0.5f);

    /// <summary>The figure's mesh, bound to the bones in <see cref="HumanoidBone"/> order (about 400 triangles).</summary>
    public static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        var w = Color4.White;
        var bind = BindPositions;
        void Part(HumanoidBone bone, BodyRegion region, Action<MeshBuilder> add)
        {
            b.Bone = (int)bone;
            int first = b.VertexCount;
            add(b);
            b.SetUv(first, RegionUv(region));
        }
        Vector3 P(HumanoidBone bone) => bind[(int)bone];

        Part(HumanoidBone.Hips, BodyRegion.Trousers, m => m.AddBox(new Vector3(0, 0.95f, 0), new Vector3(0.32f, 0.2f, 0.2f), w));
        Part(HumanoidBone.Spine, BodyRegion.Accent, m => m.AddBox(new Vector3(0, 1.07f, 0), new Vector3(0.31f, 0.06f, 0.19f), w));
        Part(HumanoidBone.Spine, BodyRegion.Shirt, m => m.AddBox(new Vector3(0, 1.15f, 0), new Vector3(0.32f, 0.12f, 0.19f), w));
        Part(HumanoidBone.Chest, BodyRegion.Shirt, m => m.AddBox(new Vector3(0, 1.33f, 0), new Vector3(0.4f, 0.26f, 0.22f), w));
        Part(HumanoidBone.Neck, BodyRegion.Skin, m => m.AddCylinder(new Vector3(0, 1.44f, 0), 0.05f, 0.14f, w, 6, caps: false));
        Part(HumanoidBone.Head, BodyRegion.Skin, m => m.AddSphere(new Vector3(0, 1.67f, 0.005f), 0.11f, w, 8, 4));
        Part(HumanoidBone.Head, BodyRegion.Hair, m => m.AddSphere(new Vector3(0, 1.7f, -0.02f), 0.112f, w, 8, 4));
        foreach (var (upper, lower, hand) in new[]
                 {
                     (HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.LeftHand),
                     (HumanoidBone.RightUpperArm, HumanoidBone.RightLowerArm, HumanoidBone.RightHand),
                 })
        {
            Part(upper, BodyRegion.Shirt, m => m.AddCapsuleBetween(P(upper), P(lower), 0.055f, w, 6, 2));
            Part(lower, BodyRegion.Skin, m => m.AddCapsuleBetween(P(lower), P(hand), 0.045f, w, 6, 2));
            Part(hand, BodyRegion.Skin, m => m.AddBox(P(hand) + new Vector3(0, -0.05f, 0), new Vector3(0.05f, 0.1f, 0.08f), w));
        }
        foreach (var (upper, lower, foot) in new[]
                 {
                     (HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot),
                     (HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot),
                 })
        {
            Part(upper, BodyRegion.Trousers, m => m.AddCapsuleBetween(P(upper), P(lower), 0.08f, w, 6, 2));
            Part(lower, BodyRegion.Trousers, m => m.AddCapsuleBetween(P(lower), P(foot), 0.065f, w, 6, 2));
            Part(foot, BodyRegion.Shoes, m => m.AddBox(P(foot) + new Vector3(0, -0.045f, 0.05f), new Vector3(0.11f, 0.09f, 0.26f), w));
        }
        var mesh = b.Build("Humanoid");
        mesh.Dynamic = true;
        return mesh;
    }

    /// <summary>A body material: one palette pixel per body region, main colour white (fade it through its alpha).</summary>
    public static Material BodyMaterial(string name, Color4 skin, Color4 hair, Color4 shirt, Color4 trousers, Color4 shoes, Color4? accent = null)
    {
        var palette = MaterialTexture.Filled(PaletteWidth, 1, Color4.White, name + "Palette");
        palette.Smooth = false;
        palette.SetPixel((int)BodyRegion.Skin, 0, skin);
        palette.SetPixel((int)BodyRegion.Hair, 0, hair);
        palette.SetPixel((int)BodyRegion.Shirt, 0, shirt);
        palette.SetPixel((int)BodyRegion.Trousers, 0, trousers);
        palette.SetPixel((int)BodyRegion.Shoes, 0, shoes);
        palette.SetPixel((int)BodyRegion.Accent, 0, accent ?? trousers * 0.6f);
        return new Material(name) { Texture = palette };
    }

    /// <summary>A varied body material picked by <paramref name="seed"/>, for test crowds.</summary>
    public static Material RandomBodyMaterial(int seed)
    {
        var r = new Random(seed);
        T Pick<T>(T[] a) => a[r.Next(a.Length)];
        return BodyMaterial($"Body{seed}", Pick(Palette.Skins), Pick(Palette.Hair), Pick(Palette.Clothes), Pick(Palette.Clothes) * 0.8f,
            Color4.FromHex("#2a2420"));
    }
}
