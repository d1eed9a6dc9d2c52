namespace Vantage.Game;

// What a shot asks of the people: citizens and target figures take hits and panic, route holders flee.
public sealed partial class Citizen : IPerson
{
    bool IPerson.IsDead => IsDead;
}

public sealed partial class TargetScript : IFleeing;
