using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vantage.Engine;

namespace Vantage.Game.Tests.MissionPlay;

/// <summary>
/// Seeded mutations of the shipped mission documents, each read and, when the reader takes it, played in the
/// real play scene for a few seconds. The only failure allowed is the reader's own refusal; any other exception
/// fails, and one still running after 20 s fails at once, as a hang (how long the rest take is printed, not
/// judged: a busy machine makes a crowd of 400 slow). 400
/// mutations by default; <c>VANTAGE_MISSION_FUZZ=5000</c> asks for more (<c>VANTAGE_MISSION_FUZZ_SEED</c> changes them).
/// </summary>
public partial class MissionDocumentFuzzTests
{
    const int DefaultMutations = 400;

    static readonly string[] OddNumbers =
        ["-1", "0", "1", "-2147483648", "2147483647", "2147483648", "100000", "401", "400", "1e39", "1e400", "-1e308", "3.4e38",
         "-3.4e38", "1e-45", "0.5", "-0.0", "1e6", "-99999"];

    static readonly string[] OddTexts =
        ["", " ", "Harbour", "harbour ", "../harbour", "/etc/passwd", "harbour/../oldtown", "oldtown", "Spawn", "Walk", "Run",
         "Wait", "Speak", "RunWeapon", "Nothing", "PlayerPos", "Target 1", "T1 1 Spawn", "\u0000", "é", new string('x', 5000)];

    static readonly string[] OddKeys = ["Unknown", "Route", "InitialCrowd", "MaterialIndex", "Time", "NextActionIndex", "Position"];

