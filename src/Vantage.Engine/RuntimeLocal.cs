namespace Vantage.Engine;

/// <summary>
/// A value that each runtime keeps for itself: game code reads and writes it like a static, but two runtimes
/// (two test hosts on one thread after another, or on two threads) never see each other's value.
/// Outside any runtime reads give the default and writes are dropped.
/// </summary>
public sealed class RuntimeLocal<T>
{
    readonly T initial;

    public RuntimeLocal(T initial = default!) => this.initial = initial;

    public T Value
    {
        get => Runtime.Current?.LocalSlot(this, initial) is { } slot ? slot.Value : initial;
        set { if (Runtime.Current?.LocalSlot(this, initial) is { } slot) slot.Value = value; }
    }

    internal sealed class Slot(T value) { public T Value = value; }
}
