/*
 * Plays the arsenal screen as a player would and checks the turntable angle, the camera flight,
 * the panel transitions and the ways back. Each test builds its own ArsenalWorld, which has
 * already loaded the scene and waited for the bottom menu. Click and Escape then wait 0.7 seconds
 * by default, long enough for panels and flights to finish; tests that look at a movement under
 * way pass a shorter settle and step the time themselves. Angles are read from weaponTargetAngle,
 * the yaw the turntable is aiming for.
 */
using System.Numerics;
using Vantage.Engine;

namespace Vantage.Game.Tests.Arsenal;

/// <summary>The arsenal's panels, its turntable, the camera flight to a part and the ways out.</summary>
public class ArsenalScreenTests
{
    /// <summary>
    /// A window position where a press reaches the turntable rather than a widget.
    /// </summary>
    static readonly Vector2 OverTheWeapon = new(1300, 520);

    /// <summary>
    /// A frame is 1/60 s, so a finger moving 3 gives −3 × 100 / 60 = −5 degrees, and 30 would give
    /// −50 but stops at −10. For the mouse, 6 pixels give −2 degrees, and 300 would give −100
    /// without the limit.
    /// </summary>
    [Theory]
    // a mouse drag: "Mouse X" × −200 × dt, at most 10 degrees a frame
    [InlineData("mouse", 6f, -2f)]
    [InlineData("mouse", -6f, 2f)]
    [InlineData("mouse", 300f, -10f)]
    [InlineData("mouse", -300f, 10f)]
    // a finger: the negated movement × dt × 100, at most 10 degrees a frame
    [InlineData("finger", 3f, -5f)]
    [InlineData("finger", -3f, 5f)]
    [InlineData("finger", 30f, -10f)]
    public void Dragging_turns_the_weapon_one_way_or_the_other_by_at_most_ten_degrees_a_frame(string pointer, float dx, float turn)
    {
        using var w = new ArsenalWorld();
        var input = w.Host.Input;
        if (pointer == "mouse")
        {
            w.Host.PointerMove(OverTheWeapon);
            w.Host.Step();
            w.Host.PointerDown(OverTheWeapon);
        }
        else input.InjectFinger(1, input.ToTouch(OverTheWeapon));
        // The press is handled before the starting angle is read, so the difference below covers
        // only the one frame of movement. An exact result also shows that the idle spin adds
        // nothing while the weapon is held.
        w.Host.Step(2);
        float before = w.Screen.weaponTargetAngle;
        if (pointer == "mouse") w.Host.PointerMove(OverTheWeapon + new Vector2(dx, 0));
        else input.InjectFinger(1, input.ToTouch(OverTheWeapon + new Vector2(dx, 0)));
        w.Host.Step();
        Assert.Equal(turn, w.Screen.weaponTargetAngle - before, 3);
    }

