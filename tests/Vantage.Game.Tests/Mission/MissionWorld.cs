using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;
using Vantage.Game.Tests.Shell;

namespace Vantage.Game.Tests.MissionPlay;

/// <summary>
/// The real game stepped into the real play scene for one mission of the campaign, optionally with a small
/// mission document of the test's own in place of the mission's template. Shots are stood in for by
/// <see cref="FireShot"/>, which does to the people what every shot does, hit or miss.
/// </summary>
sealed class MissionWorld : IDisposable
{
    readonly ShellWorld shell;

    public MissionWorld(int city = 0, int group = 0, int mission = 0, string? document = null, Action<KeyValueStore>? before = null,
        string? dataFolder = null)
    {
        shell = new ShellWorld(dataFolder: dataFolder, before: before);
        if (document != null)
            Runtime.Resources.RegisterTemplate(GameController.MissionPath(city, group, mission),
                DataTemplate.Parse("test mission", document, ComponentTypes.Of(Runtime)));
        shell.Do(() => Assert.True(LevelsManager.Instance!.SelectMission(city, group, mission)));
        Host.LoadScene(SceneNames.PlayScene);
        Host.Step();
    }

    public ShellWorld Shell => shell;
    public Engine.Testing.TestHost Host => shell.Host;
    public Runtime Runtime => shell.Runtime;
    public string Scene => shell.Scene;
    public float TimeScale => Runtime.Time.Scale;
    public PlayScreenController Play => Runtime.FindWithTag(Tags.PlayScreenController)!.GetComponent<PlayScreenController>()!;
    public GameController Game => Runtime.FindAll<GameController>()[0];
    public Vantage.Game.Mission Mission => LevelsManager.Instance!.ActiveMission!;

    public TargetScript Target(int index = 0) => Game.Targets[index].GetComponent<TargetScript>()!;
    public List<Citizen> Crowd => Runtime.FindAllWithTag(Tags.Citizen).Select(o => o.GetComponent<Citizen>()!).ToList();

    public bool Has(string name) => shell.Has(name);
    public string Text(string name) => shell.Text(name);
    /// <summary>Clicks a widget and lets one more frame run, so every behaviour has seen the result.</summary>
    public void Click(string name)
    {
        shell.Click(name);
        Host.Step();
    }
    public void Do(Action a) => shell.Do(a);
    public string Word(string id) => LanguageManager.Instance!.GetWord(id);

    /// <summary>Presses the briefing's play button.</summary>
    public void StartPlaying() => Click("PlayButton");

    /// <summary>What a shot does to the people, hit or miss: passers-by panic, targets make for their escape.</summary>
    public void FireShot() => Do(() =>
    {
        foreach (var o in Runtime.FindAllWithTag(Tags.Citizen)) o.GetComponent<Citizen>()!.RunForestRun();
        foreach (var o in Runtime.FindAllWithTag(Tags.TargetData)) o.GetComponent<TargetScript>()!.Escape();
    });

    /// <summary>Shoots a person until it falls (the selected weapon's damage per hit).</summary>
    public void Kill(Citizen person, bool headshot = false) => Do(() =>
    {
        while (!person.IsDead) person.Hit(isBack: false, isHeadshot: headshot);
    });

    public void Dispose() => shell.Dispose();
}

/// <summary>Small mission documents for scenario tests, on the stand-in street's east pavement.</summary>
static class Docs
{
    public const string Street = """{ "Name": "Street", "Components": [ { "Component": "StreetLayout", "Name": "harbour" } ] }""";
    public const string Vantage = """{ "Name": "PlayerPos", "Tag": "PlayerPos", "Position": [-9, 15, -34], "Components": [ { "Component": "PlayerLookLimit", "left": 30, "right": 30 } ] }""";
    public const string OneSpawn = """{ "Name": "Far end", "Tag": "Spawn", "Position": [6.5, 0.15, 78] }""";

    /// <summary>A mission with one target whose steps are given as (kind, z, extra fields).</summary>
    public static string OneTarget(string targetFields, params (string Kind, float Z, string Extra)[] steps) =>
        Mission([(targetFields, steps)], initialCrowd: 0);

    public static string Mission((string Fields, (string Kind, float Z, string Extra)[] Steps)[] targets, int initialCrowd)
    {
        var objects = new List<string> { Street, Vantage, OneSpawn };
        for (int i = 0; i < initialCrowd; i++)
            objects.Add($$"""{ "Name": "Crowd {{i}}", "Tag": "InitialS", "Position": [6.5, 0.15, {{(10 + i * 2).ToString(System.Globalization.CultureInfo.InvariantCulture)}}] }""");
        for (int t = 0; t < targets.Length; t++)
        {
            var (fields, steps) = targets[t];
            var names = steps.Select((s, i) => $"\"T{t} S{i}\"");
            var children = steps.Select((s, i) =>
                $$"""{ "Name": "T{{t}} S{{i}}", "Position": [6.5, 0.15, {{s.Z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}], "Components": [ { "Component": "TargetActionData", "Type": "{{s.Kind}}"{{(s.Extra.Length > 0 ? ", " + s.Extra : "")}} } ] }""");
            var extra = fields.Length > 0 ? ", " + fields : "";
            objects.Add($$"""{ "Name": "Target {{t}}", "Tag": "TargetData", "Components": [ { "Component": "TargetScript", "Route": [{{string.Join(", ", names)}}]{{extra}} } ], "Children": [{{string.Join(", ", children)}}] }""");
        }
        return $$"""{ "Objects": [ {{string.Join(",\n", objects)}} ] }""";
    }
}