    // A string (key or value) or a bare number, so numbers inside strings are not taken for numbers.
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][+-]?\\d+)?")]
    private static partial Regex Token();

    static List<(string Name, string Text)> Documents()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(root, f), File.ReadAllText(f))).ToList();
    }

    /// <summary>One to three changes to a document's text: a value, a key, an array emptied, a cut or a stray byte.</summary>
    internal static string Mutate(string text, Random rng, out string what)
    {
        var done = new List<string>();
        int changes = 1 + (rng.Next(4) == 0 ? rng.Next(1, 3) : 0);
        for (int c = 0; c < changes; c++)
        {
            var tokens = Token().Matches(text);
            int kind = rng.Next(10);
            if (kind < 7 && tokens.Count > 0)
            {
                // A key first, then one of its tokens, so a document's one crowd count is as likely a pick as
                // its hundreds of coordinates.
                var byKey = new Dictionary<string, List<Match>>(StringComparer.Ordinal);
                string key = "";
                foreach (Match m in tokens)
                {
                    if (IsKey(text, m)) key = m.Value;
                    if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = [];
                    list.Add(m);
                }
                var group = byKey.Values.ElementAt(rng.Next(byKey.Count));
                var t = group[rng.Next(group.Count)];
                bool isKey = IsKey(text, t);
                string by = kind switch
                {
                    _ when isKey && kind < 2 => Quote(OddKeys[rng.Next(OddKeys.Length)]),
                    _ when isKey => t.Value,
                    < 4 => OddNumbers[rng.Next(OddNumbers.Length)],
                    < 6 => Quote(OddTexts[rng.Next(OddTexts.Length)]),
                    _ => rng.Next(3) switch { 0 => "[]", 1 => "null", _ => "true" },
                };
                if (by == t.Value) { c--; continue; }
                done.Add($"{Show(t.Value)} -> {Show(by)}");
                text = text[..t.Index] + by + text[(t.Index + t.Length)..];
            }
            else if (kind == 7)
            {
                int open = text.IndexOf('[', rng.Next(text.Length));
                if (open < 0) { c--; continue; }
                int close = Matching(text, open);
                if (close < 0) { c--; continue; }
                done.Add($"array at {open} emptied");
                text = text[..(open + 1)] + text[close..];
            }
            else if (kind == 8)
            {
                int at = rng.Next(text.Length);
                done.Add($"cut at {at}");
                text = text[..at];
            }
            else
            {
                int at = rng.Next(text.Length);
                const string strays = "{}[],:\"\\x0";
                char stray = strays[rng.Next(strays.Length)];
                done.Add($"'{stray}' at {at}");
                text = text[..at] + stray + text[at..];
            }
        }
        what = string.Join("; ", done);
        return text;

        static bool IsKey(string text, Match m) => m.Value.StartsWith('"') && text.AsSpan(m.Index + m.Length).TrimStart().StartsWith(":");
        static string Quote(string s) => JsonWriter.Write(JsonNode.String(s));
        static string Show(string s) => s.Length > 40 ? s[..40] + "…" : s;
    }

    static int Matching(string text, int open)
    {
        int depth = 0;
        bool inString = false;
        for (int i = open; i < text.Length; i++)
        {
            char ch = text[i];
            if (inString)
            {
                if (ch == '\\') i++;
                else if (ch == '"') inString = false;
            }
            else if (ch == '"') inString = true;
            else if (ch == '[') depth++;
            else if (ch == ']' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>A load that has not finished after this long is taken for a hang: the test stops waiting for it.</summary>
    static readonly TimeSpan Hung = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Mutated_mission_documents_are_refused_by_the_reader_or_play_without_an_exception_or_a_hang()
    {
        int mutations = ChildRuns.Setting("VANTAGE_MISSION_FUZZ", DefaultMutations);
        int seed = ChildRuns.Setting("VANTAGE_MISSION_FUZZ_SEED", 21);
        var docs = Documents();
        Assert.NotEmpty(docs);
        // The documents' own missions' ids do not matter: every mutation is played as the first mission.
        var progress = new Progress();
        var run = Task.Run(() => Run(docs, mutations, seed, progress));
        while (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(1))) != run)
            Assert.False(progress.Since.Elapsed > Hung, $"{progress.Current}: still loading after {Hung.TotalSeconds:0} s");
        var (refused, played, failures, slowest) = await run;
        Console.WriteLine($"{mutations} mutated mission documents: {refused} refused, {played} played, {failures.Count} failed; " +
                          $"slowest load and play {slowest.TotalMilliseconds:F0} ms");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>The mutation being loaded and since when, for the test's watch on hangs.</summary>
    sealed class Progress
    {
        public volatile string Current = "the world";
        public volatile Stopwatch Since = Stopwatch.StartNew();
    }

    static (int Refused, int Played, List<string> Failures, TimeSpan Slowest) Run(List<(string Name, string Text)> docs, int mutations, int seed, Progress progress)
    {
        var rng = new Random(seed);
        int refused = 0, played = 0;
        var failures = new List<string>();
        var slowest = TimeSpan.Zero;
        using var world = new MissionWorld();
        var runtime = world.Runtime;
        var types = ComponentTypes.Of(runtime);
        for (int i = 0; i < mutations; i++)
        {
            var (name, original) = docs[rng.Next(docs.Count)];
            string text = Mutate(original, rng, out string what);
            string where = $"mutation {i} of {name} ({what})";
            var clock = Stopwatch.StartNew();
            (progress.Current, progress.Since) = (where, clock);
            try
            {
                Template template;
                try { template = DataTemplate.Parse(name, text, types); }
                catch (DataTemplateException e)
                {
                    refused++;
                    if (!e.Message.Contains(name, StringComparison.Ordinal)) failures.Add($"{where}: the refusal does not name the document: {e.Message}");
                    continue;
                }
                runtime.Resources.RegisterTemplate(GameController.MissionPath(0, 0, 0), template);
                world.Host.LoadScene(SceneNames.PlayScene);
                world.Host.Step();
                world.Do(world.Play.StartGame);
                world.Host.StepSeconds(2f, 0.1f);
                played++;
            }
            catch (Exception e)
            {
                failures.Add($"{where}: {e.GetType().Name}: {e.Message}");
            }
            clock.Stop();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        return (refused, played, failures, slowest);
    }
}
