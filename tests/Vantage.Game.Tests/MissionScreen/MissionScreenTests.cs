/*
 * Checks the mission screen: its texts, fit indicators, start button, alerts, city maps, map
 * markers and keys. Each test builds a MissionScreenWorld, whose optional before callback changes
 * missions, energy or cities ahead of the screen's opening. The test then clicks named buttons or
 * presses keys and reads labels, popups, the scene and the remaining energy. Starting a mission
 * first asks for energy and then compares the weapon, so it ends in PlayScene, in an alert or in
 * the refill popup. City changes also need frames stepped, since the maps slide.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.MissionScreen;

public class MissionScreenTests
{
    [Fact]
    public void Opens_on_the_first_mission_not_completed_with_its_texts_and_the_weapons_fit()
    {
        // With missions 0 and 1 completed the screen opens on index 2, which the number label
        // counts from one as 3.
        using var w = new MissionScreenWorld(before: w =>
        {
            w.Mission(0, 0, 0).Completed = true;
            w.Mission(0, 0, 1).Completed = true;
        });
        var m = w.Mission(0, 0, 2);
        Assert.Same(m, w.Screen.ActiveMission);
        Assert.Equal("Corvane", w.Text("CitySelect"));
        Assert.Equal(m.Name, w.Text("LevelHeader"));
        Assert.Equal(m.Description, w.Text("MissionDescription"));
        Assert.Equal(w.Numbered(3), w.Text("LevelNumberText"));
        Assert.Equal("1", w.Text("EnergyConsumeText"));
        Assert.Equal(m.FirstReward.Coin.ToString(), w.Text("RewardCoinText"));
        Assert.False(w.Has("CompletedText"));
        // Ferry Couriers wants 60 damage, tier 1 and class 2; the hunting rifle brings 45, tier 1, class 1.
        Assert.Equal("60", w.Shell.Find("DamageRecommendedBtn")!.Find("TextPotenciaNum")!.GetComponent<Label>()!.Text);
        Assert.Equal("1", w.Shell.Find("TierMax")!.Find("TextTier")!.GetComponent<Label>()!.Text);
        // The order is damage, tier, then classes 1 to 3. Damage 45 is below 60, so False; the
        // tiers match, so True; the mission asks for class 2, so only that class indicator shows,
        // and it is False for a class 1 weapon.
        Assert.Equal(["False", "True", "hidden", "False", "hidden"], w.Indicators());
        Assert.True(w.Interactable("StartButton")); // the mission before it is completed
    }

    // mission health against the weapon's damage: the indicator and where the start button leads
    [Theory]
    [InlineData(0, "True", "PlayScene")]
    [InlineData(1, "False", "DamageAlertPopup")]
    public void Weapon_damage_equal_to_the_missions_health_is_enough(int overWeapon, string verdict, string outcome)
    {
        // Health is set from the weapon's own damage, so the cases sit on either side of the
        // limit: equal passes, and one point more than the damage fails.
        using var w = new MissionScreenWorld(before: w => w.Mission(0, 0, 0).Health = w.Weapon.Damage + overWeapon);
        Assert.Equal(verdict, w.Indicators()[0]);
        w.Click("StartButton");
        if (outcome == "PlayScene")
        {
            Assert.Equal("PlayScene", w.Scene);
            // The screen starts with 5 energy and a start costs 1. The alert case below keeps all
            // 5, because opening an alert spends nothing.
            Assert.Equal(4, w.Energy.Energy);
            return;
        }
        Assert.Equal("MissionScreen", w.Scene);
        var alert = w.Popup(outcome)!;
        // The screen keeps a reference to the alert it opened, and this must be the object on
        // show, not another copy.
        Assert.Same(alert.Owner, w.Screen.DamageAlertInstantate);
        Assert.Equal((w.Weapon.Damage + overWeapon).ToString(), alert.Damage!.Find("TextPotenciaNum")!.GetComponent<Label>()!.Text);
        Assert.Equal(5, w.Energy.Energy);
    }

    [Fact]
    public void Without_energy_the_refill_popup_opens_before_any_weapon_check_and_nothing_is_spent()
    {
        using var w = new MissionScreenWorld(weapon: "Pump Shotgun", before: w => w.Do(() => w.Energy.Energy = 0));
        w.Click("StartButton");
        Assert.True(w.Has("EnergyPopup"));
        // The missing tier alert is what shows the order of the checks: energy is looked at first
        // and ends the attempt.
        Assert.False(w.Has("TierAlertPopup"));
        Assert.Equal(0, w.Energy.Energy);
        Assert.Equal("MissionScreen", w.Scene);
    }

    [Fact]
    public void Right_tier_wrong_class_opens_the_tier_alert_without_the_tier_and_starting_from_it_spends_the_last_energy()
    {
        // The compact carbine is tier 1 like the first mission, but an assault rifle (class 2).
        using var w = new MissionScreenWorld(weapon: "Compact Carbine", before: w => w.Do(() => w.Energy.Energy = 1));
        w.Click("StartButton");
        var alert = w.Popup("TierAlertPopup")!;
        Assert.Same(alert.Owner, w.Screen.AlertInstantate);
        // The tier fits, so the alert hides it and shows only the class the mission asks for,
        // marked False.
        Assert.False(alert.TierMax!.ActiveSelf);
        Assert.Equal(["False", "hidden", "hidden"],
            new[] { alert.Class01, alert.Class02, alert.Class03 }.Select(MissionScreenWorld.Verdict).ToArray());
        Assert.Equal(1, w.Energy.Energy);

        // Playing from the alert goes ahead despite the wrong class. The energy is spent here, 1
        // to 0, and not when the alert opened.
        w.Click("TierAlertPlay");
        Assert.Equal("PlayScene", w.Scene);
        Assert.Equal(0, w.Energy.Energy);
    }

    [Fact]
    public void Another_tier_shows_in_the_tier_alert_as_not_fitting_and_an_alert_without_energy_offers_the_refill_over_it()
    {
        using var w = new MissionScreenWorld(weapon: "Marksman Rifle"); // tier 2 against the first mission's 1
        // A click on the indicator opens the alert without pressing start, so no energy is
        // involved yet.
        w.Click("TierMax");
        var alert = w.Popup("TierAlertPopup")!;
        Assert.Equal("False", MissionScreenWorld.Verdict(alert.TierMax));
        Assert.Equal("1", alert.TierMax!.Find("TextTier")!.GetComponent<Label>()!.Text);
        Assert.Equal("True", MissionScreenWorld.Verdict(alert.Class01)); // the class fits and says so

        // Energy is taken away after the alert opened, so the check has to run again when its play
        // button is pressed.
        w.Do(() => w.Energy.Energy = 0);
        w.Click("TierAlertPlay");
        Assert.True(w.Has("EnergyPopup"));
        Assert.True(w.Has("TierAlertPopup")); // the alert stays under it
        Assert.Equal("MissionScreen", w.Scene);
        // The popups are closed from the top down: the refill popup lies over the alert.
        w.Click("EnergyPopupClose");
        w.Click("TierAlertPopupClose");
        Assert.False(w.Has("TierAlertPopup"));
        Assert.Equal(0, w.Energy.Energy);
    }

    // weapon, the verdict class indicators 1 and 2 share for a class 4 mission
    [Theory]
    [InlineData("Hunting Rifle", "False")]
    [InlineData("Service Pistol", "True")]
    public void A_class_4_mission_shows_class_indicators_1_and_2_with_the_same_verdict(string weapon, string verdict)
    {
        using var w = new MissionScreenWorld(weapon: weapon, before: w => w.Mission(0, 0, 0).Class = 4);
        // The range skips damage and tier, leaving the three class indicators. Class 4 has no
        // indicator of its own: 1 and 2 both show, sharing one verdict, and 3 stays hidden.
        Assert.Equal([verdict, verdict, "hidden"], w.Indicators()[2..]);
        w.Click("Class02"); // the class indicators open the tier alert too
        var alert = w.Popup("TierAlertPopup")!;
        Assert.Equal([verdict, verdict, "hidden"],
            new[] { alert.Class01, alert.Class02, alert.Class03 }.Select(MissionScreenWorld.Verdict).ToArray());
    }

    [Fact]
    public void Mission_arrows_open_the_second_mission_from_the_first_and_a_later_one_only_once_completed()
    {
        using var w = new MissionScreenWorld();
        Assert.False(w.Interactable("LevelBack"));
        // The step from the first mission to the second is open although the first is not
        // completed. The second can be looked at but not started.
        Assert.True(w.Interactable("LevelNext"));
        w.Click("LevelNext");
        Assert.Equal(w.Numbered(2), w.Text("LevelNumberText"));
        Assert.True(w.Interactable("LevelBack"));
        Assert.False(w.Interactable("LevelNext")); // the second mission is not completed
        Assert.False(w.Interactable("StartButton")); // nor is the first, so it stays locked

        w.Do(() => w.Mission(0, 0, 0).Completed = true);
        w.Host.Step();
        Assert.True(w.Interactable("StartButton"));
        // Completing the second mission opens the arrow to the third. The mission is also assigned
        // as the active one again before the arrow is read.
        w.Do(() => { w.Mission(0, 0, 1).Completed = true; w.Levels.ActiveMission = w.Mission(0, 0, 1); });
        Assert.True(w.Interactable("LevelNext"));
        w.Click("LevelBack");
        Assert.Equal(w.Numbered(1), w.Text("LevelNumberText"));
    }

    [Fact]
    public void A_group_with_a_single_mission_reads_1_of_1_with_both_arrows_off()
    {
        // Removes everything after index 0 before the screen opens, so the group has one mission
        // and there is nothing to step to on either side.
        using var w = new MissionScreenWorld(before: w => w.Levels.Cities[0].MissionGroups[0].Missions.RemoveRange(1, w.Levels.Cities[0].MissionGroups[0].Missions.Count - 1));
        Assert.Equal("1/1", w.Text("LevelNumberText"));
        Assert.False(w.Interactable("LevelBack"));
        Assert.False(w.Interactable("LevelNext"));
    }

    [Fact]
    public void A_completed_mission_shows_the_replay_reward_and_the_mark()
    {
        using var w = new MissionScreenWorld(before: w => w.Mission(0, 0, 0).Completed = true);
        // With the first mission completed the screen opens on the second, so one step back is
        // needed to reach the completed one.
        w.Click("LevelBack");
        var m = w.Mission(0, 0, 0);
        Assert.Equal(w.Numbered(1), w.Text("LevelNumberText"));
        Assert.Equal(m.ReplayReward.Coin.ToString(), w.Text("RewardCoinText"));
        Assert.True(w.Has("CompletedText"));
        Assert.Equal("Completed", w.Text("CompletedText"));
        w.Click("LevelNext");
        Assert.Equal(w.Mission(0, 0, 1).FirstReward.Coin.ToString(), w.Text("RewardCoinText"));
        Assert.False(w.Has("CompletedText"));
    }

    [Fact]
    public void Two_quick_city_moves_leave_three_maps_sliding_until_only_the_newest_remains_at_the_origin()
    {
        using var w = new MissionScreenWorld();
        var s = w.Screen;
        var first = Assert.Single(s.Maps);
        Assert.Equal("CityMap0", first.Name);
        w.Click("CityNext");
        Assert.Equal("Velmora", w.Text("CitySelect"));
        Assert.False(w.Interactable("CityNext"));
        Assert.False(w.Has("MissionDetail")); // the second city's panel is hidden
        // Clicked while the first slide is still running. Going back does not reuse the old map: a
        // fresh copy of CityMap0 is added, which makes three.
        w.Click("CityBack");
        Assert.Equal(3, s.Maps.Count);
        Assert.Same(s.Maps[^1], s.LastMap);
        Assert.Equal(["CityMap0", "CityMap1", "CityMap0"], s.Maps.Select(m => m.Name));
        // The older copies trail their successors by 990 while the newest slides in, each set from its
        // successor as it stood before the successor moved (oldest first).
        float second = s.Maps[1].Transform.LocalPosition.X;
        w.Host.Step();
        Assert.Equal(3, s.Maps.Count);
        Assert.Equal(s.Maps[2].Transform.LocalPosition.X - 990f, s.Maps[1].Transform.LocalPosition.X, 3);
        Assert.Equal(second - 990f, s.Maps[0].Transform.LocalPosition.X, 3);
        Assert.True(s.TweenMap);

        Assert.True(w.Host.StepUntil(() => !s.TweenMap, 5f));
        // One more frame after the slide ends lets the older maps be removed. The checks below
        // look at the list, the first map's destroyed flag and the layer's children, so a map
        // dropped from the list but left in the scene would be caught.
        w.Host.Step();
        var last = Assert.Single(s.Maps);
        Assert.Same(s.LastMap, last);
        Assert.Equal(Vector3.Zero, last.Transform.LocalPosition);
        Assert.True(first.IsDestroyed);
        Assert.Single(s.MapLayer!.Transform.Children);
        Assert.True(w.Has("MissionDetail"));
    }

    [Fact]
    public void A_new_map_enters_994_right_of_the_newest_and_a_city_without_a_map_template_slides_in_empty()
    {
        // this test's own lines: the others write theirs from other threads at the same time
        using var lines = new LogLines();
        using var w = new MissionScreenWorld();
        var s = w.Screen;
        // A city the campaign does not know has no map to draw.
        w.Do(() => w.Levels.ActiveCity = new City { Name = "Atlantis", Id = 7 });
        Assert.Equal(new Vector3(994, 0, 0), s.LastMap!.Transform.LocalPosition);
        Assert.Equal("EmptyMap", s.LastMap.Name);
        // The missing template is logged by its path and is not an error that stops the screen: an
        // empty map takes its place and slides like any other.
        Assert.NotEmpty(lines.Containing("Maps/Atlantis"));
        Assert.Equal("Atlantis", w.Text("CitySelect"));
        Assert.True(w.Host.StepUntil(() => !s.TweenMap, 5f));
        Assert.Equal("EmptyMap", Assert.Single(s.Maps).Name);
    }

    [Fact]
    public void Map_markers_choose_their_group_and_light_up_and_the_active_ones_changes_nothing()
    {
        using var w = new MissionScreenWorld();
        var markers = new[] { "MapGroup1", "MapGroup2", "MapGroup3" }.Select(n => w.Shell.Get<Image>(n)).ToArray();
        var map = w.Shell.Get<ButtonsMap>("CityMap0");
        Assert.Same(map.IconMapSelect, markers[0].Sprite); // the group on show
        var journal = new List<string>();
        // Subscribed after the screen has opened, so the journal holds only changes caused by the
        // clicks. Two clicks on the third marker must leave a single entry.
        w.Levels.MissionChanged.Subscribe(m => journal.Add(m.Name));

        w.Click("MapGroup3");
        Assert.Same(w.Levels.Cities[0].MissionGroups[2], w.Screen.ActiveMissionGroup);
        Assert.Equal(w.Mission(0, 2, 0).Name, w.Text("LevelHeader"));
        Assert.Equal([map.IconMapNoSelect, map.IconMapNoSelect, map.IconMapSelect], markers.Select(m => m.Sprite));
        w.Click("MapGroup3");
        Assert.Single(journal);
        Assert.Same(map.IconMapSelect, markers[2].Sprite);
    }

    [Fact]
    public void Soon_label_spans_the_canvas_width_of_a_1920_pixel_window_at_scale_2()
    {
        using var w = new MissionScreenWorld(screen: new Vector2(1920, 2160));
        // Scaled by the window's height, a 1920-pixel-wide window 2160 tall is drawn at scale 2.
        var canvas = w.Shell.Get<Canvas>("MainCanvas");
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchHeight = 1f;
        w.Do(w.Levels.NextCity);
        w.Host.Step(); // the new map starts
        var soon = w.Shell.Get<MapController>("CityMap1").Soon!;
        Assert.Equal(2f, canvas.ScaleFactor);
        // At scale 2 the 1920 pixels are 1920 / 2 = 960 canvas units, which is the label's width,
        // and its position of 480 is half of that.
        Assert.Equal(new Vector2(960, 100), soon.Rect.Size);
        Assert.Equal(480f, soon.Owner.Transform.LocalPosition.X);
        Assert.Null(w.Shell.Get<MapController>("CityMap0").Soon);
    }

    [Fact]
    public void Keys_step_missions_and_cities_start_and_go_back_through_the_buttons_and_not_under_a_popup()
    {
        using var w = new MissionScreenWorld();
        w.Host.PressKey(Key.Right);
        Assert.Equal(w.Numbered(2), w.Text("LevelNumberText"));
        w.Host.PressKey(Key.Right); // the button is off: the key does nothing
        Assert.Equal(w.Numbered(2), w.Text("LevelNumberText"));
        w.Host.PressKey(Key.Left);
        Assert.Equal(w.Numbered(1), w.Text("LevelNumberText"));

        // While Shift is held the arrow keys move between cities instead of missions. It must be
        // released before the later keys, or they would be read with Shift.
        w.Host.KeyDown(Key.LeftShift);
        w.Host.PressKey(Key.Right);
        Assert.Equal("Velmora", w.Text("CitySelect"));
        w.Host.PressKey(Key.Left);
        w.Host.KeyUp(Key.LeftShift);
        Assert.Equal("Corvane", w.Text("CitySelect"));
        Assert.Equal(w.Numbered(1), w.Text("LevelNumberText"));

        // Under the alert Enter does nothing; Escape closes the alert first.
        w.Click("DamageRecommendedBtn");
        // The energy of 5 shows that Enter did not reach the start button behind the alert.
        w.Host.PressKey(Key.Enter);
        Assert.True(w.Has("DamageAlertPopup"));
        Assert.Equal(5, w.Energy.Energy);
        // This Escape is used up by the alert, so the screen stays. With the alert gone, Enter
        // starts the mission and takes the energy from 5 to 4.
        w.Host.PressKey(Key.Escape);
        Assert.False(w.Has("DamageAlertPopup"));
        Assert.Equal("MissionScreen", w.Scene);
        w.Host.PressKey(Key.Enter);
        Assert.Equal("PlayScene", w.Scene);
        Assert.Equal(4, w.Energy.Energy);
    }

    [Fact]
    public void Back_and_the_alerts_arsenal_button_lead_to_the_arsenal()
    {
        // Each way out gets its own world, because the first one has already left the mission
        // screen.
        using (var w = new MissionScreenWorld())
        {
            w.Host.PressKey(Key.Escape);
            Assert.Equal("WeaponScreen", w.Scene);
        }
        using (var w = new MissionScreenWorld())
        {
            w.Click("DamageRecommendedBtn");
            w.Click("DamageAlertArsenal");
            Assert.Equal("WeaponScreen", w.Scene);
            Assert.Equal(5, w.Energy.Energy);
        }
    }

    [Fact]
    public void A_language_change_repaints_the_mission_and_a_screen_that_is_gone_hears_no_more_changes()
    {
        using var w = new MissionScreenWorld();
        w.Do(() => LanguageManager.Instance!.ChangeLanguage(3));
        w.Host.Step();
        Assert.Equal(w.Mission(0, 0, 0).Name, w.Text("LevelHeader"));
        // The line above would also hold if the name had not been translated, so the text is
        // checked to differ from the English one as well.
        Assert.NotEqual("First Contract", w.Text("LevelHeader"));
        Assert.Equal("Начать", w.Shell.Get<Button>("StartButton").Label!.Text);

        // The reference and the map count are kept from before leaving, since the screen is no
        // longer the one on show afterwards. A handler still subscribed would answer NextCity by
        // adding a map, and the count would grow.
        var screen = w.Screen;
        int maps = screen.Maps.Count;
        w.Click("BackButton");
        Assert.Equal("WeaponScreen", w.Scene);
        w.Do(w.Levels.NextCity);
        Assert.Equal(maps, screen.Maps.Count);
    }
}
