/*
 * Builds the simple mission selection: a card for the active mission, its cost, and buttons back
 * to the arsenal or on to the start. Without a levels manager the card stays blank.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

public static partial class PlaceholderScenes
{
    public static void BuildMissionScreen(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Mission, "MissionTitle", topBar: true);
        // The mission screen opens on the first mission not yet completed.
        LevelsManager.Instance?.UpdateSelectedMission();
        // Read only after UpdateSelectedMission, which settles the selection; the other way round
        // the card could show the previous mission.
        var mission = LevelsManager.Instance?.ActiveMission;
        var card = InfoCard(c, mission?.Name ?? "", mission?.Goal ?? "");
        // InfoCard's body ends at 244, so the caption (250 to 286) and value (290 to 340) fit
        // beneath it.
        MenuKit.Word(card, "CostCaption", "MissionEnergyCost", MenuKit.Theme.SmallFontSize, MenuKit.Theme.TextMuted, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(600, 36), new Vector2(0.5f, 0));
        MenuKit.Text(card, "CostValue", "1", 40, MenuKit.EnergyGreen, HorizontalAlignment.Center)
            .Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(200, 50), new Vector2(0.5f, 0));
        // Added before the buttons because the start button takes its StartMission method as
        // handler.
        var start = c.AddComponent<MissionStartLink>();
        start.EnergyPopup = Resources.LoadTemplate(ShellTemplates.EnergyPopup);
        Buttons(c,
            ("BackButton", "CommonBack", ButtonStyle.Secondary, () => link.LoadAfter(WeaponScreen, 0f)),
            ("StartButton", "MissionStart", ButtonStyle.Primary, start.StartMission));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(WeaponScreen, 0f));
    }
}
