/*
 * Checks ray queries against spheres, capsules and boxes whose entry distances can be worked out
 * by hand. Most tests open a TestHost before making objects, place colliders with Place, Shape or
 * Row, then query either the whole world through Rays or one collider through its own Raycast.
 * World queries add what a single shape cannot show: nearest-first order, the distance limit,
 * layer masks, and which colliders are left out. The hits are compared by collider identity,
 * distance, point and normal. AssertNear, which compares vectors, is also used by the rigid body
 * tests.
 */
using System.Numerics;
using Vantage.Engine.Physics;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Physics;


public sealed class RayQueryTests
{
    /// <summary>
    /// Allowed error for most distances; points and normals go through AssertNear, whose default is
    /// ten times looser.
    /// </summary>
    const float Tol = 1e-4f;

    /// <summary>
    /// Moves the object before the collider is attached and leaves the collider at its default size
    /// and centre. Tests that set no size rely on those defaults: a plain box at z = 10 is entered
    /// at 9.5.
    /// </summary>
    static T Place<T>(Vector3 at, string name = "c", int layer = 0) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Any kind other than the two named ones falls through to the box.
    /// </summary>
    static Collider Shape(string kind)
    {
        switch (kind)
        {
            case "sphere":
                // The centre sits at y = 1, so a ray at that height along z goes through the
                // middle and enters at 10 - 0.5 = 9.5.
                var s = Place<SphereCollider>(new Vector3(0, 1, 10));
                s.Radius = 0.5f;
                return s;
            case "capsule":
                // a standing person: feet on the ground at z = 10
                var c = Place<CapsuleCollider>(new Vector3(0, 0, 10));
                c.Radius = 0.3f;
                c.Height = 1.8f;
                // Half the height, which puts the feet at y = 0 and the top at 1.8. The end caps
                // are then centred at y = 0.3 and 1.5, the numbers behind the expected values for
                // the rounded top.
                c.Center = new Vector3(0, 0.9f, 0);
                return c;
            default:
                var b = Place<BoxCollider>(new Vector3(0, 0, 10));
                // Two wide along x, so the side faces lie at x = -1 and 1: a ray at 0.99 hits and
                // one at 1.01 misses.
                b.Size = new Vector3(2, 1, 1);
                return b;
        }
    }

    // expected distance NaN: a miss
    [Theory]
    [InlineData("sphere", 0, 1, 0, 0, 0, 1, 9.5f, 0, 0, -1)]
    [InlineData("sphere", 0.49f, 1, 0, 0, 0, 1, 9.90050f, 0.98f, 0, -0.19900f)]
    [InlineData("sphere", 0.51f, 1, 0, 0, 0, 1, float.NaN, 0, 0, 0)]
    [InlineData("sphere", 0, 1, 20, 0, 0, 1, float.NaN, 0, 0, 0)] // pointing away
    [InlineData("capsule", 0, 1, 0, 0, 0, 1, 9.7f, 0, 0, -1)] // the side, mid body
    [InlineData("capsule", 0, 5, 10, 0, -1, 0, 3.2f, 0, 1, 0)] // down onto the top of the head
    [InlineData("capsule", 0, -5, 10, 0, 1, 0, 5f, 0, -1, 0)] // up into the feet
    [InlineData("capsule", 0, 1.7f, 0, 0, 0, 1, 9.77639f, 0, 0.66667f, -0.74536f)] // the rounded top, from the side
    [InlineData("capsule", 0.29f, 5, 10, 0, -1, 0, 3.42317f, 0.96667f, 0.25604f, 0)] // down the edge of the top
    [InlineData("capsule", 0.31f, 5, 10, 0, -1, 0, float.NaN, 0, 0, 0)]
    [InlineData("capsule", 0, 1.85f, 0, 0, 0, 1, float.NaN, 0, 0, 0)] // over the head
    [InlineData("capsule", -5, 1, 5, 1, 0, 1, 6.77107f, -0.70711f, 0, -0.70711f)] // slanting, straight at the axis
    [InlineData("box", 0, 0, 0, 0, 0, 1, 9.5f, 0, 0, -1)]
    [InlineData("box", 0.99f, 0, 0, 0, 0, 1, 9.5f, 0, 0, -1)]
    [InlineData("box", 1.01f, 0, 0, 0, 0, 1, float.NaN, 0, 0, 0)]
    [InlineData("box", 5, 0, 10, -1, 0, 0, 4f, 1, 0, 0)]
    [InlineData("box", 0, 3, 10, 0, -1, 0, 2.5f, 0, 1, 0)]
    public void Each_shape_reports_its_entry_point_and_outward_normal(string kind, float ox, float oy, float oz,
        float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var host = new TestHost();
        var shape = Shape(kind);
        // Ray scales the direction to unit length, so the slanting row may pass (1, 0, 1) and
        // still expect world units: 5 * sqrt(2) to the capsule's axis less the radius 0.3 gives
        // 6.77107.
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        bool hit = Rays.Raycast(ray, Rays.Unlimited, Layers.Everything, out var h);

        // NaN equals nothing, itself included, so the miss marker has to be tested with IsNaN.
        Assert.Equal(!float.IsNaN(distance), hit);
        if (!hit) return;
        Assert.Same(shape, h.Collider);
        Assert.Same(shape.Owner, h.Object);
        Assert.Equal(distance, h.Distance, Tol);
        // Built from the expected distance, not the reported one, so the point is checked
        // independently. For the sphere at x = 0.49 the half chord is sqrt(0.25 - 0.2401) =
        // 0.0995, hence 9.9005.
        AssertNear(ray.GetPoint(distance), h.Point);
        AssertNear(new Vector3(nx, ny, nz), h.Normal);
    }

