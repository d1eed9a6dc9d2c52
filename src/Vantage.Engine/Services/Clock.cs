namespace Vantage.Engine;

/// <summary>Local date-time, behind an interface so tests can move it.</summary>
public interface IClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class TestClock(DateTimeOffset start) : IClock
{
    public TestClock() : this(new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero)) { }

    public DateTimeOffset Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The current runtime's clock, for game code.</summary>
public static class Clock
{
    public static DateTimeOffset Now => (Runtime.Current?.Clock ?? FallbackClock).Now;
    static readonly SystemClock FallbackClock = new();
}
