using System.Numerics;
using Vantage.Content.Kit;
using Vantage.Content.Templates;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

// The sniper controls in the play scene: the look on the rig, the swaying weapon holder with its recoil and
// the scope camera (so the reticle shows where the swaying barrel points), a rifle on every barrel, the
// bullet and target cameras' behaviours, and on the HUD the clip, the zoom label, the fire trigger and the
// desktop mapping.
public static partial class PlayScene
{
    public const string SwayName = "WeaponSway";
    /// <summary>Where the weapon sits in the plain view, from the eye: low and to the right.</summary>
    public static readonly Vector3 HolderOffset = new(0.22f, -0.24f, 0.34f);

    /// <summary>The swaying object under the rig (it carries the scope camera) and the weapon holder under it.</summary>
    static (SceneObject Sway, SceneObject Holder) BuildWeaponHolder(SceneObject player, SceneObject zoomCamera)
    {
        var sway = new SceneObject(SwayName, player);
        sway.AddComponent<WeaponStability>();
        zoomCamera.Transform.SetParent(sway.Transform, keepWorld: false);
        // the scope shows the street, not the inside of the weapon
        zoomCamera.GetComponent<Camera>()!.CullingMask = ~(1 << Layers.NameToLayer(LayerNames.Weapon));
        var holder = new SceneObject(WeaponHolderName, sway) { Tag = Tags.WeaponHolder };
        holder.Transform.LocalPosition = HolderOffset;
        ShotTemplates.AddRecoil(holder);
        new SceneObject(PlayerAnimations.ZoomRefPlayerName, player).Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        return (sway, holder);
    }

    /// <summary>Every weapon of the catalogue, with its record when the weapons manager has loaded it.</summary>
    static IEnumerable<(string Name, Weapon? Record)> CatalogueWeapons()
    {
        if (WeaponsManager.Instance is { } weapons)
        {
            foreach (var w in weapons.AllWeapons) yield return (w.Name, w);
            yield break;
        }
        var text = Resources.LoadText(WeaponsManager.WeaponsResource);
        if (text == null) yield break;
        foreach (var w in JsonNode.Parse(text)["Weapons"]?.Elements ?? [])
            yield return (w["Name"]?.AsString() ?? "", null);
    }

