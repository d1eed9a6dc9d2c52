using System.Numerics;

namespace Vantage.Engine.Animation;

/// <summary>
/// An object's own clip, played once on demand (a weapon's recoil). <see cref="Play"/> restarts it from the
/// beginning even while it plays. When it ends it holds its last frame, so a clip that should settle back
/// (a recoil) ends on its rest pose by its keys, or, keyed as offsets, on the pose it started from. A looping
/// clip plays until <see cref="Stop"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    float time;
    AnimationClip? boundClip;
    PoseBinding? binding;
    Vector4[] pose = [];

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Starts playing when the object starts.</summary>
    public bool PlayOnStart { get; set; }
    /// <summary>
    /// The clip's keys are offsets from where the object rested when the clip was first played (a kick from the
    /// hands), not places of their own.
    /// </summary>
    public bool RelativeToRest { get; set; }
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
        Write();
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
        Write();
        if (!Clip.Loop && time >= Clip.Length) IsPlaying = false;
    }

    void Write()
    {
        if (boundClip != Clip)
        {
            // Paths are looked up once per clip, not every frame.
            binding = new PoseBinding(Owner, Owner.Name);
            binding.Bind(Clip!);
            pose = binding.Fit([]);
            boundClip = Clip;
        }
        binding!.Sample(Clip, Clip!.LocalTime(time), pose);
        if (RelativeToRest) binding.OnRest(pose);
        // A play owns the pose while it lasts, wherever other code left the object.
        binding.Apply(pose, changesOnly: false);
    }
}
