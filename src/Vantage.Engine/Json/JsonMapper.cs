using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantage.Engine;

/// <summary>
/// Fills a record's public instance fields and settable public properties from the same-named keys of a JSON
/// object (exact, case-sensitive names; the first of duplicate keys wins).
/// Accepted values: int, long, the other integer types, float, double, decimal, bool, string, enums
/// (by number or by name), nullable forms of these, nested records (objects), <see cref="List{T}"/> and
/// arrays of any of these, and <see cref="JsonNode"/> itself. Numbers and booleans read the same bare or quoted.
/// A missing key, an unknown key, or a value that cannot be converted leaves the field as it is; nothing throws
/// except a malformed text given to <see cref="FromJson{T}"/>. Reflection is cached per type.
/// </summary>
public static class JsonMapper
{
    delegate bool Converter(JsonNode node, object? current, out object? value);

    sealed record Accessor(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

    static readonly ConcurrentDictionary<Type, Accessor[]> Accessors = new();
    static readonly ConcurrentDictionary<Type, Converter> Converters = new();

    /// <summary>Parses <paramref name="json"/> (throws <see cref="JsonParseException"/> when malformed) and fills a new T.</summary>
    public static T FromJson<T>(string json) where T : new() => Fill<T>(JsonNode.Parse(json));

    /// <summary>A new T filled from <paramref name="obj"/>; a non-object node leaves it as constructed.</summary>
    public static T Fill<T>(JsonNode obj) where T : new()
    {
        object target = new T(); // boxed once, so structs are filled too
        Fill(target, obj);
        return (T)target;
    }

    /// <summary>Fills <paramref name="target"/> in place. A boxed struct is filled in its box.</summary>
    public static void Fill(object target, JsonNode obj)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (obj == null || obj.Kind != JsonKind.Object) return;
        foreach (var a in AccessorsOf(target.GetType()))
        {
            var node = obj[a.Name];
            if (node == null) continue;
            object? current;
            try { current = a.Get(target); } catch { current = null; }
            if (!ConverterFor(a.Type)(node, current, out var value)) continue;
            try { a.Set(target, value); } catch { /* a setter that throws leaves the field as it is */ }
        }
    }

    // ---- reflection cache -----------------------------------------------------------------------------

    static Accessor[] AccessorsOf(Type type) => Accessors.GetOrAdd(type, static t =>
    {
        // By name; when a derived class hides a member with "new", the most derived one wins.
        var byName = new Dictionary<string, (MemberInfo Member, Accessor Accessor)>(StringComparer.Ordinal);
        void Offer(MemberInfo m, Accessor a)
        {
            if (byName.TryGetValue(a.Name, out var had)
                && !(m.DeclaringType != null && had.Member.DeclaringType != null
                     && m.DeclaringType.IsSubclassOf(had.Member.DeclaringType)))
                return;
            byName[a.Name] = (m, a);
        }

        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            Offer(f, new Accessor(f.Name, f.FieldType, f.GetValue, f.SetValue));
        }
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            Func<object, object?> get = p.GetMethod is { IsPublic: true } ? p.GetValue : static _ => null;
            Offer(p, new Accessor(p.Name, p.PropertyType, get, p.SetValue));
        }

