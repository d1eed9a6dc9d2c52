using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Tells the screen state which screen is showing when a screen starts.</summary>
public sealed class ScreenMarker : Behaviour
{
    public Enums.Screen Screen;

    protected override void OnStart()
    {
        if (RootTag.Get<ScreenManager>() is { } screens) screens.ActiveScreen = Screen;
    }
}
