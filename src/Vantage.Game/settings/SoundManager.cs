using Vantage.Engine;
using Vantage.Engine.Audio;

namespace Vantage.Game;

/// <summary>Owns the game's three audio sources (set in the scene) and the two stored volumes.</summary>
public class SoundManager : Behaviour
{
    public const string MusicKey = "MusicVolume";
    public const string OtherKey = "OtherVolume";

    public static SoundManager? Instance { get => instance.Value; private set => instance.Value = value; }
    static readonly RuntimeLocal<SoundManager?> instance = new();

    /// <summary>Menu music.</summary>
    public AudioSource? Theme;
    /// <summary>Street ambience of a mission.</summary>
    public AudioSource? City;
    /// <summary>The shot.</summary>
    public AudioSource? Shoot;

    float musicVolume;
    float otherVolume;

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = ValidVolume(value);
            Store.SetFloat(MusicKey, musicVolume);
            UpdateVolumes();
        }
    }

    /// <summary>The ambience and the shot share one volume.</summary>
    public float OtherVolume
    {
        get => otherVolume;
        set
        {
            otherVolume = ValidVolume(value);
            Store.SetFloat(OtherKey, otherVolume);
            UpdateVolumes();
        }
    }

    /// <summary>The nearest volume in 0 … 1; NaN, which has no nearest, is full volume as on a first start.</summary>
    public static float ValidVolume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    protected override void OnStart()
    {
        Instance = this;
        MusicVolume = Store.GetFloat(MusicKey, 1f);
        OtherVolume = Store.GetFloat(OtherKey, 1f);
        UpdateVolumes();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    void UpdateVolumes()
    {
        if (Theme != null) Theme.Volume = musicVolume;
        if (City != null) City.Volume = otherVolume;
        if (Shoot != null) Shoot.Volume = otherVolume;
    }
}