        // Declaration order, base class first, for predictable behaviour.
        return byName.Values
            .OrderBy(v => Depth(v.Member.DeclaringType))
            .ThenBy(v => v.Member.MetadataToken)
            .Select(v => v.Accessor)
            .ToArray();
    });

    static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }

    static Converter ConverterFor(Type type) => Converters.GetOrAdd(type, CreateConverter);

    static Converter CreateConverter(Type type)
    {
        if (type == typeof(string))
            return static (JsonNode n, object? _, out object? v) =>
            {
                v = n.Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool ? n.Text : null;
                return v != null;
            };
        if (type == typeof(JsonNode))
            return static (JsonNode n, object? _, out object? v) => { v = n; return true; };
        if (type == typeof(bool))
            return Scalar(static (string s, out object? v) => { var ok = JsonNode.TryParseBool(s, out var b); v = b; return ok; });
        if (type == typeof(int))
            return Scalar(static (string s, out object? v) => { var ok = JsonNode.TryParseInt(s, out var x); v = x; return ok; });
        if (type == typeof(long))
            return Scalar(static (string s, out object? v) => { var ok = JsonNode.TryParseLong(s, out var x); v = x; return ok; });
        if (type == typeof(float))
            return Scalar(static (string s, out object? v) => { var ok = JsonNode.TryParseFloat(s, out var x); v = x; return ok; });
        if (type == typeof(double))
            return Scalar(static (string s, out object? v) => { var ok = JsonNode.TryParseDouble(s, out var x); v = x; return ok; });
        if (type == typeof(decimal))
            return Scalar(static (string s, out object? v) =>
            {
                var ok = decimal.TryParse(s, System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var x);
                v = x;
                return ok;
            });
        if (type.IsEnum) return EnumConverter(type);
        if (IsInteger(type)) return Scalar((string s, out object? v) => TryInteger(s, type, out v));

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return (JsonNode n, object? cur, out object? v) =>
            {
                if (n.Kind == JsonKind.Null) { v = null; return true; }
                return ConverterFor(underlying)(n, cur, out v);
            };
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return (JsonNode n, object? _, out object? v) =>
            {
                v = null;
                if (!TryElements(n, element, out var items)) return false;
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                v = array;
                return true;
            };
        }

        if (type.IsGenericType && type.GetGenericArguments().Length == 1)
        {
            var element = type.GetGenericArguments()[0];
            var listType = typeof(List<>).MakeGenericType(element);
            if (type.IsAssignableFrom(listType)) // List<T>, IList<T>, IReadOnlyList<T>, IEnumerable<T>, ...
            {
                return (JsonNode n, object? _, out object? v) =>
                {
                    v = null;
                    if (!TryElements(n, element, out var items)) return false;
                    var list = (IList)Activator.CreateInstance(listType)!;
                    foreach (var item in items) list.Add(item);
                    v = list;
                    return true;
                };
            }
        }

        if (type == typeof(object) || type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)
            || typeof(IEnumerable).IsAssignableFrom(type))
            return static (JsonNode _, object? _, out object? v) => { v = null; return false; }; // not mapped

        // A nested record: fill the instance already there, or a new one.
        return (JsonNode n, object? cur, out object? v) =>
        {
            v = null;
            if (n.Kind != JsonKind.Object) return false;
            object? target = cur;
            if (target == null)
            {
                try { target = Activator.CreateInstance(type); }
                catch { return false; }
                if (target == null) return false;
            }
            Fill(target, n);
            v = target;
            return true;
        };
    }

    delegate bool TextParser(string text, out object? value);

    static Converter Scalar(TextParser parse) => (JsonNode n, object? _, out object? v) =>
    {
        v = null;
        return n.Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool && parse(n.Text, out v);
    };

    static bool TryElements(JsonNode n, Type element, out List<object?> items)
    {
        items = [];
        if (n.Kind != JsonKind.Array) return false;
        var convert = ConverterFor(element);
        foreach (var e in n.Elements)
        {
            if (!convert(e, null, out var item)) return false; // one bad element: the whole value is refused
            items.Add(item);
        }
        return true;
    }

    static bool IsInteger(Type t) =>
        t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort)
        || t == typeof(uint) || t == typeof(ulong);

    static bool TryInteger(string s, Type t, out object? value)
    {
        value = null;
        if (t == typeof(ulong))
        {
            if (!JsonNode.TryParseULong(s, out var u)) return false;
            value = u;
            return true;
        }
        if (!JsonNode.TryParseLong(s, out var l)) return false;
        if (t == typeof(long)) { value = l; return true; }
        try
        {
            value = Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException) { return false; }
    }

    static Converter EnumConverter(Type type)
    {
        var underlying = Enum.GetUnderlyingType(type);
        var names = Enum.GetNames(type);
        var values = names.Select(name => Enum.Parse(type, name)).ToArray();
        return (JsonNode n, object? _, out object? v) =>
        {
            v = null;
            if (n.Kind is not (JsonKind.String or JsonKind.Number)) return false;
            var text = n.Text.Trim();
            if (text.Length == 0) return false;
            if (char.IsAsciiDigit(text[0]) || text[0] is '-' or '+')
            {
                // By number, in the range of the enum's underlying type (undefined values are kept, as C# allows).
                if (!TryInteger(text, underlying, out var raw)) return false;
                v = Enum.ToObject(type, raw!);
                return true;
            }
            // By name: exact first, then ignoring case. Enum.TryParse would also take "A, B" flag lists.
            for (int i = 0; i < names.Length; i++)
                if (string.Equals(names[i], text, StringComparison.Ordinal)) { v = values[i]; return true; }
            for (int i = 0; i < names.Length; i++)
                if (string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase)) { v = values[i]; return true; }
            return false;
        };
    }
}