    [Fact]
    public void A_turned_and_stretched_box_is_hit_where_it_really_is()
    {
        using var host = new TestHost();
        var box = Place<BoxCollider>(new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0); // its long x side now lies along the z axis

        // The turned box spans z from 8 to 12 and x from -0.5 to 0.5, so this ray meets the end
        // face at 8.
        Assert.True(Rays.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var front));
        Assert.Equal(8f, front.Distance, Tol);
        AssertNear(-Vector3.UnitZ, front.Normal);
        // Crosses just inside the far end at z = 12 and enters at x = -0.5, 4.5 from its start.
        // The two misses below pass just outside the same extents, at x = 0.6 and z = 12.1.
        Assert.True(Rays.Raycast(new Ray(new Vector3(-5, 0, 11.9f), Vector3.UnitX), out var side));
        Assert.Equal(4.5f, side.Distance, Tol);
        AssertNear(-Vector3.UnitX, side.Normal);
        Assert.False(Rays.Raycast(new Ray(new Vector3(0.6f, 0, 0), Vector3.UnitZ), out _));
        Assert.False(Rays.Raycast(new Ray(new Vector3(-5, 0, 12.1f), Vector3.UnitX), out _));

        // scaled flat, it is gone (not a unit box at some fallback frame)
        box.Transform.LocalScale = new Vector3(4, 0, 1);
        Assert.False(Rays.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        // A box left at the world origin would contain the start of the ray above and so go unseen
        // by it; this one starts outside, at z = -5, and would find it.
        Assert.False(Rays.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, -0.3f, 0.2f)]
    [InlineData(-0.2f, 1, 0.4f)]
    [InlineData(0.3f, 0.1f, -1)]
    public void On_a_skewed_box_the_hit_lies_on_a_face_and_the_normal_stands_square_on_it(float dx, float dy, float dz)
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        // The parent has no scale of its own; it puts a second turn and an offset on top of the
        // child's stretch and turn.
        parent.Transform.EulerAngles = new Vector3(20, 30, 10);
        parent.Transform.Position = new Vector3(1, 2, 3);
        var o = new SceneObject("box", parent);
        o.Transform.LocalScale = new Vector3(3, 1, 0.5f);
        o.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.1f, 0, 0);

        // Goes through the transform because the collider's offset is in local units: 0.1 along x
        // becomes 0.3 in the world under the scale of 3.
        var centre = o.Transform.TransformPoint(box.Center);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // Aims at the box's middle from 20 units back. The longest half side is 1.5, so the start
        // is outside and the ray must hit, whatever the direction.
        var ray = new Ray(centre - dir * 20, dir);
        Assert.True(box.Raycast(ray, 100, out var h));

        var local = o.Transform.InverseTransformPoint(h.Point) - box.Center;
        // Dividing by the half size makes a face lie at 1 on its axis, so the largest component
        // tells which face was hit.
        var onFace = Vector3.Abs(local) / (box.Size * 0.5f);
        int axis = onFace.X > onFace.Y && onFace.X > onFace.Z ? 0 : onFace.Y > onFace.Z ? 1 : 2;
        Assert.Equal(1f, onFace[axis], 1e-3f);
        var m = o.Transform.LocalToWorld;
        for (int i = 0; i < 3; i++)
        {
            if (i == axis) continue;
            // The two axes other than the hit one run along the face. TransformNormal leaves out
            // the translation, and normalizing removes the stretch, so the dot product is a plain
            // cosine.
            var tangent = Vector3.TransformNormal(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, m);
            Assert.Equal(0f, Vector3.Dot(h.Normal, Vector3.Normalize(tangent)), 1e-4f);
        }
        Assert.Equal(1f, h.Normal.Length(), 1e-4f);
        // Being square to the face and of unit length still allows two opposite normals; this
        // accepts the one facing the ray.
        Assert.True(Vector3.Dot(h.Normal, dir) < 0);
        Assert.Equal(Vector3.Distance(ray.Origin, h.Point), h.Distance, 1e-3f);
    }

    [Fact]
    public void A_scaled_capsule_and_sphere_grow_with_their_object()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        // Sizes, centres and child positions below are local and double in the world: the capsule
        // gets radius 0.5 and runs from y = 0 to 2.
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var capsule = new SceneObject("person", root).AddComponent<CapsuleCollider>();
        capsule.Transform.LocalPosition = new Vector3(0, 0, 5); // world z = 10
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0, 0.5f, 0);
        var sphere = new SceneObject("ball", root).AddComponent<SphereCollider>();
        sphere.Transform.LocalPosition = new Vector3(10, 0, 5);
        sphere.Radius = 0.5f;

        Assert.True(capsule.Raycast(new Ray(new Vector3(0, 5, 10), -Vector3.UnitY), 100, out var top));
        Assert.Equal(3f, top.Distance, Tol); // 2 m tall now
        Assert.True(capsule.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), 100, out var side));
        Assert.Equal(9.5f, side.Distance, Tol); // radius 0.5
        // The ball's centre is at (20, 0, 10) with radius 1 in the world, so the ray enters at 9.
        Assert.True(sphere.Raycast(new Ray(new Vector3(20, 0, 0), Vector3.UnitZ), 100, out var ball));
        Assert.Equal(9f, ball.Distance, Tol);
    }

    // spheres of radius 0.5 down the z axis at 5, 10, 15, 20, 25
    static SphereCollider[] Row(int layer = 0)
    {
        // The index follows distance, so a slice such as row[..2] is directly the expected
        // nearest-first result.
        var row = new SphereCollider[5];
        for (int i = row.Length - 1; i >= 0; i--) // attached farthest first: results must not follow attach order
        {
            row[i] = Place<SphereCollider>(new Vector3(0, 0, 5 * (i + 1)), $"s{i}", layer);
            row[i].Radius = 0.5f;
        }
        return row;
    }

    /// <summary>
    /// Passes through the sphere centres, so sphere i is entered at 5 * (i + 1) - 0.5.
    /// </summary>
    static readonly Ray DownTheRow = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Nearest_hit_and_all_hits_nearest_first_within_the_distance()
    {
        using var host = new TestHost();
        var row = Row();

        Assert.True(Rays.Raycast(DownTheRow, 100, Layers.Everything, out var nearest));
        Assert.Same(row[0], nearest.Collider);
        Assert.Equal(row, Rays.RaycastAll(DownTheRow, 100, Layers.Everything).Select(h => h.Collider));
        Assert.Equal([4.5f, 9.5f, 14.5f, 19.5f, 24.5f], Rays.RaycastAll(DownTheRow, 100, Layers.Everything).Select(h => h.Distance));

        // the limit counts to where the ray enters: exactly reaching a surface is a hit
        Assert.Equal(row[..2], Rays.RaycastAll(DownTheRow, 9.5f, Layers.Everything).Select(h => h.Collider));
        Assert.Equal(row[..1], Rays.RaycastAll(DownTheRow, 9.49f, Layers.Everything).Select(h => h.Collider));
        Assert.False(Rays.Raycast(DownTheRow, 4.4f, Layers.Everything, out _));
        // A zero, negative or NaN limit yields an empty result instead of an exception.
        Assert.Empty(Rays.RaycastAll(DownTheRow, 0f, Layers.Everything));
        Assert.Empty(Rays.RaycastAll(DownTheRow, -1f, Layers.Everything));
        Assert.Empty(Rays.RaycastAll(DownTheRow, float.NaN, Layers.Everything));

        // the reusable-list form gives the same and clears what was there
        var list = new List<RayHit> { default };
        Assert.Equal(5, Rays.RaycastAll(DownTheRow, 100, Layers.Everything, list));
        Assert.Equal(row, list.Select(h => h.Collider));
    }

    [Fact]
    public void Masked_out_disabled_inactive_and_destroyed_colliders_are_not_seen()
    {
        using var host = new TestHost();
        // The names must be registered before Row, since NameToLayer and Mask look them up.
        Layers.Register(8, "PossibleTarget"); // a game names its layers at setup
        Layers.Register(9, "Shootable");
        var row = Row(Layers.NameToLayer("PossibleTarget"));
        int targets = Layers.Mask("PossibleTarget");
        // The layer changes after the collider was attached, so the query has to go by the
        // object's current layer.
        row[0].Owner.Layer = Layers.NameToLayer("Shootable");
        row[1].Enabled = false;
        var parent = new SceneObject("hidden crowd");
        // Tests activity inherited from the parent: the sphere's own object is not switched off,
        // only the one above it.
        row[2].Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // No frame is stepped before the queries, so destruction has to show in them at once.
        SceneObject.Destroy(row[4].Owner);

        Assert.Equal([row[3]], Rays.RaycastAll(DownTheRow, 100, targets).Select(h => h.Collider));
        Assert.True(Rays.Raycast(DownTheRow, 100, targets, out var first));
        Assert.Same(row[3], first.Collider);
        Assert.Same(row[0], Rays.RaycastAll(DownTheRow, 100, Layers.Mask("Shootable")).Single().Collider);
        // An empty mask selects no layer, so nothing can be hit.
        Assert.Empty(Rays.RaycastAll(DownTheRow, 100, 0));

        // switched back on, they count again; the destroyed one has left the world
        row[1].Enabled = true;
        parent.SetActive(true);
        // The end of the range is exclusive: spheres 1, 2 and 3 are expected, without the
        // destroyed 4 and without 0, which is on the other layer.
        Assert.Equal(row[1..4], Rays.RaycastAll(DownTheRow, 100, targets).Select(h => h.Collider));
        Assert.DoesNotContain(row[4], PhysicsWorld.Of(host.Runtime).Colliders);
    }

    [Fact]
    public void A_ray_starting_inside_a_solid_shape_passes_out_of_it_unseen()
    {
        using var host = new TestHost();
        var row = Row();
        var capsule = Place<CapsuleCollider>(new Vector3(0, 0, 10.2f));
        var box = Place<BoxCollider>(new Vector3(0, 0, 9.8f));
        // The three solids overlap here, and the ray leaves each one ahead of its start. An exit
        // is not a hit, so the first reported surface belongs to the sphere at z = 15.
        var from = new Ray(new Vector3(0, 0, 10), Vector3.UnitZ); // inside sphere 1, the capsule and the box

        Assert.True(Rays.Raycast(from, 100, Layers.Everything, out var h));
        Assert.Same(row[2], h.Collider);
        // Sphere 0 is missing as well, because it lies behind the start.
        Assert.Equal(row[2..], Rays.RaycastAll(from, 100, Layers.Everything).Select(x => x.Collider));
        Assert.DoesNotContain(Rays.RaycastAll(from, 100, Layers.Everything), x => x.Collider == capsule || x.Collider == box);
    }

    [Fact]
    public void Equal_distances_keep_attach_order_and_each_collider_is_hit_once()
    {
        using var host = new TestHost();
        var a = Place<SphereCollider>(new Vector3(0, 0, 10), "a");
        var b = Place<BoxCollider>(new Vector3(0, 0, 10), "b");
        var capsule = Place<CapsuleCollider>(new Vector3(0, 0, 10), "c");
        capsule.Axis = CapsuleAxis.Z; // lying along the ray: a wall and two ends on the line
        capsule.Radius = 0.5f;
        // The height equals twice the radius, so the straight part has no length and both round
        // ends coincide. Several parts of the capsule meet the ray at 9.5, yet it must give one
        // hit.
        capsule.Height = 1f;

        var all = Rays.RaycastAll(DownTheRow, 100, Layers.Everything);
        Assert.Equal(new Collider[] { a, b, capsule }, all.Select(h => h.Collider));
        Assert.All(all, h => Assert.Equal(9.5f, h.Distance, Tol));
        Assert.True(Rays.Raycast(DownTheRow, out var first));
        // The single-hit query settles a tie the same way as the list: the first attached wins.
        Assert.Same(a, first.Collider);
    }

    [Fact]
    public void A_ray_needs_a_direction_and_keeps_it_unit_length()
    {
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, new Vector3(float.NaN, 0, 1)));
        // The length is 5, so the direction becomes (0, 0.6, 0.8), and going 5 along it from (1,
        // 1, 1) lands on (1, 4, 5).
        var r = new Ray(Vector3.One, new Vector3(0, 3, 4));
        AssertNear(new Vector3(0, 0.6f, 0.8f), r.Direction);
        AssertNear(new Vector3(1, 4, 5), r.GetPoint(5));
    }

    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the assertion instead of
    /// slipping through.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
