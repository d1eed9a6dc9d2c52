/*
 * Checks how delayed calls, repeating calls, sequences and scene clocks follow game time. Each
 * test steps a TestHost by fixed frames and reads what a small probe behaviour counted or logged,
 * so results depend on stepped time and not on the machine's speed. Make supplies a probe that has
 * already lived through one frame, and the caller disposes the host. Expected counts come from due
 * times lying between the sampled moments.
 */
using System.Collections;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class TimingTests
{
    sealed class Timed : Behaviour
    {
        public int Fired, Ticks, Physics;
        public List<string> Steps = [];
        /// <summary>
        /// Reached by name through Invoke and InvokeRepeating, so renaming Fire or Tick means
        /// changing the strings in the tests too.
        /// </summary>
        void Fire() => Fired++;
        void Tick() => Ticks++;
        protected override void OnPhysicsStep() => Physics++;

        public IEnumerator Script()
        {
            Steps.Add("begin");
            yield return Wait.Seconds(1f);
            Steps.Add("after 1s");
            // Yielding another enumerator holds this one until it ends, so "nested" comes before
            // "end" and the whole script takes 1 + 0.5 = 1.5 s.
            yield return Nested();
            Steps.Add("end");
        }

        IEnumerator Nested()
        {
            yield return Wait.Seconds(0.5f);
            Steps.Add("nested");
        }
    }

    static (TestHost host, Timed t) Make()
    {
        var host = new TestHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        host.Step();
        return (host, t);
    }

    [Fact]
    public void Delayed_and_repeating_calls_follow_game_time()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Fire", 0.5f);
        t.InvokeRepeating("Tick", 0.1f, 0.25f);
        host.StepSeconds(0.45f, 0.05f);
        Assert.Equal(0, t.Fired);
        host.StepSeconds(0.1f, 0.05f);
        Assert.Equal(1, t.Fired);
        Assert.Equal(2, t.Ticks); // 0.1, 0.35 (0.6 not yet)
        // Total is now 1.55 s: Tick ran at 0.1, 0.35, 0.6, 0.85, 1.1 and 1.35, with the next due
        // at 1.6.
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(1, t.Fired);
        Assert.Equal(6, t.Ticks);
    }

    [Fact]
    public void Time_scale_zero_freezes_calls_sequences_and_physics_while_unscaled_time_runs()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Fire", 0.2f);
        t.StartSequence(t.Script());
        // Make has already stepped once, so physics steps are counted from here rather than from
        // zero.
        int physicsBefore = t.Physics;
        host.Runtime.Time.Scale = 0f;
        double unscaledBefore = host.Runtime.Time.UnscaledTime, gameBefore = host.Runtime.Time.Time;
        host.StepSeconds(5f, 0.1f);
        Assert.Equal(0, t.Fired);
        Assert.Equal(["begin"], t.Steps);
        Assert.Equal(physicsBefore, t.Physics);
        Assert.Equal(gameBefore, host.Runtime.Time.Time);
        Assert.Equal(unscaledBefore + 5.0, host.Runtime.Time.UnscaledTime, 3);
        Assert.Equal(0f, host.Runtime.Time.Delta);
        host.Runtime.Time.Scale = 1f;
        // 1.6 s passes both the 0.2 s call and the script's 1.5 s, but only if the five frozen
        // seconds counted towards neither.
        host.StepSeconds(1.6f, 0.1f);
        Assert.Equal(1, t.Fired);
        Assert.Equal(["begin", "after 1s", "nested", "end"], t.Steps);
        Assert.InRange(t.Physics - physicsBefore, 79, 81); // 1.6 s at 0.02 s a step
    }

    [Fact]
    public void Cancel_by_name_leaves_other_calls_and_cancel_all_stops_every_call()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Fire", 0.1f);
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        t.CancelInvoke("Fire");
        Assert.False(t.IsInvoking("Fire"));
        Assert.True(t.IsInvoking("Tick"));
        // Ticks fall at 0.1, 0.2 and 0.3; stopping at 0.35 keeps the count away from a due time.
        host.StepSeconds(0.35f, 0.05f);
        Assert.Equal(0, t.Fired);
        Assert.Equal(3, t.Ticks);
        t.CancelInvoke();
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(3, t.Ticks);
    }

    [Fact]
    public void Calls_made_after_others_ran_or_were_cancelled_run_once_on_time_and_a_cancel_reaches_only_its_own()
    {
        var (host, t) = Make();
        using var _ = host;
        var other = new SceneObject("other").AddComponent<Timed>();
        host.Step();
        // finished and cancelled calls make room for the next ones
        t.Invoke("Fire", 0.1f);
        t.InvokeRepeating("Tick", 0.1f, 0.1f);
        host.StepSeconds(0.15f, 0.05f);
        t.CancelInvoke("Tick");
        host.Step();
        (t.Fired, t.Ticks) = (0, 0);

        other.Invoke("Fire", 0.2f);
        t.Invoke("Tick", 0.3f);
        // Here t has no Fire waiting but the other behaviour does, so a cancel matching on name
        // alone would lose that call.
        t.CancelInvoke("Fire");
        host.StepSeconds(0.25f, 0.05f);
        Assert.Equal(1, other.Fired);
        Assert.Equal(0, t.Ticks);
        host.StepSeconds(0.1f, 0.05f);
        Assert.Equal(1, t.Ticks);
        // A further second shows that Tick, repeating earlier, now runs once only.
        host.StepSeconds(1f, 0.05f);
        Assert.Equal((1, 0, 1), (other.Fired, t.Fired, t.Ticks));
    }

    [Fact]
    public void Destroyed_behaviour_calls_and_sequences_stop()
    {
        var (host, t) = Make();
        using var _ = host;
        t.Invoke("Fire", 0.1f);
        t.StartSequence(t.Script());
        SceneObject.Destroy(t.Owner);
        // Two seconds pass the call's 0.1 s and the script's first 1 s wait, so either would show
        // if it had survived.
        host.StepSeconds(2f);
        Assert.Equal(0, t.Fired);
        Assert.Equal(["begin"], t.Steps);
    }

    [Fact]
    public void Scene_time_restarts_on_load_and_real_time_can_jump()
    {
        using var host = new TestHost(rt => rt.Scenes.Register("S", _ => { }));
        host.LoadScene("S");
        host.StepSeconds(2f);
        host.LoadScene("S");
        host.StepSeconds(0.5f);
        // A clock carried over from the first load would read about 2.5 here.
        Assert.Equal(0.5, host.Runtime.Time.TimeSinceSceneLoad, 2);
        double real = host.Runtime.Time.RealTimeSinceStartup;
        // Real time moves ten minutes without a frame being stepped.
        host.Runtime.Time.AdvanceRealTime(600);
        Assert.Equal(real + 600, host.Runtime.Time.RealTimeSinceStartup, 3);
    }
}
