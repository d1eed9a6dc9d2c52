using System.Numerics;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

/// <summary>A bone chain posed top-down, with reads in between or not: every world matrix and version stays right.</summary>
public class TransformChainTests
{
    // The tip worked out from rotations alone (no cached matrices), unit scale.
    static Vector3 ByRotations(Transform[] chain)
    {
        var at = chain[0].LocalPosition;
        for (int i = 1; i < chain.Length; i++) at += Vector3.Transform(chain[i].LocalPosition, chain[i - 1].Rotation);
        return at;
    }

    [Fact]
    public void Changes_above_reach_every_descendant_whether_or_not_it_was_read_in_between()
    {
        using var host = new TestHost();
        var chain = new Transform[5];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = new SceneObject("bone" + i, i > 0 ? chain[i - 1].Owner : null).Transform;
            chain[i].LocalPosition = new Vector3(0, 1, 0);
        }
        var tip = chain[^1];
        Assert.Equal(new Vector3(0, 5, 0), tip.Position);

        int last = tip.Version;
        void Changed()
        {
            Assert.True(tip.Version > last, "the tip's version grows with any change above it");
            last = tip.Version;
        }

        // pose the chain top-down without reading anything, as an animation does
        for (int i = 0; i < chain.Length - 1; i++) chain[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 / 4);
        Changed();
        Assert.True(Vector3.Distance(ByRotations(chain), tip.Position) < 1e-4f);

        // a middle bone read, then the root moved: the tip (never read) still follows
        _ = chain[2].Position;
        chain[0].LocalPosition = new Vector3(10, 1, 0);
        Changed();
        Assert.True(Vector3.Distance(ByRotations(chain), tip.Position) < 1e-4f);
        chain[3].LocalScale = new Vector3(2, 2, 2);
        Changed();

        // moved under another parent whose chain counts lower: the version still grows, the matrix follows
        var fresh = new SceneObject("fresh").Transform;
        tip.SetParent(fresh, keepWorld: false);
        Changed();
        Assert.Equal(new Vector3(0, 1, 0), tip.Position);
        fresh.LocalPosition = new Vector3(0, 0, 3);
        Changed();
        Assert.Equal(new Vector3(0, 1, 3), tip.Position);
    }
}
