using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The settings popup: music and effects volume sliders and the blood switch.</summary>
public class SettingsPopupController : Behaviour
{
    /// <summary>Carries the music slider (set in the template).</summary>
    public SceneObject? MusicVolumeObject;
    /// <summary>Carries the effects slider (set in the template).</summary>
    public SceneObject? SoundVolumeObject;
    public Slider? MusicSlider;
    public Slider? SoundSlider;
    /// <summary>A two-position switch: exactly 1 is on.</summary>
    public Slider? BloodSlider;

    readonly Action<float> onMusic, onSound, onBlood;

    public SettingsPopupController()
    {
        onMusic = _ => MusicVolumeChanged();
        onSound = _ => SoundVolumeChanged();
        onBlood = _ => BloodChanged();
    }

    public void MusicVolumeChanged()
    {
        if (SoundManager.Instance is { } sound && MusicSlider != null) sound.MusicVolume = MusicSlider.Value;
    }

    public void SoundVolumeChanged()
    {
        if (SoundManager.Instance is { } sound && SoundSlider != null) sound.OtherVolume = SoundSlider.Value;
    }

    public void BloodChanged()
    {
        if (BloodSlider != null) SettingsManager.SetBloodStatus(BloodSlider.Value == 1f);
    }

    public void DisposePopup() => SceneObject.Destroy(Owner);

    protected override void OnCreate()
    {
        MusicSlider = MusicVolumeObject?.GetComponent<Slider>();
        SoundSlider = SoundVolumeObject?.GetComponent<Slider>();
        // The sliders report their moves here, so the template only has to set the fields.
        MusicSlider?.ValueChanged.Subscribe(onMusic);
        SoundSlider?.ValueChanged.Subscribe(onSound);
        BloodSlider?.ValueChanged.Subscribe(onBlood);
    }

    protected override void OnStart()
    {
        // The blood switch keeps the position the template gives it.
        if (SoundManager.Instance is not { } sound) return;
        if (MusicSlider != null) MusicSlider.Value = sound.MusicVolume;
        if (SoundSlider != null) SoundSlider.Value = sound.OtherVolume;
    }

    protected override void OnDestroyed()
    {
        MusicSlider?.ValueChanged.Unsubscribe(onMusic);
        SoundSlider?.ValueChanged.Unsubscribe(onSound);
        BloodSlider?.ValueChanged.Unsubscribe(onBlood);
    }
}
