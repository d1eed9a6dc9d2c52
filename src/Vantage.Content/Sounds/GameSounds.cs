using Vantage.Engine.Audio;
using static Vantage.Content.Sounds.SoundSynth;

namespace Vantage.Content.Sounds;

/// <summary>The game's sounds, made in code once and shared.</summary>
public static class GameSounds
{
    // Made when first played: without a sound device they never are, and start-up does not wait for them.
    static readonly Lazy<AudioClip> shot = new(() => new AudioClip("RifleShot", ShotSamples, () => MakeRifleShot(1).Samples));
    static readonly Lazy<AudioClip> ambience = new(() => new AudioClip("StreetAmbience", AmbienceSamples, () => MakeStreetAmbience().Samples));
    static readonly Lazy<AudioClip> theme = new(() => new AudioClip("MenuTheme", ThemeSamples, () => MakeMenuTheme().Samples));
    static readonly Lazy<AudioClip> rain = new(() => new AudioClip("Rain", RainSamples, () => MakeRain().Samples));

    const float ShotSeconds = 1.3f, AmbienceSeconds = 12f, ThemeBar = 4f, RainSeconds = 9f;
    const int ThemeBars = 4;
    static int ShotSamples => (int)(ShotSeconds * Rate);
    static int AmbienceSamples => (int)(AmbienceSeconds * Rate);
    static int ThemeSamples => (int)(ThemeBars * ThemeBar * Rate);
    static int RainSamples => (int)(RainSeconds * Rate);

    /// <summary>A rifle shot: a sharp noise crack over a low thump, a short echo off the buildings.</summary>
    public static AudioClip RifleShot => shot.Value;

    /// <summary>A street background loop: filtered noise and a distant traffic hum.</summary>
    public static AudioClip StreetAmbience => ambience.Value;

    /// <summary>A calm menu loop of soft chords.</summary>
    public static AudioClip MenuTheme => theme.Value;

    /// <summary>A loop of rain on the street, under the ambience of a wet mission: a wash of noise and a few drips.</summary>
    public static AudioClip Rain => rain.Value;

    /// <summary>Every clip, for a host that makes them ahead of their first use.</summary>
    public static IReadOnlyList<AudioClip> All => [MenuTheme, StreetAmbience, RifleShot, Rain];

