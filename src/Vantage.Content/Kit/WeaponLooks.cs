using System.Globalization;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Kit;

/// <summary>
/// How each weapon looks, read from the resource "weapon-looks" beside the weapons file and checked whole when
/// read: named colours, the look of each weapon by name, and the look of each class for a weapon that has none
/// of its own. A fault is refused with the file, the entry and the field.
/// </summary>
public sealed class WeaponLooks
{
    public const string Resource = "weapon-looks";
    const string File = Resource + ".json";

    static readonly HashSet<string> LookKeys = ["Name", "Family", "Barrel", "Caliber", "Furniture", "Metal", "Detail", "Stock", "Magazine", "Optic", "Bipod"];

    readonly Dictionary<string, WeaponShape> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, WeaponShape> byClass = [];

    WeaponLooks() { }

    /// <summary>The weapons with a look of their own, in file order.</summary>
    public IReadOnlyList<string> Named { get; private set; } = [];

    /// <summary>The weapon's own look, else its class's; null when there is neither.</summary>
    public WeaponShape? For(string weaponName, int weaponClass) =>
        byName.TryGetValue(weaponName, out var own) ? own : byClass.GetValueOrDefault(weaponClass);

    public bool HasOwn(string weaponName) => byName.ContainsKey(weaponName);

    /// <summary>
    /// The look to draw: the weapon's own, its class's, else the first class's, else the file's first look
    /// (a file the validator would refuse still draws something).
    /// </summary>
    public WeaponShape Resolve(string weaponName, int weaponClass) =>
        For(weaponName, weaponClass) ?? byClass.GetValueOrDefault(1) ?? (Named.Count > 0 ? byName[Named[0]] : throw new FormatException($"{File}: no look at all"));

    /// <summary>The looks of the current runtime's resources, read once per runtime.</summary>
    public static WeaponLooks Current =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.")).GetOrAddService(static r => Load(r.Resources));

    public static WeaponLooks Load(ResourceLibrary resources) =>
        Parse(resources.LoadText(Resource) ?? throw new FormatException($"{File}: the file is missing"));

    public static WeaponLooks Parse(string text)
    {
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonParseException e) { throw new FormatException($"{File}: not JSON: {e.Message}"); }
        var looks = new WeaponLooks();
        var colours = new Dictionary<string, Color4>(StringComparer.Ordinal);
        foreach (var (name, value) in root["Colours"]?.Members ?? [])
            colours[name] = Hex(value.AsString(), $"Colours.{name}");

        var named = new List<string>();
        var entries = root["Looks"]?.Elements ?? [];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string name = e["Name"]?.AsString() ?? "";
            string where = $"Looks[{i}]" + (name.Length > 0 ? $" \"{name}\"" : "");
            if (name.Length == 0) throw Fault(where, "Name", "every look names its weapon");
            foreach (var (key, _) in e.Members)
                if (!LookKeys.Contains(key)) throw Fault(where, key, $"unknown field (the fields are {string.Join(", ", LookKeys)})");
            var shape = new WeaponShape(
                Enum<WeaponFamily>(e, "Family", where, null),
                Positive(e, "Barrel", where), Positive(e, "Caliber", where),
                Colour(e, "Furniture", where, colours), Colour(e, "Metal", where, colours), Colour(e, "Detail", where, colours),
                Enum(e, "Stock", where, (StockKind?)StockKind.Polymer), Enum(e, "Magazine", where, (MagazineKind?)MagazineKind.Box),
                e["Optic"] == null ? 1f : Positive(e, "Optic", where),
                e["Bipod"] is { } bipod && (bipod.Kind == JsonKind.Bool ? bipod.AsBool() : throw Fault(where, "Bipod", "true or false")));
            if (!looks.byName.TryAdd(name, shape)) throw Fault(where, "Name", "a second look for this weapon");
            named.Add(name);
        }
        looks.Named = named;

        var classes = root["ClassLooks"]?.Elements ?? [];
        for (int i = 0; i < classes.Count; i++)
        {
            var c = classes[i];
            string where = $"ClassLooks[{i}]", look = c["Look"]?.AsString() ?? "";
            int cls = c["Class"]?.AsInt(-1) ?? -1;
            if (cls < 1) throw Fault(where, "Class", "a weapon class, 1 or more");
            if (!looks.byName.TryGetValue(look, out var shape)) throw Fault(where, "Look", $"\"{look}\" is not a look of the file");
            if (!looks.byClass.TryAdd(cls, shape)) throw Fault(where, "Class", $"class {cls} has a look already");
        }
        return looks;
    }

    static FormatException Fault(string where, string field, string problem) => new($"{File}: {where}: {field}: {problem}");

    static float Positive(JsonNode e, string key, string where)
    {
        var node = e[key];
        if (node is not { Kind: JsonKind.Number } || !float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0))
            throw Fault(where, key, node == null ? "missing (a length in metres above 0)" : $"\"{node.Text}\" is not a number above 0");
        return v;
    }

    static T Enum<T>(JsonNode e, string key, string where, T? fallback) where T : struct, System.Enum
    {
        var node = e[key];
        if (node == null && fallback is { } f) return f;
        if (node != null && System.Enum.TryParse<T>(node.AsString(), ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(node.AsString(), out _)) return v;
        throw Fault(where, key, $"{(node == null ? "missing" : $"\"{node.Text}\" is not one")} of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    static Color4 Colour(JsonNode e, string key, string where, Dictionary<string, Color4> colours)
    {
        var text = e[key]?.AsString() ?? throw Fault(where, key, "missing (a colour name of Colours or #RRGGBB)");
        return colours.TryGetValue(text, out var c) ? c : text.StartsWith('#') ? Hex(text, $"{where}: {key}")
            : throw Fault(where, key, $"\"{text}\" is neither a colour of Colours nor #RRGGBB");
    }

    static Color4 Hex(string text, string where)
    {
        try { return Color4.FromHex(text); }
        catch (FormatException) { throw new FormatException($"{File}: {where}: \"{text}\" is not a colour #RRGGBB"); }
    }
}
