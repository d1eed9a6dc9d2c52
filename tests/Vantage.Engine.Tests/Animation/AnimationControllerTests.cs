/*
 * Drives animation controllers frame by frame: a test sets flags or calls Play, steps the host,
 * then reads the state, the fade and the resulting pose. Person builds the state machine of a
 * walking figure and Panel that of a sliding UI panel. Frames last 0.05 s, so step counts stand
 * for times: two steps are half of a 0.2 s fade. A controller takes one transition a frame, and
 * the frame that takes it already advances the new state.
 */
using System.Numerics;
using Vantage.Engine.Animation;
using Vantage.Engine.UI;
using static Vantage.Engine.Tests.Animation.AnimationFixture;

namespace Vantage.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// Must equal the spine position that Figure sets, since states without a spine track are
    /// expected to bring the bone back there.
    /// </summary>
    static readonly Vector3 SpineRest = new(0, 1, 0);
    static readonly Vector3 SpineStride = new(0, 0.8f, 0.2f);

    /// <summary>
    /// Idle, Walk and Run hold the hips at yaw 0, 90 and 180; only Walk moves the spine, so fading to or
    /// from it blends with the spine's rest position. Die is reachable from any state; Fire returns to
    /// Idle once played.
    /// </summary>
    static AnimationController Person(SceneObject figure, float fade = 0.2f)
    {
        // The first state added is the one the controller starts in. A fade of 0 makes the
        // transitions switch at once, which tests use when only states and times matter.
        var c = figure.AddComponent<AnimationController>();
        c.AddState("Idle", Pose("Idle", 0));
        c.AddState("Walk", Pose("Walk", 90).Position("Hips/Spine", (0f, SpineStride)));
        c.AddState("Run", Pose("Run", 180));
        // Die and Fire don't loop, so each holds its last pose when its clip is over. State and
        // clip names are independent: here the state Die plays a clip called Fall.
        c.AddState("Die", new AnimationClip("Fall").Rotation("Hips", (0f, Yaw(0)), (1f, Yaw(-90))));
        c.AddState("Fire", new AnimationClip("Fire").Rotation("Hips", (0f, Yaw(0)), (0.5f, Yaw(30))));
        c.AddTransition("Idle", "Walk", fade).When("IsWalk");
        c.AddTransition("Walk", "Idle", fade).When("IsWalk", false);
        c.AddTransition("Walk", "Run", fade).When("IsRun");
        c.AddTransition("Run", "Walk", fade).When("IsRun", false);
        // Fire returns by the end of its clip, not by a flag. If the flag were still set by then,
        // Idle would lead straight back to Fire.
        c.AddTransition("Idle", "Fire", 0f).When("Fire");
        c.AddTransition("Fire", "Idle", 0f).AfterEnd();
        c.AddTransitionFromAnyState("Die", fade).When("IsDead");
        return c;
    }

    static Quaternion Hips(SceneObject figure) => figure.Find("Hips")!.Transform.LocalRotation;
    static Vector3 Spine(SceneObject figure) => figure.Find("Hips/Spine")!.Transform.LocalPosition;

    [Fact]
    public void Booleans_move_between_states_with_a_cross_fade_that_is_blended_halfway_through()
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure);
        host.Step();
        Assert.Equal("Idle", c.CurrentState);
        Near(Yaw(0), Hips(figure));

        c.SetBool("IsWalk", true);
        host.Step(2); // 0.1 s of a 0.2 s fade
        // CurrentState names the target as soon as the fade begins, and FadingFromState the state
        // being left until the fade is over.
        Assert.Equal("Walk", c.CurrentState);
        Assert.True(c.IsInTransition);
        Assert.Equal("Idle", c.FadingFromState);
        Near(Yaw(45), Hips(figure));
        Near(Vector3.Lerp(SpineRest, SpineStride, 0.5f), Spine(figure));
        host.Step(2);
        Assert.False(c.IsInTransition);
        Near(Yaw(90), Hips(figure));
        Near(SpineStride, Spine(figure));

        c.SetBool("IsRun", true);
        // Six frames are 0.3 s, enough for the 0.2 s fade to finish. Run has no spine track, so
        // the spine goes back from its stride to its rest position.
        host.Step(6);
        Assert.Equal("Run", c.CurrentState);
        Near(Yaw(180), Hips(figure));
        Near(SpineRest, Spine(figure));

        // Both cleared: Run falls back to Walk, and Walk on to Idle.
        c.SetBool("IsRun", false);
        c.SetBool("IsWalk", false);
        // Ten frames, 0.5 s, leave room for two fades of 0.2 s even if they run one after the
        // other.
        host.Step(10);
        Assert.Equal("Idle", c.CurrentState);
        Near(Yaw(0), Hips(figure));
    }

    [Fact]
    public void A_fade_interrupted_halfway_fades_on_from_the_pose_on_screen()
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure);
        c.SetBool("IsWalk", true);
        host.Step(2);
        Near(Yaw(45), Hips(figure));

        c.SetBool("IsWalk", false);
        host.Step(2);
        Assert.Equal("Idle", c.CurrentState);
        Assert.True(c.IsInTransition);
        // The new fade starts from the 45 degrees on screen, so halfway to 0 it shows 22.5.
        // Starting from Walk's full 90 would show 45 here.
        Near(Yaw(22.5f), Hips(figure));
        host.Step(2);
        Near(Yaw(0), Hips(figure));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Run")]
    public void Any_state_leads_to_die_and_dying_is_not_restarted_while_the_flag_stays_set(string from)
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure, fade: 0f);
        // Run can be reached only through Walk, so both flags are set for it. With one transition
        // a frame it takes two frames, and the third is spare.
        c.SetBool("IsWalk", from != "Idle");
        c.SetBool("IsRun", from == "Run");
        host.Step(3);
        Assert.Equal(from, c.CurrentState);

        c.SetBool("IsDead", true);
        host.Step(10);
        Assert.Equal("Die", c.CurrentState);
        // Ten frames of 0.05 s give 0.5 s, half of the 1 s fall, hence -45 degrees. If the
        // transition were taken again on each frame while the flag is set, the time would stay
        // near its start.
        Assert.Equal(0.5f, c.StateTime, 3);
        Near(Yaw(-45), Hips(figure));
        host.Step(30);
        Near(Yaw(-90), Hips(figure));
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_end()
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure);
        c.SetBool("Fire", true);
        host.Step();
        // Cleared so that the return to Idle at the end of the clip doesn't fire again.
        c.SetBool("Fire", false);
        Assert.Equal("Fire", c.CurrentState);
        // The frame that entered Fire counted 0.05 s, and nine more make 0.5 s. The end pose is
        // still shown on that frame; the transition is taken on the next.
        host.Step(9); // 0.5 s: the clip's last frame
        Assert.Equal("Fire", c.CurrentState);
        Near(Yaw(30), Hips(figure));
        host.Step();
        Assert.Equal("Idle", c.CurrentState);
        Near(Yaw(0), Hips(figure));
    }

    [Fact]
    public void Parameters_set_before_the_first_frame_take_effect_on_the_first_frame()
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure, fade: 0f);
        c.SetBool("IsWalk", true);
        c.SetBool("IsRun", true);
        host.Step();
        // One transition a frame: Walk now, Run on the next.
        Assert.Equal("Walk", c.CurrentState);
        Near(Yaw(90), Hips(figure));
        host.Step();
        Assert.Equal("Run", c.CurrentState);
    }

    [Fact]
    public void Unknown_parameters_are_ignored_with_one_warning_each()
    {
        using var host = Host();
        var lines = new List<string>();
        // Keeps only warnings that name this figure, so lines logged for other objects can't
        // change the count. The figure's name is used nowhere else for that reason to hold.
        using var sink = Log.AddSink((level, line) => { if (level == LogLevel.Warning && line.Contains("'Stranger'")) lines.Add(line); });
        var c = Person(Figure("Stranger"));
        // Walk is the name of a state, not of a parameter, so it is unknown here. Setting it twice
        // and then reading it must give one warning in all, and the read returns false.
        c.SetBool("Walk", true);
        c.SetBool("Walk", true);
        Assert.False(c.GetBool("Walk"));
        c.SetBool("Jump", true);
        host.Step();
        Assert.Equal("Idle", c.CurrentState);
        Assert.Equal(2, lines.Count);
        Assert.Contains("'Walk'", lines[0]);
        Assert.Contains("'Jump'", lines[1]);
        // Person declares no parameters by themselves: they become known through the conditions of
        // its transitions.
        Assert.True(c.GetBool("IsWalk") == false && c.Parameters.Contains("IsDead"));
    }

    /// <summary>
    /// Places of the closed and the open panel, held as vectors because position tracks take them.
    /// On a UI panel such a track drives the anchored position, which the tests read through Y.
    /// </summary>
    static readonly Vector3 Shut = new(0, 300, 0), Shown = new(0, -36, 0);

    /// <summary>
    /// A panel that slides in and fades up over half a second while "IsOpen" is set, or after a 0.3 s wait
    /// while "IsDelayedOpen" is (another panel is leaving first); it closes only once both are cleared.
    /// </summary>
    static AnimationController Panel(string name, bool unscaled)
    {
        var panel = new SceneObject(name);
        // Starts the panel in the pose of its Closed state, out of place and transparent.
        UiRect.Of(panel).AnchoredPosition = new Vector2(Shut.X, Shut.Y);
        panel.AddComponent<UiGroup>().Alpha = 0f;
        var c = panel.AddComponent<AnimationController>();
        c.UseUnscaledTime = unscaled;
        c.AddState("Closed", new AnimationClip("Closed").Position("", (0f, Shut)).Float("", FloatProperty.GroupAlpha, AnimationCurve.Constant(0)));
        c.AddState("Open", new AnimationClip("Open").Position("", (0f, Shut), (0.5f, Shown))
            .Float("", FloatProperty.GroupAlpha, AnimationCurve.Linear(0, 0, 0.5f, 1)));
        // Two equal keys at 0 and 0.3 s make the wait, and the slide then takes the same 0.5 s as
        // in Open.
        c.AddState("DelayedOpen", new AnimationClip("DelayedOpen").Position("", (0f, Shut), (0.3f, Shut), (0.8f, Shown)));
        c.AddTransition("Closed", "Open", 0f).When("IsOpen");
        c.AddTransition("Closed", "DelayedOpen", 0f).When("IsDelayedOpen");
        // Conditions on one transition must all hold, so either flag alone keeps the panel open.
        foreach (var open in new[] { "Open", "DelayedOpen" })
            c.AddTransition(open, "Closed", 0.1f).When("IsOpen", false).When("IsDelayedOpen", false);
        return c;
    }

    static float Y(AnimationController panel) => UiRect.Of(panel.Owner).AnchoredPosition.Y;

    [Fact]
    public void A_panel_opened_by_either_flag_waits_when_delayed_and_closes_only_when_both_are_cleared()
    {
        using var host = Host();
        var panel = Panel("Upgrades", unscaled: false);
        panel.SetBool("IsDelayedOpen", true);
        // Six frames are 0.3 s, the very end of the wait, so the panel hasn't moved yet. Ten more
        // reach 0.8 s, the end of the slide.
        host.Step(6);
        Assert.Equal("DelayedOpen", panel.CurrentState);
        Assert.Equal(Shut.Y, Y(panel), 2);
        host.Step(10);
        Assert.Equal(Shown.Y, Y(panel), 2);

        panel.SetBool("IsOpen", true);
        panel.SetBool("IsDelayedOpen", false);
        // The flags have changed over, but one is still set, so the panel neither closes nor plays
        // its opening again.
        host.Step(4);
        Assert.Equal("DelayedOpen", panel.CurrentState);
        Assert.Equal(Shown.Y, Y(panel), 2);

        panel.SetBool("IsOpen", false);
        // The state is Closed from the first frame of the 0.1 s fade. The panel is checked in
        // place only after two more frames, when the fade is done.
        host.Step();
        Assert.Equal("Closed", panel.CurrentState);
        host.Step(2);
        Assert.Equal(Shut.Y, Y(panel), 2);
    }

    [Fact]
    public void Play_moves_to_a_state_at_once_or_with_a_fade_and_the_flags_take_over_from_there()
    {
        using var host = Host();
        var figure = Figure();
        var c = Person(figure);
        c.Play("Die", fade: 0.2f);
        host.Step(2);
        Assert.Equal("Die", c.CurrentState);
        Assert.True(c.IsInTransition);
        Near(Yaw(-4.5f), Hips(figure)); // halfway from Idle's 0 to Die's -9 at 0.1 s

        // Die has no transition leading on to another state, so only Play gets out of it. Play
        // moves to Idle at once, and the next frame finds IsWalk set and goes on to Walk.
        c.SetBool("IsWalk", true);
        c.Play("Idle");
        host.Step();
        Assert.Equal("Walk", c.CurrentState);
    }

    [Fact]
    public void With_the_time_scale_at_zero_a_scaled_controller_stands_still_and_an_unscaled_one_plays()
    {
        using var host = Host();
        var game = Panel("GamePanel", unscaled: false);
        var menu = Panel("MenuPanel", unscaled: true);
        host.Step();
        // The scale is static and shared beyond this test, so it is set back to 1 below.
        GameTime.Scale = 0f;
        game.SetBool("IsOpen", true);
        menu.SetBool("IsOpen", true);
        host.Step(5); // 0.25 s of real time

        Assert.Equal(0f, game.StateTime);
        Assert.Equal(Shut.Y, Y(game));
        Assert.Equal(0f, game.Owner.GetComponent<UiGroup>()!.Alpha);
        Assert.Equal(0.25f, menu.StateTime, 3);
        // Real time has run 0.25 s of the 0.5 s slide, so the menu is halfway between 300 and -36,
        // at 132, with half its alpha.
        Assert.Equal((Shut.Y + Shown.Y) / 2, Y(menu), 2);
        Assert.Equal(0.5f, menu.Owner.GetComponent<UiGroup>()!.Alpha, 3);

        GameTime.Scale = 1f;
        // Ten frames at normal scale are the whole 0.5 s slide, so the panel that stood still now
        // opens completely.
        host.Step(10);
        Assert.Equal(Shown.Y, Y(game), 2);
        Assert.Equal(1f, game.Owner.GetComponent<UiGroup>()!.Alpha, 3);
    }
}
