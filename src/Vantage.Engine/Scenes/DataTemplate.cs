/*
 * Turns a JSON document into a reusable template in two stages. Parse reads every object and
 * component into plan records, converting values by reflection to the types of the registered
 * component's members, then checks that each object name used by a field belongs to exactly one
 * object. The Template it returns holds a closure over those plans, and Build works from them: the
 * whole object tree first, then the components, then deactivation. The plans outlive a single
 * build, so the build stage must not alter them. Component kinds and layer names have to be
 * registered before Parse, which looks them up while reading.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Vantage.Engine;

/// <summary>A data document that cannot be turned into a template; the message names the document and the object.</summary>
public sealed class DataTemplateException(string document, string? objectName, string problem)
    : Exception(objectName == null ? $"{document}: {problem}" : $"{document}, object '{objectName}': {problem}")
{
    public string Document { get; } = document;
    /// <summary>
    /// Null when the problem concerns the document as a whole or an entry that has no usable name
    /// to report.
    /// </summary>
    public string? ObjectName { get; } = objectName;
}

/// <summary>
/// Templates read from data documents. A document is a JSON object with an "Objects" array; each object has
/// a "Name" and may have "Tag", "Layer" (name or number), "Position" [x, y, z], "Rotation" (Euler degrees
/// [x, y, z]), "Active", "Children" and "Components". A component is an object whose "Component" key names
/// a registered kind and whose other keys are its public fields or properties. A field that holds scene
/// objects takes object names of the same document ("Route": ["Step 1", "Step 2"]), which must be unique.
/// <para>
/// The whole document is checked when it is read, so a bad document fails at once with a clear error and
/// instantiating never does. Instantiating builds the tree under a root named after the document, with every
/// on-creation step held until the tree and every field are in place, like a code-built template.
/// </para>
/// </summary>
public static class DataTemplate
{
    /// <summary>
    /// Reserved inside a component entry: ReadComponent skips this key when it collects fields, so
    /// a member with this name cannot be set from a document.
    /// </summary>
    public const string ComponentKey = "Component";

    /// <summary>Reads the document <paramref name="text"/>; <paramref name="document"/> names it in errors.</summary>
    public static Template Parse(string document, string text, ComponentTypes types)
    {
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonParseException e) { throw new DataTemplateException(document, null, "not valid JSON: " + e.Message); }
        // An empty array passes and gives a template that builds only the root.
        if (!root.IsObject || root["Objects"] is not { IsArray: true } list)
            throw new DataTemplateException(document, null, "a document is an object with an \"Objects\" array.");

        var plans = new List<ObjectPlan>();
        foreach (var o in list.Elements) plans.Add(ReadObject(document, o, types));
        // Names are counted after all plans are read, because a field may point to an object that
        // comes later or sits deeper in the tree. Duplicates are allowed until a field uses one:
        // two objects called "Step" load, but a field naming "Step" finds a count of 2 and is
        // refused.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in Flatten(plans)) names[p.Name] = names.GetValueOrDefault(p.Name) + 1;
        foreach (var p in Flatten(plans))
            foreach (var c in p.Components)
                foreach (var f in c.Fields)
                    foreach (var reference in f.References)
                    {
                        int count = names.GetValueOrDefault(reference);
                        if (count == 0) throw new DataTemplateException(document, p.Name, $"field '{f.Member.Name}' names '{reference}', which the document does not have.");
                        if (count > 1) throw new DataTemplateException(document, p.Name, $"field '{f.Member.Name}' names '{reference}', which more than one object is called.");
                    }
        // The closure keeps this one list of plans, so each call of Build starts from the same
        // data.
        return new Template(() => Build(document, plans), document);
    }

    /// <summary>Reads the document at a resource path of <paramref name="runtime"/>; null when there is none.</summary>
    public static Template? Load(Runtime runtime, string path)
    {
        var text = runtime.Resources.LoadText(path);
        // Null comes only from missing text; a document that is present but bad throws from Parse.
        // The path serves as the document name, so it also becomes the name of the built root.
        return text == null ? null : Parse(path, text, ComponentTypes.Of(runtime));
    }

    /// <summary>
    /// Position and Rotation are relative to the parent. A null Tag leaves the new object's default
    /// tag in place.
    /// </summary>
    sealed record ObjectPlan(string Name, string? Tag, int Layer, Vector3 Position, Quaternion Rotation, bool Active,
        List<ComponentPlan> Components, List<ObjectPlan> Children);

    sealed record ComponentPlan(string Kind, Func<Component> Make, List<FieldPlan> Fields);

    /// <summary>
    /// For a scene object, or an array or list of them, Value is null and References holds the
    /// names in document order; Set turns them into objects.
    /// </summary>
    sealed record FieldPlan(MemberInfo Member, Type Type, object? Value, List<string> References);

    /// <summary>
    /// Walks lazily in document order, each parent before its children.
    /// </summary>
    static IEnumerable<ObjectPlan> Flatten(List<ObjectPlan> plans)
    {
        foreach (var p in plans)
        {
            yield return p;
            foreach (var c in Flatten(p.Children)) yield return c;
        }
    }

    /// <summary>
    /// Must match the keys ReadObject reads: one handled there but absent here would be refused as
    /// unknown.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = ["Name", "Tag", "Layer", "Position", "Rotation", "Active", "Children", "Components"];

    static ObjectPlan ReadObject(string document, JsonNode node, ComponentTypes types)
    {
        if (!node.IsObject) throw new DataTemplateException(document, null, "every entry of \"Objects\" and \"Children\" is an object.");
        var name = node["Name"] is { Kind: JsonKind.String } n ? n.Text : null;
        if (string.IsNullOrEmpty(name)) throw new DataTemplateException(document, null, "an object has no \"Name\".");
        // Refusing unknown keys makes a misspelling such as "Positon" an error instead of an
        // object silently left at the origin.
        foreach (var (key, _) in node.Members)
            if (!ObjectKeys.Contains(key)) throw new DataTemplateException(document, name, $"unknown key '{key}'.");

        string? tag = node["Tag"]?.AsString();
        int layer = 0;
        if (node["Layer"] is { } l)
        {
            // NameToLayer gives -1 for a name nobody registered, so the range check below refuses
            // it together with numbers such as 32.
            layer = l.Kind == JsonKind.Number ? l.AsInt(-1) : Layers.NameToLayer(l.AsString());
            if (layer is < 0 or > 31) throw new DataTemplateException(document, name, $"unknown layer '{l.Text}'.");
        }
        var position = node["Position"] is { } p ? Vector(document, name, "Position", p) : Vector3.Zero;
        var rotation = node["Rotation"] is { } r ? Angles.FromEuler(Vector(document, name, "Rotation", r)) : Quaternion.Identity;
        bool active = true;
        if (node["Active"] is { } a)
        {
            if (a.Kind != JsonKind.Bool) throw new DataTemplateException(document, name, "\"Active\" is true or false.");
            active = a.AsBool();
        }

        var components = new List<ComponentPlan>();
        if (node["Components"] is { } cs)
        {
            if (!cs.IsArray) throw new DataTemplateException(document, name, "\"Components\" is an array.");
            foreach (var c in cs.Elements) components.Add(ReadComponent(document, name, c, types));
        }
        var children = new List<ObjectPlan>();
        if (node["Children"] is { } ch)
        {
            if (!ch.IsArray) throw new DataTemplateException(document, name, "\"Children\" is an array.");
            foreach (var c in ch.Elements) children.Add(ReadObject(document, c, types));
        }
        return new ObjectPlan(name, tag, layer, position, rotation, active, components, children);
    }

    static ComponentPlan ReadComponent(string document, string obj, JsonNode node, ComponentTypes types)
    {
        if (!node.IsObject || node[ComponentKey] is not { Kind: JsonKind.String } kindNode)
            throw new DataTemplateException(document, obj, $"a component is an object whose \"{ComponentKey}\" names its kind.");
        var kind = kindNode.Text;
        if (!types.TryGet(kind, out var type, out var make))
            throw new DataTemplateException(document, obj, $"unknown component '{kind}'.");
        var fields = new List<FieldPlan>();
        foreach (var (key, value) in node.Members)
        {
            if (key == ComponentKey) continue;
            var member = Member(type, key);
            if (member == null) throw new DataTemplateException(document, obj, $"component '{kind}' has no field '{key}'.");
            // Member returns only a FieldInfo or a PropertyInfo, so the cast holds.
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            var refs = new List<string>();
            object? parsed;
            // Value knows neither the document nor the object, so it throws a plain
            // FormatException and the catch adds where the fault is.
            try { parsed = Value(memberType, value, refs); }
            catch (FormatException e) { throw new DataTemplateException(document, obj, $"field '{kind}.{key}': {e.Message}"); }
            fields.Add(new FieldPlan(member, memberType, parsed, refs));
        }
        if (types.CheckOf(kind) is { } check)
        {
            // The probe is filled and checked but never attached, so it has no Owner and gets no
            // lifecycle step. Build makes its own components later.
            var probe = make();
            foreach (var f in fields) Set(probe, f, byName: null);
            if (check(probe) is { } problem)
                throw new DataTemplateException(document, obj, $"field '{kind}.{problem.Field}': {problem.Problem}");
        }
        return new ComponentPlan(kind, make, fields);
    }

    static MemberInfo? Member(Type type, string key)
    {
        // The key must match the member name exactly, including case. Readonly fields are passed
        // over, and constants are not found because they are static.
        if (type.GetField(key, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field) return field;
        var prop = type.GetProperty(key, BindingFlags.Public | BindingFlags.Instance);
        // GetSetMethod without arguments sees only public setters, so Component.Owner, whose
        // setter is internal, is refused while Behaviour.Enabled is accepted.
        return prop?.GetSetMethod() != null ? prop : null;
    }

    static Vector3 Vector(string document, string obj, string key, JsonNode node)
    {
        try { return ReadVector(node); }
        catch (FormatException e) { throw new DataTemplateException(document, obj, $"\"{key}\": {e.Message}"); }
    }

    static Vector3 ReadVector(JsonNode node)
    {
        // The indexing below relies on this check for three entries, all numbers.
        if (!node.IsArray || node.Count != 3 || node.Elements.Any(e => e.Kind != JsonKind.Number))
            throw new FormatException($"expected three numbers [x, y, z], found {node}.");
        var v = new Vector3(node[0]!.AsFloat(), node[1]!.AsFloat(), node[2]!.AsFloat());
        // 1e39 reads as infinity in single precision, which no transform or agent can work with.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new FormatException($"expected finite numbers [x, y, z] within ±{float.MaxValue:G3}, found {node}.");
        return v;
    }

    // The value as stored in the plan. Scene-object fields keep the names, resolved when the tree is built.
    static object? Value(Type type, JsonNode node, List<string> refs)
    {
        if (type == typeof(SceneObject))
        {
            // No name is recorded for a JSON null, and Set reads the empty list as a null field.
            if (node.Kind == JsonKind.Null) return null;
            if (node.Kind != JsonKind.String) throw new FormatException($"expected an object name, found {node}.");
            refs.Add(node.Text);
            return null;
        }
        if (type == typeof(SceneObject[]) || type == typeof(List<SceneObject>))
        {
            // Unlike the single field, null entries are refused here, so the result has one object
            // per entry, in the same order.
            if (!node.IsArray || node.Elements.Any(e => e.Kind != JsonKind.String))
                throw new FormatException($"expected an array of object names, found {node}.");
            foreach (var e in node.Elements) refs.Add(e.Text);
            return null;
        }
        if (type.IsArray)
        {
            if (!node.IsArray) throw new FormatException($"expected an array, found {node}.");
            var element = type.GetElementType()!;
            // The array is created with the exact element type because reflection will not assign
            // an object array to a float[] field. Each element goes through Value again, so one
            // bad entry fails the whole field.
            var array = Array.CreateInstance(element, node.Count);
            for (int i = 0; i < node.Count; i++) array.SetValue(Value(element, node[i]!, refs), i);
            return array;
        }
        if (type == typeof(bool))
            return node.Kind == JsonKind.Bool ? node.AsBool() : throw new FormatException($"expected true or false, found {node}.");
        // The integer style takes no decimal point or exponent, so 2.5 and 1e3 are refused, as is
        // 3000000000, which overflows int.
        if (type == typeof(int))
            return node.Kind == JsonKind.Number && int.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
                ? i : throw new FormatException($"expected a whole number, found {node}.");
        // Parsing 1e39 succeeds with infinity, so the finite test is what refuses it. The
        // invariant culture keeps the point as decimal separator on every machine.
        if (type == typeof(float))
            return node.Kind == JsonKind.Number && float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
                ? f : throw new FormatException($"expected a number, found {node}.");
        if (type == typeof(string))
            return node.Kind == JsonKind.String ? node.Text : throw new FormatException($"expected a text, found {node}.");
        if (type == typeof(Vector3)) return ReadVector(node);
        if (type.IsEnum)
        {
            // TryParse also accepts numeric text, even for values the enum lacks; IsDefined
            // refuses those, and also combinations such as "A, B" whose joint value has no member
            // of its own.
            if (node.Kind == JsonKind.String && Enum.TryParse(type, node.Text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
                return e;
            throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}, found {node}.");
        }
        // Reached by types with no case above, such as double or List<int>, so the document fails
        // at reading.
        throw new FormatException($"a field of type {type.Name} cannot be set from a document.");
    }

    static SceneObject Build(string document, List<ObjectPlan> plans)
    {
        // The SceneObject constructor throws when the thread has no current runtime. The root is
        // not entered in byName, so fields cannot refer to it.
        var root = new SceneObject(document);
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // Components and activity are applied from this list, not from byName, which keeps just
        // one object per name.
        var made = new List<(ObjectPlan Plan, SceneObject Object)>();
        foreach (var p in plans) Make(p, root, byName, made);
        foreach (var (plan, o) in made)
            foreach (var c in plan.Components)
            {
                var component = c.Make();
                // Fields are set before Attach, so the component has its values when the runtime
                // learns of it. Property setters therefore run while Owner is still null:
                // Behaviour.Enabled copes because it returns on !Created before touching Owner.
                foreach (var f in c.Fields) Set(component, f, byName);
                o.Attach(component);
            }
        // Inactive objects go dark last, so their components are attached while the tree is whole.
        foreach (var (plan, o) in made)
            if (!plan.Active) o.SetActive(false);
        return root;
    }

    static void Make(ObjectPlan plan, SceneObject parent, Dictionary<string, SceneObject> byName, List<(ObjectPlan, SceneObject)> made)
    {
        // Parented in the constructor, so the local position and rotation set next are relative to
        // the parent.
        var o = new SceneObject(plan.Name, parent) { Layer = plan.Layer };
        if (plan.Tag != null) o.Tag = plan.Tag;
        o.Transform.LocalPosition = plan.Position;
        o.Transform.LocalRotation = plan.Rotation;
        // With duplicate names the last object wins, which no field can notice because Parse
        // refuses references to such names.
        byName[plan.Name] = o;
        made.Add((plan, o));
        foreach (var c in plan.Children) Make(c, o, byName, made);
    }

    // Without byName (a kind's check, before the tree exists) every scene object named reads as null.
    static void Set(Component component, FieldPlan f, Dictionary<string, SceneObject>? byName)
    {
        // Object arrays and lists are created anew on each call and other arrays are cloned, so an
        // instance that replaces entries in its array leaves the plan unchanged.
        object? value = f.Value;
        SceneObject Resolve(string name) => byName?[name]!;
        // The declared type decides, not the value, since the plan stores null for all three scene
        // object forms. Two names under "Route" give a two-entry array, with both entries null
        // during a check.
        if (f.Type == typeof(SceneObject)) value = f.References.Count == 0 ? null : Resolve(f.References[0]);
        else if (f.Type == typeof(SceneObject[])) value = f.References.Select(Resolve).ToArray();
        else if (f.Type == typeof(List<SceneObject>)) value = f.References.Select(Resolve).ToList();
        else if (value is Array a) value = a.Clone();
        if (f.Member is FieldInfo fi) fi.SetValue(component, value);
        else ((PropertyInfo)f.Member).SetValue(component, value);
    }
}
