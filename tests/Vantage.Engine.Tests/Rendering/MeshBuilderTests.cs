/*
 * Checks the geometry that MeshBuilder produces and the data rules of Mesh. Shapes are judged by
 * measurement, not by vertex lists: Volume proves a mesh closed and facing outwards, FacingArea
 * and LongestEdge compare a mesh before and after its long edges are cut. The two theory tables
 * hold builder functions, so each case makes fresh geometry when its test runs. The remaining
 * tests cover texture scale, bones, tints, refused input and the version that rises when a mesh is
 * changed in place.
 */
using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    // Signed volume by the divergence theorem: positive and right only for a closed mesh whose
    // triangles all face outwards.
    static float Volume(Mesh m)
    {
        // Summed in double, since large terms of opposite sign cancel when the mesh lies away from
        // the origin.
        double v = 0;
        var p = m.Positions;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]]));
        // Each triple product is six times the signed volume of the tetrahedron between the origin
        // and one triangle.
        return (float)(v / 6);
    }

    /// <summary>
    /// Area of a regular n-gon with its corners on the circle, as n triangles of r * r * sin(tau /
    /// n) / 2. For n = 64 and r = 1 it is about 3.137, a little under pi.
    /// </summary>
    static float PolygonArea(int n, float r) => 0.5f * n * r * r * MathF.Sin(MathF.Tau / n);

    /// <summary>
    /// Wound anticlockwise with an inward corner at (1, 1). Its area is 4 * 1 for the foot plus 1 *
    /// 2 for the upright, which is 6.
    /// </summary>
    static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Expected volumes are worked out by hand. The upright capsule's 3 is its whole height,
    /// leaving a straight part of 2 after two caps of 0.5; the slanted one is given by its cap
    /// centres, which lie 3 apart. The mirrored part has volume 6 * 2 = 12, and comes out positive
    /// only if Add turns the winding back after the reflection.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, float> ClosedShapes => new()
    {
        { "box", () => new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 3, 4), Color4.White).Build(), 24f },
        { "cylinder", () => new MeshBuilder().AddCylinder(new Vector3(0, 1, 0), 1f, 2f, Color4.White, 64).Build(), PolygonArea(64, 1) * 2 },
        { "cone", () => new MeshBuilder().AddFrustum(Vector3.Zero, 1f, 0f, 3f, Color4.White, 64).Build(), PolygonArea(64, 1) * 3 / 3 },
        { "sphere", () => new MeshBuilder().AddSphere(new Vector3(5, 0, 0), 1f, Color4.White, 64, 48).Build(), 4f / 3 * MathF.PI },
        { "capsule", () => new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 3f, Color4.White, 64, 48).Build(), 4f / 3 * MathF.PI * 0.125f + MathF.PI * 0.25f * 2 },
        { "slanted capsule", () => new MeshBuilder().AddCapsuleBetween(new Vector3(1, 1, 1), new Vector3(2, 3, -1), 0.5f, Color4.White, 64, 48).Build(), 4f / 3 * MathF.PI * 0.125f + MathF.PI * 0.25f * 3 },
        { "concave extrusion", () => new MeshBuilder().AddExtrusion(LShape, 1f, 2f, Color4.White).Build(), 6f * 2 },
        { "extrusion wound the other way", () => new MeshBuilder().AddExtrusion(LShape.Reverse().ToArray(), 0f, 2f, Color4.White).Build(), 6f * 2 },
        { "mirrored part", () => new MeshBuilder().Add(new MeshBuilder().AddExtrusion(LShape, 0, 1, Color4.White).Build(), Matrix4x4.CreateScale(-1, 2, 1)).Build(), 12f },
        { "turned box", () => new MeshBuilder().AddBox(Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.7f, 0.1f) * Matrix4x4.CreateTranslation(3, 0, 0), new Vector3(1, 2, 3), Color4.White).Build(), 6f },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_and_hold_their_volume(string shape, Func<Mesh> build, float volume)
    {
        var mesh = build();

        // One percent leaves room for round shapes made of flat faces. An inside-out mesh has a
        // negative volume and fails by far.
        Assert.True(MathF.Abs(Volume(mesh) - volume) < volume * 0.01f, $"{shape}: volume {Volume(mesh)}, expected {volume}");
        // stored normals agree with the winding
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            // Left unnormalised because only the sign of the dot product counts. A triangle
            // without area gives zero and fails the strict comparison below.
            var face = Vector3.Cross(b - a, c - a);
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t + k]]) > 0, $"{shape}: triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Quads_face_along_the_cross_of_their_edges_and_tile_textures_by_metres()
    {
        // a 6 m wide, 9 m high wall facing -z: three 3 m cells across and up
        var wall = new MeshBuilder().AddQuad(Vector3.Zero, new Vector3(0, 9, 0), new Vector3(6, 0, 0), Color4.White, uvScale: 3).Build();

        // The facing is first edge cross second edge: (0, 9, 0) x (6, 0, 0) = (0, 0, -54), so
        // swapping the two edges would turn the wall round.
        Assert.All(wall.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // V runs along the first edge and U along the second: 6 / 3 = 2 and 9 / 3 = 3.
        Assert.Equal(new Vector2(2, 3), wall.Uvs.Aggregate(Vector2.Max));
        var plane = new MeshBuilder().AddPlane(Vector3.Zero, 4, 2, Color4.White).Build();
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new MeshBounds(new Vector3(-2, 0, -1), new Vector3(2, 0, 1)), plane.Bounds);
    }

    [Fact]
    public void Parts_keep_their_bones_and_take_a_tint()
    {
        // Bone is a setting of the builder that applies to the vertices added after it, so it must
        // be set before the part it belongs to.
        var b = new MeshBuilder { Bone = 2 };
        b.AddBox(Vector3.Zero, Vector3.One, new Color4(1, 1, 1, 1));
        b.Bone = 5;
        b.AddSphere(Vector3.One, 0.5f, new Color4(0.5f, 1, 1));
        var part = b.Build();
        var whole = new MeshBuilder().Add(part, Matrix4x4.CreateTranslation(0, 10, 0), tint: new Color4(1, 0.5f, 1)).Build();

        Assert.NotNull(whole.BoneIndices);
        // The outer builder never sets a bone, so the indices can only have come from the added
        // part.
        Assert.Equal(part.BoneIndices, whole.BoneIndices);
        // The last vertex belongs to the sphere; the tint multiplies channel by channel: (0.5, 1,
        // 1) * (1, 0.5, 1) = (0.5, 0.5, 1).
        Assert.Equal(new Color4(0.5f, 0.5f, 1), whole.Colors[^1]);
        Assert.Equal(part.Bounds.Min.Y + 10, whole.Bounds.Min.Y, 4);
    }

    [Fact]
    public void Meshes_refuse_bad_data_with_the_mesh_name()
    {
        // A valid triangle to start from; each call below spoils one thing, so the refusal has a
        // single cause.
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Color4[] c = [Color4.White, Color4.White, Color4.White];
        Vector2[] uv = [default, default, default];

        // Index 3 is one past the last of three vertices.
        Assert.Contains("Tri", Assert.Throws<ArgumentException>(() => new Mesh(p, n, c, uv, [0, 1, 3], "Tri")).Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh(p, n, c, uv, [0, 1], "Tri"));
        Assert.Throws<ArgumentException>(() => new Mesh(p, n[..2], c, uv, [0, 1, 2], "Tri"));
        // The other arrays match in length and there are no indices, so the vertex count alone can
        // cause the refusal.
        var big = new Vector3[Mesh.MaxVertices + 1];
        Assert.Contains("split", Assert.Throws<ArgumentException>(() =>
            new Mesh(big, new Vector3[big.Length], new Color4[big.Length], new Vector2[big.Length], [], "Big")).Message);
    }

    [Fact]
    public void Changing_a_mesh_moves_its_version_and_bounds()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color4.White).Build();
        int before = mesh.Version;

        // Writing into the array goes unnoticed by the mesh; MarkChanged is what raises the
        // version and refreshes the bounds.
        for (int i = 0; i < mesh.VertexCount; i++) mesh.Positions[i] *= 3;
        mesh.MarkChanged();

        Assert.Equal(before + 1, mesh.Version);
        Assert.Equal(new Vector3(1.5f), mesh.Bounds.Max);
    }

    static float LongestEdge(Mesh m)
    {
        float longest = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
                longest = MathF.Max(longest, Vector3.Distance(m.Positions[m.Indices[t + k]], m.Positions[m.Indices[t + (k + 1) % 3]]));
        return longest;
    }

    // a triangle's area along each axis: what facing a split must keep
    static Vector3 FacingArea(Mesh m)
    {
        // Absolute values per axis, because the signed areas of a closed mesh cancel to zero.
        var sum = Vector3.Zero;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            sum += Vector3.Abs(Vector3.Cross(b - a, c - a)) * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// Functions that return a builder, not a mesh, since the test needs one to build whole and one
    /// to cut. The words "lone" and "kerb" in the names select checks in the test, so renaming a
    /// case can change what is checked.
    /// </summary>
    public static TheoryData<string, Func<MeshBuilder>> LongShapes => new()
    {
        { "a kerb's long box", () => new MeshBuilder().AddBox(new Vector3(50, 0.1f, 3), new Vector3(100, 0.2f, 10), Color4.White, uvScale: 3) },
        { "a turned tall block", () => new MeshBuilder().AddBox(Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0, 20, 0), new Vector3(30, 40, 70), Color4.White) },
        { "a mirrored long box", () => new MeshBuilder().Add(new MeshBuilder().AddBox(Vector3.Zero, new Vector3(60, 1, 2), Color4.White).Build(), Matrix4x4.CreateScale(-1, 1, 1)) },
        { "a long wedge of lone triangles", () => new MeshBuilder().AddExtrusion([new(0, 0), new(90, 0), new(0, 7)], 0f, 3f, Color4.White) },
    };

    [Theory]
    [MemberData(nameof(LongShapes))]
    public void Long_faces_are_cut_short_without_a_crack_or_a_change_of_shape(string shape, Func<MeshBuilder> build)
    {
        // build runs twice, so cutting one builder cannot alter the mesh it is compared with.
        var whole = build().Build();
        var cut = build().SplitLongEdges(24f).Build();

        // Makes sure that the shape has something to cut.
        Assert.True(LongestEdge(whole) > 24f, shape);
        Assert.True(LongestEdge(cut) <= 24f + 1e-3f, $"{shape}: an edge of {LongestEdge(cut)} m is left");
        Assert.True(cut.TriangleCount > whole.TriangleCount, shape);
        // still closed and facing out: the volume holds only if no cut left a gap between faces
        Assert.Equal(Volume(whole), Volume(cut), Volume(whole) * 1e-4f);
        Assert.True(Vector3.Distance(FacingArea(whole), FacingArea(cut)) < FacingArea(whole).Length() * 1e-4f, shape);
        // every edge where two faces meet is cut at the same points on both: each edge has its neighbour
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Faces have vertices of their own, so edges are matched by position, rounded to a
        // thousandth to absorb float error between the two sides.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X * 1000), MathF.Round(p.Y * 1000), MathF.Round(p.Z * 1000));
        for (int t = 0; t < cut.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = Key(cut.Positions[cut.Indices[t + k]]), b = Key(cut.Positions[cut.Indices[t + (k + 1) % 3]]);
                // Neighbouring faces walk a shared edge in opposite directions; ordering its ends
                // by X, then Y, then Z gives both the same key.
                var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // A closed surface has two triangles at each edge. A cut made on one face only would leave
        // edges counted once.
        if (!shape.Contains("lone"))
            Assert.All(edges, e => Assert.True(e.Value == 2, $"{shape}: the edge {e.Key} has {e.Value} sides"));
        // colours, facing and the texture's metres carry over
        Assert.All(cut.Colors, c => Assert.Equal(Color4.White, c));
        // Cut points lie between existing corners, so the largest coordinates must not move.
        if (shape.Contains("kerb")) Assert.Equal(whole.Uvs.Aggregate(Vector2.Max), cut.Uvs.Aggregate(Vector2.Max));
    }

    [Fact]
    public void Cutting_leaves_short_triangles_and_those_before_the_first_alone()
    {
        var b = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(100, 1, 1), Color4.White);
        // Taken before the second box is added, so it marks where that box's triangles start.
        int first = b.TriangleCount;
        b.AddBox(new Vector3(0, 5, 0), new Vector3(2, 2, 2), Color4.White);
        var untouched = b.SplitLongEdges(24f, first).Build();
        Assert.Equal(24, untouched.TriangleCount);
        // Two boxes of 12 triangles and 24 vertices: the long one is skipped by the start index,
        // and the small one's longest edge, about 2.8 m, is under the limit.
        Assert.Equal(48, untouched.VertexCount);
    }
}
