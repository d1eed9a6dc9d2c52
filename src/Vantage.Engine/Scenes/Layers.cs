namespace Vantage.Engine;

/// <summary>Named layers (0..31) and masks over them.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[2] = "IgnoreRaycast";
        Names[5] = "UI";
        Names[8] = "PossibleTarget";
        Names[9] = "Shootable";
        Names[10] = "Ground";
        Names[11] = "Weapon";
    }

    public const int Everything = ~0;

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
