using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The mission templates: data documents under Resources/Levels/, read on first use, and the component
/// kinds they may name.
/// </summary>
public static class MissionContent
{
    public const string LevelsPrefix = "Levels/";

    public static void Register(Runtime runtime)
    {
        ComponentTypes.Of(runtime)
            .Register<TargetScript>()
            .Register<TargetActionData>()
            .Register<PlayerLookLimit>()
            .Register<StreetLayout>();
        runtime.Resources.RegisterTemplateSource(LevelsPrefix, rest => Load(runtime, LevelsPrefix + rest));
        runtime.Scenes.Register(PlayScene.Name, PlayScene.Build);
    }

    /// <summary>A mission document as a template; the landmarks its texts name must be on its street.</summary>
    static Template? Load(Runtime runtime, string path)
    {
        var template = DataTemplate.Load(runtime, path);
        if (template != null)
            MissionLandmarks.Read(path, runtime.Resources.LoadText(path)!).RefuseUnknownNames(street =>
                runtime.Resources.LoadText(StreetLayouts.Folder + street) is { } text ? StreetDocument.Parse(street, text) : null);
        return template;
    }

    /// <summary>
    /// Once the main menu is up, selects a mission and opens it (a start-up option for playing or looking at
    /// one mission). No energy is spent. A mission the campaign does not have leaves the menu as it is.
    /// </summary>
    public static void StartFromMenu(Runtime runtime, int city, int group, int mission)
    {
        bool done = false;
        runtime.Scenes.Loaded.Subscribe(scene =>
        {
            if (done || scene != SceneNames.MainMenu) return;
            done = true;
            if (LevelsManager.Instance?.SelectMission(city, group, mission) != true)
            {
                Log.Error($"No mission {city}/{group}/{mission} in the campaign.");
                return;
            }
            runtime.Scenes.Load(SceneNames.PlayScene);
        });
    }
}
