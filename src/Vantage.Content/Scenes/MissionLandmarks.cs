using System.Globalization;
using System.Numerics;
using Vantage.Content.Streets;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>A landmark a mission's texts name, tied to the route step (an object name) where the target is at it.</summary>
public sealed record MissionLandmark(string Name, string Step);

/// <summary>One step of a target's route where the document places it.</summary>
public sealed record RouteStep(string Name, Vector3 Position, Enums.Action Type, bool CanDie);

/// <summary>
/// The landmarks a mission document's texts rely on ("Landmarks": [{"Name": "FishStalls", "Step": "T1 3 Wait"}],
/// beside "Objects"), with what the check of them needs from the rest of the document: the street it names and
/// the targets' routes. <see cref="Check"/> tells whether the street has them where the routes say.
/// </summary>
public sealed class MissionLandmarks
{
    public const string Key = "Landmarks";
    /// <summary>A tied step lies at most this far from its landmark (metres, to the ground the landmark covers).</summary>
    public const float Near = 6f;
    /// <summary>Where a text says "wait until he leaves X", every step where the kill is forbidden lies this close to X.</summary>
    public const float Among = 3f;

    public required string Document { get; init; }
    /// <summary>The street the document's StreetLayout names; null when it names none.</summary>
    public string? Street { get; init; }
    public IReadOnlyList<MissionLandmark> Landmarks { get; init; } = [];
    public IReadOnlyList<(string Target, IReadOnlyList<RouteStep> Steps)> Routes { get; init; } = [];

    /// <summary>Reads a mission document's landmarks and routes; a malformed list is refused naming the document and the field.</summary>
    public static MissionLandmarks Read(string document, string text)
    {
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonParseException e) { throw new DataTemplateException(document, null, "not valid JSON: " + e.Message); }
        var objects = new Dictionary<string, (JsonNode Node, Matrix4x4 World)>(StringComparer.Ordinal);
        void Walk(JsonNode list, Matrix4x4 parent)
        {
            foreach (var o in list.Elements)
            {
                if (o["Name"]?.AsString() is not { Length: > 0 } name) continue;
                var local = Matrix4x4.CreateFromQuaternion(Angles.FromEuler(Vector(o["Rotation"]))) * Matrix4x4.CreateTranslation(Vector(o["Position"]));
                var world = local * parent;
                objects.TryAdd(name, (o, world));
                if (o["Children"] is { IsArray: true } children) Walk(children, world);
            }
        }
        if (root["Objects"] is { IsArray: true } top) Walk(top, Matrix4x4.Identity);

        string? street = null;
        var routes = new List<(string, IReadOnlyList<RouteStep>)>();
        foreach (var (name, (node, _)) in objects)
            foreach (var c in node["Components"]?.Elements ?? [])
            {
                string kind = c["Component"]?.AsString() ?? "";
                if (kind == nameof(StreetLayout)) street ??= c["Name"]?.AsString();
                if (kind == nameof(TargetScript) && c["Route"] is { IsArray: true } route)
                    routes.Add((name, [.. route.Elements.Select(s => Step(s.AsString()))]));
            }

        RouteStep Step(string name)
        {
            if (!objects.TryGetValue(name, out var o)) return new RouteStep(name, Vector3.Zero, Enums.Action.Spawn, true);
            var data = o.Node["Components"]?.Elements.FirstOrDefault(c => c["Component"]?.AsString() == nameof(TargetActionData));
            var type = Enum.TryParse<Enums.Action>(data?["Type"]?.AsString(), out var t) ? t : Enums.Action.Spawn;
            return new RouteStep(name, o.World.Translation, type, data?["CanDie"]?.AsBool(true) ?? true);
        }

