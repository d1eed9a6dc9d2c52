namespace Vantage.Engine;

/// <summary>What a component's check found wrong with one of the fields a document gave it.</summary>
public readonly record struct FieldProblem(string Field, string Problem);

/// <summary>
/// The component kinds a data document may name, filled by the game. Each maps a name to a way of making
/// the component, and optionally a check of the fields a document gives it; data documents refuse any other
/// name, and any component its check finds fault with.
/// </summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, (Type Type, Func<Component> Make)> kinds = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Component, FieldProblem?>> checks = new(StringComparer.Ordinal);

    /// <summary>The registry of a runtime (one per runtime, so two test hosts never share it).</summary>
    public static ComponentTypes Of(Runtime runtime) => runtime.GetOrAddService(() => new ComponentTypes());

    /// <summary>Registers <typeparamref name="T"/> under its class name, or under <paramref name="name"/>.</summary>
    public ComponentTypes Register<T>(string? name = null) where T : Component, new()
    {
        kinds[name ?? typeof(T).Name] = (typeof(T), static () => new T());
        return this;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> with a check of the values a document gives it. The check sees a fresh
    /// component with the document's values set; its scene-object fields are not resolved yet (a single one is
    /// null, an array holds one null per name). It returns the first field it cannot work with, or null.
    /// </summary>
    public ComponentTypes Register<T>(Func<T, FieldProblem?> check, string? name = null) where T : Component, new()
    {
        Register<T>(name);
        checks[name ?? typeof(T).Name] = c => check((T)c);
        return this;
    }

    /// <summary>The check registered with a kind, or null.</summary>
    public Func<Component, FieldProblem?>? CheckOf(string name) => checks.GetValueOrDefault(name);

    public bool TryGet(string name, out Type type, out Func<Component> make)
    {
        if (kinds.TryGetValue(name, out var k))
        {
            (type, make) = k;
            return true;
        }
        type = typeof(Component);
        make = null!;
        return false;
    }

    public IEnumerable<string> Names => kinds.Keys;
}
