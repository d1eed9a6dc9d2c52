using Vantage.Engine.Rendering;

namespace Vantage.Content.Templates.People;

/// <summary>A body material with the words that describe it ("the man in the grey suit").</summary>
public sealed record PersonLook(string Name, Material Material);

/// <summary>
/// The clothes people wear. <see cref="Ordinary"/> dresses the crowd and ordinary targets; <see cref="Reserved"/>
/// is kept for targets that must stand out, so no passer-by wears one of those. Names say what the look shows.
/// </summary>
public static class PersonLooks
{
    // The mission texts describe targets by these words: keep a look for each clothing they name.
    static readonly Lazy<PersonLook[]> ordinary = new(() =>
    [
        Look("red jacket, jeans", Skin.Light, Hair.Brown, "#b3282d", "#3d5a80", "#2a2420", under: "#e8e4da"),
        Look("grey suit", Skin.Fair, Hair.Grey, "#6e7175", "#66696d", "#15151a", under: "#f2f2ee", belt: "#1a1a1a"),
        Look("blue suit", Skin.Brown, Hair.Black, "#24407a", "#223b70", "#141418", under: "#eef0f4", belt: "#101010"),
        Look("black suit", Skin.Tan, Hair.Black, "#1b1b1e", "#19191c", "#0c0c0c", under: "#f4f4f2", belt: "#0a0a0a"),
        Look("white suit", Skin.Tan, Hair.Black, "#ecebe4", "#e6e4dc", "#6a4a2e", under: "#9ab0d0"),
        Look("brown suit", Skin.Fair, Hair.Red, "#5e4430", "#5a402c", "#24180f", under: "#e8e0d0"),
        Look("white shirt, black trousers", Skin.Light, Hair.Black, "#f0efea", "#202024", "#121214"),
        Look("green coat", Skin.Light, Hair.Blond, "#2f5e3a", "#3a3a3e", "#2a2420", under: "#d8d0c0"),
        Look("dark blue coat", Skin.Dark, Hair.Black, "#1c2740", "#2e3038", "#141414", under: "#c0c0c0"),
        Look("long black coat", Skin.Fair, Hair.Brown, "#111214", "#141518", "#0a0a0a", under: "#3a3a3a"),
        Look("brown leather jacket, jeans", Skin.Tan, Hair.Brown, "#5c3a22", "#3b5578", "#3a2a1e", under: "#c8c0b0"),
        Look("blue T-shirt, jeans", Skin.Light, Hair.Blond, "#2f6fb8", "#34507a", "#e6e6e6", shortSleeves: true),
        Look("green T-shirt, khaki trousers", Skin.Dark, Hair.Black, "#4f8a3a", "#b5a27a", "#5a4632", shortSleeves: true),
        Look("yellow raincoat, dark trousers", Skin.Fair, Hair.Red, "#e5b823", "#2b2e36", "#2a2420"),
        Look("purple sweater, grey trousers", Skin.Brown, Hair.Black, "#6a3f8f", "#707478", "#1c1c20"),
        Look("beige trench coat, brown trousers", Skin.Fair, Hair.Brown, "#c4ad84", "#5a4130", "#2a1d14", under: "#7a2a2a"),
        Look("pink shirt, white trousers", Skin.Light, Hair.Blond, "#e58fa8", "#ecebe4", "#8a6a4a"),
        Look("teal hoodie, black trousers", Skin.Dark, Hair.Black, "#1f7f80", "#1e1f24", "#dcdcdc"),
        Look("light blue shirt, navy trousers", Skin.Tan, Hair.Grey, "#9cc3e6", "#222b45", "#3a2a1e"),
        Look("maroon cardigan, grey trousers", Skin.Light, Hair.Grey, "#6e1f2c", "#8a8a86", "#2a2420", under: "#e6e0d0"),
    ]);

    static readonly Lazy<PersonLook[]> reserved = new(() =>
    [
        Look("black uniform", Skin.Light, Hair.Black, "#0f1013", "#101114", "#050505", belt: "#3a3a3a"),
        Look("black leather jacket, black jeans", Skin.Light, Hair.Black, "#141416", "#18191d", "#0c0c0c", under: "#8c1c1c"),
        Look("camouflage jacket, khaki trousers", Skin.Tan, Hair.Brown, "#4f5a34", "#9a8a5c", "#3a2e20", under: "#2e3520"),
        Look("orange overalls", Skin.Brown, Hair.Black, "#e06a12", "#d9620f", "#1a1a1a", belt: "#d9620f"),
        Look("white tracksuit", Skin.Dark, Hair.Black, "#f4f4f2", "#eeeeec", "#c8202a", belt: "#c8202a"),
    ]);

    static readonly Lazy<PersonLook> roadWorker = new(() =>
        Look("navy work jacket, work trousers", Skin.Tan, Hair.Brown, "#26324a", "#3c3f46", "#3a2a1e"));

    /// <summary>At least twelve looks for the crowd and for ordinary targets: the play scene's "Materials".</summary>
    public static IReadOnlyList<PersonLook> Ordinary => ordinary.Value;

    /// <summary>Looks no passer-by wears: the play scene's "BadMaterials".</summary>
    public static IReadOnlyList<PersonLook> Reserved => reserved.Value;

    /// <summary>The road worker's clothes that "Citizen/tallBad" wears until a mission dresses it otherwise.</summary>
    public static PersonLook RoadWorker => roadWorker.Value;

    /// <summary>The ordinary looks' materials, in order.</summary>
    public static Material[] OrdinaryMaterials() => [.. Ordinary.Select(l => l.Material)];

    /// <summary>The reserved looks' materials, in order.</summary>
    public static Material[] ReservedMaterials() => [.. Reserved.Select(l => l.Material)];

    static class Skin
    {
        public const string Fair = "#f2cfb0", Light = "#e3b48c", Tan = "#c68d5f", Brown = "#94603f", Dark = "#5e3b27";
    }

    static class Hair
    {
        public const string Black = "#1a1614", Brown = "#4c3322", Blond = "#c9a866", Red = "#8e4224", Grey = "#a9a49c";
    }

    static PersonLook Look(string name, string skin, string hair, string top, string trousers, string shoes,
        string? under = null, string? belt = null, bool shortSleeves = false)
    {
        var c = new Dictionary<PersonRegion, Color4>
        {
            [PersonRegion.Skin] = Color4.FromHex(skin),
            [PersonRegion.Hair] = Color4.FromHex(hair),
            [PersonRegion.Shirt] = Color4.FromHex(top),
            [PersonRegion.Trousers] = Color4.FromHex(trousers),
            [PersonRegion.Shoes] = Color4.FromHex(shoes),
            [PersonRegion.Belt] = belt is null ? Color4.FromHex(trousers) * 0.55f : Color4.FromHex(belt),
            [PersonRegion.Sleeve] = Color4.FromHex(shortSleeves ? skin : top),
            [PersonRegion.Under] = Color4.FromHex(under ?? top),
        };
        return new PersonLook(name, new Material(name) { Texture = PersonRig.Palette(name, c) });
    }
}
