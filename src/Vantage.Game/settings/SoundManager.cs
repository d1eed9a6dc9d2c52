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
            musicVolume = value;
            Store.SetFloat(MusicKey, value);
            UpdateVolumes();
        }
    }

    /// <summary>The ambience and the shot share one volume.</summary>
    public float OtherVolume
    {
        get => otherVolume;
        set
        {
            otherVolume = value;
            Store.SetFloat(OtherKey, value);
            UpdateVolumes();
        }
    }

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
