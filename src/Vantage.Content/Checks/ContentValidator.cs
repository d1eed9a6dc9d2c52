/*
 * Gathers rule breaks in a resources folder into one list of ContentProblem. Check runs its stages
 * in a fixed order because each feeds the next: the language catalogue gives the level-file paths,
 * the level files give the campaign's missions, the weapons are matched against those missions and
 * the looks against those weapons. Those stages read documents directly, while the map and
 * template stages start a Runtime on the same folder and inspect what it builds. The stages share
 * the problem list and only append to it, so one that cannot read its input returns early and the
 * next goes on with what there is. CheckMissionTemplate is a second way in that runs the template
 * stage for one mission alone.
 */
using Vantage.Content.Streets;
using System.Globalization;
using System.Numerics;
using Vantage.Content.Kit;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Game;

namespace Vantage.Content.Checks;

/// <summary>One thing in the resources the game would trip over: the file, the place in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Place, string Message)
{
    /// <summary>
    /// An empty Place means the problem concerns the file as a whole, so its segment is dropped
    /// instead of leaving two colons in a row.
    /// </summary>
    public override string ToString() => Place.Length > 0 ? $"{File}: {Place}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// Checks a resources folder against the rules the game relies on but does not check as it plays: the languages
/// and their level files, the weapons and their looks, the mission templates and the city maps. Every problem is
/// collected (one broken file does not hide the others' problems).
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// These fields go into the text by which level files are compared, so a name added here
    /// becomes a value that must agree in every language's level file.
    /// </summary>
    static readonly string[] MissionNumbers = ["Id", "EnergyConsume", "Health", "Tier", "Class", "Completed"];
    /// <summary>
    /// Parts are numbered from 0 and levels from 1. The message about a bad upgrade in Weapons
    /// spells both ranges out as plain text, so it has to change together with these.
    /// </summary>
    const int PartCount = 6, TopLevel = 5;

    /// <summary>Every problem of the resources under <paramref name="root"/>; <paramref name="progress"/> hears each stage.</summary>
    public static List<ContentProblem> Check(string root, Action<string>? progress = null)
    {
        var problems = new List<ContentProblem>();
        var library = new ResourceLibrary(root);
        progress?.Invoke("languages");
        var levels = Languages(library, problems);
        progress?.Invoke("level files");
        var campaign = LevelFiles(library, levels, problems);
        progress?.Invoke("weapons");
        var weapons = Weapons(library, campaign, problems);
        progress?.Invoke("weapon looks");
        Looks(library, weapons, problems);
        MissionTemplates(root, levels, campaign, problems, progress);
        return problems;
    }

    /// <summary>
    /// Falls back to the resource name plus ".json" when nothing is located, so a problem can still
    /// name a file.
    /// </summary>
    static string FileOf(ResourceLibrary library, string resource) =>
        library.Locate(resource) is { } full ? Path.GetRelativePath(library.Root, full) : resource + ".json";

    /// <summary>
    /// A refused path, a missing text and broken JSON each add their own problem before null is
    /// returned, so callers just skip the document and must not report it again.
    /// </summary>
    static JsonNode? Read(ResourceLibrary library, string resource, List<ContentProblem> problems)
    {
        string? text;
        // Level-file paths come from the catalogue's own data, so a path the library refuses is a
        // content problem to record, not an exception that ends the whole check.
        try { text = library.LoadText(resource); }
        catch (ResourcePathException e) { problems.Add(new(resource, "", e.Message)); return null; }
        if (text == null)
        {
            problems.Add(new(resource + ".json", "", "the file is missing"));
            return null;
        }
        try { return JsonNode.Parse(text); }
        catch (JsonParseException e)
        {
            problems.Add(new(FileOf(library, resource), "", "not JSON: " + e.Message));
            return null;
        }
    }

    // ------------------------------------------------------------------ languages

    /// <summary>The level-file path of each language, in catalogue order.</summary>
    static List<string> Languages(ResourceLibrary library, List<ContentProblem> problems)
    {
        const string file = LanguageManager.CatalogueResource + ".json";
        var paths = new List<string>();
        if (Read(library, LanguageManager.CatalogueResource, problems) is not { } catalogue) return paths;
        var list = catalogue["Languages"]?.Elements ?? [];
        if (list.Count == 0) problems.Add(new(file, "Languages", "no language"));
        // The first language is the reference for the word lists, and its name is kept for the
        // messages about the others.
        HashSet<string>? firstWords = null;
        string firstName = "";
        var ids = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            string place = $"Languages[{i}]", name = l["Name"]?.AsString() ?? "";
            // A missing Id counts as -1, so two languages without one collide here.
            if (!ids.Add(l["Id"]?.AsInt(-1) ?? -1)) problems.Add(new(file, place, $"Id {l["Id"]?.Text} is another language's"));
            var level = l["LevelJsonName"]?.AsString() ?? "";
            if (level.Length == 0) problems.Add(new(file, place, "no LevelJsonName"));
            else paths.Add(level);
            var words = (l["Words"]?.Members ?? []).Select(m => m.Key).ToHashSet(StringComparer.Ordinal);
            foreach (var (id, value) in l["Words"]?.Members ?? [])
                if (string.IsNullOrWhiteSpace(value.AsString())) problems.Add(new(file, $"{place}.Words.{id}", "the word is empty"));
            // The first language only sets the reference. Later ones are compared with it both
            // ways: if it has words A and B and another has B and C, that one is reported as
            // lacking A and as having C extra. Sorting keeps the order of the messages steady
            // between runs.
            if (firstWords == null) { (firstWords, firstName) = (words, name); continue; }
            foreach (var missing in firstWords.Except(words).Order(StringComparer.Ordinal))
                problems.Add(new(file, $"{place}.Words", $"{name} has no word \"{missing}\" ({firstName} has)"));
            foreach (var extra in words.Except(firstWords).Order(StringComparer.Ordinal))
                problems.Add(new(file, $"{place}.Words", $"{name} has a word \"{extra}\" that {firstName} has not"));
        }
        return paths;
    }

    // ------------------------------------------------------------------ level files

    /// <summary>A mission's numbers as the first readable level file gives them (the others must match).</summary>
    sealed record MissionEntry(int City, int Group, int Mission, int Tier, int Class, string Place);

    /// <summary>
    /// Flattens each level file into lines of text, its shape, and compares that with the shape of
    /// the first readable file. The missions of that first file are returned as the campaign; the
    /// later files are checked in the same way but contribute only problems.
    /// </summary>
    static List<MissionEntry> LevelFiles(ResourceLibrary library, List<string> paths, List<ContentProblem> problems)
    {
        List<MissionEntry>? campaign = null;
        string? firstShape = null, firstFile = null;
        foreach (var path in paths)
        {
            // An unreadable file is passed over, so the next readable one becomes the reference.
            if (Read(library, path, problems) is not { } level) continue;
            string file = FileOf(library, path);
            var entries = new List<MissionEntry>();
            var shape = new List<string>();
            var cities = level["Cities"]?.Elements ?? [];
            if (cities.Count == 0) problems.Add(new(file, "Cities", "no city"));
            for (int c = 0; c < cities.Count; c++)
            {
                var city = cities[c];
                string cp = $"Cities[{c}]";
                // The entries below store the position c as the city's number, and later stages
                // use it as an Id to find the city and to form template paths, so the two must
                // agree. A missing Id compares as null and is reported as well.
                if (city["Id"]?.AsInt(-1) != c) problems.Add(new(file, cp, $"Id {city["Id"]?.Text ?? "(none)"} is not its position {c}"));
                if (string.IsNullOrWhiteSpace(city["Name"]?.AsString())) problems.Add(new(file, cp, "no Name"));
                // The city's name is part of the shape, so it must be the same in every level
                // file, as the Id must.
                shape.Add($"city {city["Id"]?.Text} {city["Name"]?.Text}");
                var groups = city["MissionGroups"]?.Elements ?? [];
                var groupIds = new HashSet<int>();
                for (int g = 0; g < groups.Count; g++)
                {
                    var group = groups[g];
                    string gp = $"{cp}.MissionGroups[{g}]";
                    // Unlike cities and missions, a group need not carry its position as its Id;
                    // it only has to be unique within its city. The entry therefore stores gid and
                    // not g.
                    int gid = group["Id"]?.AsInt(-1) ?? -1;
                    if (!groupIds.Add(gid)) problems.Add(new(file, gp, $"group Id {gid} is another group's in this city"));
                    shape.Add($" group {group["Id"]?.Text} {group["Completed"]?.Text} {group["ShowTarget"]?.Text}");
                    var missions = group["Missions"]?.Elements ?? [];
                    if (missions.Count == 0) problems.Add(new(file, gp, "no mission"));
                    for (int m = 0; m < missions.Count; m++)
                    {
                        var mission = missions[m];
                        string mp = $"{gp}.Missions[{m}]";
                        if (mission["Id"]?.AsInt(-1) != m) problems.Add(new(file, mp, $"Id {mission["Id"]?.Text ?? "(none)"} is not its position {m}"));
                        // Only Coin has to be present. Energy is compared between files through
                        // the shape line below.
                        foreach (var kind in new[] { "First", "Replay" })
                            if (mission["Rewards"]?[kind]?["Coin"] == null) problems.Add(new(file, mp, $"no {kind} reward"));
                        // One line per mission: the MissionNumbers in order, then Coin and Energy
                        // of First, then Coin and Energy of Replay. An absent value leaves an
                        // empty slot, so a field that is missing in one file and filled in another
                        // still shows up as a difference.
                        shape.Add("  " + string.Join(" ", MissionNumbers.Select(k => mission[k]?.Text)) + " " +
                                  string.Join(" ", from kind in new[] { "First", "Replay" } from k in new[] { "Coin", "Energy" }
                                                   select mission["Rewards"]?[kind]?[k]?.Text));
                        // A missing Tier or Class counts as 0. Place carries the file name too,
                        // because the weapons stage quotes it in a problem that belongs to another
                        // file.
                        entries.Add(new(c, gid, m, mission["Tier"]?.AsInt() ?? 0, mission["Class"]?.AsInt() ?? 0, $"{file} {mp}"));
                    }
                }
            }
            var text = string.Join("\n", shape);
            if (firstShape == null) (firstShape, firstFile, campaign) = (text, file, entries);
            else if (text != firstShape)
            {
                var (a, b) = (firstShape.Split('\n'), shape);
                // Walks to the first line that differs and reports only that, since one inserted
                // line would shift all that follow. If the reference has ten lines and this file
                // only the first eight of them, the walk stops at 8 and the message says that this
                // file ends where the other has its ninth line.
                int at = 0;
                while (at < a.Length && at < b.Count && a[at] == b[at]) at++;
                problems.Add(new(file, "", $"describes another campaign than {firstFile}: " +
                    (at < b.Count ? $"\"{b[at].Trim()}\"" : "it ends") + " where " + (at < a.Length ? $"{firstFile} has \"{a[at].Trim()}\"" : $"{firstFile} ends")));
            }
        }
        return campaign ?? [];
    }

    // ------------------------------------------------------------------ weapons

    sealed record WeaponEntry(string Name, int Tier, int Class);

    static List<WeaponEntry> Weapons(ResourceLibrary library, List<MissionEntry> campaign, List<ContentProblem> problems)
    {
        var list = new List<WeaponEntry>();
        if (Read(library, WeaponsManager.WeaponsResource, problems) is not { } file) return list;
        string f = FileOf(library, WeaponsManager.WeaponsResource);
        var weapons = file["Weapons"]?.Elements ?? [];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            string name = w["Name"]?.AsString() ?? "";
            string place = $"Weapons[{i}] \"{name}\"";
            if (name.Length == 0) problems.Add(new(f, place, "no Name"));
            else if (!names.Add(name)) problems.Add(new(f, place, "the name is another weapon's"));
            // The weapon is listed even when its name is empty or taken, so it still counts for
            // the tier and class coverage below and for the look check.
            list.Add(new(name, w["Tier"]?.AsInt() ?? 0, w["Class"]?.AsInt() ?? 0));

            // each part's gains, by level: a stat's extremes come from each part's extreme level
            var gains = new Dictionary<(int Part, int Level), JsonNode>();
            foreach (var u in w["Upgrades"]?.Elements ?? [])
            {
                int part = u["Type"]?.AsInt(-1) ?? -1, level = u["Level"]?.AsInt(-1) ?? -1;
                // Only valid upgrades enter the table. A missing Type or Level has become -1 and
                // fails the range test, and when a part has a level twice the first one stays and
                // is used in the sums below.
                if (part is < 0 or >= PartCount || level is < 1 or > TopLevel)
                    problems.Add(new(f, place, $"an upgrade of part {u["Type"]?.Text} at level {u["Level"]?.Text}: parts are 0 to 5, levels 1 to 5"));
                else if (!gains.TryAdd((part, level), u))
                    problems.Add(new(f, place, $"part {(Enums.Upgrade)part} has level {level} twice"));
            }
            for (int part = 0; part < PartCount; part++)
            {
                var missing = Enumerable.Range(1, TopLevel).Where(l => !gains.ContainsKey((part, l))).ToList();
                if (missing.Count > 0) problems.Add(new(f, place, $"part {(Enums.Upgrade)part} has no level {string.Join(", ", missing)}"));
            }
            // Finds the lowest value a stat can reach over all combinations of part levels. The
            // parts add up independently, so the sum of each part's own lowest point is the
            // overall lowest, and the combinations need not be tried one by one.
            float Lowest(string stat, string baseKey)
            {
                float value = w[baseKey]?.AsFloat() ?? 0;
                for (int part = 0; part < PartCount; part++)
                {
                    // Gains accumulate from level to level, and least starts at 0 for a part
                    // without upgrades. With a base of 50 and gains of -5, +2, -4, +1, +1 the
                    // running sums are -5, -3, -7, -6, -5, so this part takes off 7 and leaves 43.
                    // A part with only positive gains takes off nothing.
                    float sum = 0, least = 0;
                    for (int level = 1; level <= TopLevel; level++)
                    {
                        // A level missing from the table adds nothing, so the sum stays as it was;
                        // the gap itself has been reported above.
                        if (gains.TryGetValue((part, level), out var u)) sum += u[stat]?.AsFloat() ?? 0;
                        least = MathF.Min(least, sum);
                    }
                    value += least;
                }
                return value;
            }
            // Lowest never exceeds the base value, so a weapon whose base is absent (0) or already
            // under the limit is reported whatever its upgrades add. Here exactly 20 passes, as
            // does a clip of exactly 1, while a reload of exactly 0 does not.
            if (Lowest("Stability", "BaseStability") < 20) problems.Add(new(f, place, $"stability falls to {Lowest("Stability", "BaseStability")} at some part levels (at least 20)"));
            if (Lowest("ClipSize", "BaseClipSize") < 1) problems.Add(new(f, place, $"the clip falls to {Lowest("ClipSize", "BaseClipSize")} at some part levels (at least 1)"));
            if (Lowest("ReloadTime", "BaseReloadTime") <= 0) problems.Add(new(f, place, $"the reload falls to {Lowest("ReloadTime", "BaseReloadTime").ToString(CultureInfo.InvariantCulture)} s at some part levels (above 0)"));
        }
        if (!names.Contains(WeaponsManager.DefaultWeaponName)) problems.Add(new(f, "Weapons", $"no \"{WeaponsManager.DefaultWeaponName}\", the weapon a fresh player holds"));
        // Keeps the first mission of each tier and class pair, so a missing kind of weapon is
        // reported once with one example, not once for each mission that asks for it.
        foreach (var need in campaign.DistinctBy(m => (m.Tier, m.Class)))
            if (!list.Any(w => w.Tier == need.Tier && w.Class == need.Class))
                problems.Add(new(f, "Weapons", $"no weapon of tier {need.Tier} and class {need.Class}, which {need.Place} asks for"));
        return list;
    }

    static void Looks(ResourceLibrary library, List<WeaponEntry> weapons, List<ContentProblem> problems)
    {
        WeaponLooks looks;
        // Without loaded looks there is nothing to match the weapons against, so a format error is
        // recorded and ends this stage.
        try { looks = WeaponLooks.Load(library); }
        catch (FormatException e)
        {
            const string file = WeaponLooks.Resource + ".json";
            // ContentProblem prints the file name itself, so a leading "file: " is cut from the
            // message to keep it from appearing twice; the 2 covers the colon and the space.
            problems.Add(new(file, "", e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? e.Message[(file.Length + 2)..] : e.Message));
            return;
        }
        string f = FileOf(library, WeaponLooks.Resource);
        foreach (var w in weapons)
            if (looks.For(w.Name, w.Class) == null)
                problems.Add(new(f, "", $"no look for \"{w.Name}\" and none for its class {w.Class}"));
        // The reverse direction: a look that names no listed weapon, for instance after a weapon
        // was renamed in one document only.
        foreach (var name in looks.Named)
            if (!weapons.Any(w => w.Name == name))
                problems.Add(new(f, $"Looks \"{name}\"", "no weapon of that name in weapons.json"));
    }

    // ------------------------------------------------------------------ mission templates and maps

    static void MissionTemplates(string root, List<string> levelFiles, List<MissionEntry> campaign, List<ContentProblem> problems, Action<string>? progress)
    {
        if (levelFiles.Count == 0) return;
        // The random name keeps runs that overlap in time from sharing a data folder.
        var folder = Path.Combine(Path.GetTempPath(), "vantage-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new Runtime(new RuntimeOptions { ResourcesRoot = root, DataFolder = folder, RandomSeed = 1 });
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // the folder it was given.
            using var _ = runtime;
            runtime.MakeCurrent();
            GameSetup.Register(runtime);
            var levels = new SceneObject("Levels").AddComponent<LevelsManager>();
            Maps(runtime, levels, levelFiles, problems);
            // Maps has left the manager on the last level file, so the first is parsed again
            // before missions are looked up in it.
            levels.ParseAllLevels(levelFiles[0]);
            // Counted beforehand so that progress can show a total, such as 3/12. Missions without
            // a template are left out of the count and of the check, and their absence is not a
            // problem.
            int n = 0, count = campaign.Count(m => HasTemplate(runtime, m));
            foreach (var m in campaign)
            {
                if (!HasTemplate(runtime, m)) continue;
                progress?.Invoke($"mission templates {++n}/{count}");
                var mission = levels.GetCityWithId(m.City)?.MissionGroups.Find(g => g.Id == m.Group)?.Missions.ElementAtOrDefault(m.Mission);
                MissionTemplate(root, folder, m, mission, problems);
            }
        }
        finally
        {
            // An IOException here includes the case that the folder was never created; a failed
            // clean-up must not hide the problems already found.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The problems of one mission's template alone (its document, street, vantage point, targets and routes).</summary>
    public static List<ContentProblem> CheckMissionTemplate(string root, int city, int group, int mission)
    {
        var problems = new List<ContentProblem>();
        var folder = Path.Combine(Path.GetTempPath(), "vantage-validate-" + Guid.NewGuid().ToString("N"));
        // Tier, class and place are placeholders, since MissionTemplate reads only the three
        // numbers that make up the template's path.
        try { MissionTemplate(root, folder, new MissionEntry(city, group, mission, 0, 0, ""), null, problems); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return problems;
    }

    static bool HasTemplate(Runtime runtime, MissionEntry m) => runtime.Resources.HasText(GameController.MissionPath(m.City, m.Group, m.Mission));

    /// <summary>
    /// Repeats the check for every level file, because the map template is found through the city's
    /// name and the name is read from the file just parsed.
    /// </summary>
    static void Maps(Runtime runtime, LevelsManager levels, List<string> levelFiles, List<ContentProblem> problems)
    {
        foreach (var path in levelFiles)
        {
            levels.ParseAllLevels(path);
            // Looking a city up by name must lead back to the same Id. If two cities share a name,
            // the lookup cannot return both, so one of them is reported even though a map exists.
            foreach (var city in levels.Cities)
                if (runtime.Resources.LoadTemplate(MissionScreenController.MapTemplatePrefix + city.Name) == null || levels.GetCityWithName(city.Name)?.Id != city.Id)
                    problems.Add(new(path + ".json", $"Cities[{city.Id}]", $"no map for the city \"{city.Name}\" (its name must be its own)"));
        }
    }

    static void MissionTemplate(string root, string folder, MissionEntry m, Mission? mission, List<ContentProblem> problems)
    {
        var path = GameController.MissionPath(m.City, m.Group, m.Mission);
        var file = path + ".json";
        // Each template is built in a runtime of its own, so the tag searches below find this
        // mission's objects and none from a mission checked before.
        using var runtime = new Runtime(new RuntimeOptions { ResourcesRoot = root, DataFolder = folder, RandomSeed = 1 });
        runtime.MakeCurrent();
        GameSetup.Register(runtime);
        SceneObject built;
        // A template that cannot be built leaves no scene to inspect, so the error becomes the one
        // problem reported for it.
        try { built = runtime.Resources.LoadTemplate(path)!.Instantiate(); }
        catch (Exception e) when (e is DataTemplateException or FormatException or KeyNotFoundException)
        {
            problems.Add(new(file, "", e.Message));
            return;
        }
        void Problem(string place, string message) => problems.Add(new(file, place, message));
        // The position and route checks below all need the walkable mesh, so without it the check
        // ends here.
        var mesh = NavWorld.Of(runtime).Mesh;
        if (mesh == null)
        {
            Problem("", "no street (a StreetLayout component brings the street and its walkable ground)");
            return;
        }
        // A point counts as walkable when the mesh has a point within 0.5 of it, which allows for
        // small offsets in placement.
        bool OnMesh(Vector3 p) => mesh.FindNearestPoint(p, 0.5f).IsValid;
        // the reader refuses a name it has no light for; a mission must also say which it plays in
        if (built.GetComponentInChildren<StreetLayout>(includeInactive: true) is { } layout)
        {
            if (layout.Hour.Length == 0) Problem(layout.Owner.Name, $"no Hour ({string.Join(", ", StreetAtmosphere.HourNames)}): the hour its briefing names");
            if (layout.Weather.Length == 0) Problem(layout.Owner.Name, $"no Weather ({string.Join(", ", StreetAtmosphere.WeatherNames)})");
        }
        if (runtime.FindAllWithTag(Tags.Spawn).Count == 0) Problem("", "no object tagged \"Spawn\" (the crowd comes and goes there)");
        // Both kinds of point must lie on the mesh, but only Spawn has to exist; a mission without
        // InitialS points passes.
        foreach (var s in runtime.FindAllWithTag(Tags.Spawn).Concat(runtime.FindAllWithTag(Tags.InitialS)))
            if (!OnMesh(s.Transform.Position)) Problem(s.Name, $"the {s.Tag} point is off the walkable ground");
        var vantage = runtime.FindAllWithTag(Tags.PlayerPos);
        if (vantage.Count != 1) Problem("", $"{vantage.Count} objects tagged \"PlayerPos\" (one vantage point)");
        else if (vantage[0].GetComponent<PlayerLookLimit>() is not { } limit) Problem(vantage[0].Name, "no PlayerLookLimit");
        else if (limit.left + limit.right <= 0) Problem(vantage[0].Name, "the look limits leave no turn");
        // the street keeps its roofs bare and its sight lines clear only round the vantages its document names
        if (vantage.Count == 1 && built.GetComponentInChildren<StreetLayout>(includeInactive: true) is { Name.Length: > 0 } streetLayout)
        {
            try
            {
                var spots = StreetLayouts.Document(streetLayout.Name).Vantages;
                var at = vantage[0].Transform.Position;
                // A street document that lists no vantages sets no rule. Otherwise the player's
                // point must be less than 0.5 away from one of them.
                if (spots.Count > 0 && !spots.Any(v => Vector3.Distance(v.Position, at) < 0.5f))
                    Problem(vantage[0].Name, $"stands at none of the street's vantage points ({string.Join(", ", spots.Select(v => $"{v.Name} {v.Position}"))})");
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException) { Problem(streetLayout.Owner.Name, e.Message); }
        }

        // Keeps the object beside its component, which may be null, so that a tagged object
        // without a TargetScript can still be named.
        var targets = runtime.FindAllWithTag(Tags.TargetData).Select(o => (o, t: o.GetComponent<TargetScript>())).ToList();
        int ordinary = PersonLooks.Ordinary.Count, reserved = PersonLooks.Reserved.Count;
        if (targets.Count is < 1 or > 3) Problem("", $"{targets.Count} objects tagged \"TargetData\" (one to three targets)");
        // At least one ordinary look has to remain for the crowd: with three ordinary looks, three
        // targets are already too many.
        if (targets.Count >= ordinary) Problem("", $"{targets.Count} targets leave the crowd none of the {ordinary} ordinary looks");
        var taken = new HashSet<int>();
        foreach (var (o, t) in targets)
        {
            if (t == null) { Problem(o.Name, "tagged \"TargetData\" without a TargetScript"); continue; }
            // BadMaterials decides which of the two lists MaterialIndex counts in. With eight
            // looks in that list the valid indexes are 0 to 7.
            int looks = t.BadMaterials ? reserved : ordinary;
            if (t.MaterialIndex < 0 || t.MaterialIndex >= looks)
                Problem(o.Name, $"MaterialIndex {t.MaterialIndex} is outside the {(t.BadMaterials ? "reserved" : "ordinary")} looks 0 to {looks - 1}");
            else if (!t.BadMaterials && !taken.Add(t.MaterialIndex)) Problem(o.Name, $"MaterialIndex {t.MaterialIndex} is another target's look");
            // Problem is handed on as a delegate so that what Route finds is recorded under this
            // template's file.
            Route(mesh, o, t, Problem, OnMesh);
        }
        // the landmarks the mission's texts name stand on its street where its routes pass them
        try
        {
            // The landmarks are read from the document's text, not from the built scene. When it
            // names no street there is nothing to compare them with.
            var landmarks = MissionLandmarks.Read(file, runtime.Resources.LoadText(path)!);
            if (landmarks.Street is { } street)
                foreach (var missing in MissionLandmarks.Check(landmarks, StreetLayouts.Document(street)))
                    Problem("Landmarks", missing);
        }
        catch (Exception e) when (e is DataTemplateException or FormatException or KeyNotFoundException) { Problem("Landmarks", e.Message); }
    }

    /// <summary>
    /// Checks the order of a target's steps, then walks the route leg by leg on the mesh. Too few
    /// steps or a step without data ends the check, because the code after relies on both; a wrong
    /// order is only noted, and the walk is still tried.
    /// </summary>
    static void Route(NavMesh mesh, SceneObject o, TargetScript t, Action<string, string> problem, Func<Vector3, bool> onMesh)
    {
        // A null step gives null data, so the test for missing data catches it too, and past that
        // test both halves of each pair are present.
        var steps = t.Route.Select(s => (s, d: s?.GetComponent<TargetActionData>())).ToList();
        if (steps.Count < 2) { problem(o.Name, "the route needs a Spawn step and somewhere to go"); return; }
        if (steps.Any(x => x.d == null)) { problem(o.Name, "a route step has no TargetActionData"); return; }
        if (steps[0].d!.Type != Enums.Action.Spawn) problem(o.Name, "the route does not start with its Spawn step");
        if (steps.Skip(1).Any(x => x.d!.Type == Enums.Action.Spawn)) problem(o.Name, "the route has a second Spawn step");
        if (steps[^1].d!.Type is Enums.Action.Spawn or Enums.Action.Wait or Enums.Action.Speak) problem(o.Name, "the route does not end on a movement");
        // Starts from the mesh's default costs in a separate array, so the change for this target
        // does not alter the mesh. With WalkCarretera, road and pavement both cost 1 and neither
        // is preferred over the other.
        var costs = new float[NavMesh.AreaCount];
        for (int a = 0; a < costs.Length; a++) costs[a] = mesh.GetDefaultAreaCost(a);
        if (t.WalkCarretera) costs[Citizen.RoadArea] = costs[Citizen.PavementArea] = 1f;
        // One path object serves all legs, since only the status of each search is looked at.
        var path = new NavPath();
        var at = steps[0].s.Transform.Position;
        if (!onMesh(at)) problem(steps[0].s.Name, "the spawn is off the walkable ground");
        foreach (var (s, _) in steps.Skip(1))
        {
            var to = s.Transform.Position;
            // A step off the mesh is reported as such without a path search. Otherwise the path
            // must be complete; one that gets only part of the way counts as unreachable.
            if (!onMesh(to)) problem(s.Name, "the step is off the walkable ground");
            else if (mesh.FindPath(at, to, path, costs) != PathStatus.Complete) problem(s.Name, "cannot be walked to from the step before");
            // Moves on even after a failed step, so each leg is judged from its own starting point
            // and a single bad step does not end the check of the rest.
            at = to;
        }
    }
}
