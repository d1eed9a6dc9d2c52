using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Templates.People;

/// <summary>
/// The models a person can be dressed with, coloured per vertex (drawn with <see cref="Material"/>). Each is
/// modelled in the frame of the bone it hangs from, which in the bind pose is the person's own frame moved to
/// the bone: a rifle and a briefcase from the left hand, a backpack and a bomb vest from the chest, a hard hat
/// from the top of the head, the marker over the person.
/// </summary>
public static class PersonItems
{
    static readonly Lazy<Material> material = new(() => new Material("Person items"));
    static readonly Lazy<Material> yellowHat = new(() => new Material("Yellow hard hat", Color4.FromHex("#f2c21b")));
    static readonly Lazy<Material> orangeHat = new(() => new Material("Orange hard hat", Color4.FromHex("#f0701a")));
    static readonly Lazy<Material> marker = new(() => new Material("Marker", Color4.FromHex("#ffd21f")) { Unlit = true });
    static readonly Lazy<Mesh> rifle = new(BuildRifle), backpack = new(BuildBackpack), bomb = new(BuildBombVest),
        briefcase = new(BuildBriefcase), hardHat = new(BuildHardHat), arrow = new(BuildArrow), hiVis = new(BuildHiVisVest);

    public static Material Material => material.Value;
    /// <summary>The marker glows: it is drawn without shading.</summary>
    public static Material MarkerMaterial => marker.Value;

    /// <summary>The hard hat is shaded white and takes its colour from its material: yellow unless a mission says orange.</summary>
    public static Material YellowHardHat => yellowHat.Value;
    public static Material OrangeHardHat => orangeHat.Value;

    public static Mesh Rifle => rifle.Value;
    public static Mesh Backpack => backpack.Value;
    public static Mesh BombVest => bomb.Value;
    public static Mesh Briefcase => briefcase.Value;
    public static Mesh HardHat => hardHat.Value;
    public static Mesh Arrow => arrow.Value;
    public static Mesh HiVisVest => hiVis.Value;

    static readonly Color4 Gunmetal = Color4.FromHex("#26282c"), Stock = Color4.FromHex("#4a3526"),
        Olive = Color4.FromHex("#4d5a36"), Khaki = Color4.FromHex("#8a7d58"), Dynamite = Color4.FromHex("#c2261f"),
        Wire = Color4.FromHex("#e8c21a"), Leather = Color4.FromHex("#5a3a1e"), Brass = Color4.FromHex("#c9a646"),
        HatShade = Color4.White, Fluorescent = Color4.FromHex("#ff7a1a"), Reflective = Color4.FromHex("#d9dde0"),
        Pack = Color4.FromHex("#26272b"), PackDark = Color4.FromHex("#141417");

    // Held at the pistol grip (the bone's origin), barrel forward along +z.
    static Mesh BuildRifle()
    {
        var m = new MeshBuilder();
        m.AddBox(new Vector3(0, 0.05f, 0.08f), new Vector3(0.045f, 0.08f, 0.36f), Gunmetal);
        m.AddBox(new Vector3(0, 0.035f, -0.2f), new Vector3(0.04f, 0.1f, 0.22f), Stock);
        m.AddBox(new Vector3(0, 0.0f, 0.0f), new Vector3(0.03f, 0.09f, 0.04f), Gunmetal);
        m.AddBox(new Vector3(0, -0.03f, 0.12f), new Vector3(0.03f, 0.12f, 0.05f), Gunmetal);
        m.AddBox(new Vector3(0, 0.045f, 0.33f), new Vector3(0.04f, 0.05f, 0.16f), Stock);
        m.AddBox(new Vector3(0, 0.11f, 0.08f), new Vector3(0.03f, 0.035f, 0.12f), Gunmetal);
        AddAlongZ(m, new Vector3(0, 0.06f, 0.4f), 0.011f, 0.3f, Gunmetal, 6);
        return Done(m, "Rifle");
    }

