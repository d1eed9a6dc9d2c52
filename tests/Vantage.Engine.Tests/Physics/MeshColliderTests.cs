/*
 * Checks ray casts against colliders made of triangles. Cube and FacingTriangle give meshes of
 * known winding, which matters because a triangle is struck only from the side it faces. Expected
 * results come from a BoxCollider of the same shape, from simple geometry or from the plane of a
 * tilted wall. Casts go straight to one collider, except in the test that changes the mesh: it
 * casts through Rays, so the scene query has to notice the change too.
 */
using System.Numerics;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;
using static Vantage.Engine.Tests.Physics.RayQueryTests;

namespace Vantage.Engine.Tests.Physics;

public sealed class MeshColliderTests
{
    /// <summary>
    /// The other per-vertex arrays are zero-filled to the vertex count, so a hit's normal has to
    /// come from the positions and the winding.
    /// </summary>
    static Mesh MakeMesh(Vector3[] positions, int[] indices) =>
        new(positions, new Vector3[positions.Length], new Color4[positions.Length], new Vector2[positions.Length], indices, "test");

    /// <summary>A closed box of 12 triangles, each wound to face outwards.</summary>
    static Mesh Cube(Vector3 size)
    {
        var h = size * 0.5f;
        var p = new Vector3[8];
        // Bits 0, 1 and 2 of the index choose the side in x, y and z: corner 5, binary 101, lies
        // at +x, -y, +z.
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // Corner numbers in order round each face; which way round does not matter, as the loop
        // below puts it right.
        int[][] faces = [[0, 2, 3, 1], [4, 5, 7, 6], [0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5]];
        var indices = new List<int>();
        foreach (var f in faces)
        {
            var centre = (p[f[0]] + p[f[1]] + p[f[2]] + p[f[3]]) / 4;
            // The box is centred on the origin, so a face's centre also points outwards. For 0, 2,
            // 3, 1 both the cross product and the centre point along -z, so the product is
            // positive and the order stays.
            bool outward = Vector3.Dot(Vector3.Cross(p[f[1]] - p[f[0]], p[f[2]] - p[f[0]]), centre) > 0;
            // Swapping the second and fourth corners reverses the way round and keeps the same
            // four edges.
            int[] q = outward ? f : [f[0], f[3], f[2], f[1]];
            // Split along the diagonal from q[0] to q[2]; both halves keep the winding.
            indices.AddRange([q[0], q[1], q[2], q[0], q[2], q[3]]);
        }
        return MakeMesh(p, [.. indices]);
    }

    /// <summary>One triangle in the z = <paramref name="z"/> plane, facing -z (towards a viewer at the origin).</summary>
    static Mesh FacingTriangle(float z) => MakeMesh([new(-1, -1, z), new(0, 1, z), new(1, -1, z)], [0, 1, 2]);

