using System.Reflection;

namespace Vantage.Game;

/// <summary>The build's one version number (0.3.0+commit), as the menu, --version and crash reports show it.</summary>
public static class GameVersion
{
    /// <summary>Every project of the game is built with the same number, so this assembly's is the game's.</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
