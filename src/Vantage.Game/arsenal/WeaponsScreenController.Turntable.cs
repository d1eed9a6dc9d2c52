using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The turntable, the shown model and the camera flight to a part.</summary>
public sealed partial class WeaponsScreenController
{
    /// <summary>Seconds a camera flight takes.</summary>
    public const float FlightTime = 0.6f;
    /// <summary>Degrees the weapon may turn in one frame under a drag.</summary>
    public const float MaxTurnPerFrame = 10f;
    /// <summary>Degrees per second of the idle spin.</summary>
    public const float IdleSpin = -10f;

    /// <summary>The weapon camera's rest position in its pivot's frame (the pivot is scaled to metres).</summary>
    public static readonly Vector3 RestCameraPos = new(-2000, 4000, -12512);
    /// <summary>How much closer the camera comes while a part is shown.</summary>
    public static readonly Vector3 PartCameraShift = new(1500, -2500, 7000);

    public float weaponTargetAngle;
    public Vector3 TargetPos = new(0, 0, -1000);
    public Vector3 TargetRot;
    public Vector3 TargetCameraPos;
    public bool IsThereCameraTarget;
    public float CamTargetTime;
    public Vector3 StartPos;
    public Vector3 StartCameraPos = RestCameraPos;
    public float touchZeroCurrPosX;
    public float DiffX;

    /// <summary>
    /// How far the camera's view turns away from the pivot (Euler degrees, in the camera's frame), so the weapon sits
    /// clear of the stat panel whatever the distance.
    /// </summary>
    public Vector3 CameraLookOffset;
    /// <summary>The weapon camera's vertical field of view in a wide window; narrower windows widen it to keep the sides.</summary>
    public float FieldOfView = 28f;
    /// <summary>The wheel's zoom range of <see cref="FieldOfView"/>, degrees.</summary>
    public float MinFieldOfView = 20f, MaxFieldOfView = 34f;
    /// <summary>Degrees of field of view per wheel step.</summary>
    public float WheelZoomStep = 2f;

    Camera? camera;

    /// <summary>How far the current camera flight is, 0 to 1: it reaches 1 <see cref="FlightTime"/> after it began, and holds.</summary>
    public float FlightProgress => Math.Clamp((GameTime.Time - CamTargetTime) / FlightTime, 0f, 1f);

    void StartTurntable()
    {
        camera = WeaponCamera?.GetComponent<Camera>();
        AimCamera();
    }

    /// <summary>Shows another weapon; the turntable's angle carries over to the new model.</summary>
    public void UpdateWeaponObj(string name)
    {
        var rotation = SceneObject.Exists(SelectedWeapon) ? SelectedWeapon!.Transform.Rotation : Quaternion.Identity;
        SceneObject.Destroy(SelectedWeapon);
        SelectedWeapon = CreateModel(name);
        if (SelectedWeapon != null) SelectedWeapon.Transform.Rotation = rotation;
        StatController?.UpdateWeaponData(name);
    }

    /// <summary>A copy of the weapon's display template under the loader, or null (and one log line) when there is none.</summary>
    SceneObject? CreateModel(string name)
    {
        var template = Resources.LoadTemplate(DisplayPrefix + name);
        if (template == null)
        {
            Log.Warning($"Arsenal: no display template '{DisplayPrefix}{name}', the turntable stays empty");
            return null;
        }
        return template.Instantiate(WeaponLoader?.Transform);
    }

    /// <summary>Flies the camera to a part of the shown model and turns the model to show it.</summary>
    public void SetCameraTarget(Enums.Upgrade target)
    {
        // with no model, or a model without that part, there is nothing to fly to
        if (!SceneObject.Exists(SelectedWeapon)) return;
        var part = SelectedWeapon!.Find(target.ToString());
        if (part == null) return;
        var model = SelectedWeapon.Transform;
        model.LocalRotation = Quaternion.Identity;
        TargetRot = target is Enums.Upgrade.Ammo or Enums.Upgrade.Muzzle ? new Vector3(0, -15, 0) : new Vector3(0, 35, 0);
        // where the part will be once the model has turned to show it, so the camera ends on the part
        var turned = model.LocalPosition + Vector3.Transform(part.Transform.LocalPosition * model.LocalScale, Angles.FromEuler(TargetRot));
        TargetPos = model.Parent?.TransformPoint(turned) ?? turned;
        TargetCameraPos = StartCameraPos + PartCameraShift;
        IsThereCameraTarget = true;
        CamTargetTime = GameTime.Time;
    }

