using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Turns the player rig towards a target yaw and pitch that drags and the keyboard move, within the mission's
/// limits, easing the real rotation after it on unscaled time. The finger that went down on the left fifth
/// of the screen belongs to the zoom slider and never turns the view.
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
        float z = ZoomSlider?.Value ?? 1f;
        var input = Owner.Runtime.Input;

        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        if (h != 0f || v != 0f)
        {
            float k = z == 1f ? 200f : 150f;
            PlayerYTargetAngle += k * h * dt / z;
            PlayerXTargetAngle -= k * v * dt / z;
        }

        if (input.TouchCount > 0)
        {
            float a = z == 1f ? 2f : MathF.Round(fZoomSenibilityValue, MidpointRounding.AwayFromZero);
            float sliderEdge = 0.2f * input.ScreenSize.X;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                if (touch.Phase == TouchPhase.Began && touch.Position.X < sliderEdge) ZoomTouchId = touch.FingerId;
                if (touch.Phase == TouchPhase.Moved && touch.FingerId != ZoomTouchId)
                {
                    PlayerYTargetAngle += a * touch.DeltaPosition.X * dt / z;
                    PlayerXTargetAngle -= a * touch.DeltaPosition.Y * dt / z;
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

        var target = Angles.FromEuler(PlayerXTargetAngle + OffsetX, PlayerYTargetAngle + OffsetY, 0f);
        Transform.Rotation = Angles.Lerp(Transform.Rotation, target, 15f * dt);
    }
}
