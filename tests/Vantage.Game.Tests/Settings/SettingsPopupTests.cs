/*
 * Builds the settings popup by hand and checks its controller against the sound and blood
 * settings. Open makes a canvas, three sliders and the controller in a template and hands back
 * references to them. The tests start the managers before opening the popup, then step one frame
 * so that the controller has run before any slider is read. Values are followed to the audio
 * sources, the static blood flag and the host's store.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests;

public class SettingsPopupTests
{
    sealed class Popup
    {
        public required SettingsPopupController Controller;
        public required Slider Music, Effects, Blood;
    }

    // Built the way a popup template is: fields set before the creation steps run.
    static Popup Open(float bloodPosition = 1f)
    {
        // The factory can return only the canvas's object, so the other parts leave through this
        // captured variable, which is filled by the time Instantiate returns.
        Popup? made = null;
        new Template(() =>
        {
            var canvas = Canvas.Create("Canvas");
            var panel = new SceneObject("SettingsPopup", canvas.Owner);
            var music = UiBuilder.Slider(panel, "Music", 0, 1, 0);
            var effects = UiBuilder.Slider(panel, "Effects", 0, 1, 0);
            var blood = UiBuilder.Slider(panel, "Blood", 0, 1, bloodPosition);
            UiRect.Of(music.Owner).AnchoredPosition = new Vector2(0, 200);
            var c = panel.AddComponent<SettingsPopupController>();
            (c.MusicVolumeObject, c.SoundVolumeObject, c.BloodSlider) = (music.Owner, effects.Owner, blood);
            made = new Popup { Controller = c, Music = music, Effects = effects, Blood = blood };
            return canvas.Owner;
        }).Instantiate();
        return made!;
    }

    [Fact]
    public void OpeningShowsTheVolumesAndMovingASliderSetsItsVolume()
    {
        using var h = new RootHost();
        h.Store.SetFloat(SoundManager.MusicKey, 0.4f);
        h.Store.SetFloat(SoundManager.OtherKey, 0.8f);
        var (sound, theme, city, shoot) = SettingsTests.StartSound(h);
        var p = Open();
        h.Host.Step();
        Assert.Same(p.Music, p.Controller.MusicSlider);
        Assert.Equal((0.4f, 0.8f), (p.Music.Value, p.Effects.Value));

        // Drag the music handle to the left end of its track.
        var track = UiRect.Of(p.Music.Owner).ScreenRect;
        // The drop point lies 50 units beyond the track's left edge, so the value must stop at the
        // minimum 0.
        h.Host.Drag(p.Music.HandleRect!.ScreenRect.Center, new Vector2(track.X - 50, track.Center.Y));
        Assert.Equal(0f, sound.MusicVolume);
        // Only the theme follows the music slider; the city source stays at the stored 0.8.
        Assert.Equal((0f, 0.8f), (theme.Volume, city.Volume));
        Assert.Equal(0f, h.Store.GetFloat(SoundManager.MusicKey, -1));

        p.Effects.Value = 0.3f;
        Assert.Equal((0.3f, 0.3f, 0.3f), (sound.OtherVolume, city.Volume, shoot.Volume));
        Assert.Equal(0.3f, h.Store.GetFloat(SoundManager.OtherKey, -1));
    }

    // the blood switch's value, the flag it gives
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    public void OnlyExactlyOneTurnsBloodOn(float value, bool on)
    {
        using var h = new RootHost();
        h.Add<SettingsManager>();
        SettingsTests.StartSound(h);
        // The popup opens at the opposite end (1 for a value of 0, otherwise 0), so the assignment
        // below really moves the slider in each row.
        var p = Open(bloodPosition: value == 0f ? 1f : 0f);
        h.Host.Step();
        p.Blood.Value = value;
        Assert.Equal(on, SettingsManager.IS_BLOOD_ACTIVE);
        Assert.Equal(on ? 1 : 0, h.Store.GetInt(SettingsManager.BloodKey, -1));
    }

    [Fact]
    public void TheBloodSwitchKeepsItsTemplatePositionAndClosingDestroysThePopup()
    {
        using var h = new RootHost();
        h.Store.SetInt(SettingsManager.BloodKey, 0);
        h.Add<SettingsManager>();
        SettingsTests.StartSound(h);
        var p = Open(bloodPosition: 1f);
        h.Host.Step();
        // The stored 0 clears the flag while the slider stands at 1: opening neither moves the
        // switch to match the flag nor writes the switch's position into it.
        Assert.Equal(1f, p.Blood.Value);
        Assert.False(SettingsManager.IS_BLOOD_ACTIVE);

        p.Controller.DisposePopup();
        h.Host.Step();
        Assert.False(SceneObject.Exists(p.Controller.Owner));
    }
}
