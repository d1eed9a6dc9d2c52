using System.Globalization;

namespace Vantage.Engine;

public enum JsonKind { Object, Array, String, Number, Bool, Null }

/// <summary>
/// One node of a JSON tree. Every scalar keeps its text: a string's unescaped value, a number's literal as
/// written, "true"/"false", "null". The readers work on that text, so a number or boolean reads the same
/// whether it was written bare (<c>5</c>, <c>true</c>) or quoted (<c>"5"</c>, <c>"true"</c>).
/// Objects keep their members in order, duplicate keys included (the key indexer returns the first).
/// </summary>
public sealed class JsonNode
{
    static readonly IReadOnlyList<KeyValuePair<string, JsonNode>> NoMembers = [];
    static readonly IReadOnlyList<JsonNode> NoElements = [];

    readonly List<KeyValuePair<string, JsonNode>>? members;
    readonly List<JsonNode>? elements;

    JsonNode(JsonKind kind, string text)
    {
        Kind = kind;
        Text = text;
        if (kind == JsonKind.Object) members = [];
        else if (kind == JsonKind.Array) elements = [];
    }

    public JsonKind Kind { get; }

    /// <summary>A scalar's text (see the class summary); the empty text for objects and arrays.</summary>
    public string Text { get; }

    /// <summary>An object's members in order; empty for every other kind.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => members ?? NoMembers;

    /// <summary>An array's elements in order; empty for every other kind.</summary>
    public IReadOnlyList<JsonNode> Elements => elements ?? NoElements;

    /// <summary>Number of members (object) or elements (array); 0 for scalars.</summary>
    public int Count => members?.Count ?? elements?.Count ?? 0;

    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsScalar => Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool or JsonKind.Null;

    /// <summary>The first member with this key (ordinal), or null when there is none or this is not an object.</summary>
    public JsonNode? this[string key]
    {
        get
        {
            if (members == null) return null;
            foreach (var m in members)
                if (string.Equals(m.Key, key, StringComparison.Ordinal)) return m.Value;
            return null;
        }
    }

    /// <summary>The element at <paramref name="index"/>, or null when out of range or this is not an array.</summary>
    public JsonNode? this[int index] =>
        elements != null && index >= 0 && index < elements.Count ? elements[index] : null;

    // ---- builders -------------------------------------------------------------------------------------

    public static JsonNode NewObject() => new(JsonKind.Object, "");
    public static JsonNode NewArray() => new(JsonKind.Array, "");
    public static JsonNode String(string value) => new(JsonKind.String, value ?? "");
    /// <summary>A number kept exactly as the given literal (not validated: the writer quotes it anyway).</summary>
    public static JsonNode Number(string literal) => new(JsonKind.Number, literal ?? "0");
    public static JsonNode Number(int value) => new(JsonKind.Number, value.ToString(CultureInfo.InvariantCulture));
    public static JsonNode Number(long value) => new(JsonKind.Number, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>Written in round-trip form, so <see cref="AsFloat"/> gives back the same bits.</summary>
    public static JsonNode Number(float value) => new(JsonKind.Number, value.ToString("R", CultureInfo.InvariantCulture));
    public static JsonNode Number(double value) => new(JsonKind.Number, value.ToString("R", CultureInfo.InvariantCulture));
    public static JsonNode Bool(bool value) => new(JsonKind.Bool, value ? "true" : "false");
    public static JsonNode Null() => new(JsonKind.Null, "null");

    /// <summary>Appends a member (duplicates allowed). Returns this object for chaining.</summary>
    public JsonNode Add(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (members == null) throw new InvalidOperationException($"Add(key, value) needs an object, not {Kind}.");
        members.Add(new(key, value));
        return this;
    }

    /// <summary>Appends an element. Returns this array for chaining.</summary>
    public JsonNode Add(JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (elements == null) throw new InvalidOperationException($"Add(value) needs an array, not {Kind}.");
        elements.Add(value);
        return this;
    }

    /// <summary>Replaces the value of the first member with this key, or appends the member. Returns this object.</summary>
    public JsonNode Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (members == null) throw new InvalidOperationException($"Set(key, value) needs an object, not {Kind}.");
        for (int i = 0; i < members.Count; i++)
        {
            if (string.Equals(members[i].Key, key, StringComparison.Ordinal))
            {
                members[i] = new(key, value);
                return this;
            }
        }
        members.Add(new(key, value));
        return this;
    }

    /// <summary>Removes every member with this key; true when one was removed. False for non-objects.</summary>
    public bool Remove(string key) =>
        members != null && members.RemoveAll(m => string.Equals(m.Key, key, StringComparison.Ordinal)) > 0;

    // ---- readers (invariant culture; bare and quoted alike) -------------------------------------------

    bool HasScalarText => Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool;

    public int AsInt(int fallback = 0) => HasScalarText && TryParseInt(Text, out var v) ? v : fallback;
    public long AsLong(long fallback = 0) => HasScalarText && TryParseLong(Text, out var v) ? v : fallback;
    public float AsFloat(float fallback = 0) => HasScalarText && TryParseFloat(Text, out var v) ? v : fallback;
    public double AsDouble(double fallback = 0) => HasScalarText && TryParseDouble(Text, out var v) ? v : fallback;

    /// <summary>"true"/"false" in any letter case, bare or quoted; anything else gives <paramref name="fallback"/>.</summary>
    public bool AsBool(bool fallback = false) => HasScalarText && TryParseBool(Text, out var v) ? v : fallback;

    /// <summary>The text of a string, number or boolean; <paramref name="fallback"/> for null, objects and arrays.</summary>
    public string AsString(string fallback = "") => HasScalarText ? Text : fallback;

    /// <summary>The node written with <see cref="JsonWriter"/>.</summary>
    public override string ToString() => JsonWriter.Write(this);

    public static JsonNode Parse(string text) => JsonParser.Parse(text);

    // ---- shared text conversions (also used by the mapper and the store) ------------------------------

    internal static bool TryParseLong(string text, out long value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        // "3.0" or "1e2": accept when the value is integral and in range.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    internal static bool TryParseInt(string text, out int value)
    {
        if (TryParseLong(text, out var l) && l >= int.MinValue && l <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        value = 0;
        return false;
    }

    internal static bool TryParseULong(string text, out ulong value)
    {
        if (ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        if (TryParseLong(text, out var l) && l >= 0)
        {
            value = (ulong)l;
            return true;
        }
        value = 0;
        return false;
    }

    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseBool(string text, out bool value)
    {
        var t = text.AsSpan().Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    internal void AddParsed(string? key, JsonNode value)
    {
        if (members != null) members.Add(new(key ?? "", value));
        else elements!.Add(value);
    }

    internal static JsonNode Scalar(JsonKind kind, string text) => new(kind, text);
}
