using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Rendering;

public sealed class SceneRenderingTests
{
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

        Assert.Equal(new[] { first, tieA, tieB, late }, world.ActiveCameras());

        SceneObject.Destroy(first.Owner);
        host.Step();
        Assert.DoesNotContain(first, world.Cameras);
        Assert.Equal(new[] { tieA, tieB, late }, world.ActiveCameras());
    }

    [Fact]
    public void The_main_camera_is_the_drawing_one_tagged_MainCamera()
    {
        using var host = new TestHost();
        var other = AddCamera("other", 0);
        var disabledMain = AddCamera("old main", 0, "MainCamera");
        disabledMain.Enabled = false;
        var main = AddCamera("main", 1, "MainCamera");

        Assert.Same(main, Camera.Main);
        main.Owner.SetActive(false);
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
        Assert.True(Vector3.Distance(origin, cam.Transform.Position + ahead * cam.Near) < 1e-5f);

        foreach (var vp in new[] { new Vector2(0.8f, 0.3f), new Vector2(0, 1), new Vector2(0.25f, 0.9f) })
        {
            var (o, d) = cam.ViewportPointToRay(vp);
            var back = cam.WorldToViewportPoint(o + d * 50);
            Assert.True(Vector2.Distance(vp, new Vector2(back.X, back.Y)) < 1e-4f, $"{vp} came back as {back}");
            Assert.True(back.Z > 0);
        }
        // the top edge of the view is half the field of view above the axis
        var (_, top) = cam.ViewportPointToRay(new Vector2(0.5f, 1));
        Assert.Equal(20f, MathF.Acos(Vector3.Dot(top, cam.Transform.Forward)) * 180 / MathF.PI, 3);
        Assert.True(cam.WorldToViewportPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0, "behind the camera");
    }

    [Fact]
    public void A_body_follows_its_bones_and_skips_work_when_only_the_whole_body_moves()
    {
        using var host = new TestHost();
        var body = HumanoidFigure.Create("Walker", HumanoidRig.RandomBodyMaterial(1));
        body.UpdatePose();
        Assert.Equal(body.BindMesh!.Positions, body.PosedMesh!.Positions);
        int updates = body.PoseUpdates;

        body.Transform.Position = new Vector3(10, 0, 3);
        body.Transform.LocalRotation = Angles.FromEuler(new Vector3(0, 90, 0));
        body.UpdatePose();
        Assert.Equal(updates, body.PoseUpdates);
        Assert.InRange(body.WorldBounds.Center.X, 9, 11);

        // raise the right arm sideways: the hand goes up to shoulder height, out along the body's +x
        var arm = HumanoidFigure.Bone(body, HumanoidBone.RightUpperArm);
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        int version = body.PosedMesh.Version;
        body.UpdatePose();

        Assert.Equal(updates + 1, body.PoseUpdates);
        Assert.NotEqual(version, body.PosedMesh.Version);
        var hand = HumanoidFigure.Bone(body, HumanoidBone.RightHand);
        var handInBody = body.Transform.InverseTransformPoint(hand.Position);
        Assert.InRange(handInBody.Y, 1.35f, 1.5f);
        Assert.True(handInBody.X > 0.6f, $"hand at {handInBody}");
        var bind = body.BindMesh.Positions;
        var bones = body.BindMesh.BoneIndices!;
        int handVertex = Array.FindIndex(bones, b => b == (int)HumanoidBone.RightHand);
        var offset = bind[handVertex] - HumanoidRig.BindPositions[(int)HumanoidBone.RightHand];
        var expected = body.Transform.InverseTransformPoint(hand.TransformPoint(offset));
        Assert.True(Vector3.Distance(expected, body.PosedMesh.Positions[handVertex]) < 1e-4f);
        Assert.True(body.PosedMesh.Bounds.Max.X > 0.6f, "posed bounds include the raised arm");
    }

    [Fact]
    public void A_body_in_low_detail_poses_only_that_mesh_yet_bakes_and_switches_back_in_the_current_pose()
    {
        using var host = new TestHost();
        var o = new SceneObject("Body");
        var arm = new SceneObject("Arm", o);
        Mesh Boxes(int count)
        {
            var b = new MeshBuilder { Bone = 1 };
            for (int i = 0; i < count; i++) b.AddBox(new Vector3(0, 1 + i * 0.1f, 0), new Vector3(0.1f), Color4.White);
            return b.Build();
        }
        var body = o.AddComponent<SkinnedBodyRenderer>();
        body.Bind(Boxes(3), [o.Transform, arm.Transform]);
        body.BindLowDetail(Boxes(1));
        var restFull = body.PosedMesh!.Positions[0];

        // the arm turns half round about z while far off: only the cheap copy moves
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        body.UseLowDetail = true;
        body.UpdatePose();
        Assert.Same(body.PosedLowDetailMesh, body.DrawnMesh);
        Assert.True(body.PosedLowDetailMesh!.Positions[0].Y < 0f);
        Assert.Equal(restFull, body.PosedMesh.Positions[0]);

        // a shot bakes the full body as it stands now
        var baked = body.PosedMesh.Clone();
        body.BakeMesh(baked);
        Assert.True(baked.Positions[0].Y < 0f);

        // coming close again shows the full mesh in the pose it has, though no bone moved since
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        body.UpdatePose();
        body.UseLowDetail = false;
        body.UpdatePose();
        Assert.Same(body.PosedMesh, body.DrawnMesh);
        Assert.Equal(-1f, body.PosedMesh.Positions[0].X, 1);
        Assert.Throws<ArgumentException>(() => body.BindLowDetail(new MeshBuilder { Bone = 2 }.AddBox(Vector3.Zero, Vector3.One, Color4.White).Build()));
    }

    [Fact]
    public void Binding_checks_the_mesh_against_the_bones()
    {
        using var host = new TestHost();
        var o = new SceneObject("Body");
        var r = o.AddComponent<SkinnedBodyRenderer>();
        var unbound = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color4.White).Build();

        Assert.Throws<ArgumentException>(() => r.Bind(unbound, [o.Transform]));
        Assert.Throws<ArgumentException>(() => r.Bind(HumanoidRig.BuildMesh(), [o.Transform]));
        Assert.False(r.IsDrawing);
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

        var own = a.UniqueMaterial!;
        own.Alpha = 0.2f;

        Assert.Same(own, a.UniqueMaterial);
        Assert.Same(own, a.Material);
        Assert.Equal(1f, shared.Alpha);
        Assert.Same(shared, b.Material);
        a.Material = shared;
        Assert.NotSame(own, a.UniqueMaterial);
    }

    [Fact]
    public void The_test_street_scene_has_its_cameras_buildings_and_walking_people()
    {
        using var host = new TestHost();
        TestStreet.Register(host.Runtime, people: 6);
        host.LoadScene(TestStreet.SceneName);
        var world = RenderWorld.Of(host.Runtime);
        var bodies = world.SkinnedBodies.ToArray();
        var start = bodies.Select(b => b.Transform.Position).ToArray();

        host.Step(60);
        world.UpdatePoses();

        Assert.Equal(6, bodies.Length);
        Assert.True(world.Renderers.Count(r => r.Owner.Name.StartsWith("Building", StringComparison.Ordinal)) >= 80);
        Assert.NotNull(Camera.Main);
        var zoom = SceneObject.FindWithTag("ZoomCam")!.GetComponent<Camera>()!;
        Assert.NotNull(zoom.TargetRect);
        Assert.True(zoom.Depth > Camera.Main!.Depth);
        Assert.All(bodies.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.5f));
        Assert.All(bodies, b => Assert.True(b.PoseUpdates > 0));
        Assert.All(bodies, b => Assert.InRange(b.WorldBounds.Min.Y, 0.1f, 0.3f)); // feet stay on the pavement (0.15 m up)

        host.Runtime.Scenes.Register("Empty", _ => { });
        host.LoadScene("Empty");
        Assert.Empty(world.Renderers);
        Assert.Empty(world.SkinnedBodies);
        Assert.Empty(world.Cameras);
    }
}
