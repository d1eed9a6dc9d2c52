/*
 * Checks what the renderer takes from the scene: which cameras draw and in what order, how
 * viewport points map to rays and back, when a material is copied, and how a skinned body poses
 * its full and low-detail meshes. Each test opens a TestHost first and attaches components to new
 * objects in it. Camera order is read from the host's RenderWorld, the rest from the components
 * themselves.
 */
using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Rendering;

public sealed class SceneRenderingTests
{
    /// <summary>
    /// The default tag keeps a camera from being picked as the main one.
    /// </summary>
    static Camera AddCamera(string name, float depth, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Cameras_draw_by_depth_and_only_while_enabled_on_active_objects()
    {
        using var host = new TestHost();
        var world = RenderWorld.Of(host.Runtime);
        var late = AddCamera("late", 5);
        var first = AddCamera("first", -1);
        var tieA = AddCamera("tieA", 0);
        var tieB = AddCamera("tieB", 0);
        var off = AddCamera("off", 1);
        off.Enabled = false;
        var hidden = AddCamera("hidden", 2);
        hidden.Owner.SetActive(false);

        // Lower depth draws first, and the two cameras at depth 0 keep the order in which they
        // were added.
        Assert.Equal(new[] { first, tieA, tieB, late }, world.ActiveCameras());

        SceneObject.Destroy(first.Owner);
        // One frame passes before the destroyed camera is expected to be gone from the list.
        host.Step();
        Assert.DoesNotContain(first, world.Cameras);
        Assert.Equal(new[] { tieA, tieB, late }, world.ActiveCameras());
    }

    [Fact]
    public void The_main_camera_is_the_drawing_one_tagged_MainCamera()
    {
        using var host = new TestHost();
        var other = AddCamera("other", 0);
        // Carries the right tag and a lower depth but is disabled, so it must not be chosen over
        // the enabled one.
        var disabledMain = AddCamera("old main", 0, "MainCamera");
        disabledMain.Enabled = false;
        var main = AddCamera("main", 1, "MainCamera");

        Assert.Same(main, Camera.Main);
        main.Owner.SetActive(false);
        // The untagged camera still draws, but it does not stand in for a missing main camera.
        Assert.Null(Camera.Main);
        _ = other;
    }

    [Fact]
    public void Viewport_rays_and_points_agree_and_follow_the_camera_pose()
    {
        using var host = new TestHost();
        var cam = AddCamera("cam", 0);
        cam.Transform.Position = new Vector3(2, 10, -5);
        cam.Transform.LocalRotation = Angles.FromEuler(new Vector3(30, 45, 0));
        cam.FieldOfView = 40;
        cam.Aspect = 16f / 9;

        var (origin, ahead) = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(ahead, cam.Transform.Forward) < 1e-5f);
        // Rays start on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(origin, cam.Transform.Position + ahead * cam.Near) < 1e-5f);

        foreach (var vp in new[] { new Vector2(0.8f, 0.3f), new Vector2(0, 1), new Vector2(0.25f, 0.9f) })
        {
            var (o, d) = cam.ViewportPointToRay(vp);
            // Any point along the ray should project back to the viewport point it came from; 50
            // is just a distance well in front of the camera.
            var back = cam.WorldToViewportPoint(o + d * 50);
            Assert.True(Vector2.Distance(vp, new Vector2(back.X, back.Y)) < 1e-4f, $"{vp} came back as {back}");
            Assert.True(back.Z > 0);
        }
        // the top edge of the view is half the field of view above the axis
        var (_, top) = cam.ViewportPointToRay(new Vector2(0.5f, 1));
        // Both vectors have unit length, so the arc cosine of their dot product is the angle
        // between them: 40 / 2 = 20 degrees.
        Assert.Equal(20f, MathF.Acos(Vector3.Dot(top, cam.Transform.Forward)) * 180 / MathF.PI, 3);
        Assert.True(cam.WorldToViewportPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0, "behind the camera");
    }

    [Fact]
    public void A_unique_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        using var host = new TestHost();
        var shared = new Material("Shared", Color4.White);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        // The first read makes the copy and puts it in place of the shared material on this
        // renderer; later reads return that same copy.
        var own = a.UniqueMaterial!;
        own.Alpha = 0.2f;

        Assert.Same(own, a.UniqueMaterial);
        Assert.Same(own, a.Material);
        Assert.Equal(1f, shared.Alpha);
        Assert.Same(shared, b.Material);
        // Assigning a material drops the private copy, so the next read has to make a new one.
        a.Material = shared;
        Assert.NotSame(own, a.UniqueMaterial);
    }

    [Fact]
    public void A_body_in_low_detail_poses_only_that_mesh_yet_bakes_and_switches_back_in_the_current_pose()
    {
        using var host = new TestHost();
        var o = new SceneObject("Body");
        var arm = new SceneObject("Arm", o);
        // The first box is the same for any count, so Positions[0] can be compared between the
        // full and the cheap mesh. The boxes hang on bone 1, which is the arm in the array passed
        // to Bind.
        Mesh Boxes(int count)
        {
            var b = new MeshBuilder { Bone = 1 };
            for (int i = 0; i < count; i++) b.AddBox(new Vector3(0, 1 + i * 0.1f, 0), new Vector3(0.1f), Color4.White);
            return b.Build();
        }
        var body = o.AddComponent<SkinnedBodyRenderer>();
        body.Bind(Boxes(3), [o.Transform, arm.Transform]);
        body.BindLowDetail(Boxes(1));
        // A Vector3 is a value, so this keeps the rest position while the mesh is posed again
        // later.
        var restFull = body.PosedMesh!.Positions[0];

        // the arm turns half round about z while far off: only the cheap copy moves
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        body.UseLowDetail = true;
        body.UpdatePose();
        Assert.Same(body.PosedLowDetailMesh, body.DrawnMesh);
        // The first box sits around y = 1, and a half turn about z takes (x, y) to (-x, -y).
        Assert.True(body.PosedLowDetailMesh!.Positions[0].Y < 0f);
        Assert.Equal(restFull, body.PosedMesh.Positions[0]);

        // a shot bakes the full body as it stands now
        var baked = body.PosedMesh.Clone();
        body.BakeMesh(baked);
        Assert.True(baked.Positions[0].Y < 0f);

        // coming close again shows the full mesh in the pose it has, though no bone moved since
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Uses up the bone change while only the cheap mesh is posed. The second UpdatePose
        // therefore sees still bones and must notice that the full mesh is behind.
        body.UpdatePose();
        body.UseLowDetail = false;
        body.UpdatePose();
        Assert.Same(body.PosedMesh, body.DrawnMesh);
        // A quarter turn takes (x, y) to (-y, x), so a corner near y = 1 ends up near x = -1.
        Assert.Equal(-1f, body.PosedMesh.Positions[0].X, 1);

        // small in one view and large in another (the scope beside the plain view): both copies follow the pose
        body.UseLowDetail = body.AlsoFullDetail = true;
        arm.Transform.LocalRotation = Quaternion.Identity;
        body.UpdatePose();
        Assert.Equal(restFull, body.PosedMesh.Positions[0]);
        Assert.True(body.PosedLowDetailMesh.Positions[0].Y > 0f);
        // Two bones are bound, 0 and 1, so a mesh that refers to bone 2 is refused.
        Assert.Throws<ArgumentException>(() => body.BindLowDetail(new MeshBuilder { Bone = 2 }.AddBox(Vector3.Zero, Vector3.One, Color4.White).Build()));
    }
}
