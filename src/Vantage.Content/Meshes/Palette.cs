/*
 * Fixes the colours of the street and its people as ready-made Color4 values, parsed once from hex
 * strings at type initialisation. HumanoidRig.RandomBodyMaterial draws from Skins, Hair and
 * Clothes by array index with a seeded Random, so the order and length of those arrays decide how
 * a given seed looks.
 */
using Vantage.Engine.Rendering;

namespace Vantage.Content.Meshes;

/// <summary>The city's colours, kept together so the street reads as one place.</summary>
public static class Palette
{
    public static readonly Color4 Asphalt = Color4.FromHex("#3b3e44");
    public static readonly Color4 RoadLine = Color4.FromHex("#e8e4d8");
    public static readonly Color4 Pavement = Color4.FromHex("#a9a49b");
    public static readonly Color4 Kerb = Color4.FromHex("#8c8880");
    public static readonly Color4 Metal = Color4.FromHex("#4a5058");
    public static readonly Color4 LampGlass = Color4.FromHex("#f3e7b4");
    public static readonly Color4 Wood = Color4.FromHex("#8a5a35");
    public static readonly Color4 Bark = Color4.FromHex("#5e4330");
    public static readonly Color4 Leaves = Color4.FromHex("#4f8a3c");
    public static readonly Color4 LeavesDark = Color4.FromHex("#3d7032");
    public static readonly Color4 Roof = Color4.FromHex("#5a5754");
    public static readonly Color4 Glass = Color4.FromHex("#5d7891");
    public static readonly Color4 Ground = Color4.FromHex("#7d7a72");

    public static readonly Color4[] Walls =
    [
        Color4.FromHex("#d9c7a7"), Color4.FromHex("#c98f6b"), Color4.FromHex("#e3ddd0"),
        Color4.FromHex("#9fb0b8"), Color4.FromHex("#b7795e"), Color4.FromHex("#cfc08a"),
    ];

    /// <summary>
    /// Must not be empty: the picker reads a[r.Next(a.Length)], which fails on a zero-length array.
    /// </summary>
    public static readonly Color4[] Skins =
    [
        Color4.FromHex("#f1c9a5"), Color4.FromHex("#e0ac7e"), Color4.FromHex("#c68a5a"),
        Color4.FromHex("#8d5a3b"), Color4.FromHex("#5c3a26"),
    ];

    /// <summary>
    /// Drawn from twice per figure, once for the shirt and again for the trousers scaled by 0.8, so
    /// the same entry picked twice still gives two shades.
    /// </summary>
    public static readonly Color4[] Clothes =
    [
        Color4.FromHex("#2f4f7f"), Color4.FromHex("#a83232"), Color4.FromHex("#3f6f3f"), Color4.FromHex("#d8d2c4"),
        Color4.FromHex("#222428"), Color4.FromHex("#c9a03a"), Color4.FromHex("#6a4a8a"), Color4.FromHex("#7a8a99"),
    ];

    public static readonly Color4[] Hair =
    [
        Color4.FromHex("#1c1714"), Color4.FromHex("#4a3222"), Color4.FromHex("#8a6a3a"), Color4.FromHex("#b9b2a5"),
    ];
}
