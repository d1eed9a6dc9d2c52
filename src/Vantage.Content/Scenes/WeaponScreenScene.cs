using System.Numerics;
using Vantage.Content.Meshes;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Scenes;

/// <summary>
/// The arsenal: the selected weapon on a lit turntable in a dark gallery, the stat panel on the left, the bottom
/// menu of the main view, the upgrade menu, the category menu and the five category lists, each sliding in and out,
/// the top bar and the settings popup. Escape is the back button at every level.
/// </summary>
public static partial class WeaponScreenScene
{
    public const string Name = SceneNames.WeaponScreen;

    /// <summary>The weapon's place: the turntable's axis, a little above its top.</summary>
    static readonly Vector3 LoaderPosition = new(0, 1.05f, 0);
    /// <summary>The pivot is scaled so the camera's rest offset reads in metres.</summary>
    const float PivotScale = 0.0002f;
    static readonly Color4 Gallery = Color4.FromHex("#0E141B");

    public static void Build(Runtime runtime)
    {
        var screen = new SceneObject("WeaponScreen");
        var controller = screen.AddComponent<WeaponsScreenController>();
        screen.AddComponent<ArsenalLook>();
        BuildGallery(controller);

        var t = MenuKit.Theme;
        var canvas = MenuKit.ScreenCanvas();
        var c = canvas.Owner;
        controller.Menus = c;
        // shade at the top and the bottom, so the header and the menus read over the gallery
        Shade(c, "TopShade", 0f, 0.2f, MenuKit.Night.WithAlpha(0.85f), MenuKit.Night.WithAlpha(0f));
        Shade(c, "BottomShade", 0.7f, 1f, MenuKit.Night.WithAlpha(0f), MenuKit.Night.WithAlpha(0.9f));

        var back = MenuKit.IconButton(c, "BackButton", ShellArt.BackArrow, controller.BackClicked, 76f);
        back.Rect.Place(new Vector2(0, 0), new Vector2(28, 24), new Vector2(76, 76), new Vector2(0, 0));
        var title = MenuKit.Word(c, "ScreenTitle", "ArsenalTitle", 60, t.Text);
        title.Rect.Place(new Vector2(0, 0), new Vector2(126, 24), new Vector2(330, 76), new Vector2(0, 0));
        title.ShrinkToFit = true;
        title.ShadowColor = Color4.Black.WithAlpha(0.5f);
        TopBar.Add(c);

        var stats = StatPanel(c);
        controller.StatController = stats;
        controller.SettingsPopup = Resources.LoadTemplate(ShellTemplates.SettingsPopup);

        var lists = c.AddComponent<WeaponListController>();
        lists.WeaponScrnCtrl = controller;
        BottomMenu(c, controller);
        var upgrades = UpgradeMenu(c, controller, stats);
        CategoryMenu(c, controller);
        CategoryLists(c, controller, lists);
        FlatList(c, controller, lists);
        PurchaseButtons(c, controller, lists);
        upgrades.UpgradeFx = Resources.LoadTemplate(ArsenalTemplates.UpgradeFx);

        // Escape steps back; a popup over the arsenal takes it first
        KeyShortcut.Add(c, Key.Escape, controller.BackClicked);
    }

    // ---------------------------------------------------------------- the gallery

