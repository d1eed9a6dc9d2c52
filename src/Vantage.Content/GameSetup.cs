using Vantage.Content.Scenes;
using Vantage.Engine;

namespace Vantage.Content;

/// <summary>Registers every scene and template of the game on a runtime; the desktop host and the tests start here.</summary>
public static class GameSetup
{
    /// <summary>The first scene: it creates the persistent root.</summary>
    public const string FirstScene = SplashScene.Name;

    public static void Register(Runtime runtime)
    {
        ShellTemplates.Register(runtime);
        MissionAlerts.Register(runtime);
        CityMaps.Register(runtime);
        runtime.Scenes.Register(SplashScene.Name, SplashScene.Build);
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Register(PlaceholderScenes.WeaponScreen, PlaceholderScenes.BuildWeaponScreen);
        runtime.Scenes.Register(MissionScreenScene.Name, MissionScreenScene.Build);
        runtime.Scenes.Register(PlaceholderScenes.PlayScene, PlaceholderScenes.BuildPlayScene);
    }
}
