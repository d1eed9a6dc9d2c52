namespace Vantage.Engine.Audio;

/// <summary>
/// Where sources send their sounds. The desktop host sets one that reaches the sound device; without one,
/// <see cref="SilentAudioPlayer"/> keeps time so a source still reports playing for its clip's length.
/// </summary>
public interface IAudioPlayer
{
    /// <summary>Starts a clip; returns a handle for the other calls.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int handle);
    bool IsPlaying(int handle);
    void SetVolume(int handle, float volume);
}

/// <summary>Plays nothing, but keeps each sound "playing" for its clip's length of unscaled game time.</summary>
public sealed class SilentAudioPlayer(Runtime runtime) : IAudioPlayer
{
    readonly Dictionary<int, double> ends = [];
    int next = 1;

    public static IAudioPlayer Of(Runtime runtime) => runtime.GetOrAddService<IAudioPlayer>(static r => new SilentAudioPlayer(r));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ends[next] = loop ? double.PositiveInfinity : runtime.Time.UnscaledTime + clip.Length;
        return next++;
    }

    public void Stop(int handle) => ends.Remove(handle);

    public bool IsPlaying(int handle) => ends.TryGetValue(handle, out var end) && runtime.Time.UnscaledTime < end;

    public void SetVolume(int handle, float volume) { }
}
