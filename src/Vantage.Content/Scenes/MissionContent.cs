using System.Text.RegularExpressions;
using Vantage.Content.Streets;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The mission templates: data documents under Resources/Levels/, read on first use, and the component
/// kinds they may name. The reader refuses, naming the document and the field, whatever the play scene could not
/// build: a street that is not there, a crowd past <see cref="StreetLayout.MaxInitialCrowd"/>, an hour or a weather the renderer has no light for, a route with no
/// steps, a look outside the list of looks.
/// </summary>
public static partial class MissionContent
{
    public const string LevelsPrefix = "Levels/";

    public static void Register(Runtime runtime)
    {
        ComponentTypes.Of(runtime)
            .Register<TargetScript>(CheckTarget)
            .Register<TargetActionData>()
            .Register<PlayerLookLimit>()
            .Register<StreetLayout>(s => CheckStreet(runtime, s));
        runtime.Resources.RegisterTemplateSource(LevelsPrefix, rest => Load(runtime, LevelsPrefix + rest));
        runtime.Scenes.Register(PlayScene.Name, PlayScene.Build);
    }

    /// <summary>A mission document as a template; the landmarks its texts name must be on its street.</summary>
    static Template? Load(Runtime runtime, string path)
    {
        var template = DataTemplate.Load(runtime, path);
        if (template != null)
            MissionLandmarks.Read(path, runtime.Resources.LoadText(path)!).RefuseUnknownNames(street =>
                CheckStreetName(runtime, street) && runtime.Resources.LoadText(StreetLayouts.Folder + street) is { } text ? StreetDocument.Parse(street, text) : null);
        return template;
    }

    // A street is a plain name of a document under Streets/: nothing that could lead elsewhere.
    [GeneratedRegex("^[a-z0-9][a-z0-9_-]*$")]
    private static partial Regex StreetName();

    static bool CheckStreetName(Runtime runtime, string name) =>
        StreetName().IsMatch(name) && runtime.Resources.HasText(StreetLayouts.Folder + name);

    static FieldProblem? CheckStreet(Runtime runtime, StreetLayout s)
    {
        if (!CheckStreetName(runtime, s.Name))
            return new(nameof(s.Name), $"no street \"{s.Name}\" (streets: {string.Join(", ", StreetLayouts.Names)}).");
        if (s.InitialCrowd is < 0 or > StreetLayout.MaxInitialCrowd)
            return new(nameof(s.InitialCrowd), $"{s.InitialCrowd} people; a street starts with 0 to {StreetLayout.MaxInitialCrowd}.");
        if (s.Hour.Length > 0 && !StreetAtmosphere.TryParseHour(s.Hour, out _))
            return new(nameof(s.Hour), $"\"{s.Hour}\" is not an hour ({string.Join(", ", StreetAtmosphere.HourNames)}).");
        if (s.Weather.Length > 0 && !StreetAtmosphere.TryParseWeather(s.Weather, out _))
            return new(nameof(s.Weather), $"\"{s.Weather}\" is not a weather ({string.Join(", ", StreetAtmosphere.WeatherNames)}).");
        return null;
    }

    static FieldProblem? CheckTarget(TargetScript t)
    {
        if (t.Route.Length == 0) return new(nameof(t.Route), "a target's route needs at least one step.");
        int looks = t.BadMaterials ? PersonLooks.Reserved.Count : PersonLooks.Ordinary.Count;
        if ((uint)t.MaterialIndex >= (uint)looks)
            return new(nameof(t.MaterialIndex), $"{t.MaterialIndex} is not one of the {looks} {(t.BadMaterials ? "reserved" : "ordinary")} looks (0 to {looks - 1}).");
        return null;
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
