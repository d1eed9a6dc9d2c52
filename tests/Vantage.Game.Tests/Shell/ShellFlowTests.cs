/*
 * Plays the shell as a user would, from splash to menu, arsenal, missions, settings, advertisement
 * card and quit question, and checks the scene, the widgets and the store after each move.
 * ShellWorld starts the game, and the tests press widgets by object name, then step game time
 * where a change is delayed. The managers sit on one persistent root, so their state has to
 * survive scene loads. Values that the game should find at startup are written in the before
 * callback, ahead of the first scene.
 */
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

public class ShellFlowTests
{
    [Fact]
    public void Splash_builds_one_root_with_every_manager_and_opens_the_main_menu_after_three_game_seconds()
    {
        using var w = new ShellWorld(toMenu: false);
        Assert.Equal("Splash", w.Scene);
        var root = w.Root;
        // Types are compared exactly, so a component of a derived class would not satisfy this
        // list.
        foreach (var kind in new[] { typeof(MainScriptsController), typeof(ScreenManager), typeof(LevelsManager), typeof(LanguageManager),
                     typeof(WeaponsManager), typeof(CoinManager), typeof(DiamondManager), typeof(EnergyManager), typeof(SoundManager),
                     typeof(SettingsManager), typeof(UserDataManager), typeof(AdmobManager), typeof(ClaimReward) })
            Assert.Contains(root.Components, c => c.GetType() == kind);
        Assert.Equal(60, w.Runtime.Time.TargetFrameRate);
        Assert.NotEmpty(LevelsManager.Instance!.Cities);

        // The wait is game time: a stopped clock holds the splash.
        w.Runtime.Time.Scale = 0;
        w.Host.StepSeconds(4f);
        Assert.Equal("Splash", w.Scene);
        w.Runtime.Time.Scale = 1;
        // The stopped 4 s count for nothing. 2.8 s of running time stays short of three, and the
        // next 0.3 s brings the sum to about 3.1.
        w.Host.StepSeconds(2.8f);
        Assert.Equal("Splash", w.Scene);
        w.Host.StepSeconds(0.3f);
        Assert.Equal("MainMenu", w.Scene);
        w.Host.Step();
        Assert.True(w.Get<BoolAnimator>("BottomMenu").Progress is > 0f and < 1f); // the bar slides in
        Assert.Same(root, w.Root);
        // The menu is loaded by now, so a second tagged object here would mean that a scene had
        // built another root beside the persistent one.
        Assert.Single(w.Runtime.FindAllWithTag(RootTag.MainScripts));
    }

    [Fact]
    public void Main_menu_starts_with_the_bar_sliding_in_the_back_button_hidden_and_an_interstitial_asked_for()
    {
        using var w = new ShellWorld();
        var bar = w.Get<BoolAnimator>("BottomMenu");
        Assert.True(bar.GetBool("IsOpen"));
        Assert.Equal(1f, bar.Progress); // slid in within the world's first 0.6 s in the menu
        Assert.False(w.Has("BackBtn"));
        Assert.True(AdService.Current.InterstitialLoaded);
    }

    [Fact]
    public void Arsenal_button_slides_the_bar_out_and_loads_the_arsenal_half_a_game_second_later()
    {
        using var w = new ShellWorld();
        var bar = w.Get<BoolAnimator>("BottomMenu");
        w.Click("ArsenalButton");
        Assert.False(bar.GetBool("IsOpen"));
        // The half second is stepped in two halves. At 0.25 s the menu must still be open and at
        // 0.5 s the arsenal must be, so the press in between cannot have restarted the wait.
        w.Host.StepSeconds(0.25f);
        Assert.Equal("MainMenu", w.Scene);
        Assert.True(bar.Progress is > 0f and < 1f); // still sliding out
        // A second press while leaving queues nothing more.
        w.Do(() => w.Get<MainMenuController>("MainCanvas").WeaponScreenBtnClicked());
        w.Host.StepSeconds(0.25f);
        Assert.Equal("WeaponScreen", w.Scene);
        // Another full second gives a load queued by the second press time to show itself.
        w.Host.StepSeconds(1f);
        Assert.Equal("WeaponScreen", w.Scene);
        Assert.Equal(Enums.Screen.Weapon, w.Manager<ScreenManager>().ActiveScreen);
    }

