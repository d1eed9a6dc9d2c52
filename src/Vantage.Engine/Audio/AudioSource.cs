namespace Vantage.Engine.Audio;

/// <summary>
/// Plays a clip from its object: once or looping, at a volume from 0 to 1. Stops when disabled or destroyed.
/// The sound is heard through the runtime's <see cref="IAudioPlayer"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    readonly List<int> oneShots = [];
    float volume = 1f;
    int handle;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Starts the clip by itself when the object starts.</summary>
    public bool PlayOnStart { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (handle != 0) Player.SetVolume(handle, volume);
            foreach (var h in oneShots) Player.SetVolume(h, volume);
        }
    }

    public bool IsPlaying => handle != 0 && Player.IsPlaying(handle);

    IAudioPlayer Player => SilentAudioPlayer.Of(Owner.Runtime);

    /// <summary>Plays the clip from its start, replacing what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        handle = Player.Play(Clip, volume, Loop);
    }

    public void Stop()
    {
        if (handle == 0) return;
        Player.Stop(handle);
        handle = 0;
    }

    /// <summary>Plays a clip over whatever is playing (shots in quick succession), at this source's volume × scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        oneShots.RemoveAll(h => !Player.IsPlaying(h));
        oneShots.Add(Player.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f), loop: false));
    }

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var h in oneShots) Player.Stop(h);
        oneShots.Clear();
    }

    protected override void OnDestroyed() => OnDisable();
}
