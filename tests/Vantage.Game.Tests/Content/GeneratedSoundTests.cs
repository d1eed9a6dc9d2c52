/*
 * Measures the samples of the game's generated sounds instead of listening to them. Loops are
 * judged by the jump and loudness where their end meets their start, the rifle shot by where its
 * peak falls and how it fades, and every clip named here by range, loudness and sample rate. Rms
 * supplies the loudness and Clip turns a row's name into the sound.
 */
using Vantage.Content.Sounds;
using Vantage.Engine.Audio;

using Vantage.Engine;

namespace Vantage.Game.Tests.Content;

public sealed class GeneratedSoundTests
{
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        // Dividing by at least 1 makes an empty span give 0 instead of NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static TheoryData<string> Loops => new() { "StreetAmbience", "MenuTheme", "Rain" };

    /// <summary>
    /// Other names fall through to the rifle shot, so a new loop needs its own arm here as well as
    /// its row.
    /// </summary>
    static AudioClip Clip(string name) => name switch
    {
        "StreetAmbience" => GameSounds.StreetAmbience,
        "MenuTheme" => GameSounds.MenuTheme,
        "Rain" => GameSounds.Rain,
        _ => GameSounds.RifleShot,
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string name)
    {
        var s = Clip(name).Samples;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // In sorted order this is the step that only about one in a thousand exceeds, so a few
        // sharp attacks inside the clip do not set the limit.
        float usual = steps[(int)(steps.Length * 0.999)];

        float seam = MathF.Abs(s[0] - s[^1]);

        Assert.True(seam <= usual, $"{name}: the jump at the loop point ({seam}) is larger than almost any step inside ({usual})");
        // and the level at the seam is like the level at the middle (a bar line for the theme)
        int w = 4410, mid = s.Length / 2;
        // The last and first 4410 samples, a tenth of a second each, are joined in the order a
        // loop plays them.
        float aroundSeam = Rms([.. s[^w..], .. s[..w]]);
        float aroundMiddle = Rms(s.AsSpan(mid - w, 2 * w));
        Assert.InRange(aroundSeam / aroundMiddle, 0.5f, 2f);
    }

    [Theory]
    [InlineData("StreetAmbience")]
    [InlineData("MenuTheme")]
    [InlineData("RifleShot")]
    [InlineData("Rain")]
    public void Clips_are_audible_and_never_clip(string name)
    {
        var clip = Clip(name);

        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Rms(clip.Samples) > 0.01f, $"{name} is nearly silent");
        Assert.Equal(44100, clip.SampleRate);
    }

    [Fact]
    public void A_shot_hits_at_once_and_dies_away_to_silence()
    {
        var s = GameSounds.RifleShot.Samples;
        int peak = 0;
        for (int i = 1; i < s.Length; i++) if (MathF.Abs(s[i]) > MathF.Abs(s[peak])) peak = i;

        // 44100 / 50 is 882 samples, so the peak must come within the first 20 ms.
        Assert.True(peak < 44100 / 50, $"loudest sample at {peak * 1000 / 44100} ms");
        Assert.True(Rms(s.AsSpan(0, 4410)) > 10 * Rms(s.AsSpan(s.Length - 4410)), "the tail should be far quieter than the crack");
        Assert.Equal(0f, s[^1]);
        Assert.InRange(GameSounds.RifleShot.Length, 0.5f, 2f);
    }

    [Fact]
    public void Pcm16_conversion_clamps()
    {
        var clip = new AudioClip("Edges", [2f, -2f, 0.5f, 0f]);

        // Both ends clamp to the same magnitude, so -2 gives -32767 and not short.MinValue. 0.5 *
        // 32767 is 16383.5, and the expected 16384 requires rounding, not truncation.
        Assert.Equal(new short[] { short.MaxValue, -short.MaxValue, 16384, 0 }, clip.ToPcm16());
    }
}
