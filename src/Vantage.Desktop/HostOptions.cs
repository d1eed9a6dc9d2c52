/*
 * Turns the command line into one immutable set of options, or into a message saying why it can't.
 * Parse goes through the arguments once from left to right, replacing the record with a changed
 * copy as it recognises options, and an option's case moves the index past any value it takes.
 * Rules that involve several options, or names looked up in the street content, are checked after
 * that loop, so they hold whatever order the options came in. Exactly one half of the returned
 * pair is non-null. ParseMission, ParseSize and VantageNames answer null when they can't give a
 * result, and Parse decides what that means.
 */
using Vantage.Content.Dev;

namespace Vantage.Desktop;

/// <summary>The command line.</summary>
public sealed record HostOptions
{
    public bool Gallery { get; init; }
    public bool Weapons { get; init; }
    /// <summary>A scene to go to straight after the splash has made the managers.</summary>
    public string? Scene { get; init; }
    /// <summary>A people view: "lineup", "crowd" or "scope"; null for none.</summary>
    public string? People { get; init; }
    /// <summary>The part level the weapon line-up starts at.</summary>
    public int WeaponLevel { get; init; }
    /// <summary>
    /// Ends in .png in any letter case, or Parse refuses it. Setting it without a frame count makes
    /// Parse fill in Frames as 1.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Null when no limit was asked for; otherwise at least 1.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Set by --no-ads, and also by --opening-views, which turns the advertisements off without
    /// being asked.
    /// </summary>
    public bool NoAds { get; init; }
    public bool Windowed { get; init; }
    /// <summary>
    /// Says only that a benchmark was asked for; BenchPeople and BenchMissions carry which kind.
    /// With "missions", BenchPeople keeps its default of 60, so BenchMissions has to be looked at
    /// as well.
    /// </summary>
    public bool Bench { get; init; }
    /// <summary>How many people the benchmark puts on the street; null for the curve over <see cref="BenchCurve"/>.</summary>
    public int? BenchPeople { get; init; } = 60;
    /// <summary>With --mission: play it this many times back to back and report the memory after each.</summary>
    public int? BenchMissions { get; init; }
    /// <summary>
    /// The usage text spells out these same counts, so change both together.
    /// </summary>
    public static readonly int[] BenchCurve = [0, 30, 60, 100, 200, 400];
    /// <summary>
    /// Holds only what --state-file gave. The environment variable the usage text mentions is not
    /// read here, so null does not mean that no state file is wanted.
    /// </summary>
    public string? StateFile { get; init; }
    /// <summary>City, group and mission ids to start straight into, once the menu is up.</summary>
    public (int City, int Group, int Mission)? Mission { get; init; }
    /// <summary>Where to write the recording of the run (with --mission).</summary>
    public string? Record { get; init; }
    /// <summary>A recording to play back in the window.</summary>
    public string? Replay { get; init; }
    /// <summary>
    /// One of StreetLayouts.Names once Parse has succeeded. Vantage, Landmark and Crowd are refused
    /// without it.
    /// </summary>
    public string? Street { get; init; }
    /// <summary>
    /// This property hides the Vantage namespace inside the record, which is why the code below
    /// writes global::Vantage for types in that namespace.
    /// </summary>
    public string? Vantage { get; init; }
    /// <summary>A landmark of the street the inset looks at instead of following a walker.</summary>
    public string? Landmark { get; init; }
    /// <summary>
    /// Null when the option was not given, which keeps that apart from an explicit 0 for an empty
    /// street.
    /// </summary>
    public int? Crowd { get; init; }
    /// <summary>An hour and a weather that win over every street's own (for looking at a street in another light).</summary>
    public string? Hour { get; init; }
    public string? Weather { get; init; }
    /// <summary>How many times faster than real time the game's clock runs (a development option; 1 for play).</summary>
    public float GameSpeed { get; init; } = 1f;
    /// <summary>Print the version and exit.</summary>
    public bool Version { get; init; }
    /// <summary>Write the game's icon there (PNG, or ICO for Windows) and exit (packaging does).</summary>
    public string? IconPath { get; init; }
    /// <summary>A render scale for the 3D view that overrides the player's setting (for screenshots and benchmarks).</summary>
    public float? RenderScale { get; init; }
    /// <summary>A window size asked for on the command line; it is not remembered.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>A folder to save every mission's opening view into, with a contact sheet of them all; then exit.</summary>
    public string? OpeningViews { get; init; }
    /// <summary>A development option left out of the usage: the frame loop throws in this frame (a crash report's test).</summary>
    public int? ThrowInFrame { get; init; }

