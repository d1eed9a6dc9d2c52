using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Content;

/// <summary>
/// A copy of the resources in a temporary folder, to break or to grow: edits are regular-expression
/// replacements on the files' text, so a copy keeps the authors' layout and every value's kind.
/// </summary>
sealed class ContentCopy : IDisposable
{
    public ContentCopy(string? from = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "vantage-content-" + Guid.NewGuid().ToString("N"));
        var source = from ?? TestHost.DefaultResources;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    /// <summary>The files a pattern of the resources folder names ("Campaign/*.json" for every level file).</summary>
    public IEnumerable<string> Files(string pattern)
    {
        var dir = Path.Combine(Root, Path.GetDirectoryName(pattern) ?? "");
        return Directory.EnumerateFiles(dir, Path.GetFileName(pattern)).Order(StringComparer.Ordinal);
    }

    /// <summary>Replaces the first <paramref name="count"/> matches in every named file; each file must match.</summary>
    public ContentCopy Edit(string pattern, string find, string replace, int count = 1)
    {
        foreach (var file in Files(pattern))
        {
            var text = File.ReadAllText(file);
            var regex = new Regex(find, RegexOptions.Multiline);
            if (!regex.IsMatch(text)) throw new InvalidOperationException($"{Path.GetRelativePath(Root, file)} has no \"{find}\"");
            File.WriteAllText(file, regex.Replace(text, replace, count));
        }
        return this;
    }

    public ContentCopy Write(string file, string text)
    {
        File.WriteAllText(Path.Combine(Root, file), text);
        return this;
    }

    public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

    /// <summary>The name of the weapon <see cref="Grow"/> adds.</summary>
    public const string GrownWeapon = "Proof Rifle";

    /// <summary>
    /// Grows the campaign as an author would, in data alone: a sixth mission at the end of the first group in every
    /// language, with a template on the harbour street (the first mission's route, without its arrow), and a 21st
    /// weapon in weapons.json with no look of its own.
    /// </summary>
    public ContentCopy Grow()
    {
        foreach (var file in Files("Campaign/*.json"))
        {
            var language = Path.GetFileNameWithoutExtension(file);
            // the end of group 0: the last mission's closing brace before the group's "]"
            Edit("Campaign/" + Path.GetFileName(file), @"(\n            \}\n)(          \]\n        \},\n        \{)", "$1" + $$"""
                            ,{
                              "Name": "Night Ferry ({{language}})",
                              "Description": "A courier of the Salt Syndicate boards the night ferry ({{language}}).",
                              "Goal": "Target: the man in the red jacket walking up the quay ({{language}}).",
                              "FailMessage": "The courier got away ({{language}}).",
                              "SuccessMessage": "The courier will not board ({{language}}).",
                              "EnergyConsume": 1,
                              "Id": 5,
                              "Health": 86,
                              "Tier": 1,
                              "Class": 1,
                              "Completed": false,
                              "Rewards": { "First": { "Coin": 420, "Energy": 0 }, "Replay": { "Coin": 170, "Energy": 0 } }
                            }

                """.Replace("\r", "") + "$2");
        }
        Write("Levels/0/0/5.json", Read("Levels/0/0/0.json").Replace(",\n          \"Tutorial\": true", ""));
        var hunting = Regex.Match(Read("weapons.json"), "(?s)\\{\\s*\"Name\": \"Hunting Rifle\".*?\\]\\s*\\}").Value;
        var proof = hunting.Replace("\"Hunting Rifle\"", $"\"{GrownWeapon}\"").Replace("\"Price\": 0,", "\"Price\": 800,")
            .Replace("\"Purchased\": true", "\"Purchased\": false");
        return Edit("weapons.json", @"(\n  \]\n\}\s*)$", ",\n    " + proof.Replace("$", "$$") + "$1");
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// With VANTAGE_GROWN_CONTENT=1 every test of this assembly runs on a grown copy of the resources (see
/// <see cref="ContentCopy.Grow"/>): the tests that mean "every mission" or "every weapon" must then cover the new ones.
/// </summary>
static class GrownContent
{
    public const string Variable = "VANTAGE_GROWN_CONTENT";

    [ModuleInitializer]
    internal static void UseWhenAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var copy = new ContentCopy().Grow();
        Environment.SetEnvironmentVariable(TestHost.ResourcesVariable, copy.Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => copy.Dispose();
    }
}
