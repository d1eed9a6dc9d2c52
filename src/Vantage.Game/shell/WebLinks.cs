using Vantage.Engine;

namespace Vantage.Game;

/// <summary>
/// The web pages the main menu opens. Each address is a setting in the key-value store with a default, so a
/// release can point elsewhere without a rebuild; only http and https addresses are ever opened.
/// </summary>
public static class WebLinks
{
    public const string FacebookKey = "FacebookUrl";
    public const string TwitterKey = "TwitterUrl";
    public const string MoreGamesKey = "MoreGamesUrl";

    public const string DefaultFacebook = "https://vantage-game.example/facebook";
    public const string DefaultTwitter = "https://vantage-game.example/twitter";
    public const string DefaultMoreGames = "https://vantage-game.example/more-games";

    public static string Facebook => Store.GetString(FacebookKey, DefaultFacebook);
    public static string Twitter => Store.GetString(TwitterKey, DefaultTwitter);
    public static string MoreGames => Store.GetString(MoreGamesKey, DefaultMoreGames);

    /// <summary>Opens the address in the desktop's browser; anything but http(s) is refused with a log line.</summary>
    public static bool Open(string address) => WebAddress.Open(address);
}
