/*
 * Checks how the sound and blood settings are restored from the store, applied and written back.
 * StartSound builds the sound manager with three audio sources and is shared with the popup tests;
 * a test that needs stored volumes must write them before calling it, because the first frame
 * reads them. The blood flag is static and is read as soon as its manager is added, so those tests
 * step no frame.
 */
using Vantage.Engine;
using Vantage.Engine.Audio;

namespace Vantage.Game.Tests;

public class SettingsTests
{
    /// <summary>The sound manager with its three sources, started by one frame.</summary>
    internal static (SoundManager Sound, AudioSource Theme, AudioSource City, AudioSource Shoot) StartSound(RootHost h)
    {
        // The sources are assigned after the component is added but before the step, so the
        // manager finds them when it starts in that frame.
        var s = h.Add<SoundManager>();
        AudioSource Source(string name)
        {
            var a = new SceneObject(name, h.Root).AddComponent<AudioSource>();
            // A volume that no test expects, so a source the manager failed to set would show up
            // in the assertions.
            a.Volume = 0.01f;
            return a;
        }
        (s.Theme, s.City, s.Shoot) = (Source("Theme"), Source("City"), Source("Shoot"));
        h.Host.Step();
        return (s, s.Theme, s.City, s.Shoot);
    }

    [Fact]
    public void FirstStartPlaysAtFullVolumeAndStoresBothVolumes()
    {
        using var h = new RootHost();
        var (s, theme, city, shoot) = StartSound(h);
        Assert.Same(s, SoundManager.Instance);
        Assert.Equal((1f, 1f, 1f), (theme.Volume, city.Volume, shoot.Volume));
        // The fallback of -1 lies outside the volume range, which tells a missing key from a
        // stored volume.
        Assert.Equal((1f, 1f), (h.Store.GetFloat(SoundManager.MusicKey, -1), h.Store.GetFloat(SoundManager.OtherKey, -1)));
    }

    [Fact]
    public void StoredVolumesAreRestoredAndTheEffectsVolumeDrivesAmbienceAndShotTogether()
    {
        using var h = new RootHost();
        h.Store.SetFloat(SoundManager.MusicKey, 0.25f);
        h.Store.SetFloat(SoundManager.OtherKey, 0.5f);
        var (s, theme, city, shoot) = StartSound(h);
        Assert.Equal((0.25f, 0.5f, 0.5f), (theme.Volume, city.Volume, shoot.Volume));

        s.OtherVolume = 0.75f;
        Assert.Equal((0.25f, 0.75f, 0.75f), (theme.Volume, city.Volume, shoot.Volume));
        // The two volumes are independent: silencing the music leaves city and shot at 0.75.
        s.MusicVolume = 0f;
        Assert.Equal((0f, 0.75f, 0.75f), (theme.Volume, city.Volume, shoot.Volume));
        Assert.Equal((0f, 0.75f), (h.Store.GetFloat(SoundManager.MusicKey, -1), h.Store.GetFloat(SoundManager.OtherKey, -1)));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void StoredVolumesOutsideTheRangeReadAsTheNearestValidOneAndAreStoredRepaired(float stored, float read)
    {
        using var h = new RootHost();
        h.Store.SetFloat(SoundManager.MusicKey, stored);
        h.Store.SetFloat(SoundManager.OtherKey, stored);
        var (s, theme, city, _) = StartSound(h);
        // NaN has no nearest valid value and reads as full volume; the infinities go to the end on
        // their own side, and 0.4 passes unchanged.
        Assert.Equal((read, read, read, read), (s.MusicVolume, s.OtherVolume, theme.Volume, city.Volume));
        Assert.Equal((read, read), (h.Store.GetFloat(SoundManager.MusicKey, -1), h.Store.GetFloat(SoundManager.OtherKey, -1)));
        // The setter repairs its input just as loading does: a stored 1.5 reads as 1, and
        // assigning 1.5 again still stores 1.
        s.MusicVolume = stored; // a slider or caller handing over the same value
        Assert.Equal(read, h.Store.GetFloat(SoundManager.MusicKey, -1));
    }

    // stored "bloodactive" (null = none), the flag read at creation
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheBloodFlagIsOnOnlyForAStoredOne(int? stored, bool on)
    {
        using var h = new RootHost();
        if (stored is { } v) h.Store.SetInt(SettingsManager.BloodKey, v);
        // The flag is static and could still hold a value from another test, so it starts at the
        // opposite of what the row expects.
        SettingsManager.IS_BLOOD_ACTIVE = !on;
        h.Add<SettingsManager>();
        Assert.Equal(on, SettingsManager.IS_BLOOD_ACTIVE);
        // With nothing stored the flag defaults to on, but that default is not written, so the key
        // stays absent.
        Assert.Equal(stored != null, h.Store.HasKey(SettingsManager.BloodKey));
    }

    [Fact]
    public void SwitchingBloodStoresAndTakesEffectAtOnce()
    {
        using var h = new RootHost();
        h.Add<SettingsManager>();
        SettingsManager.SetBloodStatus(false);
        Assert.Equal((false, 0), (SettingsManager.IS_BLOOD_ACTIVE, h.Store.GetInt(SettingsManager.BloodKey, -1)));
        SettingsManager.SetBloodStatus(true);
        Assert.Equal((true, 1), (SettingsManager.IS_BLOOD_ACTIVE, h.Store.GetInt(SettingsManager.BloodKey, -1)));
    }
}
