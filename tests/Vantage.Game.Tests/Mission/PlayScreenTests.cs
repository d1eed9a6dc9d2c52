/*
 * Checks the play screen through a running mission: the frozen briefing, the pause menu, the
 * scope, reloads, the weapon rig and a restart without energy. Each test builds its own
 * MissionWorld, which stands in PlayScene once constructed, and disposes it at the end. Input goes
 * in through clicks, keys or actions passed to w.Do, then time advances with Host.Step or
 * StepSeconds, and the results are read from named objects, cameras and the time scale. Most tests
 * call StartPlaying first, because the mission opens on its briefing with the game not started.
 */
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game.Tests.MissionPlay;

public class PlayScreenTests
{
    [Fact]
    public void The_briefing_freezes_the_street_after_two_and_a_half_game_seconds_until_play_is_pressed()
    {
        using var w = new MissionWorld();
        // The constructor alone brings up the briefing. The zoom slider is still absent here and
        // appears only once play starts.
        Assert.Equal(SceneNames.PlayScene, w.Scene);
        Assert.True(w.Has("InfoPanel"));
        Assert.Equal(w.Mission.Name, w.Text("MainHeader"));
        Assert.Equal(w.Mission.Goal, w.Text("SumText"));
        Assert.Equal(w.Word("PlayStart"), w.Play.InfoPanelPlayButtonText!.Text);
        Assert.True(w.Has("Fade"));
        Assert.False(w.Has("FailedPanel"));
        Assert.False(w.Has("SucceedPanel"));
        Assert.False(w.Has("ZoomSlider"));

        // The two steps straddle the 2.5 second mark: 2.3 leaves the street running, and 2.3 + 0.3
        // = 2.6 has it frozen.
        w.Host.StepSeconds(2.3f);
        Assert.Equal(1f, w.TimeScale);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(0f, w.TimeScale);
        w.Host.StepSeconds(5f); // real time passes, the street does not
        Assert.Equal(0f, w.TimeScale);

        w.StartPlaying();
        Assert.Equal(1f, w.TimeScale);
        Assert.True(w.Play.IsGameStarted);
        Assert.False(w.Has("InfoPanel"));
        Assert.False(w.Has("Fade"));
        Assert.True(w.Has("ZoomSlider"));
        Assert.True(w.Has("BulletBaseContainer"));
        // The harbour shows the target camera and no pause button.
        Assert.False(w.Has("InfoButton"));
        Assert.True(w.Play.TargetCam!.Enabled);
    }

    [Fact]
    public void Pressing_play_within_the_freeze_delay_cancels_the_freeze()
    {
        using var w = new MissionWorld();
        // One second is inside the 2.5 second delay, so the freeze is still pending when play is
        // pressed. The 3 seconds after it bring the total to 4, where a freeze left pending would
        // have set the scale to 0.
        w.Host.StepSeconds(1f);
        w.StartPlaying();
        w.Host.StepSeconds(3f);
        Assert.Equal(1f, w.TimeScale);
        // The scale alone could look right by timing, so the pending call itself is checked to be
        // gone.
        Assert.False(w.Play.IsInvoking("SetTimeScaleToZero"));
    }

    [Fact]
    public void The_pause_button_shows_the_same_panel_as_a_pause_menu_whose_button_reads_resume()
    {
        using var w = new MissionWorld(0, 1, 0); // the old town: no target camera, a pause button
        Assert.False(w.Play.TargetCam!.Enabled);
        w.StartPlaying();
        Assert.True(w.Has("InfoButton"));
        // The label is already changed while the panel is hidden, so the panel reads correctly as
        // soon as the pause button brings it back.
        Assert.Equal(w.Word("Resume"), w.Play.InfoPanelPlayButtonText!.Text);

        w.Click("InfoButton");
        Assert.False(w.Play.IsGameStarted);
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Has("InfoPanel"));
        Assert.True(w.Has("Fade"));
        Assert.False(w.Has("ZoomSlider"));
        Assert.False(w.Has("InfoButton"));
        Assert.Equal(w.Word("PlayPaused"), w.Text("InfoTitle"));

        // The word follows the language.
        w.Do(() => LanguageManager.Instance!.ChangeLanguage(1));
        w.Host.Step();
        Assert.Equal(w.Word("Resume"), w.Play.InfoPanelPlayButtonText!.Text);
        Assert.Equal(w.Mission.Name, w.Text("MainHeader"));

