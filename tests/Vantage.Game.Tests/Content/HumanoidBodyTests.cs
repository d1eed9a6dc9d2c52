/*
 * Follows a humanoid from posing to being shot. HumanoidFigure.Create gives a body whose bones can
 * be turned; its mesh takes up the new pose in UpdatePose, and a MeshCollider keeps its shape
 * until BakePose is called again. Besides the geometry, the tests check counters for pose updates,
 * tree builds, refits and direct tests, so they also guard the work that is meant to be skipped.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Physics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Content;

/// <summary>The generated humanoid as a skinned, posed and shootable body.</summary>
public sealed class HumanoidBodyTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the layer names exist before a test looks one
    /// up.
    /// </summary>
    public HumanoidBodyTests() => LayerNames.Register();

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
        // Moving or turning the whole body leaves the bones unchanged relative to it, so the posed
        // vertices, which are in body space, stay valid and only WorldBounds has to follow.
        Assert.Equal(updates, body.PoseUpdates);
        Assert.InRange(body.WorldBounds.Center.X, 9, 11);

        // raise the right arm sideways: the hand goes up to shoulder height, out along the body's +x
        var arm = HumanoidFigure.Bone(body, HumanoidBone.RightUpperArm);
        // A quarter turn about +z takes the hanging arm from (0, -1, 0) to (1, 0, 0).
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        int version = body.PosedMesh.Version;
        body.UpdatePose();

        Assert.Equal(updates + 1, body.PoseUpdates);
        Assert.NotEqual(version, body.PosedMesh.Version);
        var hand = HumanoidFigure.Bone(body, HumanoidBone.RightHand);
        // The body stands at (10, 0, 3), turned by 90 degrees, so the hand is brought back into
        // body space before its height and reach are checked.
        var handInBody = body.Transform.InverseTransformPoint(hand.Position);
        Assert.InRange(handInBody.Y, 1.35f, 1.5f);
        Assert.True(handInBody.X > 0.6f, $"hand at {handInBody}");
        var bind = body.BindMesh.Positions;
        var bones = body.BindMesh.BoneIndices!;
        int handVertex = Array.FindIndex(bones, b => b == (int)HumanoidBone.RightHand);
        // Repeats the skinning by hand for one vertex: its offset from the bone in the bind pose
        // is carried by the hand's current transform, then brought into body space. Plain
        // subtraction is enough only while the bones have no rotation in the bind pose.
        var offset = bind[handVertex] - HumanoidRig.BindPositions[(int)HumanoidBone.RightHand];
        var expected = body.Transform.InverseTransformPoint(hand.TransformPoint(offset));
        Assert.True(Vector3.Distance(expected, body.PosedMesh.Positions[handVertex]) < 1e-4f);
        Assert.True(body.PosedMesh.Bounds.Max.X > 0.6f, "posed bounds include the raised arm");
    }

    [Fact]
    public void Binding_checks_the_mesh_against_the_bones()
    {
        using var host = new TestHost();
        var o = new SceneObject("Body");
        var r = o.AddComponent<SkinnedBodyRenderer>();
        var unbound = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color4.White).Build();

        // This mesh has no bone indices; the next one has them, but gets one bone instead of
        // HumanoidRig.BoneCount.
        Assert.Throws<ArgumentException>(() => r.Bind(unbound, [o.Transform]));
        Assert.Throws<ArgumentException>(() => r.Bind(HumanoidRig.BuildMesh(), [o.Transform]));
        Assert.False(r.IsDrawing);
    }

    [Fact]
    public void A_baked_body_is_hit_in_the_pose_it_was_baked_in()
    {
        using var host = new TestHost();
        var person = new SceneObject("person");
        person.Transform.Position = new Vector3(0, 0, 10);
        person.Transform.EulerAngles = new Vector3(0, 180, 0); // facing the shooter at the origin
        var body = HumanoidFigure.Create("body", HumanoidRig.RandomBodyMaterial(1), person.Transform);
        body.Owner.Layer = Layers.NameToLayer(LayerNames.Shootable);
        var collider = body.Owner.AddComponent<MeshCollider>();
        collider.BakePose(body);
        var bakedMesh = collider.Mesh;
        int shootable = Layers.Mask(LayerNames.Shootable);
        var chest = new Ray(new Vector3(0, 1.3f, 0), Vector3.UnitZ);
        var fromBehind = new Ray(new Vector3(0, 1.3f, 20), -Vector3.UnitZ);

        Assert.True(Rays.Raycast(chest, 100, shootable, out var front));
        // Both rays start 10 away from the middle of the body, and its near half takes up to 0.4
        // of that.
        Assert.InRange(front.Distance, 9.6f, 10f);
        Assert.True(front.Normal.Z < -0.5f);
        Assert.True(Rays.Raycast(fromBehind, 100, shootable, out var back));
        Assert.InRange(back.Distance, 9.6f, 10f);
        Assert.False(Rays.Raycast(new Ray(new Vector3(0, 1.95f, 0), Vector3.UnitZ), 100, shootable, out _)); // over the head

        // bend the body flat forwards: the collider keeps the old pose until it is baked again
        HumanoidFigure.Bone(body, HumanoidBone.Hips).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Assert.True(Rays.Raycast(chest, 100, shootable, out _));
        collider.BakePose(body);
        // Bent at the hips, the torso lies lower than the ray at 1.3 m, which now passes over it.
        Assert.False(Rays.Raycast(chest, 100, shootable, out _));
        Assert.Same(bakedMesh, collider.Mesh); // the collider's own mesh is reused, not remade per shot
        Assert.True(collider.TriangleCount > 100);
    }

    [Fact]
    public void A_re_baked_pose_is_tested_directly_then_refitted_and_hit_exactly_as_a_fresh_build_would_be()
    {
        using var host = new TestHost();
        var body = HumanoidFigure.Create("body", HumanoidRig.RandomBodyMaterial(1));
        var refitted = body.Owner.AddComponent<MeshCollider>();
        refitted.BakePose(body);
        var chest = new Ray(new Vector3(0, 1.3f, -5), Vector3.UnitZ);
        Assert.True(refitted.Raycast(chest, 100, out _)); // tested triangle by triangle
        Assert.True(refitted.Raycast(chest, 100, out _)); // asked again: now it has a tree
        // One build, no refit, one direct test: the tree is built only when the same pose is
        // queried a second time, so a pose that is queried once avoids that cost.
        Assert.Equal((1, 0, 1), (refitted.Builds, refitted.Refits, refitted.DirectTests));
        // a pose far from the first: arms up, a leg forward, bent at the hips
        HumanoidFigure.Bone(body, HumanoidBone.LeftUpperArm).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2.5f);
        HumanoidFigure.Bone(body, HumanoidBone.RightUpperLeg).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        HumanoidFigure.Bone(body, HumanoidBone.Spine).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        // The vertices move but the triangles stay the same, so the second query on this pose can
        // refit the existing tree instead of building another.
        refitted.BakePose(body);

        var fresh = new SceneObject("fresh").AddComponent<MeshCollider>();
        // Cloned so that the comparison collider has a mesh of its own, apart from the one
        // BakePose rewrites.
        fresh.Mesh = refitted.Mesh!.Clone();
        for (float y = 0.05f; y < 2.6f; y += 0.1f)
            for (float x = -0.8f; x <= 0.8f; x += 0.1f)
            {
                // The slant lifts the ray by 0.05 over the 5 units to the body and, at x = 0.8,
                // moves it sideways by 0.08. The grid goes up to about y = 2.5 to take in the
                // raised arm.
                var ray = new Ray(new Vector3(x, y, -5), new Vector3(0.02f * x, 0.01f, 1));
                bool a = refitted.Raycast(ray, 100, out var ha), b = fresh.Raycast(ray, 100, out var hb);
                Assert.Equal(b, a);
                if (a) Assert.Equal(hb.Distance, ha.Distance, 1e-4f);
            }
        // the first query tested the moved triangles one by one, the next ones refitted the tree once
        Assert.Equal((1, 1, 2), (refitted.Builds, refitted.Refits, refitted.DirectTests));
    }
}
