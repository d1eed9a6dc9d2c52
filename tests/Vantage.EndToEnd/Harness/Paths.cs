namespace Vantage.EndToEnd.Harness;

/// <summary>Where the repository, the built game and the artifacts are.</summary>
public static class Paths
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string ArtifactsFolder => Directory.CreateDirectory(Path.Combine(RepoRoot, "artifacts", "screenshots")).FullName;

    /// <summary>The built game, preferring the configuration these tests were built in.</summary>
    public static string GameDll
    {
        get
        {
#if DEBUG
            string[] order = ["Debug", "Release"];
#else
            string[] order = ["Release", "Debug"];
#endif
            foreach (var config in order)
            {
                var dll = Path.Combine(RepoRoot, "src", "Vantage.Desktop", "bin", config, "net10.0", "Vantage.dll");
                if (File.Exists(dll)) return dll;
            }
            throw new FileNotFoundException(
                "The game is not built: run `dotnet build src/Vantage.Desktop -c Release` (scripts/test does).");
        }
    }

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantage.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Vantage.slnx not found above " + AppContext.BaseDirectory);
    }
}
