using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>
/// Puts the plain view's crosshair where the barrel points at this instant, sway and lean included, so a shot
/// goes where the crosshair is; and shows a short hit marker there when a shot hurts someone who stays up.
/// </summary>
public sealed class AimMarkers : Behaviour
{
    /// <summary>How long the hit marker shows, in real seconds.</summary>
    public const float HitMarkerTime = 0.3f;
    /// <summary>Where along the barrel's line the crosshair is put: about where the street is.</summary>
    public const float AimDistance = 80f;

    public SceneObject? Crosshair;
    public SceneObject? HitMarker;
    public Canvas? Canvas;

    Transform? barrel;
    Camera? main, zoom;
    float hitUntil = -1f;

    /// <summary>A shot struck a person who is still standing.</summary>
    public void ShowHit() => hitUntil = GameTime.RealTimeSinceStartup + HitMarkerTime;

    protected override void OnLateUpdate()
    {
        HitMarker?.SetActive(GameTime.RealTimeSinceStartup < hitUntil);
        if (!SceneObject.Exists(barrel?.Owner)) barrel = SceneObject.FindWithTag(Tags.WeaponBarrel)?.Transform;
        if (!SceneObject.Exists(main)) main = SceneObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        if (!SceneObject.Exists(zoom)) zoom = SceneObject.FindWithTag(Tags.ZoomCam)?.GetComponent<Camera>();
        var cam = zoom is { Enabled: true } ? zoom : main is { Enabled: true } ? main : null;
        if (barrel == null || cam == null || Canvas == null) return;
        var p = cam.WorldToViewportPoint(barrel.Position + barrel.Forward * AimDistance);
        if (p.Z <= 0f) return;
        var size = Canvas.Size;
        // viewport y grows upwards, the canvas's downwards
        var at = new Vector2((p.X - 0.5f) * size.X, (0.5f - p.Y) * size.Y);
        if (Crosshair != null) UiRect.Of(Crosshair).AnchoredPosition = at;
        // in the scope the reticle is the mark: the hit marker sits on its middle
        if (HitMarker != null) UiRect.Of(HitMarker).AnchoredPosition = cam == zoom ? Vector2.Zero : at;
    }
}