    /// <summary>
    /// Nothing ties this text to Parse: a new option, range or default has to be entered in both by
    /// hand. Parse has no case for the validate command and would answer "Unknown option:
    /// validate", so that word has to be dealt with before Parse is called. The indentation of the
    /// closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: Vantage [options]
               Vantage validate [RESOURCES-FOLDER]   check the resources (the shipped ones by default); no window
          --gallery                 the widget gallery and the 3D test street
          --scene NAME              go straight to a game scene (WeaponScreen, MissionScreen, ...)
          --weapons [LEVEL]         every weapon model side by side, parts at LEVEL (0 or 5; Tab switches)
          --people [VIEW]           people: lineup (every look and item), items (the dressing close up),
                                    crowd (60 in every clip), scope (one person at 100 m)
          --screenshot PATH         save a PNG of the last frame to PATH and exit (with --frames)
          --opening-views DIR       every mission's opening view (after the briefing) as DIR/mission-C-G-M.png,
                                    and all of them labelled on DIR/opening-views.png; then exit
          --frames N                run N frames, then exit
          --bench [N|curve]         print the frame cost of N people (60) on the test street, plain and with the
                                    scope inset; "curve" prints it for 0, 30, 60, 100, 200 and 400 (--frames per
                                    point); with --street, the cost of that street and its --crowd; with
                                    --mission, that mission plain and through the scope ("missions": ten
                                    times back to back, with the memory after each); with --scene, that
                                    screen left alone
          --street NAME             a street layout (harbour, oldtown) from a rooftop, with a walking crowd
          --vantage NAME            which of the street's vantage points to look from (with --street)
          --landmark NAME           the inset looks at this landmark of the street (with --street)
          --hour NAME, --weather NAME   every street in this light (dawn, day, dusk, night; clear, overcast, rain,
                                    fog) instead of the one its mission names
          --crowd N                 how many people walk the street (with --street; 60 by default)
          --windowed                never go full screen (F11 and the settings switch do nothing)
          --render-scale S          draw the 3D view at S (0.6 to 1) of the window's size, whatever the settings say
          --size WxH                open the window at this size (e.g. 1280x720) instead of the remembered one
          --state-file PATH         write the state summary for tests to PATH (also VANTAGE_STATE_FILE)
          --no-ads                  no simulated advertisements (requests are only logged)
          --mission C/G/M           go straight from the main menu into mission M of group G of city C
          --game-speed X            run the game's clock X times as fast (0.25 to 8; for tests and authoring)
          --record FILE             with --mission: record the run (seed, store, every frame's input) into FILE
          --replay FILE             play a recorded run back (on a copy of its store; your saves are left alone)
          --version                 print the version and exit
          --write-icon PATH         write the 256x256 icon to PATH (.png or .ico) and exit
          --help                    this text
        """;

    /// <summary>
    /// Reads three ids separated by slashes: "1/0/3" gives (1, 0, 3), while "1/0" gives null. It
    /// checks only the form; whether such a mission exists is not looked up.
    /// </summary>
    static (int, int, int)? ParseMission(string text)
    {
        // Split keeps empty pieces, so "1//3" passes the count of three and fails below, where the
        // empty middle piece is no number.
        var parts = text.Split('/');
        if (parts.Length != 3) return null;
        var ids = new int[3];
        // NumberStyles.None takes bare digits, so a sign or a space makes the whole text invalid
        // and no id can be negative. A number too large for an int fails too.
        for (int k = 0; k < 3; k++)
            if (!int.TryParse(parts[k], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out ids[k])) return null;
        return (ids[0], ids[1], ids[2]);
    }

    /// <summary>Parses the arguments; an error message instead when they make no sense.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts from the property defaults, among them BenchPeople 60 and GameSpeed 1. A repeated
        // option generally overwrites its earlier value.
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Options match whole and in exact case, with the value as a separate argument:
            // "--frames=5" ends in the default case as unknown.
            switch (a)
            {
                case "--gallery": o = o with { Gallery = true }; break;
                case "--weapons":
                    o = o with { Weapons = true };
                    // The level is optional, so the next argument is consumed only if it is a
                    // whole number. In "--weapons --windowed" it stays where it is and the loop
                    // reads it as an option of its own.
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], out int level)) { o = o with { WeaponLevel = level }; i++; }
                    break;
                case "--people":
                    // Set first, so that a bare --people has a view.
                    o = o with { People = "lineup" };
                    // A following word without a leading "--" is taken as the view and must be a
                    // known one, unlike --weapons, which leaves a word it can't use to the loop.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!PeopleScenes.Views.ContainsKey(args[i + 1])) return (null, $"--people shows one of: {string.Join(", ", PeopleScenes.Views.Keys)}.");
                        o = o with { People = args[++i] };
                    }
                    break;
                case "--no-ads": o = o with { NoAds = true }; break;
                case "--windowed": o = o with { Windowed = true }; break;
                case "--bench":
                    o = o with { Bench = true };
                    // Null stands for the whole curve, so the default of 60 has to be cleared
                    // here. A word that fits none of these three forms is not consumed and comes
                    // round again as an unknown option.
                    if (i + 1 < args.Count && args[i + 1] == "curve") { o = o with { BenchPeople = null }; i++; }
                    else if (i + 1 < args.Count && args[i + 1] == "missions") { o = o with { BenchMissions = 10 }; i++; }
                    else if (i + 1 < args.Count && int.TryParse(args[i + 1], out int people))
                    {
                        // Reached by input such as "--bench -5", because int.TryParse accepts a
                        // leading minus.
                        if (people < 0) return (null, "--bench needs a count of people, 0 or more, or \"curve\".");
                        o = o with { BenchPeople = people };
                        i++;
                    }
                    break;
                // An empty message marks a request for help, since the real errors all carry text.
                // Parsing stops here, so mistakes later on the line go unreported.
                case "--help" or "-h": return (null, "");
                // Unlike --help this does not end the parsing, so a bad argument after it still
                // gives an error.
                case "--version": o = o with { Version = true }; break;
                case "--write-icon":
                    // The ending is more than a formality: IconFile.Write picks the format by it,
                    // wrapping the PNG in an icon container for .ico.
                    if (i + 1 >= args.Count || !(args[i + 1].EndsWith(".png", StringComparison.OrdinalIgnoreCase) || args[i + 1].EndsWith(".ico", StringComparison.OrdinalIgnoreCase)))
                        return (null, "--write-icon needs a file path ending in .png or .ico.");
                    o = o with { IconPath = args[++i] };
                    break;
                case "--screenshot":
                    // A next argument starting with "--" counts as a missing value. Otherwise
                    // "--screenshot --frames 5" would take "--frames" as the path and then stumble
                    // over the 5.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--screenshot needs a file path.");
                    o = o with { ScreenshotPath = args[++i] };
                    break;
                case "--opening-views":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--opening-views needs a folder.");
                    o = o with { OpeningViews = args[++i] };
                    break;
                case "--scene":
                    // Only the presence of a name is checked here; an unknown scene name passes
                    // through Parse.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--scene needs a scene name.");
                    o = o with { Scene = args[++i] };
                    break;
                case "--state-file":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--state-file needs a file path.");
                    o = o with { StateFile = args[++i] };
                    break;
                case "--mission":
                    // The pattern fails on null, so a missing value and a malformed one share the
                    // message, and m is certain to be set on the next line.
                    if (i + 1 >= args.Count || ParseMission(args[i + 1]) is not { } m) return (null, "--mission needs city/group/mission ids, e.g. 0/0/0.");
                    o = o with { Mission = m };
                    i++;
                    break;
                case "--game-speed":
                    // The invariant culture makes "0.5" mean one half on systems that write a
                    // decimal comma too. The range is tested as a negated "inside" because
                    // comparisons with NaN are false: "NaN" parses as a float, but is then turned
                    // away with the other bad values.
                    if (i + 1 >= args.Count || !float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float speed)
                        || !(speed >= 0.25f && speed <= 8f))
                        return (null, "--game-speed needs a number from 0.25 to 8.");
                    o = o with { GameSpeed = speed };
                    i++;
                    break;
                case "--record" or "--replay":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, $"{a} needs a file path.");
                    // Only the chosen branch of the conditional runs, so the index moves on by
                    // one, not two.
                    o = a == "--record" ? o with { Record = args[++i] } : o with { Replay = args[++i] };
                    break;
                case "--street":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--street needs a street name.");
                    o = o with { Street = args[++i] };
                    break;
                case "--vantage":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--vantage needs a vantage point's name.");
                    o = o with { Vantage = args[++i] };
                    break;
                case "--landmark":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--landmark needs a landmark's name.");
                    o = o with { Landmark = args[++i] };
                    break;
                case "--hour" or "--weather":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, $"{a} needs a name.");
                    // The name is stored as typed and checked after the loop, against the hours or
                    // the weathers.
                    o = a == "--hour" ? o with { Hour = args[++i] } : o with { Weather = args[++i] };
                    break;
                case "--crowd":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out int crowd) || crowd < 0) return (null, "--crowd needs a whole number, 0 or more.");
                    o = o with { Crowd = crowd };
                    i++;
                    break;
                case "--render-scale":
                    // The lower limit comes from RenderScale.Floor, but the message and the usage
                    // text spell it as 0.6; a change to the constant needs both edited.
                    if (i + 1 >= args.Count || !float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float scale)
                        || scale < global::Vantage.Game.RenderScale.Floor || scale > 1f)
                        return (null, "--render-scale needs a scale from 0.6 to 1.");
                    o = o with { RenderScale = scale };
                    i++;
                    break;
                case "--size":
                    if (i + 1 >= args.Count || ParseSize(args[i + 1]) is not { } size) return (null, "--size needs a size such as 1280x720 (at least 640x360).");
                    o = o with { Size = size };
                    i++;
                    break;
                case "--throw-in-frame":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out int doomed) || doomed < 1) return (null, "--throw-in-frame needs a positive whole number.");
                    o = o with { ThrowInFrame = doomed };
                    i++;
                    break;
                case "--frames":
                    // Zero is refused, so a non-null Frames means that at least one frame runs.
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out int n) || n < 1) return (null, "--frames needs a positive whole number.");
                    o = o with { Frames = n };
                    i++;
                    break;
                // Stray values land here as well as misspelt options, for instance a second word
                // after an option that takes one.
                default: return (null, $"Unknown option: {a}");
            }
        }
        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return (null, "--screenshot writes PNG files: give a path ending in .png.");
        // Must come before the vantage check, which builds a file name from the street: only known
        // street names get that far.
        if (o.Street is not null && !global::Vantage.Content.Streets.StreetLayouts.Names.Contains(o.Street))
            return (null, $"There is no street \"{o.Street}\"; the streets are {string.Join(", ", global::Vantage.Content.Streets.StreetLayouts.Names)}.");
        // Tests whether the options were given, not their values, so "--crowd 0" without a street
        // is refused too.
        if ((o.Vantage is not null || o.Crowd is not null || o.Landmark is not null) && o.Street is null)
            return (null, "--vantage, --landmark and --crowd go with --street.");
        // When the street's document can't be read, VantageNames gives null and this check is
        // skipped, letting the name through unchecked.
        if (o.Street is not null && o.Vantage is not null && VantageNames(o.Street) is { } vantages && !vantages.Contains(o.Vantage))
            return (null, $"The street \"{o.Street}\" has no vantage point \"{o.Vantage}\"; it has {string.Join(", ", vantages)}.");
        // Only the success of the lookup matters here; the parsed hour is discarded and Hour stays
        // text. No street is required, as the light applies to every street.
        if (o.Hour is not null && !global::Vantage.Content.Streets.StreetAtmosphere.TryParseHour(o.Hour, out _))
            return (null, $"There is no hour \"{o.Hour}\"; the hours are {string.Join(", ", global::Vantage.Content.Streets.StreetAtmosphere.HourNames)}.");
        if (o.Weather is not null && !global::Vantage.Content.Streets.StreetAtmosphere.TryParseWeather(o.Weather, out _))
            return (null, $"There is no weather \"{o.Weather}\"; the weathers are {string.Join(", ", global::Vantage.Content.Streets.StreetAtmosphere.WeatherNames)}.");
        if (o.Record is not null && o.Mission is null) return (null, "--record records a mission run: give the mission with --mission C/G/M.");
        if (o.Replay is not null && (o.Record is not null || o.Mission is not null)) return (null, "--replay plays the mission of its recording: leave out --mission and --record.");
        // Without a limit there would be no last frame to save. "--screenshot a.png" alone gives
        // Frames 1, while an explicit "--frames 30" stays 30.
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = 1 };
        // These options each choose what the run shows or does, which the tour of all missions
        // decides for itself. --screenshot and --frames are not refused.
        if (o.OpeningViews is not null && (o.Mission is not null || o.Street is not null || o.Scene is not null || o.Bench || o.Replay is not null || o.Record is not null))
            return (null, "--opening-views goes through every mission itself: leave out --mission, --street, --scene, --bench, --record and --replay.");
        // the pictures at the window's full size, never at a scale the auto setting chose for a slow frame
        if (o.OpeningViews is not null) o = o with { RenderScale = o.RenderScale ?? 1f, NoAds = true };
        return (o, null);
    }

    /// <summary>
    /// Reads a width and height such as "1280x720"; null for a wrong form, a number that does not
    /// fit an int, or a size outside the limits.
    /// </summary>
    static (int, int)? ParseSize(string text)
    {
        // Lower-casing first lets "1280X720" split at the same letter.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        // Both sides must be in range: "1280x300" gives null for its height alone. The minimums
        // are repeated in the --size error message, the upper limit of 16384 is not.
        return w is >= 640 and <= 16384 && h is >= 360 and <= 16384 ? (w, h) : null;
    }

    /// <summary>The vantage points a shipped street names, or null when its document cannot be read here.</summary>
    static List<string>? VantageNames(string street)
    {
        // Looks in the resources beside the executable, whatever the current directory is.
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "Streets", street + ".json");
        if (!File.Exists(file)) return null;
        // A document that fails with a FormatException is treated like a missing one. The names
        // keep the document's order, which is also how the error message lists them.
        try { return [.. global::Vantage.Content.Streets.StreetDocument.Parse(street, File.ReadAllText(file)).Vantages.Select(v => v.Name)]; }
        catch (FormatException) { return null; }
    }
}
