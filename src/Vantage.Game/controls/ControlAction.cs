namespace Vantage.Game;

/// <summary>What a desktop key can be bound to, in the controls page's order.</summary>
public enum ControlAction
{
    TurnLeft, TurnRight, TurnUp, TurnDown, Fire, ZoomIn, ZoomOut, HoldZoom, Pause, SteadyBreath, Screenshot, FullScreen,
}
