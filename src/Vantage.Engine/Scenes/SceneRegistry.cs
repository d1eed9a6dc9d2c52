namespace Vantage.Engine;

/// <summary>Scenes registered by name and built by code; one is loaded at a time.</summary>
public sealed class SceneRegistry
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Runtime>> builders = new(StringComparer.Ordinal);

    internal SceneRegistry(Runtime runtime) => this.runtime = runtime;

    public string ActiveName { get; internal set; } = "";
    internal string? Pending { get; set; }
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene was built (its objects created, not yet started).</summary>
    public ChangeEvent<string> Loaded { get; } = new();

    public void Register(string name, Action<Runtime> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);
    internal Action<Runtime>? Builder(string name) => builders.GetValueOrDefault(name);

    /// <summary>Loads a scene: at the end of the current frame, or at once between frames.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"No scene named '{name}'.");
            return;
        }
        if (runtime.InFrame) Pending = name;
        else runtime.LoadSceneNow(name);
    }
}

/// <summary>The current runtime's scenes, for game code.</summary>
public static class Scenes
{
    public static void Load(string name) =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime on this thread.")).Scenes.Load(name);

    public static string ActiveName => Runtime.Current?.Scenes.ActiveName ?? "";
}
