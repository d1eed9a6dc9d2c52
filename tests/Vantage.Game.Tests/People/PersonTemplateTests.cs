/*
 * Checks the person templates as the missions rely on them: the bone tree and its named paths, the
 * hidden dressing items, the looks, and the body meshes at three levels of detail. The tests on
 * copies build a PeopleHost, instantiate people and find parts by path, while the look and mesh
 * tests read the shared static data without a host. Paths are compared letter for letter, so
 * renaming a bone or an item breaks these tests along with the data that uses the same spelling.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;

namespace Vantage.Game.Tests.People;

public class PersonTemplateTests
{
    /// <summary>
    /// Spells the left hand's full path. The right hand's is made from it by replacing " L ", so
    /// the spaces round the side letter matter.
    /// </summary>
    const string Arm = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bip01 Neck/Bip01 L Clavicle/Bip01 L UpperArm/Bip01 L Forearm/Bip01 L Hand";

    // the dressing paths as the mission data spells them
    public static readonly TheoryData<string, string> Dressing = Cross(
    [
        Arm + "/Bip01 L Finger1/Arma",
        "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Mochila",
        "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bomba",
        Arm + "/Maletin",
        "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1/Bip01 Neck/Bip01 Head/Bip01 HeadNub/CascoObra",
        "Arrow",
    ]);

    /// <summary>
    /// Pairs both templates with every path, so six paths give twelve cases and a failure names the
    /// template and the item.
    /// </summary>
    static TheoryData<string, string> Cross(string[] paths)
    {
        var d = new TheoryData<string, string>();
        foreach (var t in new[] { PeopleTemplates.Tall, PeopleTemplates.TallBad })
            foreach (var p in paths) d.Add(t, p);
        return d;
    }

    [Theory]
    [MemberData(nameof(Dressing))]
    public void Each_dressing_item_sits_at_its_path_inactive_and_moves_with_its_bone(string template, string path)
    {
        using var w = new PeopleHost();
        var person = w.Person(template, new Vector3(3, 0, 5));
        var item = person.Find(path);
        Assert.NotNull(item);
        Assert.False(item!.ActiveSelf);
        Assert.NotNull(item.GetComponent<MeshRenderer>()?.Mesh);

        // Switched on before anything is measured, so the bounds and positions below belong to an
        // item that is part of the live scene.
        item.SetActive(true);
        var holder = item.Transform.Parent!;
        // Taken before the walk starts. The item itself is not moved by the test, so a later
        // difference in its world position has to come from its parents or its own motion.
        var before = item.Transform.Position;
        var bounds = item.GetComponent<MeshRenderer>()!.WorldBounds;
        // modelled where its bone is: in the hand, on the chest, on the head; the marker floats over the head
        if (path == "Arrow") Assert.True(bounds.Min.Y > person.Transform.Position.Y + PeopleTemplates.HeadTop + 0.1f);
        else Assert.True(Vector3.Distance(bounds.Center, holder.Position) < 0.45f, $"{path} is {Vector3.Distance(bounds.Center, holder.Position)} m from its bone");
        // walking for a while puts every bone (and the root's marker, with its bob) somewhere else
        PeopleHost.Animator(person).SetBool("Walk", true);
        // A time part-way through the stride; a whole number of walk cycles could bring a bone
        // back to where it started and hide the movement.
        w.StepSeconds(0.37f);
        Assert.True(Vector3.Distance(before, item.Transform.Position) > 0.02f, $"{path} did not move");
    }

    [Theory]
    [InlineData(PeopleTemplates.Tall)]
    [InlineData(PeopleTemplates.TallBad)]
    public void A_template_copy_is_an_inactive_citizen_with_agent_controller_and_bone_tree(string template)
    {
        using var w = new PeopleHost();
        var person = w.Person(template, activate: false);
        Assert.False(person.ActiveSelf);
        Assert.Equal(Tags.Citizen, person.Tag);
        Assert.NotNull(person.GetComponent<NavAgent>());
        var animator = PeopleHost.Animator(person);
        // The first set is the one that must be contained: a missing parameter fails, while extra
        // ones on the animator are allowed.
        Assert.Superset(new HashSet<string> { "Walk", "Escape", "RunWeapon", "WalkWeapon", "DeathF", "DeathB" }, animator.Parameters.ToHashSet());

        // the body renderer is skinned to the named bones, legs included
        var body = PeopleTemplates.BodyOf(person);
        // Same instance, not just same name: the skin must follow the very transforms the tree
        // exposes, in the slot its HumanoidBone number gives. A shifted bone order would fail
        // here.
        Assert.Same(person.Find("Bip01/Bip01 Pelvis/Bip01 R Thigh/Bip01 R Calf/Bip01 R Foot")!.Transform, body.Bones[(int)HumanoidBone.RightFoot]);
        // The replacement changes four steps of the path, clavicle, upper arm, forearm and hand,
        // and leaves the shared spine part alone.
        Assert.Same(person.Find(Arm.Replace(" L ", " R ") + "/Bip01 R Finger1")!.Transform, body.Bones[(int)HumanoidBone.RightFingers]);
    }

    [Fact]
    public void The_road_worker_wears_work_clothes_and_a_visible_vest()
    {
        using var w = new PeopleHost();
        var worker = w.Person(PeopleTemplates.TallBad);
        var plain = w.Person(PeopleTemplates.Tall);
        Assert.Same(PersonLooks.RoadWorker.Material, PeopleTemplates.BodyOf(worker).Material);
        Assert.NotSame(PersonLooks.RoadWorker.Material, PeopleTemplates.BodyOf(plain).Material);
        Assert.Contains(worker.GetComponentsInChildren<MeshRenderer>(), r => r.Mesh == PersonItems.HiVisVest && r.IsDrawing);
        // Inactive children are searched too, so a vest that is present but switched off on the
        // ordinary person also fails; on the worker it has to be drawn.
        Assert.DoesNotContain(plain.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Mesh == PersonItems.HiVisVest);
    }

    [Fact]
    public void Looks_are_distinct_and_named_by_what_they_show()
    {
        // The three sources are joined into one list, so a name or outfit repeated between an
        // ordinary and a reserved look is caught as well as one repeated within a group.
        var all = PersonLooks.Ordinary.Concat(PersonLooks.Reserved).Append(PersonLooks.RoadWorker).ToList();
        Assert.True(PersonLooks.Ordinary.Count >= 12);
        Assert.True(PersonLooks.Reserved.Count >= 4);
        Assert.Equal(all.Count, all.Select(l => l.Name).Distinct().Count());
        // told apart by what they wear: no two share top and trousers
        static string Key(PersonLook l) => $"{l.Material.Texture!.GetPixel((int)PersonRegion.Shirt, 0)}/{l.Material.Texture.GetPixel((int)PersonRegion.Trousers, 0)}";
        // The key reads one pixel per garment, with the region's number as the column in row 0, so
        // two looks clash when both colours match; sharing just the shirt or just the trousers is
        // allowed.
        Assert.Equal(all.Count, all.Select(Key).Distinct().Count());
        Assert.All(all, l => Assert.Equal(l.Name, l.Material.Name));
    }

    [Fact]
    public void In_the_rest_pose_only_the_head_rises_above_head_height()
    {
        var mesh = PeopleTemplates.BodyMesh;
        var bones = mesh.BoneIndices!;
        // Each starts at the far end of the range, so the first vertex of its kind replaces it. If
        // no vertex belonged to the head, headLow would stay huge and fail the range check below.
        float headLow = float.MaxValue, restHigh = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float y = mesh.Positions[i].Y;
            // Each vertex has one bone index, so it counts wholly as head or as the rest.
            if (bones[i] == (int)HumanoidBone.Head) headLow = MathF.Min(headLow, y);
            else restHigh = MathF.Max(restHigh, y);
        }
        // Head hits are told by height alone, so no other part may pass HeadHeight in this pose.
        // The lower limit shows that the shoulders and neck were really measured.
        Assert.InRange(restHigh, 1.4f, PeopleTemplates.HeadHeight);
        // The head may start up to 5 cm below the line, which leaves a thin strip where a strike
        // on the head counts as body.
        Assert.InRange(headLow, PeopleTemplates.HeadHeight - 0.05f, PeopleTemplates.HeadHeight);
        Assert.InRange(mesh.Bounds.Max.Y, PeopleTemplates.HeadTop - 0.02f, PeopleTemplates.HeadTop + 0.02f);
    }

    [Fact]
    public void The_far_body_is_the_same_person_for_far_fewer_triangles()
    {
        Mesh full = PeopleTemplates.BodyMesh, low = PeopleTemplates.LowDetailMesh;
        // Multiplied rather than divided, so integer rounding cannot blur the limit: the far mesh
        // must have less than a quarter of the triangles.
        Assert.True(low.TriangleCount * 4 < full.TriangleCount, $"{low.TriangleCount} triangles against {full.TriangleCount}");
        // same height, same width: the silhouette does not jump when it switches
        Assert.True(Vector3.Distance(full.Bounds.Min, low.Bounds.Min) < 0.03f && Vector3.Distance(full.Bounds.Max, low.Bounds.Max) < 0.03f, $"{low.Bounds} against {full.Bounds}");
        // A simplified mesh is posed by the same rig, so an index outside it would point at no
        // bone.
        Assert.All(low.BoneIndices!, b => Assert.InRange(b, 0, HumanoidRig.BoneCount - 1));
        // and for people a few dozen pixels tall, about half of that again, the silhouette as tall and about as
        // wide (its feet are the legs' ends: 5 cm less toe is under a pixel there)
        Mesh least = PeopleTemplates.LeastDetailMesh;
        // Less than three fifths of the far mesh: against 500 triangles, 299 passes (1495 < 1500)
        // and 300 does not.
        Assert.True(least.TriangleCount * 5 < low.TriangleCount * 3, $"{least.TriangleCount} triangles against {low.TriangleCount}");
        Assert.True(Vector3.Distance(low.Bounds.Min, least.Bounds.Min) < 0.03f && Vector3.Distance(low.Bounds.Max, least.Bounds.Max) < 0.06f, $"{least.Bounds} against {low.Bounds}");
        Assert.All(least.BoneIndices!, b => Assert.InRange(b, 0, HumanoidRig.BoneCount - 1));
    }
}