        w.Click("PlayButton");
        Assert.Equal(1f, w.TimeScale);
        Assert.True(w.Play.IsGameStarted);
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_never_skips_the_briefing()
    {
        using var w = new MissionWorld();
        // Escape leaves the briefing up, while Enter presses play. From then on Escape toggles:
        // the first press pauses at scale 0, the second resumes at scale 1.
        w.Host.PressKey(Key.Escape);
        Assert.True(w.Has("InfoPanel"));
        Assert.False(w.Play.IsGameStarted);
        w.Host.PressKey(Key.Enter);
        Assert.True(w.Play.IsGameStarted);
        w.Host.PressKey(Key.Escape);
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Has("InfoPanel"));
        w.Host.PressKey(Key.Escape);
        Assert.Equal(1f, w.TimeScale);
        Assert.False(w.Has("InfoPanel"));
    }

    [Fact]
    public void Leaving_from_the_pause_menu_restores_the_time_scale()
    {
        using var w = new MissionWorld(0, 1, 0);
        w.StartPlaying();
        w.Click("InfoButton");
        // The zero is checked before leaving, so the 1 at the end shows that leaving restored it.
        // Without that the mission screen would open with game time stopped.
        Assert.Equal(0f, w.TimeScale);
        w.Click("MissionsButton");
        w.Host.Step();
        Assert.Equal(SceneNames.MissionScreen, w.Scene);
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void The_scope_waits_three_tenths_of_a_second_then_eases_its_field_of_view_and_returns_to_the_plain_view_at_one()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var play = w.Play;
        var slider = play.ZoomSlider!;
        Assert.Equal(WeaponsManager.Instance!.SelectedWeapon!.MaxZoom, slider.MaxValue);
        // Read before zooming, because the first target is worked out from the curve at the plain
        // view's field of view, 60. With the slider at 3 the target is 60 - 3 * a60.
        float a60 = play.CurvaZoom.Evaluate(60f);

        w.Do(() => slider.Value = 3);
        // 0.25 seconds is short of the 0.3 wait, so the crosshair still shows; the further 0.1
        // makes 0.35 and the scope camera takes over from the main one.
        w.Host.StepSeconds(0.25f);
        Assert.True(w.Has("Crosshair"));
        Assert.False(play.ZoomCam!.Enabled);
        w.Host.StepSeconds(0.1f);
        Assert.False(w.Has("Crosshair"));
        Assert.True(w.Has("ZoomImage"));
        Assert.True(play.ZoomCam.Enabled);
        Assert.False(play.MainCam!.Enabled);
        Assert.Equal(60f - 3 * a60, play.targetZoom, 3);
        // The target is set at once but the camera moves towards it over several frames. After 1.5
        // seconds the two agree to one decimal place.
        w.Host.StepSeconds(1.5f);
        Assert.Equal(play.targetZoom, play.ZoomCam.FieldOfView, 1);

        // Already in the scope: no wait, and the curve is read at the field of view reached so far.
        float reached = play.ZoomCam.FieldOfView;
        w.Do(() => slider.Value = 4);
        Assert.Equal(60f - 4 * play.CurvaZoom.Evaluate(reached), play.targetZoom, 3);

        // The easing runs on real time: it goes on while the game is frozen.
        w.Do(() => GameTime.Scale = 0);
        // The slider has just gone from 3 to 4 and no time has been stepped since, so there is
        // still a distance to ease over and a standstill would show as an equal value.
        float before = play.ZoomCam.FieldOfView;
        w.Host.StepSeconds(0.2f);
        Assert.NotEqual(before, play.ZoomCam.FieldOfView);
        w.Do(() => GameTime.Scale = 1);

        // No time is stepped after this: the return to the plain view is immediate, and the field
        // of view jumps to exactly 60 instead of easing back.
        w.Do(() => slider.Value = 1);
        Assert.True(w.Has("Crosshair"));
        Assert.False(play.ZoomCam.Enabled);
        Assert.True(play.MainCam.Enabled);
        Assert.Equal(60f, play.ZoomCam.FieldOfView);
        Assert.Equal(1f, play.lasZoomValue);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Through_the_scope_only_the_lens_is_drawn_and_the_targets_inset_waits_for_the_plain_view(int width, int height)
    {
        using var w = new MissionWorld(); // the harbour shows the target camera
        w.StartPlaying();
        w.Host.ScreenSize = new(width, height);
        w.Host.Step();
        var play = w.Play;
        Assert.True(play.TargetCam!.Enabled);
        // A null rectangle is the plain view's state, and the last assertions expect it again
        // after the scope closes.
        Assert.Null(play.ZoomCam!.ShownRect);

        w.Do(() => play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(0.5f);
        Assert.True(play.ZoomCam.Enabled);
        Assert.False(play.TargetCam.Enabled);
        // the lens is a circle in a square as tall as the window can hold, in the middle: the black around it
        // hides everything else
        var shown = play.ZoomCam.ShownRect!.Value;
        // Worked for the three sizes: 1920x1080 gives min(1080, 1080) = 1080, 1024x768 gives
        // min(768, 576) = 576, and 2560x1080 gives min(1080, 1440) = 1080. The rectangle is in
        // shares of the window, so 1024x768 expects 576 / 1024 = 0.5625 wide and 576 / 768 = 0.75
        // high.
        float side = MathF.Min(height, width * 1080f / 1920f);
        Assert.Equal(side / width, shown.Width, 3);
        Assert.Equal(side / height, shown.Height, 3);
        Assert.Equal(0.5f, shown.X + shown.Width / 2, 3);
        Assert.Equal(0.5f, shown.Y + shown.Height / 2, 3);

        w.Do(() => play.ZoomSlider!.Value = 1);
        w.Host.Step();
        Assert.Null(play.ZoomCam.ShownRect);
        Assert.True(play.TargetCam.Enabled);
    }

    [Fact]
    public void A_reload_drops_to_the_plain_view_and_the_scope_comes_back_a_tenth_after_it()
    {
        using var w = new MissionWorld();
        w.StartPlaying();
        var play = w.Play;
        w.Do(() => play.ZoomSlider!.Value = 3);
        w.Host.StepSeconds(0.4f);
        Assert.True(play.ZoomCam!.Enabled);
        // The reload is driven by calling the controller's two handlers directly, so no shot is
        // needed and the test decides how long the reload lasts.
        w.Do(play.ReloadStarted);
        Assert.False(play.ZoomCam.Enabled);
        Assert.Equal(1f, play.CurrentZoom);
        w.Do(play.ReloadFinished);
        // 0.05 seconds is still inside the tenth that follows the reload. The next step covers
        // that tenth plus the usual scope delay, with the 0.05 already passed as a margin.
        w.Host.StepSeconds(0.05f);
        Assert.False(play.ZoomCam.Enabled);
        w.Host.StepSeconds(0.1f + PlayScreenController.ScopeDelay);
        Assert.True(play.ZoomCam.Enabled);
    }

    [Fact]
    public void The_rig_holds_the_selected_weapon_on_the_vantage_point_with_every_tagged_part()
    {
        using var w = new MissionWorld();
        var player = w.Runtime.FindWithTag(Tags.Player)!;
        var pos = w.Runtime.FindWithTag(Tags.PlayerPos)!;
        Assert.Equal(pos.Transform.Position, player.Transform.Position);
        var weapon = w.Runtime.FindWithTag(Tags.Weapon)!;
        Assert.Equal(WeaponsManager.Instance!.SelectedWeapon!.Name, weapon.Name);
        // The holder has a child for each weapon in the list, yet only one object carries the
        // Weapon tag, so a lookup by tag finds the selected weapon.
        Assert.Single(w.Runtime.FindAllWithTag(Tags.Weapon));
        Assert.NotNull(weapon.Find("ZoomRef"));
        Assert.NotNull(weapon.Find("ZoomRef/offset"));
        Assert.Same(weapon, w.Runtime.FindWithTag(Tags.WeaponBarrel)!.Parent);
        var holder = w.Runtime.FindWithTag(Tags.WeaponHolder)!;
        Assert.Equal(WeaponsManager.Instance.AllWeapons.Count, holder.Transform.ChildCount);
        // The tag is passed as the assertion's message, so a failure names the camera that is
        // missing.
        foreach (var tag in new[] { Tags.MainCamera, Tags.ZoomCam, Tags.TargetCam, Tags.BulletCam })
            Assert.True(w.Runtime.FindWithTag(tag)?.GetComponent<Camera>() != null, tag);
        Assert.NotNull(w.Runtime.FindWithTag(Tags.BulletScript));
        Assert.NotNull(w.Runtime.FindWithTag(Tags.MainCanvas));
    }

    [Fact]
    public void Restarting_with_no_energy_opens_the_refill_popup_and_a_mission_started_at_zero_energy_still_plays()
    {
        // The zero is stored before the mission is built, so play begins without energy. The
        // restart is then refused: the scene stays PlayScene and the popup opens over it.
        using var w = new MissionWorld(before: s => s.SetInt(EnergyManager.EnergyKey, 0));
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        w.Do(w.Play.RestartMissions);
        w.Host.Step();
        Assert.Equal(SceneNames.PlayScene, w.Scene);
        Assert.True(w.Has("EnergyPopup"));
    }
}
