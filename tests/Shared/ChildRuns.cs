using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Vantage.Tests;

/// <summary>
/// For the tests that run long or kill processes (linked into each test project): counts asked for through the
/// environment, and the test assembly started again as a child process, whose startup hook runs a test's child body.
/// </summary>
static class ChildRuns
{
    /// <summary>A positive whole number from the environment variable, or the fallback.</summary>
    public static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Runs <paramref name="total"/> rounds split over <paramref name="lanes"/> lanes side by side (lane, its
    /// rounds, its seed) and gathers what the rounds gave, lane by lane.
    /// </summary>
    public static async Task<T[]> InLanes<T>(int total, int lanes, int seed, Func<int, int, int, Task<List<T>>> lane) =>
        (await Task.WhenAll(Enumerable.Range(0, lanes).Select(i => lane(i, total / lanes + (i < total % lanes ? 1 : 0), seed + i))))
            .SelectMany(o => o).ToArray();

    /// <summary>Starts <paramref name="assembly"/> with <c>dotnet exec</c> and itself as the startup hook; the variable tells the hook what to run.</summary>
    public static Process Start(Assembly assembly, string variable, string value)
    {
        var location = assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(location);
        psi.Environment["DOTNET_STARTUP_HOOKS"] = location;
        psi.Environment[variable] = value;
        psi.Environment["VANTAGE_LOG"] = "None";
        psi.Environment["VANTAGE_AUDIO"] = "off";
        return Process.Start(psi)!;
    }
}
