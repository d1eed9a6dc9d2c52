namespace Vantage.Engine;

/// <summary>What a timed sequence yields to wait.</summary>
public abstract class WaitCondition
{
    internal abstract void Begin(Runtime runtime);
    internal abstract bool Done(Runtime runtime);
}

public static class Wait
{
    /// <summary>Waits this many seconds of game time (stands still at time scale 0).</summary>
    public static WaitCondition Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Waits this many seconds of unscaled time (runs on at time scale 0).</summary>
    public static WaitCondition RealSeconds(float seconds) => new UnscaledSeconds(seconds);

    /// <summary>Waits until the predicate holds, checked once per frame.</summary>
    public static WaitCondition Until(Func<bool> predicate) => new Predicate(predicate);

    sealed class GameSeconds(float seconds) : WaitCondition
    {
        double until;
        internal override void Begin(Runtime runtime) => until = runtime.Time.Time + seconds;
        internal override bool Done(Runtime runtime) => runtime.Time.Time >= until - 1e-6;
    }

    sealed class UnscaledSeconds(float seconds) : WaitCondition
    {
        double until;
        internal override void Begin(Runtime runtime) => until = runtime.Time.UnscaledTime + seconds;
        internal override bool Done(Runtime runtime) => runtime.Time.UnscaledTime >= until - 1e-6;
    }

    sealed class Predicate(Func<bool> predicate) : WaitCondition
    {
        internal override void Begin(Runtime runtime) { }
        internal override bool Done(Runtime runtime) => predicate();
    }
}
