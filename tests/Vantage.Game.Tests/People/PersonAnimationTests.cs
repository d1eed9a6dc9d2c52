/*
 * Tests a person's animation on two levels. The controller tests set bool parameters on a person
 * from PeopleHost, step the host so the change takes effect, and read the resulting state or body
 * position. The gait test bypasses the controller: it samples a clip straight onto an inactive
 * copy and moves the root itself, so speed, stance and stride can be compared with where the foot
 * really lands.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Templates.People;
using Vantage.Engine.Animation;

namespace Vantage.Game.Tests.People;

public class PersonAnimationTests
{
    [Theory]
    [InlineData("Walk", PersonClips.Walk)]
    [InlineData("Escape", PersonClips.Run)]
    [InlineData("RunWeapon", PersonClips.RunWeapon)]
    [InlineData("WalkWeapon", PersonClips.WalkWeapon)]
    [InlineData("Speak", PersonClips.Talk)]
    [InlineData("DeathF", PersonClips.FallForward)]
    [InlineData("DeathB", PersonClips.FallBackward)]
    public void Each_parameter_leads_to_its_clip_and_clearing_it_leads_back_to_standing(string parameter, string state)
    {
        using var w = new PeopleHost();
        var a = PeopleHost.Animator(w.Person());
        w.Step();
        Assert.Equal(PersonClips.Idle, a.CurrentState);
        a.SetBool(parameter, true);
        // One frame is enough for CurrentState to name the new clip, although the cross-fade is
        // still running; the blend must be over within the half second stepped next.
        w.Step();
        Assert.Equal(state, a.CurrentState);
        Assert.True(a.IsInTransition); // a short cross-fade, not a jump
        w.StepSeconds(0.5f);
        Assert.False(a.IsInTransition);
        a.SetBool(parameter, false);
        w.Step();
        Assert.Equal(PersonClips.Idle, a.CurrentState);
    }

    [Fact]
    public void The_movement_rows_of_the_citizen_pick_one_clip_and_a_fall_overrides_them_all()
    {
        using var w = new PeopleHost();
        var a = PeopleHost.Animator(w.Person());
        // a walker ordered to run in panic: the row sets Escape before it clears Walk
        a.SetBool("Walk", true);
        a.SetBool("Escape", true);
        w.Step();
        Assert.Equal(PersonClips.Run, a.CurrentState);
        a.SetBool("Walk", false);
        // Escape is still set, so Speak must not take over from the run.
        a.SetBool("Speak", true);
        w.Step();
        Assert.Equal(PersonClips.Run, a.CurrentState);
        // Escape and Speak both stay true here, so the fall has to outrank them, and still does
        // two seconds later.
        a.SetBool("DeathB", true);
        w.Step();
        Assert.Equal(PersonClips.FallBackward, a.CurrentState);
        w.StepSeconds(2f);
        Assert.Equal(PersonClips.FallBackward, a.CurrentState);
    }

    public static readonly TheoryData<string> Gaits = ["Walk", "Run", "RunWeapon"];

    [Theory]
    [MemberData(nameof(Gaits))]
    public void A_planted_foot_stays_put_while_the_body_moves_at_the_gait_speed(string gaitName)
    {
        // The last arm stands for "RunWeapon", so a name added to Gaits without its own arm in
        // both switches would be tested as that gait.
        var gait = gaitName switch { "Walk" => PersonClips.WalkGait, "Run" => PersonClips.RunGait, _ => PersonClips.RunWeaponGait };
        var clip = gaitName switch { "Walk" => PersonClips.WalkClip, "Run" => PersonClips.RunClip, _ => PersonClips.RunWeaponClip };
        using var w = new PeopleHost();
        var person = w.Person(activate: false);
        var foot = PeopleTemplates.Bone(person, HumanoidBone.LeftFoot);

        // the left foot is down for the first part of the cycle: in the world it must not move
        var seen = new List<Vector3>();
        int samples = 12;
        for (int i = 0; i <= samples; i++)
        {
            // Runs from 0 to the end of the stance, both included: i = 6 of 12 is halfway through.
            // The root advances by Speed * t, so the foot stays still in the world only if the
            // clip carries it backwards at that same speed.
            float t = gait.Cycle * gait.Stance * i / samples;
            person.Transform.Position = new Vector3(0, 0, gait.Speed * t);
            clip.Sample(person, t);
            seen.Add(foot.Position);
        }
        // The spread over all samples also catches a foot that slides away and comes back.
        float slide = seen.Max(p => p.Z) - seen.Min(p => p.Z);
        float lift = seen.Max(p => p.Y) - seen.Min(p => p.Y);
        Assert.True(slide < 0.015f, $"{gaitName}: the planted foot slides {slide * 100:0.0} cm");
        Assert.True(lift < 0.015f, $"{gaitName}: the planted foot rises {lift * 100:0.0} cm");
        // Without this a foot hovering at a constant height would pass the lift check.
        Assert.InRange(seen[0].Y, PersonRig.AnkleHeight - 0.005f, PersonRig.AnkleHeight + 0.005f);

        // and over a whole cycle the swinging foot lands a stride ahead
        person.Transform.Position = new Vector3(0, 0, gait.Speed * gait.Cycle);
        clip.Sample(person, gait.Cycle);
        Assert.Equal(seen[0].Z + gait.Stride, foot.Position.Z, 2);
    }

    [Theory]
    [InlineData("DeathF", 1f)]
    [InlineData("DeathB", -1f)]
    public void A_fall_ends_lying_on_the_ground_on_the_side_it_was_pushed(string parameter, float side)
    {
        using var w = new PeopleHost();
        var person = w.Person(position: new Vector3(0, 0, 0));
        var a = PeopleHost.Animator(person);
        w.Step();
        a.SetBool(parameter, true);
        w.StepSeconds(2f);
        var head = PeopleTemplates.Bone(person, HumanoidBone.Head).Position;
        var skinned = PeopleTemplates.BodyOf(person);
        skinned.UpdatePose();
        var body = skinned.WorldBounds;
        Assert.True(body.Max.Y < 0.6f, $"still {body.Max.Y:0.00} m high");
        Assert.True(body.Min.Y > -0.1f, $"sunk to {body.Min.Y:0.00} m");
        // Multiplying by side lets one limit serve both falls: a head at z = -1.5 after DeathB
        // gives 1.5, which passes.
        Assert.True(head.Z * side > 1.2f, $"head at z {head.Z:0.00}");
    }
}