    static void WireControls(Runtime runtime, SceneObject player, PlayScreenController play)
    {
        var look = player.AddComponent<PlayerLook>();
        look.PlayScreenCtrl = play;
        look.ZoomSlider = play.ZoomSlider;
        var poses = player.AddComponent<PlayerAnimations>();
        play.PlyrLook = look;
        play.BulletTrailPrefab = runtime.Resources.LoadTemplate(ShotTemplates.BulletTrail);

        var hud = play.BulletBaseContainer!.Parent!;
        var clip = ClipRow(play.BulletBaseContainer);
        var icon = new Template(BulletIcon, "BulletIcon");
        var blood = runtime.Resources.LoadTemplate(ShotTemplates.Blood);
        foreach (var barrel in player.SelfAndDescendants())
        {
            if (!barrel.CompareTag(Tags.WeaponBarrel)) continue;
            var rifle = barrel.AddComponent<PlayerShooting>();
            rifle.PlayScreenCtrl = play;
            rifle.PlayerAnimController = poses;
            rifle.Bullet = icon;
            rifle.BulletHolder = clip;
            rifle.Blood = blood;
        }

        var bulletCam = SceneObject.FindWithTag(Tags.BulletCam)!;
        play.BulletCam = bulletCam.GetComponent<Camera>();
        SceneObject.FindWithTag(Tags.BulletScript)!.AddComponent<CreateBullet>().PlayScreenCtrl = play;
        if (player.Find("Target Camera") is { } targetCam)
        {
            targetCam.AddComponent<TargetCamScript>();
            // 2.3 m in front of the target at chest height: wide enough for the whole figure, face included
            targetCam.GetComponent<Camera>()!.FieldOfView = 42f;
        }

        var zoomValue = MenuKit.Text(play.ZoomSlider!.Owner, "ZoomValue", "1x", 34, Color4.White, HorizontalAlignment.Center);
        zoomValue.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 34), new Vector2(200, 44));
        zoomValue.ShadowColor = Color4.Black.WithAlpha(0.7f);
        zoomValue.Owner.AddComponent<ValueZoom>().Zoom = play.ZoomSlider.Owner;

        var trigger = play.BulletBaseContainer.Find("FireButton")!;
        var held = trigger.AddComponent<MyButton>();
        trigger.GetComponent<Button>()!.PointerDown.Subscribe(play.AttemptShoot);

        var desk = hud.AddComponent<DesktopPlayInput>();
        desk.PlayScreen = play;
        desk.ZoomSlider = play.ZoomSlider;
        desk.FireControl = held;

        ScopeMarks(play.ZoomImage!);
        BreathBar(play.ZoomImage!, player.GetComponentInChildren<WeaponStability>());
        play.Reticle = play.ZoomImage!.Find("Lens/" + ReticleName);
        play.ReloadingLabel = ReloadingLabel(hud);
        ControlsStrip(play.InfoPanel!);
    }

    /// <summary>"Reloading" below the middle of the view, over the plain view and the scope alike.</summary>
    static SceneObject ReloadingLabel(SceneObject hud)
    {
        var label = MenuKit.Word(hud, "ReloadingLabel", "PlayReloading", 40, MenuKit.Gold, HorizontalAlignment.Center);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(600, 60));
        label.ShadowColor = Color4.Black.WithAlpha(0.8f);
        label.BlocksPointer = false;
        label.Owner.SetActive(false);
        return label.Owner;
    }

    /// <summary>The mouse and keyboard controls (the gamepad's after gamepad input), in the active language, under the briefing and pause panel.</summary>
    static void ControlsStrip(SceneObject panel)
    {
        var strip = UiBuilder.Image(panel, "ControlsStrip", T.Panel.WithAlpha(0.92f), UiSprite.RoundedRectangle(T.Corner));
        // tall enough for the controls in two lines, which they need in a small window in the longer languages
        MenuKit.HangBelow(strip.Rect, 18, new Vector2(1200, 96));
        strip.BorderColor = T.Line;
        strip.BlocksPointer = false;
        var caption = MenuKit.Word(strip.Owner, "ControlsCaption", "PlayControlsCaption", 24, T.Accent);
        caption.Rect.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(190, 40), new Vector2(0, 0.5f));
        caption.ShrinkToFit = true;
        var text = MenuKit.Text(strip.Owner, "ControlsText", "", 24, T.Text);
        text.Owner.AddComponent<ControlsHint>().Label = text;
        text.Rect.Place(new Vector2(0, 0.5f), new Vector2(230, 0), new Vector2(950, 84), new Vector2(0, 0.5f));
        text.ShrinkToFit = true;
        text.MinFontSize = 20;
    }

    /// <summary>The row of bullet icons above the fire control (shown with it): bright while loaded, dim once fired.</summary>
    static SceneObject ClipRow(SceneObject fireControls)
    {
        var row = new SceneObject("BulletHolder", fireControls);
        UiRect.Of(row).Place(new Vector2(1, 0), new Vector2(0, -24), new Vector2(460, 56), new Vector2(1, 1));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = HorizontalAlignment.Right;
        layout.ChildVerticalAlignment = VerticalAlignment.Middle;
        return row;
    }

    static readonly Lazy<UiSprite> round = new(() => ShellArt.Shape(64, (x, y) =>
    {
        // a cartridge seen from the side: a pointed tip on a straight case
        float dx = MathF.Abs(x - 0.5f);
        return y > 0.3f ? dx < 0.22f : dx < 0.22f * (y - 0.02f) / 0.28f;
    }));

    static SceneObject BulletIcon()
    {
        var o = new SceneObject("Bullet");
        UiRect.Of(o).SizeDelta = new Vector2(22, 52);
        var image = o.AddComponent<Image>();
        image.Sprite = round.Value;
        image.Color = Color4.White;
        image.Tint = Color4.FromHex("#e0b458");
        image.BlocksPointer = false;
        return o;
    }

    // A soft dark ring inside the lens edge, and mil marks along both reticle lines.
    static void ScopeMarks(SceneObject zoomImage)
    {
        var lens = zoomImage.Find("Lens")!;
        var reticle = lens.Find(ReticleName)!;
        var ink = Color4.FromHex("#0b0d10").WithAlpha(0.92f);
        const float mil = 38f;
        for (int i = -6; i <= 6; i++)
        {
            if (i == 0) continue;
            float len = i % 2 == 0 ? 26 : 14;
            Mark(reticle, $"MilX{i}", new Vector2(i * mil, 0), new Vector2(3, len), ink);
            if (i < 0) Mark(reticle, $"MilY{i}", new Vector2(0, i * mil), new Vector2(len, 3), ink);
        }
    }

    public const string BreathBarName = "BreathBar";

    /// <summary>The steadying breath's bar, thin, below and right of the reticle's centre.</summary>
    static void BreathBar(SceneObject zoomImage, WeaponStability? sway)
    {
        var lens = zoomImage.Find("Lens")!;
        var back = UiBuilder.Image(lens, BreathBarName, Color4.Black.WithAlpha(0.6f));
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 70), new Vector2(200, 14), new Vector2(0, 0.5f));
        back.BlocksPointer = false;
        // plain rectangles: a rounded corner wider than so thin a bar would leave nothing to draw
        var fill = UiBuilder.Image(back.Owner, "Fill", Color4.White.WithAlpha(0.9f));
        fill.Rect.Stretch(3, 3, 3, 3);
        fill.BlocksPointer = false;
        var bar = back.Owner.AddComponent<BreathBar>();
        bar.Sway = sway;
        bar.Fill = fill;
        bar.Normal = Color4.White.WithAlpha(0.9f);
        bar.Shaking = T.Danger;
    }

    static void Mark(SceneObject lens, string name, Vector2 at, Vector2 size, Color4 ink)
    {
        var m = UiBuilder.Image(lens, name, ink);
        m.Rect.Place(new Vector2(0.5f, 0.5f), at, size);
        m.BlocksPointer = false;
    }
}
