using System.Numerics;

namespace Vantage.Engine;

/// <summary>One seedable source of uniform random numbers per runtime, so a test or a replay sees the same crowd.</summary>
public sealed class RandomSource(int seed)
{
    Random random = new(seed);

    public void Reseed(int seed) => random = new Random(seed);
    /// <summary>In [0, 1].</summary>
    public float Value => (float)random.NextDouble();
    /// <summary>In [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    /// <summary>In [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    public Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.Tau), r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}

/// <summary>The current runtime's random source, for game code.</summary>
public static class Rng
{
    static RandomSource R => Runtime.Current?.Random ?? throw new InvalidOperationException("No runtime on this thread.");
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static Vector2 InsideUnitCircle() => R.InsideUnitCircle();
}
