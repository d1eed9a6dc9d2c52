/*
 * Feeds pointer, finger and key events to a TestHost and reads them back through host.Input.
 * Injected events become visible with the next Step, so each check follows one. The expected
 * values fix the touch phases, the flipped y axis, and the scaling and smoothing of the axes.
 */
using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void Mouse_drives_finger_zero_with_phases_and_bottom_left_origin()
    {
        using var host = new TestHost { ScreenSize = new Vector2(1280, 720) };
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Adds one entry per touch, so the last frame, with no touch left, adds nothing and four
        // entries remain.
        void Record() { foreach (var t in host.Input.Touches) phases.Add((t.Phase, t.Position, t.DeltaPosition)); }
        host.PointerDown(new Vector2(100, 20)); host.Step(); Record();
        host.Step(); Record();
        // Input y counts from the top and touch y from the bottom: 720 - 30 = 690, so moving down
        // by 10 gives a delta of -10.
        host.PointerMove(new Vector2(110, 30)); host.Step(); Record();
        host.PointerUp(); host.Step(); Record();
        host.Step(); Record();
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 700), Vector2.Zero),
             (TouchPhase.Stationary, new Vector2(100, 700), Vector2.Zero),
             (TouchPhase.Moved, new Vector2(110, 690), new Vector2(10, -10)),
             (TouchPhase.Ended, new Vector2(110, 690), Vector2.Zero)], phases);
    }

    [Fact]
    public void Injected_fingers_join_the_mouse()
    {
        using var host = new TestHost();
        host.PointerDown(new Vector2(5, 5));
        host.Input.InjectFinger(1, new Vector2(50, 50));
        host.Step();
        Assert.Equal([0, 1], host.Input.Touches.Select(t => t.FingerId));
        // Null lifts the finger. It is reported as Ended for one step and then dropped, while the
        // mouse, still held, stays.
        host.Input.InjectFinger(1, null);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.Touches.Single(t => t.FingerId == 1).Phase);
        host.Step();
        Assert.Single(host.Input.Touches);
    }

    [Fact]
    public void Keyboard_axes_raw_and_smoothed()
    {
        using var host = new TestHost();
        host.KeyDown(Key.D);
        host.Step(1, 0.1f);
        Assert.Equal(1f, host.Input.GetAxisRaw("Horizontal"));
        // The smoothed axis moves 3 units a second: 0.1 s gives 0.3, and five more steps would
        // give 1.8 but stop at 1.
        Assert.Equal(0.3f, host.Input.GetAxis("Horizontal"), 3);
        host.Step(5, 0.1f);
        Assert.Equal(1f, host.Input.GetAxis("Horizontal"));
        Assert.True(host.Input.GetKey(Key.D));
        host.KeyUp(Key.D);
        host.KeyDown(Key.Left);
        host.Step(1, 0.1f);
        // Turning round starts again from zero; moving on from 1 would have given 0.7 here.
        Assert.Equal(-0.3f, host.Input.GetAxis("Horizontal"), 3);
        Assert.True(host.Input.GetKeyDown(Key.Left));
        Assert.True(host.Input.GetKeyUp(Key.D));
        host.KeyDown(Key.W);
        host.Step();
        Assert.Equal(1f, host.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_x_follows_horizontal_movement_but_not_on_the_first_frame()
    {
        using var host = new TestHost();
        host.PointerMove(new Vector2(500, 500));
        host.Step();
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
        host.PointerMove(new Vector2(520, 500));
        host.Step();
        // 20 pixels give 2, a tenth per pixel. The first frame gave 0 because it had no earlier
        // position to compare with.
        Assert.Equal(2f, host.Input.GetAxis("Mouse X"), 3);
    }
}
