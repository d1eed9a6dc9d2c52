using System.Runtime.InteropServices;

namespace Vantage.Desktop;

/// <summary>
/// How many raster threads the software GL (Mesa's llvmpipe) is asked for. It starts one a core; on this
/// game's frames, past about a dozen the frame hardly gets faster (1080p: 12.9–14.5 ms at twelve threads,
/// 12.6–13.5 at fifteen) while the processor time a frame keeps growing (4.5–4.8 cores at 60 frames a second
/// against 5.1–5.2): the threads contend for the memory the pixels live in, and what they fill per pixel costs
/// more processor time the more of them fill at once. A GPU driver does not read the setting.
/// </summary>
public static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Most = 12;

    /// <summary>The count to ask for on a machine with <paramref name="cores"/>; null leaves it as it is (a player's own setting, or a machine small enough).</summary>
    public static int? Choose(int cores, string? asked) =>
        string.IsNullOrEmpty(asked) && cores > Most ? Most : null;

    /// <summary>What the software rasteriser was told, for benchmark output.</summary>
    public static string Told { get; private set; } = "default";

    /// <summary>Sets the count in the process's own environment, where the GL driver reads it; before the window opens.</summary>
    public static void Apply()
    {
        string? asked = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(asked)) Told = asked;
        if (!OperatingSystem.IsLinux() || Choose(Environment.ProcessorCount, asked) is not { } count) return;
        try
        {
            // the runtime keeps its own copy of the environment: the driver only sees the C library's
            if (SetEnv(Variable, count.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0) Told = $"{count} (of {Environment.ProcessorCount} cores)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
