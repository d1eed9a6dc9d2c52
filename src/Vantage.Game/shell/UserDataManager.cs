using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Placeholder for player-data plumbing kept on the root; it has nothing to do yet.</summary>
public sealed class UserDataManager : Behaviour { }
