/*
 * Captures a live host's input frame by frame, feeds it to a second host and compares what game
 * code could read on each. Both directions go through IInputTap: the runtime calls BeforeFrame
 * ahead of a frame and uses the delta it returns as that frame's time step. Seen turns each frame
 * into one string, so the two runs compare as plain lists.
 */
using System.Numerics;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

/// <summary>A frame's input captured as the host wrote it and applied to another runtime makes the same frame there.</summary>
public class InputTapTests
{
    sealed class Recorder : IInputTap
    {
        public readonly List<InputFrame> Frames = [];
        /// <summary>
        /// Hands the delta back unchanged, so recording doesn't alter the live run.
        /// </summary>
        public float BeforeFrame(Runtime runtime, float realDelta)
        {
            Frames.Add(runtime.Input.Capture(realDelta));
            return realDelta;
        }
    }

    sealed class Player(IReadOnlyList<InputFrame> frames) : IInputTap
    {
        int next;
        public float BeforeFrame(Runtime runtime, float realDelta)
        {
            // Takes one recorded frame per call, in order; a call past the last one throws.
            var f = frames[next++];
            runtime.Input.Apply(f);
            return f.Delta;
        }
    }

    /// <summary>Everything game code reads of a frame's input, and the time it ran for.</summary>
    static string Seen(TestHost h)
    {
        var i = h.Input;
        // A released key is no longer held, so it is listed through GetKeyUp. Right appears as
        // "Right+" in the first frame and "Right-" in the fourth.
        var keys = string.Join(",", Enum.GetValues<Key>().Where(k => i.GetKey(k) || i.GetKeyDown(k) || i.GetKeyUp(k))
            .Select(k => $"{k}{(i.GetKeyDown(k) ? "+" : "")}{(i.GetKeyUp(k) ? "-" : "")}"));
        var touches = string.Join(";", i.Touches.Select(t => $"{t.FingerId} {t.Phase} {t.Position} {t.DeltaPosition}"));
        return $"{h.Runtime.Time.UnscaledDelta} {i.ScreenSize} [{keys}] [{touches}] {i.GetAxis("Horizontal")} {i.Wheel} '{i.TypedText}' " +
               $"{i.GetMouseButtonDown(1)}{i.GetMouseButtonUp(1)}";
    }

    [Fact]
    public void A_recorded_run_of_frames_replays_the_same_touches_key_edges_axes_wheel_text_and_time_steps()
    {
        using var live = new TestHost { ScreenSize = new Vector2(1280, 720) };
        var recorder = new Recorder();
        live.Runtime.InputTap = recorder;
        var seen = new List<string>();
        void Step(float dt) { live.Step(1, dt); seen.Add(Seen(live)); }
        live.PointerDown(new Vector2(400, 300)); live.KeyDown(Key.Right); Step(1 / 60f);
        live.PointerMove(new Vector2(420, 290)); live.Input.InjectFinger(1, new Vector2(900, 100)); Step(1 / 30f);
        live.Input.AddWheel(1); live.Input.SetMouseButton(1, true); live.Input.InjectFinger(1, new Vector2(910, 120)); Step(1 / 50f);
        live.KeyUp(Key.Right); live.Input.AddTypedChar('7'); live.Input.CancelFinger(1); live.Input.SetMouseButton(1, false); Step(1 / 60f);
        live.ScreenSize = new Vector2(1024, 576); live.PointerUp(); Step(0.2f);
        // A frame with no new input shows that the edges of the frame before are cleared in both
        // runs.
        Step(1 / 60f);

        using var again = new TestHost();
        again.Runtime.InputTap = new Player(recorder.Frames);
        var replayed = new List<string>();
        // The step of 1 second is deliberately wrong, and this host was given no screen size: both
        // must come from the recorded frames for the strings to match.
        for (int i = 0; i < recorder.Frames.Count; i++) { again.Step(1, 1f); replayed.Add(Seen(again)); }
        Assert.Equal(seen, replayed);
    }
}