    [Fact]
    public void Managers_keep_their_state_across_every_screen_and_a_mission_start_spends_one_energy()
    {
        using var w = new ShellWorld();
        var coins = w.Coins;
        w.Do(() => coins.Coin = 1234);
        w.Click("PlayButton");
        // 0.6 s covers the half second in which the menu slides its bar out before it loads the
        // next scene.
        w.Host.StepSeconds(0.6f);
        Assert.Equal("WeaponScreen", w.Scene);
        Assert.Same(coins, w.Coins);
        Assert.Equal("1234", w.Text("CoinText"));

        w.Click("MissionsButton");
        w.Host.StepSeconds(0.6f);
        Assert.Equal("MissionScreen", w.Scene);
        Assert.Equal("1234", w.Text("CoinText"));
        w.Click("StartButton");
        Assert.Equal("PlayScene", w.Scene);
        // Energy begins at 5 in a fresh world, so one mission start leaves 4. The slider on the
        // mission screen must later show the same 4.
        Assert.Equal(4, w.Energy.Energy);

        w.Host.Step();
        w.Click("MissionsButton");
        w.Host.Step();
        Assert.Equal("MissionScreen", w.Scene);
        Assert.Equal(4f, w.Get<Slider>("EnergySlider").Value);
        w.Click("BackButton");
        // Going back from the missions needs no stepping after the click, while the way from the
        // arsenal to the main menu is given 0.6 s.
        Assert.Equal("WeaponScreen", w.Scene);
        w.Click("BackButton");
        w.Host.StepSeconds(0.6f);
        Assert.Equal("MainMenu", w.Scene);
        Assert.Single(w.Runtime.FindAllWithTag(RootTag.MainScripts));
        Assert.Equal(1234, w.Coins.Coin);
    }

    [Fact]
    public void Start_without_energy_offers_the_refill_popup_and_the_test_control_goes_below_zero()
    {
        using var w = new ShellWorld();
        // F8 is the menu's test control: one energy less each press, with no lower bound; the refill starts.
        w.Host.PressKey(Key.F8);
        Assert.Equal(4, w.Energy.Energy);
        // The timer is looked up by method name as a string, so renaming that method breaks this
        // check without a compile error.
        Assert.True(w.Energy.IsInvoking("AddEnergyByTime"));
        // From 1, two presses go 1, 0, -1, which crosses zero and shows that nothing clamps the
        // value.
        w.Do(() => w.Energy.Energy = 1);
        w.Host.PressKey(Key.F8);
        Assert.Equal(0, w.Energy.Energy);
        w.Host.PressKey(Key.F8);
        Assert.Equal(-1, w.Energy.Energy);
        // The default of 99 is returned only if nothing was stored, so reading -1 proves that the
        // negative value was written.
        Assert.Equal(-1, w.Store.GetInt(EnergyManager.EnergyKey, 99));

        // The key presses left -1, so energy is set to exactly 0 to try the start at the boundary.
        w.Do(() => w.Energy.Energy = 0);
        w.Do(() => Scenes.Load("MissionScreen"));
        w.Host.Step();
        w.Click("StartButton");
        Assert.Equal("MissionScreen", w.Scene);
        Assert.True(w.Has("EnergyPopup"));
        // The refused start must cost nothing: energy is still 0, not -1.
        Assert.Equal(0, w.Energy.Energy);
    }

