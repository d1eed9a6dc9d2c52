using Vantage.Engine;

namespace Vantage.Content.Streets;

/// <summary>
/// Builds the street named by <see cref="Name"/> when it is created, so a mission template names its street
/// with one component. With <see cref="TagSpawns"/> the street's spawn points become objects tagged "Spawn";
/// <see cref="InitialCrowd"/> places that many objects tagged "InitialS" at random pavement points.
/// </summary>
public sealed class StreetLayout : Behaviour
{
    /// <summary>The most people a street starts with; more would only slow the scene's first frame to a halt.</summary>
    public const int MaxInitialCrowd = 400;

    public string Name = "";
    public bool TagSpawns;
    public int InitialCrowd;

    /// <summary>The built street, from the creation step on.</summary>
    public Street? Street { get; private set; }

    protected override void OnCreate()
    {
        var street = Street = StreetLayouts.Build(Name);
        if (TagSpawns)
            foreach (var p in street.Spawns)
                new SceneObject($"Spawn {p.Name}", Owner) { Tag = Vantage.Game.Tags.Spawn }.Transform.Position = p.Position;
        var random = Owner.Runtime.Random;
        for (int i = 0; i < InitialCrowd; i++)
            new SceneObject($"InitialS {i}", Owner) { Tag = Vantage.Game.Tags.InitialS }.Transform.Position = street.RandomPavementPoint(random);
    }
}
