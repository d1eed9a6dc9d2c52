using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Which panel of the arsenal is showing; the arsenal's back button routes by it.</summary>
public sealed class ScreenManager : Behaviour
{
    public Enums.Screen ActiveScreen = Enums.Screen.Splash;

    protected override void OnStart() => ActiveScreen = Enums.Screen.Splash;
}
