using Vantage.Engine;
using Vantage.Engine.Rendering;

namespace Vantage.Game;

// The bullet-camera hooks: the look freezes and the zoom drops while the bullet flies; success follows.
// From the kill shot on the HUD is hidden: the bullet and the fall are the picture.
public sealed partial class PlayScreenController
{
    public Camera? BulletCam;
    public PlayerLook? PlyrLook;
    /// <summary>The scope's reticle lines, hidden during a kill while the lens stays black around.</summary>
    public SceneObject? Reticle;

    /// <summary>A kill is being shown (the bullet's flight and the slow fall after it): no HUD.</summary>
    public bool KillShowing { get; private set; }

    void HideHudForKill()
    {
        KillShowing = true;
        ZoomSlider?.Owner.SetActive(false);
        BulletBaseContainer?.SetActive(false);
        InfoButton?.SetActive(false);
        Crosshair?.SetActive(false);
        Reticle?.SetActive(false);
        if (TargetCam != null) TargetCam.Enabled = false;
        foreach (var figure in SceneObject.FindAllWithTag(Tags.Target))
            figure.Find(GameController.ArrowPath)?.SetActive(false);
    }

    /// <summary>A click, Space or Escape during the kill: straight to its end, with the same outcome and payout.</summary>
    public void SkipKill()
    {
        if (!KillShowing) return;
        SceneObject.FindWithTag(Tags.BulletScript)?.GetComponent<CreateBullet>()?.SkipToEnd();
    }

    /// <summary>
    /// Cached once found; the Player reference is tried before the tag search.
    /// </summary>
    PlayerLook? Look() => PlyrLook ??= Player?.GetComponent<PlayerLook>() ?? SceneObject.FindWithTag(Tags.Player)?.GetComponent<PlayerLook>();

    public void BulletCamActivated()
    {
        HideHudForKill();
        BulletCamActive = true;
        UpdateZoom();
        if (Look() is { } look) look.DontMove = true;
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
