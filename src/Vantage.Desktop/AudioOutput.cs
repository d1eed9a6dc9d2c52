using System.Diagnostics;
using Raylib_cs;
using Vantage.Engine;
using Vantage.Engine.Audio;

namespace Vantage.Desktop;

/// <summary>
/// Plays generated clips through Raylib when a sound device opened, and keeps silent time otherwise:
/// a voice then still "plays" for its clip's length, so whoever asks whether it is playing gets the same answer.
/// One-shots are sound aliases of one loaded sound per clip; loops are streams fed around the clip's end.
/// </summary>
public sealed unsafe class AudioOutput : IAudioPlayer, IDisposable
{
    const int StreamChunk = 4096;

    sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public Sound Alias;
        public AudioStream Stream;
        public bool HasAlias, HasStream;
        public int Cursor;
        public double SilentEnd;
        /// <summary>Waiting for its clip to be made before the device plays it.</summary>
        public bool Waiting;
    }

    readonly Dictionary<AudioClip, Sound> loaded = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = [];
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly short[] chunk = new short[StreamChunk];
    int nextId = 1;

    AudioOutput(bool ready) => Ready = ready;

    public bool Ready { get; }

    /// <summary>Opens the default device; without one (or with <paramref name="enabled"/> false) everything stays silent.</summary>
    public static AudioOutput Open(bool enabled)
    {
        if (!enabled) return new AudioOutput(false);
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        // Without a card the sound library and ALSA print a screen of errors; our one line says it all.
        QuietAlsa.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(Log.Level <= LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Info("No sound device; the game plays silently.");
        return new AudioOutput(ready);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice { Clip = clip, Loop = loop, Volume = Math.Clamp(volume, 0f, 1f) };
        if (Ready && !clip.IsMade)
        {
            // made on a worker thread; the voice starts when it is ready (a moment late, the first time only)
            clip.MakeInBackground();
            v.Waiting = true;
        }
        else if (Ready) StartOnDevice(v);
        v.SilentEnd = loop ? double.PositiveInfinity : clock.Elapsed.TotalSeconds + clip.Length;
        int id = nextId++;
        voices[id] = v;
        return id;
    }

    void StartOnDevice(Voice v)
    {
        v.Waiting = false;
        if (v.Clip.SampleCount == 0) return;
        if (v.Loop)
        {
            v.Stream = Raylib.LoadAudioStream((uint)v.Clip.SampleRate, 16, 1);
            v.HasStream = Raylib.IsAudioStreamValid(v.Stream);
            if (v.HasStream)
            {
                Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
                Feed(v);
                Raylib.PlayAudioStream(v.Stream);
            }
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(Base(v.Clip)); // only with a ready device: it crashes without one
            v.HasAlias = true;
            Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib.PlaySound(v.Alias);
        }
    }

    public bool IsPlaying(int id)
    {
        if (!voices.TryGetValue(id, out var v)) return false;
        if (v.HasAlias) return Raylib.IsSoundPlaying(v.Alias);
        if (v.HasStream) return true;
        return clock.Elapsed.TotalSeconds < v.SilentEnd;
    }

    public void SetVolume(int id, float volume)
    {
        if (!voices.TryGetValue(id, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, v.Volume);
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
    }

    public void Stop(int id)
    {
        if (!voices.Remove(id, out var v)) return;
        Release(v);
    }

    public int ActiveVoices => voices.Count;

    /// <summary>Once a frame: tops up looping streams and forgets finished one-shots.</summary>
    public void Update()
    {
        List<int>? finished = null;
        foreach (var (id, v) in voices)
        {
            if (v.Waiting && v.Clip.IsMade) StartOnDevice(v);
            if (v.HasStream) Feed(v);
            else if (!IsPlaying(id)) (finished ??= []).Add(id);
        }
        if (finished is null) return;
        foreach (var id in finished) Stop(id);
    }

    void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = (short)(Math.Clamp(samples[v.Cursor], -1f, 1f) * short.MaxValue);
                if (++v.Cursor >= samples.Length) v.Cursor = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, chunk.Length);
        }
    }

    Sound Base(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var sound)) return sound;
        var pcm = clip.ToPcm16();
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        loaded[clip] = sound;
        return sound;
    }

    static void Release(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        if (v.HasStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        if (!Ready) return;
        foreach (var s in loaded.Values) Raylib.UnloadSound(s);
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Routes ALSA's own error printing to nowhere (it writes straight to the console otherwise).</summary>
static unsafe class QuietAlsa
{
    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The real handler is variadic; the extra arguments are simply not read.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
