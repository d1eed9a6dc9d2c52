using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

public static partial class PlaceholderScenes
{
    public static void BuildPlayScene(Runtime runtime)
    {
        var (c, link) = Screen(Enums.Screen.Game, "PlayBriefing", topBar: false);
        // The selection is only read here, never changed, so it has to be made before this scene
        // loads.
        var mission = LevelsManager.Instance?.ActiveMission;
        InfoCard(c, mission?.Name ?? "", mission?.Description ?? "");
        Buttons(c,
            ("ArsenalButton", "PlayArsenal", ButtonStyle.Secondary, () => link.LoadAfter(WeaponScreen, 0f)),
            ("MissionsButton", "PlayMissions", ButtonStyle.Primary, () => link.LoadAfter(MissionScreen, 0f)));
        KeyShortcut.Add(c, Key.Escape, () => link.LoadAfter(MissionScreen, 0f));
    }
}
