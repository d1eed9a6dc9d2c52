namespace Vantage.Desktop;

/// <summary>The command line.</summary>
public sealed record HostOptions
{
    public bool Gallery { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public bool NoAds { get; init; }
    public bool Windowed { get; init; }
    public bool Bench { get; init; }
    public string? StateFile { get; init; }
    /// <summary>City, group and mission ids to start straight into, once the menu is up.</summary>
    public (int City, int Group, int Mission)? Mission { get; init; }

    public const string Usage = """
        Usage: Vantage [options]
          --gallery                 the widget gallery and the 3D test street
          --screenshot PATH         save a PNG of the last frame to PATH and exit (with --frames)
          --frames N                run N frames, then exit
          --bench                   print the frame cost of the test street (with --frames)
          --windowed                never start in full screen
          --state-file PATH         write the state summary for tests to PATH (also VANTAGE_STATE_FILE)
          --no-ads                  no simulated advertisements (requests are only logged)
          --mission C/G/M           go straight from the main menu into mission M of group G of city C
          --help                    this text
        """;

    static (int, int, int)? ParseMission(string text)
    {
        var parts = text.Split('/');
        if (parts.Length != 3) return null;
        var ids = new int[3];
        for (int k = 0; k < 3; k++)
            if (!int.TryParse(parts[k], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ids[k])) return null;
        return (ids[0], ids[1], ids[2]);
    }

    /// <summary>Parses the arguments; an error message instead when they make no sense.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--gallery": o = o with { Gallery = true }; break;
                case "--no-ads": o = o with { NoAds = true }; break;
                case "--windowed": o = o with { Windowed = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--help" or "-h": return (null, "");
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--screenshot needs a file path.");
                    o = o with { ScreenshotPath = args[++i] };
                    break;
                case "--state-file":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--state-file needs a file path.");
                    o = o with { StateFile = args[++i] };
                    break;
                case "--mission":
                    if (i + 1 >= args.Count || ParseMission(args[i + 1]) is not { } m) return (null, "--mission needs city/group/mission ids, e.g. 0/0/0.");
                    o = o with { Mission = m };
                    i++;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out int n) || n < 1) return (null, "--frames needs a positive whole number.");
                    o = o with { Frames = n };
                    i++;
                    break;
                default: return (null, $"Unknown option: {a}");
            }
        }
        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return (null, "--screenshot writes PNG files: give a path ending in .png.");
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = 1 };
        return (o, null);
    }
}
