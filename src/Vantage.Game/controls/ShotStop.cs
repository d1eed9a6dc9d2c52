using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// On an object whose colliders (on the ground layer, with the walls) are a solid body a shot stops at, such as
/// a car: no one behind it is struck, and the mark of the shot hangs on the object, so it moves with it.
/// </summary>
public sealed class ShotStop : Component
{
}