    public static AudioClip MakeRifleShot(int seed)
    {
        var r = new Random(seed);
        int n = ShotSamples;
        var crack = Noise(n, r);
        var body = (float[])crack.Clone();
        LowPass(body, 900);
        var tail = Noise(n, r);
        LowPass(tail, 400);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float attack = Math.Min(1f, t / 0.0015f);
            float thumpHz = 45 + 80 * MathF.Exp(-t / 0.05f);
            float thump = MathF.Sin(MathF.Tau * thumpHz * t) * MathF.Exp(-t / 0.11f);
            s[i] = attack * (0.9f * (crack[i] - body[i]) * MathF.Exp(-t / 0.02f)
                           + 0.8f * body[i] * MathF.Exp(-t / 0.06f)
                           + 0.9f * thump
                           + 0.5f * tail[i] * MathF.Exp(-t / 0.35f));
        }
        // one echo off the far side of the street
        int delay = (int)(0.17f * Rate);
        for (int i = n - 1; i >= delay; i--) s[i] += 0.28f * s[i - delay];
        // end exactly at silence
        for (int i = 0; i < 2000; i++) s[n - 1 - i] *= i / 2000f;
        return new AudioClip("RifleShot", Normalize(s, 0.9f));
    }

    public static AudioClip MakeStreetAmbience()
    {
        const float seconds = AmbienceSeconds;
        int length = AmbienceSamples, fade = Rate;
        var r = new Random(3);
        var wash = Noise(length + fade, r);
        LowPass(wash, 500);
        LowPass(wash, 800);
        var hiss = Noise(length + fade, r);
        LowPass(hiss, 4000);
        var s = new float[length + fade];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // whole numbers of cycles over the loop keep the hum and its swell seamless
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t * 2 / seconds);
            float hum = 0.25f * MathF.Sin(MathF.Tau * 55 * t) + 0.12f * MathF.Sin(MathF.Tau * 110 * t + 0.7f);
            s[i] = 2.2f * wash[i] * swell + 0.04f * hiss[i] + hum * (0.5f + 0.5f * swell);
        }
        // a couple of cars passing in the distance
        foreach (var (centre, width) in new[] { (3.5f, 1.6f), (8.8f, 2.2f) })
        {
            var car = Noise(length + fade, r);
            LowPass(car, 300);
            for (int i = 0; i < s.Length; i++)
            {
                float d = ((float)i / Rate - centre) / width;
                s[i] += 3f * car[i] * MathF.Exp(-d * d);
            }
        }
        var loop = LoopByCrossfade(s, length);
        return new AudioClip("StreetAmbience", Normalize(loop, 0.35f));
    }

    public static AudioClip MakeRain()
    {
        const float seconds = RainSeconds;
        int length = RainSamples, fade = Rate / 2;
        var r = new Random(11);
        // the hiss of drops on the road: noise with its low end taken out and its top softened
        var hiss = Noise(length + fade, r);
        var low = (float[])hiss.Clone();
        LowPass(low, 700);
        for (int i = 0; i < hiss.Length; i++) hiss[i] -= low[i];
        LowPass(hiss, 5500);
        // and a softer roar of the rain further off
        var roar = Noise(length + fade, r);
        LowPass(roar, 450);
        LowPass(roar, 700);
        var s = new float[length + fade];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // whole cycles over the loop, so the gusts meet at the seam
            float gust = 0.85f + 0.15f * MathF.Sin(MathF.Tau * t * 3 / seconds) * MathF.Sin(MathF.Tau * t / seconds + 1f);
            s[i] = gust * (0.9f * hiss[i] + 2.4f * roar[i]);
        }
        var loop = LoopByCrossfade(s, length);
        // drips from gutters and sills: short falling blips, scattered, wrapping over the loop's end
        for (int k = 0; k < 26; k++)
        {
            float hz = 1300 + (float)r.NextDouble() * 2200;
            float gain = 0.2f + 0.25f * (float)r.NextDouble();
            AddWrapped(loop, r.Next(length), Drip(hz, gain));
        }
        return new AudioClip("Rain", Normalize(loop, 0.32f));
    }

    /// <summary>One drip: a sine that falls in pitch as it dies away within a few hundredths of a second.</summary>
    static float[] Drip(float hz, float gain)
    {
        int n = (int)(0.06f * Rate);
        var s = new float[n];
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += MathF.Tau * hz * (1f - 0.35f * MathF.Min(1f, t / 0.03f)) / Rate;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.012f) * MathF.Min(1f, (n - i) / (0.005f * Rate));
            s[i] = gain * env * MathF.Sin(phase);
        }
        return s;
    }

    public static AudioClip MakeMenuTheme()
    {
        const float bar = ThemeBar;
        // Cmaj7, Am7, Fmaj7, G6: four bars, then round again
        float[][] chords =
        [
            [130.81f, 164.81f, 196.00f, 246.94f],
            [110.00f, 130.81f, 164.81f, 196.00f],
            [87.31f, 130.81f, 174.61f, 220.00f],
            [98.00f, 146.83f, 196.00f, 246.94f],
        ];
        int length = ThemeSamples; // four chords of a bar each
        var s = new float[length];
        for (int c = 0; c < chords.Length; c++)
        {
            int start = (int)(c * bar * Rate);
            foreach (float hz in chords[c]) AddWrapped(s, start, SoftNote(hz, bar * 0.85f, 0.8f, 2.5f, 0.12f));
            AddWrapped(s, start, SoftNote(chords[c][0] / 2, bar * 0.9f, 0.5f, 2f, 0.16f));
            // a slow arpeggio an octave up
            for (int k = 0; k < 4; k++)
                AddWrapped(s, start + (int)(k * bar / 4 * Rate), SoftNote(chords[c][k] * 2, 0.25f, 0.02f, 1.2f, 0.07f));
        }
        return new AudioClip("MenuTheme", Normalize(s, 0.5f));
    }
}
