using System.Numerics;
using Vantage.Content.Sounds;
using Vantage.Engine;
using Vantage.Engine.Audio;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;

namespace Vantage.Content.Dev;

/// <summary>
/// Builds a street under its object when created: the test street's pieces, its navigation mesh (pavements
/// area 0, road area 4, crossings area 0) and the street ambience. Mission documents name it until the
/// full street layouts take its place; <see cref="Name"/> only tints the light.
/// </summary>
public sealed class StandInStreet : Behaviour
{
    public string Name = "";

    public static readonly Engine.Navigation.StreetLayout Layout = new()
    {
        StartZ = -TestStreet.Length / 2, EndZ = TestStreet.Length / 2, RoadWidth = TestStreet.RoadWidth,
        PavementWidth = TestStreet.PavementWidth, CurbHeight = 0.15f, Crossings = [-40f, 0f, 40f], CrossingWidth = 3f,
        PieceLength = 10f, PavementArea = 0, RoadArea = 4, CrossingArea = 0,
    };

    static NavMesh? mesh;

    /// <summary>The street's navigation mesh (shared: it never changes).</summary>
    public static NavMesh Mesh => mesh ??= BuildMesh();

    static NavMesh BuildMesh()
    {
        var b = new NavMeshBuilder();
        b.AddStreet(Layout);
        return b.Build();
    }

    protected override void OnCreate()
    {
        var lighting = Owner.Runtime.Lighting();
        lighting.FogStart = 70;
        lighting.FogEnd = 280;
        NavWorld.Of(Owner.Runtime).Mesh = Mesh;
        var ambience = Owner.AddComponent<AudioSource>();
        ambience.Clip = GameSounds.StreetAmbience;
        ambience.Loop = true;
        ambience.Volume = 0.5f;
        ambience.PlayOnStart = true;
        foreach (var piece in TestStreet.StaticPieces(Name == "oldtown" ? 21 : 7))
        {
            var o = new SceneObject(piece.Name, Owner);
            Matrix4x4.Decompose(piece.World, out _, out var rotation, out var position);
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = rotation;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = piece.Mesh;
            r.Material = piece.Material;
        }
    }
}
