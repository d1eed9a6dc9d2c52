/*
 * Drives key capture and the pad through a simulated host and checks what each reports from frame
 * to frame. The capture tests hand CaptureKey a callback that appends to a list, so the list shows
 * both what was delivered and how many times. Input set on the host is checked after a Step, so
 * each change is followed by one.
 */
using Vantage.Engine.UI;

namespace Vantage.Engine.Tests.UI;

public class KeyCaptureTests
{
    [Fact]
    public void A_capture_takes_the_next_key_not_the_one_that_started_it_and_shortcuts_leave_it()
    {
        using var ui = new UiFixture();
        var seen = new List<Key?>();
        ui.Host.KeyDown(Key.Enter);
        ui.Host.Step();
        ui.Ui.CaptureKey(seen.Add);
        ui.Host.Step(); // Enter is still down, but went down before the capture
        Assert.Empty(seen);
        ui.Host.KeyUp(Key.Enter);
        ui.Host.Step();
        Assert.True(ui.Ui.KeyTaken(Key.Q)); // every key waits while the capture does

        ui.Host.KeyDown(Key.Q);
        ui.Host.Step();
        Assert.Equal([Key.Q], seen);
        Assert.False(ui.Ui.IsCapturingKey);
        Assert.True(ui.Ui.KeyTaken(Key.Q)); // the same frame's shortcut on Q stays quiet
        ui.Host.KeyUp(Key.Q);
        ui.Host.Step();
        Assert.False(ui.Ui.KeyTaken(Key.Q));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad B")]
    [InlineData("pointer")]
    public void Escape_a_pad_B_or_a_pointer_press_ends_a_capture_with_no_key_and_nothing_else(string how)
    {
        using var ui = new UiFixture();
        var escapes = 0;
        EscapeAction.Add(ui.Root, () => escapes++);
        ui.Host.Step();
        var seen = new List<Key?>();
        ui.Ui.CaptureKey(seen.Add);
        ui.Host.Step();
        switch (how)
        {
            case "escape": ui.Host.PressKey(Key.Escape); break;
            case "pad B":
                ui.Host.Input.Pad.SetConnected(true);
                ui.Host.Input.Pad.SetButton(PadButton.B, true);
                ui.Host.Step();
                break;
            default: ui.Host.Click(new System.Numerics.Vector2(10, 10)); break;
        }
        // One null entry, not an empty list: the callback runs exactly once to say that the
        // capture ended without a key.
        Assert.Equal([(Key?)null], seen);
        Assert.Equal(0, escapes); // the popup behind stays open
    }

    [Fact]
    public void The_pad_counts_a_trigger_half_way_as_held_and_lets_go_of_everything_when_pulled_out()
    {
        using var host = new Testing.TestHost();
        var pad = host.Input.Pad;
        pad.SetAxis(PadAxis.RightTrigger, 1f);
        host.Step();
        Assert.False(pad.Get(PadButton.RightTrigger)); // no pad connected, nothing reads
        pad.SetConnected(true);
        // 0.49 and 0.5 sit on either side of the press threshold, and 0.5 itself counts as held.
        pad.SetAxis(PadAxis.RightTrigger, 0.49f);
        host.Step();
        Assert.True(pad.JustConnected);
        Assert.False(pad.Get(PadButton.RightTrigger));
        pad.SetAxis(PadAxis.RightTrigger, 0.5f);
        host.Step();
        Assert.True(pad.GetDown(PadButton.RightTrigger));
        // A step with no change separates the two reads: GetDown is true only in the frame of the
        // press, Get for as long as it is held.
        host.Step();
        Assert.True(pad.Get(PadButton.RightTrigger));
        Assert.False(pad.GetDown(PadButton.RightTrigger));

        // The axis was last set to 0.5, so the zero read below comes from the disconnection and
        // not from a released trigger.
        pad.SetConnected(false);
        host.Step();
        Assert.True(pad.JustDisconnected);
        Assert.False(pad.Get(PadButton.RightTrigger));
        Assert.Equal(0f, pad.Axis(PadAxis.RightTrigger));
    }
}
