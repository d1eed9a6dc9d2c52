using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// How far the view may turn from where the mission puts the player, in degrees; on the vantage point of each
/// level template. All zero fixes the view.
/// </summary>
public class PlayerLookLimit : Behaviour
{
    public int left;
    public int right;
    public int up;
    public int down;
}