        var landmarks = new List<MissionLandmark>();
        if (root[Key] is { } list)
        {
            if (!list.IsArray) throw Refused(document, Key, "a list of {\"Name\": landmark, \"Step\": route step} entries is expected");
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i]!;
                string field = $"{Key}[{i}]";
                if (!e.IsObject) throw Refused(document, field, "an entry is an object with \"Name\" and \"Step\"");
                foreach (var (key, _) in e.Members)
                    if (key is not ("Name" or "Step")) throw Refused(document, $"{field}.{key}", "unknown key");
                string landmark = e["Name"] is { Kind: JsonKind.String, Text.Length: > 0 } n ? n.Text : throw Refused(document, field + ".Name", "a landmark name is expected");
                string step = e["Step"] is { Kind: JsonKind.String, Text.Length: > 0 } s ? s.Text : throw Refused(document, field + ".Step", "a route step's object name is expected");
                if (!routes.Any(r => r.Item2.Any(x => x.Name == step)))
                    throw Refused(document, field + ".Step", $"'{step}' is no step of a target's route");
                landmarks.Add(new MissionLandmark(landmark, step));
            }
        }
        return new MissionLandmarks { Document = document, Street = street, Landmarks = landmarks, Routes = routes };
    }

    /// <summary>
    /// Refuses a landmark its street does not have, naming the document and the field; <paramref name="streets"/>
    /// reads a street's document by name (null when there is none).
    /// </summary>
    public void RefuseUnknownNames(Func<string, StreetDocument?> streets)
    {
        if (Landmarks.Count == 0) return;
        var doc = Street is { } name ? streets(name) : null;
        if (doc == null) throw Refused(Document, Key, Street == null ? "the document names no street to find its landmarks on" : $"street '{Street}' cannot be read");
        for (int i = 0; i < Landmarks.Count; i++)
            if (doc.Landmark(Landmarks[i].Name) == null)
                throw Refused(Document, $"{Key}[{i}].Name", Unknown(Landmarks[i].Name, doc));
    }

    /// <summary>
    /// What is wrong with a mission's landmarks on <paramref name="street"/> (empty when nothing): a landmark
    /// the street lacks, a tied step farther than <see cref="Near"/> from its landmark, and a forbidden stretch of
    /// a route (steps where the kill fails the mission) that the player cannot judge: its last step must be tied to
    /// the landmark the target must leave, every step of it must lie within <see cref="Among"/> of that landmark,
    /// and the step after it must lie beyond <see cref="Near"/>.
    /// </summary>
    public static IReadOnlyList<string> Check(MissionLandmarks mission, StreetDocument street)
    {
        var problems = new List<string>();
        string Metres(float d) => d.ToString("0.0", CultureInfo.InvariantCulture);
        RouteStep? Find(string step) => mission.Routes.SelectMany(r => r.Steps).FirstOrDefault(s => s.Name == step);
        foreach (var tie in mission.Landmarks)
        {
            if (street.Landmark(tie.Name) is not { } landmark)
            {
                problems.Add($"{mission.Document}: {Unknown(tie.Name, street)}.");
                continue;
            }
            if (Find(tie.Step) is not { } step) problems.Add($"{mission.Document}: landmark '{tie.Name}' is tied to '{tie.Step}', no step of a route.");
            else if (Ground(landmark, step) is var d && d > Near)
                problems.Add($"{mission.Document}: '{tie.Name}' is {Metres(d)} m from step '{step.Name}' it is tied to (at most {Near} m).");
        }
        foreach (var (target, steps) in mission.Routes)
            for (int i = 0; i < steps.Count; i++)
            {
                if (steps[i].CanDie) continue;
                int first = i;
                while (i + 1 < steps.Count && !steps[i + 1].CanDie) i++;
                var last = steps[i];
                var ties = mission.Landmarks.Where(l => l.Step == last.Name).Select(l => street.Landmark(l.Name)).OfType<Landmark>().ToList();
                if (ties.Count == 0)
                {
                    problems.Add($"{mission.Document}: {target} may not be killed until after '{last.Name}', and no landmark is tied to that step to show the player where.");
                    continue;
                }
                var leave = ties[0];
                for (int k = first; k <= i; k++)
                    if (Ground(leave, steps[k]) is var d && d > Among)
                        problems.Add($"{mission.Document}: at '{steps[k].Name}' {target} may not be killed yet, but is {Metres(d)} m from '{leave.Name}' he must leave first (at most {Among} m).");
                if (i + 1 >= steps.Count)
                    problems.Add($"{mission.Document}: {target} may not be killed until the end of his route.");
                else if (Ground(leave, steps[i + 1]) is var d && d <= Near)
                    problems.Add($"{mission.Document}: at '{steps[i + 1].Name}' {target} may be killed, but is still at '{leave.Name}' ({Metres(d)} m; more than {Near} m expected).");
            }
        return problems;
    }

    static float Ground(Landmark l, RouteStep s) => StreetLandmarks.Distance(l, new Vector2(s.Position.X, s.Position.Z));

    static string Unknown(string name, StreetDocument street) =>
        $"street '{street.Name}' has no landmark '{name}' (it has {(street.Landmarks.Count == 0 ? "none" : string.Join(", ", street.Landmarks.Select(l => l.Name)))})";

    static DataTemplateException Refused(string document, string field, string problem) => new(document, null, $"field '{field}': {problem}.");

    static Vector3 Vector(JsonNode? n) =>
        n is { IsArray: true, Count: 3 } ? new Vector3(n[0]!.AsFloat(), n[1]!.AsFloat(), n[2]!.AsFloat()) : Vector3.Zero;
}
