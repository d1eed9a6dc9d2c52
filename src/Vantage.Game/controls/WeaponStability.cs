using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

/// <summary>
/// The weapon never rests still: a slow two-frequency sway that shrinks as the weapon's stability grows, or,
/// in the plain view, a lean with the finger's (or the keyboard's) movement. Turns its own object relative to
/// the look pivot above it. Zoomed, the steadying breath scales the idle sway (<see cref="SteadyBreath"/>).
/// </summary>
public class WeaponStability : Behaviour
{
    /// <summary>Below this the sway is as large as it gets: the weapon data should not go lower.</summary>
    public const int LeastStability = 20;

    public float touchZeroCurrPosX;
    public float touchZeroCurrPosY;
    public float DiffX;
    public float DiffY;
    public float weaponTargetAngleX;
    public float weaponTargetAngleY;
    public Vector3 StabilityPos;
    public int stabilityFactor;
    public readonly SteadyBreath Breath = new();

    Camera? mainCam;

    protected override void OnStart()
    {
        stabilityFactor = WeaponsManager.Instance?.SelectedWeapon?.Stability ?? LeastStability;
    }

    /// <summary>The plain view is up exactly when the main camera draws (the scope view disables it).</summary>
    bool PlainView()
    {
        if (!SceneObject.Exists(mainCam)) mainCam = SceneObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        return mainCam is { Enabled: true };
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.Delta, t = GameTime.Time;
        var input = Owner.Runtime.Input;
        float h = input.GetAxis("Horizontal"), v = input.GetAxis("Vertical");
        bool plain = PlainView();
        // paused, the breath waits with the rest of the game
        if (dt > 0f) Breath.Step(!plain && ControlSettings.Held(ControlAction.SteadyBreath), dt);

        if ((h != 0f || v != 0f) && plain)
        {
            weaponTargetAngleX += h * 200f * dt;
            StabilityPos.Y = Math.Clamp(Angles.Lerp(StabilityPos.Y, weaponTargetAngleX, 10f * dt), -25f, 25f);
            weaponTargetAngleY += v * 200f * dt;
            StabilityPos.X = Math.Clamp(Angles.Lerp(StabilityPos.X, weaponTargetAngleY, 10f * dt), -20f, 20f);
        }
        else if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Moved && plain)
        {
            var touch = input.GetTouch(0);
            touchZeroCurrPosX = touch.Position.X;
            touchZeroCurrPosY = touch.Position.Y;
            DiffX = -touch.DeltaPosition.X;
            DiffY = -touch.DeltaPosition.Y;
            if (DiffX > 0f)
            {
                Log.Debug("izq");
                StabilityPos.Y = Math.Clamp(Angles.Lerp(StabilityPos.Y, -DiffX, 5f * dt), -30f, 30f);
            }
            else if (DiffX < 0f)
            {
                Log.Debug("der");
                StabilityPos.Y = Math.Clamp(Angles.Lerp(StabilityPos.Y, -DiffX, 5f * dt), -20f, 20f);
            }
            if (DiffY > 0f)
            {
                Log.Debug("up");
                StabilityPos.X = Math.Clamp(Angles.Lerp(StabilityPos.X, -DiffY, 5f * dt), -20f, 20f);
            }
            else if (DiffY < 0f)
            {
                Log.Debug("down");
                StabilityPos.X = Math.Clamp(Angles.Lerp(StabilityPos.X, -DiffY, 5f * dt), -20f, 20f);
            }
        }
        else
        {
            weaponTargetAngleX = weaponTargetAngleY = 0f;
            // a weapon below the least stability sways as if it had it, instead of dividing by zero
            int k = Math.Max(stabilityFactor, LeastStability) / 20;
            float breath = plain ? 1f : Breath.SwayScale;
            StabilityPos.X = breath * MathF.Sin(2f * t) / k;
            StabilityPos.Y = breath * 0.5f * MathF.Sin(1.3f * t) / k;
        }

        Transform.LocalRotation = Angles.Lerp(Transform.LocalRotation, Angles.FromEuler(StabilityPos), 10f * dt);
    }
}