    [Fact]
    public void A_turned_stretched_mesh_cube_is_struck_exactly_like_the_box_it_outlines()
    {
        using var host = new TestHost();
        // Gives both colliders the same pose. The scale differs by axis, under which normals do
        // not transform like positions, so comparing normals below is a check of its own.
        SceneObject Make(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(1, 0.5f, 10);
            o.Transform.EulerAngles = new Vector3(15, 35, -10);
            o.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f);
            return o;
        }
        var meshCollider = Make("mesh").AddComponent<MeshCollider>();
        meshCollider.Mesh = Cube(new Vector3(1, 2, 1));
        var box = Make("box").AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);

        // The fixed seed repeats the same rays, so the hit count asserted below does not vary by
        // chance.
        var rng = new Random(3);
        int hits = 0;
        for (int i = 0; i < 60; i++)
        {
            // Origins lie in front of the box, at z -5 to 0, and aims within 1.25 m of its centre
            // on each axis, wide enough for some rays to miss.
            var origin = new Vector3(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2, -rng.NextSingle() * 5);
            var aim = new Vector3(1, 0.5f, 10) + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2.5f;
            var ray = new Ray(origin, aim - origin);
            // Each collider is cast at separately, so the two shapes in one place cannot hide each
            // other.
            bool m = meshCollider.Raycast(ray, 100, out var mh);
            bool b = box.Raycast(ray, 100, out var bh);
            Assert.Equal(b, m);
            if (!m) continue;
            hits++;
            Assert.Equal(bh.Distance, mh.Distance, 1e-3f);
            AssertNear(bh.Normal, mh.Normal);
            Assert.InRange(mh.TriangleIndex, 0, 11);
        }
        Assert.InRange(hits, 15, 55); // the sample really mixes hits and misses

        // from inside, the faces are seen from behind: the ray passes out
        Assert.False(meshCollider.Raycast(new Ray(new Vector3(1, 0.5f, 10), Vector3.UnitZ), 100, out _));
    }

    [Fact]
    public void Triangles_are_struck_from_the_front_only_and_within_their_edges()
    {
        using var host = new TestHost();
        var c = new SceneObject("tri").AddComponent<MeshCollider>();
        c.Mesh = FacingTriangle(5);

        Assert.True(c.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100, out var h));
        Assert.Equal(5f, h.Distance, 1e-4f);
        AssertNear(-Vector3.UnitZ, h.Normal);
        Assert.False(c.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), 100, out _)); // its back
        // At y 0.9 the triangle reaches only 0.05 to either side, so x 0.9 misses it although the
        // point is inside its bounding rectangle.
        Assert.False(c.Raycast(new Ray(new Vector3(0.9f, 0.9f, 0), Vector3.UnitZ), 100, out _)); // past an edge
        // The triangle is at distance 5, just beyond the permitted 4.9.
        Assert.False(c.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 4.9f, out _));
        Assert.False(c.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 100, out _)); // along its plane
        // down the edge x = 0 between vertices, where a zero direction component meets the node boxes
        Assert.True(c.Raycast(new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ), 100, out _));
    }

    [Fact]
    public void Changing_the_mesh_rebuilds_the_collider()
    {
        using var host = new TestHost();
        var c = new SceneObject("m").AddComponent<MeshCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        c.Mesh = FacingTriangle(2);
        Assert.True(Rays.Raycast(ray, out var h));
        Assert.Equal(2f, h.Distance, 1e-4f);

        // Without a mesh the collider stays on its object but holds no triangles, so rays pass.
        c.Mesh = null;
        Assert.Equal(0, c.TriangleCount);
        Assert.False(Rays.Raycast(ray, out _));

        // Kept in a variable because this same instance is edited further down, where the collider
        // is given no new mesh.
        var moved = FacingTriangle(7);
        c.Mesh = moved;
        Assert.True(Rays.Raycast(ray, out h));
        Assert.Equal(7f, h.Distance, 1e-4f);

        // edited in place: the next query sees the change once it is reported
        for (int i = 0; i < moved.Positions.Length; i++) moved.Positions[i].Z = 3;
        moved.MarkChanged();
        Assert.True(Rays.Raycast(ray, out h));
        Assert.Equal(3f, h.Distance, 1e-4f);
    }

    [Fact]
    public void A_large_mesh_finds_the_nearest_of_many_triangles()
    {
        using var host = new TestHost();
        // 40 x 40 quads of wall, tilted, with a second wall behind: the tree must return the front one
        var positions = new List<Vector3>();
        var indices = new List<int>();
        // The far wall is added first, so a search that settled for the first triangle in the list
        // would return the wrong wall.
        foreach (float z in new[] { 6f, 4f })
            for (int y = 0; y < 40; y++)
                for (int x = 0; x < 40; x++)
                {
                    int i = positions.Count;
                    float x0 = -2 + x * 0.1f, y0 = -2 + y * 0.1f;
                    // z rises by 0.5 per unit of x. Going up before going right winds the quads to
                    // face -z, towards the rays.
                    positions.AddRange([new(x0, y0, z + x0 * 0.5f), new(x0, y0 + 0.1f, z + x0 * 0.5f), new(x0 + 0.1f, y0 + 0.1f, z + (x0 + 0.1f) * 0.5f), new(x0 + 0.1f, y0, z + (x0 + 0.1f) * 0.5f)]);
                    // Two triangles per quad, in order, so halving a triangle index gives its
                    // quad.
                    indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
                }
        var c = new SceneObject("walls").AddComponent<MeshCollider>();
        c.Mesh = MakeMesh([.. positions], [.. indices]);
        // 2 walls * 1600 quads * 2 triangles.
        Assert.Equal(6400, c.TriangleCount);

        // The points keep clear of quad borders: x 1.37 is 33.7 quads from the left edge, so
        // truncating gives a definite column, 33.
        foreach (var (x, y) in new[] { (0.05f, 0.05f), (-1.93f, 1.71f), (1.37f, -0.66f) })
        {
            Assert.True(c.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), 100, out var h));
            Assert.Equal(4 + x * 0.5f, h.Distance, 1e-3f);
            // For (1.37, -0.66) this is 1600 + 13 * 40 + 33 = 2153.
            int quad = 1600 + (int)((y + 2) / 0.1f) * 40 + (int)((x + 2) / 0.1f); // the front wall's quads come second
            Assert.Equal(quad, h.TriangleIndex / 2);
            // The wall is the plane z = 4 + 0.5 * x, so its normal on the side of the ray's origin
            // runs along (0.5, 0, -1).
            AssertNear(Vector3.Normalize(new Vector3(0.5f, 0, -1)), h.Normal);
        }
    }
}
