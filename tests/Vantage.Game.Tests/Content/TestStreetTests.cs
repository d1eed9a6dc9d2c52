/*
 * Runs the development street for sixty steps to check its cameras, its buildings and that six
 * people walk, then loads an empty scene to check that the render world keeps nothing of the
 * street.
 */
using System.Numerics;
using Vantage.Content.Dev;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.Content;

public sealed class TestStreetTests
{
    [Fact]
    public void The_test_street_scene_has_its_cameras_buildings_and_walking_people()
    {
        using var host = new TestHost();
        TestStreet.Register(host.Runtime, people: 6);
        host.LoadScene(TestStreet.SceneName);
        var world = RenderWorld.Of(host.Runtime);
        var bodies = world.SkinnedBodies.ToArray();
        // Select is lazy, so without ToArray the starting positions would be read only after the
        // walk and every distance would come out as zero.
        var start = bodies.Select(b => b.Transform.Position).ToArray();

        host.Step(60);
        world.UpdatePoses();

        Assert.Equal(6, bodies.Length);
        Assert.True(world.Renderers.Count(r => r.Owner.Name.StartsWith("Building", StringComparison.Ordinal)) >= 80);
        Assert.NotNull(Camera.Main);
        var zoom = SceneObject.FindWithTag("ZoomCam")!.GetComponent<Camera>()!;
        Assert.NotNull(zoom.TargetRect);
        Assert.True(zoom.Depth > Camera.Main!.Depth);
        Assert.All(bodies.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) > 0.5f));
        Assert.All(bodies, b => Assert.True(b.PoseUpdates > 0));
        Assert.All(bodies, b => Assert.InRange(b.WorldBounds.Min.Y, 0.1f, 0.3f)); // feet stay on the pavement (0.15 m up)

        // The Empty scene adds no objects, so anything still listed below would be left over from
        // the street.
        host.Runtime.Scenes.Register("Empty", _ => { });
        host.LoadScene("Empty");
        Assert.Empty(world.Renderers);
        Assert.Empty(world.SkinnedBodies);
        Assert.Empty(world.Cameras);
    }
}
