/*
 * Runs iterator methods in slices, one slice per frame at most after the first. Start runs a
 * routine at once up to its first wait; Tick later resumes it when its resume frame is reached and
 * its wait condition is done. Stopping only clears IsRunning, which Advance checks before each
 * move, and Tick removes stopped sequences after its pass.
 */
using System.Collections;

namespace Vantage.Engine;

/// <summary>A running timed sequence; stop it to abandon the rest.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost routine is on top; those below it wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitCondition? Waiting;
    internal int ResumeFrame;

    internal Sequence(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}

/// <summary>Advances every behaviour's timed sequences once per frame.</summary>
public sealed class SequenceRunner
{
    readonly Runtime runtime;
    readonly List<Sequence> running = [];

    internal SequenceRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence(owner);
        s.Stack.Push(routine);
        // Listed before its first slice runs, so a StopAll called from within that slice reaches
        // it too.
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in running)
            if (s.Owner.Owner == obj) s.IsRunning = false;
    }

    internal void Tick()
    {
        // Sequences started during this pass wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.ResumeFrame > runtime.Time.FrameCount) continue;
            if (s.Waiting != null && !s.Waiting.Done(runtime)) continue;
            s.Waiting = null;
            Advance(s);
        }
        running.RemoveAll(s => !s.IsRunning);
    }

    void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            // Checked before every move, so a routine that destroys its owner gets no further
            // slice.
            if (s.Owner.IsDestroyed) { s.IsRunning = false; return; }
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                s.IsRunning = false;
                runtime.Fault(e, s.Owner, "a sequence");
                return;
            }
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsRunning = false; return; }
                // The outer routine goes on in the same frame, so finishing a nested one costs no
                // extra frame.
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    // A nested routine starts at once: yielded in frame 10, it runs to its own
                    // first wait in frame 10 and resumes in frame 11 at the earliest.
                    continue;
                case WaitCondition wait:
                    // A wait always lasts at least until the next frame.
                    wait.Begin(runtime);
                    s.Waiting = wait;
                    s.ResumeFrame = runtime.Time.FrameCount + 1;
                    return;
                // Null or a value of another type waits one frame.
                default:
                    s.ResumeFrame = runtime.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
