/*
 * Reads the environment afresh on each call and takes the first variable that is not blank; it
 * only works out the path and does not create the folder.
 */
namespace Vantage.Desktop;

/// <summary>The player's data folder: VANTAGE_DATA_DIR, else $XDG_DATA_HOME/vantage, else ~/.local/share/vantage.</summary>
public static class DataFolder
{
    public static string Resolve()
    {
        var env = Environment.GetEnvironmentVariable("VANTAGE_DATA_DIR");
        // A relative value is resolved against the current directory.
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "vantage");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "vantage");
    }
}
