using Vantage.Engine;

namespace Vantage.Game;

/// <summary>How the game asks its host to close the window; only a host that can close offers it.</summary>
public sealed class ApplicationQuit(Action quit)
{
    public static ApplicationQuit? Current => Runtime.Current?.GetService<ApplicationQuit>();

    public void Request()
    {
        Log.Info("Quit requested from the menu");
        quit();
    }
}