    static void BuildGallery(WeaponsScreenController controller)
    {
        var plain = new Material("ArsenalGallery");
        var glow = new Material("ArsenalGlow") { Unlit = true, DoubleSided = true };
        var room = new MeshBuilder();
        room.AddPlane(new Vector3(0, 0, 0), 40, 40, Color4.FromHex("#1B222A"));
        // the back wall behind the weapon, seen from the camera's side, with panel seams
        for (int i = -6; i <= 6; i++)
            room.AddBox(new Vector3(-4.2f, 2.5f, i * 1.2f), new Vector3(0.3f, 5f, 1.16f), i % 2 == 0 ? Color4.FromHex("#222B35") : Color4.FromHex("#1E262F"));
        // a pedestal and the turntable
        room.AddCylinder(new Vector3(0, 0, 0), 0.5f, 0.5f, Color4.FromHex("#232B34"), 32);
        room.AddCylinder(new Vector3(0, 0.5f, 0), 0.86f, 0.07f, Color4.FromHex("#2C3540"), 48);
        room.AddCylinder(new Vector3(0, 0.57f, 0), 0.74f, 0.008f, Color4.FromHex("#343E4A"), 48);
        Piece("Gallery", room.Build("ArsenalGallery"), plain, Vector3.Zero);

        var lights = new MeshBuilder();
        // the turntable's lit rim and three light strips on the wall
        lights.AddFrustum(new Vector3(0, 0.53f, 0), 0.865f, 0.865f, 0.03f, MenuKit.Theme.Accent, 48, caps: false);
        foreach (float z in new[] { -4.2f, -1.4f, 1.4f, 4.2f })
            lights.AddBox(new Vector3(-4.03f, 2.9f, z), new Vector3(0.02f, 4.2f, 0.04f), MenuKit.Cyan * 0.35f);
        Piece("GalleryLights", lights.Build("ArsenalLights"), glow, Vector3.Zero);

        var loader = new SceneObject("WeaponLoader");
        loader.Transform.LocalPosition = LoaderPosition;
        controller.WeaponLoader = loader;

        var pivot = new SceneObject("CameraPivot");
        pivot.Transform.LocalPosition = LoaderPosition;
        // the camera looks across the weapon's right side, barrel to the right of the picture
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        pivot.Transform.LocalScale = Vector3.One * PivotScale;
        var eye = new SceneObject("WeaponCamera", pivot) { Tag = Tags.MainCamera };
        eye.Transform.LocalPosition = WeaponsScreenController.RestCameraPos;
        var camera = eye.AddComponent<Camera>();
        camera.DrawSky = false;
        camera.ClearColor = Gallery;
        camera.Near = 0.05f;
        camera.Far = 40f;
        // the weapon turns at 10 degrees a second: redrawn 24 times a second it turns as smoothly
        camera.SlowMotionRate = 24;
        controller.WeaponCamera = eye;
        // the weapon sits right of the middle, clear of the stat panel
        controller.CameraLookOffset = new Vector3(-1.5f, -7f, 0);
    }

