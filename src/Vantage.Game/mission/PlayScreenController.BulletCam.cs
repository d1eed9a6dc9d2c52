/*
 * Sets BulletCamActive and the look's DontMove when the bullet camera starts and clears both when
 * it ends, refreshing the zoom each time.
 */
using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

// The bullet-camera hooks: the look freezes and the zoom drops while the bullet flies; success follows.
public sealed partial class PlayScreenController
{
    public Camera? BulletCam;
    public PlayerLook? PlyrLook;

    /// <summary>
    /// Cached once found; the Player reference is tried before the tag search.
    /// </summary>
    PlayerLook? Look() => PlyrLook ??= Player?.GetComponent<PlayerLook>() ?? SceneObject.FindWithTag(Tags.Player)?.GetComponent<PlayerLook>();

    public void BulletCamActivated()
    {
        BulletCamActive = true;
        UpdateZoom();
        if (Look() is { } look) look.DontMove = true;
        // Success is scheduled 0.3 seconds after activation and does not wait for
        // BulletCamDeactivated.
        Invoke(nameof(SucceedMission), 0.3f);
    }

    public void BulletCamDeactivated()
    {
        lasZoomValue = 0f;
        BulletCamActive = false;
        BulletCam ??= SceneObject.FindWithTag(Tags.BulletCam)?.GetComponent<Camera>();
        if (BulletCam != null) BulletCam.Enabled = false;
        UpdateZoom();
        if (Look() is { } look) look.DontMove = false;
    }
}