    /// <summary>Flies back to the rest placement.</summary>
    public void RemoveCameraTarget()
    {
        TargetPos = StartPos;
        TargetRot = Vector3.Zero;
        IsThereCameraTarget = false;
        CamTargetTime = GameTime.Time;
    }

    /// <summary>The arsenal's own canvas: while a popup is over it the turntable stands still and drags go to the popup.</summary>
    public SceneObject? Menus;

    /// <summary>True while a popup (the settings) is over the arsenal's menus.</summary>
    public bool IsCovered => Menus != null && !UiSystem.For(Owner.Runtime).IsOnTopLayer(Menus);

    protected override void OnUpdate()
    {
        float dt = GameTime.Delta;
        var input = Owner.Runtime.Input;
        // nothing turns under a popup: the player is busy with it (a drag on its slider is not a drag of the
        // weapon), and a picture that stands still costs nothing to show
        if (!IsCovered) FollowInput(input, dt);

        if (Active == Enums.Screen.WeaponUpgrade) weaponTargetAngle = 0f;

        float t = FlightProgress;
        var model = SceneObject.Exists(SelectedWeapon) ? SelectedWeapon!.Transform : null;
        var pivot = WeaponCamera?.Transform.Parent;
        var cam = WeaponCamera?.Transform;
        if (IsThereCameraTarget)
        {
            if (model != null) model.LocalRotation = Nlerp(model.LocalRotation, Angles.FromEuler(TargetRot), t);
            if (pivot != null) pivot.Position = Vector3.Lerp(pivot.Position, TargetPos, t);
            if (cam != null) cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, TargetCameraPos, t);
        }
        else
        {
            if (model != null)
                model.Rotation = Nlerp(model.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, weaponTargetAngle * MathF.PI / 180f), Math.Clamp(30f * dt, 0f, 1f));
            if (pivot != null) pivot.Position = Vector3.Lerp(pivot.Position, StartPos, t);
            if (cam != null) cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, StartCameraPos, t);
        }
        AimCamera();
    }

    /// <summary>A drag or the idle spin turns the weapon; the wheel zooms.</summary>
    void FollowInput(InputState input, float dt)
    {
        if (input.Wheel != 0f) FieldOfView = Math.Clamp(FieldOfView - input.Wheel * WheelZoomStep, MinFieldOfView, MaxFieldOfView);
        if (input.GetMouseButton(0))
            weaponTargetAngle += Math.Clamp(input.GetAxis("Mouse X") * -200f * dt, -MaxTurnPerFrame, MaxTurnPerFrame);
        else if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            var touch = input.GetTouch(0);
            touchZeroCurrPosX = touch.Position.X;
            DiffX = touch.Position.X - touch.DeltaPosition.X - touchZeroCurrPosX;
            if (DiffX > 0) Log.Debug("izq");
            else if (DiffX < 0) Log.Debug("der");
            if (DiffX != 0) weaponTargetAngle += Math.Clamp(DiffX * dt * 100f, -MaxTurnPerFrame, MaxTurnPerFrame);
        }
        else weaponTargetAngle += IdleSpin * dt;
    }

    // The camera keeps looking at the pivot (shifted clear of the stat panel) wherever it flies.
    void AimCamera()
    {
        if (camera != null)
        {
            const float wide = 16f / 9f;
            float fov = FieldOfView;
            if (camera.Aspect < wide && camera.Aspect > 0f)
                fov = 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * wide / camera.Aspect) * 180f / MathF.PI;
            camera.FieldOfView = fov;
        }
        if (WeaponCamera?.Transform is not { Parent: { } pivot } cam) return;
        cam.LookAt(pivot.Position);
        cam.Rotation *= Angles.FromEuler(CameraLookOffset);
    }

    static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        // the short way round
        if (Quaternion.Dot(from, to) < 0f) to = -to;
        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }
}
