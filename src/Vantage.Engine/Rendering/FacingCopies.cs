using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantage.Engine.Rendering;

/// <summary>
/// Copies of still meshes for an eye that stays put, as the player's does at a vantage (a camera marked
/// <see cref="Camera.StaysPut"/>): each copy leaves out the triangles that face away from every point within
/// <see cref="Margin"/> of that eye. Drawing with back faces culled, the copy gives the same picture from anywhere
/// within <see cref="Reach"/> of the eye; it saves the software rasteriser the corners it would shade and the
/// triangles it would set up only to cull them, about a third of a street's triangles from a roof. The host asks
/// once a draw of such a view and gets the copy or the mesh itself.
/// </summary>
public sealed class FacingCopies
{
    /// <summary>A triangle is left out only when its plane passes at least this far behind the copy's eye (metres).</summary>
    public const float Margin = 1.5f;
    /// <summary>A view within this of a copy's eye draws the copy; inside <see cref="Margin"/>, so nothing it sees is missing.</summary>
    public const float Reach = 1f;
    /// <summary>
    /// Frames a copy's eye must have gone without it before another eye's copy takes its place: two eyes at once
    /// must not cost a copy a frame; a new vantage soon has its own.
    /// </summary>
    public const int IdleFrames = 30;
    /// <summary>Meshes with fewer triangles are drawn as they are: a copy would save next to nothing.</summary>
    public const int MinTriangles = 256;
    /// <summary>A copy that keeps more than this share of the triangles is not worth its memory.</summary>
    const float WorthKeeping = 0.9f;

    sealed class Entry
    {
        public Mesh Copy = null!;     // the source itself when a copy would not pay
        public int Version;
        public Vector3 Eye;           // in the mesh's own frame
        public int LastUsed;
    }

    // held no longer than the mesh: a street out of sight for a while keeps its copies, a scene left behind does not
    readonly ConditionalWeakTable<Mesh, Entry> entries = new();
    int frame;

    /// <summary>Copies made so far (each a pass over its mesh), for tests.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Call once a frame before drawing.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// What to draw for <paramref name="mesh"/> placed by <paramref name="world"/>, seen with back faces culled from
    /// <paramref name="eye"/>, an eye that stays put: its copy for that eye, or the mesh itself (a mesh that moves
    /// its vertices, a small one, a placement that scales or mirrors, a second eye while the first still looks).
    /// </summary>
    public Mesh For(Mesh mesh, in Matrix4x4 world, Vector3 eye)
    {
        if (mesh.Dynamic || mesh.BoneIndices is not null || mesh.TriangleCount < MinTriangles || !IsRigid(world)) return mesh;
        if (!Matrix4x4.Invert(world, out var toLocal)) return mesh;
        var local = Vector3.Transform(eye, toLocal);
        entries.TryGetValue(mesh, out var e);
        bool inReach = e is not null && Vector3.Distance(local, e.Eye) <= Reach;
        if (e is null || e.Version != mesh.Version || (!inReach && frame - e.LastUsed > IdleFrames))
            entries.AddOrUpdate(mesh, e = Make(mesh, local));
        else if (!inReach) return mesh;
        e.LastUsed = frame;
        return e.Copy;
    }

    Entry Make(Mesh mesh, Vector3 eye)
    {
        CopiesMade++;
        return new Entry { Copy = Facing(mesh, eye, Margin, WorthKeeping) ?? mesh, Version = mesh.Version, Eye = eye };
    }

    /// <summary>
    /// The triangles of <paramref name="mesh"/> that some point within <paramref name="margin"/> of
    /// <paramref name="eye"/> (in the mesh's frame) sees from the front, in their order, with only the vertices
    /// they use; null when that keeps more than <paramref name="worthKeeping"/> of them.
    /// </summary>
    public static Mesh? Facing(Mesh mesh, Vector3 eye, float margin, float worthKeeping = 1f)
    {
        var p = mesh.Positions;
        var ix = mesh.Indices;
        var kept = new List<int>(ix.Length / 3);
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            // the plane's distance from the eye, negative behind it; a degenerate triangle is kept as it was
            if (length > 1e-12f && Vector3.Dot(n, eye - a) / length < -margin) continue;
            kept.Add(t);
        }
        if (kept.Count > worthKeeping * (ix.Length / 3)) return null;
        var remap = new int[p.Length];
        Array.Fill(remap, -1);
        var indices = new int[kept.Count * 3];
        int used = 0;
        for (int k = 0; k < kept.Count; k++)
            for (int j = 0; j < 3; j++)
            {
                int v = ix[kept[k] + j];
                if (remap[v] < 0) remap[v] = used++;
                indices[k * 3 + j] = remap[v];
            }
        var positions = new Vector3[used];
        var normals = new Vector3[used];
        var colors = new Color4[used];
        var uvs = new Vector2[used];
        for (int v = 0; v < remap.Length; v++)
        {
            int to = remap[v];
            if (to < 0) continue;
            positions[to] = p[v];
            normals[to] = mesh.Normals[v];
            colors[to] = mesh.Colors[v];
            uvs[to] = mesh.Uvs[v];
        }
        return new Mesh(positions, normals, colors, uvs, indices, mesh.Name);
    }

    // turns and moves only: a scale would change the margin's length, a mirror which side is the front
    static bool IsRigid(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tolerance = 1e-3f;
        return MathF.Abs(x.LengthSquared() - 1) < tolerance && MathF.Abs(y.LengthSquared() - 1) < tolerance
            && MathF.Abs(z.LengthSquared() - 1) < tolerance && Vector3.Dot(Vector3.Cross(x, y), z) > 0;
    }
}
