/*
 * Exercises the street during a mission: how the crowd grows, how a target works through its
 * scripted steps, and how people answer a shot or a hit. Docs builds a mission from each target's
 * flags and its steps, given as type, position along Z and extra JSON; MissionWorld loads it, and
 * the tests step frames and read the current step, the figure and its animator flags. A target
 * whose route runs out escapes, and a shot replaces the route by a run to the last step unless
 * NoPanic is set. Steps and crowd growth count game seconds, so a test that needs more than 2.5 of
 * them has to start play, or the briefing freezes the street.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;

namespace Vantage.Game.Tests.MissionPlay;

/// <summary>The crowd, the scripted targets and the people, on the real play scene.</summary>
public class StreetTests
{
    /// <summary>
    /// Three units of walking, from Z 10 to Z 13, short enough to end before the briefing's freeze.
    /// </summary>
    static readonly (string, float, string)[] ShortWalk = [("Spawn", 10, ""), ("Walk", 13, "")];

    [Fact]
    public void The_crowd_starts_at_the_initial_points_and_grows_every_five_game_seconds_but_not_while_frozen()
    {
        // The target just waits, for 999 seconds, so no escape can end the mission while the crowd
        // is counted.
        using var w = new MissionWorld(document: Docs.Mission([("", [("Spawn", 0, ""), ("Wait", 0, "\"Time\": 999")])], initialCrowd: 3));
        Assert.Equal(3, w.Game.CitizensCreated);
        Assert.Equal(3, w.Crowd.Count);
        Assert.All(w.Crowd, c => Assert.True(c.Owner.ActiveInHierarchy));
        w.Host.StepSeconds(12f); // frozen behind the briefing from 2.5 s on
        Assert.Equal(3, w.Game.CitizensCreated);
        w.StartPlaying();
        // The briefing let 2.5 of the first five seconds pass before it froze, so the fourth
        // citizen is due 2.5 seconds into play: not there at 2.4, there at 2.6. The fifth is due
        // at 7.5 and is counted at 7.6.
        w.Host.StepSeconds(2.4f);
        Assert.Equal(3, w.Game.CitizensCreated);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(4, w.Game.CitizensCreated);
        w.Host.StepSeconds(5f);
        Assert.Equal(5, w.Game.CitizensCreated);
        // Passers-by keep their tag and walk to a spawn point; the target's figure is told apart by its tag.
        Assert.All(w.Crowd, c => Assert.Equal(Citizen.WalkSpeed, c.NavMesh!.Speed));
        Assert.Equal(Tags.Target, w.Target().TargetObj!.Tag);
    }

    [Fact]
    public void A_route_of_spawn_then_walk_shows_the_figure_sends_it_on_and_escapes_one_frame_after_it_stands_at_the_end()
    {
        using var w = new MissionWorld(document: Docs.OneTarget("", ShortWalk));
        var t = w.Target();
        // The figure was hidden until the first frame ran the Spawn step.
        Assert.True(t.TargetObj!.ActiveSelf);
        Assert.Equal(10f, t.TargetObj.Transform.Position.Z, 3);
        // A finished step hands over on the next frame, so one more frame takes the target from
        // Spawn to Walk.
        w.Host.Step();
        Assert.True(t.IsWalking);
        Assert.Equal(Enums.Action.Walk, t.actionData!.Type);
        Assert.True(t.CitizenScript!.AnimatorC!.GetBool("Walk"));

        // Play is never pressed in this test, so the walk has to end before the freeze at 2.5
        // seconds; hence the limit of 2.4.
        Assert.True(w.Host.StepUntil(() => !t.InAction, 2.4f));
        // Arriving just clears InAction. The frame after it finds no step left, marks the escape,
        // removes the figure and fails the mission.
        Assert.False(t.TargetEscaped);
        // With zero decimals any position that rounds to 13 passes, which leaves room for a figure
        // that stops a little short of its point.
        Assert.Equal(13f, t.TargetObj.Transform.Position.Z, 0);
        w.Host.Step();
        Assert.True(t.TargetEscaped);
        Assert.False(SceneObject.Exists(t.TargetObj));
        Assert.Equal(MissionOutcome.Failed, w.Play.Outcome);
        // The reason is written at once, so it is read from the panel's own component while the
        // panel still waits out its delay.
        Assert.Equal(w.Word("Escaped"), w.Play.FailedPanel!.GetComponent<FailHud>()!.FailReasonText!.Text);
    }

    [Fact]
    public void A_wait_keeps_the_figure_standing_for_its_game_seconds_and_does_not_run_while_the_time_scale_is_zero()
    {
        using var w = new MissionWorld(document: Docs.OneTarget("", ("Spawn", 10, ""), ("Wait", 10, "\"Time\": 3"), ("Walk", 30, "")));
        w.StartPlaying();
        w.Host.Step();
        var t = w.Target();
        Assert.Equal(Enums.Action.Wait, t.actionData!.Type);
        Assert.False(t.CitizenScript!.AnimatorC!.GetBool("Walk"));
        // The wait lasts 3 game seconds: 1 passes here, the 10 at time scale 0 do not count, and
        // 1.8 more make 2.8. The final 0.3 brings it to 3.1 and the walk begins.
        w.Host.StepSeconds(1f);
        w.Do(() => GameTime.Scale = 0);
        w.Host.StepSeconds(10f);
        Assert.Equal(Enums.Action.Wait, t.actionData.Type);
        w.Do(() => GameTime.Scale = 1);
        w.Host.StepSeconds(1.8f);
        Assert.Equal(Enums.Action.Wait, t.actionData.Type);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(Enums.Action.Walk, t.actionData.Type);
    }

    [Fact]
    public void A_shot_sends_passers_by_running_and_targets_to_their_last_step_while_no_panic_targets_keep_to_their_route()
    {
        // The middle steps lie at Z 40 and the last ones at 60, 70 and 60, so a destination shows
        // whether a target jumped to its last step or kept to its route.
        var doc = Docs.Mission([
            ("", [("Spawn", 20, ""), ("Walk", 40, ""), ("Walk", 60, "")]),
            ("\"Arma\": true", [("Spawn", 22, ""), ("WalkWeapon", 40, ""), ("Walk", 70, "")]),
            ("\"NoPanic\": true", [("Spawn", 24, ""), ("Walk", 40, ""), ("Walk", 60, "")]),
        ], initialCrowd: 2);
        using var w = new MissionWorld(document: doc);
        w.StartPlaying();
        w.Host.StepSeconds(0.5f);
        var crowd = w.Crowd;
        // Kept for comparison: the shot changes the passers-by's speed and animation but not where
        // they are going.
        var destinations = crowd.Select(c => c.NavMesh!.Destination).ToList();
        w.FireShot();
        Assert.All(crowd, c =>
        {
            Assert.Equal(Citizen.RunSpeed, c.NavMesh!.Speed);
            Assert.True(c.AnimatorC!.GetBool("Escape"));
            Assert.False(c.AnimatorC.GetBool("Walk"));
        });
        Assert.Equal(destinations, crowd.Select(c => c.NavMesh!.Destination));

        var (plain, armed, calm) = (w.Target(0), w.Target(1), w.Target(2));
        // The passers-by have already reacted when FireShot returns; the targets get one more
        // frame to take up the order.
        w.Host.Step();
        Assert.Equal(Enums.Action.Run, plain.actionData!.Type);
        Assert.Equal(Citizen.RunSpeed, plain.NaviMesh!.Speed);
        Assert.Equal(60f, plain.NaviMesh.Destination.Z, 3);
        // This target's last step is a plain Walk, yet it flees as RunWeapon, so the kind of run
        // is not taken from that step. Its speed is held to a range of 3 to 5 and not to RunSpeed.
        Assert.Equal(Enums.Action.RunWeapon, armed.actionData!.Type);
        Assert.InRange(armed.NaviMesh!.Speed, 3f, 5f);
        Assert.True(armed.CitizenScript!.AnimatorC!.GetBool("RunWeapon"));
        // The steps are Spawn 0, Walk 1 and Walk 2. A next index of 2 with a destination at Z 40
        // means it is still on its first walk, with the second to come.
        Assert.Equal(2, calm.NextActionIndex);
        Assert.Equal(Enums.Action.Walk, calm.actionData!.Type);
        Assert.Equal(Citizen.WalkSpeed, calm.NaviMesh!.Speed);
        Assert.Equal(40f, calm.NaviMesh.Destination.Z, 3);

        // A fleeing target that reaches its last point escapes.
        Assert.True(w.Host.StepUntil(() => plain.TargetEscaped, 20f));
    }

    [Fact]
    public void An_escape_order_cuts_a_wait_short_and_its_pending_end_no_longer_ends_the_run()
    {
        // The run from Z -20 to Z 70 covers 90 units, which keeps it going for longer than the
        // three seconds stepped after the shot.
        using var w = new MissionWorld(document: Docs.OneTarget("", ("Spawn", -20, ""), ("Wait", -20, "\"Time\": 2"), ("Walk", 70, "")));
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        var t = w.Target();
        w.FireShot();
        // The two-second wait was cut at one second, so its pending end falls within this stretch.
        // If that end still counted, it would clear InAction in mid-run and the next frame would
        // take the route as finished and mark an escape.
        w.Host.StepSeconds(3f); // past the wait's end
        Assert.True(t.InAction);
        Assert.True(t.IsWalking);
        Assert.False(t.TargetEscaped);
        Assert.True(t.NaviMesh!.Velocity.Length() > 3f);
    }

    [Fact]
    public void A_speak_step_stands_and_talks_until_an_escape_order_moves_it_on()
    {
        using var w = new MissionWorld(document: Docs.OneTarget("", ("Spawn", 10, ""), ("Speak", 10, ""), ("Walk", 40, "")));
        w.StartPlaying();
        // Speak is given no time, and after 20 seconds it is still the current step.
        w.Host.StepSeconds(20f);
        var t = w.Target();
        Assert.Equal(Enums.Action.Speak, t.actionData!.Type);
        Assert.True(t.CitizenScript!.AnimatorC!.GetBool(Citizen.TalkParameter));
        Assert.Equal(10f, t.TargetObj!.Transform.Position.Z, 1);
        w.FireShot();
        w.Host.Step();
        Assert.False(t.CitizenScript.AnimatorC.GetBool(Citizen.TalkParameter));
        Assert.True(t.CitizenScript.AnimatorC.GetBool("Escape"));
        Assert.True(w.Host.StepUntil(() => t.TargetEscaped, 20f));
    }

    [Fact]
    public void An_escape_order_to_a_hidden_target_waits_until_it_appears_then_it_runs_for_its_last_step()
    {
        using var w = new MissionWorld(document: Docs.OneTarget("", ("Wait", 0, "\"Time\": 2"), ("Spawn", 10, ""), ("Walk", 30, ""), ("Walk", 50, "")));
        w.StartPlaying();
        var t = w.Target();
        Assert.False(t.TargetObj!.ActiveSelf);
        // The route opens with a two-second Wait before Spawn, so there is no figure to run yet.
        // The order is kept: at 2.2 seconds the wait is over, the figure has spawned, and the walk
        // to Z 30 is skipped for the last step at 50.
        w.FireShot();
        w.Host.StepSeconds(1f);
        Assert.False(t.TargetObj.ActiveSelf);
        w.Host.StepSeconds(1.2f);
        Assert.True(t.TargetObj.ActiveSelf);
        Assert.InRange(t.TargetObj.Transform.Position.Z, 10f, 12f); // appeared at its spawn, already running
        Assert.Equal(Enums.Action.Run, t.actionData!.Type);
        Assert.Equal(50f, t.NaviMesh!.Destination.Z, 3);
    }

    [Fact]
    public void Targets_are_dressed_by_their_flags_and_take_their_looks_out_of_the_crowd_pool()
    {
        var doc = Docs.Mission([
            ("\"Casco\": true, \"Mochila\": true, \"Tutorial\": true, \"MaterialIndex\": 2", ShortWalk),
            ("\"Arma\": true, \"Bomba\": true, \"Maletin\": true, \"MaterialIndex\": 2", ShortWalk),
            ("\"BadMaterials\": true, \"MaterialIndex\": 1, \"WalkCarretera\": true, \"NoPanic\": true, \"ShootPlayerPanic\": true", ShortWalk),
        ], initialCrowd: 0);
        using var w = new MissionWorld(document: doc);
        w.Host.Step(2);
        var g = w.Game;
        var looks = Vantage.Content.Templates.People.PersonLooks.OrdinaryMaterials();
        SceneObject Figure(int i) => w.Target(i).TargetObj!;
        bool Worn(int i, string path) => Figure(i).Find(path)!.ActiveSelf;

        Assert.True(Worn(0, GameController.CascoPath) && Worn(0, GameController.MochilaPath) && Worn(0, GameController.ArrowPath));
        Assert.False(Worn(0, GameController.ArmaPath) || Worn(0, GameController.BombaPath) || Worn(0, GameController.MaletinPath));
        Assert.True(Worn(1, GameController.ArmaPath) && Worn(1, GameController.BombaPath) && Worn(1, GameController.MaletinPath));
        Assert.False(Worn(2, GameController.CascoPath));

        Assert.Same(looks[2], Figure(0).GetComponent<Citizen>()!.SMR!.Material);
        // The same slot twice: the second target gets the first look still free.
        Assert.Same(looks[0], Figure(1).GetComponent<Citizen>()!.SMR!.Material);
        Assert.Same(Vantage.Content.Templates.People.PersonLooks.Reserved[1].Material, Figure(2).GetComponent<Citizen>()!.SMR!.Material);
        // A look taken by a target leaves null in its slot; 0 and 2 went to the two ordinary
        // targets.
        Assert.Null(g.Materials[0]);
        Assert.Null(g.Materials[2]);
        // Three targets, two of them ordinary: the pool is the first length - 3 of the remaining looks.
        Assert.Equal(looks.Length - 3, g.CitizenMaterials.Length);
        // With looks 0 and 2 taken, Skip(1) leaves looks 1, 2, 3, 4 and so on, and dropping index
        // 1 of that removes look 2. Of N looks N - 2 remain, and taking N - 3 leaves the last one
        // out.
        Assert.Equal(looks.Skip(1).Where((m, i) => i != 1).Take(looks.Length - 3), g.CitizenMaterials);

        var road = Figure(2).GetComponent<Citizen>()!;
        // WalkCarretera in the document arrives as PrefCarretera on the person, and shows in its
        // agent as a road cost of 1.
        Assert.True(road.PrefCarretera && road.NoPanic && road.ShootPlayerPanic);
        Assert.Equal(1f, road.NavMesh!.GetAreaCost(Citizen.RoadArea));
        Assert.False(Figure(0).GetComponent<Citizen>()!.PrefCarretera);
        Assert.Equal(w.Mission.Health, road.Health);
    }

    [Fact]
    public void A_body_sinks_to_the_fixed_depth_in_its_game_seconds_and_a_second_hit_does_nothing()
    {
        using var w = new MissionWorld(document: Docs.OneTarget("", ("Spawn", 10, ""), ("Wait", 10, "\"Time\": 99")));
        w.StartPlaying();
        w.Host.Step();
        var person = w.Target().CitizenScript!;
        w.Kill(person);
        Assert.True(person.IsDead);
        Assert.False(person.NavMesh!.Enabled);
        Assert.True(person.AnimatorC!.GetBool("DeathB"));
        float died = person.DeathTime;
        w.Host.StepSeconds(0.6f);
        // At 0.6 seconds the body is on its way down, still at least 0.1 above its final depth; at
        // 1.6 it rests at SinkHeight.
        Assert.InRange(person.Transform.Position.Y, Citizen.SinkHeight + 0.1f, 0.1f);
        // Were a body to take this hit, DeathTime would move and a second death animation could be
        // set beside DeathB.
        w.Do(() => person.Hit(true, true));
        Assert.Equal(died, person.DeathTime);
        Assert.False(person.AnimatorC.GetBool("DeathF"));
        w.Host.StepSeconds(1f);
        Assert.Equal(Citizen.SinkHeight, person.Transform.Position.Y, 3);
    }
}
