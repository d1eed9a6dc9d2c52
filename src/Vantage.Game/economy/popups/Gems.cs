namespace Vantage.Game;

/// <summary>Names of the gem kinds; kept for content that may use them.</summary>
public static class Gems
{
    public const string BLUE_GEM = "bluegem";
    public const string RED_GEM = "redgem";
    public const string GREEN_GEM = "greengem";
    public const string PINK_GEM = "pinkgem";
    public const string YELLOW_GEM = "yellowgem";
    public const string PURPLE_GEM = "purplegem";
}
