namespace Vantage.Engine.Audio;

/// <summary>
/// Mono PCM samples in -1..1 made in code, with their rate. A looping clip's end must meet its start. A clip can
/// be made on first use (its length is known before), so a game without a sound device never pays for making it.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, samples.Length, sampleRate) => this.samples = new Lazy<float[]>(samples);

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = 44100)
        : this(name, sampleCount, sampleRate)
    {
        samples = new Lazy<float[]>(() =>
        {
            var made = make();
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"Clip \"{name}\" was made with {made.Length} samples, not the {sampleCount} it promised.");
            return made;
        });
    }

    AudioClip(string name, int sampleCount, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sample rate must be positive.");
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        samples = null!;
    }

    public string Name { get; }
    /// <summary>The samples, made now if they were not yet (safe from any thread).</summary>
    public float[] Samples => samples.Value;
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsMade => samples.IsValueCreated;

    /// <summary>Starts making the samples on a worker thread, so a sound device can have them without a pause.</summary>
    public void MakeInBackground()
    {
        if (!IsMade) ThreadPool.QueueUserWorkItem(_ => _ = samples.Value);
    }

    /// <summary>Samples as signed 16-bit, clamped, the form sound devices take.</summary>
    public short[] ToPcm16()
    {
        var s = Samples;
        var pcm = new short[s.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public override string ToString() => $"AudioClip \"{Name}\" ({Length:0.00} s)";
}
