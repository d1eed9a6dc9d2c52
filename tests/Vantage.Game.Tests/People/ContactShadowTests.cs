/*
 * Checks the flat shadow drawn under each person against the body's real pose. PeopleHost runs a
 * headless game, the tests drive the animator or the hips bone, step the host, and then read the
 * shadow's transform, material and visibility. Position is judged against the hips, height against
 * the person's root, so a falling body can be told from a moved one. Each change needs at least
 * one step before the shadow is read.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Templates.People;
using Vantage.Engine.Rendering;

namespace Vantage.Game.Tests.People;

public class ContactShadowTests
{
    static (ContactShadow Shadow, MeshRenderer View) ShadowOf(Engine.SceneObject person)
    {
        // Asserted before use, so a template without the child fails here with a clear message
        // rather than on a null reference below.
        var o = person.Find("ContactShadow");
        Assert.NotNull(o);
        return (o!.GetComponent<ContactShadow>()!, o.GetComponent<MeshRenderer>()!);
    }

    static void AssertUnderHips(Engine.SceneObject person)
    {
        var (shadow, view) = ShadowOf(person);
        var hips = PeopleTemplates.Bone(person, HumanoidBone.Hips).Position;
        var at = shadow.Transform.Position;
        // Compared in X and Z alone: the hips bob and drop, and their height must not count as
        // distance. The shadow's own height is tied to the root on the next line.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(hips.X, hips.Z)) < 0.01f, $"shadow at {at}, hips at {hips}");
        Assert.Equal(person.Transform.Position.Y + ContactShadow.Lift, at.Y, 3);
        Assert.True(view.IsDrawing);
    }

    [Theory]
    [InlineData(PeopleTemplates.Tall)]
    [InlineData(PeopleTemplates.TallBad)]
    public void A_contact_shadow_follows_its_person_walking_moved_and_falling_and_stays_on_the_ground(string template)
    {
        using var w = new PeopleHost();
        var person = w.Person(template, new Vector3(3, 0.15f, 5));
        var (_, view) = ShadowOf(person);
        // drawn merged with the crowd's other shadows, see-through, on the ground
        Assert.True(view.Merged && view.Material!.IsTransparent && view.Material.Unlit);
        Assert.True(view.WorldBounds.Size.Y < 0.01f && view.WorldBounds.Size.X is > 0.6f and < 1.4f);

        PeopleHost.Animator(person).SetBool("Walk", true);
        w.StepSeconds(0.7f);
        AssertUnderHips(person);

        // Moved and turned in one jump with a single step after it, so a shadow that trails behind
        // by a frame or eases towards its person fails.
        person.Transform.SetPositionAndRotation(new Vector3(-20, 0.3f, 41), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));
        w.Step();
        AssertUnderHips(person);

        // a body falling forward takes its shadow along; the shadow stays on the ground under the dropping hips
        var standing = PeopleTemplates.Bone(person, HumanoidBone.Hips).Position;
        PeopleHost.Animator(person).SetBool("Walk", false);
        PeopleHost.Animator(person).SetBool("DeathF", true);
        w.StepSeconds(2.5f);
        var fallen = PeopleTemplates.Bone(person, HumanoidBone.Hips).Position;
        Assert.True(fallen.Y < standing.Y - 0.3f, $"the hips fell from {standing.Y} to {fallen.Y}");
        AssertUnderHips(person);
    }

    [Fact]
    public void A_shadow_fades_as_the_body_rises_above_its_standing_height_and_is_gone_past_the_fade()
    {
        using var w = new PeopleHost();
        var person = w.Person(position: new Vector3(0, 0.15f, 0));
        var (_, view) = ShadowOf(person);
        w.Step();
        Assert.Same(ContactShadow.Strengths[0], view.Material);
        // lifted off the ground as a whole, the ground under it stays where it was: the body's root rises with it,
        // so lift only the hips above the root
        var hips = PeopleTemplates.Bone(person, HumanoidBone.Hips);
        float last = 1f;
        foreach (float rise in new[] { 0.6f, 1.2f, 1.7f })
        {
            // With the controller off, no animation writes the hips again, so the height set by
            // hand holds through the step.
            person.GetComponent<Engine.Animation.AnimationController>()!.Enabled = false;
            // The bracket is how far the hips already stand above their bind height, so just the
            // difference is added: at 0.6 with a target of 1.2, another 0.6 goes on.
            hips.LocalPosition += new Vector3(0, rise - (hips.Position.Y - person.Transform.Position.Y - PersonRig.BindPositions[(int)HumanoidBone.Hips].Y), 0);
            w.Step();
            float alpha = view.Material!.Color.A;
            Assert.True(view.IsDrawing && alpha < last, $"at {rise} m up the shadow's strength is {alpha}, after {last}");
            last = alpha;
        }
        // The hips are already 1.7 up, so adding the whole fade height puts them past its end
        // whatever its value.
        hips.LocalPosition += new Vector3(0, ContactShadow.FadeHeight, 0);
        w.Step();
        Assert.False(view.IsDrawing);
    }
}
