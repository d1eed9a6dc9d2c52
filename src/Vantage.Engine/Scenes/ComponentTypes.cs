namespace Vantage.Engine;

/// <summary>
/// The component kinds a data document may name, filled by the game. Each maps a name to a way of making
/// the component; data documents refuse any other name.
/// </summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, (Type Type, Func<Component> Make)> kinds = new(StringComparer.Ordinal);

    /// <summary>The registry of a runtime (one per runtime, so two test hosts never share it).</summary>
    public static ComponentTypes Of(Runtime runtime) => runtime.GetOrAddService(() => new ComponentTypes());

    /// <summary>Registers <typeparamref name="T"/> under its class name, or under <paramref name="name"/>.</summary>
    public ComponentTypes Register<T>(string? name = null) where T : Component, new()
    {
        kinds[name ?? typeof(T).Name] = (typeof(T), static () => new T());
        return this;
    }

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
