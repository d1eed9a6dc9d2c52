namespace Vantage.Engine;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where the installed game keeps a player's files. <see cref="Data"/> holds saves, settings and screenshots;
/// <see cref="State"/> holds logs and crash reports; <see cref="Previous"/> is where earlier builds kept the store,
/// null where that is <see cref="Data"/> itself.
/// </summary>
public sealed record UserFolders(string Data, string State, string? Previous)
{
    public const string Override = "VANTAGE_DATA_DIR";

    /// <summary>The folders of the user running this process.</summary>
    public static UserFolders ForCurrentUser() => Resolve(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// The rule with its inputs given. <c>VANTAGE_DATA_DIR</c> moves everything (tests keep their files there,
    /// logs in its <c>state/</c>); otherwise Linux follows the XDG base directories, Windows keeps saves in the
    /// roaming application data and logs in the local one, macOS uses Application Support and Logs.
    /// </summary>
    public static UserFolders Resolve(Func<string, string?> env, DesktopPlatform platform, string home, string appData, string localAppData)
    {
        var chosen = env(Override);
        if (!string.IsNullOrWhiteSpace(chosen)) return new UserFolders(chosen, Path.Combine(chosen, "state"), null);
        var before = Xdg(env, "XDG_DATA_HOME", platform == DesktopPlatform.Windows ? "" : home, ".local", "share")
                     ?? Path.Combine(localAppData, "vantage");
        var library = Path.Combine(home, "Library");
        var (data, state) = platform switch
        {
            DesktopPlatform.Windows => (Path.Combine(appData, "Vantage"), Path.Combine(localAppData, "Vantage")),
            DesktopPlatform.MacOS => (Path.Combine(library, "Application Support", "Vantage"), Path.Combine(library, "Logs", "Vantage")),
            _ => (before, Xdg(env, "XDG_STATE_HOME", home, ".local", "state") ?? Path.Combine(before, "state")),
        };
        return new UserFolders(data, state, before == data ? null : before);
    }

    /// <summary>
    /// Moves the store an earlier build kept in <see cref="Previous"/> (the store, its backup, copies set aside,
    /// screenshots) into <see cref="Data"/>, unless <see cref="Data"/> has a store of its own: that one is the
    /// player's newer state, and the old files are left alone. Returns the line to log when there was a store to
    /// move, and whether every file went.
    /// </summary>
    public (string Line, bool Complete)? MoveEarlierStore()
    {
        if (Previous is null || !Directory.Exists(Previous)) return null;
        var oldStore = Path.Combine(Previous, KeyValueStore.FileName);
        var oldBackup = Path.Combine(Previous, KeyValueStore.BackupName);
        if (!File.Exists(oldStore) && !File.Exists(oldBackup)) return null;
        if (File.Exists(Path.Combine(Data, KeyValueStore.FileName)) || File.Exists(Path.Combine(Data, KeyValueStore.BackupName))) return null;
        Directory.CreateDirectory(Data);
        int moved = 0;
        var problems = new List<string>();
        // the store first: once it is over, a failure further down costs only an old screenshot or a copy set aside
        var files = new[] { oldStore, oldBackup }.Concat(Directory.EnumerateFiles(Previous, KeyValueStore.FileName + ".corrupt-*").Order(StringComparer.Ordinal));
        var shots = Path.Combine(Previous, "screenshots");
        var shotFiles = Directory.Exists(shots) ? Directory.EnumerateFiles(shots).Order(StringComparer.Ordinal).ToList() : [];
        foreach (var (from, folder) in files.Select(f => (f, Data)).Concat(shotFiles.Select(f => (f, Path.Combine(Data, "screenshots")))))
        {
            if (!File.Exists(from)) continue;
            var to = Path.Combine(folder, Path.GetFileName(from));
            try
            {
                Directory.CreateDirectory(folder);
                File.Move(from, to, overwrite: false);
                moved++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{Path.GetFileName(from)}: {e.Message}");
            }
        }
        if (Directory.Exists(shots) && !Directory.EnumerateFileSystemEntries(shots).Any()) Directory.Delete(shots);
        var line = $"Moved the saves of an earlier version from {Previous} to {Data} ({moved} files).";
        return problems.Count == 0 ? (line, true) : (line + " Left behind: " + string.Join("; ", problems), false);
    }

    // an XDG variable counts only as an absolute path; else the folder under the home, if there is one
    static string? Xdg(Func<string, string?> env, string variable, string home, params string[] fallback)
    {
        var value = env(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return Path.Combine(value, "vantage");
        return string.IsNullOrEmpty(home) ? null : Path.Combine([home, .. fallback, "vantage"]);
    }
}
