using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// Simple versions of the arsenal, the mission selection and the mission itself, so the whole scene graph can
/// be walked; each keeps the menu look, the top bar where it belongs and a way back.
/// </summary>
public static class PlaceholderScenes
{
    public const string WeaponScreen = "WeaponScreen";
    public const string MissionScreen = "MissionScreen";
    public const string PlayScene = "PlayScene";

    /// <summary>The delay of the arsenal's ways out, the same as the main menu's way in.</summary>
    const float ArsenalLeaveDelay = 0.5f;

    public static void BuildWeaponScreen(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Weapon, "ArsenalTitle", topBar: true);
        var weapon = WeaponsManager.Instance?.SelectedWeapon;
        var card = InfoCard(c, weapon?.Name ?? "", weapon == null ? "" : $"{weapon.Damage}");
        MenuKit.Word(card, "DamageCaption", "StatDamage", MenuKit.Theme.SmallFontSize, MenuKit.Theme.TextMuted, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(600, 36), new Vector2(0.5f, 0));
        var settings = Resources.LoadTemplate(ShellTemplates.SettingsPopup);
        Buttons(c,
            ("BackButton", "CommonBack", ButtonStyle.Secondary, () => link.LoadAfter(MainMenuScene.Name, ArsenalLeaveDelay)),
            ("SettingsButton", "MainSettings", ButtonStyle.Secondary, () => { if (settings != null) SceneObject.Instantiate(settings); }),
            ("MissionsButton", "ArsenalMissions", ButtonStyle.Primary, () => link.LoadAfter(MissionScreen, ArsenalLeaveDelay)));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(MainMenuScene.Name, ArsenalLeaveDelay));
    }

    public static void BuildMissionScreen(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Mission, "MissionTitle", topBar: true);
        // The mission screen opens on the first mission not yet completed.
        LevelsManager.Instance?.UpdateSelectedMission();
        var mission = LevelsManager.Instance?.ActiveMission;
        var card = InfoCard(c, mission?.Name ?? "", mission?.Goal ?? "");
        MenuKit.Word(card, "CostCaption", "MissionEnergyCost", MenuKit.Theme.SmallFontSize, MenuKit.Theme.TextMuted, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(600, 36), new Vector2(0.5f, 0));
        MenuKit.Text(card, "CostValue", "1", 40, MenuKit.EnergyGreen, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(200, 50), new Vector2(0.5f, 0));
        var start = c.AddComponent<MissionStartLink>();
        start.EnergyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        Buttons(c,
            ("BackButton", "CommonBack", ButtonStyle.Secondary, () => link.LoadAfter(WeaponScreen, 0f)),
            ("StartButton", "MissionStart", ButtonStyle.Primary, start.StartMission));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(WeaponScreen, 0f));
    }

    public static void BuildPlayScene(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Game, "PlayBriefing", topBar: false);
        var mission = LevelsManager.Instance?.ActiveMission;
        InfoCard(c, mission?.Name ?? "", mission?.Description ?? "");
        Buttons(c,
            ("ArsenalButton", "PlayArsenal", ButtonStyle.Secondary, () => link.LoadAfter(WeaponScreen, 0f)),
            ("MissionsButton", "PlayMissions", ButtonStyle.Primary, () => link.LoadAfter(MissionScreen, 0f)));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(MissionScreen, 0f));
    }

    static (SceneObject Canvas, SceneLink Link) Screen(Enums.Screen screen, string titleWordId, bool topBar)
    {
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        MenuKit.Backdrop(c);
        var title = MenuKit.Word(c, "ScreenTitle", titleWordId, 64, MenuKit.Theme.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(48, 24), new Vector2(520, 76), new Vector2(0, 0));
        title.ShrinkToFit = true;
        title.ShadowColor = Color4.Black.WithAlpha(0.5f);
        if (topBar) TopBar.Add(c);
        c.AddComponent<ScreenMarker>().Screen = screen;
        return (c, c.AddComponent<SceneLink>());
    }

    static SceneObject InfoCard(SceneObject canvas, string heading, string body)
    {
        var t = MenuKit.Theme;
        var panel = UiBuilder.Panel(canvas, "InfoCard");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1000, 420), new Vector2(0.5f, 0.5f));
        var h = MenuKit.Text(panel.Owner, "Heading", heading, t.TitleFontSize, t.Accent, HorizontalAlignment.Center);
        h.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 70), new Vector2(0.5f, 0));
        h.ShrinkToFit = true;
        var b = MenuKit.Text(panel.Owner, "Body", body, t.FontSize, t.Text, HorizontalAlignment.Center);
        b.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(880, 120), new Vector2(0.5f, 0));
        b.VerticalAlignment = VerticalAlignment.Top;
        b.WordWrap = true;
        b.ShrinkToFit = true;
        b.MinFontSize = 24f;
        return panel.Owner;
    }

    static void Buttons(SceneObject canvas, params (string Name, string WordId, ButtonStyle Style, Action OnClick)[] buttons)
    {
        var bar = UiBuilder.Panel(canvas, "BottomMenu");
        bar.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(buttons.Length * 340 + 48, 130), new Vector2(0.5f, 1));
        var row = MenuKit.ButtonRow(bar.Owner, 20);
        foreach (var (name, word, style, onClick) in buttons)
            MenuKit.Button(row, name, word, onClick, style).Rect.SizeDelta = new Vector2(320, 84);
    }
}
