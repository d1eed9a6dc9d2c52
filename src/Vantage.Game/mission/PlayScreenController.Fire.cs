using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

// The fire hooks: the fire control, the held fire of class-2 weapons, and the check for live targets.
public sealed partial class PlayScreenController : IPlayScreen
{
    public PlayerShooting? PlyrShooting;
    /// <summary>The target figures found by the last alive check.</summary>
    public readonly List<SceneObject> Targets = [];

    /// <summary>The rifle of the weapon the player carries, once its barrel is live.</summary>
    PlayerShooting? Shooting() =>
        SceneObject.Exists(PlyrShooting) ? PlyrShooting
            : PlyrShooting = SceneObject.FindWithTag(Tags.WeaponBarrel)?.GetComponent<PlayerShooting>();

    /// <summary>The fire control: one shot, if the rifle allows it.</summary>
    public void AttemptShoot() => Shooting()?.Shoot();

    MyButton? fireControl;

    protected override void OnPhysicsStep()
    {
        if (!SceneObject.Exists(fireControl)) fireControl = BulletBaseContainer?.GetComponentInChildren<MyButton>(includeInactive: true);
        FireHooks.HeldFire(fireControl, WeaponsMngr?.SelectedWeapon, Shooting());
    }

    public bool IsThereAnyTargetAlive() => FireHooks.AnyTargetAlive(Targets);

    /// <summary>The crosshair and hit marker on the HUD.</summary>
    public AimMarkers? Markers;

    public void PersonHit() => Markers?.ShowHit();

    bool IPlayScreen.IsGameStarted => IsGameStarted;
    bool IPlayScreen.IsReloading => IsReloading;
    float IPlayScreen.CurrentZoom => CurrentZoom;
    Slider? IPlayScreen.ZoomSlider => ZoomSlider;
    Template? IPlayScreen.BulletTrailPrefab => BulletTrailPrefab;
}
