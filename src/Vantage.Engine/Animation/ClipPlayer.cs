namespace Vantage.Engine.Animation;

/// <summary>
/// An object's own clip, played once on demand (a weapon's recoil). <see cref="Play"/> restarts it from the
/// beginning even while it plays. When it ends it holds its last frame, so a clip that should settle back
/// (a recoil) ends on its rest pose by its keys. A looping clip plays until <see cref="Stop"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    float time;

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Starts playing when the object starts.</summary>
    public bool PlayOnStart { get; set; }
    /// <summary>Counts real time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds played since the last <see cref="Play"/>, times the speed.</summary>
    public float Time => time;

    /// <summary>Restarts the clip: its first frame is written at once, later frames each late update.</summary>
    public void Play()
    {
        if (Clip == null) return;
        time = 0f;
        IsPlaying = true;
        Clip.Sample(Owner, 0f);
    }

    /// <summary>Stops where it is, leaving the pose as it was last written.</summary>
    public void Stop() => IsPlaying = false;

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnLateUpdate()
    {
        if (!IsPlaying || Clip == null) return;
        time += (UseUnscaledTime ? GameTime.UnscaledDelta : GameTime.Delta) * Speed;
        Clip.Sample(Owner, time);
        if (!Clip.Loop && time >= Clip.Length) IsPlaying = false;
    }
}