    [Fact]
    public void The_weapon_spins_slowly_turns_back_to_zero_in_the_upgrade_menu_and_spins_on_from_there_after()
    {
        using var w = new ArsenalWorld();
        float before = w.Screen.weaponTargetAngle;
        w.Host.StepSeconds(1f);
        // With no input the weapon turns by −10 degrees a second.
        Assert.Equal(-10f, w.Screen.weaponTargetAngle - before, 1);

        w.Click("UpgradeButton");
        // whatever the mouse does
        w.Host.PointerDown(OverTheWeapon);
        w.Host.Step();
        w.Host.PointerMove(OverTheWeapon + new Vector2(200, 0));
        w.Host.Step();
        w.Host.PointerUp();
        w.Host.StepSeconds(0.5f);
        Assert.Equal(0f, w.Screen.weaponTargetAngle);
        // A quaternion and its negation describe the same rotation, so a dot product near either 1
        // or −1 means the model is back at zero.
        Assert.True(Quaternion.Dot(w.Model!.Transform.Rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f);

        // No settling time here, so that the second measured below starts with the key press and
        // the spin is counted from zero.
        w.Escape(settle: 0f);
        w.Host.StepSeconds(1f);
        Assert.Equal(-10f, w.Screen.weaponTargetAngle, 0);
    }

    [Fact]
    public void Under_the_settings_popup_the_weapon_stands_still_whatever_the_pointer_or_wheel_does_and_spins_on_once_it_closes()
    {
        using var w = new ArsenalWorld();
        w.Click("SettingsButton");
        Assert.True(w.Screen.IsCovered);
        var rotation = w.Model!.Transform.Rotation;
        float angle = w.Screen.weaponTargetAngle, fov = w.Screen.FieldOfView;
        w.Host.StepSeconds(1f);
        // a drag and a wheel turn meant for the popup
        w.Host.PointerDown(OverTheWeapon);
        w.Host.Step();
        w.Host.PointerMove(OverTheWeapon + new Vector2(200, 0));
        w.Host.Step();
        w.Host.PointerUp();
        w.Host.Input.AddWheel(1);
        w.Host.Step();
        // Exact equality: the idle spin alone would have moved the angle by about 10 degrees in
        // the second above.
        Assert.Equal(angle, w.Screen.weaponTargetAngle);
        Assert.Equal(rotation, w.Model.Transform.Rotation);
        Assert.Equal(fov, w.Screen.FieldOfView);

        w.Click("SettingsPopupClose");
        Assert.False(w.Screen.IsCovered);
        // Read again because the weapon may already have turned while the click waited for the
        // popup to close.
        angle = w.Screen.weaponTargetAngle;
        w.Host.StepSeconds(1f);
        Assert.Equal(-10f, w.Screen.weaponTargetAngle - angle, 0);
    }

    [Fact]
    public void A_camera_flight_to_a_part_takes_0_6_seconds_and_holds_and_another_part_starts_a_new_one_from_where_the_camera_is()
    {
        using var w = new ArsenalWorld();
        w.Click("UpgradeButton");
        var rest = w.Pivot.Position;
        Assert.Equal(w.Shell.Find("WeaponLoader")!.Transform.Position, rest);

        // Without a settling time the target can be read, and the flight timed, from its start.
        w.Click("MuzzleButton", settle: 0f);
        var muzzle = w.Screen.TargetPos;
        // each frame eases from where the camera is by the flight's progress, which is complete after 0.6 s
        w.Host.StepSeconds(0.3f);
        // 0.3 of 0.6 seconds is half way; the range leaves a couple of frames of slack for the
        // click itself.
        Assert.InRange(w.Screen.FlightProgress, 0.45f, 0.56f);
        Assert.True(Vector3.Distance(w.Pivot.Position, muzzle) > 1e-4f);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(1f, w.Screen.FlightProgress);
        Assert.Equal(muzzle, w.Pivot.Position);
        var camera = w.Screen.WeaponCamera!.Transform;
        Assert.Equal(WeaponsScreenController.RestCameraPos + WeaponsScreenController.PartCameraShift, camera.LocalPosition);
        // A further second shows that the camera stays on the part once the flight is complete.
        w.Host.StepSeconds(1f);
        Assert.Equal(muzzle, w.Pivot.Position);
        // the model has turned to show the part, and the camera sits on it
        Assert.True(Vector3.Distance(w.Model!.Find("Muzzle")!.Transform.Position, w.Pivot.Position) < 1e-4f);

        // the scope, then the grip half way there: the next flight starts from mid-air with its own 0.6 s
        w.Click("ScopeButton", settle: 0.1f);
        var midAir = w.Pivot.Position;
        // Away from both the scope and the muzzle, so the camera really is between parts when the
        // next flight begins.
        Assert.True(Vector3.Distance(midAir, w.Screen.TargetPos) > 1e-3f && Vector3.Distance(midAir, muzzle) > 1e-3f);
        w.Click("GripButton", settle: 0f);
        var grip = w.Screen.TargetPos;
        Assert.True(w.Screen.FlightProgress < 0.05f);
        // 0.45 seconds is short of the full flight, and 0.17 more brings it to 0.62, just past the
        // end.
        w.Host.StepSeconds(0.45f);
        Assert.True(w.Screen.FlightProgress < 1f);
        w.Host.StepSeconds(0.17f);
        Assert.Equal(1f, w.Screen.FlightProgress);
        Assert.Equal(grip, w.Pivot.Position);

        // back out: the camera flies home
        w.Escape();
        // The default wait of 0.7 seconds in Escape outlasts the 0.6-second flight home.
        Assert.True(Vector3.Distance(w.Pivot.Position, rest) < 1e-5f);
        Assert.Equal(WeaponsScreenController.RestCameraPos, camera.LocalPosition);
        Assert.False(w.Has("Level"));
    }

    [Fact]
    public void Panels_open_after_the_closing_one_and_a_closed_panel_shows_nothing()
    {
        using var w = new ArsenalWorld();
        Assert.True(w.Has("UpgradeButton"));
        Assert.False(w.Has("MuzzleButton"));
        w.Click("UpgradeButton", settle: 0f);
        var bottom = w.Panel("BottomMenu");
        var upgrade = w.Panel("UpgradeMenu");
        // The upgrade menu is only marked to open later; it starts to move once the bottom menu
        // has finished closing.
        Assert.True(upgrade.GetBool(PanelAnimator.IsDelayedOpen));
        Assert.False(bottom.GetBool(PanelAnimator.IsOpen) || bottom.GetBool(PanelAnimator.IsDelayedOpen));
        w.Host.StepSeconds(0.2f);
        Assert.InRange(bottom.Progress, 0.01f, 0.99f);
        Assert.Equal(0f, upgrade.Progress);
        Assert.False(w.Has("MuzzleButton"));
        // 0.45 seconds after the click the bottom menu is fully closed and the upgrade menu is on
        // its way in; at 0.75 seconds it is fully open.
        w.Host.StepSeconds(0.25f);
        Assert.Equal(0f, bottom.Progress);
        Assert.False(w.Has("UpgradeButton"));
        Assert.InRange(upgrade.Progress, 0.01f, 0.99f);
        w.Host.StepSeconds(0.3f);
        Assert.Equal(1f, upgrade.Progress);
        Assert.True(w.Has("MuzzleButton"));
        Assert.Equal(Enums.Screen.WeaponUpgrade, w.State);
    }

    [Fact]
    public void Back_in_the_main_view_closes_the_bottom_menu_and_leaves_half_a_second_later_and_does_nothing_in_a_mission_state()
    {
        using var w = new ArsenalWorld();
        // Sets a mission state while the arsenal scene is still loaded, then calls the back
        // handler directly; neither the scene nor the menu may react.
        w.Shell.Manager<ScreenManager>().ActiveScreen = Enums.Screen.Game;
        w.Shell.Do(w.Screen.BackClicked);
        w.Host.StepSeconds(1f);
        Assert.Equal(SceneNames.WeaponScreen, w.Shell.Scene);
        Assert.Equal(1f, w.Panel("BottomMenu").Progress);

        w.Shell.Manager<ScreenManager>().ActiveScreen = Enums.Screen.Weapon;
        // 0.45 seconds falls just before the half-second delay ends and the extra 0.1 just after
        // it, so the two scene checks bracket the moment of leaving.
        w.Click("BackButton", settle: 0.45f);
        Assert.Equal(SceneNames.WeaponScreen, w.Shell.Scene);
        Assert.True(w.Panel("BottomMenu").Progress < 1f);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(SceneNames.MainMenu, w.Shell.Scene);
    }

    [Fact]
    public void Escape_is_the_back_button_at_every_level_but_not_under_a_popup_and_the_wheel_zooms_a_little()
    {
        using var w = new ArsenalWorld();
        w.Click("WeaponsButton");
        w.Click("SniperButton");
        Assert.Equal(Enums.Screen.WeaponListSniper, w.State);
        w.Escape();
        Assert.Equal(Enums.Screen.WeaponCategory, w.State);
        w.Escape();
        Assert.Equal(Enums.Screen.Weapon, w.State);
        w.Click("UpgradeButton");
        w.Escape();
        Assert.Equal(Enums.Screen.Weapon, w.State);
        Assert.True(w.Has("UpgradeButton"));

        w.Click("SettingsButton");
        Assert.True(w.Has("SettingsPopupClose"));
        // the popup takes Escape first
        w.Escape();
        Assert.False(w.Has("SettingsPopupClose"));
        Assert.Equal(Enums.Screen.Weapon, w.State);
        // A fully open bottom menu shows that Escape went no further than the popup, since going
        // back from this view would have begun to close it.
        Assert.Equal(1f, w.Panel("BottomMenu").Progress);

        float fov = w.Screen.FieldOfView;
        w.Host.Input.AddWheel(1);
        w.Host.Step();
        Assert.Equal(fov - w.Screen.WheelZoomStep, w.Screen.FieldOfView);
        // One notch a frame, more than enough to reach the widest view, where further notches have
        // no effect.
        for (int i = 0; i < 20; i++) { w.Host.Input.AddWheel(-1); w.Host.Step(); }
        Assert.Equal(w.Screen.MaxFieldOfView, w.Screen.FieldOfView);

        w.Escape();
        Assert.Equal(SceneNames.MainMenu, w.Shell.Scene);
    }

    [Fact]
    public void A_weapon_whose_display_template_is_missing_leaves_the_turntable_empty_and_the_camera_where_it_is_with_one_log_line()
    {
        // Created before the world, so that it also catches what is logged while the arsenal
        // loads.
        using var log = new LogLines(LogLevel.Warning);
        // The catalogue callback runs before the arsenal scene is loaded, so the screen opens with
        // the prototype already selected.
        using var w = new ArsenalWorld(catalogue: m =>
        {
            // every catalogue weapon has a model; take this one's away
            m.Owner.Runtime.Resources.RegisterTemplateSource(Vantage.Content.Kit.WeaponModels.DisplayPrefix, _ => null);
            // The prototype borrows the rifle's upgrades, so the upgrade menu has a muzzle to
            // offer although there is no model to show it on.
            var rifle = m.GetWeaponWithName("Hunting Rifle")!;
            var prototype = new Weapon { Name = "Prototype", Purchased = true, Class = 1, BaseDamage = 70, BaseRange = 900, BaseReloadTime = 2f, WeaponUpgrades = rifle.WeaponUpgrades };
            prototype.EnsureUpgradeLevels();
            m.AllWeapons.Add(prototype);
            m.SelectWeapon("Prototype");
        });
        Assert.Null(w.Model);
        Assert.Equal("Prototype", w.Text("WeaponName"));
        w.Click("UpgradeButton");
        w.Click("MuzzleButton");
        // With no model there is no part to fly to, so the pivot keeps its starting position while
        // the upgrade panel still shows the level.
        Assert.False(w.Screen.IsThereCameraTarget);
        Assert.Equal(w.Screen.StartPos, w.Pivot.Position);
        Assert.Equal("Level 1", w.Text("leveltext"));
        // Single fails on none as well as on several: opening the upgrade menu and picking a part
        // must not log the missing model again.
        Assert.Single(log.Containing("WeaponScreenWeapons/Prototype"));
    }
}