    // A black backpack behind the chest, straps over the shoulders.
    static Mesh BuildBackpack()
    {
        var m = new MeshBuilder();
        m.AddBox(new Vector3(0, 1.3f, -0.2f), new Vector3(0.3f, 0.4f, 0.14f), Pack);
        m.AddBox(new Vector3(0, 1.2f, -0.285f), new Vector3(0.24f, 0.16f, 0.05f), PackDark);
        m.AddBox(new Vector3(0, 1.51f, -0.19f), new Vector3(0.22f, 0.03f, 0.1f), PackDark);
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            m.AddBox(new Vector3(x, 1.49f, -0.02f), new Vector3(0.045f, 0.025f, 0.26f), PackDark);
            m.AddBox(new Vector3(x, 1.33f, 0.118f), new Vector3(0.045f, 0.3f, 0.02f), PackDark);
        }
        return Done(m, "Backpack");
    }

    // A vest over the chest with sticks of explosive and a timer on the front.
    static Mesh BuildBombVest()
    {
        var m = new MeshBuilder();
        m.Add(new MeshBuilder().AddFrustum(Vector3.Zero, 0.185f, 0.208f, 0.36f, Olive, 10).Build(),
            Matrix4x4.CreateScale(1f, 1f, 0.66f) * Matrix4x4.CreateTranslation(0, 1.08f, 0));
        for (int i = 0; i < 5; i++)
        {
            float x = -0.12f + i * 0.06f;
            m.AddCylinder(new Vector3(x, 1.12f, 0.135f), 0.022f, 0.2f, Dynamite, 6);
        }
        m.AddBox(new Vector3(0, 1.35f, 0.14f), new Vector3(0.12f, 0.07f, 0.04f), Gunmetal);
        m.AddBox(new Vector3(0, 1.35f, 0.161f), new Vector3(0.08f, 0.035f, 0.004f), Color4.FromHex("#ff3b2f"));
        m.AddBox(new Vector3(0, 1.29f, 0.158f), new Vector3(0.24f, 0.012f, 0.012f), Wire);
        m.AddBox(new Vector3(-0.07f, 1.16f, 0.12f), new Vector3(0.2f, 0.05f, 0.03f), Khaki);
        return Done(m, "BombVest");
    }

    // Hangs from the hand by its handle, long side along the walk.
    static Mesh BuildBriefcase()
    {
        var m = new MeshBuilder();
        m.AddBox(new Vector3(0, -0.28f, 0), new Vector3(0.09f, 0.3f, 0.42f), Leather);
        m.AddBox(new Vector3(0, -0.115f, 0), new Vector3(0.03f, 0.03f, 0.12f), Leather * 0.7f);
        m.AddBox(new Vector3(0, -0.14f, 0.1f), new Vector3(0.095f, 0.025f, 0.03f), Brass);
        m.AddBox(new Vector3(0, -0.14f, -0.1f), new Vector3(0.095f, 0.025f, 0.03f), Brass);
        return Done(m, "Briefcase");
    }

    // A dome over the crown with a brim and a peak at the front; the bone sits at the top of the head.
    static Mesh BuildHardHat()
    {
        var m = new MeshBuilder();
        AddDome(m, new Vector3(0, -0.1f, -0.01f), 0.125f, 0.115f, HatShade, 12, 4);
        m.Add(new MeshBuilder().AddFrustum(Vector3.Zero, 0.14f, 0.135f, 0.015f, HatShade * 0.92f, 12).Build(),
            Matrix4x4.CreateScale(1f, 1f, 1.12f) * Matrix4x4.CreateTranslation(0, -0.105f, 0.005f));
        m.AddBox(new Vector3(0, 0.0f, -0.01f), new Vector3(0.025f, 0.03f, 0.2f), HatShade * 0.85f);
        return Done(m, "HardHat");
    }

    // Floats point-down over the head of the person it marks.
    static Mesh BuildArrow()
    {
        var m = new MeshBuilder();
        m.AddFrustum(new Vector3(0, 2.15f, 0), 0f, 0.16f, 0.28f, Color4.White, 10);
        m.AddCylinder(new Vector3(0, 2.43f, 0), 0.06f, 0.3f, Color4.White, 10);
        return Done(m, "Arrow");
    }

    // A road worker's vest over the chest: fluorescent orange, two reflective bands.
    static Mesh BuildHiVisVest()
    {
        var m = new MeshBuilder();
        void Band(float y0, float h, float r0, float r1, Color4 c) =>
            m.Add(new MeshBuilder().AddFrustum(Vector3.Zero, r0, r1, h, c, 10, caps: false).Build(),
                Matrix4x4.CreateScale(1f, 1f, 0.72f) * Matrix4x4.CreateTranslation(0, y0, 0));
        Band(1.06f, 0.4f, 0.176f, 0.205f, Fluorescent);
        Band(1.14f, 0.045f, 0.182f, 0.185f, Reflective);
        Band(1.3f, 0.045f, 0.196f, 0.198f, Reflective);
        m.Add(new MeshBuilder().AddSphere(Vector3.Zero, 1f, Fluorescent, 10, 4).Build(),
            Matrix4x4.CreateScale(0.2f, 0.05f, 0.125f) * Matrix4x4.CreateTranslation(0, 1.462f, -0.005f));
        return Done(m, "HiVisVest");
    }

    static void AddAlongZ(MeshBuilder m, Vector3 from, float radius, float length, Color4 c, int segments)
    {
        var part = new MeshBuilder().AddCylinder(Vector3.Zero, radius, length, c, segments).Build();
        m.Add(part, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(from));
    }

    // Upper half of an ellipsoid, open at the bottom.
    static void AddDome(MeshBuilder m, Vector3 center, float radius, float height, Color4 c, int segments, int rings)
    {
        int first = m.VertexCount;
        for (int j = 0; j <= rings; j++)
        {
            float lat = MathF.PI / 2 * j / rings;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int i = 0; i <= segments; i++)
            {
                float lon = MathF.Tau * i / segments;
                var dir = new Vector3(cl * MathF.Sin(lon), sl, cl * MathF.Cos(lon));
                var n = Vector3.Normalize(new Vector3(dir.X / radius, dir.Y / height, dir.Z / radius));
                m.AddVertex(center + new Vector3(dir.X * radius, dir.Y * height, dir.Z * radius), n, c);
            }
        }
        int stride = segments + 1;
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + j * stride + i, b = a + 1, cc = b + stride, d = a + stride;
                m.AddIndices(a, b, cc);
                if (j < rings - 1) m.AddIndices(a, cc, d);
            }
    }

    static Mesh Done(MeshBuilder m, string name) => m.Build(name);
}
