/*
 * Steps a ClipPlayer through a short recoil clip and checks the object's rotation when idle, while
 * playing, after a restart and past the end.
 */
using Vantage.Engine.Animation;
using static Vantage.Engine.Tests.Animation.AnimationFixture;

namespace Vantage.Engine.Tests.Animation;

public class ClipPlayerTests
{
    [Fact]
    public void Play_restarts_from_the_first_frame_and_the_end_holds_the_last()
    {
        using var host = Host();
        var weapon = new SceneObject("Weapon");
        var player = weapon.AddComponent<ClipPlayer>();
        player.Clip = new AnimationClip("Recoil").RotationEuler("", (0f, new(0, 0, 0)), (0.1f, new(-10, 0, 0)), (0.3f, new(-4, 0, 0)));
        host.Step();
        // Assigning a clip doesn't start it; only Play does.
        Assert.False(player.IsPlaying);
        Near(System.Numerics.Quaternion.Identity, weapon.Transform.LocalRotation);

        player.Play();
        host.Step(2);
        Assert.True(player.IsPlaying);
        Near(Angles.FromEuler(-10, 0, 0), weapon.Transform.LocalRotation);

        player.Play();
        // Play shows the first pose straight away, before a frame is stepped.
        Assert.Equal(0f, player.Time);
        Near(System.Numerics.Quaternion.Identity, weapon.Transform.LocalRotation);
        // One frame is 0.05 s, halfway to the key at 0.1 s, hence -5 degrees.
        host.Step();
        Near(Angles.FromEuler(-5, 0, 0), weapon.Transform.LocalRotation);

        host.Step(10);
        Assert.False(player.IsPlaying);
        Near(Angles.FromEuler(-4, 0, 0), weapon.Transform.LocalRotation);
    }
}
