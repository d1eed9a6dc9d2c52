/*
 * Checks where the data, state and earlier folders resolve to, and how an earlier store is moved
 * into the data folder. The resolving cases are rows of one theory: variables, platform and base
 * folders go in as arguments, so an expected path never depends on the machine's own environment.
 * The moving tests work on real files under a temp folder, which xUnit's fresh instance per test
 * keeps separate and Dispose removes.
 */
namespace Vantage.Engine.Tests.Storage;

public class UserFoldersTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Built with Path.Combine, like the expected paths in the rows, so separators agree on
    /// whichever system runs the tests.
    /// </summary>
    static readonly string Home = Path.Combine("/home", "u");
    static string P(params string[] parts) => Path.Combine(parts);

    // variables as NAME=value; platform; then the data, state and earlier folders expected ("-" for none)
    public static TheoryData<string, DesktopPlatform, string, string, string> Cases => new()
    {
        { "", DesktopPlatform.Linux, P(Home, ".local", "share", "vantage"), P(Home, ".local", "state", "vantage"), "-" },
        { "XDG_DATA_HOME=/x XDG_STATE_HOME=/s", DesktopPlatform.Linux, P("/x", "vantage"), P("/s", "vantage"), "-" },
        // relative XDG paths are to be ignored, as the base-directory rules say
        { "XDG_DATA_HOME=rel XDG_STATE_HOME=rel", DesktopPlatform.Linux, P(Home, ".local", "share", "vantage"), P(Home, ".local", "state", "vantage"), "-" },
        { "VANTAGE_DATA_DIR=/d XDG_DATA_HOME=/x", DesktopPlatform.Linux, "/d", P("/d", "state"), "-" },
        { "VANTAGE_DATA_DIR=/d", DesktopPlatform.Windows, "/d", P("/d", "state"), "-" },
        { "", DesktopPlatform.Windows, P("/roam", "Vantage"), P("/local", "Vantage"), P("/local", "vantage") },
        { "XDG_DATA_HOME=/x", DesktopPlatform.Windows, P("/roam", "Vantage"), P("/local", "Vantage"), P("/x", "vantage") },
        { "", DesktopPlatform.MacOS, P(Home, "Library", "Application Support", "Vantage"), P(Home, "Library", "Logs", "Vantage"), P(Home, ".local", "share", "vantage") },
        { "XDG_DATA_HOME=/x", DesktopPlatform.MacOS, P(Home, "Library", "Application Support", "Vantage"), P(Home, "Library", "Logs", "Vantage"), P("/x", "vantage") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_platform_and_the_environment(string vars, DesktopPlatform platform, string data, string state, string previous)
    {
        // "A=/x B=/s" becomes two entries, and an empty string becomes none. A value must hold no
        // space or '=', or it would be cut short. A name that is not listed reads as null, like an
        // unset variable.
        var env = vars.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var folders = UserFolders.Resolve(name => env.GetValueOrDefault(name), platform, Home, "/roam", "/local");
        Assert.Equal((data, state, previous == "-" ? null : previous), (folders.Data, folders.State, folders.Previous));
    }

    [Fact]
    public void An_earlier_store_moves_over_once_with_its_backup_copies_set_aside_and_screenshots()
    {
        var old = Directory.CreateDirectory(dir.File("old")).FullName;
        Directory.CreateDirectory(Path.Combine(old, "screenshots"));
        // Each file holds its own name as its text, so the check after the move also catches
        // contents that were swapped.
        foreach (var name in new[] { "store.json", "store.json.bak", "store.json.corrupt-20260101-101010", "screenshots/a.png", "notes.txt" })
            File.WriteAllText(Path.Combine(old, name), name);
        var folders = new UserFolders(dir.File("new"), dir.File("state"), old);

        var moved = folders.MoveEarlierStore();

        Assert.NotNull(moved);
        Assert.True(moved.Value.Complete);
        // The count covers the store, its backup, the copy set aside and the screenshot, but not
        // notes.txt.
        Assert.Contains("4 files", moved.Value.Line);
        foreach (var name in new[] { "store.json", "store.json.bak", "store.json.corrupt-20260101-101010", "screenshots/a.png" })
            Assert.Equal(name, File.ReadAllText(Path.Combine(folders.Data, name)));
        // Folders are listed too, so this also requires the emptied screenshots folder to be gone.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(old).Select(Path.GetFileName)); // not ours: stays
        Assert.Null(folders.MoveEarlierStore()); // nothing left to move: said once
    }

    [Fact]
    public void A_store_already_in_the_new_folder_wins_and_the_old_one_is_left_alone()
    {
        var old = Directory.CreateDirectory(dir.File("old")).FullName;
        var now = Directory.CreateDirectory(dir.File("new")).FullName;
        File.WriteAllText(Path.Combine(old, "store.json"), "old");
        // Only a backup is present here, with no store.json: that alone must count as a store and
        // stop the move.
        File.WriteAllText(Path.Combine(now, "store.json.bak"), "newer");

        Assert.Null(new UserFolders(now, dir.File("state"), old).MoveEarlierStore());
        Assert.Equal("old", File.ReadAllText(Path.Combine(old, "store.json")));
        Assert.False(File.Exists(Path.Combine(now, "store.json")));
        Assert.Null(new UserFolders(now, dir.File("state"), dir.File("missing")).MoveEarlierStore());
    }
}
