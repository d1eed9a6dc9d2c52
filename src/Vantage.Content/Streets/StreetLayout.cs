using Vantage.Engine;

namespace Vantage.Content.Streets;

/// <summary>
/// Builds the street named by <see cref="Name"/> when it is created, so a mission template names its street
/// with one component. With <see cref="TagSpawns"/> the street's spawn points become objects tagged "Spawn";
/// <see cref="InitialCrowd"/> places that many objects tagged "InitialS" at random pavement points.
/// <see cref="Hour"/> and <see cref="Weather"/> ("dawn", "day", "dusk", "night"; "clear", "overcast", "rain",
/// "fog") set the light the mission plays in; left out, a clear day.
/// </summary>
public sealed class StreetLayout : Behaviour
{
    /// <summary>The most people a street starts with; more would only slow the scene's first frame to a halt.</summary>
    public const int MaxInitialCrowd = 400;

    public string Name = "";
    public bool TagSpawns;
    public int InitialCrowd;
    public string Hour = "";
    public string Weather = "";

    /// <summary>An hour and weather that win over the document's (a start-up option for looking at a street in another light).</summary>
    public static readonly RuntimeLocal<StreetAtmosphere?> Override = new(null);

    /// <summary>The hour and weather as named; a name the reader refuses never gets this far, and a missing one reads as the default.</summary>
    public StreetAtmosphere Atmosphere
    {
        get
        {
            StreetAtmosphere.TryParseHour(Hour, out var hour);
            StreetAtmosphere.TryParseWeather(Weather, out var weather);
            return Override.Value ?? new StreetAtmosphere(hour, weather);
        }
    }

    /// <summary>The built street, from the creation step on.</summary>
    public Street? Street { get; private set; }

    protected override void OnCreate()
    {
        var street = Street = StreetLayouts.Build(StreetLayouts.Document(Name), Atmosphere);
        if (TagSpawns)
            foreach (var p in street.Spawns)
                new SceneObject($"Spawn {p.Name}", Owner) { Tag = Vantage.Game.Tags.Spawn }.Transform.Position = p.Position;
        var random = Owner.Runtime.Random;
        for (int i = 0; i < InitialCrowd; i++)
            new SceneObject($"InitialS {i}", Owner) { Tag = Vantage.Game.Tags.InitialS }.Transform.Position = street.RandomPavementPoint(random);
    }
}