    static void Piece(string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    static void Shade(SceneObject canvas, string name, float top, float bottom, Color4 from, Color4 to)
    {
        var band = UiBuilder.Image(canvas, name, Color4.White, UiSprite.Gradient(from, to));
        band.Rect.AnchorMin = new Vector2(0, top);
        band.Rect.AnchorMax = new Vector2(1, bottom);
        band.Rect.SizeDelta = Vector2.Zero;
        band.BlocksPointer = false;
    }

    // ---------------------------------------------------------------- the stat panel

    static readonly (string Row, string Word)[] StatRows =
    [
        ("Damage", "StatDamage"), ("Range", "StatRange"), ("Stability", "StatStability"),
        ("MaxZoom", "StatZoom"), ("ClipSize", "StatClipSize"), ("Reload", "StatReload"),
    ];

    static WeaponStatHudController StatPanel(SceneObject canvas)
    {
        var t = MenuKit.Theme;
        var panel = UiBuilder.Panel(canvas, "StatPanel");
        panel.Rect.Place(new Vector2(0, 0), new Vector2(40, 132), new Vector2(660, 590), new Vector2(0, 0));
        var p = panel.Owner;
        var stats = p.AddComponent<WeaponStatHudController>();
        var name = MenuKit.Text(p, "WeaponName", "", t.TitleFontSize, t.Accent);
        name.Rect.Place(new Vector2(0, 0), new Vector2(32, 26), new Vector2(596, 64), new Vector2(0, 0));
        name.ShrinkToFit = true;
        stats.Name = name;
        var rule = UiBuilder.Image(p, "NameRule", t.Line);
        rule.Rect.Place(new Vector2(0, 0), new Vector2(32, 104), new Vector2(596, 2), new Vector2(0, 0));

        var maxima = StatMaxima();
        var sliders = new Slider[StatRows.Length];
        for (int i = 0; i < StatRows.Length; i++)
        {
            var (rowName, word) = StatRows[i];
            // the caption on a line of its own, so a long one in any language never runs into its bar; the bar,
            // the number and the gain under it, with room for the longest units
            var row = new SceneObject(rowName + "Row", p);
            UiRect.Of(row).Place(new Vector2(0, 0), new Vector2(32, 124 + i * 76), new Vector2(596, 70), new Vector2(0, 0));
            var caption = MenuKit.Word(row, "Caption", word, t.SmallFontSize, t.TextMuted);
            caption.Rect.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(596, 30), new Vector2(0, 0));
            caption.ShrinkToFit = true;
            sliders[i] = StatBar(row, rowName + "Slider", maxima[i]);
            var value = MenuKit.Text(row, "Value", "", t.FontSize, t.Text);
            value.Rect.Place(new Vector2(0, 0), new Vector2(WeaponStatHudController.BarLength + 20, 30), new Vector2(190, 40), new Vector2(0, 0));
            value.ShrinkToFit = true;
            var gain = MenuKit.Text(row, "UpgradeValue", "", t.SmallFontSize, t.Good);
            gain.Rect.Place(new Vector2(0, 0), new Vector2(WeaponStatHudController.BarLength + 220, 30), new Vector2(176, 40), new Vector2(0, 0));
            gain.ShrinkToFit = true;
        }
        (stats.DamageSlider, stats.RangeSlider, stats.StabilitySlider, stats.MaxZoomSlider, stats.ClipSizeSlider, stats.ReloadSlider) =
            (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4], sliders[5]);
        return stats;
    }

    /// <summary>A display bar: a track, the preview extension "Fill Area/Upgrade" under the fill, no handle.</summary>
    static Slider StatBar(SceneObject row, string name, float max)
    {
        var t = MenuKit.Theme;
        var o = new SceneObject(name, row);
        UiRect.Of(o).Place(new Vector2(0, 0), new Vector2(4, 43), new Vector2(WeaponStatHudController.BarLength, 14), new Vector2(0, 0));
        var track = UiBuilder.Image(o, "Background", t.Track, UiSprite.RoundedRectangle(4));
        track.Rect.Stretch(-4, -1, -4, -1);
        track.BorderColor = t.Line;
        track.BorderWidth = 1.5f;
        track.BlocksPointer = false;
        var area = new SceneObject("Fill Area", o);
        var areaRect = UiRect.Of(area);
        areaRect.AnchorMin = new Vector2(0, 0.5f);
        areaRect.AnchorMax = new Vector2(1, 0.5f);
        areaRect.SizeDelta = new Vector2(0, WeaponStatHudController.ExtensionHeight);
        var preview = UiBuilder.Image(area, "Upgrade", t.Good, UiSprite.RoundedRectangle(2));
        preview.Rect.AnchorMin = new Vector2(0, 0.5f);
        preview.Rect.AnchorMax = new Vector2(0, 0.5f);
        preview.Rect.Pivot = new Vector2(0, 0.5f);
        preview.Rect.SizeDelta = new Vector2(0, WeaponStatHudController.ExtensionHeight);
        preview.BlocksPointer = false;
        var fill = UiBuilder.Image(area, "Fill", t.Accent, UiSprite.RoundedRectangle(2));
        fill.BlocksPointer = false;
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = max;
        return slider;
    }

    /// <summary>Each bar's full value: the best any weapon reaches with every part at the top level, rounded up.</summary>
    static float[] StatMaxima()
    {
        float damage = 400, range = 5000, stability = 100, zoom = 14, clip = 40, reload = 3.5f;
        if (WeaponsManager.Instance is { } manager && manager.AllWeapons.Count > 0)
        {
            damage = range = stability = zoom = clip = reload = 1;
            foreach (var w in manager.AllWeapons)
            {
                // every level of every part counted, as at the top level
                int d = w.BaseDamage, r = w.BaseRange, s = w.BaseStability, z = w.BaseMaxZoom, c = w.BaseClipSize;
                foreach (var part in w.WeaponUpgrades.Values)
                    foreach (var u in part.Values)
                        if (u.Level <= UpgradeMenuControler.TopLevel) { d += u.Damage; r += u.Range; s += u.Stability; z += u.MaxZoom; c += u.ClipSize; }
                damage = MathF.Max(damage, d);
                range = MathF.Max(range, r);
                stability = MathF.Max(stability, s);
                zoom = MathF.Max(zoom, z);
                clip = MathF.Max(clip, c);
                reload = MathF.Max(reload, w.BaseReloadTime);
            }
        }
        return [RoundUp(damage, 50), RoundUp(range, 500), MathF.Min(100, RoundUp(stability, 10)), RoundUp(zoom, 2), RoundUp(clip, 5), MathF.Ceiling(reload * 2) / 2];
    }

    static float RoundUp(float v, float step) => MathF.Ceiling(v / step) * step;
}
