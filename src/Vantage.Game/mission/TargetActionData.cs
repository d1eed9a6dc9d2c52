using Vantage.Engine;

namespace Vantage.Game;

/// <summary>One step of a target's route: what to do, how long a wait lasts, and whether a kill is allowed meanwhile.</summary>
public sealed class TargetActionData : Behaviour
{
    /// <summary>Seconds of game time a Wait step lasts.</summary>
    public float Time;
    public Enums.Action Type = Enums.Action.Spawn;
    /// <summary>False while the target must not be shot (say, while it talks to a police officer).</summary>
    public bool CanDie = true;
}
