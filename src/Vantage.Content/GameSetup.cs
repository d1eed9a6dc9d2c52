using Vantage.Content.Scenes;
using Vantage.Content.Kit;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content;

/// <summary>Registers every scene and template of the game on a runtime; the desktop host and the tests start here.</summary>
public static class GameSetup
{
    /// <summary>The first scene: it creates the persistent root.</summary>
    public const string FirstScene = SplashScene.Name;

    public static void Register(Runtime runtime)
    {
        LayerNames.Register();
        UiTheme.Default = MenuPalette.Theme;
        ShellTemplates.Register(runtime);
        MissionAlerts.Register(runtime);
        CityMaps.Register(runtime);
        ArsenalTemplates.Register(runtime);
        PeopleTemplates.Register(runtime);
        Templates.ShotTemplates.Register(runtime);
        runtime.Scenes.Register(SplashScene.Name, SplashScene.Build);
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(WeaponScreenScene.Name, WeaponScreenScene.Build);
        runtime.Scenes.Register(MissionScreenScene.Name, MissionScreenScene.Build);
        MissionContent.Register(runtime);
    }
}
