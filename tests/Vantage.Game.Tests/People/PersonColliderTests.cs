using System.Numerics;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Physics;

namespace Vantage.Game.Tests.People;

public class PersonColliderTests
{
    static readonly int Coarse = Layers.Mask(LayerNames.PossibleTarget), Exact = Layers.Mask(LayerNames.Shootable);

    static MeshCollider Bake(SceneObject person)
    {
        var exact = person.GetComponentInChildren<MeshCollider>()!;
        exact.BakePose(PeopleTemplates.BodyOf(person));
        exact.Enabled = true;
        return exact;
    }

    // a ray along -x through the person standing at x = 0, at this height and depth
    static Ray Across(float y, float z = 0f) => new(new Vector3(5, y, z), -Vector3.UnitX);

    [Fact]
    public void The_capsule_is_on_the_coarse_layer_and_the_body_collider_waits_disabled_on_the_exact_one()
    {
        using var w = new PeopleHost();
        var person = w.Person(PeopleTemplates.TallBad);
        w.Step();
        var capsule = person.GetComponent<CapsuleCollider>()!;
        var exact = person.GetComponentInChildren<MeshCollider>()!;
        Assert.Equal(LayerNames.PossibleTarget, Layers.LayerToName(capsule.Layer));
        Assert.Equal(LayerNames.Shootable, Layers.LayerToName(exact.Layer));
        Assert.Same(PeopleTemplates.BodyOf(person).Owner, exact.Owner);
        Assert.False(exact.Enabled);

        Assert.True(Rays.Raycast(Across(1.3f), 20f, Coarse, out var hit));
        Assert.Same(capsule, hit.Collider);
        Assert.False(Rays.Raycast(Across(1.3f), 20f, Exact, out _));
        // the capsule holds the whole figure, the panic run's raised hands too
        var a = PeopleHost.Animator(person);
        a.SetBool("Escape", true);
        w.StepSeconds(0.6f);
        var skinned = PeopleTemplates.BodyOf(person);
        skinned.UpdatePose();
        var body = skinned.WorldBounds;
        Assert.True(body.Max.Y < PeopleTemplates.CapsuleHeight, $"hands reach {body.Max.Y:0.00}");
        Assert.True(MathF.Max(MathF.Abs(body.Min.X), body.Max.X) < PeopleTemplates.CapsuleRadius + 0.05f);
    }

    [Theory]
    [InlineData(1.76f, true, true)]   // through the head
    [InlineData(1.3f, true, false)]   // the chest
    [InlineData(0.45f, false, false)] // between the standing legs
    public void A_baked_standing_body_is_struck_where_it_is_and_its_head_lies_above_head_height(float y, bool hits, bool head)
    {
        using var w = new PeopleHost();
        var person = w.Person(yawDegrees: 90f);
        w.Step(3);
        Bake(person);
        // facing +x now: the ray along -x meets the front, between the legs only the gap
        var ray = new Ray(new Vector3(5, y, 0), -Vector3.UnitX);
        Assert.True(Rays.Raycast(ray, 20f, Coarse, out _));
        Assert.Equal(hits, Rays.Raycast(ray, 20f, Exact, out var hit));
        if (hits)
            Assert.Equal(head, Vector3.Transform(hit.Point, person.Transform.WorldToLocal).Y > PeopleTemplates.HeadHeight);
    }

    [Fact]
    public void Baking_follows_the_pose_a_fallen_body_is_struck_where_it_lies()
    {
        using var w = new PeopleHost();
        var person = w.Person();
        var exact = person.GetComponentInChildren<MeshCollider>()!;
        w.Step();
        PeopleHost.Animator(person).SetBool("DeathF", true);
        w.StepSeconds(2f);
        Bake(person);
        // lying face down along +z: the standing chest height is empty, the ground at 1 m ahead is not
        Assert.False(Rays.Raycast(Across(1.3f), 20f, Exact, out _));
        Assert.True(Rays.Raycast(new Ray(new Vector3(0, 3, 1.0f), -Vector3.UnitY), 20f, Exact, out var down));
        Assert.Same(exact, down.Collider);
        Assert.InRange(down.Point.Y, 0.05f, 0.5f);
    }
}
