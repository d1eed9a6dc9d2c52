using System.Numerics;
using Vantage.Engine;
using Vantage.Engine.Rendering;
using Vantage.Engine.UI;
using Vantage.Game;

namespace Vantage.Content.Templates;

/// <summary>The arsenal's templates: the weapon display templates and the upgrade effect.</summary>
public static class ArsenalTemplates
{
    public const string UpgradeFx = "Arsenal/UpgradeFx";

    public static void Register(Runtime runtime)
    {
        WeaponModels.Register(runtime);
        runtime.Resources.RegisterTemplate(UpgradeFx, new Template(BuildUpgradeFx, "UpgradeFx"));
    }

    /// <summary>A flash and a widening ring over the weapon, gone after 0.7 s; it takes no pointer.</summary>
    static SceneObject BuildUpgradeFx()
    {
        var canvas = Canvas.Create("UpgradeFx", MenuKit.PopupSortOrder - 10);
        var root = canvas.Owner;
        var flash = UiBuilder.Image(root, "Flash", MenuKit.Theme.Accent.WithAlpha(0.35f), UiSprite.Gradient(Color4.White.WithAlpha(0f), Color4.White));
        flash.Rect.Stretch();
        flash.BlocksPointer = false;
        var ring = UiBuilder.Image(root, "Ring", Color4.Clear, UiSprite.Circle());
        ring.Rect.Place(new Vector2(0.62f, 0.45f), Vector2.Zero, new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        ring.BorderColor = MenuKit.Theme.Accent;
        ring.BorderWidth = 10f;
        ring.BlocksPointer = false;
        var burst = root.AddComponent<UpgradeBurst>();
        burst.Ring = ring;
        burst.Flash = flash;
        return root;
    }
}

/// <summary>
/// The arsenal's light: a cool key light and low fog in the gallery's colour, so the room falls away into the
/// dark behind the weapon. The runtime's previous lighting comes back when the arsenal goes.
/// </summary>
public sealed class ArsenalLook : Behaviour
{
    SceneLighting? saved;

    protected override void OnCreate()
    {
        var l = Owner.Runtime.Lighting();
        saved = new SceneLighting();
        saved.CopyFrom(l);
        l.Rain = 0f;
        l.LensExposure = 1f;
        l.SunDirection = new Vector3(-0.35f, -0.85f, 0.3f);
        l.SunColor = new Color4(1f, 0.96f, 0.9f);
        l.Ambient = new Color4(0.36f, 0.4f, 0.48f);
        l.FogColor = Color4.FromHex("#0E141B");
        l.FogStart = 4.5f;
        l.FogEnd = 11f;
    }

    protected override void OnDestroyed()
    {
        if (saved == null) return;
        Owner.Runtime.Lighting().CopyFrom(saved);
    }
}
