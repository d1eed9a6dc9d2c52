using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// The mouse and keyboard of a desktop, mapped onto the controls a finger works, so the game has one path:
/// the wheel moves the zoom slider a step, the right button held zooms to the last zoom chosen and its release
/// returns to the plain view, Space presses the fire control (and holds it, for held fire); during a kill a
/// click, Space or Escape skips to its end. Dragging and the
/// arrows need no mapping: the mouse is a finger and the arrows are the look's own axes.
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
        if (PlayScreen is { KillShowing: true })
        {
            Release();
            if (input.GetMouseButtonDown(0) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)) PlayScreen.SkipKill();
            return;
        }
        if (PlayScreen is not { IsGameStarted: true } || ZoomSlider == null)
        {
            Release();
            return;
        }

        if (input.Wheel != 0f)
        {
            ZoomSlider.Value += MathF.Sign(input.Wheel);
            if (ZoomSlider.Value > ZoomSlider.MinValue) HeldZoom = ZoomSlider.Value;
        }

        if (input.GetMouseButtonDown(RightButton))
        {
            rightHeld = true;
            if (ZoomSlider.Value <= ZoomSlider.MinValue) ZoomSlider.Value = HeldZoom;
        }
        else if (rightHeld && !input.GetMouseButton(RightButton))
        {
            rightHeld = false;
            if (ZoomSlider.Value > ZoomSlider.MinValue) HeldZoom = ZoomSlider.Value;
            ZoomSlider.Value = ZoomSlider.MinValue;
        }

        if (input.GetKeyDown(Key.Space))
        {
            spaceHeld = true;
            if (FireControl != null) FireControl.buttonPressed = true;
            PlayScreen.AttemptShoot();
        }
        else if (spaceHeld && !input.GetKey(Key.Space)) ReleaseFire();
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
