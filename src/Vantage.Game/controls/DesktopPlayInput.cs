using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The mouse and keyboard of a desktop, mapped onto the controls a finger works, so the game has one path:
/// the wheel and the zoom keys move the zoom slider a step, the right button or the hold-zoom key held zooms to
/// the last zoom chosen and its release returns to the plain view, the fire key presses the fire control (and
/// holds it, for held fire); during a kill a click, the fire key or Escape skips to its end. The keys are the
/// player's bindings (<see cref="ControlSettings"/>). Dragging and turning need no mapping: the mouse is a
/// finger and the turning keys are the look's own axes. A gamepad's triggers and bumpers come through the same
/// questions (<see cref="ControlSettings.Held"/>), and a gamepad pulled out in play pauses the mission.
/// </summary>
public class DesktopPlayInput : Behaviour
{
    public const int RightButton = 1;

    public PlayScreenController? PlayScreen;
    public Slider? ZoomSlider;
    public MyButton? FireControl;
    /// <summary>The zoom the right button brings up; follows the last zoom the player chose.</summary>
    public float HeldZoom = 2f;

    bool rightHeld, spaceHeld;

    protected override void OnStart()
    {
        if (ZoomSlider != null) HeldZoom = MathF.Max(ZoomSlider.MinValue + 1f, MathF.Round((ZoomSlider.MinValue + ZoomSlider.MaxValue) / 2f));
    }

    protected override void OnUpdate()
    {
        var input = Owner.Runtime.Input;
        // a gamepad pulled out mid-mission must not leave the player helpless: the mission pauses
        if (input.Pad.JustDisconnected && PlayScreen is { IsGameStarted: true, KillShowing: false }) PlayScreen.PauseMenu();
        if (PlayScreen is { KillShowing: true })
        {
            Release();
            if (input.GetMouseButtonDown(0) || ControlSettings.Pressed(ControlAction.Fire) || input.GetKeyDown(Key.Escape) || input.Pad.GetDown(PadButton.B)) PlayScreen.SkipKill();
            return;
        }
        if (PlayScreen is not { IsGameStarted: true } || ZoomSlider == null)
        {
            Release();
            return;
        }

        int step = MathF.Sign(input.Wheel) + (ControlSettings.Pressed(ControlAction.ZoomIn) ? 1 : 0) - (ControlSettings.Pressed(ControlAction.ZoomOut) ? 1 : 0);
        if (step != 0)
        {
            ZoomSlider.Value += step;
            if (ZoomSlider.Value > ZoomSlider.MinValue) HeldZoom = ZoomSlider.Value;
        }

        bool holdZoom = input.GetMouseButton(RightButton) || ControlSettings.Held(ControlAction.HoldZoom);
        if (!rightHeld && (input.GetMouseButtonDown(RightButton) || ControlSettings.Pressed(ControlAction.HoldZoom)))
        {
            rightHeld = true;
            if (ZoomSlider.Value <= ZoomSlider.MinValue) ZoomSlider.Value = HeldZoom;
        }
        else if (rightHeld && !holdZoom)
        {
            rightHeld = false;
            if (ZoomSlider.Value > ZoomSlider.MinValue) HeldZoom = ZoomSlider.Value;
            ZoomSlider.Value = ZoomSlider.MinValue;
        }

        if (ControlSettings.Pressed(ControlAction.Fire))
        {
            spaceHeld = true;
            if (FireControl != null) FireControl.buttonPressed = true;
            PlayScreen.AttemptShoot();
        }
        else if (spaceHeld && !ControlSettings.Held(ControlAction.Fire)) ReleaseFire();
    }

    void Release()
    {
        rightHeld = false;
        if (spaceHeld) ReleaseFire();
    }

    void ReleaseFire()
    {
        spaceHeld = false;
        if (FireControl != null) FireControl.buttonPressed = false;
    }
}
