/*
 * Checks when an AudioSource counts as playing and what it asks of the runtime's player. Most
 * tests register no player, so the source has to keep time by itself; one registers a recorder and
 * compares the exact list of calls. The deferred clip test covers clips whose samples are made on
 * first use.
 */
using Vantage.Engine.Audio;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Half a second of silence: 22050 samples at 44100 a second.
    /// </summary>
    static readonly AudioClip HalfSecond = new("Half", new float[22050]);

    /// <summary>
    /// Writes down calls in order and hands out handles 1, 2, 3 and so on. A sound here never ends
    /// by itself, only through Stop.
    /// </summary>
    sealed class RecordingPlayer : IAudioPlayer
    {
        public readonly List<string> Calls = [];
        readonly HashSet<int> playing = [];
        int next = 1;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"play {clip.Name} {volume:0.##} {(loop ? "loop" : "once")}");
            playing.Add(next);
            return next++;
        }

        public void Stop(int handle)
        {
            Calls.Add($"stop {handle}");
            playing.Remove(handle);
        }

        public bool IsPlaying(int handle) => playing.Contains(handle);
        public void SetVolume(int handle, float volume) => Calls.Add($"volume {handle} {volume:0.##}");
    }

    static AudioSource Source(AudioClip clip, bool loop = false, bool playOnStart = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnStart = playOnStart;
        return s;
    }

    [Fact]
    public void Without_a_device_a_clip_still_plays_for_its_length_even_at_time_scale_0()
    {
        using var host = new TestHost();
        var s = Source(HalfSecond);
        host.Step();
        // The clip must run on real time: it still plays after 0.4 s and is over after 0.6 s,
        // although scaled time stands still.
        GameTime.Scale = 0;

        s.Play();
        host.StepSeconds(0.4f);
        Assert.True(s.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(s.IsPlaying);
        GameTime.Scale = 1;
    }

    [Fact]
    public void Loops_play_until_stopped_or_disabled()
    {
        using var host = new TestHost();
        var s = Source(HalfSecond, loop: true, playOnStart: true);
        host.Step();
        Assert.True(s.IsPlaying);

        // Six times the clip's length, so only looping can keep it playing.
        host.StepSeconds(3);
        Assert.True(s.IsPlaying);
        s.Owner.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Owner.SetActive(true);
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sources_reach_the_runtime_player_with_their_volume()
    {
        using var host = new TestHost();
        var player = new RecordingPlayer();
        host.Runtime.SetService<IAudioPlayer>(player);
        var s = Source(HalfSecond);
        host.Step();

        // Limited to 1, which is why the first play is recorded with volume 1.
        s.Volume = 1.7f;
        s.Play();
        // A change while the sound plays is passed on to its handle at once.
        s.Volume = 0.25f;
        s.Play();              // starts over: the first sound stops
        // A one-shot gets its own handle and leaves the current sound running. Its volume is
        // multiplied by the source's: 0.25 times 0.5 is 0.125, recorded as 0.13.
        s.PlayOneShot(HalfSecond, 0.5f);
        SceneObject.Destroy(s.Owner);
        host.Step();

        Assert.Equal(
            ["play Half 1 once", "volume 1 0.25", "stop 1", "play Half 0.25 once", "play Half 0.13 once", "stop 2", "stop 3"],
            player.Calls);
        // Playing the one-shot hasn't changed the source's own volume.
        Assert.Equal(0.25f, s.Volume);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so an ordinary clamp lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_0_and_1(float set, float read)
    {
        using var host = new TestHost();
        var s = Source(HalfSecond);
        s.Volume = set;
        Assert.Equal(read, s.Volume);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        using var host = new TestHost();
        var s = Source(null!);
        s.Play();
        Assert.False(s.IsPlaying);
    }
}

public class DeferredClipTests
{
    [Fact]
    public void A_deferred_clip_knows_its_length_and_is_made_once_when_first_needed()
    {
        int made = 0;
        // The length comes from the declared sample count, so it can be read without running the
        // function. The first read of Samples runs it and the second reuses the result.
        var clip = new Vantage.Engine.Audio.AudioClip("later", 22050, () => { made++; return new float[22050]; });
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsMade);
        Assert.Equal(22050, clip.Samples.Length);
        _ = clip.Samples;
        Assert.Equal(1, made);

        // A function that returns another number of samples than declared makes the first read of
        // Samples throw; creating the clip doesn't.
        var wrong = new Vantage.Engine.Audio.AudioClip("wrong", 10, () => new float[9]);
        Assert.Contains("9 samples", Assert.Throws<InvalidOperationException>(() => wrong.Samples).Message);
    }
}
