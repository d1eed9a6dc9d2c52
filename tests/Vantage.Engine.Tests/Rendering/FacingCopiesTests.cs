using System.Numerics;
using Vantage.Engine.Rendering;

namespace Vantage.Engine.Tests.Rendering;

public sealed class FacingCopiesTests
{
    // a block of a street: boxes of different sizes in a grid, enough triangles to be worth a copy
    static Mesh Street()
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
                b.AddBox(new Vector3(x * 6 - 21, 1 + (x + z) % 3, z * 6 - 21), new Vector3(2 + x % 2, 2 + 2 * ((x + z) % 3), 3), Color4.FromHex("#a08070"));
        // a parapet whose face passes half a metre behind the vantage below: a step to the side sees its front
        b.AddQuad(new Vector3(-29.5f, 18, -37), new Vector3(0, 3, 0), new Vector3(0, 0, 4), Color4.White);
        return b.Build("Street");
    }

    static bool FrontFrom(Vector3 a, Vector3 b, Vector3 c, Vector3 eye) => Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0;

    static HashSet<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            set.Add((m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]));
        return set;
    }

    [Fact]
    public void A_copy_keeps_every_triangle_an_eye_within_reach_sees_from_the_front_and_leaves_out_many()
    {
        var street = Street();
        var eye = new Vector3(-30, 20, -35);
        var copy = FacingCopies.Facing(street, eye, FacingCopies.Margin)!;
        var kept = Triangles(copy);

        Assert.InRange(copy.TriangleCount, street.TriangleCount / 3, street.TriangleCount * 2 / 3);
        // only the vertices the kept triangles use, each with its own normal, colour and place
        Assert.True(copy.VertexCount < street.VertexCount);
        Assert.Equal(copy.VertexCount, copy.Indices.Distinct().Count());
        var rng = new Random(3);
        for (int n = 0; n < 200; n++)
        {
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var from = eye + dir * FacingCopies.Reach * rng.NextSingle();
            for (int t = 0; t < street.Indices.Length; t += 3)
            {
                var tri = (street.Positions[street.Indices[t]], street.Positions[street.Indices[t + 1]], street.Positions[street.Indices[t + 2]]);
                if (FrontFrom(tri.Item1, tri.Item2, tri.Item3, from)) Assert.Contains(tri, kept);
            }
        }
    }

    [Fact]
    public void An_eye_keeps_its_copy_a_second_eye_gets_the_mesh_while_the_first_looks_and_a_new_vantage_takes_over()
    {
        var street = Street();
        var copies = new FacingCopies();
        var vantage = new Vector3(-30, 20, -35);
        var fixedView = Matrix4x4.Identity;

        copies.BeginFrame();
        var first = copies.For(street, fixedView, vantage);
        Assert.NotSame(street, first);
        // turning the head or a step to the side keeps the copy: no second pass over the mesh
        for (int f = 0; f < 100; f++)
        {
            copies.BeginFrame();
            Assert.Same(first, copies.For(street, fixedView, vantage + new Vector3(0.3f, -0.2f, 0.1f)));
        }
        Assert.Equal(1, copies.CopiesMade);

        // two eyes at once (the window and a picture from elsewhere): the second draws the mesh, no copy a frame
        var other = new Vector3(30, 15, 35);
        for (int f = 0; f < 100; f++)
        {
            copies.BeginFrame();
            Assert.Same(first, copies.For(street, fixedView, vantage));
            Assert.Same(street, copies.For(street, fixedView, other));
        }
        Assert.Equal(1, copies.CopiesMade);

        // another vantage alone: its own copy once the first has gone unused long enough
        Mesh drawn = street;
        int unused = 0;
        while (drawn == street && unused < 1000)
        {
            copies.BeginFrame();
            unused++;
            drawn = copies.For(street, fixedView, other);
        }
        Assert.Equal(FacingCopies.IdleFrames + 1, unused);
        Assert.Equal(2, copies.CopiesMade);
        Assert.Same(drawn, copies.For(street, fixedView, other));
        Assert.Equal(Triangles(FacingCopies.Facing(street, other, FacingCopies.Margin)!), Triangles(drawn));
    }

    [Fact]
    public void Meshes_that_move_their_vertices_or_are_scaled_mirrored_or_small_are_drawn_as_they_are_and_a_changed_one_is_copied_again()
    {
        var copies = new FacingCopies();
        var eye = new Vector3(-30, 20, -35);
        var posed = Street();
        posed.Dynamic = true;
        var small = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color4.White).Build();
        var street = Street();

        Assert.Same(posed, copies.For(posed, Matrix4x4.Identity, eye));
        Assert.Same(small, copies.For(small, Matrix4x4.Identity, eye));
        Assert.Same(street, copies.For(street, Matrix4x4.CreateScale(2f), eye));
        Assert.Same(street, copies.For(street, Matrix4x4.CreateScale(-1, 1, 1), eye));
        Assert.Equal(0, copies.CopiesMade);

        // turned and moved: the copy is made for the eye in the mesh's own frame
        var placed = Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(100, 0, 40);
        var copy = copies.For(street, placed, Vector3.Transform(eye, placed));
        Assert.Equal(Triangles(FacingCopies.Facing(street, eye, FacingCopies.Margin)!), Triangles(copy));

        street.Positions[0] += new Vector3(0, 0.5f, 0);
        street.MarkChanged();
        var again = copies.For(street, placed, Vector3.Transform(eye, placed));
        Assert.NotSame(copy, again);
        Assert.Equal(Triangles(FacingCopies.Facing(street, eye, FacingCopies.Margin)!), Triangles(again));
        Assert.Equal(2, copies.CopiesMade);
    }
}
