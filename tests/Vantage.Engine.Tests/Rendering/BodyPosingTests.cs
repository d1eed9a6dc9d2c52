using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Rendering;

/// <summary>Posing only the bodies some view sees, each in the detail it is drawn at.</summary>
public sealed class BodyPosingTests
{
    const float LowBelow = 90f, LeastBelow = 30f;

    // a square view along +z from the origin, 60 degrees across, 720 pixels tall
    static BodyView Plain(float fieldOfView = 60f, int mask = -1) =>
        new(Vector3.Zero, Quaternion.Identity, fieldOfView, 1f, 0.1f, 1000f, 720f, mask);

    /// <summary>
    /// A torso on one bone and a three-metre arm on a second bone at the shoulder, in two details. The bones are
    /// the body's own object and a child of it, or (<paramref name="rigBeside"/>, as a person is built) a skeleton
    /// beside the mesh's object under a shared parent, the mesh's object turned and scaled against it.
    /// </summary>
    static (SkinnedBodyRenderer Body, Transform Arm) AddBody(Vector3 at, bool rigBeside = false)
    {
        var person = new SceneObject("Person");
        person.Transform.Position = at;
        var o = person;
        var torso = person;
        if (rigBeside)
        {
            o = new SceneObject("Mesh", person);
            o.Transform.LocalPosition = new Vector3(0.2f, 0, 0.1f);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            o.Transform.LocalScale = new Vector3(1.3f);
            torso = new SceneObject("Hips", new SceneObject("Skeleton", person));
            torso.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            torso.Transform.LocalScale = new Vector3(1.25f);
        }
        var arm = new SceneObject("Arm", torso);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        Mesh Build(int boxes)
        {
            var b = new MeshBuilder { Bone = 0 };
            b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, 0.3f), Color4.White);
            b.Bone = 1;
            for (int i = 0; i < boxes; i++) b.AddBox(new Vector3(0, 1.5f + i * 2.5f / Math.Max(1, boxes - 1), 0), new Vector3(0.1f), Color4.White);
            return b.Build();
        }
        var body = o.AddComponent<SkinnedBodyRenderer>();
        body.Material = new Material("Skin", Color4.White);
        body.Bind(Build(6), [torso.Transform, arm.Transform]);
        body.BindLowDetail(Build(2));
        body.BindLeastDetail(Build(1));
        return (body, arm.Transform);
    }

    static float MaxX(Mesh m) => m.Positions.Max(p => p.X);

    [Fact]
    public void Only_what_a_view_sees_is_posed_and_an_arm_swung_into_view_is_posed_in_that_frame()
    {
        using var host = new TestHost();
        var world = RenderWorld.Of(host.Runtime);
        var (ahead, _) = AddBody(new Vector3(0, 0, 10));
        var (behind, behindArm) = AddBody(new Vector3(0, 0, -10));
        // beside the view, its arm up: out of sight
        var (beside, arm) = AddBody(new Vector3(-8.5f, 0, 10));
        // turned while out of sight: its arm points along -x
        behindArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        world.UpdatePoses([Plain()], LowBelow);
        Assert.Equal([ahead], world.PosedBodies.ToList());
        Assert.Equal(0, behind.PoseUpdates);
        Assert.Equal(0, beside.PoseUpdates);

        // the arm swings out towards the view (its origin stays outside): the body shows in this frame, as it stands now
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        world.UpdatePoses([Plain()], LowBelow);
        Assert.Contains(beside, world.PosedBodies.ToList());
        Assert.True(MaxX(beside.DrawnMesh!) > 2.5f);

        // the one behind turns up in front with the pose it took while unseen, not the rest pose it was bound in
        behind.Transform.Position = new Vector3(1, 0, 10);
        world.UpdatePoses([Plain()], LowBelow);
        Assert.Contains(behind, world.PosedBodies.ToList());
        Assert.True(behind.DrawnMesh!.Positions.Min(p => p.X) < -0.5f);

        // a view that does not see the body's layer does not pose it
        ahead.Owner.Layer = 3;
        world.UpdatePoses([Plain(mask: ~(1 << 3))], LowBelow);
        Assert.DoesNotContain(ahead, world.PosedBodies.ToList());
    }

    // metres off in the plain view (720 px tall, 60 degrees: the body is 90 px tall at about 22 m, 30 px at about
    // 66 m), then in the scope (4 degrees) or none
    [Theory]
    [InlineData(8f, null, false, false, false)]
    [InlineData(60f, null, true, false, false)]
    [InlineData(60f, 4f, true, true, false)]
    [InlineData(8f, 4f, false, false, false)]
    [InlineData(200f, null, true, false, true)]
    [InlineData(200f, 4f, true, true, false)]
    public void Each_body_is_skinned_in_the_detail_the_views_that_see_it_draw(float distance, float? scope, bool low, bool full, bool least)
    {
        using var host = new TestHost();
        var world = RenderWorld.Of(host.Runtime);
        var (body, arm) = AddBody(new Vector3(0, 0, distance));
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var restFull = body.PosedMesh!.Positions.ToArray();
        var restLow = body.PosedLowDetailMesh!.Positions.ToArray();
        var restLeast = body.PosedLeastDetailMesh!.Positions.ToArray();
        BodyView[] views = scope is { } fov ? [Plain(), Plain(fov)] : [Plain()];

        world.UpdatePoses(views, LowBelow, LeastBelow);
        Assert.Equal(low, body.UseLowDetail);
        Assert.Equal(least, body.UseLeastDetail);
        // only the meshes drawn are posed: the least-detail one alone when every view sees the body that small
        Assert.Equal(!low || full, !body.PosedMesh.Positions.SequenceEqual(restFull));
        Assert.Equal(low && !least, !body.PosedLowDetailMesh.Positions.SequenceEqual(restLow));
        Assert.Equal(least, !body.PosedLeastDetailMesh.Positions.SequenceEqual(restLeast));
        Assert.Same(least ? body.PosedLeastDetailMesh : low ? body.PosedLowDetailMesh : body.PosedMesh, body.DrawnMesh);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_box_and_the_ball_round_the_bones_hold_the_posed_mesh_in_any_pose(bool rigBeside)
    {
        using var host = new TestHost();
        var (body, arm) = AddBody(new Vector3(3, 0, 2), rigBeside);
        body.Transform.Root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var random = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(axis, random.NextSingle() * MathF.Tau);
            arm.LocalPosition = new Vector3(random.NextSingle(), 1 + random.NextSingle(), 0);
            arm.LocalScale = new Vector3(0.5f + random.NextSingle());
            body.UseLowDetail = body.AlsoFullDetail = true;
            body.UseLeastDetail = false;
            body.UpdatePose();
            // the least-detail mesh is posed on its own
            body.UseLeastDetail = true;
            body.SkinDetail();
            var box = body.PoseBounds;
            Assert.True(body.ReachBall(out var centre, out float radius));
            var toWorld = body.Transform.LocalToWorld;
            foreach (var mesh in new[] { body.PosedMesh!, body.PosedLowDetailMesh!, body.PosedLeastDetailMesh! })
                foreach (var p in mesh.Positions)
                {
                    Assert.True(box.Contains(p), $"{p} outside {box} in pose {i}");
                    Assert.True(Vector3.Distance(Vector3.Transform(p, toWorld), centre) <= radius, $"{p} outside the ball in pose {i}");
                }
        }
    }
}
