using System.Numerics;
using Vantage.Content.Kit;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Scenes;

// The player rig: the view and scope cameras, the weapon holder with one model per weapon, the target and
// bullet cameras and the bullet's holder. The sniper controls' part of it is in PlayScene.Controls.
public static partial class PlayScene
{
    public const string WeaponHolderName = "WeaponHolder";

    static SceneObject BuildRig()
    {
        var player = new SceneObject("Player") { Tag = Tags.Player };

        var main = new SceneObject("Main Camera", player) { Tag = Tags.MainCamera };
        var mainCam = main.AddComponent<Camera>();
        mainCam.FieldOfView = PlayScreenController.PlainFieldOfView;
        mainCam.Far = 500;
        // the player looks round and zooms from the vantage, never steps off it
        mainCam.StaysPut = true;

        var zoom = new SceneObject("Zoom Camera", player) { Tag = Tags.ZoomCam };
        var zoomCam = zoom.AddComponent<Camera>();
        zoomCam.FieldOfView = PlayScreenController.PlainFieldOfView;
        zoomCam.Far = 900;
        zoomCam.Depth = 1;
        zoomCam.Enabled = false;
        zoomCam.UsesLensExposure = true;
        zoomCam.StaysPut = true;

        var (_, holder) = BuildWeaponHolder(player, zoom);
        foreach (var (name, record) in CatalogueWeapons())
            WeaponModels.Build(name, record, holder.Transform).SetActive(false);

        // The target camera shows the target in a corner for the gentle first missions, from close in front of it.
        var targetCam = new SceneObject("Target Camera", player) { Tag = Tags.TargetCam };
        var tc = targetCam.AddComponent<Camera>();
        tc.FieldOfView = 42;
        tc.Far = 600;
        tc.Depth = 2;
        tc.TargetRect = new ViewRect(0.74f, 0.05f, 0.23f, 0.28f);
        tc.Enabled = false;
        tc.UsesLensExposure = true;

        var bulletCam = new SceneObject("Bullet Camera") { Tag = Tags.BulletCam };
        var bc = bulletCam.AddComponent<Camera>();
        bc.FieldOfView = 50;
        bc.Depth = 3;
        bc.Enabled = false;

        _ = new SceneObject("BulletScript") { Tag = Tags.BulletScript };
        return player;
    }
}
