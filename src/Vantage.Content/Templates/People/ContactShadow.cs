using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Templates.People;

/// <summary>
/// A soft dark blob on the ground under a person, so their feet stand on the pavement when seen from a roof.
/// It keeps under the hips (a body falling forward takes it along), on the ground the person stands on, and
/// grows fainter as the body rises above its standing height. Every shadow shares one mesh and a few
/// materials, one per strength, so the host merges a crowd's shadows into a few draws.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Above the ground, so the pavement does not cover it.</summary>
    public const float Lift = 0.035f;
    public const float Radius = 0.5f;
    /// <summary>How far above its standing height a body has risen when its shadow is gone.</summary>
    public const float FadeHeight = 2f;
    /// <summary>The darkest the blob's middle gets.</summary>
    public const float Darkness = 0.55f;

    static readonly Lazy<Mesh> disc = new(() => Disc(Radius));

    /// <summary>One material per strength, strongest first: a fade is a change of material, not of a shared colour.</summary>
    public static readonly IReadOnlyList<Material> Strengths =
        [.. Enumerable.Range(0, 4).Select(i => new Material($"ContactShadow{i}", new Color4(1, 1, 1, 1f - i / 4f)) { Unlit = true, Transparent = true })];

    public static Mesh DiscMesh => disc.Value;

    /// <summary>The hips it follows and the height they stand at.</summary>
    public Transform? Follow;
    public float RestHeight;

    MeshRenderer? view;

    /// <summary>Adds a shadow under <paramref name="root"/> that follows <paramref name="hips"/>.</summary>
    public static ContactShadow AddTo(SceneObject root, Transform hips, float restHeight)
    {
        var o = new SceneObject("ContactShadow", root);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = DiscMesh;
        r.Material = Strengths[0];
        r.Merged = true;
        var s = o.AddComponent<ContactShadow>();
        (s.Follow, s.RestHeight) = (hips, restHeight);
        return s;
    }

    /// <summary>0 (gone) to 1 (full) for a body this far above its standing height.</summary>
    public static float Strength(float above) => Math.Clamp(1f - above / FadeHeight, 0f, 1f);

    protected override void OnCreate() => view = Owner.GetComponent<MeshRenderer>();

    protected override void OnEnable() => Place();

    protected override void OnLateUpdate() => Place();

    void Place()
    {
        var parent = Transform.Parent;
        if (Follow is null || parent is null || view is null) return;
        var hips = Follow.Position;
        float ground = parent.Position.Y;
        Transform.Position = new Vector3(hips.X, ground + Lift, hips.Z);
        Transform.Rotation = Quaternion.Identity;
        float strength = Strength(hips.Y - ground - RestHeight);
        view.Enabled = strength > 0.01f;
        // strongest level at full strength, the faintest just before it goes
        int level = Math.Clamp((int)((1f - strength) * Strengths.Count), 0, Strengths.Count - 1);
        view.Material = Strengths[level];
    }

    // a fan of triangles: dark in the middle, clear at the rim, in the vertex colours' alpha
    static Mesh Disc(float radius, int segments = 12)
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Color4(0, 0, 0, Darkness));
        int mid = -1, first = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // a middle ring keeps most of the dark, so the blob reads as a shadow and not as a spot
            int m = b.AddVertex(dir * radius * 0.55f, Vector3.UnitY, new Color4(0, 0, 0, Darkness * 0.8f));
            int rim = b.AddVertex(dir * radius, Vector3.UnitY, new Color4(0, 0, 0, 0));
            if (i > 0)
            {
                // wound to face up in the left-handed frame: clockwise seen from above
                b.AddIndices(centre, mid, m);
                b.AddIndices(mid, first, rim);
                b.AddIndices(mid, rim, m);
            }
            (mid, first) = (m, rim);
        }
        return b.Build("ContactShadow");
    }
}
