using Vantage.Content.Templates;
using Vantage.Engine.UI;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests;

public class DisplaySettingsTests
{
    [Theory]
    // monitor, remembered (0 = none) -> window
    [InlineData(1920, 1080, 0, 0, 0, 0, 192, 108, 1536, 864)]     // 80 % of a 16:9 monitor, centred
    [InlineData(1920, 1200, 0, 0, 0, 0, 192, 168, 1536, 864)]     // 16:10: still a 16:9 window
    [InlineData(1024, 768, 0, 0, 0, 0, 8, 112, 1008, 567)]        // 4:3: the largest 16:9 that fits with its frame, not 80 %
    [InlineData(1024, 600, 0, 0, 0, 0, 14, 32, 995, 559)]         // a small laptop screen: the height decides
    [InlineData(1366, 768, 0, 0, 0, 0, 43, 36, 1280, 720)]        // a common laptop: as large as it needs, no more
    [InlineData(1600, 900, 0, 0, 0, 0, 160, 90, 1280, 720)]       // 80 % is already comfortable
    [InlineData(2560, 1440, 100, 50, 1600, 900, 100, 50, 1600, 900)] // remembered and still fits
    [InlineData(1280, 720, 900, 600, 1600, 900, 36, 32, 1208, 679)] // remembered but larger than this monitor
    [InlineData(1920, 1080, 1800, 900, 800, 450, 1120, 630, 800, 450)] // remembered place pulled back on screen
    [InlineData(640, 360, 0, 0, 0, 0, 0, 0, 640, 360)]              // never below the smallest layout, never above the screen
    public void The_window_opens_where_it_was_or_fits_the_monitor(int mw, int mh, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        using var world = new ShellWorld(toMenu: false, before: s =>
        {
            if (w == 0) return;
            s.SetInt(DisplaySettings.XKey, x); s.SetInt(DisplaySettings.YKey, y);
            s.SetInt(DisplaySettings.WidthKey, w); s.SetInt(DisplaySettings.HeightKey, h);
        });
        Assert.Equal(new WindowPlace(ex, ey, ew, eh), DisplaySettings.ChooseWindow(world.Store, mw, mh));
    }

    [Fact]
    public void The_settings_switch_and_the_full_screen_key_change_one_stored_choice()
    {
        using var w = new ShellWorld();
        var heard = new List<bool>();
        w.Do(() => DisplaySettings.FullScreenChanged.Subscribe(heard.Add));

        w.Open(ShellTemplates.SettingsPopup);
        var sw = w.Get<Slider>("FullScreenSlider");
        Assert.Equal(0f, sw.Value);
        w.Do(() => sw.Value = 1f);
        Assert.Equal(1, w.Store.GetInt(DisplaySettings.FullScreenKey, 0));

        w.Do(() => DisplaySettings.SetFullScreen(false)); // what F11 does
        w.Do(() => DisplaySettings.SetFullScreen(false)); // no change, no event
        Assert.Equal([true, false], heard);
        w.Click("SettingsPopupClose");
        w.Host.Step(30);
        w.Open(ShellTemplates.SettingsPopup);
        Assert.Equal(0f, w.Get<Slider>("FullScreenSlider").Value);
    }
}