    // menu button, its store key, its default address
    [Theory]
    [InlineData("FacebookButton", WebLinks.FacebookKey, WebLinks.DefaultFacebook)]
    [InlineData("TwitterButton", WebLinks.TwitterKey, WebLinks.DefaultTwitter)]
    [InlineData("MoreGamesButton", WebLinks.MoreGamesKey, WebLinks.DefaultMoreGames)]
    public void Web_buttons_open_their_configured_address_and_refuse_anything_but_http(string button, string key, string defaultAddress)
    {
        var opened = new List<string>();
        // Declared before the world, so it is disposed after it and still collects lines while the
        // world shuts down.
        using var log = new LogLines();
        using var w = new ShellWorld();
        w.Do(() => WebAddress.Launcher = opened.Add); // this runtime's opener only
        w.Click(button);
        Assert.Equal([defaultAddress], opened);

        // The store is changed between presses with no reload, so the button has to read its
        // address at the moment it is pressed.
        w.Store.SetString(key, "https://example.org/vantage");
        w.Click(button);
        w.Store.SetString(key, "file:///etc/passwd");
        w.Click(button);
        w.Store.SetString(key, "javascript:alert(1)");
        w.Click(button);
        // Four presses give two launches. The file and javascript addresses must leave no entry,
        // not even an empty one.
        Assert.Equal([defaultAddress, "https://example.org/vantage"], opened);
        Assert.Contains(log.Lines, l => l.Contains("Refused") && l.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void Interstitial_card_covers_everything_closes_only_after_its_countdown_and_outlives_a_scene_change()
    {
        using var w = new ShellWorld();
        w.Do(AdService.Current.ShowInterstitial); // loaded when the menu started
        w.Host.Step();
        Assert.True(w.Has("AdCard"));
        Assert.Equal("Advertisement", w.Text("AdTitle"));
        Assert.False(w.Get<Button>("AdCloseButton").Interactable);
        w.Click("PlayButton"); // under the card: nothing happens
        w.Host.StepSeconds(1f);
        Assert.Equal("MainMenu", w.Scene);

        w.Do(() => Scenes.Load("WeaponScreen"));
        // One second of the countdown has passed before the scene change, so stepping the full
        // delay from here is enough to reach its end, provided that the load did not reset it.
        w.Host.StepSeconds(AdService.InterstitialCloseDelay);
        Assert.True(w.Has("AdCard"));
        Assert.True(w.Get<Button>("AdCloseButton").Interactable);
        w.Click("AdCloseButton");
        w.Host.Step();
        Assert.False(w.Has("AdCard"));
        Assert.Null(AdService.Current.Showing);
    }

    [Fact]
    public void Settings_popup_shows_the_stored_volumes_and_blood_setting_and_stores_a_moved_slider()
    {
        using var w = new ShellWorld(before: s =>
        {
            // Both values are stored before the first scene loads, so the sliders can only show
            // them if startup reads the store.
            s.SetFloat(SoundManager.MusicKey, 0.5f);
            s.SetInt(SettingsManager.BloodKey, 0);
        });
        w.Click("SettingsButton");
        w.Host.Step();
        Assert.Equal(0.5f, w.Get<Slider>("MusicSlider").Value);
        Assert.Equal("50%", w.Text("MusicPercent"));
        Assert.Equal(0f, w.Get<Slider>("BloodSlider").Value);

        w.Host.DragSlider(w.Get<Slider>("EffectsSlider"), 0.25f);
        // The drag goes through the pointer, so the result is compared to two decimals and not
        // exactly.
        Assert.Equal(0.25f, w.Store.GetFloat(SoundManager.OtherKey, -1), 2);
        // The effects volume must also reach a live AudioSource under the root, not just the
        // store.
        Assert.Equal(0.25f, w.Root.Find("City")!.GetComponent<Engine.Audio.AudioSource>()!.Volume, 2);
        w.Host.DragSlider(w.Get<Slider>("BloodSlider"), 1f);
        Assert.True(SettingsManager.IS_BLOOD_ACTIVE);
        w.Click("SettingsPopupClose");
        Assert.False(w.Has("SettingsPopup"));
    }

    [Fact]
    public void Quit_is_offered_only_where_the_host_can_close_and_asks_before_it_quits()
    {
        // With no ApplicationQuit service set, the button is absent. The using statement disposes
        // this world before the next one is built.
        using (var plain = new ShellWorld()) Assert.False(plain.Has("QuitButton"));
        int asked = 0;
        // The callback runs when the host exists but no scene is loaded, so the menu finds the
        // service when it decides whether to show the button.
        using var w = new ShellWorld(before: _ => Runtime.Current!.SetService(new ApplicationQuit(() => asked++)));
        w.Click("QuitButton");
        Assert.True(w.Has("QuitQuestion"));
        w.Click("QuitButton"); // a second press puts the question away
        Assert.False(w.Has("QuitQuestion"));
        w.Host.PressKey(Key.Escape); // Escape on the menu asks too...
        Assert.True(w.Has("QuitQuestion"));
        w.Host.PressKey(Key.Escape); // ...and Escape again cancels
        Assert.False(w.Has("QuitQuestion"));
        // The question has been opened and put away twice by now, and neither round may have
        // reached the quit action.
        Assert.Equal(0, asked);
        w.Click("QuitButton");
        w.Click("QuitYesButton");
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Quitting_saves_the_campaign_progress_and_a_restart_finds_it_with_the_settings()
    {
        // A fresh folder name for each run keeps saved data of other tests out of the restart
        // check.
        var data = Path.Combine(Path.GetTempPath(), "vantage-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new ShellWorld(dataFolder: data))
            {
                w.Do(() =>
                {
                    LevelsManager.Instance!.Cities[0].MissionGroups[0].Missions[0].Completed = true; // only in memory
                    SoundManager.Instance!.MusicVolume = 0.3f;
                });
                // Checks the starting point: the completed flag is not in the saved text yet, so
                // finding it after the restart shows that quitting wrote it.
                Assert.False(w.Store.GetString(LevelsManager.SaveKey).Contains("\"true\"", StringComparison.Ordinal));
                w.Runtime.Quit();
                Assert.Empty(w.Runtime.Objects); // the persistent root too
            }
            // Opens on the folder that the first world has already released. It is disposed at the
            // end of the try block, before finally deletes the folder.
            using var again = new ShellWorld(dataFolder: data);
            Assert.True(LevelsManager.Instance!.Cities[0].MissionGroups[0].Missions[0].Completed);
            Assert.Equal(0.3f, SoundManager.Instance!.MusicVolume);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
