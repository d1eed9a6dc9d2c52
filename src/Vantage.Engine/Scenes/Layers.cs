namespace Vantage.Engine;

/// <summary>
/// Named layers (0..31) and masks over them. The engine names only its own (0 "Default", 2 "IgnoreRaycast",
/// 5 "UI"); a game registers the rest at setup. Names are the same for every runtime in the process.
/// </summary>
public static class Layers
{
    static readonly Lock Gate = new();
    static readonly string?[] Names = new string?[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "IgnoreRaycast";
        Names[UI] = "UI";
    }

    public const int Everything = ~0;

    /// <summary>
    /// Names a layer. Registering the same name on the same layer again does nothing (every test host does it);
    /// a layer that already has another name, or a name already on another layer, is a setup fault.
    /// </summary>
    public static void Register(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer] != null)
                throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}', not '{name}'.");
            if (Array.IndexOf(Names, name) is var other and >= 0)
                throw new InvalidOperationException($"'{name}' is already layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
