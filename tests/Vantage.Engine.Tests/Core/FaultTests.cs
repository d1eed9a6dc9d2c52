/*
 * Runs throwing components under two kinds of runtime and compares what comes out. Arm ties a
 * fault to a timer, a sequence or an event; stepping reaches the timed ones, while Fire raises the
 * events. Under TestHost the exception must come back to the caller, but under a plain Runtime it
 * must end as one log line and a higher FaultCount. SceneObject takes no runtime argument, so the
 * tests create the host or runtime before any object.
 */
using System.Collections;
using Vantage.Engine;
using Vantage.Engine.Testing;
using Vantage.Engine.Tests.Storage;

namespace Vantage.Engine.Tests.Core;

/// <summary>Game code that throws fails the test step that ran it; in the game it is logged once and skipped.</summary>
public class FaultTests
{
    sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Calls goes up just before each throw, so it equals the number of faults and can be
        /// compared with FaultCount. Survivors counts the callbacks that ran beside the faults.
        /// </summary>
        public int Calls, Survivors;
        public ChangeEvent<int> Changed { get; } = new();
        public ChangeEvent Poked { get; } = new();

        void Explode() { Calls++; throw new InvalidOperationException("boom in a delayed call"); }
        void Survive() => Survivors++;

        public IEnumerator Script()
        {
            yield return Wait.Seconds(0.5f);
            Calls++;
            throw new InvalidOperationException("boom in a sequence");
        }

        /// <summary>
        /// Ignores its argument, which is there to match the int event. ThrowPlain goes through it,
        /// so both event kinds count and throw alike.
        /// </summary>
        public void Throw(int _) { Calls++; throw new InvalidOperationException("boom in a handler"); }
        public void ThrowPlain() => Throw(0);
    }

    // Each fault is armed one way; the step that reaches it is the one that must fail.
    public static TheoryData<string> Runners => ["delayed", "repeating", "sequence", "event", "plain event"];

    /// <summary>
    /// The throwing handler is subscribed before the counting one, so Survivors rises only if the
    /// raise carries on past the fault.
    /// </summary>
    static void Arm(Faulty f, string runner)
    {
        switch (runner)
        {
            case "delayed": f.Invoke("Explode", 0.5f); break;
            case "repeating": f.InvokeRepeating("Explode", 0.5f, 0.5f); break;
            case "sequence": f.StartSequence(f.Script()); break;
            case "event": f.Changed.Subscribe(f.Throw); f.Changed.Subscribe(_ => f.Survivors++); break;
            case "plain event": f.Poked.Subscribe(f.ThrowPlain); f.Poked.Subscribe(() => f.Survivors++); break;
        }
    }

    /// <summary>
    /// Does nothing for the timed runners, because stepping alone brings those to their fault.
    /// </summary>
    static void Fire(Faulty f, string runner)
    {
        if (runner == "event") f.Changed.Raise(1);
        else if (runner == "plain event") f.Poked.Raise();
    }

    [Theory, MemberData(nameof(Runners))]
    public void In_a_test_host_the_step_that_ran_the_fault_fails(string runner)
    {
        using var host = new TestHost();
        var f = new SceneObject("faulty").AddComponent<Faulty>();
        host.Step();
        Arm(f, runner);
        // Matches both event runners. Their handlers run inside Raise, so the exception leaves
        // Raise itself and no step is involved.
        if (runner.Contains("event"))
        {
            var raised = Assert.Throws<InvalidOperationException>(() => Fire(f, runner));
            Assert.Equal("boom in a handler", raised.Message);
            return;
        }
        host.StepSeconds(0.4f, 0.1f); // not due yet: nothing fails early
        // The fault is due at 0.5 s; 0.4 s have passed, and these two steps take the time to 0.6
        // s.
        var e = Assert.Throws<InvalidOperationException>(() => host.StepSeconds(0.2f, 0.1f));
        Assert.StartsWith("boom", e.Message);
        Assert.Contains(nameof(Faulty), e.StackTrace); // thrown as it was, not wrapped
        // Also holds for the repeating runner, whose second call is not due until 1.0 s.
        Assert.Equal(1, f.Calls);
        host.Step(); // the runtime is still usable after the failed step
    }

    [Theory, MemberData(nameof(Runners))]
    public void In_the_game_a_fault_is_logged_once_with_behaviour_and_scene_and_the_frame_goes_on(string runner)
    {
        using var log = new LogCapture("'faulty'");
        using var folder = new TempFolder();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new TestClock(), DataFolder = folder.Path });
        runtime.Scenes.Register("Street", _ => { });
        runtime.Scenes.Load("Street");
        var f = new SceneObject("faulty").AddComponent<Faulty>();
        // Runs about twenty times beside the fault, which gives the timed runners their Survivors
        // count; the limit of 15 leaves room for rounding in the timers.
        f.InvokeRepeating("Survive", 0.1f, 0.1f);
        runtime.Step(0.1f);
        Arm(f, runner);
        // Two seconds let the repeating fault come round several times and the events throw twenty
        // times, yet one log line is expected. Fire is called outside Step, and there too the
        // raise must not throw.
        for (int i = 0; i < 20; i++) { runtime.Step(0.1f); Fire(f, runner); }

        Assert.True(f.Calls >= 1);
        Assert.True(f.Survivors >= 15); // other calls and handlers kept running
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains(nameof(Faulty), line);
        Assert.Contains("'Street'", line);
        // Repeats are left out of the log but still counted.
        Assert.Equal(f.Calls, runtime.FaultCount);
    }

    sealed class ThrowsInUpdate : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void A_throwing_frame_step_fails_the_test_step_and_is_logged_once_in_the_game()
    {
        // The block disposes the test host before the plain runtime is made, so the second object
        // joins that runtime.
        using (var host = new TestHost())
        {
            new SceneObject("faulty").AddComponent<ThrowsInUpdate>();
            Assert.Throws<InvalidOperationException>(() => host.Step());
        }

        using var log = new LogCapture("'faulty'");
        using var folder = new TempFolder();
        using var runtime = new Runtime(new RuntimeOptions { Clock = new TestClock(), DataFolder = folder.Path });
        new SceneObject("faulty").AddComponent<ThrowsInUpdate>();
        for (int i = 0; i < 10; i++) runtime.Step(0.1f);
        Assert.Contains("Update", Assert.Single(log.Lines).Message);
        // Ten frames throw ten times: the component is not switched off after its first fault.
        Assert.Equal(10, runtime.FaultCount);
    }

    [Fact]
    public void A_delayed_call_to_a_method_that_is_not_there_fails_where_it_is_asked_for()
    {
        using var host = new TestHost();
        var f = new SceneObject("faulty").AddComponent<Faulty>();
        host.Step();
        // The name is looked up during Invoke, so the exception comes without any step and its
        // message holds the misspelt name.
        var e = Assert.Throws<MissingMethodException>(() => f.Invoke("Exploed", 0.5f));
        Assert.Contains("Exploed", e.Message);
    }
}
