namespace Vantage.Content.Sounds;

/// <summary>Small building blocks for sounds made in code.</summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>Writes a note into a loop buffer, wrapping past the end so its tail lands at the start.</summary>
    public static void AddWrapped(float[] buffer, int start, float[] note)
    {
        for (int i = 0; i < note.Length; i++) buffer[(start + i) % buffer.Length] += note[i];
    }

    /// <summary>Joins a stretch of continuous sound of length + fade samples into a seamless loop of length samples.</summary>
    public static float[] LoopByCrossfade(float[] continuous, int length)
    {
        int fade = continuous.Length - length;
        if (fade <= 0 || fade > length) throw new ArgumentException("Need between 1 and length extra samples to fade over.");
        var loop = new float[length];
        Array.Copy(continuous, loop, length);
        // the head fades in while the tail past the loop end fades out over it (equal power: the parts are unrelated)
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            loop[i] = continuous[i] * MathF.Sqrt(t) + continuous[length + i] * MathF.Sqrt(1 - t);
        }
        return loop;
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>A one-pole low-pass, run in place.</summary>
    public static void LowPass(float[] s, float cutoffHz, int rate = Rate)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * cutoffHz / rate);
        float y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    public static float[] Noise(int count, Random random)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = (float)(random.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>A soft note: sine with a little triangle, slow attack, long release.</summary>
    public static float[] SoftNote(float hz, float seconds, float attack, float release, float gain, int rate = Rate)
    {
        int n = (int)((seconds + release) * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = t < attack ? t / attack : t < seconds ? 1f : MathF.Exp(-(t - seconds) * 5f / release);
            // a gentle fade over the last samples so the tail ends at zero
            env *= Math.Min(1f, (n - i) / (0.02f * rate));
            float phase = (hz * t) % 1f;
            float tri = 1 - 4 * MathF.Abs(phase - 0.5f);
            s[i] = gain * env * (0.8f * MathF.Sin(MathF.Tau * hz * t) + 0.2f * tri);
        }
        return s;
    }
}
