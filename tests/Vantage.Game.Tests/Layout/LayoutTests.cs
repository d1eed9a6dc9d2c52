/*
 * Walks one game instance through its screens, popups and mission panels and gathers layout faults
 * at each stop. The test runs once per language index, seeding the store before the world starts
 * and then driving the game with clicks, key presses and direct controller calls. Check measures
 * the current view at each window shape through LayoutCheck, and Popup wraps it for templates that
 * are opened and destroyed again. Faults pile up in one list that is asserted only at the end, so
 * a single run reports them together, while a panel that fails to appear stops the run at once.
 */
using System.Numerics;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.Layout;

/// <summary>
/// Every screen and popup of the game in every language (down to a mission's briefing, pause, failure and success
/// panels), laid out with the window's own font at 16:9 (full HD, and the window a 1024 × 768 screen opens) and at
/// 4:3 (that screen full): no text overflows, is cut short or drops below 12 px, and no two texts or icons overlap.
/// About two seconds for the four languages.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// 1008 × 567 is exactly 16:9 (63 × 16 by 63 × 9). The order matters to the walk: the last
    /// shape stays set after each Check, so the clicks that follow happen at 1024 × 768.
    /// </summary>
    static readonly (string Name, Vector2 Size)[] Shapes = [("1920x1080", new(1920, 1080)), ("16:9 small", new(1008, 567)), ("4:3", new(1024, 768))];

    /// <summary>
    /// These values go into the store's "Language" key, so a language with another id is not
    /// covered until it is added here.
    /// </summary>
    public static TheoryData<int> Languages => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_and_popup_lays_out_without_overlaps_overflow_or_unreadable_text(int language)
    {
        // Load gives null when the font file is absent; the test then fails instead of measuring
        // with other widths.
        var font = FontMetrics.Load();
        Assert.True(font != null, $"the window's font {FontMetrics.DejaVuSans} is not installed (Debian package fonts-dejavu-core; scripts/test installs it)");
        var faults = new List<string>();
        // The world stays off the menu at first so that the splash can be checked, and the
        // language is stored beforehand so that the first screen already uses it.
        using var w = new ShellWorld(toMenu: false, before: s =>
        {
            s.SetInt("Language", language);
            s.SetInt("UserDiamond", 0);
            // the desktop's quit question, and the window's font for every text
            Runtime.Current!.SetService(new ApplicationQuit(() => { }));
            UiSystem.For(Runtime.Current!).TextMeasurer = font!;
        });

        // Steps a frame after each resize, so the faults are read from a layout made for the new
        // size. Without a root it judges everything drawn, with one only that subtree.
        void Check(string view, SceneObject? root = null)
        {
            foreach (var (shape, size) in Shapes)
            {
                w.Host.ScreenSize = size;
                w.Host.Step();
                faults.AddRange(LayoutCheck.Faults(w.Runtime, font!, root).Select(f => $"{view} at {shape}: {f}"));
            }
        }
        // Checks a popup alone, without the screen behind it, and again after the optional press,
        // which may change its texts. The step after Destroy lets the removal take effect before
        // the next view opens.
        void Popup(string view, string template, Action? then = null)
        {
            var popup = w.Open(template);
            w.Host.StepSeconds(0.5f);
            Check(view, popup);
            if (then != null) { then(); w.Host.StepSeconds(0.2f); Check(view + " (pressed)", popup); }
            w.Do(() => SceneObject.Destroy(popup));
            w.Host.Step();
        }
        void Settle() => w.Host.StepSeconds(0.8f);

        Check("splash");
        w.Host.StepUntil(() => w.Scene == SceneNames.MainMenu, 5f);
        Settle();
        Check("main menu");
        w.Click("QuitButton");
        Settle();
        Assert.True(w.Has("QuitQuestion"));
        Check("quit question");
        w.Click("QuitButton");
        Settle();
        Popup("settings", ShellTemplates.SettingsPopup);
        Popup("controls", ShellTemplates.ControlsPopup, () => w.Click("KeyFire"));
        // Uses up a unit first, so the refill popup is shown with energy below its cap.
        w.Do(() => w.Energy.PlayGame());
        Popup("energy refill at 0 diamonds", ShellTemplates.EnergyPopup, () => w.Click("BuyEnergyButton"));
        Popup("exchange", ShellTemplates.ExchangePopup);

        w.Do(() => Scenes.Load(SceneNames.WeaponScreen));
        Settle();
        Check("arsenal");
        // Each row is a button to click and an entry to pick in the view it opens; null means that
        // the opened view is checked as it is.
        var arsenal = new (string Open, string? Entry)[]
        {
            ("UpgradeButton", "MuzzleButton"), ("AllWeaponsButton", "Entry Scout Rifle"), ("WeaponsButton", null),
        };
        foreach (var (open, entry) in arsenal)
        {
            w.Click(open);
            Settle();
            if (entry != null) { w.Click(entry); Settle(); }
            Check($"arsenal {open} {entry}");
            // The weapons view is left open because the loop below clicks its category buttons.
            if (open != "WeaponsButton") { w.Host.PressKey(Key.Escape); Settle(); }
        }
        foreach (var (list, weapon) in new[] { ("Sniper", "Anti-Materiel Rifle"), ("Assault", "Heavy Assault Rifle"), ("Shotguns", "Combat Shotgun"), ("Pistols", "Magnum Revolver"), ("Special", "Harpoon Gun") })
        {
            w.Click(list + "Button");
            Settle();
            w.Click("Entry " + weapon);
            Settle();
            Check($"arsenal {list} list");
            w.Host.PressKey(Key.Escape);
            Settle();
        }

        w.Do(() => Scenes.Load(SceneNames.MissionScreen));
        Settle();
        Check("missions");
        var screen = w.Get<MissionScreenController>("MainCanvas");
        w.Do(screen.DamageRecommendedBtnClicked);
        Settle();
        Check("damage alert", screen.DamageAlertInstantate);
        w.Do(() => SceneObject.Destroy(screen.DamageAlertInstantate!));
        w.Do(screen.TierAlertBtnClicked);
        Settle();
        Check("tier alert", screen.AlertInstantate);
        w.Do(() => SceneObject.Destroy(screen.AlertInstantate!));

        w.Do(() => Scenes.Load(SceneNames.PlayScene));
        w.Host.StepSeconds(0.5f);
        // Limited to the panel, so the play scene's other graphics are not judged here or in the
        // later mission checks.
        Check("briefing", w.Find("InfoPanel"));
        var play = w.Runtime.FindWithTag(Tags.PlayScreenController)!.GetComponent<PlayScreenController>()!;
        w.Do(play.StartGame);
        w.Host.Step(2);
        w.Do(play.PauseMenu);
        w.Host.Step(2);
        Check("pause", w.Find("InfoPanel"));
        w.Do(play.StartGame);
        w.Do(() => play.FailedMission(Enums.GameOverType.Timing));
        w.Host.StepUntil(() => w.Has("FailedPanel"), 10f);
        w.Host.StepSeconds(0.5f);
        Assert.True(w.Has("FailedPanel"), "the failure panel never showed");
        Check("failure", w.Find("FailedPanel"));
        // Loads the scene afresh, since the failed mission is over; the controller must be looked
        // up again because the earlier one belonged to the previous scene.
        w.Do(() => Scenes.Load(SceneNames.PlayScene));
        w.Host.StepSeconds(0.5f);
        play = w.Runtime.FindWithTag(Tags.PlayScreenController)!.GetComponent<PlayScreenController>()!;
        w.Do(play.StartGame);
        w.Do(play.SucceedMission);
        w.Host.StepUntil(() => w.Has("SucceedPanel"), 10f);
        w.Host.StepSeconds(0.5f);
        Check("success", w.Find("SucceedPanel"));

        Assert.True(w.Has("SucceedPanel"), "the success panel never showed");
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults in {LanguageManager.Instance!.ActiveLanguage!.Name}:\n" + string.Join("\n", faults));
    }
}
