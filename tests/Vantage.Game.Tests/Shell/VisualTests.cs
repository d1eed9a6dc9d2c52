/*
 * Checks the rotator, the billboard and the splash timer on a bare TestHost, without the game's
 * own scene registration. Each test builds its few objects by hand, steps the host and reads a
 * rotation, a direction or the active scene name. Frame lengths are passed in where an angle
 * depends on them, so the expected numbers can be worked out.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Testing;
using Vantage.Game;

namespace Vantage.Game.Tests.Shell;

public class VisualTests
{
    [Fact]
    public void Rotator_spins_about_its_own_axis_and_stop_then_start_recaptures()
    {
        using var host = new TestHost();
        var o = new SceneObject("spinner");
        o.Transform.LocalRotation = Angles.FromEuler(90, 0, 0); // nose down: own z points at -y
        var r = o.AddComponent<SimpleRotator>();
        r._axis = Vector3.UnitZ;
        r._rotationSpeed = 90f;
        host.Step(2, 0.25f);  // starts (capturing) and turns 22.5 degrees a frame about its own z
        var original = Angles.FromEuler(90, 0, 0);
        Assert.Equal(45f, Angles.Between(original, o.Transform.LocalRotation), 1);
        // Spinning about its own z keeps its forward where it was.
        Assert.True(Vector3.Distance(-Vector3.UnitY, o.Transform.Forward) < 1e-3f);
        // Stop puts the captured rotation back at once, without a frame in between. The next
        // StartSpin therefore sets out from the original again and reaches 45 degrees, not 90.
        r.Stop();
        Assert.True(Angles.Between(original, o.Transform.LocalRotation) < 0.01f);
        r.StartSpin();
        host.Step(2, 0.25f);
        Assert.Equal(45f, Angles.Between(original, o.Transform.LocalRotation), 1);
        host.Runtime.Time.Scale = 0;
        // With a running clock these ten frames would add 225 degrees, so an unchanged 45 shows
        // that the spin follows scaled time.
        host.Step(10, 0.25f);
        Assert.Equal(45f, Angles.Between(original, o.Transform.LocalRotation), 1);
    }

    [Fact]
    public void Billboard_faces_the_main_camera()
    {
        using var host = new TestHost();
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(10, 0, 0);
        var sign = new SceneObject("sign");
        sign.AddComponent<BillboardLook>();
        host.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitX, sign.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Splash_loads_the_main_menu_after_three_seconds_of_game_time()
    {
        // Two bare scenes are enough here, because SplashController only needs a MainMenu name to
        // load.
        using var host = new TestHost(rt =>
        {
            rt.Scenes.Register("Splash", _ => new SceneObject("splash").AddComponent<SplashController>());
            rt.Scenes.Register("MainMenu", _ => new SceneObject("menu"));
        });
        host.LoadScene("Splash");
        host.Runtime.Time.Scale = 0;
        host.StepSeconds(5f);
        Assert.Equal("Splash", host.Runtime.Scenes.ActiveName);
        host.Runtime.Time.Scale = 1;
        host.StepSeconds(2.9f);
        Assert.Equal("Splash", host.Runtime.Scenes.ActiveName);
        host.StepSeconds(0.2f);
        Assert.Equal("MainMenu", host.Runtime.Scenes.ActiveName);
    }
}
