using Vantage.Content.Meshes;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Scenes;

/// <summary>
/// The body looks of the play scene. The first ordinary looks are the ones mission goals describe (a red
/// jacket, a grey suit, ...), by index; the rest dress the crowd in muted colours that no goal names.
/// Reserved looks go only to targets that ask for them.
/// </summary>
public static class PersonLooksList
{
    public const int RedJacket = 0, GreySuit = 1, DarkBlueCoat = 2, GreenCoat = 3, WhiteShirt = 4, BrownJacket = 5,
        BlueSuit = 6, BlackSuit = 7, WhiteSuit = 8;
    public const int BlackUniform = 0, WorkerOrange = 1;

    static Color4 C(string hex) => Color4.FromHex(hex);
    static readonly Color4 Shoes = C("#221d1a");

    static Material Look(string name, int skin, int hair, string shirt, string trousers, string? accent = null) =>
        HumanoidRig.BodyMaterial(name, Palette.Skins[skin], Palette.Hair[hair], C(shirt), C(trousers), Shoes, accent == null ? null : C(accent));

    public static readonly Material[] Ordinary =
    [
        Look("RedJacket", 1, 0, "#c8281e", "#2a2b33"),
        Look("GreySuit", 0, 3, "#8d9096", "#7c7f85", "#3a3d44"),
        Look("DarkBlueCoat", 2, 0, "#1d2c56", "#1e1e22"),
        Look("GreenCoat", 0, 1, "#2f7d34", "#3a3a3a"),
        Look("WhiteShirt", 3, 0, "#f4f3ee", "#34476b"),
        Look("BrownJacket", 1, 2, "#6e4a2c", "#2b2b2b"),
        Look("BlueSuit", 0, 1, "#2b58a6", "#264c8f", "#e8e8e8"),
        Look("BlackSuit", 4, 0, "#151518", "#151518", "#f2f2f2"),
        Look("WhiteSuit", 1, 3, "#eeede8", "#e2e0da", "#1a1a1a"),
        // the crowd
        Look("Beige", 0, 2, "#c9b48f", "#57524a"),
        Look("Olive", 2, 1, "#6d6f3c", "#3c3a33"),
        Look("Teal", 3, 0, "#2f6f73", "#45413c"),
        Look("Plum", 1, 2, "#6a4a7a", "#303036"),
        Look("Mustard", 4, 0, "#b99437", "#4b4b52"),
        Look("SkyBlue", 0, 1, "#8fb3cf", "#5a5048"),
        Look("Burgundy", 2, 0, "#6e2a35", "#2d2d33"),
        Look("Tan", 3, 1, "#a07c58", "#3b3f4a"),
        Look("Denim", 1, 0, "#4d6a8f", "#2e3440"),
        Look("Slate", 0, 3, "#5d6670", "#393d42"),
        Look("Rose", 2, 2, "#c08a8a", "#4a4a4a"),
        Look("Moss", 4, 1, "#4f6b4a", "#2f2f2f"),
    ];

    public static readonly Material[] Reserved =
    [
        Look("BlackUniform", 2, 0, "#101114", "#101114", "#3b3f46"),
        Look("WorkerOrange", 1, 1, "#f07a1e", "#3b3b40", "#e8e36a"),
    ];
}
