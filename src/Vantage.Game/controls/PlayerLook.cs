using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Turns the player rig to a target yaw and pitch that drags and the keyboard move, within the mission's
/// limits, on unscaled time. A drag turns the view by the scene it covers: a pixel of finger or mouse moves
/// the street by about a pixel at every zoom, and the view stops when the finger does (no easing after it).
/// The keys turn at 200° a second in the plain view and as much less as the view is narrower. The finger that
/// went down on the left fifth of the screen belongs to the zoom slider and never turns the view. The player's
/// look sensitivity (plain view) or scope sensitivity (zoomed, on top of the zoom's own scaling) multiplies
/// every turn, and the inverted look flips the vertical one.
/// </summary>
public class PlayerLook : Behaviour
{
    public const int NoFinger = int.MinValue;

    public IPlayScreen? PlayScreenCtrl;
    public Slider? ZoomSlider;
    public float PlayerYTargetAngle;
    public float PlayerXTargetAngle;
    public float OffsetX;
    public float OffsetY;
    public int ZoomTouchId = NoFinger;
    public bool DontMove;
    public PlayerLookLimit? PlayerLimit;
    public float fZoomSenibilityValue = 20f;
    /// <summary>Turning per pixel dragged, as a share of the scene's own pixel (1: the street follows the finger).</summary>
    public float DragSensitivity = 1f;
    /// <summary>Degrees a second the keys turn the plain view.</summary>
    public const float KeyTurnSpeed = 200f;
    /// <summary>Degrees a second a gamepad's left stick turns the plain view when pushed all the way.</summary>
    public const float StickTurnSpeed = 150f;
    /// <summary>A stick pushed less than this far (of its reach) turns nothing: a worn stick never rests at zero.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>
    /// How far a stick's push turns, 0 … 1 along its direction: nothing inside the dead zone, then the square of the
    /// push beyond it, so small pushes aim finely and a full push turns fast.
    /// </summary>
    public static Vector2 StickResponse(Vector2 stick)
    {
        float m = stick.Length();
        if (m <= StickDeadZone) return Vector2.Zero;
        float beyond = MathF.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone));
        return stick / m * beyond * beyond;
    }

    protected override void OnStart()
    {
        var euler = Transform.EulerAngles;
        OffsetX = euler.X;
        OffsetY = euler.Y;
        PlayerLimit = SceneObject.FindWithTag(Tags.PlayerPos)?.GetComponent<PlayerLookLimit>();
    }

    void LockMove(bool p) => DontMove = p;

    protected override void OnUpdate()
    {
        if (PlayScreenCtrl is not { IsGameStarted: true } || DontMove) return;
        float dt = GameTime.UnscaledDelta;
        var input = Owner.Runtime.Input;

        // how wide the view on screen is: the plain view's field, or the scope's as it is zoomed
        float fov = PlayScreenCtrl.ViewFieldOfView;
        float sens = PlayScreenCtrl.CurrentZoom != 1f ? ControlSettings.ScopeSensitivity : ControlSettings.LookSensitivity;
        float flip = ControlSettings.InvertLook ? -1f : 1f;
        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        if (h != 0f || v != 0f)
        {
            float k = KeyTurnSpeed * sens * fov / PlayScreenController.PlainFieldOfView;
            PlayerYTargetAngle += k * h * dt;
            PlayerXTargetAngle -= flip * k * v * dt;
        }

        var pad = input.Pad;
        if (pad.Connected)
        {
            // pads report y growing downwards: pushed up looks up
            var turn = StickResponse(new Vector2(pad.Axis(PadAxis.LeftX), pad.Axis(PadAxis.LeftY)));
            float k = StickTurnSpeed * sens * fov / PlayScreenController.PlainFieldOfView;
            PlayerYTargetAngle += k * turn.X * dt;
            PlayerXTargetAngle += flip * k * turn.Y * dt;
        }

        if (input.TouchCount > 0)
        {
            float perPixel = DragSensitivity * sens * fov / MathF.Max(1f, input.ScreenSize.Y);
            float sliderEdge = 0.2f * input.ScreenSize.X;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase == TouchPhase.Began && touch.Position.X < sliderEdge) ZoomTouchId = touch.FingerId;
                if (touch.Phase == TouchPhase.Moved && touch.FingerId != ZoomTouchId)
                {
                    PlayerYTargetAngle += perPixel * touch.DeltaPosition.X;
                    PlayerXTargetAngle -= flip * perPixel * touch.DeltaPosition.Y;
                }
                // a cancelled touch is over as surely as an ended one: keeping its id would leave a
                // finger that can never turn the view again
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled && touch.FingerId == ZoomTouchId) ZoomTouchId = NoFinger;
            }
        }

        if (PlayerLimit is { } limit)
        {
            if (PlayerYTargetAngle > limit.right) PlayerYTargetAngle = limit.right;
            if (PlayerYTargetAngle < -limit.left) PlayerYTargetAngle = -limit.left;
            if (PlayerXTargetAngle > limit.down) PlayerXTargetAngle = limit.down;
            if (PlayerXTargetAngle < -limit.up) PlayerXTargetAngle = -limit.up;
        }
        else
        {
            // no limits on the vantage point: the view stays fixed, as all-zero limits would keep it
            PlayerYTargetAngle = PlayerXTargetAngle = 0f;
        }

        // straight onto the target: an easing after it kept the view drifting once the drag had stopped
        Transform.Rotation = Angles.FromEuler(PlayerXTargetAngle + OffsetX, PlayerYTargetAngle + OffsetY, 0f);
    }
}
