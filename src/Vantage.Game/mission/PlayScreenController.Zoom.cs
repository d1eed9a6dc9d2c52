using Vantage.Engine;

namespace Vantage.Game;

// The plain view (main camera, crosshair) and the scope view (zoom camera, scope overlay).
public sealed partial class PlayScreenController
{
    public const float ScopeDelay = 0.3f;
    public const float PlainFieldOfView = 60f;
    public const float ReloadZoomDelay = 0.1f;

    public float ViewFieldOfView => ZoomCam is { Enabled: true } ? (targetZoom > 0f ? targetZoom : ZoomCam.FieldOfView)
        : MainCam?.FieldOfView ?? PlainFieldOfView;

    /// <summary>The zoom slider moved, a reload started, or the bullet camera changed.</summary>
    public void UpdateZoom()
    {
        if (IsReloading || BulletCamActive) CurrentZoom = 1f;
        else
        {
            CurrentZoom = ZoomSlider?.Value ?? 1f;
            if (CurrentZoom != 1f)
            {
                // Leaving the plain view waits for the weapon to come up to the eye.
                if (lasZoomValue != 1f) SetZoomAfterAnim();
                else Invoke(nameof(SetZoomAfterAnim), ScopeDelay);
                return;
            }
        }
        CancelInvoke(nameof(SetZoomAfterAnim));
        if (MainCam != null) MainCam.Enabled = !BulletCamActive;
        if (ZoomCam != null)
        {
            ZoomCam.Enabled = false;
            ZoomCam.FieldOfView = PlainFieldOfView;
        }
        ZoomImage?.SetActive(false);
        Crosshair?.SetActive(!KillShowing);
        lasZoomValue = 1f;
    }

    void SetZoomAfterAnim()
    {
        float v = IsReloading || BulletCamActive ? 1f : ZoomSlider?.Value ?? 1f;
        if (MainCam != null) MainCam.Enabled = false;
        if (ZoomCam != null) ZoomCam.Enabled = true;
        ZoomImage?.SetActive(true);
        Crosshair?.SetActive(false);
        float a = CurvaZoom.Evaluate(ZoomCam?.FieldOfView ?? PlainFieldOfView);
        lasZoomValue = v;
        targetZoom = PlainFieldOfView - v * a;
        if (targetZoom <= 0f) targetZoom = 1f;
    }

    /// <summary>Shown while the rifle reloads.</summary>
    public SceneObject? ReloadingLabel;

    public void ReloadStarted()
    {
        IsReloading = true;
        ShowReloading(true);
        UpdateZoom();
    }

    public void ReloadFinished()
    {
        IsReloading = false;
        ShowReloading(false);
        Invoke(nameof(UpdateZoom), ReloadZoomDelay);
    }

    // the label and the slider say what the view does: no zoom until the clip is full
    void ShowReloading(bool on)
    {
        ReloadingLabel?.SetActive(on && !KillShowing);
        if (ZoomSlider != null) ZoomSlider.Interactable = !on;
    }
}
