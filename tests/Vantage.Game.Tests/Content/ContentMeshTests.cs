/*
 * Checks the generated person mesh, its bones and palette material, and the pieces of the test
 * street. The meshes come straight from HumanoidRig and TestStreet, without a running host. Sizes
 * are in metres with y up and +z forward, so bounds and vertex heights can be tested as body
 * measurements.
 */
using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Content.Dev;
using Vantage.Content.Kit;
using Vantage.Content.Scenes;
using Vantage.Content.Templates;
using Vantage.Engine.Rendering;

using Vantage.Engine;

namespace Vantage.Game.Tests.Content;

public sealed class ContentMeshTests
{
    [Fact]
    public void A_person_stands_on_the_ground_about_1_8_m_tall_facing_forward()
    {
        var mesh = HumanoidRig.BuildMesh();

        Assert.InRange(mesh.Bounds.Min.Y, -0.01f, 0.01f);
        Assert.InRange(mesh.Bounds.Max.Y, 1.75f, 1.85f);
        // the feet point along +z
        Assert.True(mesh.Bounds.Max.Z > -mesh.Bounds.Min.Z, "toes should reach further forward than heels back");
        Assert.InRange(mesh.TriangleCount, 200, 600);
        Assert.True(mesh.Dynamic);
    }

    [Fact]
    public void Every_vertex_follows_a_bone_and_every_bone_hangs_from_an_earlier_one()
    {
        var mesh = HumanoidRig.BuildMesh();

        Assert.NotNull(mesh.BoneIndices);
        Assert.All(mesh.BoneIndices, b => Assert.InRange(b, 0, HumanoidRig.BoneCount - 1));
        // Bone 0 is the root and has no earlier bone to hang from. Parents placed before their
        // children allow world poses to be computed in one pass over the array.
        for (int i = 1; i < HumanoidRig.BoneCount; i++) Assert.InRange(HumanoidRig.Parents[i], 0, i - 1);
        // the head's vertices follow the head
        int head = (int)HumanoidBone.Head;
        // Holds for the unposed mesh, where only the head reaches above 1.6 m.
        for (int v = 0; v < mesh.VertexCount; v++)
            if (mesh.Positions[v].Y > 1.6f) Assert.Equal(head, mesh.BoneIndices[v]);
    }

    [Fact]
    public void A_body_material_colours_each_region_from_its_palette()
    {
        var skin = Color4.FromHex("#c68a5a");
        var shirt = Color4.FromHex("#a83232");
        var body = HumanoidRig.BodyMaterial("Test", skin, Color4.Black, shirt, Color4.Grey, Color4.Black);
        var mesh = HumanoidRig.BuildMesh();

        // The palette is read from the texture's first row: u times the width, cut to a whole
        // number, is the column, so u = 0.3 on a width of 8 reads pixel 2.
        Color4 At(Vector2 uv) => body.Texture!.GetPixel((int)(uv.X * body.Texture.Width), 0);
        int chest = (int)HumanoidBone.Chest, lowerArm = (int)HumanoidBone.LeftLowerArm;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            if (mesh.BoneIndices![v] == chest) Assert.Equal(shirt, At(mesh.Uvs[v]));
            if (mesh.BoneIndices[v] == lowerArm) Assert.Equal(skin, At(mesh.Uvs[v]));
        }
        Assert.False(body.IsTransparent);
    }

    [Fact]
    public void The_test_street_has_forty_buildings_each_within_one_mesh_draw()
    {
        var pieces = TestStreet.StaticPieces();

        // Trim pieces also have names starting with "Building", so they are left out of the count.
        Assert.Equal(40, pieces.Count(p => p.Name.StartsWith("Building", StringComparison.Ordinal) && !p.Name.EndsWith("Trim", StringComparison.Ordinal)));
        Assert.All(pieces, p => Assert.True(p.Mesh.VertexCount <= Mesh.MaxVertices));
        // the same seed gives the same street
        Assert.Equal(pieces.Select(p => p.World), TestStreet.StaticPieces().Select(p => p.World));
    }
}
